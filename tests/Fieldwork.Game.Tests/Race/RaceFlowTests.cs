/*
 * Plays the race scene from countdown to win or loss and checks what each stage changes: who may
 * drive, the finishing order, panels, coins, XP and race level. Each test builds its own RaceBed,
 * which stores the race level before loading the scene. Most then call StartRace, because racers
 * are held until the countdown ends. Laps are mostly faked by placing a tractor before, in and
 * after the halfway and finish volumes; a few tests let the computer tractors really drive.
 * Rewards are compared with values read beforehand, and the second class covers pedals, pause and
 * navigation.
 */
namespace Fieldwork.Game.Tests.Race;

using Engine = Fieldwork.Engine.Engine;

/// <summary>
/// Delays are checked from both sides: time advances to just short of the expected moment, the test
/// asserts that nothing has happened yet, then it advances a little past it. Changing a delay in
/// the game means moving both steps.
/// </summary>
public sealed class RaceFlowTests
{
    [Fact]
    public void The_start_cutscene_holds_everyone_and_the_countdown_releases_the_racers()
    {
        using var bed = new RaceBed();
        var rm = bed.RM;
        Assert.False(bed.Opponent.enabled);
        Assert.False(bed.Player.canControl);
        Assert.False(bed.Xp!.xpPanel!.activeSelf);
        bed.Host.AdvanceGame(1.1f);
        Assert.True(rm.startCutscene!.activeSelf);
        Assert.False(rm.vehCanvas!.enabled);
        Assert.All(rm.uiBts, b => Assert.False(b.activeSelf));
        // Taken 1.1 s into the cutscene and compared 1.5 s later, so movement during the countdown
        // is noticed.
        var grid = bed.Opponent.transform.position;
        bed.Host.AdvanceGame(1.5f);
        Assert.Equal(grid, bed.Opponent.transform.position);

        // Returns as soon as the opponent is enabled and throws after 10 s. No step follows before
        // the assertions, so the controls and the other tractors must be released by that same
        // moment.
        bed.StartRace();
        Assert.False(rm.startCutscene.activeSelf);
        Assert.True(rm.vehCanvas.enabled);
        Assert.All(rm.uiBts, b => Assert.True(b.activeSelf));
        Assert.True(bed.Player.canControl);
        Assert.All(rm.otherAiTractors, ai => Assert.True(ai.enabled));
        bed.Host.AdvanceGame(2f);
        Assert.True(Vector3.Distance(grid, bed.Opponent.transform.position) > 5f, "the opponent drives off");
        Assert.Empty(bed.Host.Errors);
    }

    [Fact]
    public void The_opponents_lap_the_track_finish_in_order_and_a_later_player_loses()
    {
        using var bed = new RaceBed(raceLevel: 1);
        bed.StartRace();
        int coins = RaceBed.Coins;
        var rc = bed.RC;
        // This lap is really driven, hence the generous limit; RunUntil returns early once the
        // first finisher is listed.
        Assert.True(bed.Host.RunUntil(() => rc.finishedCars.Count == 1, 90f), "the first computer tractor finishes the lap");
        Assert.Same(bed.Opponent.gameObject, rc.finishedCars[0]);
        // no checkpoint was taken by it
        for (int i = 0; i < RaceScene.CheckPointAngles.Length; i++) Assert.True(bed.Gate(i).activeSelf);
        bed.Host.AdvanceGame(2.1f);
        Assert.True(bed.Opponent.forceStop, "the winner is stopped 2 s after its finish");
        bed.Host.AdvanceGame(3f);
        Assert.True(bed.Opponent.currentSpeed < 0.5f);

        // second over the line, ahead of the other computer tractor
        Assert.Single(rc.finishedCars);
        bed.Lap(bed.Player.gameObject);
        Assert.Equal(2, rc.finishedCars.Count);
        Assert.True(rc.raceFinished);
        Assert.False(bed.Player.canControl);
        Assert.False(bed.Player.engineRunning);
        Assert.True(bed.RM.vehCanvas!.enabled, "a loss leaves the controls on");
        // 3.9 s and then 4.2 s bracket a delay of about 4 s before the fail panel. The gap below 4
        // s leaves room for the few frames Lap runs after the crossing.
        bed.Host.AdvanceGame(3.9f);
        Assert.False(bed.RM.failPanel!.activeSelf);
        bed.Host.AdvanceGame(0.3f);
        Assert.True(bed.RM.failPanel.activeSelf);
        Assert.False(bed.RM.musicSource!.gameObject.activeSelf);
        // A loss changes neither the stored race level nor the coins.
        Assert.Equal(1, RaceBed.RaceLevel);
        Assert.Equal(coins, RaceBed.Coins);
        Assert.False(bed.RM.winPanel!.activeSelf);
        Assert.Empty(bed.Host.Errors);
    }

