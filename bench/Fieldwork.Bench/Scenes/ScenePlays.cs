namespace Fieldwork.Bench.Scenes;

/// <summary>
/// One scene as the scene benchmark plays it. <see cref="Reach"/> is a game script run from the start of the game
/// (splash, menu) until the scene is in play; <see cref="Play"/> is the steady input of the measured run, a script
/// started again each time it ends. <see cref="Seed"/> sets saved values before the game starts (a mode that the
/// menu opens only on a later visit).
/// </summary>
public sealed record ScenePlay(string Label, string Scene, string Reach, string Play, Action? Seed = null);

/// <summary>
/// The scenes the benchmark plays, in table order. A new scene is one more entry here: a script that reaches it
/// from the menu and one that plays it.
/// </summary>
public static class ScenePlays
{
    private const string Menu = """
        ads fill off
        waitfor scene MainMenu 60
        wait 1
        """;

    /// <summary>Drives circles with W held: <paramref name="seconds"/> turning right, then as long turning left.</summary>
    private static string Circles(int seconds) => $"""
        key down W
        key down D
        wait {seconds}
        key up D
        key down A
        wait {seconds}
        key up A
        key up W
        """;

    public static readonly ScenePlay[] All =
    {
        new("main menu", "MainMenu", Menu, """
            click SettingsButton
            wait 1.2
            click SettingsPanel/Content/Card/CloseButton
            wait 0.8
            click DailyRewardsTab
            wait 1
            click AchievementsTab
            wait 1
            click HomeTab
            wait 1
            """),

        // the settings panel gliding open and shut, over and over: the menu's slowest frames
        new("menu settings panel", "MainMenu", Menu, """
            click SettingsButton
            wait 1.2
            click SettingsPanel/Content/Card/CloseButton
            wait 0.8
            """),

        new("campaign", "Gameplay", Menu + "\n" + """
            click PlayButton
            waitfor scene Gameplay 30
            wait 6
            hold W 2.6
            key tap E
            wait 1
            """, Circles(20)),

        new("harvest mode", "HarvestMode", Menu + "\n" + """
            click HarvestButton
            waitfor scene HarvestMode 30
            wait 2
            click GrassButton
            wait 1
            hold W 4
            """, Circles(30)),

        new("sheep event", "FeedTheSheeps", Menu + "\n" + """
            click SheepEventButton
            wait 1
            click StartButton
            waitfor scene FeedTheSheeps 30
            wait 2
            """, """
            hold W 3
            hold D 0.6
            hold S 3
            hold A 0.6
            key down W
            key down A
            wait 2
            key up A
            key up W
            hold S 2
            """),

        new("crop challenge", "CropChallenge", Menu + "\n" + """
            click ChallengeButton
            waitfor scene CropChallenge 30
            wait 2
            click SpeedButton
            wait 2
            click BladeButton
            wait 5
            click StackButton
            wait 7.5
            """, Circles(30)),

        new("delivery", "DeliveryChallenge", Menu + "\n" + """
            click ChallengeButton
            waitfor scene DeliveryChallenge 30
            wait 2
            """, Circles(20), () => Prefs.SetInt("harvestLeve", 1)),

        new("race", "Race", Menu + "\n" + """
            click RaceButton
            waitfor scene Race 30
            wait 4
            """, """
            key down W
            wait 8
            key down D
            wait 3
            key up D
            wait 8
            key down A
            wait 3
            key up A
            key up W
            wait 1
            """),

        new("open world", "OpenWorld", Menu + "\n" + """
            click OpenWorldButton
            waitfor scene OpenWorld 30
            wait 1.5
            hold W 1.8
            hold D 1.4
            wait 0.3
            key tap E
            wait 2
            """, Circles(20)),

        // the van chase is reached the way a player reaches it: the thief level's harvester fills the hay truck,
        // then the thieves' panel sends the tractor after the van
        new("level three", "LevelThree", Menu + "\n" + """
            click PlayButton
            waitfor scene Gameplay 30
            wait 1.5
            hold W 1.6
            key tap E
            wait 4
            hold W 12
            wait 2
            click ChaseVanButton
            waitfor scene LevelThree 30
            wait 1
            """, Circles(15), () =>
        {
            Prefs.SetInt(DataHandler.level, 2);
            Prefs.SetInt(levelHandler.CutsceneShownKey, 1);
        }),
    };
}
