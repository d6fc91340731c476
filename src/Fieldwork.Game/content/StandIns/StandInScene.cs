/// <summary>
/// STAND-IN: an empty scene for a game mode that is not built yet. It shows the mode's name with "coming soon"
/// and a Back button to the main menu, and is replaced by the real scene when that mode lands.
/// </summary>
public static class StandInScene
{
    /// <summary>The modes the menu can open that have no scene yet, by scene name, with their titles.</summary>
    public static readonly (string scene, string title)[] Modes =
    {
        ("OpenWorld", "Open world"),
    };

    public static string TitleOf(string scene) => Modes.FirstOrDefault(m => m.scene == scene).title ?? scene;

    /// <summary>Builds the stand-in for <paramref name="scene"/>.</summary>
    public static void Build(string scene)
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>().backgroundColor = new Color(0.30f, 0.46f, 0.24f);

        var canvas = Ui.Canvas("StandInCanvas", 0, Ui.MenuResolution).transform;
        var screen = canvas.gameObject.AddComponent<StandInScreen>();
        Ui.Image(Ui.Stretch("Backdrop", canvas), new Color(0.20f, 0.36f, 0.16f));
        for (int i = 0; i < 8; i++)
            Ui.Image(Ui.Rect("Stripe", canvas, new Vector2(0, i / 8f), new Vector2(1, i / 8f + 0.05f)), new Color(0.16f, 0.30f, 0.12f));

        var card = Ui.Card("Card", canvas, new Vector2(1240, 560), "STAND-IN", Palette.Gold, Palette.GoldDark);
        screen.title = Ui.Label(Ui.Centered("Title", card, new Vector2(0, 60), new Vector2(1100, 120)),
            TitleOf(scene) + " — coming soon", 72, Palette.Ink, style: FontStyle.Bold);
        Ui.Label(Ui.Centered("Note", card, new Vector2(0, -40), new Vector2(1100, 60)),
            "This mode is still being built.", 40, new Color(0.35f, 0.30f, 0.24f), TextAnchor.MiddleCenter, FontStyle.Normal);

        var back = Ui.Centered("BackButton", card, new Vector2(0, -180), new Vector2(420, 120));
        Ui.RaisedButton(back, Palette.Leaf, Palette.LeafDark, screen.Back, SpriteShape.Rounded, 0.4f, 10f);
        Ui.Label(Ui.Stretch("Label", back), "← BACK", 52, Palette.Cream, style: FontStyle.Bold);
    }
}