    [Fact]
    public void Standing_still_loses_once_every_computer_tractor_is_through_and_they_park_off_the_track()
    {
        using var bed = new RaceBed(raceLevel: 0);
        bed.StartRace();
        var traffic = EngineObject.FindObjectOfType<RaceOpponents>()!;
        var rc = bed.RC;
        Assert.True(bed.Host.RunUntil(() => rc.finishedCars.Count == 2, 90f), "both computer tractors finish the lap");
        Assert.True(traffic.failCalled);
        Assert.False(bed.Player.canControl);
        // When the player never finishes, the fail panel comes about 1 s after the last computer
        // tractor, not the 4 s that follow a losing finish.
        bed.Host.AdvanceGame(0.9f);
        Assert.False(bed.RM.failPanel!.activeSelf);
        bed.Host.AdvanceGame(0.2f);
        Assert.True(bed.RM.failPanel.activeSelf);

        // the finished tractors pull off the track beside the finish, clear of the grid, and stop there
        bed.Host.AdvanceGame(6f);
        foreach (var o in traffic.opponents)
        {
            // The lane is a signed offset from the centre line, so its absolute value covers both
            // sides. The check asks for at least 2 m beyond the track's edge.
            var (lane, _) = traffic.OnTrack(o.ai!.transform.position);
            Assert.True(MathF.Abs(lane) > RaceScene.TrackWidth / 2f + 2f, $"{o.ai.name} at lane {lane}");
            Assert.True(o.ai.currentSpeed < 0.2f);
            Assert.True(Vector3.Distance(o.ai.transform.position, bed.Player.transform.position) > 6f);
        }

        // the player's line crossing now counts for nothing: no second fail, no win
        bed.Lap(bed.Player.gameObject);
        Assert.Equal(2, rc.finishedCars.Count);
        bed.Host.AdvanceGame(6f);
        Assert.False(bed.RM.winPanel!.activeSelf);
        Assert.Equal(0, RaceBed.RaceLevel);
        Assert.Empty(bed.Host.Errors);
    }

    [Fact]
    public void A_computer_tractor_passes_the_player_standing_in_its_lane()
    {
        using var bed = new RaceBed(raceLevel: 0);
        bed.StartRace();
        var traffic = EngineObject.FindObjectOfType<RaceOpponents>()!;
        var red = traffic.opponents[0];
        // the player's tractor parked in the red tractor's lane a quarter of the way round
        float at = 1.6f;
        var body = bed.Player.rigid!;
        // Kinematic, so neither gravity nor a bump from the other tractor can move the parked one
        // out of the lane.
        body.isKinematic = true;
        bed.Player.transform.SetPositionAndRotation(RaceScene.OnLoop(at, red.homeLane) + new Vector3(0, 0.9f, 0),
            Quaternion.Euler(0, RaceScene.HeadingAt(at), 0));
        float stopped = 0f;
        bool passed = bed.Host.RunUntil(() =>
        {
            // The condition also serves as a stopwatch: every call adds one frame if the red
            // tractor is slower than 1 m/s. The total is right only while RunUntil evaluates it
            // once per step.
            if (red.ai!.currentSpeed < 1f) stopped += Time.deltaTime;
            var (_, angle) = traffic.OnTrack(red.ai.transform.position);
            // Past means between 1.9 and 2.6 radians. The upper limit keeps an angle from
            // elsewhere on the loop from counting as a pass.
            return angle > at + 0.3f && angle < at + 1f;
        }, 40f);
        Assert.True(passed, $"red at {red.ai!.transform.position}");
        Assert.True(stopped < 0.5f, $"stood {stopped} s behind the player");
        // Having got by, it must also have ended its passing state.
        Assert.False(red.passing);
    }

