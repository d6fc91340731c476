/*
 * Plays the delivery mode on a fresh DeliveryBed for each test, first as a driven run and then
 * through its controller. A run goes from the start cutscene to the pick-up, the loading, the
 * market and the end cutscene, and finally to a win that reveals its rewards step by step; the
 * pond ends it in a failure. Since the rewards arrive on timers, the tests advance game time in
 * small amounts and check the state on both sides of a moment. Wallet and level are read from the
 * stored preferences, the rest from the live scene.
 */
namespace Fieldwork.Game.Tests.Delivery;

using Engine = Fieldwork.Engine.Engine;

public sealed class DeliveryRunTests
{
    [Fact]
    public void A_delivery_from_cutscene_to_win_pays_coins_xp_level_and_achievement()
    {
        // The wallet has to be set before the scene loads, because the cash text is filled at
        // start-up.
        using var bed = new DeliveryBed(beforeLoad: () => DataHandler.SetIntPrefs(DataHandler.coins, 40));
        var dm = bed.DM;
        Assert.False(bed.ControlsOn);
        Assert.All(dm.uiBts, b => Assert.False(b.activeSelf));
        Assert.False(bed.Xp!.xpPanel!.activeSelf);
        Assert.Equal("40", dm.tCashGameText!.text);
        int xp0 = bed.Xp.currentXP;

        bed.SkipIntro();
        Assert.True(bed.ControlsOn);
        Assert.All(dm.uiBts, b => Assert.True(b.activeSelf));
        Assert.True(bed.Tractor.canControl);
        Assert.True(bed.Tractor.engineRunning);

        // the pile by the barn goes down by one bale for each loaded onto the trolley, from the top
        var pile = bed.Run.pile;
        Assert.Equal(bed.Run.loads!.salage.Count, pile.Count);
        Assert.All(pile, b => Assert.True(b.activeSelf));
        bed.DriveTo(DeliveryScene.PickupAt);
        // Just over one loading interval, so exactly one bale has moved. Loading must still be
        // under way here, since the Load call below drives to the pick-up again and insists on
        // that stage.
        bed.Host.AdvanceGame(bed.Run.loadInterval + 0.05f);
        Assert.False(pile[^1].activeSelf);
        Assert.True(pile[0].activeSelf);
        Assert.Equal(pile.Count - 1, pile.Count(b => b.activeSelf));
        bed.Load();
        var loads = bed.Run.loads!.salage;
        Assert.All(loads, l => Assert.True(l.activeSelf));
        Assert.All(pile, b => Assert.False(b.activeSelf));
        Assert.True(bed.ControlsOn);
        Assert.Equal(DeliveryRun.DropoffObjective, bed.Run.objective!.text);

        bed.DriveTo(DeliveryScene.DropoffAt);
        Assert.Equal(DeliveryRun.Stage.Delivered, bed.Run.stage);
        Assert.False(bed.Tractor.canControl);
        Assert.False(bed.ControlsOn);
        // The controls are taken away on arrival, and from here the tractor is moved by the
        // timeline on its own object.
        Assert.Equal(PlayState.Playing, bed.Tractor.gameObject.GetComponent<PlayableDirector>()!.state);

        // the tractor's timeline hands over to the end cutscene
        bed.Host.AdvanceGame((float)DeliveryScene.TractorTimelineEnd + 0.1f);
        Assert.False(bed.Tractor.gameObject.activeSelf);
        Assert.False(dm.trolley!.activeSelf);
        Assert.True(dm.endCutscene!.activeSelf);
        Assert.False(dm.vehCamera!.activeSelf);

        // the level rises when the win starts, before any coin is counted
        bed.Host.AdvanceGame(DeliveryManager.EndCutsceneSeconds - 0.2f);
        Assert.Equal(0, DeliveryBed.Level);
        bed.Host.AdvanceGame(0.3f);
        Assert.Equal(1, DeliveryBed.Level);
        Assert.Equal(40, DeliveryBed.Coins);
        Assert.Equal(1, Prefs.GetInt(nameof(AchievementType.CompleteDeliveryMode) + "_current"));
        // The achievement total is credited with the full 500 at once, while the wallet still
        // holds the 40 it started with.
        Assert.Equal(500, bed.Achievements!.achievementPoints!.cashRemainder);

        // The reveal is staggered. Counted from the win, the panel is up by about 1.2 s, the XP
        // bar by 2.2 s and still unfilled, the 100 XP by 3.2 s, and the coins are fully counted by
        // 5.2 s.
        bed.Host.AdvanceGame(1f);
        Assert.True(dm.winPanel!.activeSelf);
        Assert.False(dm.musicSource!.gameObject.activeSelf);
        Assert.False(dm.ambianceSource!.gameObject.activeSelf);
        Assert.True(dm.soundSource!.gameObject.activeSelf);
        bed.Host.AdvanceGame(1f);
        Assert.True(bed.Xp.xpPanel.activeSelf);
        Assert.Equal(xp0, bed.Xp.currentXP);
        bed.Host.AdvanceGame(1f);
        Assert.Equal(xp0 + 100, bed.Xp.currentXP);
        Assert.True(bed.Xp.starsImg!.activeSelf);

        bed.Host.AdvanceGame(2f);
        // 40 at the start plus the 500 reward; the store and both texts must agree once the count
        // has ended.
        Assert.Equal(540, DeliveryBed.Coins);
        Assert.Equal("540", dm.tCashWinText!.text);
        Assert.Equal("540", dm.tCashGameText.text);
        Assert.Empty(bed.Host.Errors);
    }

