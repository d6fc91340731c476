/*
 * Plays the level-three scene on a test host and checks what the player would see. The constructor
 * registers the scenes and builds the XP system, then Load switches to the scene and steps it
 * until its objects exist. LM, Run and Counter look those objects up afresh on each use, so they
 * only work after Load. Ram imitates one hit on the van, and AdvanceGame moves game time past the
 * scene's delays. The second class goes through the launcher instead, with a script file, and
 * judges the run by its exit code.
 */
using Fieldwork.Desktop;
using Fieldwork.Engine.Testing;

namespace Fieldwork.Game.Tests.Animals;

/// <summary>The level-three scene: controls, the van's rams counted by the hit counter, the win and its XP, the
/// scene switches, and the headless script that wins it.</summary>
public sealed class LevelThreeSceneTests : IDisposable
{
    private readonly GameTestHost _host;
    private readonly XPSystem _xp;

    public LevelThreeSceneTests()
    {
        _host = new GameTestHost(e =>
        {
            e.Scenes.Register("MainMenu", () => new GameObject("MenuStandIn"));
            e.Scenes.Register(LevelThreeScene.Name, LevelThreeScene.Build);
            e.Scenes.Register(CampaignScene.Name, () => new GameObject("CampaignStandIn"));
        });
        _xp = _host.BuildXp();
        _host.Step(1);      // the XP system has started long before a gameplay scene
    }

    public void Dispose() => _host.Dispose();

    private void Load()
    {
        _host.Engine.Scenes.LoadNow(LevelThreeScene.Name);
        // An open ad can freeze the game, which would upset the timed waits below, so the ad
        // managers go before the first step.
        foreach (var m in EngineObject.FindObjectsOfType<AdMobManager>(true)) EngineObject.Destroy(m);
        _host.Step(2);
    }

    private static LevelthreeManager LM => LevelthreeManager.instance ?? throw new InvalidOperationException("no level-three manager");
    private LevelThreeRun Run => LM.gameObject.GetComponent<LevelThreeRun>()!;
    private DamageCar Counter => EngineObject.FindObjectOfType<DamageCar>()!;

    /// <summary>Puts the tractor just behind the van, inside its ram volume, until the volume reports it (or a few
    /// frames pass), then well away again.</summary>
    private void Ram(Func<bool>? until = null)
    {
        // Placed 4.5 units behind the van and facing the same way, with its speed cleared so that
        // motion left from an earlier ram can't carry it off. The condition is checked before each
        // step, so the loop ends on the frame that meets it; with no condition it runs all six
        // frames.
        var van = Run.van!.transform;
        var tractor = Run.tractor!;
        tractor.rigid!.velocity = Vector3.Zero;
        tractor.transform.SetPositionAndRotation(van.position - van.forward * 4.5f + new Vector3(0, 0.9f, 0), van.rotation);
        for (int i = 0; i < 6 && !(until?.Invoke() ?? false); i++) _host.Step(1);
        // The tractor has to leave the volume before the next call can count as a new entry, and
        // the four steps let the scene notice that it left.
        tractor.transform.position = van.position - van.forward * 30f + new Vector3(0, 0.9f, 0);
        tractor.rigid.velocity = Vector3.Zero;
        _host.Step(4);
    }

    [Fact]
    public void The_scene_binds_the_controls_to_the_tractor_and_shows_the_wallet_and_an_empty_bar()
    {
        DataHandler.SetIntPrefs(DataHandler.coins, 4321);
        // The music preference is an off switch: 1 gives a music volume of 0 below, while the
        // sound, not set here, plays at 0.8. Both values are stored before Load so that the scene
        // finds them when it starts.
        DataHandler.SetFloatPrefs(DataHandler.music, 1f);
        Load();
        Assert.Same(LM.SelecPlayer, LM.swipeSteeringController!.targetCar);
        Assert.True(LM.Env!.activeSelf);
        Assert.False(_xp.xpPanel!.activeSelf);
        Assert.Equal(("4321", "4321"), (LM.totalCoinText!.text, LM.totalCoinWinText!.text));
        Assert.Equal((0.8f, 0f), (LM.soundSource!.volume, LM.musicSource!.volume));
        Assert.Equal(("0%", 0f), (Counter.percentageText!.text, Counter.damageFillBar!.fillAmount));
        Assert.True(Run.van!.enabled && !Run.van.forceStop);
    }