    /// <summary>
    /// Each expected lane is the player's lane plus or minus the 3.4 m clearance. A side beyond the
    /// usable 4.4 m is ruled out, and of those left the one nearest home wins. For a player at 3
    /// the choices are 6.4, which is off the track, and -0.4, so -0.4 is expected even though home
    /// is 2.6.
    /// </summary>
    [Theory]
    [InlineData(0f, -2.6f, -3.4f)]   // a tractor in the middle: each side passes on its own side
    [InlineData(0f, 2.6f, 3.4f)]
    [InlineData(-2.6f, -2.6f, 0.8f)] // in the inner lane: the inner tractor passes on its right
    [InlineData(3f, 2.6f, -0.4f)]    // near the outer edge: no room outside
    [InlineData(-4.4f, -2.6f, -1f)]
    public void The_passing_lane_clears_the_player_nearest_home(float playerLane, float home, float expected) =>
        Assert.Equal(expected, new RaceOpponents { usableHalfWidth = 4.4f, passClearance = 3.4f }.PassLane(playerLane, home), 3);

    [Fact]
    public void Winning_stops_the_tractor_raises_the_race_level_and_pays_coins_xp_and_achievements()
    {
        using var bed = new RaceBed(raceLevel: 0);
        bed.StartRace();
        // Read after the start and before any lap, as the baseline for the rewards.
        int coins = RaceBed.Coins;
        int xp = bed.Xp!.currentXP;
        var player = bed.Player.gameObject;

        // backing over the line from the grid does not finish
        bed.DriveThrough(player, bed.Finish);
        Assert.Empty(bed.RC.finishedCars);
        // A full lap and then a second crossing: the finisher list must still hold a single entry.
        bed.Lap(player);
        bed.DriveThrough(player, bed.Finish);
        Assert.Single(bed.RC.finishedCars);
        Assert.True(player.GetComponent<RaceCar>()!.hasFinished);
        Assert.False(bed.Player.canControl);
        Assert.False(bed.RM.vehCanvas!.enabled);

        // the finish was crossed within the last few frames
        bed.Host.AdvanceGame(2.7f);
        Assert.False(bed.RM.endCutscene!.activeSelf);
        // 2.7 s and 3.1 s bracket the roughly 3 s between the finish and the end cutscene.
        bed.Host.AdvanceGame(0.4f);
        Assert.True(bed.RM.endCutscene.activeSelf);
        Assert.Equal(0, RaceBed.RaceLevel);
        // the race level moves on before any coin is counted
        Assert.True(bed.Host.RunUntil(() => RaceBed.RaceLevel == 1, 5.5f));
        Assert.Equal(coins, RaceBed.Coins);
        Assert.False(bed.RM.winPanel!.activeSelf);
        bed.Host.AdvanceGame(1.02f);
        // The prize is counted up in steps: about 1 s after the level moves on, 20 of the 500
        // coins are in and the win panel is already open.
        Assert.Equal(coins + 20, RaceBed.Coins);
        Assert.True(bed.RM.winPanel!.activeSelf);
        bed.Host.AdvanceGame(2f);
        // XP is checked 2 s later, while the full coin total is not expected until another 2 s
        // have passed.
        Assert.Equal(xp + 100, bed.Xp.currentXP);
        Assert.True(bed.Xp.starsImg!.activeSelf);
        bed.Host.AdvanceGame(2f);
        Assert.Equal(coins + 500, RaceBed.Coins);
        Assert.Equal((coins + 500).ToString(), bed.RM.tCashWinText!.text);
        Assert.Equal(1, Prefs.GetInt(AchievementType.CompleteRaceChallenge + "_current"));
        Assert.Empty(bed.Host.Errors);
    }

