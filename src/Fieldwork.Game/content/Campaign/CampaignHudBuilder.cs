/// <summary>Builds the campaign HUD and panels onto a <see cref="GameManager"/>.</summary>
public static class CampaignHudBuilder
{
    /// <summary>
    /// CampaignScene.Build calls this after the GameManager component and its traffic exist but
    /// before it assigns loading and levels, so nothing here may read those two while building.
    /// References go two ways: what the game logic drives is stored on gm, the rest on the returned
    /// hud. Handlers are bound to gm's methods and run only on a press.
    /// </summary>
    public static CampaignHud Build(GameManager gm)
    {
        var canvas = Hud.Canvas("CampaignCanvas");
        var hud = canvas.AddComponent<CampaignHud>();
        var root = canvas.transform;

        // ---- wallet, pause and the objective box with its typer ----
        gm.totalCoins = Hud.CoinsBar(root, out var coinsBar);
        gm.coinsBar = coinsBar.gameObject;
        var pause = Hud.PauseButton(root);
        gm.pauseBtn = pause.gameObject;
        gm.objectivePanel = Hud.ObjectiveTyper(root).gameObject;

        BuildWalkControls(gm, hud, root);
        BuildVehicleControls(gm, hud, root);

        // Starts hidden, and its C shortcut sits on the button's own object, so button and
        // shortcut are switched on and off together through gm.chaseBtn.
        var chase = Ui.Button("ChaseButton", root, new Vector2(1, 0), new Vector2(-150, 150), new Vector2(220, 90), Palette.Orange, "Chase (C)", 28);
        chase.onClick.AddPersistent(gm.DogChasing);
        chase.gameObject.AddComponent<KeyShortcut>().Set(KeyCode.C, chase);
        chase.gameObject.SetActive(false);
        gm.chaseBtn = chase.gameObject;
        hud.chaseButton = chase;

        BuildPanels(gm, hud, root);
        FarmHandsHud.Build(hud, root);

        // hud.pausePanel is read when the button is pressed, not when the handler is bound, and
        // the null check keeps pausing possible without a panel. The panel's resume handler in
        // BuildPanels undoes both steps: Resume, then ClosePanelGlide.
        pause.onClick.AddPersistent(() =>
        {
            gm.Pause();
            if (hud.pausePanel != null) gm.OpenPanelGlide(hud.pausePanel);
        });
        // Escape is bound on the canvas object, not on a control layer, so it stays available
        // whether the walk or the vehicle controls are showing.
        canvas.AddComponent<KeyShortcut>().Set(KeyCode.Escape, pause);
        return hud;
    }

    /// <summary>The price line of the purchase panel.</summary>
    public static string PriceLabel(int price) => price.ToString(System.Globalization.CultureInfo.InvariantCulture) + " coins";

    /// <summary>
    /// Builds the on-foot layer under one stretched parent, so switching gm.playerControls shows or
    /// hides the stick, the hint and the get-in button together. The layer is left inactive, and
    /// other code has to switch it on.
    /// </summary>
    private static void BuildWalkControls(GameManager gm, CampaignHud hud, Transform root)
    {
        var walk = Ui.Stretch("PlayerControls", root);
        hud.walkStick = Hud.WalkStick(walk);
        Hud.HintLine("WalkHint", walk, new Vector2(0, 0), new Vector2(170, 40), 300, "W A S D to walk");

        // wide enough for the longest vehicle name on one line ("Get in harvester (E)")
        var getIn = Ui.Button("GetInButton", walk, new Vector2(1, 0), new Vector2(-200, 150), new Vector2(300, 90), Palette.Green, "Get in (E)", 26);
        getIn.gameObject.SetActive(false);
        // Unlike the chase shortcut, this one lives on the layer and not on the button, so its
        // component stays active with the layer even while the get-in button is hidden.
        walk.gameObject.AddComponent<KeyShortcut>().Set(KeyCode.E, getIn);
        hud.getInButton = getIn;
        gm.getInBtn = getIn.gameObject;
        gm.playerControls = walk.gameObject;
        walk.gameObject.SetActive(false);
    }

