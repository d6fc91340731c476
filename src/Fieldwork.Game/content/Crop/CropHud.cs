using static HudKit;

/// <summary>The crop challenge's interface: wallet, mowing progress and pause, the driving controls, the upgrade
/// shop with its pointer, the countdown, and the win and pause panels.</summary>
public static class CropHud
{
    public const string Objective = "Mow the field before your rival!";

    public static void Build(ChallengeManager cm, CropRun run)
    {
        var canvas = Ui.Canvas("CropCanvas", sortingOrder: 10);
        var root = canvas.transform;

        cm.totalCoins = CoinsBar(root, out var coinsBar);
        var pause = CampaignHudBuilder.MakeButton("PauseButton", root, new Vector2(1, 1), new Vector2(-50, -44), new Vector2(64, 58),
            Panel, "II", 28);
        var progress = Ui.Box("ProgressPanel", root, new Vector2(0.5f, 1), new Vector2(0, -56), new Vector2(560, 78));
        Ui.Image(progress, Panel, SpriteShape.Rounded, 0.4f);
        Ui.Label(Ui.Box("ObjectiveText", progress, new Vector2(0.5f, 1), new Vector2(0, -20), new Vector2(540, 30)), Objective, 22, Cream,
            TextAnchor.MiddleCenter, FontStyle.Bold);
        var track = Ui.Box("ProgressTrack", progress, new Vector2(0.5f, 0), new Vector2(-30, 22), new Vector2(440, 20));
        Ui.Image(track, new Color(0, 0, 0, 0.45f), SpriteShape.Rounded, 0.5f);
        run.progressFill = Ui.FillBar(Ui.Stretch("ProgressFill", track), Green);
        run.progressText = Ui.Label(Ui.Box("ProgressValue", progress, new Vector2(1, 0), new Vector2(-40, 22), new Vector2(70, 30)), "0%",
            22, Gold, TextAnchor.MiddleCenter, FontStyle.Bold);
        cm.OtherUI.AddRange(new[] { coinsBar.gameObject, pause.gameObject, progress.gameObject });

        BuildVehicleControls(cm);
        BuildShop(cm, root);
        BuildTimer(cm, root);
        BuildPanels(cm, run, root);
        pause.onClick.AddPersistent(() => cm.Pause(run.pausePanel));
        foreach (var o in cm.OtherUI) o.SetActive(false);
    }

    private static void BuildVehicleControls(ChallengeManager cm)
    {
        var canvasGo = Ui.Canvas("VehicleCanvas", sortingOrder: 5);
        var veh = canvasGo.transform;
        var mb = canvasGo.AddComponent<MobileButtons>();
        cm.vehmobileBtn = mb;
        cm.vehCanvas = canvasGo.GetComponent<Canvas>();
        cm.vehCanvas!.enabled = false;

        cm.swipeSteeringController = HudKit.DrivingControls(veh, mb, cm.ApplyRace, cm.ApplyBrake,
            hint: "W / S drive and brake, A / D steer, Esc pause");
    }

    /// <summary>The upgrade shop: three cards bought left to right, with the pointer moving to the next one.</summary>
    private static void BuildShop(ChallengeManager cm, Transform root)
    {
        var shop = Ui.Stretch("UpgradePanel", root);
        Ui.Image(shop, new Color(0, 0, 0, 0.45f)).raycastTarget = true;
        var box = Ui.Box("UpgradeBox", shop, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(820, 440));
        Ui.Image(box, Panel, SpriteShape.Rounded, 0.12f);
        Title(box, "Upgrade your tractor", Gold);
        (Button, Text) Card(string name, float x, string title, string value, int price, Color color)
        {
            var card = Ui.Box(name + "Card", box, new Vector2(0.5f, 0.5f), new Vector2(x, -20), new Vector2(240, 270));
            Ui.Image(card, new Color(1, 1, 1, 0.08f), SpriteShape.Rounded, 0.15f);
            Ui.Label(Ui.Box("Title", card, new Vector2(0.5f, 1), new Vector2(0, -30), new Vector2(220, 40)), title, 28, Cream,
                TextAnchor.MiddleCenter, FontStyle.Bold);
            var shown = Ui.Label(Ui.Box("Value", card, new Vector2(0.5f, 0.5f), new Vector2(0, 30), new Vector2(220, 60)), value, 44, Gold,
                TextAnchor.MiddleCenter, FontStyle.Bold);
            var buy = CampaignHudBuilder.MakeButton(name + "Button", card, new Vector2(0.5f, 0), new Vector2(0, 50), new Vector2(200, 64), color,
                "$ " + price, 28);
            return (buy, shown);
        }
        (cm.speedBtn, cm.speedText) = Card("Speed", -270, "Speed", CropScene.BaseTractorSpeed.ToString(), cm.speedPrice, Green);
        (cm.bladeBtn, cm.bladeText) = Card("Blade", 0, "Blade", CropScene.BaseCutRadius.ToString(System.Globalization.CultureInfo.InvariantCulture),
            cm.cutterSizePrice, Orange);
        (cm.stackBtn, cm.stackText) = Card("Stack", 270, "Stack", "500", cm.stackSizePrice, Blue);
        cm.speedBtn.onClick.AddPersistent(cm.UpgradeSpeed);
        cm.bladeBtn.onClick.AddPersistent(cm.UpgradebladeSize);
        cm.stackBtn.onClick.AddPersistent(cm.UpgradeStack);

        // the tutorial pointer: a ring over the button to press next
        var mask = Ui.Box("Mask", box, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(240, 90));
        var pointer = Ui.Box("Pointer", mask, new Vector2(0.5f, 0.5f), new Vector2(-270, -135), new Vector2(230, 84));
        Ui.Image(pointer, new Color(1f, 0.9f, 0.3f, 0.35f), SpriteShape.Rounded, 0.4f);
        Ui.Label(Ui.Box("Tap", pointer, new Vector2(0.5f, 0), new Vector2(0, -24), new Vector2(200, 30)), "Tap!", 24, Gold,
            TextAnchor.MiddleCenter, FontStyle.Bold);
        var moves = new AnimatorController();
        moves.AddState("speed", 0.4f);
        moves.AddState("blade", 0.4f);
        moves.AddState("stack", 0.4f);
        moves.AddPose(new PoseChannel { target = "Pointer", kind = PoseKind.StatePose, state = "blade", offset = new Vector3(270f, 0f, 0f) });
        moves.AddPose(new PoseChannel { target = "Pointer", kind = PoseKind.StatePose, state = "stack", offset = new Vector3(540f, 0f, 0f) });
        cm.mask = mask.gameObject.AddComponent<Animator>();
        cm.mask.runtimeAnimatorController = moves;
        shop.gameObject.SetActive(false);
        cm.UpgradePanel = shop.gameObject;
    }