    [Fact]
    public void A_checkpoint_pays_the_player_once_and_disappears_but_computer_racers_pass_it()
    {
        using var bed = new RaceBed();
        bed.StartRace();
        int coins = RaceBed.Coins;
        var gate = bed.Gate(0);
        var burst = bed.Host.Get("CheckPointBurst0");

        // The computer tractor has to go first, because the player's pass removes the gate.
        bed.DriveThrough(bed.RM.otherAiTractors[0].gameObject, gate);
        Assert.True(gate.activeSelf);
        Assert.False(burst.activeSelf);

        bed.DriveThrough(bed.Player.gameObject, gate);
        Assert.False(gate.activeSelf);
        Assert.True(burst.activeSelf);
        // Gives the coin count time to reach its total before prefs and text are compared.
        bed.Host.AdvanceGame(1.5f);
        Assert.Equal(coins + 50, RaceBed.Coins);
        Assert.Equal((coins + 50).ToString(), bed.RM.tCashGameText!.text);

        // a gate that pays nothing still shows its effect and goes
        var free = bed.Gate(1).GetComponent<CheckPoint>()!;
        // Must be switched off before the drive through, as the payout is decided when the gate is
        // taken.
        free.isGetCash = false;
        bed.DriveThrough(bed.Player.gameObject, free.gameObject);
        Assert.False(free.gameObject.activeSelf);
        Assert.True(free.particle!.activeSelf);
        bed.Host.AdvanceGame(1.5f);
        // Still 50 in total, all of it from the first gate.
        Assert.Equal(coins + 50, RaceBed.Coins);
        Assert.Empty(bed.Host.Errors);
    }

    [Fact]
    public void An_opponent_first_through_the_line_makes_the_player_second()
    {
        using var bed = new RaceBed();
        bed.StartRace();
        // The opponent's lap is faked as well, which fixes the order without waiting for a real
        // one.
        bed.Lap(bed.Opponent.gameObject);
        bed.Lap(bed.Player.gameObject);
        Assert.Equal(new[] { bed.Opponent.gameObject, bed.Player.gameObject }, bed.RC.finishedCars);
        bed.Host.AdvanceGame(4.2f);
        Assert.True(bed.RM.failPanel!.activeSelf);
        Assert.False(bed.RM.endCutscene!.activeSelf);
        Assert.Equal(0, RaceBed.RaceLevel);
    }

    /// <summary>
    /// After the level, the columns give the trolleys of player, opponent and dummy, then their
    /// loads in the same order. activeSelf reads an object's own flag whatever its parents' state,
    /// so level 0 can expect loads switched on beside trolleys that are off. Level 3 expects the
    /// same set as level 2, plus the log entry for exceeding the levels.
    /// </summary>
    [Theory]
    [InlineData(0, false, false, true, true, true, true)]
    [InlineData(1, true, true, true, false, false, true)]
    [InlineData(2, true, true, true, true, true, true)]
    [InlineData(3, true, true, true, true, true, true)]
    public void The_race_level_chooses_the_trolleys_and_loads(int level, bool playerTrolley, bool aiTrolley, bool dummy,
        bool playerLoad, bool aiLoad, bool dummyLoad)
    {
        using var bed = new RaceBed(raceLevel: level);
        var rc = bed.RC;
        Assert.Equal(playerTrolley, rc.playerTroll!.activeSelf);
        Assert.Equal(aiTrolley, rc.aiTrolley!.activeSelf);
        Assert.Equal(dummy, rc.dummyTrolley!.activeSelf);
        Assert.Equal(playerLoad, rc.playerrTrolleyAsset!.activeSelf);
        Assert.Equal(aiLoad, rc.aiTrolleyAsset!.activeSelf);
        Assert.Equal(dummyLoad, rc.dummyAssets!.activeSelf);
        Assert.Equal(level == 3, bed.Host.HasLog(RaceController.LevelsExceededLog));
    }

    /// <summary>
    /// Level 3 is the last, so 3 goes to 0. A stored value beyond the range, such as 7, also goes
    /// to 0 and not to 8.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(2, 3)]
    [InlineData(3, 0)]
    [InlineData(7, 0)]
    public void A_win_moves_the_race_level_on_and_wraps_after_the_last(int before, int after)
    {
        using var bed = new RaceBed(raceLevel: before);
        // Called without a race, and no step follows, so the new level must be stored during the
        // call itself.
        bed.RM.Win();
        Assert.Equal(after, RaceBed.RaceLevel);
    }