    /// <summary>
    /// Builds the driving layer. The order matters: MobileButtons comes first because most of the
    /// controls take it as an argument, the ChangeControlManager must exist before the mode bar
    /// binds to it, and ShowCurrentMode needs both the icons and the manager in place. The layer
    /// ends inactive and is switched through gm.vehCavas.
    /// </summary>
    private static void BuildVehicleControls(GameManager gm, CampaignHud hud, Transform root)
    {
        var veh = Ui.Stretch("VehicleControls", root);
        // One MobileButtons instance is shared by the wheel, joystick, steer buttons, swipe,
        // pedals and mode bar, and hud and gm.helpers point to the same one. A second instance
        // would split the input between them.
        var mb = veh.gameObject.AddComponent<MobileButtons>();
        hud.mobileButtons = mb;
        gm.helpers.vehmobileBtn = mb;

        gm.steering = DrivingControls.SteeringWheel(veh, mb);
        gm.veh_UIJoystick = DrivingControls.Joystick(veh, mb);
        DrivingControls.SteerButtons(veh, mb);
        gm.swipeSteeringController = DrivingControls.Swipe(veh, mb, angleBar: true, detailed: true);
        var (gas, brake) = DrivingControls.Pedals(veh, mb, gm.ApplyRace, gm.ApplyBrake);
        // A second gas button, separate from the pedal but bound to the same gm.ApplyRace. It is
        // handed to the ChangeControlManager below as gasBtn, and it does not join
        // gm.vehicleControlButtons.
        var (tiltGas, tiltGasIcon) = DrivingControls.TiltGas(veh, gm.ApplyRace);
        DrivingControls.Hint(veh, "W / S drive and brake, A / D steer, R gear");

        var (gear, selector) = DrivingControls.Gear(veh);
        gm.gearScrolBar = selector;
        gm.vehSpeedSlider = DrivingControls.SpeedLimiter(veh);

        var change = veh.gameObject.AddComponent<ChangeControlManager>();
        var modes = DrivingControls.ModeBar(veh, mb, change.changeCotrolsBySeperateBtns);
        // under the pause button, which sits below the banner strip
        if (modes.Length > 0 && modes[0].button.transform.parent is RectTransform bar)
            bar.anchoredPosition -= new Vector2(0, Hud.BannerStrip - 12f);
        foreach (var m in modes) gm.vehicleControlButtons.Add(m.button);
        // only the gold selected boxes switch: each plain name stays under its box, so a mode chosen by the level
        // itself (the lifter's steering wheel) leaves no button without its name
        change.selectSteeringIcon = modes[0].selectedIcon;
        // These indexes rely on the mode bar's order: 0 steering, 1 touch, 2 tilt, 3 swipe.
        // Reordering the bar would light the wrong icon, and fewer than four modes would throw
        // here.
        change.selectTouchIcon = modes[1].selectedIcon;
        change.selectTiltIcon = modes[2].selectedIcon;
        change.selectSwipeIcon = modes[3].selectedIcon;
        change.gasBtn = tiltGas;
        change.gasBtnChildImg = tiltGasIcon;
        gm.changeControlManager = change;
        gm.vehicleControlButtons.Add(gas);
        gm.vehicleControlButtons.Add(brake);
        gm.vehicleControlButtons.Add(gear);
        // Runs after gm.changeControlManager and its gas button are set; with the manager still
        // null, the call inside would be skipped silently.
        ShowCurrentMode(gm, modes);

        gm.vehCavas = veh.gameObject;
        veh.gameObject.SetActive(false);
    }

    /// <summary>
    /// The mode bar as the vehicle package stands now: the mode chosen earlier in the run shows selected, and the
    /// tilt mode's gas button only in that mode (a later start of the scene does not choose a mode again).
    /// </summary>
    private static void ShowCurrentMode(GameManager gm, IReadOnlyList<DrivingControls.ModeButton> modes)
    {
        // Position in ControlModes.Table must match position in modes, since one index serves
        // both. With index 2, modes[2] shows its icon, the others hide theirs, and the gas button
        // follows Table[2].showsGasButton. With no match FindIndex gives -1: no icon shows, and
        // the range check turns the gas button off without reading the table.
        int current = Array.FindIndex(ControlModes.Table, m => m.packageMode == VehicleSettings.mobileController);
        for (int i = 0; i < modes.Count; i++) modes[i].selectedIcon?.SetActive(i == current);
        gm.changeControlManager?.EnableDisableGasBtn(current >= 0 && ControlModes.Table[current].showsGasButton);
    }

    // ---- panels ----

