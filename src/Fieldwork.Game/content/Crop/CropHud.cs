/// <summary>The crop challenge's interface: wallet, both tractors' mowing progress and pause, the driving controls,
/// the upgrade shop with its pointer, the countdown, and the win, fail and pause panels.</summary>
public static class CropHud
{
    /// <summary>
    /// Shown in two places, above the progress bars during the run and under the number in the
    /// countdown, so one edit changes both.
    /// </summary>
    public const string Objective = "Mow the field before your rival!";
    public const string FailTitle = "Your rival was faster!";

    /// <summary>
    /// Fills in the references that the manager and the run work with, so it has to finish before
    /// either of them touches a panel, bar or button. The three upgrade prices must be set on the
    /// manager beforehand, because the shop reads them while it is built. The order of the calls is
    /// also the drawing order on the canvas: what is added to the root later covers what came
    /// earlier.
    /// </summary>
    public static void Build(ChallengeManager cm, CropRun run)
    {
        var canvas = Hud.Canvas("CropCanvas");
        var root = canvas.transform;

        var pause = Hud.PauseButton(root);
        // The box is 112 high and holds the objective and two rows. The lower row sits at -86 with
        // labels 28 high, so it ends at -100 and leaves 12 units below it; a third row would need
        // a taller box.
        var progress = Hud.TopBox("ProgressPanel", root, 0.5f, new Vector2(0, -68), new Vector2(600, 112));
        Ui.Image(progress, Palette.Panel, SpriteShape.Rounded, 0.3f);
        Ui.Label(Ui.Box("ObjectiveText", progress, new Vector2(0.5f, 1), new Vector2(0, -20), new Vector2(580, 30)), Objective, 22, Palette.Cream,
            TextAnchor.MiddleCenter, FontStyle.Bold);
        // whose progress each bar shows: the player's and the rival's, each towards the share that wins
        (run.progressFill, run.progressText) = ProgressRow(progress, "You", -52, Palette.Green);
        (run.rivalFill, run.rivalText) = ProgressRow(progress, "Rival", -86, Palette.Red);
        // The loop at the end of this method hides whatever is in this list, so the pause button
        // and the progress panel start out invisible.
        cm.OtherUI.AddRange(new[] { pause.gameObject, progress.gameObject });

        BuildVehicleControls(cm);
        BuildShop(cm, root);
        BuildTimer(cm, root);
        // the wallet stays in view over the shop, where it pays for the upgrades
        cm.totalCoins = Hud.CoinsBar(root, out _);
        // Built after the wallet, so the result and pause panels are drawn over it.
        BuildPanels(cm, run, root);
        // The lambda reads the pause panel from the run at the moment of the click, not here, so
        // it opens whichever panel the run holds by then.
        pause.onClick.AddPersistent(() => cm.Pause(run.pausePanel));
        foreach (var o in cm.OtherUI) o.SetActive(false);
    }

    /// <summary>
    /// Builds one row at y units from the panel's top and returns the two pieces that change during
    /// play. The name label and the track stay as built.
    /// </summary>
    private static (Image fill, Text value) ProgressRow(RectTransform panel, string who, float y, Color color)
    {
        Ui.Label(Ui.Box(who + "Label", panel, new Vector2(0, 1), new Vector2(56, y), new Vector2(90, 28)), who, 20, Palette.Cream,
            TextAnchor.MiddleLeft, FontStyle.Bold);
        // In the 600-wide panel the track runs from 110 to 510, between the name, which ends at
        // 101, and the value, which starts at 521. Widening any of the three eats into gaps of
        // about 10 units.
        var track = Ui.Box(who + "Track", panel, new Vector2(0.5f, 1), new Vector2(10, y), new Vector2(400, 18));
        Ui.Image(track, Palette.DimDeep, SpriteShape.Rounded, 0.5f);
        var fill = Ui.FillBar(Ui.Stretch(who + "Fill", track), color);
        var value = Ui.Label(Ui.Box(who + "Value", panel, new Vector2(1, 1), new Vector2(-44, y), new Vector2(70, 28)), "0%", 20, Palette.Gold,
            TextAnchor.MiddleCenter, FontStyle.Bold);
        return (fill, value);
    }

    /// <summary>
    /// These controls live on a canvas of their own, so they are not children of the root and
    /// hiding the other interface pieces does not affect them.
    /// </summary>
    private static void BuildVehicleControls(ChallengeManager cm)
    {
        var controls = DrivingControls.OnOwnCanvas(cm.ApplyRace, cm.ApplyBrake, hint: DrivingControls.KeysHint);
        cm.vehmobileBtn = controls.buttons;
        cm.vehCanvas = controls.canvas;
        // Only the canvas component is switched off: nothing is drawn, but the objects beneath it
        // stay active.
        cm.vehCanvas.enabled = false;
        cm.swipeSteeringController = controls.swipe;
        cm.vehSpeedSlider = controls.speed;
    }

    /// <summary>Height of the shop's buy buttons from the shop box's centre (their cards' bottoms are 155 below it).</summary>
    private const float ShopButtonY = -105f;

