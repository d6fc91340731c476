using static HudKit;

/// <summary>
/// The race interface: the wallet and pause button (the buttons the cutscenes hide), the driving controls on
/// their own canvas (steer buttons, swipe steering, gas and brake latches), the start countdown, the finish
/// banner, and the pause, win and fail panels.
/// </summary>
public static class RaceHud
{

    public static void Build(RaceManager rm, CarController playerCar)
    {
        BuildControls(rm);

        var canvas = Ui.Canvas("RaceCanvas", sortingOrder: 10);
        var root = canvas.transform;

        rm.tCashGameText = HudKit.CoinsBar(root, out var coinsBar);
        rm.uiBts.Add(coinsBar.gameObject);

        var pause = CampaignHudBuilder.MakeButton("PauseButton", root, new Vector2(1, 1), new Vector2(-50, -44), new Vector2(64, 58), Panel, "II", 28);
        rm.uiBts.Add(pause.gameObject);
        canvas.AddComponent<KeyShortcut>().Set(KeyCode.Escape, pause);

        var hint = Ui.Label(Ui.Box("RaceHint", root, new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(720, 40)),
            "Race to the finish! Gates pay 50 coins.  W/S gas and brake, A/D steer", 20, Cream, TextAnchor.MiddleCenter, FontStyle.Bold);
        rm.uiBts.Add(hint.gameObject);

        // the start countdown is the start cutscene; the GO banner fades by itself
        var countdown = Ui.Stretch("StartCutscene", root);
        var cd = countdown.gameObject.AddComponent<RaceCountdown>();
        cd.playerCar = playerCar;
        cd.label = Ui.Label(Ui.Box("Count", countdown, new Vector2(0.5f, 0.6f), Vector2.Zero, new Vector2(300, 200)), "3", 150, Gold,
            TextAnchor.MiddleCenter, FontStyle.Bold);
        Ui.Label(Ui.Box("Ready", countdown, new Vector2(0.5f, 0.6f), new Vector2(0, 130), new Vector2(600, 60)), "Get ready…", 40, Cream,
            TextAnchor.MiddleCenter, FontStyle.Bold);
        countdown.gameObject.SetActive(false);
        rm.startCutscene = countdown.gameObject;
        var go = Ui.Stretch("GoBanner", root);
        go.gameObject.AddComponent<CanvasGroup>();
        Ui.Label(Ui.Box("Go", go, new Vector2(0.5f, 0.6f), Vector2.Zero, new Vector2(500, 200)), "GO!", 150, Green, TextAnchor.MiddleCenter, FontStyle.Bold);
        var fade = go.gameObject.AddComponent<FadeOutOverlay>();
        fade.group = go.gameObject.GetComponent<CanvasGroup>();
        go.gameObject.SetActive(false);
        cd.goBanner = go.gameObject;

        var end = Ui.Stretch("EndCutscene", root);
        // high on the screen, clear of the win panel that follows it
        Ui.Image(Ui.Box("Band", end, new Vector2(0.5f, 0.9f), Vector2.Zero, new Vector2(760, 110)), Panel, SpriteShape.Rounded, 0.3f);
        Ui.Label(Ui.Box("Text", end, new Vector2(0.5f, 0.9f), Vector2.Zero, new Vector2(740, 100)), "FIRST PLACE!", 70, Gold,
            TextAnchor.MiddleCenter, FontStyle.Bold);
        end.gameObject.SetActive(false);
        rm.endCutscene = end.gameObject;

        var halfFade = Ui.Stretch("HalfFade", root);
        Ui.Image(halfFade, new Color(0f, 0f, 0f, 0.6f));
        var fadeGroup = halfFade.gameObject.AddComponent<CanvasGroup>();
        var halfOut = halfFade.gameObject.AddComponent<FadeOutOverlay>();
        halfOut.group = fadeGroup;
        halfOut.seconds = 0.8f;
        halfFade.gameObject.SetActive(false);
        rm.halfFade = halfFade.gameObject;

        BuildPanels(rm, root, pause);
    }

    private static void BuildControls(RaceManager rm)
    {
        var canvasGo = Ui.Canvas("VehicleCanvas", sortingOrder: 5);
        rm.vehCanvas = canvasGo.GetComponent<Canvas>();
        var veh = Ui.Stretch("VehicleControls", canvasGo.transform);
        var mb = veh.gameObject.AddComponent<MobileButtons>();
        rm.vehmobileBtn = mb;
        // swipe steering when that is the chosen mode, the steer buttons otherwise
        VehicleSettings.mobileController = DataHandler.GetIntPrefs(DataHandler.controlsIcon) == 3 ? MobileController.Swipe : MobileController.TouchScreen;

        rm.swipeSteeringController = HudKit.DrivingControls(veh, mb, rm.ApplyRace, rm.ApplyBrake, angleBar: true);
    }