    private static void BuildPanels(GameManager gm, CampaignHud hud, Transform root)
    {
        // win
        var win = Hud.GlidePanel("WinPanel", root, new Vector2(560, 500), out var winBox);
        Hud.Title(winBox, "Level Complete!", Palette.Gold);
        Hud.Stars(winBox, 3);
        gm.levelReward = Hud.Row(winBox, "Reward", 50, "0");
        gm.xpTextOnPanel = Hud.Row(winBox, "XP", 10, "0");
        gm.totalReward = Hud.Row(winBox, "Wallet", -30, "0");
        var doubleBtn = Ui.Button("DoubleRewardButton", winBox, new Vector2(0.5f, 0), new Vector2(0, 140), new Vector2(300, 56), Palette.Orange,
            "Double reward (ad)", 24);
        // A lambda, because the method takes the pressed button as its argument; the claim button
        // of the reward panel does the same.
        doubleBtn.onClick.AddPersistent(() => gm.WatchAdToDoubleReward(doubleBtn));
        Hud.BottomButton(winBox, "NextButton", "Next", Palette.Green, 90, gm.Next);
        Hud.BottomButton(winBox, "HomeButton", "Home", Palette.Blue, -90, gm.Home);
        gm.winPanel = win;

        // fail
        var fail = Hud.GlidePanel("FailPanel", root, new Vector2(520, 320), out var failBox);
        Hud.Title(failBox, "Level Failed", Palette.Coral);
        hud.failText = Hud.Line("FailText", failBox, 10, "The tractor went into the pond.");
        Hud.BottomButton(failBox, "RestartButton", "Restart", Palette.Green, 90, gm.Restart);
        Hud.BottomButton(failBox, "FailHomeButton", "Home", Palette.Blue, -90, gm.Home);
        gm.failPanel = fail;

        // pause, with the level's reward and the wallet over its buttons
        var pause = Hud.PausePanel(root, p => { gm.Resume(); gm.ClosePanelGlide(p); }, gm.Restart, gm.Home, out var pauseBox,
            new Vector2(480, 420), firstButtonY: 10f);
        var pauseTexts = pause.AddComponent<PauseHandler>();
        Text Figure(string name, string caption, float x)
        {
            // The caption object takes its name from the figure's: "LevelRewardText" gives
            // "LevelRewardCaption". Only the figure below it is returned, since the caption never
            // changes here.
            Ui.Label(Ui.Box(name.Replace("Text", "Caption"), pauseBox, new Vector2(0.5f, 0.5f), new Vector2(x, 114), new Vector2(200, 30)),
                caption, 20, Palette.Cream);
            return Ui.Label(Ui.Box(name, pauseBox, new Vector2(0.5f, 0.5f), new Vector2(x, 82), new Vector2(200, 40)),
                "0", 30, Palette.Gold, TextAnchor.MiddleCenter, FontStyle.Bold);
        }
        // At x -110 and 110 with boxes 200 wide, the figures span -210 to -10 and 10 to 210, which
        // leaves a gap of 20 and fits the 480 wide panel.
        pauseTexts.levelRewardText = Figure("LevelRewardText", "Level reward", -110);
        pauseTexts.totalRewardText = Figure("TotalRewardText", "Coins", 110);
        hud.pausePanel = pause;

        // purchase (animals or land; the level sets the title and price and binds Buy)
        var purchase = Hud.GlidePanel("PurchasePanel", root, new Vector2(520, 330), out var buyBox);
        hud.purchaseTitle = Hud.Title(buyBox, "Buy animals", Palette.Gold);
        // Starts with the animal price, written by the same PriceLabel helper that is public for
        // later changes. The invariant culture adds no group separators, so 1500 reads "1500
        // coins" on any device.
        hud.purchasePrice = Ui.Label(Ui.Box("Price", buyBox, new Vector2(0.5f, 0.5f), new Vector2(0, 10), new Vector2(460, 50)),
            PriceLabel(GameManager.AnimalPrice), 30, Palette.Cream, TextAnchor.MiddleCenter, FontStyle.Bold);
        hud.buyButton = Ui.Button("BuyButton", buyBox, new Vector2(0.5f, 0), new Vector2(90, 56), new Vector2(170, 60), Palette.Green, "Buy", 28);
        hud.purchaseCloseButton = Hud.BottomButton(buyBox, "PurchaseCloseButton", "Close", Palette.Red, -90, () => gm.ClosePanelGlide(purchase));
        gm.purchasePanel = purchase;

        // hand-overs to the challenge and the sheep event
        gm.challengePanel = HandOverPanel("ChallengePanel", root, "Crop Challenge", "A neighbour challenges you to a crop race!",
            "Play", gm.ChallangeMode, out var challengeLater);
        hud.challengeLaterButton = challengeLater;
        gm.sheepHerdingPanel = HandOverPanel("SheepHerdingPanel", root, "Sheep Herding", "The flock got out. Help herd the sheep home!",
            "Herd sheep", gm.AcceptSheepEvent, out var sheepLater);
        hud.sheepLaterButton = sheepLater;

        gm.rewardSuccessPanel = BuildRewardPanel(gm, root);
    }

