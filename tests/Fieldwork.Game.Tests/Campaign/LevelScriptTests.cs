/*
 * Runs the level script against a campaign scene that each test loads for itself through
 * CampaignBed, choosing a level by index and, where it matters, leaving the start cutscene unseen.
 * Tests either call the script's steps directly or hold keys on the host's simulated input, then
 * let game time pass, because cutscenes, voice-overs, braking and climbing on run over seconds.
 * Results are read from scene objects, the game manager, stored prefs and the host's error log.
 * Stored prefs outlive a Restart within one bed, which is what the once-only tests rely on.
 */
using Fieldwork.Engine.Services;

namespace Fieldwork.Game.Tests.Campaign;

using Engine = Fieldwork.Engine.Engine;

/// <summary>The level script's steps on the campaign scene, and a level played through with the keyboard.</summary>
public sealed class LevelScriptTests
{
    [Fact]
    public void The_start_cutscene_plays_once_per_installation()
    {
        using var bed = new CampaignBed(0, cutsceneSeen: false);
        Assert.True(bed.Level.startCutscene!.activeSelf);
        Assert.False(bed.Level.enableWithoutCutscene!.activeSelf);
        // The flag is already 1 while the cutscene is still showing, so it is stored when the
        // cutscene starts and does not wait for its end.
        Assert.Equal(1, Prefs.GetInt(levelHandler.CutsceneShownKey));
        Assert.False(bed.GM.playerControls!.activeSelf);

        bed.Host.AdvanceGame(5.5f);
        Assert.False(bed.Level.startCutscene.activeSelf);
        Assert.True(bed.GM.playerControls.activeSelf);

        // The reload finds the flag at 1, so the script takes its other branch: the cutscene stays
        // off, enableWithoutCutscene comes on and the player has the controls without the 5.5 s
        // wait.
        bed.GM.Restart();
        bed.Host.AdvanceGame(1.5f);
        Assert.False(bed.Level.startCutscene!.activeSelf);
        Assert.True(bed.Level.enableWithoutCutscene!.activeSelf);
        Assert.True(bed.GM.playerControls!.activeSelf);
    }

    [Fact]
    public void With_the_remote_switch_on_the_cutscene_never_plays_and_the_flag_stays_0()
    {
        RemoteConfigManager? remote = null;
        // The manager has to be registered before the scene loads, because the level decides about
        // the cutscene while starting. DontDestroyOnLoad carries it through that load.
        using var bed = new CampaignBed(0, cutsceneSeen: false, beforeLoad: () =>
        {
            remote = Engine.Current.Build(() => new GameObject("Remote").AddComponent<RemoteConfigManager>());
            EngineObject.DontDestroyOnLoad(remote.gameObject);
            remote.hideStartCutscene = true;
            remote.Register();
        });
        Assert.False(bed.Level.startCutscene!.activeSelf);
        Assert.True(bed.Level.enableWithoutCutscene!.activeSelf);
        Assert.Equal(0, Prefs.GetInt(levelHandler.CutsceneShownKey));

        // Hiding the cutscene left the flag at 0, so with the switch off the first call still
        // counts as the first time and plays it. That call sets the flag, and the second call
        // therefore hides the cutscene again.
        remote!.hideStartCutscene = false;
        bed.Level.FirstTimeStartCutscene();
        Assert.True(bed.Level.startCutscene.activeSelf);
        bed.Level.FirstTimeStartCutscene();
        Assert.False(bed.Level.startCutscene.activeSelf);
    }

    [Fact]
    public void The_first_gameplay_selects_swipe_steering_and_later_starts_keep_the_mode()
    {
        using var bed = new CampaignBed(0);
        // Icon 3 stands for swipe steering here, as the next assertion shows.
        Assert.Equal(3, DataHandler.GetIntPrefs(DataHandler.controlsIcon));
        Assert.Equal(MobileController.Swipe, VehicleSettings.mobileController);
        Assert.Equal(1, DataHandler.GetIntPrefs(DataHandler.firstTimeinGamePlay));

        // The player picks mode 1 after firstTimeinGamePlay has become 1. The restart must then
        // leave the stored 1 alone; if the first-time default were applied on each start, it would
        // read 3 again.
        bed.GM.changeCotrolsBySeperateBtns(1);
        bed.GM.Restart();
        bed.Host.AdvanceGame(1.5f);
        Assert.Equal(1, DataHandler.GetIntPrefs(DataHandler.controlsIcon));
    }

