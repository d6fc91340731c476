/// <summary>The scenes of the build, in build order (index 0 starts the game).</summary>
public static class GameContent
{
    public static void RegisterScenes(Engine engine)
    {
        engine.Scenes.Register(PreSplashScene.Name, PreSplashScene.Build);
        engine.Scenes.Register(SplashScene.Name, () =>
        {
            SplashScene.Build();
            PersistentManagers.EnsureCreated();
            ServiceObjects.AddToScene(ServiceObjects.SceneKind.Startup);
        });
        engine.Scenes.Register(MenuScene.Name, MenuScene.Build);
        engine.Scenes.Register(CampaignScene.Name, CampaignScene.Build);
        engine.Scenes.Register(SheepScene.Name, SheepScene.Build);
        engine.Scenes.Register(CropScene.Name, CropScene.Build);
        engine.Scenes.Register(DeliveryScene.Name, DeliveryScene.Build);
        engine.Scenes.Register(HarvestScene.Name, HarvestScene.Build);
        engine.Scenes.Register(RaceScene.Name, RaceScene.Build);
        engine.Scenes.Register(LevelThreeScene.Name, LevelThreeScene.Build);
        engine.Scenes.Register(OpenWorldScene.Name, OpenWorldScene.Build);
    }
}
