/*
 * Times frame updates, draw-list building, dragging and relayout on one generated screen. Build
 * creates the canvas and registers its bars, labels and panels with an Animator, whose Update
 * changes them on each engine tick. Setup keeps the engine, its virtual input and the UI system,
 * which the benchmarks then drive. DrawList and Relayout call the UI system without a tick, so the
 * Animator does not run in them.
 */
using BenchmarkDotNet.Attributes;

namespace Fieldwork.Bench;

using Engine = Fieldwork.Engine.Engine;

/// <summary>A busy game screen: 10 panels of filled bars, labels and buttons changing every frame.</summary>
public class UiBench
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
            // The sine is mapped onto 0 to 1, the full fill range; adding i puts neighbouring bars
            // one radian apart, so they differ within a frame.
            for (int i = 0; i < Bars.Count; i++) Bars[i].fillAmount = 0.5f + 0.5f * MathF.Sin(t + i);
            // The number grows by one each frame, so no label keeps its text from the frame
            // before.
            for (int i = 0; i < Labels.Count; i++) Labels[i].text = (_frame + i).ToString();
            // Panels are 50 units high and sit 60 apart, which leaves a gap of 10; the x offset
            // swings between -10 and 10.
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
            // At 1280×720 both axes are 2/3 of the reference, so the match weight makes no
            // difference until Relayout changes the width alone.
            scaler.referenceResolution = new Vector2(1920, 1080);
            scaler.matchWidthOrHeight = 0.5f;
            var anim = root.AddComponent<Animator>();
            var icon = Sprite.Create("coin", SpriteShape.Circle, new Color(1, 0.8f, 0.2f));
            for (int p = 0; p < 10; p++)
            {
                // Anchored along the top edge: a width delta of 0 spans the whole parent, and 50
                // is the height.
                var panel = Rect($"Panel{p}", root.transform, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, 50));
                panel.gameObject.AddComponent<Image>().color = new Color(0, 0, 0, 0.4f);
                panel.gameObject.AddComponent<CanvasGroup>().alpha = 0.9f;
                anim.Panels.Add(panel);
                for (int i = 0; i < 8; i++)
                {
                    // Anchors split the panel's width into twentieths: bars take 0 to 0.39, labels
                    // 0.4 to 0.69 and buttons 0.7 to 0.99, so they do not overlap.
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
                    // Labels 0 and 3 of each panel fit their text to the box; the other four keep
                    // size 20.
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
                    // Keeps the text out of pointer hits, so the button's own image takes them.
                    tx.raycastTarget = false;
                }
            }
        });
        // Runs the first frame here, so that its one-off work stays out of the measurements.
        engine.Tick(1f / 60f);
        return (engine, input);
    }

    private static RectTransform Rect(string name, Transform parent, Vector2 amin, Vector2 amax, Vector2 pivot, Vector2 size)
    {
        var rt = (RectTransform)new GameObject(name, typeof(RectTransform)).transform;
        // Parented before the anchors and size are set, since those are relative to the parent.
        rt.SetParent(parent, false);
        rt.anchorMin = amin; rt.anchorMax = amax; rt.pivot = pivot; rt.sizeDelta = size;
        return rt;
    }

    private Engine _engine = null!;
    private VirtualInput _input = null!;
    private UISystem _ui = null!;
    private readonly List<UIDrawCommand> _list = new(512);
    private int _frame, _w;

    [GlobalSetup]
    public void Setup()
    {
        (_engine, _input) = Build();
        _ui = _engine.GetSystem<UISystem>();
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    /// <summary>A frame with 200 elements updated, no pointer.</summary>
    [Benchmark] public void Frame() => _engine.Tick(1f / 60f);

    [Benchmark]
    public void DrawList()
    {
        // Clear keeps the list's capacity, so later runs reuse the same storage.
        _list.Clear();
        _ui.BuildDrawList(_list);
    }

    /// <summary>Frame and draw list while a pointer drags over the buttons.</summary>
    [Benchmark]
    public void FrameWhileDragging()
    {
        // The pointer goes down on the first call only and stays down, so later calls continue the
        // same drag.
        if (_frame == 0) _input.PointerDown(0, new Vector2(1000, 650));
        // x runs from 900 to 1099 and then jumps back to 900; at 1280 wide the buttons begin at x
        // = 896.
        _input.PointerMove(0, new Vector2(900 + (_frame++ % 200), 650));
        _engine.Tick(1f / 60f);
        _list.Clear();
        _ui.BuildDrawList(_list);
    }

    /// <summary>A screen resize: relayout of every element.</summary>
    [Benchmark]
    public void Relayout()
    {
        // The width alternates 1280, 1600, 1280, so from the second call on it differs from the
        // call before.
        Screen.SetSize(1280 + (_w++ % 2) * 320, 720);
        _ui.UpdateCanvases();
    }
}
