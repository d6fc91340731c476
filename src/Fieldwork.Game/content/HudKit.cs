/// <summary>The look shared by the gameplay HUDs: the palette, the wallet pill and the result-panel pieces.</summary>
public static class HudKit
{
    public static readonly Color Panel = new(0.10f, 0.16f, 0.08f, 0.86f);
    public static readonly Color Cream = new(0.98f, 0.95f, 0.86f);
    public static readonly Color Green = new(0.30f, 0.62f, 0.20f);
    public static readonly Color Orange = new(0.93f, 0.55f, 0.15f);
    public static readonly Color Red = new(0.78f, 0.22f, 0.18f);
    public static readonly Color Blue = new(0.22f, 0.48f, 0.80f);
    public static readonly Color Dark = new(0.12f, 0.14f, 0.12f);
    public static readonly Color Gold = new(1f, 0.80f, 0.22f);
    public static readonly Color Faint = new(1f, 1f, 1f, 0.22f);

    /// <summary>The wallet pill at the top left: a coin and the amount; returns the amount's text.</summary>
    public static Text CoinsBar(Transform root, out RectTransform bar)
    {
        bar = Ui.Box("CoinsBar", root, new Vector2(0, 1), new Vector2(150, -44), new Vector2(250, 58));
        Ui.Image(bar, Panel, SpriteShape.Rounded, 0.5f);
        Ui.Image(Ui.Box("CoinIcon", bar, new Vector2(0, 0.5f), new Vector2(30, 0), new Vector2(42, 42)), Gold, SpriteShape.Circle);
        Ui.Label(Ui.Box("CoinMark", bar, new Vector2(0, 0.5f), new Vector2(30, 0), new Vector2(42, 42)), "$", 26, Dark,
            TextAnchor.MiddleCenter, FontStyle.Bold);
        return Ui.Label(Ui.Box("CoinsText", bar, new Vector2(0.5f, 0.5f), new Vector2(24, 0), new Vector2(170, 50)),
            "0", 30, Cream, TextAnchor.MiddleLeft, FontStyle.Bold);
    }

    public static Text Title(RectTransform box, string text, Color color) =>
        Ui.Label(Ui.Box("Title", box, new Vector2(0.5f, 1), new Vector2(0, -44), new Vector2(500, 56)), text, 40, color,
            TextAnchor.MiddleCenter, FontStyle.Bold);

    /// <summary>A row of <paramref name="n"/> star glyphs under a panel's title, the middle one raised.</summary>
    public static RectTransform Stars(RectTransform box, int n)
    {
        var stars = Ui.Box("Stars", box, new Vector2(0.5f, 1), new Vector2(0, -106), new Vector2(260, 60));
        for (int i = 0; i < n; i++)
        {
            var s = Ui.Image(Ui.Box("Star" + i, stars, new Vector2(0.5f, 0.5f), new Vector2((i - (n - 1) / 2f) * 76, i == 1 ? 8 : 0),
                new Vector2(60, 60)), Gold, SpriteShape.Glyph);
            s.sprite = new Sprite("star", SpriteShape.Glyph, glyph: "★");
        }
        return stars;
    }

    /// <summary>A "label   value" line of a result panel; returns the value's text.</summary>
    public static Text Row(RectTransform box, string label, float y, string value)
    {
        Ui.Label(Ui.Box(label + "Label", box, new Vector2(0.5f, 0.5f), new Vector2(-100, y), new Vector2(180, 40)), label, 26,
            new Color(1, 1, 1, 0.75f), TextAnchor.MiddleRight);
        return Ui.Label(Ui.Box(label + "Value", box, new Vector2(0.5f, 0.5f), new Vector2(100, y), new Vector2(180, 40)), value, 28,
            Gold, TextAnchor.MiddleLeft, FontStyle.Bold);
    }
}
