/*
 * Plays the thief level through both of its parts. The stored levelThreeOneTime mark decides which
 * part a load shows: without it the farmer mows with the harvester until the truck's first
 * overflow pays and sets the mark, with it the level opens on the tractor chase. Tests of the
 * second part therefore build their bed through SecondPart, and most then use CatchUp, or place
 * the tractors themselves, to reach the Chase stage before pressing the chase button. Winning
 * removes the mark and the truck's saved load, which closes the circle.
 */
namespace Fieldwork.Game.Tests.Campaign;

/// <summary>The thief level: the hay truck's first overflow, the way to the van chase and back, and the chase
/// with the dogs in the level's second part.</summary>
public sealed class ThiefLevelTests
{
    /// <summary>
    /// The level is looked up by its thief flag, so the tests follow it if the templates are
    /// reordered. FindIndex returns -1 when no template has the flag.
    /// </summary>
    private static int ThiefLevelIndex => Array.FindIndex(LevelTemplates.All, t => t.thief);

    /// <summary>
    /// The mark is written in beforeLoad because the level picks its part while loading; set
    /// afterwards, it would leave the first part showing.
    /// </summary>
    private static CampaignBed SecondPart() =>
        new(ThiefLevelIndex, beforeLoad: () => DataHandler.SetIntPrefs(DataHandler.levelThreeOneTime, 1));

    /// <summary>The farmer walks into the harvester's handle zone, presses E (<paramref name="frames"/> frames later)
    /// and sits.</summary>
    private static void GetIntoHarvester(CampaignBed bed, int frames = 0)
    {
        var farmer = bed.Level.Character!;
        var handle = bed.Flow.thief!.harvester.parts!.handleTrigger!.position;
        // The farmer is carried to the door instead of walking there. Clearing his speed keeps
        // leftover motion from taking him out of the handle zone again.
        farmer.GetComponent<Rigidbody>()!.velocity = Vector3.Zero;
        farmer.transform.position = new Vector3(handle.X, 0.05f, handle.Z);
        // At least three frames pass before the press, so that physics can notice him inside the
        // zone. The extra frames move the press to another point in the rhythm of physics steps.
        bed.Host.Step(3 + frames);
        bed.Host.Input.KeyDown(KeyCode.E);
        bed.Host.Step(1);
        bed.Host.Input.KeyUp(KeyCode.E);
        // The level moves to stage 1 once he is seated, so callers can rely on the harvester being
        // under control when this returns.
        Assert.True(bed.Host.RunUntil(() => bed.Flow.stage == 1, 8f));
    }

    /// <summary>Counts the countdown down and drives up the farm road until the old tractor is caught up.</summary>
    private static void CatchUp(CampaignBed bed)
    {
        // The tractor takes no input during the countdown of about three seconds, so the key goes
        // down just after it.
        bed.Host.AdvanceGame(3.1f);
        bed.Host.Input.KeyDown(KeyCode.W);
        // Getting close enough to the old tractor is what changes the stage. If that does not
        // happen within 30 s the helper fails, and no test carries on from a half-reached state.
        Assert.True(bed.Host.RunUntil(() => bed.Flow.Current?.kind == StageKind.Chase, 30f));
        bed.Host.Input.KeyUp(KeyCode.W);
    }

    [Fact]
    public void The_first_part_is_the_harvester_in_the_meadow_and_the_second_part_is_hidden()
    {
        using var bed = new CampaignBed(ThiefLevelIndex);
        var p = bed.Flow.thief!;
        Assert.True(p.partOne.activeSelf);
        Assert.False(p.partTwo.activeSelf);
        Assert.Contains(p.partOne, bed.Level.NotPlayAbleObjects);
        Assert.Contains(p.partTwo, bed.Level.playAbleObjects);
        Assert.Same(bed.Level, p.truck.levelHandler);
        Assert.Equal(500, p.truck.bundleReward);
        Assert.True(bed.GM.playerControls!.activeSelf);
        Assert.Equal(0, bed.Flow.stage);
    }

