/// <summary>The level-three scene's interface: wallet and pause, the van-damage bar with its percentage, the
/// driving controls, and the win and pause panels.</summary>
public static class LevelThreeHud
{
    /// <summary>
    /// The 3 is plain text, not read from the damage counter, so a change to the number of hits
    /// needed has to be made here too.
    /// </summary>
    public const string Objective = "The thieves are getting away! Ram their van 3 times to stop it.";

    /// <summary>
    /// Builds the objects and hands the ones that change during play to the manager, run and
    /// counter, which must already exist.
    /// </summary>
    public static void Build(LevelthreeManager lm, LevelThreeRun run, DamageCar counter)
    {
        var canvas = Hud.Canvas("LevelThreeCanvas");
        var root = canvas.transform;

        lm.totalCoinText = Hud.CoinsBar(root, out _);
        var pause = Hud.PauseButton(root);
        pause.onClick.AddPersistent(run.Pause);

        // the task and its counter: what to do, the damage bar and its percentage
        var task = Hud.TopBox("DamagePanel", root, 0.5f, new Vector2(0, -56), new Vector2(640, 78));
        Ui.Image(task, Palette.Panel, SpriteShape.Rounded, 0.4f);
        // Two rows share the 78-unit panel: this one covers 5 to 35 units from its top, the lower
        // one 41 to 71.
        Ui.Label(Ui.Box("ObjectiveText", task, new Vector2(0.5f, 1), new Vector2(0, -20), new Vector2(620, 30)), Objective, 20,
            Palette.Cream, TextAnchor.MiddleCenter, FontStyle.Bold);
        Ui.Label(Ui.Box("DamageLabel", task, new Vector2(0, 0), new Vector2(50, 22), new Vector2(80, 30)), "Van", 20, Palette.Cream,
            TextAnchor.MiddleRight);
        // Across the 640-unit panel the track runs from 100 to 520, between the label ending at 90
        // and the percentage starting at 552.
        var track = Ui.Box("DamageTrack", task, new Vector2(0.5f, 0), new Vector2(-10, 22), new Vector2(420, 20));
        Ui.Image(track, Palette.DimDeep, SpriteShape.Rounded, 0.5f);
        // The bar starts at fillAmount 0, which agrees with the "0%" text below; at 0.5 it would
        // cover 210 of the track's 420 units.
        counter.damageFillBar = Ui.FillBar(Ui.Stretch("DamageFill", track), Palette.Red);
        counter.percentageText = Ui.Label(Ui.Box("DamageValue", task, new Vector2(1, 0), new Vector2(-48, 22), new Vector2(80, 30)), "0%",
            22, Palette.Gold, TextAnchor.MiddleCenter, FontStyle.Bold);
        run.hudButtons.AddRange(new[] { pause.gameObject });

        BuildVehicleControls(lm, run);
        BuildPanels(lm, run, root);
    }

    private static void BuildVehicleControls(LevelthreeManager lm, LevelThreeRun run)
    {
        // The pedals call the manager directly, and the separate canvas lets the run switch the
        // controls without touching the wallet or panels.
        var controls = DrivingControls.OnOwnCanvas(lm.ApplyRace, lm.ApplyBrake, hint: DrivingControls.KeysHint);
        lm.vehmobileBtn = controls.buttons;
        run.vehCanvas = controls.canvas;
        lm.swipeSteeringController = controls.swipe;
        lm.vehSpeedSlider = controls.speed;
    }

    private static void BuildPanels(LevelthreeManager lm, LevelThreeRun run, Transform root)
    {
        var win = Hud.GlidePanel("WinPanel", root, new Vector2(580, 480), out var winBox, dim: false);
        Hud.Title(winBox, "Van Stopped!", Palette.Gold);
        Hud.Stars(winBox, 3);
        Hud.Line("WinText", winBox, 60, "The thief jumped out and ran for the meadow!", width: 540);
        // The XP is read once, during the build, so xpOnLevel must be set by then; the wallet
        // row's text is kept for later updates.
        Hud.Row(winBox, "XP", 10, "+" + lm.xpOnLevel);
        lm.totalCoinWinText = Hud.Row(winBox, "Wallet", -30, "0");
        // Centres 180 apart and widths of 160 leave 20 units between the buttons.
        Hud.BottomButton(winBox, "NextButton", "Next", Palette.Green, 180, lm.Next, width: 160);
        Hud.BottomButton(winBox, "RestartButton", "Restart", Palette.Orange, 0, lm.Restart, width: 160);
        Hud.BottomButton(winBox, "HomeButton", "Home", Palette.Blue, -180, lm.Home, width: 160);
        run.winPanel = win;

        // The lambda drops the callback's argument, which Resume does not take.
        run.pausePanel = Hud.PausePanel(root, _ => run.Resume(), lm.Restart, lm.Home, dim: false);
    }
}
