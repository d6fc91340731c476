using static HudKit;

/// <summary>The level-three scene's interface: wallet and pause, the van-damage bar with its percentage, the
/// driving controls, and the win and pause panels.</summary>
public static class LevelThreeHud
{
    public const string Objective = "The thieves are getting away! Ram their van 3 times to stop it.";

    public static void Build(LevelthreeManager lm, LevelThreeRun run, DamageCar counter)
    {
        var canvas = Ui.Canvas("LevelThreeCanvas", sortingOrder: 10);
        var root = canvas.transform;

        lm.totalCoinText = CoinsBar(root, out var coinsBar);
        var pause = CampaignHudBuilder.MakeButton("PauseButton", root, new Vector2(1, 1), new Vector2(-50, -44), new Vector2(64, 58),
            Panel, "II", 28);
        pause.onClick.AddPersistent(run.Pause);

        // the task and its counter: what to do, the damage bar and its percentage
        var task = Ui.Box("DamagePanel", root, new Vector2(0.5f, 1), new Vector2(0, -56), new Vector2(640, 78));
        Ui.Image(task, Panel, SpriteShape.Rounded, 0.4f);
        Ui.Label(Ui.Box("ObjectiveText", task, new Vector2(0.5f, 1), new Vector2(0, -20), new Vector2(620, 30)), Objective, 20, Cream,
            TextAnchor.MiddleCenter, FontStyle.Bold);
        Ui.Label(Ui.Box("DamageLabel", task, new Vector2(0, 0), new Vector2(50, 22), new Vector2(80, 30)), "Van", 20, Cream,
            TextAnchor.MiddleRight);
        var track = Ui.Box("DamageTrack", task, new Vector2(0.5f, 0), new Vector2(-10, 22), new Vector2(420, 20));
        Ui.Image(track, new Color(0, 0, 0, 0.45f), SpriteShape.Rounded, 0.5f);
        counter.damageFillBar = Ui.FillBar(Ui.Stretch("DamageFill", track), Red);
        counter.percentageText = Ui.Label(Ui.Box("DamageValue", task, new Vector2(1, 0), new Vector2(-48, 22), new Vector2(80, 30)), "0%",
            22, Gold, TextAnchor.MiddleCenter, FontStyle.Bold);
        run.hudButtons.AddRange(new[] { pause.gameObject });

        BuildVehicleControls(lm, run);
        BuildPanels(lm, run, root);
    }

    private static void BuildVehicleControls(LevelthreeManager lm, LevelThreeRun run)
    {
        var canvasGo = Ui.Canvas("VehicleCanvas", sortingOrder: 5);
        var mb = canvasGo.AddComponent<MobileButtons>();
        lm.vehmobileBtn = mb;
        run.vehCanvas = canvasGo.GetComponent<Canvas>();
        lm.swipeSteeringController = DrivingControls(canvasGo.transform, mb, lm.ApplyRace, lm.ApplyBrake,
            hint: "W / S drive and brake, A / D steer, Esc pause");
    }

    private static void BuildPanels(LevelthreeManager lm, LevelThreeRun run, Transform root)
    {
        var win = GlidePanel("WinPanel", root, new Vector2(580, 480), out var winBox);
        Title(winBox, "Van Stopped!", Gold);
        Stars(winBox, 3);
        Ui.Label(Ui.Box("WinText", winBox, new Vector2(0.5f, 0.5f), new Vector2(0, 60), new Vector2(540, 40)),
            "The thief jumped out and ran for the meadow!", 22, Cream);
        Row(winBox, "XP", 10, "+" + lm.xpOnLevel);
        lm.totalCoinWinText = Row(winBox, "Wallet", -30, "0");
        var next = CampaignHudBuilder.MakeButton("NextButton", winBox, new Vector2(0.5f, 0), new Vector2(180, 56), new Vector2(160, 60),
            Green, "Next", 28);
        next.onClick.AddPersistent(lm.Next);
        var restart = CampaignHudBuilder.MakeButton("RestartButton", winBox, new Vector2(0.5f, 0), new Vector2(0, 56), new Vector2(160, 60),
            Orange, "Restart", 28);
        restart.onClick.AddPersistent(lm.Restart);
        var home = CampaignHudBuilder.MakeButton("HomeButton", winBox, new Vector2(0.5f, 0), new Vector2(-180, 56), new Vector2(160, 60),
            Blue, "Home", 28);
        home.onClick.AddPersistent(lm.Home);
        run.winPanel = win;

        var pause = GlidePanel("PausePanel", root, new Vector2(480, 380), out var pauseBox);
        Title(pauseBox, "Paused", Cream);
        var resume = CampaignHudBuilder.MakeButton("ResumeButton", pauseBox, new Vector2(0.5f, 0.5f), new Vector2(0, 40),
            new Vector2(260, 60), Green, "Resume", 28);
        resume.onClick.AddPersistent(run.Resume);
        var pRestart = CampaignHudBuilder.MakeButton("PauseRestartButton", pauseBox, new Vector2(0.5f, 0.5f), new Vector2(0, -34),
            new Vector2(260, 60), Orange, "Restart", 28);
        pRestart.onClick.AddPersistent(lm.Restart);
        var pHome = CampaignHudBuilder.MakeButton("PauseHomeButton", pauseBox, new Vector2(0.5f, 0.5f), new Vector2(0, -108),
            new Vector2(260, 60), Blue, "Home", 28);
        pHome.onClick.AddPersistent(lm.Home);
        run.pausePanel = pause;
    }
}