    [Fact]
    public void The_harvester_taken_by_its_door_mows_into_the_truck_and_the_first_overflow_pays_once_and_marks_the_second_part()
    {
        using var bed = new CampaignBed(ThiefLevelIndex);
        var p = bed.Flow.thief!;
        int coins = CampaignBed.Coins;
        GetIntoHarvester(bed);
        Assert.True(p.stickControls.activeSelf);
        Assert.True(p.harvesterCamera.activeSelf);
        Assert.False(bed.GM.playerControls!.activeSelf);
        Assert.False(bed.GM.vehCavas!.activeSelf);

        bed.Host.Input.KeyDown(KeyCode.W);
        // oneTime turns false when the truck overflows for the first time, so the run stops at the
        // moment the reward is paid.
        Assert.True(bed.Host.RunUntil(() => !p.truck.oneTime, 30f));
        bed.Host.Input.KeyUp(KeyCode.W);
        Assert.Equal(10, p.truck.filledSlots.Count);
        Assert.Equal(coins + 500, CampaignBed.Coins);
        Assert.Equal(1, DataHandler.GetIntPrefs(DataHandler.levelThreeOneTime));
        // The wallet is checked straight away, but the coin label only after two more frames,
        // which leaves it time to follow.
        bed.Host.Step(2);
        Assert.Equal((coins + 500).ToString(), bed.GM.totalCoins!.text);
        Assert.True(p.thievesPanel.activeSelf);
        Assert.False(p.stickControls.activeSelf);

        // later bales still fall behind but pay nothing more
        p.truck.InstantiateGrassBundle();
        // Both extra bales come after oneTime was used up, so the wallet must still show a single
        // 500.
        p.truck.InstantiateGrassBundle();
        Assert.Equal(coins + 500, CampaignBed.Coins);
        // the campaign's truck keeps its load apart from harvest mode's
        bed.Host.AdvanceGame(1f);
        p.truck.SaveGrassData();
        // The campaign puts its own prefix before the shared key. The plain key must stay absent,
        // or harvest mode would pick up this level's load.
        Assert.True(Prefs.HasKey("Campaign_" + GrassCutter_PlayerManager.TruckStackKey));
        Assert.False(Prefs.HasKey(GrassCutter_PlayerManager.TruckStackKey));

        bed.Host.AdvanceGame(1.5f);
        bed.Host.Click("ChaseVanButton");
        Assert.True(bed.Host.RunUntil(() => bed.Host.Find(LevelThreeScene.Name + "StandIn") != null, 5f));
    }

    /// <summary>E presses the button in a frame's update, before the handle zone's next physics step starts the
    /// way in (and physics steps of 0.02 s skip one frame in six): a press on any frame gets the farmer in.</summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void Getting_into_the_harvester_works_whichever_frame_the_press_falls_on(int frames)
    {
        // At 50 physics steps to 60 frames the pattern repeats every six frames, so the delays 0
        // to 5 try each position in it, including the frame without a step.
        using var bed = new CampaignBed(ThiefLevelIndex);
        GetIntoHarvester(bed, frames);
        var entry = bed.Level.Character!.GetComponent<VehicleEntry>()!;
        Assert.True(entry.seated);
        Assert.Same(bed.Flow.thief!.harvester, entry.vehicle);
    }

