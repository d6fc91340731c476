/// <summary>The scenes of the build, in build order (index 0 starts the game).</summary>
public static class GameContent
{
    public static void RegisterScenes(Engine engine)
    {
        engine.Scenes.Register(SplashScene.Name, SplashScene.Build);
        engine.Scenes.Register(MainMenuScene.Name, MainMenuScene.Build);
        engine.Scenes.Register(CampaignScene.Name, CampaignScene.Build);
    }
}