    [Fact]
    public void An_objective_types_at_once_and_its_voice_over_follows_a_second_later()
    {
        using var bed = new CampaignBed(1);
        var typer = bed.GM.objectivePanel!.GetComponent<TextTyper>()!;
        bed.Host.Step(2);
        bed.Level.Objective(2);
        Assert.True(typer.gameObject.activeSelf);
        bed.Host.AdvanceGame(0.7f);
        // Only the first letter is compared, since after 0.7 s the typer may have written just
        // part of the text.
        Assert.StartsWith(LevelTemplates.All[1].objectives[2][..1], typer.currentText);
        var voice = typer.soundSource!;
        // The two short waits bracket the delay: at 0.9 s the voice must still be silent, at 1.1 s
        // it must be playing.
        bed.Host.AdvanceGame(0.2f);
        Assert.False(voice.isPlaying);
        bed.Host.AdvanceGame(0.2f);
        Assert.True(voice.isPlaying);
    }

    [Fact]
    public void Steps_without_a_vehicle_or_with_a_bad_index_log_an_error_and_change_nothing()
    {
        using var bed = new CampaignBed(0);
        var level = bed.Level;
        Assert.Null(bed.GM.SelecPlayer);
        // No vehicle has been handed over yet, so the vehicle steps have nothing to act on, while
        // 7, -1, 40 and 5 are indices the level does not have. A step that threw instead of
        // logging would end the test in the loop below.
        var steps = new Action[]
        {
            () => level.ControlSpeed(10), () => level.Stopvehicle(true), () => level.StopCar(true), () => level.Break(),
            () => level.SetTractorPosForTrolleyAttach(level.transform), () => level.TratorChild(level.transform),
            () => level.SetTruckRotation(level.transform), () => level.SetPlayerRotationAsReverse(level.transform),
            () => level.EnableDisaleTractors(false), () => level.GetSelectedPlayer(7), () => level.GetSelectedPlayer(-1),
            () => level.Objective(40), () => level.ChangeBgSounds(5), () => level.StopCarforlevelTree(true),
            () => bed.GM.ResetCar(),
        };
        foreach (var step in steps) step();
        bed.Host.Step(3);
        // The fifteen steps must leave at least fifteen errors. The comparison is a lower bound
        // because one step may log more than once; it checks the total and does not match errors
        // to steps.
        Assert.True(bed.Host.Errors.Count() >= steps.Length);
        Assert.Contains(bed.Host.Errors, e => e.Message == "gameManager instance is not created !");
        // A refused index must not be stored either: selectedPlayer still reads 0 after the calls
        // with 7 and -1.
        Assert.Equal(0, DataHandler.GetIntPrefs(DataHandler.selectedPlayer));
    }

    [Fact]
    public void Handing_over_the_tractor_binds_camera_swipe_steering_and_the_stop_routine()
    {
        using var bed = new CampaignBed(1);
        var level = bed.Level;
        level.GetSelectedPlayer(0);
        var car = level.vehicles[0];
        Assert.Same(car, bed.GM.SelecPlayer);
        Assert.True(car.enabled);
        Assert.False(car.rigid!.isKinematic);
        Assert.Same(car, level.vehCamera!.playerCar);
        Assert.Same(car, bed.GM.swipeSteeringController!.targetCar);

        level.StopCar(true);
        Assert.False(car.canControl);
        Assert.False(car.engineRunning);
        level.StopCar(false);
        Assert.True(car.canControl);

        // Starting from full throttle and no brake gives the stop routine its whole range to cover
        // in both inputs.
        car.throttleInput = 1f;
        car.brakeInput = 0f;
        car.canControl = false; // the keyboard and pedals leave the inputs to the stop
        level.Break();
        // Break fades both inputs over about two seconds: halfway, throttle has fallen from 1 to
        // about 0.5 and brake has risen from 0 to about 0.5. After 2.1 s they must rest exactly on
        // 0 and 1.
        bed.Host.AdvanceGame(1f);
        Assert.InRange(car.throttleInput, 0.45f, 0.55f);
        Assert.InRange(car.brakeInput, 0.45f, 0.55f);
        bed.Host.AdvanceGame(1.1f);
        Assert.Equal(0f, car.throttleInput);
        Assert.Equal(1f, car.brakeInput);
    }

    /// <summary>
    /// Land costs 15000. A wallet of 20000 keeps 5000, while 10000 would go to -5000 and is floored
    /// at 0. Total spending still grows by the full 15000 in both rows.
    /// </summary>
    [Theory]
    [InlineData(20000, 5000)]
    [InlineData(10000, 0)]
    public void Buying_land_floors_the_wallet_and_counts_15000_spent(int wallet, int left)
    {
        using var bed = new CampaignBed(0);
        DataHandler.SetIntPrefs(DataHandler.coins, wallet);
        bed.Level.SelectLand();
        Assert.Equal(left, CampaignBed.Coins);
        Assert.Equal(15000, DataHandler.GetIntPrefs(DataHandler.totalSpendCash));
        Assert.Equal(left.ToString(), bed.GM.totalCoins!.text);
    }