    [Fact]
    public void With_the_mark_the_level_starts_at_its_second_part_seated_in_the_tractor_behind_a_countdown()
    {
        using var bed = SecondPart();
        var p = bed.Flow.thief!;
        Assert.False(p.partOne.activeSelf);
        Assert.True(p.partTwo.activeSelf);
        Assert.True(bed.GM.vehCavas!.activeSelf);
        Assert.False(bed.GM.playerControls!.activeSelf);
        Assert.Same(p.chaseTractor, bed.GM.SelecPlayer);
        Assert.Same(p.chaseTractor, bed.Level.vehicles[1]);
        var text = p.countdown.GetComponent<StartTimer>()!.timerText!;
        Assert.Equal("3", text.text);
        // Each wait ends 0.05 s past a full second, clear of the moment the text changes: 1.05 s
        // shows 2, 2.05 s shows 1 and 3.05 s shows Move.
        bed.Host.AdvanceGame(1.05f);
        Assert.Equal("2", text.text);
        // Both sides are held until Move: the player's tractor ignores input and the thief's
        // tractor is disabled, so neither gets a head start.
        Assert.False(p.chaseTractor.canControl);
        Assert.False(p.thiefTractor.enabled);
        bed.Host.AdvanceGame(1f);
        Assert.Equal("1", text.text);
        Assert.Same(p.chaseTractor.transform, bed.Level.Character!.transform.parent);
        bed.Host.AdvanceGame(1f);
        Assert.Equal("Move", text.text);
        Assert.True(p.chaseTractor.canControl);
        Assert.True(p.thiefTractor.enabled);
        // With 3.05 s already gone, this wait ends 0.15 s after CountdownShown, just late enough
        // for the panel to have been hidden.
        bed.Host.AdvanceGame(ThiefLevel.CountdownShown - 2.9f);
        Assert.False(p.countdown.activeSelf);
    }

    [Fact]
    public void Catching_up_stops_both_tractors_mutes_them_and_the_thief_runs_while_the_dogs_jump_down()
    {
        using var bed = SecondPart();
        var p = bed.Flow.thief!;
        CatchUp(bed);
        Assert.False(p.chaseTractor.canControl);
        Assert.False(p.chaseTractor.engineRunning);
        Assert.Equal(0f, p.thiefTractor.maxSpeed);
        // Passing true includes inactive children, so a sound source that is switched on later
        // cannot escape the check.
        Assert.All(p.thiefTractor.GetComponentsInChildren<AudioSource>(true), a => Assert.False(a.enabled));
        Assert.All(p.chaseTractor.GetComponentsInChildren<AudioSource>(true), a => Assert.False(a.enabled));
        Assert.True(bed.GM.chaseBtn!.activeSelf);
        Assert.False(bed.GM.vehCavas!.activeSelf);
        Assert.True(p.dogs.firstDogTimeline!.activeSelf);
        Assert.True(p.thief.enabled);
        // The thief has to leave the tractor's hierarchy to run on his own; he now hangs under the
        // second part instead.
        Assert.Same(p.partTwo.transform, p.thief.transform.parent);
        var was = p.thief.transform.position;
        bed.Host.AdvanceGame(1f);
        // Covering 2.5 to 3.5 units in one second pins his running speed at about 3 units per
        // second.
        Assert.InRange(Vector3.Distance(was, p.thief.transform.position), 2.5f, 3.5f);
    }

    /// <summary>Where the old tractor may be caught up: on the farm road, along the top of the fields, down their
    /// east side (its position and heading, and the waypoint it drives to next).</summary>
    public static TheoryData<float, float, float, int> CatchPlaces => new()
    {
        { 0f, 60f, 0f, 0 },
        { 16f, 97f, 90f, 1 },
        { 31f, 60f, 180f, 2 },
    };

