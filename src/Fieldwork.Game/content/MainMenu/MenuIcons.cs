/// <summary>Small pictures for the menu's buttons, drawn from shapes inside a square of the given size.</summary>
public static class MenuIcons
{

    /// <summary>
    /// Gives each icon a square centred on the position. The drawing methods place their shapes
    /// from its middle, with x to the right and y upwards.
    /// </summary>
    private static RectTransform Square(string name, Transform parent, Vector2 position, float size) =>
        Ui.Centered(name, parent, position, new Vector2(size, size));

    /// <summary>
    /// Shapes are placed by their centres, and a later one is drawn over an earlier one, so the
    /// order of the calls in an icon decides what stays visible. A circle given unequal sides
    /// becomes an ellipse.
    /// </summary>
    private static Image Blob(RectTransform icon, string name, Vector2 at, Vector2 size, Color color,
        SpriteShape shape = SpriteShape.Circle, float roundness = 0.3f) =>
        Ui.Image(Ui.Centered(name, icon, at, size), color, shape, roundness);

    public static RectTransform Sheep(Transform parent, Vector2 position, float size)
    {
        var icon = Square("SheepIcon", parent, position, size);
        // Coordinates are written for a square of 100 units, from -50 to 50, and scaled by this
        // factor. At size 150 it is 1.5, so the head at (36, 8) lands at (54, 12).
        float u = size / 100f;
        Blob(icon, "LegBack", new Vector2(-22, -34) * u, new Vector2(9, 26) * u, Palette.Ink, SpriteShape.Rounded, 0.5f);
        Blob(icon, "LegFront", new Vector2(18, -34) * u, new Vector2(9, 26) * u, Palette.Ink, SpriteShape.Rounded, 0.5f);
        Blob(icon, "Body", new Vector2(-4, -6) * u, new Vector2(78, 56) * u, Palette.WoolShade);
        // Each entry is x, y and diameter. The lighter discs lie over the shaded body, which shows
        // through between them as the shadow of the wool.
        foreach (var (x, y, d) in new[] { (-28f, 4f, 34f), (-10f, 14f, 38f), (12f, 12f, 36f), (24f, -4f, 30f), (-20f, -16f, 32f), (6f, -16f, 34f) })
            Blob(icon, "Fleece", new Vector2(x, y) * u, new Vector2(d, d) * u, Palette.Wool);
        Blob(icon, "Head", new Vector2(36, 8) * u, new Vector2(26, 32) * u, Palette.Ink);
        Blob(icon, "Ear", new Vector2(28, 22) * u, new Vector2(16, 9) * u, Palette.Ink);
        Blob(icon, "Eye", new Vector2(40, 12) * u, new Vector2(5, 5) * u, Palette.Wool);
        return icon;
    }

    public static RectTransform Trophy(Transform parent, Vector2 position, float size)
    {
        var icon = Square("TrophyIcon", parent, position, size);
        float u = size / 100f;
        // The handles are full discs centred on the cup's edges at x = ±26. The cup is drawn after
        // them and hides their inner halves, leaving only the outer curves.
        Blob(icon, "HandleLeft", new Vector2(-26, 16) * u, new Vector2(30, 30) * u, Palette.GoldDark);
        Blob(icon, "HandleRight", new Vector2(26, 16) * u, new Vector2(30, 30) * u, Palette.GoldDark);
        Blob(icon, "Cup", new Vector2(0, 14) * u, new Vector2(52, 54) * u, Palette.Gold, SpriteShape.Rounded, 0.45f);
        Blob(icon, "Stem", new Vector2(0, -20) * u, new Vector2(14, 22) * u, Palette.GoldDark, SpriteShape.Rectangle);
        Blob(icon, "Base", new Vector2(0, -34) * u, new Vector2(44, 12) * u, Palette.Wood, SpriteShape.Rounded, 0.4f);
        // The font size is cut to a whole number: 45 at size 150.
        Ui.Label(Ui.Centered("Star", icon, new Vector2(0, 16) * u, new Vector2(40, 40) * u), "★", (int)(30 * u), Palette.GoldDark, style: FontStyle.Bold);
        return icon;
    }

    /// <summary>A round hay bale seen from its end.</summary>
    public static RectTransform HayBale(Transform parent, Vector2 position, float size)
    {
        var icon = Square("HayIcon", parent, position, size);
        float u = size / 100f;
        // The discs must go from large to small, because each covers the middle of the one before
        // and leaves only a ring of it. Between 84 and 72 that ring is 6 units wide.
        Blob(icon, "Outer", Vector2.Zero, new Vector2(84, 84) * u, new Color(0.80f, 0.62f, 0.22f));
        Blob(icon, "Ring1", Vector2.Zero, new Vector2(72, 72) * u, new Color(0.96f, 0.82f, 0.40f));
        Blob(icon, "Ring2", Vector2.Zero, new Vector2(50, 50) * u, new Color(0.84f, 0.66f, 0.26f));
        Blob(icon, "Ring3", Vector2.Zero, new Vector2(40, 40) * u, new Color(0.97f, 0.84f, 0.44f));
        Blob(icon, "Core", Vector2.Zero, new Vector2(16, 16) * u, new Color(0.78f, 0.58f, 0.20f));
        return icon;
    }

