/// <summary>Builds the sheep event's screen: wallet, objective, pause and win panels, fades and the coin pop.</summary>
public static class SheepEventScreen
{
    public static UIManager Build()
    {
        var canvas = Hud.Canvas("SheepEventCanvas");
        var root = canvas.transform;
        var ui = new GameObject("UIManager").AddComponent<UIManager>();

        // fades: the scene-start half fade and the flash at each hand-over
        ui.halfFade = Hud.Flash("HalfFade", root, 0.6f, 0f, 0f, 0.8f);
        ui.fadePanel = Hud.Flash("FadePanel", root, 0f, 0.35f, 0.3f, 0.45f);

        // wallet, under the pause button, with its coin pop
        ui.totalCoins = Hud.CoinsBar(root, out var coinsBar, 1f, new Vector2(-160, -112));
        var pop = Ui.Label(Ui.Box("CoinPop", coinsBar, new Vector2(0.5f, 0), new Vector2(0, -22), new Vector2(120, 34)), "+10", 26,
            Palette.Gold, TextAnchor.MiddleCenter, FontStyle.Bold);
        pop.gameObject.AddComponent<AutoDisableObject>().DisableTime = 0.6f;
        pop.gameObject.SetActive(false);
        ui.coinAnimation = pop.gameObject;

        var typer = Hud.ObjectiveTyper(root);
        typer.strings = (string[])SheepEventParts.Objectives.Clone();
        ui.Objective = typer;

        ui.pausePanel = Hud.PausePanel(root, ui.Resume, ui.Restart, ui.Home);
        var pauseBtn = Hud.PauseButton(root);
        pauseBtn.onClick.AddPersistent(ui.Pause);
        canvas.AddComponent<KeyShortcut>().Set(KeyCode.P, pauseBtn);

        // the board sits a little low, clear of the objective box under the banner strip
        var win = Hud.GlidePanel("WinPanel", root, new Vector2(560, 450), out var winBox);
        winBox.anchoredPosition = new Vector2(0, -30);
        Hud.Title(winBox, "Wool Delivered!", Palette.Gold);
        ui.levelCash = Hud.Row(winBox, "Reward", 92, "0");
        ui.xpText = Hud.Row(winBox, "XP", 52, "0");
        ui.woolRewardText = Hud.Row(winBox, "Wool", 12, "0");
        ui.winCoinText = Hud.Row(winBox, "Wallet", -28, "0");
        ui.nextBtn = Hud.ColumnButton(winBox, "WinNextButton", "Next", Palette.Green, -95, ui.Next).gameObject;
        ui.storyBtn = Hud.ColumnButton(winBox, "WinStoryButton", "Story", Palette.Green, -95, ui.Next).gameObject;
        Hud.ColumnButton(winBox, "WinRestartButton", "Restart", Palette.Orange, -168, ui.Restart, x: -130, width: 220);
        Hud.ColumnButton(winBox, "WinHomeButton", "Home", Palette.Blue, -168, ui.Home, x: 130, width: 220);
        ui.winPanel = win;
        return ui;
    }
}
