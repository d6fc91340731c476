/// <summary>The delivery challenge's interface: wallet, pause and objective, the driving controls with the
/// gas and brake latches, and the win, fail and pause panels.</summary>
public static class DeliveryHud
{
    /// <summary>
    /// DeliveryScene.Build calls this while the manager's object is still inactive, so every
    /// reference stored here is in place before the manager and the run wake up.
    /// </summary>
    public static void Build(DeliveryManager dm, DeliveryRun run)
    {
        var canvas = Hud.Canvas("DeliveryCanvas");
        var root = canvas.transform;

        // wallet, pause and objective: the buttons shown and hidden together
        dm.tCashGameText = Hud.CoinsBar(root, out var coinsBar);
        var pause = Hud.PauseButton(root);
        pause.onClick.AddPersistent(dm.Pause);
        run.objective = Hud.ObjectiveLine(root, out var objective);
        // These go in as whole game objects because the manager switches objects rather than
        // components; a new element that should vanish with them belongs in this list.
        dm.uiBts.AddRange(new[] { coinsBar.gameObject, pause.gameObject, objective.gameObject });

        BuildVehicleControls(dm);
        BuildPanels(dm, root);
    }

    private static void BuildVehicleControls(DeliveryManager dm)
    {
        // The gas and brake callbacks are the manager's own methods, and the controls sit on a
        // canvas apart from DeliveryCanvas, so hiding vehCanvas leaves the panels alone.
        var controls = DrivingControls.OnOwnCanvas(dm.ApplyRace, dm.ApplyBrake, hint: DrivingControls.KeysHint);
        dm.vehmobileBtn = controls.buttons;
        dm.vehCanvas = controls.canvas;
        dm.swipeSteeringController = controls.swipe;
        dm.vehSpeedSlider = controls.speed;
    }

    private static void BuildPanels(DeliveryManager dm, Transform root)
    {
        var win = Hud.Result("WinPanel", root, new Vector2(560, 480), "Delivery Complete!", Palette.Gold, dim: false);
        // The reward and XP texts are composed once, here, so a later change to levelCash or
        // levelXP does not reach the panel. The wallet row only starts at "0" and is kept in
        // tCashWinText to be written later.
        Hud.Row(win.bars, "Reward", 30, "+" + dm.levelCash);
        Hud.Row(win.bars, "XP", -10, "+" + dm.levelXP);
        dm.tCashWinText = Hud.Row(win.bars, "Wallet", -50, "0");
        Hud.BottomButton(win.bars, "NextButton", "Next", Palette.Green, 90, dm.Next);
        Hud.BottomButton(win.bars, "HomeButton", "Home", Palette.Blue, -90, dm.Home);
        dm.winPanel = win.panel;

        var fail = Hud.Result("FailPanel", root, new Vector2(520, 340), "Delivery Failed", Palette.Coral, stars: 0, dim: false);
        // The text names the pond because PondTrigger is the failure DeliveryScene wires up;
        // another way to fail would need its own wording.
        Hud.Line("FailText", fail.bars, 20, "The tractor went into the pond.");
        Hud.BottomButton(fail.bars, "RestartButton", "Restart", Palette.Green, 90, dm.Restart);
        Hud.BottomButton(fail.bars, "FailHomeButton", "Home", Palette.Blue, -90, dm.Home);
        dm.failPanel = fail.panel;

        // pause, over the running game
        dm.pausePanel = Hud.PausePanel(root, _ => dm.Resume(), dm.Restart, dm.Home, dim: false);
    }
}