    /// <summary>The doubled reward waiting to be claimed.</summary>
    private static RewardSuccessPanel BuildRewardPanel(GameManager gm, Transform root)
    {
        var reward = Ui.Box("RewardSuccessPanel", root, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(480, 360));
        // Taking raycasts stops presses on the box from reaching controls behind it. It covers
        // only the 480 by 360 box, whereas HandOverPanel's dimmed backdrop stretches over its
        // whole parent.
        Ui.Image(reward, Palette.Panel, SpriteShape.Rounded, 0.12f).raycastTarget = true;
        var rsp = reward.gameObject.AddComponent<RewardSuccessPanel>();
        Hud.Title(reward, "Doubled Reward!", Palette.Gold);
        rsp.cashIcon = Ui.Image(Ui.Box("CashIcon", reward, new Vector2(0.5f, 0.5f), new Vector2(-150, 40), new Vector2(50, 50)), Palette.Gold,
            SpriteShape.Circle).gameObject;
        rsp.cashText = Ui.Label(Ui.Box("CashText", reward, new Vector2(0.5f, 0.5f), new Vector2(-40, 40), new Vector2(160, 50)), "0", 32,
            Palette.Cream, TextAnchor.MiddleLeft, FontStyle.Bold);
        rsp.xpIcon = Ui.Image(Ui.Box("XpIcon", reward, new Vector2(0.5f, 0.5f), new Vector2(70, 40), new Vector2(50, 50)), Palette.Blue,
            SpriteShape.Circle).gameObject;
        rsp.xpText = Ui.Label(Ui.Box("XpText", reward, new Vector2(0.5f, 0.5f), new Vector2(170, 40), new Vector2(140, 50)), "0", 32,
            Palette.Cream, TextAnchor.MiddleLeft, FontStyle.Bold);
        gm.coinTextOnSuccess = Hud.Row(reward, "Wallet", -40, "0");
        var particles = new GameObject?[2];
        // Index 0 is the gold coin burst and index 1 the blue XP burst; names, colours and the
        // coinParticles array all depend on that order. Each burst is left inactive.
        for (int p = 0; p < 2; p++)
        {
            var burst = Ui.Stretch(p == 0 ? "CoinParticles" : "XpParticles", reward);
            for (int k = 0; k < 8; k++)
            {
                // Eight sparks, 45 degrees apart, on an ellipse centred 30 above the middle: k = 0
                // lands at (150, 30), k = 2 at (0, 140) and k = 6 at (0, -80).
                float a = k * MathF.PI / 4f;
                Ui.Image(Ui.Box("Spark", burst, new Vector2(0.5f, 0.5f), new Vector2(MathF.Cos(a) * 150, MathF.Sin(a) * 110 + 30),
                    new Vector2(22, 22)), p == 0 ? Palette.Gold : Palette.Blue, SpriteShape.Circle);
            }
            burst.gameObject.SetActive(false);
            particles[p] = burst.gameObject;
        }
        rsp.coinParticles = particles;
        var claim = Ui.Button("ClaimButton", reward, new Vector2(0.5f, 0), new Vector2(0, 56), new Vector2(220, 62), Palette.Green, "Claim", 30);
        claim.onClick.AddPersistent(() => gm.ClaimReward(claim));
        reward.gameObject.SetActive(false);
        return rsp;
    }

    /// <summary>A panel that offers another mode, revealed with its header, stars and bars; Later closes it.</summary>
    private static GameObject HandOverPanel(string name, Transform root, string title, string text, string accept, Action onAccept,
        out Button later)
    {
        var parent = Ui.Stretch(name, root);
        Ui.Image(parent, Palette.Dim).raycastTarget = true;
        var content = Ui.Box(name + "Content", parent, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(560, 360));
        Ui.Image(content, Palette.Panel, SpriteShape.Rounded, 0.12f);
        var header = Hud.Title(content, title, Palette.Gold).rectTransform;
        var stars = Hud.Stars(content, 3);
        // The text and both buttons share this parent so that Hud.Reveal can treat them as one
        // piece, after the header and the stars.
        var bars = Ui.Stretch("Bars", content);
        Ui.Label(Ui.Box("Text", bars, new Vector2(0.5f, 0.5f), new Vector2(0, -10), new Vector2(500, 60)), text, 22, Palette.Cream)
            .horizontalOverflow = HorizontalWrapMode.Wrap;
        // Accept runs only onAccept; unlike Later, it does not hide the panel itself, so that is
        // left to the handler.
        Hud.BottomButton(bars, "AcceptButton", accept, Palette.Green, 100, onAccept, width: 190, fontSize: 26);
        var panel = parent.gameObject;
        later = Hud.BottomButton(bars, "LaterButton", "Later", Palette.Blue, -100, () => panel.SetActive(false), width: 190, fontSize: 26);
        Hud.Reveal(panel, header, stars, bars);
        panel.SetActive(false);
        return panel;
    }
}
