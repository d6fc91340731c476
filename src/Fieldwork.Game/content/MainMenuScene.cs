/// <summary>The main menu scene. For now it shows the title over the countryside and carries its loading screen.</summary>
public static class MainMenuScene
{
    public const string Name = "MainMenu";

    public static void Build()
    {
        var cameraGo = new GameObject("Main Camera") { tag = "MainCamera" };
        cameraGo.AddComponent<Camera>().backgroundColor = Backdrop.SkyHorizon;

        var canvas = Ui.Canvas("MenuCanvas");
        Backdrop.Farmland(canvas.transform);
        var top = new Vector2(0.5f, 0.86f);
        Ui.ShadowedLabel("Title", canvas.transform, top, Vector2.Zero, new Vector2(900, 110), "Fieldwork", 88, Backdrop.Cream);
        Ui.ShadowedLabel("Heading", canvas.transform, top, new Vector2(0, -72), new Vector2(600, 44), "Main Menu", 32,
            Backdrop.Cream, FontStyle.Normal);

        // The mode scenes join this list as they are built.
        LoadingScreen.Create();
    }
}
