/// <summary>The painted countryside behind the start-up screens: sky, sun, hills and a ploughed field.</summary>
public static class Backdrop
{

    /// <summary>A start-up screen: its camera, a canvas named <paramref name="canvasName"/> with the countryside
    /// and the game's title over it; returns the canvas.</summary>
    public static Transform TitleScreen(string canvasName)
    {
        var cameraGo = new GameObject("Main Camera") { tag = "MainCamera" };
        cameraGo.AddComponent<Camera>().backgroundColor = Palette.SkyHorizon;
        // The backdrop must be added before the title: canvas siblings draw in creation order, so
        // a later backdrop would cover the text.
        var canvas = Ui.Canvas(canvasName).transform;
        Farmland(canvas);
        Ui.ShadowedLabel("Title", canvas, TitleAt, Vector2.Zero, new Vector2(900, 150), "Fieldwork", 132, Palette.Cream);
        return canvas;
    }

    /// <summary>Where the title of a start-up screen stands.</summary>
    public static readonly Vector2 TitleAt = new(0.5f, 0.66f);

    /// <summary>
    /// Paints back to front, since each new sibling draws over the earlier ones: sky, sun, clouds,
    /// hills, field, barn. Sky and field use anchors that are fractions of the canvas, so the
    /// horizon stays near 0.35 of its height at any size, while sun, clouds, hills and barn keep
    /// fixed sizes around their anchors.
    /// </summary>
    public static RectTransform Farmland(Transform canvas)
    {
        var root = Ui.Stretch("Backdrop", canvas);

        // Sky in bands, lighter towards the horizon.
        const int bands = 8;
        for (int i = 0; i < bands; i++)
        {
            // Eight equal bands fill 0.35 to 1: band 0 spans 0.35 to 0.43125, band 7 ends at 1.
            // Each takes the colour at its middle, so the blend runs from 0.0625 to 0.9375.
            float y0 = 0.35f + 0.65f * i / bands, y1 = 0.35f + 0.65f * (i + 1) / bands;
            var band = Ui.Rect("Sky" + i, root, new Vector2(0, y0), new Vector2(1, y1), Vector2.Zero, new Vector2(0, 1));
            Ui.Image(band, Color.Lerp(Palette.SkyHorizon, Palette.SkyTop, (i + 0.5f) / bands));
        }

        // Largest first, 250, 210, then 170 across. The translucent discs stack, so the glow
        // strengthens towards the sun.
        for (int i = 3; i >= 1; i--)
            Ui.Image(Ui.Box("SunGlow" + i, root, new Vector2(0.82f, 0.80f), Vector2.Zero, new Vector2(130 + 40 * i, 130 + 40 * i)),
                new Color(1f, 0.98f, 0.86f, 0.16f), SpriteShape.Circle);
        Ui.Image(Ui.Box("Sun", root, new Vector2(0.82f, 0.80f), Vector2.Zero, new Vector2(130, 130)),
            new Color(1f, 0.87f, 0.36f), SpriteShape.Circle);

        Cloud(root, new Vector2(0.16f, 0.84f), 1.0f);
        Cloud(root, new Vector2(0.55f, 0.90f), 0.75f);

        // Rolling hills on the horizon: wide ellipses mostly below it.
        Ui.Image(Ui.Box("HillFar", root, new Vector2(0.25f, 0.35f), new Vector2(0, 10), new Vector2(1100, 260)),
            new Color(0.55f, 0.74f, 0.40f), SpriteShape.Circle);
        Ui.Image(Ui.Box("HillNear", root, new Vector2(0.78f, 0.35f), new Vector2(0, 0), new Vector2(1200, 300)),
            new Color(0.47f, 0.69f, 0.31f), SpriteShape.Circle);

        // Drawn after the hills to hide their lower parts; its top at 0.36 overlaps the sky's
        // lower edge at 0.35, leaving no gap.
        var field = Ui.Rect("Field", root, Vector2.Zero, new Vector2(1, 0.36f));
        Ui.Image(field, Palette.Grass);
        // Furrows get thinner and closer towards the horizon.
        float y = 0.02f;
        for (int i = 0; y < 0.95f; i++)
        {
            // The step shrinks as y rises: about 0.069 at y = 0.02, about 0.02 near 0.95. It stays
            // positive below 0.95, so the loop ends. The stripe fills 45% of the step and the rest
            // shows grass.
            float h = 0.07f * (1f - y * 0.75f);
            var furrow = Ui.Rect("Furrow" + i, field, new Vector2(0, y), new Vector2(1, y + h * 0.45f));
            Ui.Image(furrow, Palette.GrassDark);
            y += h;
        }

        Barn(root, new Vector2(0.12f, 0.35f));
        return root;
    }

    /// <summary>
    /// Offsets and sizes share the scale, so the three puffs keep their arrangement: at 0.75 the
    /// left one shifts by (-33.75, 16.5).
    /// </summary>
    private static void Cloud(RectTransform parent, Vector2 anchor, float scale)
    {
        var c = new Color(1f, 1f, 1f, 0.9f);
        Ui.Image(Ui.Box("Cloud", parent, anchor, Vector2.Zero, new Vector2(200, 70) * scale), c, SpriteShape.Circle);
        Ui.Image(Ui.Box("Cloud", parent, anchor, new Vector2(-45, 22) * scale, new Vector2(110, 90) * scale), c, SpriteShape.Circle);
        Ui.Image(Ui.Box("Cloud", parent, anchor, new Vector2(40, 28) * scale, new Vector2(120, 100) * scale), c, SpriteShape.Circle);
    }

    /// <summary>
    /// The anchor marks the middle of the barn's base: the wall is 110 high and centred at 55. The
    /// roof comes first so that the wall covers its lower edge.
    /// </summary>
    private static void Barn(RectTransform parent, Vector2 anchor)
    {
        var barnRed = new Color(0.70f, 0.17f, 0.13f);
        Ui.Image(Ui.Box("BarnRoof", parent, anchor, new Vector2(0, 118), new Vector2(190, 50)), new Color(0.42f, 0.12f, 0.10f),
            SpriteShape.Rounded, 0.6f);
        Ui.Image(Ui.Box("Barn", parent, anchor, new Vector2(0, 55), new Vector2(160, 110)), barnRed);
        Ui.Image(Ui.Box("BarnDoor", parent, anchor, new Vector2(0, 32), new Vector2(56, 64)), Palette.Cream);
        Ui.Image(Ui.Box("BarnDoorInner", parent, anchor, new Vector2(0, 30), new Vector2(44, 56)), new Color(0.55f, 0.13f, 0.10f));
        Ui.Image(Ui.Box("Loft", parent, anchor, new Vector2(0, 90), new Vector2(30, 22)), Palette.Cream);
    }
}