    [Fact]
    public void Three_rams_stop_the_van_open_the_win_panel_a_second_later_and_pay_200_xp_two_seconds_after_that()
    {
        Load();
        int xpBefore = _xp.currentXP;
        // One of the three hits needed is a third, shown as the whole number 33%.
        Ram();
        Assert.Equal("33%", Counter.percentageText!.text);
        Ram();                                  // within the second after the first ram: not counted
        Assert.Equal(1, Counter.currentHits);
        // Longer than the one second in which a further ram is ignored, so the next one counts.
        _host.AdvanceGame(1.1f);
        Ram();
        _host.AdvanceGame(1.1f);
        // Stopping on the winning frame fixes the moment from which the delays below are measured.
        // Running all six frames could add up to 0.1 s and blur the check just before the panel
        // opens.
        Ram(until: () => Run.won);
        Assert.Equal("100%", Counter.percentageText.text);
        Assert.True(Run.won && Run.van!.forceStop);
        Assert.False(Run.vehCanvas!.enabled);
        Assert.False(Run.tractor!.canControl);

        _host.AdvanceGame(0.85f);               // 0.067 s of it went in moving the tractor away
        Assert.False(Run.winPanel!.activeSelf);
        // Time since the win is 0.067 + 0.85 = 0.917 s before this step and about 1.117 s after
        // it, on either side of the one-second delay.
        _host.AdvanceGame(0.2f);
        Assert.True(Run.winPanel.activeSelf);
        // About 2.1 s after the win the XP panel is open but nothing has been added; the 200 XP
        // arrive with the next second.
        _host.AdvanceGame(1f);
        Assert.True(_xp.xpPanel!.activeSelf);
        Assert.Equal(xpBefore, _xp.currentXP);
        _host.AdvanceGame(1f);
        Assert.True(_xp.starsImg!.activeSelf);
        Assert.Equal(xpBefore + 200, _xp.currentXP);

        // further rams change nothing
        _host.AdvanceGame(1.1f);
        Ram();
        Assert.Equal("100%", Counter.percentageText.text);
        Assert.Empty(_host.Errors);
    }

    [Fact]
    public void Esc_and_the_pause_button_open_the_pause_panel_and_resume_closes_it()
    {
        Load();
        // Press and release each get a frame of their own, so that a second call is seen as a new
        // key press and not as a key still held.
        void Esc() { _host.Input.KeyDown(KeyCode.Escape); _host.Step(1); _host.Input.KeyUp(KeyCode.Escape); _host.Step(1); }
        Esc();
        Assert.True(Run.pausePanel!.activeSelf);
        Esc();
        _host.AdvanceGame(0.6f);
        Assert.False(Run.pausePanel.activeSelf);

        _host.Click("PauseButton");
        Assert.True(Run.pausePanel.activeSelf);
        _host.AdvanceGame(0.6f);
        _host.Click("ResumeButton");
        _host.AdvanceGame(0.6f);
        Assert.False(Run.pausePanel.activeSelf);
    }

    [Theory]
    [InlineData("NextButton", "CampaignStandIn", 0)]
    [InlineData("RestartButton", "LevelthreeManager", 1)]
    [InlineData("HomeButton", "MenuStandIn", 0)]
    public void The_win_panel_buttons_switch_through_the_scenes_loading_list(string button, string arrivesAt, int pulses)
    {
        // A stored 0 leaves vibration on: the restart row expects one pulse with this value.
        DataHandler.SetFloatPrefs(DataHandler.vibrate, 0f);
        Load();
        var lm = LM;
        // The panel is opened by hand, so its buttons can be clicked without winning first.
        Run.winPanel!.SetActive(true);
        _host.Step(1);
        int before = Haptics.MediumCount;
        // Slowed down beforehand, so the check after the click proves that the button restores
        // normal speed.
        Time.timeScale = 0.5f;
        _host.Click(button);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(pulses, Haptics.MediumCount - before);
        _host.AdvanceGame(5f);
        // Arrival is recognised by an object only the target scene creates. A restart brings back
        // an object of the same name, so there it must also be a different object from the manager
        // held before the click.
        Assert.NotNull(EngineObject.FindObjectsOfType<Transform>().FirstOrDefault(t => t.gameObject.name == arrivesAt && t.gameObject.IsAlive()
            && (arrivesAt != "LevelthreeManager" || t.gameObject != lm.gameObject)));
    }
}

public sealed class LevelThreeScriptTests
{
    [Fact]
    public void The_headless_script_wins_the_scene_and_goes_on_to_the_campaign()
    {
        // A new directory for each run keeps saved progress from an earlier run, or a player's
        // own, out of the result.
        var dir = Path.Combine(Path.GetTempPath(), "fieldwork-l3-" + Guid.NewGuid().ToString("N"));
        try
        {
            var script = ScriptPath("level-three-win.script");
            var stdout = new StringWriter();
            var stderr = new StringWriter();
            int code = Launcher.Run(new[] { "--headless", "--data-dir", dir, "--scene", LevelThreeScene.Name, "--script", script },
                stdout, stderr);
            // Both output streams become the failure message, since the exit code alone wouldn't
            // tell which script step failed.
            Assert.True(code == 0, stderr.ToString() + stdout);
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch { /* the store may still hold its file briefly */ }
        }
    }

    /// <summary>A script kept beside this file in the source tree.</summary>
    private static string ScriptPath(string name, [System.Runtime.CompilerServices.CallerFilePath] string here = "") =>
        Path.Combine(Path.GetDirectoryName(here)!, name);
}
