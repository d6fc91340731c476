namespace Fieldwork.Bench;

using Engine = Fieldwork.Engine.Engine;

public static class UiBench
{
    /// <summary>Changes every bar, label and panel position each frame, as a busy game screen does.</summary>
    private sealed class Animator : Behaviour
    {
        public readonly List<Image> Bars = new();
        public readonly List<Text> Labels = new();
        public readonly List<RectTransform> Panels = new();
        private int _frame;

        protected override void Update()
        {
            _frame++;
            float t = _frame * 0.01f;
            for (int i = 0; i < Bars.Count; i++) Bars[i].fillAmount = 0.5f + 0.5f * MathF.Sin(t + i);
            for (int i = 0; i < Labels.Count; i++) Labels[i].text = (_frame + i).ToString();
            for (int i = 0; i < Panels.Count; i++) Panels[i].anchoredPosition = new Vector2(MathF.Sin(t) * 10f, i * -60f);
        }
    }

    /// <summary>10 panels × (8 filled bars, 6 labels, 6 buttons with a label) = 200 elements + 10 panels.</summary>
    private static (Engine engine, VirtualInput input) Build()
    {
        var engine = new Engine();
        var input = new VirtualInput();
        engine.InputSource = input;
        Screen.SetSize(1280, 720);
        engine.Build(() =>
        {
            var root = new GameObject("Canvas", typeof(RectTransform));
            root.AddComponent<Canvas>();
            var scaler = root.AddComponent<CanvasScaler>();
            scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
            scaler.referenceResolution = new Vector2(1920, 1080);
            scaler.matchWidthOrHeight = 0.5f;
            var anim = root.AddComponent<Animator>();
            var icon = Sprite.Create("coin", SpriteShape.Circle, new Color(1, 0.8f, 0.2f));
            for (int p = 0; p < 10; p++)
            {
                var panel = Rect($"Panel{p}", root.transform, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, 50));
                panel.gameObject.AddComponent<Image>().color = new Color(0, 0, 0, 0.4f);
                panel.gameObject.AddComponent<CanvasGroup>().alpha = 0.9f;
                anim.Panels.Add(panel);
                for (int i = 0; i < 8; i++)
                {
                    var bar = Rect($"Bar{i}", panel, new Vector2(i / 20f, 0), new Vector2(i / 20f + 0.04f, 1), new Vector2(0.5f, 0.5f), Vector2.Zero);
                    var img = bar.gameObject.AddComponent<Image>();
                    img.type = Image.Type.Filled;
                    img.fillMethod = i % 2 == 0 ? Image.FillMethod.Horizontal : Image.FillMethod.Radial360;
                    img.sprite = icon;
                    anim.Bars.Add(img);
                }
                for (int i = 0; i < 6; i++)
                {
                    var label = Rect($"Label{i}", panel, new Vector2(0.4f + i / 20f, 0), new Vector2(0.44f + i / 20f, 1), new Vector2(0.5f, 0.5f), Vector2.Zero);
                    var tx = label.gameObject.AddComponent<Text>();
                    tx.fontSize = 20;
                    tx.resizeTextForBestFit = i % 3 == 0;
                    anim.Labels.Add(tx);
                }
                for (int i = 0; i < 6; i++)
                {
                    var b = Rect($"Button{i}", panel, new Vector2(0.7f + i / 20f, 0), new Vector2(0.74f + i / 20f, 1), new Vector2(0.5f, 0.5f), Vector2.Zero);
                    b.gameObject.AddComponent<Image>();
                    b.gameObject.AddComponent<Button>();
                    var l = Rect("Text", b, Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero);
                    var tx = l.gameObject.AddComponent<Text>();
                    tx.text = "Go";
                    tx.raycastTarget = false;
                }
            }
        });
        engine.Tick(1f / 60f);
        return (engine, input);
    }

    private static RectTransform Rect(string name, Transform parent, Vector2 amin, Vector2 amax, Vector2 pivot, Vector2 size)
    {
        var rt = (RectTransform)new GameObject(name, typeof(RectTransform)).transform;
        rt.SetParent(parent, false);
        rt.anchorMin = amin; rt.anchorMax = amax; rt.pivot = pivot; rt.sizeDelta = size;
        return rt;
    }

    [Bench]
    public static void TwoHundredElements()
    {
        var (engine, input) = Build();
        var ui = engine.GetSystem<UISystem>();
        var list = new List<UIDrawCommand>(512);
        Program.Measure("frame: 200 elements updated (no pointer)", 600, () => engine.Tick(1f / 60f), warmup: 60, unit: "us");
        Program.Measure("draw list of 200 elements", 600, () => { list.Clear(); ui.BuildDrawList(list); }, warmup: 60, unit: "us");
        Console.WriteLine($"draw commands: {list.Count}");

        input.PointerDown(0, new Vector2(1000, 650));
        engine.Tick(1f / 60f);
        int frame = 0;
        Program.Measure("frame + draw list, pointer dragging over the buttons", 600, () =>
        {
            input.PointerMove(0, new Vector2(900 + (frame++ % 200), 650));
            engine.Tick(1f / 60f);
            list.Clear();
            ui.BuildDrawList(list);
        }, warmup: 60, unit: "us");

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 600; i++) { engine.Tick(1f / 60f); list.Clear(); ui.BuildDrawList(list); }
        long perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 600;
        Console.WriteLine($"allocated per frame (update + draw list, pointer held): {perFrame} bytes");

        int w = 0;
        Program.Measure("screen resize: relayout of every element", 200, () =>
        {
            Screen.SetSize(1280 + (w++ % 2) * 320, 720);
            ui.UpdateCanvases();
        }, warmup: 20, unit: "us");
        engine.Dispose();
    }
}