    [Theory]
    [MemberData(nameof(CatchPlaces))]
    public void The_first_dog_s_path_reaches_the_thief_wherever_he_is_caught_up(float x, float z, float yaw, int next)
    {
        using var bed = SecondPart();
        var p = bed.Flow.thief!;
        bed.Host.AdvanceGame(3.1f);
        var old = p.thiefTractor.transform;
        // The old tractor is moved to the place under test together with its heading and next
        // waypoint. With the old waypoint index it would turn back towards a point it has already
        // passed.
        old.SetPositionAndRotation(new Vector3(x, 0f, z), Quaternion.Euler(0, yaw, 0));
        p.thiefTractor.currentWaypointIndex = next;
        var chase = p.chaseTractor;
        // The player's tractor is held still, so the distance that triggers the catch is the one
        // set here and not the result of driving.
        chase.rigid!.isKinematic = true;
        // It stands 7 units behind the old tractor and 0.9 up. For the row at (16, 97) heading 90,
        // forward is +X, which gives (9, 0.9, 97).
        chase.transform.SetPositionAndRotation(old.position - old.forward * 7f + new Vector3(0, 0.9f, 0), old.rotation);
        Assert.True(bed.Host.RunUntil(() => bed.Flow.Current?.kind == StageKind.Chase, 2f));

        bed.Host.Click("ChaseButton");
        Assert.True(bed.Host.RunUntil(() => p.dogs.dog1!.caught, 20f));
        // (the thief may take the step of that frame before he stops)
        Assert.True(Vector3.Distance(p.dogs.dog1!.transform.position, p.thief.transform.position) <= p.dogs.dog1.stopDistance + 0.1f);
        bed.Host.AdvanceGame(0.5f);
        Assert.True(p.thiefAnimator.GetCurrentAnimatorStateInfo(0).IsName("Fall"));
        // a brought-down thief runs no further
        var at = p.thief.transform.position;
        bed.Host.AdvanceGame(1f);
        Assert.Equal(at, p.thief.transform.position);
    }

    [Fact]
    public void Two_quick_chase_presses_send_both_dogs_and_the_catch_shot_wins_the_level_once()
    {
        using var bed = SecondPart();
        var p = bed.Flow.thief!;
        CatchUp(bed);
        bed.Host.Click("ChaseButton");
        bed.Host.AdvanceGame(0.3f);
        // The second press comes 0.3 s after the first, while the first press's routine is still
        // waiting, and must send the second dog without upsetting it.
        bed.Host.Click("ChaseButton");
        Assert.True(p.dogs.dog2!.isChasing);
        Assert.False(bed.GM.chaseBtn!.activeSelf);
        // the first press's routine brings the button back 2.5 s after that press
        bed.Host.AdvanceGame(2.3f);
        Assert.True(bed.GM.chaseBtn.activeSelf);
        Assert.True(p.dogs.catchTimeline!.activeSelf);
        Assert.False(p.dogs.dog1!.gameObject.activeSelf);
        Assert.False(p.thief.enabled);

        Assert.True(bed.Host.RunUntil(() => bed.GM.hasWon, 5f));
        Assert.Equal(3, CampaignBed.StoredLevel);
        // Mark and saved load both go with the win, so playing the level again begins at the
        // harvester with an empty truck.
        Assert.Equal(0, DataHandler.GetIntPrefs(DataHandler.levelThreeOneTime));
        Assert.False(Prefs.HasKey("Campaign_" + GrassCutter_PlayerManager.TruckStackKey));
        // The extra 3.2 s give a second win a chance to arrive from the other press's routine; the
        // count must still be 1.
        bed.Host.AdvanceGame(3.2f);
        Assert.Equal(1, CampaignBed.Counted("CatchThief"));
    }

    [Fact]
    public void Stopping_the_second_vehicle_with_false_still_halts_and_mutes_the_old_tractor()
    {
        using var bed = SecondPart();
        var p = bed.Flow.thief!;
        bed.Host.AdvanceGame(3.1f);
        // The argument has no say in halting the old tractor: false stops and mutes it as well,
        // while the player's engine keeps running.
        bed.Level.StopCarforlevelTree(false);
        Assert.Equal(0f, p.thiefTractor.maxSpeed);
        Assert.All(p.thiefTractor.GetComponentsInChildren<AudioSource>(true), a => Assert.False(a.enabled));
        Assert.True(p.chaseTractor.engineRunning);
    }

    [Fact]
    public void Without_a_dog_manager_the_chase_button_logs_an_error()
    {
        // Level 1 has no dogs, so the button's handler has to report the missing manager instead
        // of throwing.
        using var bed = new CampaignBed(1);
        bed.GM.DogChasing();
        Assert.Contains(bed.Host.Errors, e => e.Message.Contains("no dog to chase"));
    }
}
