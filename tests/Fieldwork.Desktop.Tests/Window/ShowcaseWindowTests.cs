/*
 * Builds a canvas of widgets over the scene from EffectsWindowTests, draws it in a window and
 * judges the picture by counting coloured pixels. Rect makes the bare rectangles, Img and Label
 * put a picture or a text on one, and BuildScene arranges them in a panel on the left and a scroll
 * view on the right. WindowRun.Run calls BuildScene on the window's thread and returns once that
 * thread has ended, so the test reads a finished PNG. Colours in BuildScene and thresholds in the
 * test belong together: a changed tint can drop a widget out of its count.
 */
using Fieldwork.Desktop.Tests.Presentation;

namespace Fieldwork.Desktop.Tests.Window;

/// <summary>Every widget of the toolkit, a particle burst, a line and an animated machine in one window.</summary>
public class ShowcaseWindowTests
{
    /// <summary>
    /// Passing typeof(RectTransform) makes the new object's transform one, so the cast succeeds.
    /// The parent is set first because the anchored position is measured against it.
    /// </summary>
    private static RectTransform Rect(string name, Transform parent, Vector2 pos, Vector2 size)
    {
        var rt = (RectTransform)new GameObject(name, typeof(RectTransform)).transform;
        rt.SetParent(parent, false);
        rt.sizeDelta = size;
        rt.anchoredPosition = pos;
        return rt;
    }

    private static Image Img(string name, Transform parent, Vector2 pos, Vector2 size, Color color, Sprite? sprite = null)
    {
        var img = Rect(name, parent, pos, size).gameObject.AddComponent<Image>();
        img.color = color;
        if (sprite != null) img.sprite = sprite;
        return img;
    }

    private static Text Label(string name, Transform parent, Vector2 pos, Vector2 size, string text, int fontSize = 28)
    {
        var t = Rect(name, parent, pos, size).gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = fontSize;
        t.alignment = TextAnchor.MiddleCenter;
        t.color = Color.white;
        return t;
    }

