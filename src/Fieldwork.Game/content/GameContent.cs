/// <summary>The scenes of the build, in build order (index 0 starts the game).</summary>
public static class GameContent
{
    public static void RegisterScenes(Engine engine)
    {
        engine.Scenes.Register("Splash", () => new GameObject("Splash"));
        engine.Scenes.Register("MainMenu", () => new GameObject("MainMenu"));
    }
}
