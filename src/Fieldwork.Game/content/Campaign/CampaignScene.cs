/// <summary>
/// The campaign scene: the farm and its county road with the traffic, its light and sounds, the campaign controller with its HUD and panels, the
/// achievement holders, the loading screen and the level list. The controller builds the stored level.
/// </summary>
public static class CampaignScene
{
    public const string Name = "Gameplay";

    /// <summary>The scene's loading list: 0 menu, 1 this scene, 2 sheep event, 3 a challenge, 4 harvest mode, 5 the
    /// level-three scene (the thief level's van chase, which comes back here).</summary>
    public static readonly string[] LoadingList = { "MainMenu", Name, "FeedTheSheeps", "CropChallenge", "HarvestMode", LevelThreeScene.Name };

    public const int LevelThreeIndex = 5;

    public static void Build()
    {
        ServiceObjects.AddToScene(ServiceObjects.SceneKind.Gameplay);
        Props.Daylight(120f, 420f);

        var env = Props.Farm();

        var gmGo = new GameObject("GameManager");
        var gm = gmGo.AddComponent<GameManager>();
        gm.env = env;
        gm.soundSource = gmGo.AddComponent<AudioSource>();
        gm.soundSource.playOnAwake = false;
        gm.musicSource = gmGo.AddComponent<AudioSource>();
        gm.musicSource.loop = true;
        gm.bgSounds.Add(ClipLibrary.Get("bg_farm_music"));
        gm.bgSounds.Add(ClipLibrary.Get("bg_evening_theme"));
        gm.musicSource.clip = gm.bgSounds[0];
        gm.musicSource.playOnAwake = true;

        var achievementsGo = new GameObject("Achievements");
        var points = achievementsGo.AddComponent<AchievementPoints>();
        achievementsGo.AddComponent<AchievementManager>().achievementPoints = points;

        CampaignTraffic.Build(gm);
        CampaignHudBuilder.Build(gm);
        gm.loading = LoadingScreen.Create(LoadingList);
        gm.levels = LevelTemplates.Levels();
    }
}
