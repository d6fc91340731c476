/// <summary>
/// The race interface: the wallet and pause button (the buttons the cutscenes hide), the driving controls on
/// their own canvas (steer buttons, swipe steering, gas and brake latches), the start countdown, the finish
/// banner, and the pause, win and fail panels.
/// </summary>
public static class RaceHud
{

    /// <summary>
    /// RaceScene.Build calls this once the player's tractor exists. The objects made here are
    /// handed to rm or to the countdown through fields, so an element that is built but not
    /// assigned is out of their reach.
    /// </summary>
    public static void Build(RaceManager rm, CarController playerCar)
    {
        BuildControls(rm);

        var canvas = Hud.Canvas("RaceCanvas");
        var root = canvas.transform;

        rm.tCashGameText = Hud.CoinsBar(root, out var coinsBar);
        rm.uiBts.Add(coinsBar.gameObject);

        var pause = Hud.PauseButton(root);
        rm.uiBts.Add(pause.gameObject);
        // Escape is tied to the button itself, not to rm.Pause; the button gets its action only at
        // the end of BuildPanels.
        canvas.AddComponent<KeyShortcut>().Set(KeyCode.Escape, pause);

        // on a board, so it reads over the bright sky
        var hintBoard = Hud.TopBox("RaceHint", root, 0.5f, new Vector2(0, -44), new Vector2(690, 46));
        Ui.Image(hintBoard, Palette.Panel, SpriteShape.Rounded, 0.4f);
        // The 50 is plain text that repeats the cash set on each gate in
        // RaceScene.BuildCheckPoint; change both together.
        Ui.Label(Ui.Stretch("RaceHintText", hintBoard), "Race to the finish! Gates pay 50 coins.  W/S gas and brake, A/D steer", 19,
            Palette.Cream, TextAnchor.MiddleCenter, FontStyle.Bold);
        // The hint is no button, but it joins uiBts so that it is handled together with the wallet
        // and the pause button.
        rm.uiBts.Add(hintBoard.gameObject);

        // the start countdown is the start cutscene; the GO banner fades by itself
        var countdown = Ui.Stretch("StartCutscene", root);
        // The countdown needs the car because RaceScene.BuildPlayer leaves it with canControl off,
        // held on the grid until the count ends.
        var cd = countdown.gameObject.AddComponent<RaceCountdown>();
        cd.playerCar = playerCar;
        Ui.Image(Ui.Box("CountBoard", countdown, new Vector2(0.5f, 0.6f), new Vector2(0, 40), new Vector2(520, 330)), Palette.Panel,
            SpriteShape.Rounded, 0.2f);
        cd.label = Ui.Label(Ui.Box("Count", countdown, new Vector2(0.5f, 0.6f), Vector2.Zero, new Vector2(300, 200)), "3", 150, Palette.Gold,
            TextAnchor.MiddleCenter, FontStyle.Bold);
        Ui.Label(Ui.Box("Ready", countdown, new Vector2(0.5f, 0.6f), new Vector2(0, 130), new Vector2(600, 60)), "Get ready…", 40, Palette.Cream,
            TextAnchor.MiddleCenter, FontStyle.Bold);
        countdown.gameObject.SetActive(false);
        rm.startCutscene = countdown.gameObject;
        // The banner is a sibling of the countdown, not a child, so it can still show after the
        // countdown object is switched off.
        var go = Ui.Stretch("GoBanner", root);
        go.gameObject.AddComponent<CanvasGroup>();
        Ui.Image(Ui.Box("GoBoard", go, new Vector2(0.5f, 0.6f), Vector2.Zero, new Vector2(520, 220)), Palette.Panel, SpriteShape.Rounded, 0.2f);
        Ui.Label(Ui.Box("Go", go, new Vector2(0.5f, 0.6f), Vector2.Zero, new Vector2(500, 200)), "GO!", 150, Palette.Green, TextAnchor.MiddleCenter, FontStyle.Bold);
        var fade = go.gameObject.AddComponent<FadeOutOverlay>();
        // The fade works on the group, so the board and the text fade as one.
        fade.group = go.gameObject.GetComponent<CanvasGroup>();
        go.gameObject.SetActive(false);
        cd.goBanner = go.gameObject;

        var end = Ui.Stretch("EndCutscene", root);
        // high on the screen, clear of the win panel that follows it
        Ui.Image(Ui.Box("Band", end, new Vector2(0.5f, 0.9f), Vector2.Zero, new Vector2(760, 110)), Palette.Panel, SpriteShape.Rounded, 0.3f);
        Ui.Label(Ui.Box("Text", end, new Vector2(0.5f, 0.9f), Vector2.Zero, new Vector2(740, 100)), "FIRST PLACE!", 70, Palette.Gold,
            TextAnchor.MiddleCenter, FontStyle.Bold);
        end.gameObject.SetActive(false);
        rm.endCutscene = end.gameObject;

        // Made after the HUD elements and before the panels, so it darkens the former and lies
        // under the latter. The image's own alpha of 0.6 caps the darkening at 60 percent,
        // whatever the group's alpha.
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

    /// <summary>
    /// The steering mode is a static setting, written again on each build: with nothing stored, or
    /// any stored mode but Swipe, it becomes TouchScreen. It is set before the controls are
    /// created.
    /// </summary>
    private static void BuildControls(RaceManager rm)
    {
        var canvasGo = Hud.Canvas("VehicleCanvas", sortingOrder: 5);
        rm.vehCanvas = canvasGo.GetComponent<Canvas>();
        var veh = Ui.Stretch("VehicleControls", canvasGo.transform);
        var mb = veh.gameObject.AddComponent<MobileButtons>();
        rm.vehmobileBtn = mb;
        // swipe steering when that is the chosen mode, the steer buttons otherwise
        VehicleSettings.mobileController = ControlModes.Stored?.packageMode == MobileController.Swipe
            ? MobileController.Swipe : MobileController.TouchScreen;

        rm.swipeSteeringController = DrivingControls.Standard(veh, mb, rm.ApplyRace, rm.ApplyBrake, out rm.vehSpeedSlider, angleBar: true);
    }

    private static void BuildPanels(RaceManager rm, Transform root, Button pauseButton)
    {
        var win = Hud.Result("WinPanel", root, new Vector2(560, 460), "You won the race!", Palette.Gold);
        // The reward text is formatted once, here, from the levelCash and levelXP that rm holds at
        // this moment; later changes to them do not reach the label.
        Ui.Label(Ui.Box("RewardText", win.content, new Vector2(0.5f, 0.5f), new Vector2(0, 30), new Vector2(480, 40)),
            $"+{rm.levelCash} coins   +{rm.levelXP} XP", 28, Palette.Cream, TextAnchor.MiddleCenter, FontStyle.Bold);
        Ui.Label(Ui.Box("WalletLabel", win.content, new Vector2(0.5f, 0.5f), new Vector2(-100, -20), new Vector2(180, 40)), "Wallet", 26,
            Palette.Caption, TextAnchor.MiddleRight);
        // Unlike the reward, the wallet amount is kept as a reference on rm, so it can be updated
        // after the build; "0" is only its starting text.
        rm.tCashWinText = Ui.Label(Ui.Box("WalletValue", win.content, new Vector2(0.5f, 0.5f), new Vector2(100, -20), new Vector2(180, 40)),
            "0", 28, Palette.Gold, TextAnchor.MiddleLeft, FontStyle.Bold);
        Hud.BottomButton(win.bars, "NextButton", "Next", Palette.Green, 90, rm.Next);
        Hud.BottomButton(win.bars, "HomeButton", "Home", Palette.Blue, -90, rm.Home);
        rm.winPanel = win.panel;

        var fail = Hud.Result("FailPanel", root, new Vector2(520, 360), "Race Lost", Palette.Coral, stars: 0);
        Hud.Line("FailText", fail.content, 10, "Another tractor crossed the line first.");
        Hud.BottomButton(fail.bars, "RestartButton", "Restart", Palette.Green, 90, rm.Restart);
        Hud.BottomButton(fail.bars, "FailHomeButton", "Home", Palette.Blue, -90, rm.Home);
        rm.failPanel = fail.panel;

        // The lambda drops the argument the panel passes, as Resume takes none.
        rm.pausePanel = Hud.PausePanel(root, _ => rm.Resume(), rm.Restart, rm.Home, new Vector2(480, 400), firstButtonY: 30f);
        // This one listener serves both a click and the Escape shortcut.
        pauseButton.onClick.AddPersistent(rm.Pause);
    }
}
