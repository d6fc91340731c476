/// <summary>
/// The screen before the splash: the title over the countryside while the connection is checked. Online, the
/// gate's first report moves straight on to the splash; offline, its no-internet cover stays up with the two
/// settings buttons until the connection comes back, and then the splash loads.
/// </summary>
public static class PreSplashScene
{
    public const string Name = "PreSplash";
    public const string CheckingText = "Checking the connection…";

    public static void Build()
    {
        var canvas = Backdrop.TitleScreen("PreSplashCanvas");
        Ui.ShadowedLabel("Checking", canvas, new Vector2(0.5f, 0.2f), Vector2.Zero, new Vector2(900, 50), CheckingText, 32,
            Palette.Cream, FontStyle.Normal);

        new GameObject(nameof(PreSplash)).AddComponent<PreSplash>();

        // the run-long managers start here, with the first screen of the run
        PersistentManagers.EnsureCreated();
        var gate = ServiceObjects.AddToScene(ServiceObjects.SceneKind.Startup);
        gate.ToLoadSceneName = SplashScene.Name;
        gate.GetComponent<InternetCheck>()!.OfflineModeNotAllowed = true;
    }
}