    /// <summary>The upgrade shop: three cards bought left to right, with the pointer moving to the next one.</summary>
    private static void BuildShop(ChallengeManager cm, Transform root)
    {
        var shop = Ui.Stretch("UpgradePanel", root);
        // The backdrop fills the screen and takes the clicks, so buttons lying under the open shop
        // can't be pressed through it.
        Ui.Image(shop, Palette.DimDeep).raycastTarget = true;
        var box = Ui.Box("UpgradeBox", shop, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(820, 440));
        Ui.Image(box, Palette.Panel, SpriteShape.Rounded, 0.12f);
        Hud.Title(box, "Upgrade your tractor", Palette.Gold);
        (Button, Text) Card(string name, float x, string title, string value, int price, Color color)
        {
            // The centre is at -20 and the height is 270, so the bottom edge lies at -20 - 135 =
            // -155. The buy button's position relies on that 155; change it there if the card is
            // moved vertically or resized.
            var card = Ui.Box(name + "Card", box, new Vector2(0.5f, 0.5f), new Vector2(x, -20), new Vector2(240, 270));
            Ui.Image(card, new Color(1, 1, 1, 0.08f), SpriteShape.Rounded, 0.15f);
            Ui.Label(Ui.Box("Title", card, new Vector2(0.5f, 1), new Vector2(0, -30), new Vector2(220, 40)), title, 28, Palette.Cream,
                TextAnchor.MiddleCenter, FontStyle.Bold);
            var shown = Ui.Label(Ui.Box("Value", card, new Vector2(0.5f, 0.5f), new Vector2(0, 30), new Vector2(220, 60)), value, 44, Palette.Gold,
                TextAnchor.MiddleCenter, FontStyle.Bold);
            // Converts the shared height into an offset from the card's bottom: -105 + 155 = 50.
            // The price is written into the caption once, and only the button and the value label
            // are returned, so a later price change does not reach the caption by itself.
            var buy = Ui.Button(name + "Button", card, new Vector2(0.5f, 0), new Vector2(0, ShopButtonY + 155f), new Vector2(200, 64), color,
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
        // a ring round the buy button to press next, with "Tap!" just above it; each state moves its own level of
        // the pointer (one pose to a transform), the blade one card and the stack two cards to the right
        var toBlade = Ui.Box("PointerBlade", mask, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        // Nested in the blade level, so the offsets of both levels would add up. Each state moves
        // just one of them, which leaves the other at zero.
        var toStack = Ui.Box("PointerStack", toBlade, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        // Rests on the Speed button, at x -270 and the same height as the buy buttons, so the
        // "speed" state needs no pose.
        var pointer = Ui.Box("Pointer", toStack, new Vector2(0.5f, 0.5f), new Vector2(-270, ShopButtonY), new Vector2(230, 84));
        Ui.Image(pointer, new Color(1f, 0.9f, 0.3f, 0.35f), SpriteShape.Rounded, 0.4f);
        Ui.Label(Ui.Box("Tap", pointer, new Vector2(0.5f, 1), new Vector2(0, 16), new Vector2(200, 30)), "Tap!", 24, Palette.Gold,
            TextAnchor.MiddleCenter, FontStyle.Bold);
        var moves = new AnimatorController();
        moves.AddState("speed", 0.4f);
        moves.AddState("blade", 0.4f);
        moves.AddState("stack", 0.4f);
        // Offsets count from the resting place: -270 + 270 = 0 is the Blade card, and in the next
        // pose -270 + 540 = 270 is the Stack card. The targets are paths below the mask, which
        // carries the animator, so renaming or regrouping the pointer boxes means changing these
        // strings too.
        moves.AddPose(new PoseChannel { target = "PointerBlade", kind = PoseKind.StatePose, state = "blade", offset = new Vector3(270f, 0f, 0f), amount = 0f });
        moves.AddPose(new PoseChannel { target = "PointerBlade/PointerStack", kind = PoseKind.StatePose, state = "stack", offset = new Vector3(540f, 0f, 0f), amount = 0f });
        cm.mask = mask.gameObject.AddComponent<Animator>();
        cm.mask.runtimeAnimatorController = moves;
        shop.gameObject.SetActive(false);
        cm.UpgradePanel = shop.gameObject;
    }

    private static void BuildTimer(ChallengeManager cm, Transform root)
    {
        var timer = Ui.Stretch("TimerPanel", root);
        // a board behind the count keeps it readable over the bright field
        Ui.Image(Ui.Box("CountBoard", timer, new Vector2(0.5f, 0.5f), new Vector2(0, 0), new Vector2(760, 300)), Palette.Panel, SpriteShape.Rounded, 0.2f);
        var label = Ui.Label(Ui.Box("Count", timer, new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(400, 200)), "3", 140, Palette.Gold,
            TextAnchor.MiddleCenter, FontStyle.Bold);
        // Spans -115 to -65 from the centre, just under the count's box, which ends at 40 - 100 =
        // -60; both stay within the board's lower edge at -150.
        Ui.Label(Ui.Box("CountHint", timer, new Vector2(0.5f, 0.5f), new Vector2(0, -90), new Vector2(740, 50)), Objective, 34, Palette.Cream,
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
        // Three buttons 160 wide and 180 apart leave gaps of 20, and the row reaches 260 to each
        // side in a panel whose half width is 280. A fourth would not fit without a wider panel.
        Hud.BottomButton(win.bars, "NextButton", "Next", Palette.Green, 180, cm.Next, width: 160);
        Hud.BottomButton(win.bars, "RestartButton", "Restart", Palette.Orange, 0, cm.Restart, width: 160);
        Hud.BottomButton(win.bars, "HomeButton", "Home", Palette.Blue, -180, cm.Home, width: 160);
        run.winPanel = win.panel;

        var fail = Hud.Result("FailPanel", root, new Vector2(560, 400), FailTitle, Palette.Red, stars: 0, dim: false);
        Hud.Line("FailHint", fail.bars, 20, "It mowed its lanes before you mowed yours.");
        Hud.BottomButton(fail.bars, "FailRestartButton", "Restart", Palette.Orange, 100, cm.Restart, width: 180);
        Hud.BottomButton(fail.bars, "FailHomeButton", "Home", Palette.Blue, -100, cm.Home, width: 180);
        run.failPanel = fail.panel;

        run.pausePanel = Hud.PausePanel(root, cm.Resume, cm.Restart, cm.Home, dim: false);
    }
}