    internal static void BuildScene()
    {
        EffectsWindowTests.BuildScene();
        var canvasGo = new GameObject("Canvas", typeof(RectTransform));
        canvasGo.AddComponent<Canvas>();
        var scaler = canvasGo.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        // Positions below are in these units from the centre, y up. The panel at (-420, 40), 380
        // wide, therefore covers x 640 - 420 - 190 = 30 to 410 in a 1280 wide window, inside the
        // left half where green is counted.
        scaler.referenceResolution = new Vector2(1280, 720);
        canvasGo.AddComponent<GraphicRaycaster>();
        var root = canvasGo.transform;
        // White, so the Image colour decides the tint and one sprite can serve panel, button,
        // tracks and rows.
        var rounded = Sprite.Create("Rounded", SpriteShape.Rounded, Color.white);

        // a panel on the left with the controls
        var panel = Img("Panel", root, new Vector2(-420, 40), new Vector2(380, 560), new Color(0.1f, 0.15f, 0.2f, 0.85f), rounded);
        var group = panel.gameObject.AddComponent<CanvasGroup>();
        group.alpha = 0.95f;
        Label("Title", panel.transform, new Vector2(0, 240), new Vector2(340, 50), "Widgets", 34);

        var button = Img("Button", panel.transform, new Vector2(0, 170), new Vector2(300, 64), new Color(0.95f, 0.6f, 0.1f), rounded)
            .gameObject.AddComponent<Button>();
        Label("Label", button.transform, Vector2.Zero, new Vector2(300, 64), "Play");

        // slider: background, fill and handle
        var sliderRt = Rect("Slider", panel.transform, new Vector2(0, 90), new Vector2(300, 24));
        Img("Background", sliderRt, Vector2.Zero, new Vector2(300, 12), new Color(0.3f, 0.3f, 0.35f), rounded);
        // The size of 0 by -12 is a margin to the area the slider spans for the fill: 24 - 12 = 12
        // high, like the background, and about 0.65 * 300 = 195 wide.
        var fill = Img("Fill", sliderRt, Vector2.Zero, new Vector2(0, -12), new Color(0.3f, 0.8f, 0.3f), rounded).rectTransform;
        var handle = Img("Handle", sliderRt, Vector2.Zero, new Vector2(28, 4), Color.white, Sprite.Create("Knob", SpriteShape.Circle)).rectTransform;
        var slider = sliderRt.gameObject.AddComponent<Slider>();
        slider.fillRect = fill;
        slider.handleRect = handle;
        slider.value = 0.65f;

        // toggle with its check mark
        var toggleRt = Rect("Toggle", panel.transform, new Vector2(-110, 20), new Vector2(44, 44));
        var box = Img("Box", toggleRt, Vector2.Zero, new Vector2(44, 44), Color.white, rounded);
        // This green is 0.6 * 255 = 153, below the 170 the test asks for, so the tick is not
        // counted as slider fill.
        var check = Img("Check", toggleRt, Vector2.Zero, new Vector2(40, 40), new Color(0.2f, 0.6f, 0.2f), Sprite.Create("Tick", SpriteShape.Glyph, null, "✓"));
        var toggle = toggleRt.gameObject.AddComponent<Toggle>();
        toggle.targetGraphic = box;
        toggle.graphic = check;
        toggle.isOn = true;
        Label("ToggleLabel", panel.transform, new Vector2(40, 20), new Vector2(220, 44), "Vibration", 26);

        // scrollbar
        var barRt = Rect("Scrollbar", panel.transform, new Vector2(0, -40), new Vector2(300, 20));
        Img("Track", barRt, Vector2.Zero, new Vector2(300, 20), new Color(0.25f, 0.25f, 0.3f), rounded);
        var barHandle = Img("Handle", barRt, Vector2.Zero, new Vector2(0, 0), new Color(0.6f, 0.7f, 0.9f), rounded).rectTransform;
        var scrollbar = barRt.gameObject.AddComponent<Scrollbar>();
        scrollbar.handleRect = barHandle;
        scrollbar.size = 0.3f;
        scrollbar.value = 0.4f;

        // dropdown
        var ddImage = Img("Dropdown", panel.transform, new Vector2(0, -100), new Vector2(300, 48), new Color(0.9f, 0.9f, 0.9f), rounded);
        var caption = Label("Caption", ddImage.transform, Vector2.Zero, new Vector2(280, 48), "", 24);
        // Label makes white text, which would hardly show on the light grey box.
        caption.color = new Color(0.15f, 0.15f, 0.15f);
        var dropdown = ddImage.gameObject.AddComponent<Dropdown>();
        dropdown.captionText = caption;
        dropdown.options = new List<Dropdown.OptionData> { new("Low"), new("Medium"), new("High") };
        dropdown.value = 2;

        // a radial fill like a countdown
        var ring = Img("Countdown", panel.transform, new Vector2(0, -200), new Vector2(110, 110), new Color(0.95f, 0.8f, 0.2f), Sprite.Create("Ring", SpriteShape.Circle));
        ring.type = Image.Type.Filled;
        ring.fillMethod = Image.FillMethod.Radial360;
        ring.fillAmount = 0.7f;

        // a scroll view on the right with a list of rows
        var view = Img("ScrollView", root, new Vector2(470, 120), new Vector2(300, 300), new Color(0, 0, 0, 0.45f), rounded);
        var viewport = Rect("Viewport", view.transform, Vector2.Zero, new Vector2(280, 280));
        viewport.gameObject.AddComponent<RectMask2D>();
        var content = Rect("Content", viewport, Vector2.Zero, new Vector2(280, 600));
        content.pivot = new Vector2(0.5f, 1f);
        // With the pivot on the top edge, y = 140 puts that edge at the viewport's top (280 / 2).
        // The position is set after the pivot because it places the pivot point.
        content.anchoredPosition = new Vector2(0, 140);
        for (int i = 0; i < 8; i++)
        {
            // Rows are 62 high at a pitch of 72, leaving gaps of 10. Row 0 reaches 260 + 31 = 291
            // of the content's 300, and row 7, centred at 260 - 504 = -244, ends at -275, still
            // inside.
            var row = Img("Row" + i, content, new Vector2(0, 260 - i * 72), new Vector2(260, 62), i % 2 == 0 ? new Color(0.3f, 0.5f, 0.8f) : new Color(0.25f, 0.4f, 0.65f), rounded);
            Label("Text", row.transform, Vector2.Zero, new Vector2(240, 62), $"Achievement {i + 1}", 22);
        }
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.viewport = viewport;
        scroll.content = content;
        scroll.horizontal = false;
        // Set after viewport and content, whose heights give the range it is a fraction of: 600 -
        // 280 = 320 units.
        scroll.verticalNormalizedPosition = 0.7f;
    }

    [WindowFact]
    public void Every_widget_a_burst_a_line_and_a_machine_render_together()
    {
        string shot = WindowRun.TempPng("showcase");
        var result = WindowRun.Run(BuildScene, 24, shot);
        Assert.True(File.Exists(shot), "no screenshot written");
        WindowRun.Keep(shot, "showcase.png");
        var (width, height, rgba) = WindowRun.ReadPng(shot);
        int orange = 0, green = 0;
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                // Four bytes a pixel, row by row: at width 1280, pixel (1, 1) starts at (1280 + 1)
                // * 4 = 5124.
                int i = (y * width + x) * 4;
                byte r = rgba[i], g = rgba[i + 1], b = rgba[i + 2];
                // The button's tint is about (242, 153, 26). The panel's group alpha of 0.95 mixes
                // in a little of what lies behind, which these ranges leave room for.
                if (r > 200 && g > 100 && g < 180 && b < 60) orange++;
                if (x < width / 2 && r < 110 && g > 170 && b < 110) green++; // the slider's fill over the dark panel
            }
        Assert.True(orange > 300, $"button and particles missing ({orange} orange pixels)");
        Assert.True(green > 100, $"slider fill missing ({green} green pixels)");
        // Logs are copied after the window is disposed, so errors logged during teardown count as
        // well.
        Assert.DoesNotContain(result.Logs, l => l.Level == LogLevel.Error);
        File.Delete(shot);
    }
}
