using Fieldwork.Desktop.Platform;
using Xunit.Abstractions;

namespace Fieldwork.Desktop.Tests.Window;

public sealed class WindowUiTests
{
    private readonly ITestOutputHelper _out;
    public WindowUiTests(ITestOutputHelper output) => _out = output;

    private static readonly Color Orange = new(0.9f, 0.45f, 0.1f);
    private static readonly Color Teal = new(0.1f, 0.7f, 0.6f);

    private static RectTransform Rect(string name, Transform parent, Vector2 pos, Vector2 size)
    {
        var go = new GameObject(name, typeof(RectTransform));
        var rt = (RectTransform)go.transform;
        rt.SetParent(parent, false);
        rt.sizeDelta = size;
        rt.anchoredPosition = pos;
        return rt;
    }

    /// <summary>The 3D scene of the smoke test with a canvas over it: a rounded button with a label at the top
    /// left, a title, and a round countdown filled a quarter (clockwise from the top) at the right.</summary>
    private static void BuildScene()
    {
        WindowSmokeTests.BuildScene();
        var canvasGo = new GameObject("Canvas", typeof(RectTransform));
        canvasGo.AddComponent<Canvas>();
        canvasGo.AddComponent<GraphicRaycaster>();
        var root = canvasGo.transform;

        // positions are from the centre of the 1280 x 720 window, y up
        var button = Rect("Play Button", root, new Vector2(-480, 280), new Vector2(240, 80));
        var img = button.gameObject.AddComponent<Image>();
        img.sprite = Sprite.Create("button", SpriteShape.Rounded, Orange);
        button.gameObject.AddComponent<Button>();
        var label = Rect("Label", button, Vector2.Zero, new Vector2(240, 80)).gameObject.AddComponent<Text>();
        label.text = "Play";
        label.fontSize = 36;
        label.alignment = TextAnchor.MiddleCenter;
        label.color = Color.white;

        var title = Rect("Title", root, new Vector2(0, 300), new Vector2(600, 80)).gameObject.AddComponent<Text>();
        title.text = "<b>Fieldwork</b>";
        title.fontSize = 48;
        title.alignment = TextAnchor.MiddleCenter;
        title.color = Color.black;

        var ring = Rect("Countdown", root, new Vector2(480, 200), new Vector2(160, 160)).gameObject.AddComponent<Image>();
        ring.sprite = Sprite.Create("circle", SpriteShape.Circle, Teal);
        ring.type = Image.Type.Filled;
        ring.fillMethod = Image.FillMethod.Radial360;
        ring.fillOrigin = (int)Image.Origin360.Top;
        ring.fillClockwise = true;
        ring.fillAmount = 0.25f;
    }

    [WindowFact]
    public void Canvas_elements_are_drawn_over_the_scene_where_the_layout_puts_them()
    {
        string png = WindowRun.TempPng("ui");
        try
        {
            var result = WindowRun.Run(BuildScene, frames: 5, png);
            Assert.Equal(0, result.ExitCode);
            var (w, h, px) = WindowRun.ReadPng(png);
            // window pixels, top-left origin
            Color At(int x, int y) { int i = (y * w + x) * 4; return new Color(px[i] / 255f, px[i + 1] / 255f, px[i + 2] / 255f); }
            bool Near(Color a, Color b) => MathF.Abs(a.r - b.r) < 0.08f && MathF.Abs(a.g - b.g) < 0.08f && MathF.Abs(a.b - b.b) < 0.08f;

            // the button spans x 40..280, y 40..120; its label is white in the middle
            Assert.True(Near(At(60, 80), Orange), $"button body, saw {At(60, 80)}");
            int white = 0;
            for (int x = 120; x < 200; x++) for (int y = 65; y < 95; y++) if (At(x, y).r > 0.95f && At(x, y).b > 0.9f) white++;
            Assert.True(white > 30, $"the label's letters are drawn on the button ({white} white pixels)");

            // title: dark letters in the sky, rich-text tags not shown as text
            int dark = 0;
            for (int x = 340; x < 940; x += 2) for (int y = 35; y < 85; y += 2) if (At(x, y).r < 0.2f && At(x, y).g < 0.2f) dark++;
            Assert.InRange(dark, 50, 3000);

            // countdown centred at (1120, 160), radius 80: only the top-right quarter is filled
            Assert.True(Near(At(1120 + 40, 160 - 40), Teal), $"filled quarter, saw {At(1160, 120)}");
            foreach (var (x, y) in new[] { (1120 - 40, 160 - 40), (1120 - 40, 160 + 40), (1120 + 40, 160 + 40) })
                Assert.False(Near(At(x, y), Teal), $"unfilled part at {x},{y} should show the scene");
            // outside the circle, inside the square: the scene
            Assert.False(Near(At(1120 + 75, 160 - 75), Teal), "the fill follows the circle, not its square");
        }
        finally
        {
            WindowRun.Keep(png, "window-ui.png");
            File.Delete(png);
        }
    }
}
