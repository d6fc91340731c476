/// <summary>The first scene: title over the countryside and a bar that fills before the main menu loads.</summary>
public static class SplashScene
{
    public const string Name = "Splash";
    public const float FillSeconds = 3f;

    public static void Build()
    {
        var canvas = Backdrop.TitleScreen("SplashCanvas");
        // Shares the anchor Backdrop.TitleAt and sits at an offset of -95 from it, so a change to
        // that anchor moves the tagline too.
        Ui.ShadowedLabel("Tagline", canvas, Backdrop.TitleAt, new Vector2(0, -95), new Vector2(900, 50),
            "Farm  ·  Ranch  ·  Harvest", 34, Palette.Cream, FontStyle.Normal);

        var root = Ui.Stretch("Splash", canvas);
        // Build itself runs no fill and loads no scene; it only hands this component the bar's
        // parts, the duration and the menu's scene name.
        var screen = root.gameObject.AddComponent<splash>();
        var bar = ProgressBar.Create(root, new Vector2(0.5f, 0.14f), new Vector2(700, 38));
        screen.filler = bar.fill;
        screen.sliderFiller = bar.slider;
        screen.halfFiller = bar.filling;
        screen.fullFiller = bar.full;
        screen.timeTofill = FillSeconds;
        screen.sceneName = MenuScene.Name;
    }
}
