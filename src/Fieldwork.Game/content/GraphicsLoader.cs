/// <summary>
/// The graphics-settings loader every scene carries: it applies the stored graphics options when the scene
/// starts and holds the frame-time overlay when it is switched on. The launch scene's loader also re-applies the
/// stored resolution, anti-aliasing and quality level.
/// </summary>
public static class GraphicsLoader
{
    public const string Name = "GraphicsSettings";

    public static Load_Settings AddToScene(bool launchScene)
    {
        var loader = new GameObject(Name).AddComponent<Load_Settings>();
        loader.isFirstScene = launchScene;
        return loader;
    }
}