    private static void BuildTimer(ChallengeManager cm, Transform root)
    {
        var timer = Ui.Stretch("TimerPanel", root);
        var label = Ui.Label(Ui.Box("Count", timer, new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(400, 200)), "3", 140, Gold,
            TextAnchor.MiddleCenter, FontStyle.Bold);
        Ui.Label(Ui.Box("CountHint", timer, new Vector2(0.5f, 0.5f), new Vector2(0, -80), new Vector2(900, 50)), Objective, 34, Cream,
            TextAnchor.MiddleCenter, FontStyle.Bold);
        timer.gameObject.AddComponent<CropCountdown>().label = label;
        timer.gameObject.SetActive(false);
        cm.timerPanel = timer.gameObject;
    }

    private static void BuildPanels(ChallengeManager cm, CropRun run, Transform root)
    {
        var win = ResultPanel("WinPanel", root, new Vector2(560, 480), out var winBox);
        var header = Title(winBox, "Field Mowed!", Gold);
        var stars = Stars(winBox, 3);
        var bars = Ui.Stretch("Bars", winBox);
        cm.xpText = Row(bars, "XP", 30, "0");
        cm.cashWinText = Row(bars, "Wallet", -10, "0");
        var next = CampaignHudBuilder.MakeButton("NextButton", bars, new Vector2(0.5f, 0), new Vector2(180, 56), new Vector2(160, 60),
            Green, "Next", 28);
        next.onClick.AddPersistent(cm.Next);
        var restart = CampaignHudBuilder.MakeButton("RestartButton", bars, new Vector2(0.5f, 0), new Vector2(0, 56), new Vector2(160, 60),
            Orange, "Restart", 28);
        restart.onClick.AddPersistent(cm.Restart);
        var home = CampaignHudBuilder.MakeButton("HomeButton", bars, new Vector2(0.5f, 0), new Vector2(-180, 56), new Vector2(160, 60),
            Blue, "Home", 28);
        home.onClick.AddPersistent(cm.Home);
        var data = win.AddComponent<PanelData>();
        data.headerBarParent = header.transform;
        data.starsParent = stars;
        data.barsParent = bars;
        run.winPanel = win;

        var pause = ResultPanel("PausePanel", root, new Vector2(480, 380), out var pauseBox);
        Title(pauseBox, "Paused", Cream);
        var resume = CampaignHudBuilder.MakeButton("ResumeButton", pauseBox, new Vector2(0.5f, 0.5f), new Vector2(0, 40),
            new Vector2(260, 60), Green, "Resume", 28);
        resume.onClick.AddPersistent(() => cm.Resume(pause));
        var pRestart = CampaignHudBuilder.MakeButton("PauseRestartButton", pauseBox, new Vector2(0.5f, 0.5f), new Vector2(0, -34),
            new Vector2(260, 60), Orange, "Restart", 28);
        pRestart.onClick.AddPersistent(cm.Restart);
        var pHome = CampaignHudBuilder.MakeButton("PauseHomeButton", pauseBox, new Vector2(0.5f, 0.5f), new Vector2(0, -108),
            new Vector2(260, 60), Blue, "Home", 28);
        pHome.onClick.AddPersistent(cm.Home);
        run.pausePanel = pause;
    }

    /// <summary>A hidden parent whose first child is the content that drops in and fades.</summary>
    private static GameObject ResultPanel(string name, Transform root, Vector2 size, out RectTransform content)
    {
        var parent = Ui.Stretch(name, root);
        content = Ui.Box(name + "Content", parent, new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        Ui.Image(content, Panel, SpriteShape.Rounded, 0.12f).raycastTarget = true;
        content.gameObject.AddComponent<CanvasGroup>();
        parent.gameObject.SetActive(false);
        return parent.gameObject;
    }
}