    [Fact]
    public void A_second_result_is_ignored_so_nothing_is_paid_or_counted_twice()
    {
        using var bed = new DeliveryBed(beforeLoad: () => DataHandler.SetIntPrefs(DataHandler.coins, 0));
        // The first result settles the run. The later calls come before any time has passed, so
        // the refusal cannot depend on the win panel being open.
        bed.DM.Win();
        bed.DM.Win();
        bed.DM.Fail();
        bed.Host.AdvanceGame(6f);
        Assert.Equal(1, DeliveryBed.Level);
        Assert.Equal(bed.DM.levelCash, DataHandler.GetIntPrefs(DataHandler.coins));
        Assert.False(bed.DM.failPanel!.activeSelf);
    }

    /// <summary>
    /// A click presses and releases, yet the pedal stays pressed until the other one is clicked.
    /// The dust follows the gas pedal: on while it is latched, off once the brake takes over.
    /// </summary>
    [Fact]
    public void Gas_and_brake_latch_and_switch_the_wheel_dust()
    {
        using var bed = new DeliveryBed();
        bed.SkipIntro();
        var mb = bed.DM.vehmobileBtn!;
        bed.Host.Step(2);
        bed.Host.Click("GasPedal");
        bed.Host.Step(2);
        Assert.True(mb.gasButton!.pressed);
        Assert.False(mb.brakeButton!.pressed);
        Assert.All(bed.DM.dustController!.dustSystems, ps => Assert.True(ps!.isEmitting));
        bed.Host.Click("BrakePedal");
        bed.Host.Step(2);
        Assert.False(mb.gasButton.pressed);
        Assert.True(mb.brakeButton.pressed);
        Assert.All(bed.DM.dustController.dustSystems, ps => Assert.False(ps!.isEmitting));
    }

    [Fact]
    public void Driving_into_the_pond_fails_after_a_second_and_the_drop_off_then_does_nothing()
    {
        using var bed = new DeliveryBed();
        bed.SkipIntro();
        bed.DriveTo(new Vector3(28, 0, -14));
        Assert.Equal(DeliveryRun.Stage.Failed, bed.Run.stage);
        Assert.False(bed.ControlsOn);
        // The stage fails on contact, but the panel waits a second: still hidden at 0.8 s, shown
        // at 1.2 s.
        bed.Host.AdvanceGame(0.8f);
        Assert.False(bed.DM.failPanel!.activeSelf);
        bed.Host.AdvanceGame(0.4f);
        Assert.True(bed.DM.failPanel.activeSelf);
        Assert.False(bed.DM.musicSource!.gameObject.activeSelf);
        // Calls the arrival handler directly, as though the tractor had still reached the market.
        // The long wait gives a wrongly accepted delivery time to raise the level or open the win
        // panel.
        bed.Run.AtDropoff();
        bed.Host.AdvanceGame(12f);
        Assert.Equal(0, DeliveryBed.Level);
        Assert.False(bed.DM.winPanel!.activeSelf);
    }

    [Fact]
    public void The_drop_off_is_closed_until_the_trolley_is_loaded()
    {
        using var bed = new DeliveryBed();
        bed.SkipIntro();
        Assert.False(bed.Run.dropoffZone!.activeSelf);
        // The inactive zone cannot be entered, so the handler is called by hand to show that the
        // stage alone also turns an early arrival away.
        bed.Run.AtDropoff();
        Assert.Equal(DeliveryRun.Stage.ToPickup, bed.Run.stage);
        Assert.True(bed.Tractor.canControl);
    }

    [Fact]
    public void Skip_ends_the_start_cutscene_at_once()
    {
        using var bed = new DeliveryBed();
        bed.Host.Step(5);
        bed.Host.Click("SkipCutscene");
        bed.Host.AdvanceGame(0.3f);
        Assert.Equal(DeliveryRun.Stage.ToPickup, bed.Run.stage);
        Assert.True(bed.ControlsOn);
        Assert.False(bed.Run.startCutscene!.activeSelf);
    }
}