    [Fact]
    public void The_trolley_shows_its_loads_one_by_one_and_the_last_opens_the_next_point()
    {
        using var bed = new CampaignBed(3);
        var level = bed.Level;
        Assert.NotNull(level.trollyItems);
        var next = new GameObject("NextPoint");
        next.SetActive(false);
        // The trolley has four loads. Three calls show three of them and must leave the next point
        // closed; the fourth call shows the last load and opens it.
        for (int i = 0; i < 3; i++) level.SalageCollection(next);
        Assert.False(next.activeSelf);
        level.SalageCollection(next);
        Assert.True(next.activeSelf);
        // Closing the point by hand reveals whether a fifth call would open it again. It must not,
        // and count has to stop at 4, the number of loads.
        next.SetActive(false);
        level.SalageCollection(next);
        Assert.False(next.activeSelf);
        Assert.Equal(4, level.count);
        Assert.All(level.trollyItems!.salage, s => Assert.True(s.activeSelf));
    }

    [Fact]
    public void The_grass_truck_hook_pays_its_amount_and_marks_the_second_part()
    {
        using var bed = new CampaignBed(0);
        int coins = CampaignBed.Coins;
        // The test supplies its own win object, switched off first, so that finding it active can
        // only come from the hook.
        bed.Level.winObject = new GameObject("WinObject");
        bed.Level.winObject.SetActive(false);
        bed.Level.WinAfterBundle(500);
        Assert.Equal(coins + 500, CampaignBed.Coins);
        Assert.Equal(1, DataHandler.GetIntPrefs(DataHandler.levelThreeOneTime));
        Assert.True(bed.Level.winObject.activeSelf);
        // Winning clears the mark, so the level's next start is not sent to its second part.
        bed.GM.GameWin();
        Assert.Equal(0, DataHandler.GetIntPrefs(DataHandler.levelThreeOneTime));
    }

    [Fact]
    public void Walking_up_to_the_tractor_and_pressing_E_climbs_on_and_the_level_hands_it_over()
    {
        using var bed = new CampaignBed(1, cutsceneSeen: false);
        var host = bed.Host;
        host.AdvanceGame(5.6f); // the fly-over
        Assert.True(bed.GM.playerControls!.activeSelf);
        var farmer = bed.Level.Character!;
        var car = bed.Level.vehicles[0];

        // The key stays down until the walk brings the farmer into the tractor's reach, which is
        // when the button appears. The run gives up after 6 s and the assertion then fails.
        host.Input.KeyDown(KeyCode.W);
        Assert.True(host.RunUntil(() => bed.GM.getInBtn!.activeSelf, 6f));
        host.Input.KeyUp(KeyCode.W);
        Assert.Equal("Get in tractor (E)", bed.GM.getInBtn!.GetComponentInChildren<Text>()!.text);
        // The press spans exactly one frame: the key goes down, a frame sees it, and it is
        // released.
        host.Input.KeyDown(KeyCode.E);
        host.Step(1);
        host.Input.KeyUp(KeyCode.E);
        // The hand-over waits for the climb: the vehicle canvas is still off at 1.4 s after the
        // press and on at 1.7 s, which also brackets how long climbing may take.
        host.AdvanceGame(1.4f);
        Assert.False(bed.GM.vehCavas!.activeSelf); // still climbing
        host.AdvanceGame(0.3f);
        Assert.True(bed.GM.vehCavas.activeSelf);
        Assert.False(bed.GM.playerControls.activeSelf);
        Assert.Same(car, bed.GM.SelecPlayer);
        Assert.True(car.canControl);
        Assert.Equal(1, bed.Flow.stage);
        // the farmer rides in the seat, posed at the wheel
        Assert.True(farmer.activeSelf);
        Assert.Same(car.transform, farmer.transform.parent);
        Assert.NotNull(farmer.GetComponent<Lapkit.IKRacer>());

        // E again does not climb off: the level is driven from here
        host.Input.KeyDown(KeyCode.E);
        host.Step(1);
        host.Input.KeyUp(KeyCode.E);
        // Two seconds is longer than climbing on took, so a climb down started by this press would
        // show by now.
        host.AdvanceGame(2f);
        Assert.Same(car.transform, farmer.transform.parent);
        Assert.True(bed.GM.vehCavas.activeSelf);
    }

    [Fact]
    public void Driving_into_the_pond_fails_the_level()
    {
        using var bed = new CampaignBed(1);
        var car = bed.Level.vehicles[0];
        bed.Level.EnableDisbleControls(false);
        bed.Level.GetSelectedPlayer(0);
        // A kinematic body stays where the test puts it, so the car cannot roll or fall away from
        // the pond before the level reacts.
        car.rigid!.isKinematic = true;
        car.transform.position = new Vector3(28, 1, -14);
        bed.Host.AdvanceGame(1.5f);
        Assert.True(bed.GM.hasFailed);
        Assert.True(bed.GM.failPanel!.activeSelf);
        // The car stays in the water for the whole 1.5 s, yet the failure may be counted only
        // once.
        Assert.Equal(1, bed.Count("levelFailed_1"));
    }
}