    public static RectTransform CheckeredFlag(Transform parent, Vector2 position, float size)
    {
        var icon = Square("FlagIcon", parent, position, size);
        float u = size / 100f;
        Blob(icon, "Pole", new Vector2(-34, -6) * u, new Vector2(8, 86) * u, Palette.Wood, SpriteShape.Rounded, 0.5f);
        const int cols = 4, rows = 3;
        float cell = 15f;
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < cols; c++)
            {
                var colour = (r + c) % 2 == 0 ? Palette.Ink : Palette.Wool;
                // Column centres run from -22.5 to 22.5, so the cloth spans -30 to 30 and starts
                // right at the pole, which covers -38 to -30. Rows go down from y = 26, and the
                // top left cell is dark because 0 + 0 is even.
                Blob(icon, "Cell", new Vector2(-22.5f + cell * c, 26 - cell * r) * u, new Vector2(cell, cell) * u, colour, SpriteShape.Rectangle);
            }
        return icon;
    }

    public static RectTransform Globe(Transform parent, Vector2 position, float size)
    {
        var icon = Square("GlobeIcon", parent, position, size);
        float u = size / 100f;
        // Nothing clips the land to the sea, so the patches have to stay inside its radius of 43.
        Blob(icon, "Sea", Vector2.Zero, new Vector2(86, 86) * u, new Color(0.30f, 0.66f, 0.95f));
        Blob(icon, "Land1", new Vector2(-14, 14) * u, new Vector2(40, 30) * u, new Color(0.36f, 0.74f, 0.28f));
        Blob(icon, "Land2", new Vector2(18, -16) * u, new Vector2(34, 28) * u, new Color(0.36f, 0.74f, 0.28f));
        Blob(icon, "Land3", new Vector2(22, 22) * u, new Vector2(16, 14) * u, new Color(0.36f, 0.74f, 0.28f));
        return icon;
    }

    public static RectTransform House(Transform parent, Vector2 position, float size, Color color)
    {
        var icon = Square("HomeIcon", parent, position, size);
        float u = size / 100f;
        var roof = Ui.Centered("Roof", icon, new Vector2(0, 14) * u, new Vector2(56, 56) * u);
        // The turned square gives the gable. Its diagonal is about 79, so the eaves reach past the
        // walls, which are 60 wide, and the overlap is not seen because both share one colour.
        roof.localRotation = Quaternion.Euler(0, 0, 45f);
        Ui.Image(roof, color, SpriteShape.Rounded, 0.15f);
        Blob(icon, "Walls", new Vector2(0, -16) * u, new Vector2(60, 44) * u, color, SpriteShape.Rounded, 0.1f);
        Blob(icon, "Door", new Vector2(0, -24) * u, new Vector2(16, 28) * u, Palette.LeafDark, SpriteShape.Rounded, 0.3f);
        return icon;
    }

    public static RectTransform Gift(Transform parent, Vector2 position, float size)
    {
        var icon = Square("GiftIcon", parent, position, size);
        float u = size / 100f;
        // The loops come before the lid, which covers their lower ends, and the ribbon comes last,
        // so it runs over box and lid up to the lid's top at 31.
        Blob(icon, "BowLeft", new Vector2(-12, 34) * u, new Vector2(26, 18) * u, Palette.Gold);
        Blob(icon, "BowRight", new Vector2(12, 34) * u, new Vector2(26, 18) * u, Palette.Gold);
        Blob(icon, "Box", new Vector2(0, -10) * u, new Vector2(70, 56) * u, Palette.Red, SpriteShape.Rounded, 0.12f);
        Blob(icon, "Lid", new Vector2(0, 22) * u, new Vector2(80, 18) * u, Palette.RedDark, SpriteShape.Rounded, 0.3f);
        Blob(icon, "RibbonV", new Vector2(0, -4) * u, new Vector2(14, 70) * u, Palette.Gold, SpriteShape.Rectangle);
        return icon;
    }

    /// <summary>A cog: two turned squares for the teeth, a disc over them and a hole.</summary>
    public static RectTransform Gear(Transform parent, Vector2 position, float size, Color color, Color hole)
    {
        var icon = Square("GearIcon", parent, position, size);
        float u = size / 100f;
        // Each pass lays one bar at the angle and one at right angles to it. The six bars lie 30
        // degrees apart and have two ends each, which makes twelve teeth. They are 92 long against
        // a disc of 68, so a tooth stands out by 12.
        foreach (float angle in new[] { 0f, 30f, 60f })
        {
            var tooth = Ui.Centered("Teeth", icon, Vector2.Zero, new Vector2(20, 92) * u);
            tooth.localRotation = Quaternion.Euler(0, 0, angle);
            Ui.Image(tooth, color, SpriteShape.Rounded, 0.3f);
            var other = Ui.Centered("Teeth", icon, Vector2.Zero, new Vector2(20, 92) * u);
            other.localRotation = Quaternion.Euler(0, 0, angle + 90f);
            Ui.Image(other, color, SpriteShape.Rounded, 0.3f);
        }
        Blob(icon, "Disc", Vector2.Zero, new Vector2(68, 68) * u, color);
        // The hole is painted, not cut, so its colour has to match what lies behind the icon. The
        // settings button passes its own azure.
        Blob(icon, "Hole", Vector2.Zero, new Vector2(28, 28) * u, hole);
        return icon;
    }
}