    [Fact]
    public void Without_xp_system_the_reveal_ends_at_the_win_panel()
    {
        // With no XP system in the scene the win sequence must still pay all 500 coins and log no
        // error.
        using var bed = new RaceBed(xp: false);
        int coins = RaceBed.Coins;
        bed.RM.Win();
        bed.Host.AdvanceGame(5f);
        Assert.True(bed.RM.winPanel!.activeSelf);
        Assert.Equal(coins + 500, RaceBed.Coins);
        Assert.Empty(bed.Host.Errors);
    }
}

public sealed class RaceControlsTests
{
    [Fact]
    public void Gas_and_brake_latch_and_switch_the_wheel_dust()
    {
        using var bed = new RaceBed();
        bed.StartRace();
        var mb = bed.RM.vehmobileBtn!;
        var dust = bed.RM.dustController!;
        // One click and no further input: the pedal has to stay pressed by itself, which the speed
        // check 2 s later relies on.
        bed.Host.Click("GasPedal");
        bed.Host.Step(2);
        Assert.True(mb.gasButton!.pressed);
        Assert.False(mb.brakeButton!.pressed);
        Assert.All(dust.dustSystems, ps => Assert.True(ps!.isEmitting));
        bed.Host.AdvanceGame(2f);
        Assert.True(bed.Player.speed > 5f, "the latched gas drives the tractor");

        // The gas is not clicked again, so pressing the brake must be what releases it and ends
        // the dust.
        bed.Host.Click("BrakePedal");
        bed.Host.Step(2);
        Assert.False(mb.gasButton.pressed);
        Assert.True(mb.brakeButton.pressed);
        Assert.All(dust.dustSystems, ps => Assert.False(ps!.isEmitting));
        Assert.Empty(bed.Host.Errors);
    }

    [Fact]
    public void Pause_keeps_time_running_and_resume_closes_the_panel()
    {
        using var bed = new RaceBed();
        bed.StartRace();
        bed.Host.Click("PauseButton");
        bed.Host.Step(2);
        Assert.True(bed.RM.pausePanel!.activeSelf);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(bed.RM.musicSource!.gameObject.activeSelf);
        // Set to an odd value so that the 1 expected after resuming proves an actual reset.
        Time.timeScale = 0.5f;
        bed.Host.AdvanceGame(0.6f);
        bed.Host.Click("ResumeButton");
        Assert.Equal(1f, Time.timeScale);
        // The panel closes with a delay, so its state is read 0.7 s after the click.
        bed.Host.AdvanceGame(0.7f);
        Assert.False(bed.RM.pausePanel.activeSelf);
        Assert.True(bed.RM.musicSource.gameObject.activeSelf);
    }

    /// <summary>
    /// Each step is the name of a RaceManager method called through reflection, so renaming one
    /// breaks this test at run time and not at compile time. Next and Restart share entry 1.
    /// </summary>
    [Theory]
    [InlineData("Next", 1)]
    [InlineData("Restart", 1)]
    [InlineData("Home", 0)]
    public void Navigation_loads_its_entry_of_the_loading_list(string step, int index)
    {
        using var bed = new RaceBed();
        var rm = bed.RM;
        // Starts from frozen time, because each of these methods has to set the scale back to 1
        // itself.
        Time.timeScale = 0f;
        typeof(RaceManager).GetMethod(step)!.Invoke(rm, null);
        Assert.Equal(1f, Time.timeScale);
        bed.Host.AdvanceGame(0.3f);
        Assert.Equal(index, rm.loading!.sceneNo);
        Assert.True(rm.loading.gameObject.activeSelf);
        // The scene name alone could already match when the entry is the race scene itself, so a
        // changed manager instance is required as proof of a fresh load.
        Assert.True(bed.Host.RunUntil(() => SceneManager.GetActiveScene().name == RaceScene.LoadingList[index] && RaceManager.instance != rm, 5f));
    }
}
