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
        engine.Scenes.Register(MenuScene.Name, WithRunManagers(MenuScene.Build));
        engine.Scenes.Register(CampaignScene.Name, WithRunManagers(CampaignScene.Build));
        engine.Scenes.Register(SheepScene.Name, WithRunManagers(SheepScene.Build));
        engine.Scenes.Register(CropScene.Name, WithRunManagers(CropScene.Build));
        engine.Scenes.Register(DeliveryScene.Name, WithRunManagers(DeliveryScene.Build));
        engine.Scenes.Register(HarvestScene.Name, WithRunManagers(HarvestScene.Build));
        engine.Scenes.Register(RaceScene.Name, WithRunManagers(RaceScene.Build));
        engine.Scenes.Register(LevelThreeScene.Name, WithRunManagers(LevelThreeScene.Build));
        engine.Scenes.Register(OpenWorldScene.Name, WithRunManagers(OpenWorldScene.Build));
    }

    /// <summary>A run that starts in this scene (rather than at the splash) still gets the run-long managers, made
    /// before the scene's own objects as they would be on the way in from the splash.</summary>
    private static Action WithRunManagers(Action build) => () =>
    {
        PersistentManagers.EnsureCreated();
        build();
    };
}