    private static void BuildPanels(RaceManager rm, Transform root, Button pauseButton)
    {
        var win = GlidePanel("WinPanel", root, new Vector2(560, 460), out var winBox, "You won the race!", Gold);
        Ui.Label(Ui.Box("RewardText", winBox, new Vector2(0.5f, 0.5f), new Vector2(0, 30), new Vector2(480, 40)),
            $"+{rm.levelCash} coins   +{rm.levelXP} XP", 28, Cream, TextAnchor.MiddleCenter, FontStyle.Bold);
        Ui.Label(Ui.Box("WalletLabel", winBox, new Vector2(0.5f, 0.5f), new Vector2(-100, -20), new Vector2(180, 40)), "Wallet", 26,
            new Color(1, 1, 1, 0.75f), TextAnchor.MiddleRight);
        rm.tCashWinText = Ui.Label(Ui.Box("WalletValue", winBox, new Vector2(0.5f, 0.5f), new Vector2(100, -20), new Vector2(180, 40)),
            "0", 28, Gold, TextAnchor.MiddleLeft, FontStyle.Bold);
        Nav(winBox, "NextButton", "Next", Green, 90, rm.Next);
        Nav(winBox, "HomeButton", "Home", Blue, -90, rm.Home);
        rm.winPanel = win;

        var fail = GlidePanel("FailPanel", root, new Vector2(520, 360), out var failBox, "Race Lost", new Color(1f, 0.55f, 0.45f), stars: 0);
        Ui.Label(Ui.Box("FailText", failBox, new Vector2(0.5f, 0.5f), new Vector2(0, 10), new Vector2(460, 40)),
            "Another tractor crossed the line first.", 22, Cream);
        Nav(failBox, "RestartButton", "Restart", Green, 90, rm.Restart);
        Nav(failBox, "FailHomeButton", "Home", Blue, -90, rm.Home);
        rm.failPanel = fail;

        var pause = GlidePanel("PausePanel", root, new Vector2(480, 400), out var pauseBox, "Paused", Cream, stars: 0);
        var resume = CampaignHudBuilder.MakeButton("ResumeButton", pauseBox, new Vector2(0.5f, 0.5f), new Vector2(0, 30), new Vector2(260, 60), Green, "Resume", 28);
        resume.onClick.AddPersistent(rm.Resume);
        var restart = CampaignHudBuilder.MakeButton("PauseRestartButton", pauseBox, new Vector2(0.5f, 0.5f), new Vector2(0, -44), new Vector2(260, 60), Orange, "Restart", 28);
        restart.onClick.AddPersistent(rm.Restart);
        var home = CampaignHudBuilder.MakeButton("PauseHomeButton", pauseBox, new Vector2(0.5f, 0.5f), new Vector2(0, -118), new Vector2(260, 60), Blue, "Home", 28);
        home.onClick.AddPersistent(rm.Home);
        rm.pausePanel = pause;
        pauseButton.onClick.AddPersistent(rm.Pause);
    }

    private static void Nav(RectTransform box, string name, string label, Color color, float x, Action action)
    {
        var b = CampaignHudBuilder.MakeButton(name, box.Find("Bars") ?? box, new Vector2(0.5f, 0), new Vector2(x, 56), new Vector2(170, 60), color, label, 28);
        b.onClick.AddPersistent(action);
    }

    /// <summary>A gliding result panel: a hidden parent whose first child is the moving, fading content, laid
    /// out as header, stars and bars.</summary>
    private static GameObject GlidePanel(string name, Transform root, Vector2 size, out RectTransform content, string title, Color titleColor,
        int stars = 3)
    {
        var parent = Ui.Stretch(name, root);
        Ui.Image(parent, new Color(0, 0, 0, 0.35f)).raycastTarget = true;
        content = Ui.Box(name + "Content", parent, new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        Ui.Image(content, Panel, SpriteShape.Rounded, 0.12f);
        content.gameObject.AddComponent<CanvasGroup>();
        var header = Ui.Label(Ui.Box("Title", content, new Vector2(0.5f, 1), new Vector2(0, -44), new Vector2(500, 56)), title, 40, titleColor,
            TextAnchor.MiddleCenter, FontStyle.Bold).rectTransform;
        var starRow = Ui.Box("Stars", content, new Vector2(0.5f, 1), new Vector2(0, -106), new Vector2(260, 60));
        for (int i = 0; i < stars; i++)
            Ui.Image(Ui.Box("Star" + i, starRow, new Vector2(0.5f, 0.5f), new Vector2((i - 1) * 76, i == 1 ? 8 : 0), new Vector2(60, 60)), Gold,
                SpriteShape.Glyph).sprite = new Sprite("star", SpriteShape.Glyph, glyph: "★");
        var bars = Ui.Stretch("Bars", content);
        var data = parent.gameObject.AddComponent<PanelData>();
        data.headerBarParent = header;
        data.starsParent = starRow;
        data.barsParent = bars;
        parent.gameObject.SetActive(false);
        return parent.gameObject;
    }
}
