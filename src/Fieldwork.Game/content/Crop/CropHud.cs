/// <summary>The crop challenge's interface: wallet, mowing progress and pause, the driving controls, the upgrade
/// shop with its pointer, the countdown, and the win and pause panels.</summary>
public static class CropHud
{
    public const string Objective = "Mow the field before your rival!";

    public static void Build(ChallengeManager cm, CropRun run)
    {
        var canvas = Hud.Canvas("CropCanvas");
        var root = canvas.transform;

        cm.totalCoins = Hud.CoinsBar(root, out var coinsBar);
        var pause = Hud.PauseButton(root);
        var progress = Hud.TopBox("ProgressPanel", root, 0.5f, new Vector2(0, -56), new Vector2(560, 78));
        Ui.Image(progress, Palette.Panel, SpriteShape.Rounded, 0.4f);
        Ui.Label(Ui.Box("ObjectiveText", progress, new Vector2(0.5f, 1), new Vector2(0, -20), new Vector2(540, 30)), Objective, 22, Palette.Cream,
            TextAnchor.MiddleCenter, FontStyle.Bold);
        var track = Ui.Box("ProgressTrack", progress, new Vector2(0.5f, 0), new Vector2(-30, 22), new Vector2(440, 20));
        Ui.Image(track, Palette.DimDeep, SpriteShape.Rounded, 0.5f);
        run.progressFill = Ui.FillBar(Ui.Stretch("ProgressFill", track), Palette.Green);
        run.progressText = Ui.Label(Ui.Box("ProgressValue", progress, new Vector2(1, 0), new Vector2(-40, 22), new Vector2(70, 30)), "0%",
            22, Palette.Gold, TextAnchor.MiddleCenter, FontStyle.Bold);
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
        var controls = DrivingControls.OnOwnCanvas(cm.ApplyRace, cm.ApplyBrake, hint: DrivingControls.KeysHint);
        cm.vehmobileBtn = controls.buttons;
        cm.vehCanvas = controls.canvas;
        cm.vehCanvas.enabled = false;
        cm.swipeSteeringController = controls.swipe;
    }

    /// <summary>The upgrade shop: three cards bought left to right, with the pointer moving to the next one.</summary>
    private static void BuildShop(ChallengeManager cm, Transform root)
    {
        var shop = Ui.Stretch("UpgradePanel", root);
        Ui.Image(shop, Palette.DimDeep).raycastTarget = true;
        var box = Ui.Box("UpgradeBox", shop, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(820, 440));
        Ui.Image(box, Palette.Panel, SpriteShape.Rounded, 0.12f);
        Hud.Title(box, "Upgrade your tractor", Palette.Gold);
        (Button, Text) Card(string name, float x, string title, string value, int price, Color color)
        {
            var card = Ui.Box(name + "Card", box, new Vector2(0.5f, 0.5f), new Vector2(x, -20), new Vector2(240, 270));
            Ui.Image(card, new Color(1, 1, 1, 0.08f), SpriteShape.Rounded, 0.15f);
            Ui.Label(Ui.Box("Title", card, new Vector2(0.5f, 1), new Vector2(0, -30), new Vector2(220, 40)), title, 28, Palette.Cream,
                TextAnchor.MiddleCenter, FontStyle.Bold);
            var shown = Ui.Label(Ui.Box("Value", card, new Vector2(0.5f, 0.5f), new Vector2(0, 30), new Vector2(220, 60)), value, 44, Palette.Gold,
                TextAnchor.MiddleCenter, FontStyle.Bold);
            var buy = Ui.Button(name + "Button", card, new Vector2(0.5f, 0), new Vector2(0, 50), new Vector2(200, 64), color,
                "$ " + price, 28);
            return (buy, shown);
        }
        (cm.speedBtn, cm.speedText) = Card("Speed", -270, "Speed", CropScene.BaseTractorSpeed.ToString(), cm.speedPrice, Palette.Green);
        (cm.bladeBtn, cm.bladeText) = Card("Blade", 0, "Blade", CropScene.BaseCutRadius.ToString(System.Globalization.CultureInfo.InvariantCulture),
            cm.cutterSizePrice, Palette.Orange);
        (cm.stackBtn, cm.stackText) = Card("Stack", 270, "Stack", "500", cm.stackSizePrice, Palette.Blue);
        cm.speedBtn.onClick.AddPersistent(cm.UpgradeSpeed);
        cm.bladeBtn.onClick.AddPersistent(cm.UpgradebladeSize);
        cm.stackBtn.onClick.AddPersistent(cm.UpgradeStack);

        // the tutorial pointer: a ring over the button to press next
        var mask = Ui.Box("Mask", box, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(240, 90));
        var pointer = Ui.Box("Pointer", mask, new Vector2(0.5f, 0.5f), new Vector2(-270, -135), new Vector2(230, 84));
        Ui.Image(pointer, new Color(1f, 0.9f, 0.3f, 0.35f), SpriteShape.Rounded, 0.4f);
        Ui.Label(Ui.Box("Tap", pointer, new Vector2(0.5f, 0), new Vector2(0, -24), new Vector2(200, 30)), "Tap!", 24, Palette.Gold,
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
        var label = Ui.Label(Ui.Box("Count", timer, new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(400, 200)), "3", 140, Palette.Gold,
            TextAnchor.MiddleCenter, FontStyle.Bold);
        Ui.Label(Ui.Box("CountHint", timer, new Vector2(0.5f, 0.5f), new Vector2(0, -80), new Vector2(900, 50)), Objective, 34, Palette.Cream,
            TextAnchor.MiddleCenter, FontStyle.Bold);
        timer.gameObject.AddComponent<CropCountdown>().label = label;
        timer.gameObject.SetActive(false);
        cm.timerPanel = timer.gameObject;
    }

    private static void BuildPanels(ChallengeManager cm, CropRun run, Transform root)
    {
        var win = Hud.Result("WinPanel", root, new Vector2(560, 480), "Field Mowed!", Palette.Gold, dim: false);
        cm.xpText = Hud.Row(win.bars, "XP", 30, "0");
        cm.cashWinText = Hud.Row(win.bars, "Wallet", -10, "0");
        Hud.BottomButton(win.bars, "NextButton", "Next", Palette.Green, 180, cm.Next, width: 160);
        Hud.BottomButton(win.bars, "RestartButton", "Restart", Palette.Orange, 0, cm.Restart, width: 160);
        Hud.BottomButton(win.bars, "HomeButton", "Home", Palette.Blue, -180, cm.Home, width: 160);
        run.winPanel = win.panel;

        run.pausePanel = Hud.PausePanel(root, cm.Resume, cm.Restart, cm.Home, dim: false);
    }
}