/// <summary>
/// Works on the controller's own methods and buttons, calling results directly so that rewards and
/// navigation can be checked without driving the route.
/// </summary>
public sealed class DeliveryManagerTests
{
    /// <summary>
    /// The stored flags mean "off": 0 leaves the default volume of 0.8 for effects and 0.4 for
    /// music, and 1 silences only its own channel. They are set before the load because start-up
    /// applies them.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0.8f, 0.4f)]
    [InlineData(1f, 0f, 0f, 0.4f)]
    [InlineData(0f, 1f, 0.8f, 0f)]
    public void Start_up_volumes_follow_the_off_flags(float sound, float music, float fx, float mus)
    {
        using var bed = new DeliveryBed(beforeLoad: () =>
        {
            DataHandler.SetFloatPrefs(DataHandler.sounds, sound);
            DataHandler.SetFloatPrefs(DataHandler.music, music);
        });
        Assert.Equal(fx, bed.DM.soundSource!.volume, 3);
        Assert.Equal(mus, bed.DM.musicSource!.volume, 3);
    }

    [Fact]
    public void Pause_keeps_the_game_running_and_resume_sets_time_scale_to_one()
    {
        using var bed = new DeliveryBed();
        bed.SkipIntro();
        // An unusual scale separates the two rules: pausing must leave 0.5 alone, and resuming
        // must set 1 instead of restoring what was there.
        Time.timeScale = 0.5f;
        bed.Host.Click("PauseButton");
        bed.Host.Step(2);
        Assert.True(bed.DM.pausePanel!.activeSelf);
        Assert.Equal(0.5f, Time.timeScale);
        Assert.False(bed.DM.musicSource!.gameObject.activeSelf);
        bed.Host.Click("ResumeButton");
        bed.Host.AdvanceGame(0.8f);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(bed.DM.pausePanel.activeSelf);
        Assert.True(bed.DM.musicSource.gameObject.activeSelf);

        // Escape opens and closes it too
        bed.Host.Input.KeyDown(KeyCode.Escape);
        // The key stays down for one whole step so that a frame sees the press before it is
        // released.
        bed.Host.Step();
        bed.Host.Input.KeyUp(KeyCode.Escape);
        bed.Host.Step();
        Assert.True(bed.DM.pausePanel.activeSelf);
    }

    [Theory]
    [InlineData("Next", 1)]
    [InlineData("Restart", 1)]
    [InlineData("Home", 0)]
    public void Navigation_loads_its_entry_of_the_loading_list(string step, int entry)
    {
        using var bed = new DeliveryBed();
        // A slowed game must not carry over into the next scene, so each way out has to set the
        // scale back to 1 at once.
        Time.timeScale = 0.3f;
        var dm = bed.DM;
        var loading = dm.loading!;
        Action act = step switch { "Next" => dm.Next, "Restart" => dm.Restart, _ => dm.Home };
        act();
        Assert.Equal(1f, Time.timeScale);
        bed.Host.AdvanceGame(0.3f);
        Assert.Equal(entry, loading.sceneNo);
        Assert.True(bed.Host.RunUntil(() => SceneManager.GetActiveScene().name == DeliveryScene.LoadingList[entry], 10f));
    }

    [Fact]
    public void A_zero_reward_writes_no_wallet_and_the_reveal_still_runs()
    {
        using var bed = new DeliveryBed();
        bed.DM.levelCash = 0;
        int xp0 = bed.Xp!.currentXP;
        bed.DM.Win();
        bed.Host.AdvanceGame(5f);
        // Checks for the key itself, because reading a missing balance gives 0 just as a stored 0
        // would.
        Assert.False(Prefs.HasKey(DataHandler.coins));
        Assert.True(bed.DM.winPanel!.activeSelf);
        Assert.Equal(xp0 + 100, bed.Xp.currentXP);
    }

    [Fact]
    public void Without_xp_system_or_achievements_the_win_pays_coins_and_ends_at_the_panel()
    {
        // Both systems are optional. The win must skip their steps without logging an error and
        // still raise the level and pay the full 500.
        using var bed = new DeliveryBed(xp: false, achievements: false);
        bed.DM.Win();
        bed.Host.AdvanceGame(5f);
        Assert.True(bed.DM.winPanel!.activeSelf);
        Assert.Equal(500, DeliveryBed.Coins);
        Assert.Equal(1, DeliveryBed.Level);
        Assert.Empty(bed.Host.Errors);
    }

    [Fact]
    public void Leaving_during_the_count_up_keeps_the_coins_already_saved()
    {
        using var bed = new DeliveryBed();
        bed.DM.Win();
        // One second brings the win to its count-up, and five further ticks of 0.05 s land in the
        // middle of it. The wide range only asks that some coins, but not all, have been saved by
        // then.
        bed.Host.AdvanceGame(1f + 0.05f * 5);
        int partial = DeliveryBed.Coins;
        Assert.InRange(partial, 20, 480);
        bed.DM.Home();
        Assert.True(bed.Host.RunUntil(() => SceneManager.GetActiveScene().name == "MainMenu", 10f));
        // Counting may go on until the scene is really gone, so the balance can grow a little past
        // the partial amount. After that it must stand still, with the unpaid rest dropped.
        int kept = DeliveryBed.Coins;
        Assert.InRange(kept, partial, 500);
        bed.Host.AdvanceGame(3f);
        Assert.Equal(kept, DeliveryBed.Coins);
    }
}
