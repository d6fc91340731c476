using static HudKit;

/// <summary>The delivery challenge's interface: wallet, pause and objective, the driving controls with the
/// gas and brake latches, and the win, fail and pause panels.</summary>
public class DeliveryHud : Behaviour
{

    public static DeliveryHud Build(DeliveryManager dm, DeliveryRun run)
    {
        var canvas = Ui.Canvas("DeliveryCanvas", sortingOrder: 10);
        var hud = canvas.AddComponent<DeliveryHud>();
        var root = canvas.transform;

        // wallet, pause and objective: the buttons shown and hidden together
        dm.tCashGameText = HudKit.CoinsBar(root, out var coinsBar);
        var pause = CampaignHudBuilder.MakeButton("PauseButton", root, new Vector2(1, 1), new Vector2(-50, -44), new Vector2(64, 58),
            Panel, "II", 28);
        pause.onClick.AddPersistent(dm.Pause);
        var objective = Ui.Box("ObjectivePanel", root, new Vector2(0.5f, 1), new Vector2(0, -52), new Vector2(640, 64));
        Ui.Image(objective, Panel, SpriteShape.Rounded, 0.4f);
        run.objective = Ui.Label(Ui.Stretch("ObjectiveText", objective), "", 26, Cream, TextAnchor.MiddleCenter, FontStyle.Bold);
        dm.uiBts.AddRange(new[] { coinsBar.gameObject, pause.gameObject, objective.gameObject });

        BuildVehicleControls(dm);
        BuildPanels(dm, root);
        return hud;
    }

    private static void BuildVehicleControls(DeliveryManager dm)
    {
        var canvasGo = Ui.Canvas("VehicleCanvas", sortingOrder: 5);
        var veh = canvasGo.transform;
        var mb = canvasGo.AddComponent<MobileButtons>();
        dm.vehmobileBtn = mb;
        dm.vehCanvas = canvasGo.GetComponent<Canvas>();

        // left and right buttons, and swipe steering for that mode
        dm.swipeSteeringController = HudKit.DrivingControls(veh, mb, dm.ApplyRace, dm.ApplyBrake,
            hint: "W / S drive and brake, A / D steer, Esc pause");
    }

    private static void BuildPanels(DeliveryManager dm, Transform root)
    {
        // win: header, stars and the reward bars
        var win = GlidePanel("WinPanel", root, new Vector2(560, 480), out var winBox);
        var winHeader = Title(winBox, "Delivery Complete!", Gold);
        var stars = Stars(winBox, 3);
        var winBars = Ui.Stretch("Bars", winBox);
        Row(winBars, "Reward", 30, "+" + dm.levelCash);
        Row(winBars, "XP", -10, "+" + dm.levelXP);
        dm.tCashWinText = Row(winBars, "Wallet", -50, "0");
        var next = CampaignHudBuilder.MakeButton("NextButton", winBars, new Vector2(0.5f, 0), new Vector2(90, 56), new Vector2(170, 60),
            Green, "Next", 28);
        next.onClick.AddPersistent(dm.Next);
        var home = CampaignHudBuilder.MakeButton("HomeButton", winBars, new Vector2(0.5f, 0), new Vector2(-90, 56), new Vector2(170, 60),
            Blue, "Home", 28);
        home.onClick.AddPersistent(dm.Home);
        Layout(win, winHeader, stars, winBars);
        dm.winPanel = win;

        // fail
        var fail = GlidePanel("FailPanel", root, new Vector2(520, 340), out var failBox);
        var failHeader = Title(failBox, "Delivery Failed", new Color(1f, 0.55f, 0.45f));
        var failBars = Ui.Stretch("Bars", failBox);
        Ui.Label(Ui.Box("FailText", failBars, new Vector2(0.5f, 0.5f), new Vector2(0, 20), new Vector2(460, 40)),
            "The tractor went into the pond.", 22, Cream);
        var restart = CampaignHudBuilder.MakeButton("RestartButton", failBars, new Vector2(0.5f, 0), new Vector2(90, 56),
            new Vector2(170, 60), Green, "Restart", 28);
        restart.onClick.AddPersistent(dm.Restart);
        var failHome = CampaignHudBuilder.MakeButton("FailHomeButton", failBars, new Vector2(0.5f, 0), new Vector2(-90, 56),
            new Vector2(170, 60), Blue, "Home", 28);
        failHome.onClick.AddPersistent(dm.Home);
        Layout(fail, failHeader, null, failBars);
        dm.failPanel = fail;

        // pause, over the running game
        var pause = GlidePanel("PausePanel", root, new Vector2(480, 380), out var pauseBox);
        Title(pauseBox, "Paused", Cream);
        var resume = CampaignHudBuilder.MakeButton("ResumeButton", pauseBox, new Vector2(0.5f, 0.5f), new Vector2(0, 40),
            new Vector2(260, 60), Green, "Resume", 28);
        resume.onClick.AddPersistent(dm.Resume);
        var pRestart = CampaignHudBuilder.MakeButton("PauseRestartButton", pauseBox, new Vector2(0.5f, 0.5f), new Vector2(0, -34),
            new Vector2(260, 60), Orange, "Restart", 28);
        pRestart.onClick.AddPersistent(dm.Restart);
        var pHome = CampaignHudBuilder.MakeButton("PauseHomeButton", pauseBox, new Vector2(0.5f, 0.5f), new Vector2(0, -108),
            new Vector2(260, 60), Blue, "Home", 28);
        pHome.onClick.AddPersistent(dm.Home);
        dm.pausePanel = pause;
    }

    /// <summary>A panel that glides in: a hidden parent whose first child is the moving, fading content.</summary>
    private static GameObject GlidePanel(string name, Transform root, Vector2 size, out RectTransform content)
    {
        var parent = Ui.Stretch(name, root);
        content = Ui.Box(name + "Content", parent, new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        Ui.Image(content, Panel, SpriteShape.Rounded, 0.12f).raycastTarget = true;
        content.gameObject.AddComponent<CanvasGroup>();
        parent.gameObject.SetActive(false);
        return parent.gameObject;
    }

    private static void Layout(GameObject panel, Text header, Transform? stars, Transform bars)
    {
        var data = panel.AddComponent<PanelData>();
        data.headerBarParent = header.transform;
        data.starsParent = stars;
        data.barsParent = bars;
    }
}
