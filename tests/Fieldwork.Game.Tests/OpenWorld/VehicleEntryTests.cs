/*
 * Checks how a character gets into and out of vehicles, and how hands, feet and gaze are pinned
 * while towing or driving. Build sets up a car, its handle zone and a character; giving the zone's
 * GetTractor a car starts the entry, which then steps through Idle, OpenDoor, inCar, RollDoor and
 * Sit. Getting out starts from OutCar and ends with the character free at the handle. Climber
 * covers the simpler tractor that works on the E key, and Hands and the driver tests read the
 * animator's IK goals after a frame has run.
 */
using Lapkit;

namespace Fieldwork.Game.Tests.OpenWorld;

public sealed class VehicleEntryTests : PartsBed
{
    /// <summary>
    /// One car and character with the parts the tests read. The button stays null when the rig is
    /// built without a game manager.
    /// </summary>
    private sealed class Rig
    {
        public GameObject character = null!, car = null!, zone = null!, button = null!;
        public DriveVehicle drive = null!;
        public CarComponents parts = null!;
        public GetTractor getTractor = null!;
        public Transform door = null!;
        public Animator animator = null!;
    }

    /// <summary>A car at the origin with its handle 2 m to its left, a handle zone around the handle, and a
    /// character with a body, a capsule and an animator standing in the zone.</summary>
    private Rig Build(Vector3 characterAt, bool withGameManager = true)
    {
        var r = new Rig { car = Go("Car") };
        r.parts = r.car.AddComponent<CarComponents>();
        var handle = Go("Handle", new Vector3(-2, 0, 0), yaw: 90f).transform;
        // The handle and seat are children of the car, so they move and tilt with it; the
        // getting-out test relies on that.
        handle.SetParent(r.car.transform);
        var seat = Go("Seat", new Vector3(-0.4f, 0.5f, 0.2f)).transform;
        seat.SetParent(r.car.transform);
        r.parts.handleTrigger = handle;
        r.parts.sitPoint = seat;
        r.door = Go("Door", new Vector3(-1, 1, 0)).transform;
        r.door.SetParent(r.car.transform);
        // The door begins 60 degrees open, so a closed door at the end shows that the entry really
        // shut it.
        r.door.localRotation = Quaternion.Euler(0, 60, 0);

        // The zone is not a child of the car and stays put when the car moves. Its box runs from
        // -3.5 to -0.5 in X and from -1.5 to 1.5 in Z.
        r.zone = Go("HandleZone", new Vector3(-2, 1, 0));
        r.zone.tag = "HandleTrigger";
        var box = r.zone.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(3, 2, 3);
        // Its tractor is left empty here, so nothing starts until a test assigns one.
        r.getTractor = r.zone.AddComponent<GetTractor>();

        r.character = Go("Character", characterAt, yaw: 90f);
        var rb = r.character.AddComponent<Rigidbody>();
        // The rig has no ground, so gravity would make the character drop out of the zone.
        rb.useGravity = false;
        var capsule = r.character.AddComponent<CapsuleCollider>();
        capsule.center = new Vector3(0, 0.9f, 0);
        r.animator = r.character.AddComponent<Animator>();
        r.drive = r.character.AddComponent<DriveVehicle>();
        r.drive.characterComponents.myRigidbody = rb;
        r.drive.characterComponents.myCollider = capsule;
        r.drive.door = r.door;
        if (withGameManager)
        {
            // the campaign controller only holds the button here; its object stays hidden so it builds nothing
            var holder = Go("GameManager");
            holder.SetActive(false);
            r.drive.gameManager = holder.AddComponent<GameManager>();
            r.button = Go("GetInButton");
            r.button.SetActive(false);
            r.drive.gameManager.getInBtn = r.button;
        }
        Host.Step(2);
        return r;
    }

    /// <summary>
    /// Reads the animator value that goes with each step: 0 to 4 on the way in, 5 as the exit
    /// begins and 6 once out.
    /// </summary>
    private static float CarStatus(Rig r) => r.animator.GetFloat("CarStatus");

    [Fact]
    public void A_zone_without_a_car_shows_the_button_but_starts_nothing_and_leaving_hides_it()
    {
        var r = Build(new Vector3(-2.5f, 0, 0.5f));
        Host.AdvanceGame(0.2f);
        Assert.True(r.button.activeSelf);
        Assert.False(r.drive.gettingOnCar);

        var bare = Go("BareZone", new Vector3(30, 1, 0));
        bare.tag = "HandleTrigger";
        var box = bare.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(3, 2, 3);
        // A stop between the two zones hides the button first, so seeing it again must come from
        // the bare zone, which has no GetTractor at all.
        r.character.transform.position = new Vector3(10, 0, 0);
        Host.AdvanceGame(0.1f);
        Assert.False(r.button.activeSelf);
        r.character.transform.position = new Vector3(30, 0, 0);
        Host.AdvanceGame(0.1f);
        Assert.True(r.button.activeSelf);
        Assert.False(r.drive.gettingOnCar);
        Assert.Equal(PlayerCarStatus.Idle, r.drive.playerCarStatus);
    }

    [Fact]
    public void Getting_in_walks_to_the_handle_then_into_the_seat_stepping_the_animator_and_shuts_the_door()
    {
        var r = Build(new Vector3(-3, 0, 1.5f));
        // The character is already standing in the zone, so assigning the car is enough; no new
        // entry into the trigger is needed.
        r.getTractor.tractor = r.parts;
        Host.Step(2);
        Assert.True(r.drive.gettingOnCar);
        Assert.True(Host.HasLog("yes triggered--------------", LogLevel.Error));
        // From the first moment physics is off and the seat is the parent, even though the
        // character still has to walk to the handle.
        Assert.True(r.drive.characterComponents.myRigidbody!.isKinematic);
        Assert.False(r.drive.characterComponents.myCollider!.enabled);
        Assert.Same(r.parts.sitPoint, r.character.transform.parent);

        var seen = new List<(PlayerCarStatus status, float carStatus, bool driveCar)>();
        Assert.True(Host.RunUntil(() =>
        {
            var now = (r.drive.playerCarStatus, CarStatus(r), r.animator.GetBool("DriveCar"));
            // once a frame of climbing in has run, the car is not being driven
            if (seen.Count > 0 && seen[^1].status == PlayerCarStatus.inCar && now.playerCarStatus == PlayerCarStatus.inCar)
                Assert.False(r.parts.driving);
            // Only changes are recorded, so the list shows the order of the steps and not how many
            // frames each took. A status and an animator value that changed on different frames
            // would add an extra entry and fail the comparison.
            if (seen.Count == 0 || seen[^1] != now) seen.Add(now);
            return r.drive.playerCarStatus == PlayerCarStatus.Sit;
        }, 10f));
        Assert.Equal(new[]
        {
            (PlayerCarStatus.Idle, 0f, false), (PlayerCarStatus.OpenDoor, 1f, true), (PlayerCarStatus.inCar, 2f, true),
            (PlayerCarStatus.RollDoor, 3f, true), (PlayerCarStatus.Sit, 4f, true),
        }, seen);
        // Reaching Sit does not end the movement; this second lets the character settle in the
        // seat and the door close.
        Host.AdvanceGame(1f);
        Near(r.parts.sitPoint!.position, r.character.transform.position);
        Assert.True(Quaternion.Angle(r.door.localRotation, Quaternion.Identity) < 0.01f);
        Assert.Equal(PlayerCarStatus.Sit, r.drive.playerCarStatus);

        // the car moves off with the driver in it
        r.car.transform.position = new Vector3(50, 0, 0);
        // A 50 m jump followed by one frame shows that the driver is carried by the seat and does
        // not walk after it.
        Host.Step();
        Near(r.parts.sitPoint.position, r.character.transform.position);
    }

    [Fact]
    public void A_character_already_at_the_handle_passes_idle_and_open_door_on_two_frames_in_a_row()
    {
        var r = Build(new Vector3(-2, 0, 0));
        // Position and rotation both match the handle, so no walking is left and each of the two
        // steps can finish on its first frame.
        r.character.transform.rotation = r.parts.handleTrigger!.rotation;
        r.getTractor.tractor = r.parts;
        // the frame the zone starts it, Idle finds the character arrived; the next frame OpenDoor does too
        Assert.True(Host.RunUntil(() => r.drive.gettingOnCar, 1f));
        Assert.Equal(PlayerCarStatus.OpenDoor, r.drive.playerCarStatus);
        Host.Step();
        Assert.Equal(PlayerCarStatus.inCar, r.drive.playerCarStatus);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Getting_out_opens_the_door_walks_back_to_the_handle_and_frees_the_character_upright(bool withDoor)
    {
        // Without a game manager there is no button either, so both rows also show that entry and
        // exit work with gameManager left null.
        var r = Build(new Vector3(-2, 0, 0), withGameManager: false);
        if (!withDoor) r.drive.door = null;
        r.getTractor.tractor = r.parts;
        Assert.True(Host.RunUntil(() => r.drive.playerCarStatus == PlayerCarStatus.Sit, 10f));
        // The exit ends at the handle, inside the zone, where a car still assigned would start the
        // entry all over again.
        r.getTractor.tractor = null;
        r.car.transform.rotation = Quaternion.Euler(0, 0, 10); // parked on a slope

        // what the scene does on E: on to the first get-out step, with the state started again
        r.drive.playerCarStatus = PlayerCarStatus.OutCar;
        r.animator.SetFloat("CarStatus", 5f);
        r.animator.Play("Drive Car", 0, 0f);
        // gettingOnCar stays true while the character sits and climbs out, and turns false only
        // when it has been set free, so it marks the end of the exit.
        Assert.True(Host.RunUntil(() => !r.drive.gettingOnCar, 10f));
        Assert.Equal(PlayerCarStatus.Idle, r.drive.playerCarStatus);
        Assert.Equal(6f, CarStatus(r));
        Assert.False(r.animator.GetBool("DriveCar"));
        Assert.Null(r.character.transform.parent);
        Assert.False(r.drive.characterComponents.myRigidbody!.isKinematic);
        Assert.True(r.drive.characterComponents.myCollider!.enabled);
        // The handle tilted with the car, so its current position is compared and not the place
        // where it was built.
        Near(r.parts.handleTrigger!.position, r.character.transform.position, 0.01f);
        // The character was a child of a car leaning 10 degrees, and that lean must not be left in
        // its rotation.
        Assert.Equal(0f, r.character.transform.rotation.eulerAngles.X, 2);
        Assert.Equal(0f, r.character.transform.rotation.eulerAngles.Z, 2);
        // The exit leaves the door open at 45 degrees.
        if (withDoor) Assert.Equal(45f, r.door.localRotation.eulerAngles.Y, 1);
        // The entry logs its "yes triggered" line at error level on a normal run, so that one is
        // let through.
        Assert.DoesNotContain(Host.Errors, e => !e.Message.Contains("yes triggered"));
    }

    /// <summary>
    /// Builds a tractor with a seat and a farmer who can walk. The controller is not given the
    /// walker, so the check after the step shows that it finds it on the player.
    /// </summary>
    private (TractorController tc, GameObject player, ThirdPersonController walker) Climber()
    {
        var tractor = Go("Tractor", new Vector3(5, 0, 0));
        var seat = Go("Seat", new Vector3(5, 1.4f, -0.5f)).transform;
        seat.SetParent(tractor.transform);
        var player = Go("Farmer");
        player.AddComponent<Rigidbody>().useGravity = false;
        player.AddComponent<CapsuleCollider>();
        var walker = player.AddComponent<ThirdPersonController>();
        var tc = tractor.AddComponent<TractorController>();
        tc.seatPosition = seat;
        tc.player = player;
        tc.tractor = tractor;
        tc.playerAnimator = player.AddComponent<Animator>();
        Host.Step();
        Assert.Same(walker, tc.playerController);
        return (tc, player, walker);
    }

    [Fact]
    public void E_climbs_onto_the_tractor_seat_after_the_climb_and_E_again_climbs_off()
    {
        var (tc, player, walker) = Climber();
        Host.Input.KeyDown(KeyCode.E);
        Host.Step();
        Host.Input.KeyUp(KeyCode.E);
        Assert.False(walker.enabled);
        Assert.True(tc.playerAnimator!.GetBool("Climb"));
        // The climb takes about 1.5 seconds: at 1.4 the farmer is not driving yet, and 0.2 later
        // is.
        Host.AdvanceGame(1.4f);
        Assert.False(tc.isDriving);
        Host.AdvanceGame(0.2f);
        Assert.True(tc.isDriving);
        // The parent is the tractor itself, not the seat; the farmer is only placed at the seat's
        // position.
        Assert.Same(tc.tractor!.transform, player.transform.parent);
        Near(tc.seatPosition!.position, player.transform.position);
        Assert.False(player.GetComponent<CapsuleCollider>()!.enabled);
        Assert.True(player.GetComponent<Rigidbody>()!.isKinematic);

        Host.Input.KeyDown(KeyCode.E);
        Host.Step();
        Host.Input.KeyUp(KeyCode.E);
        Assert.True(tc.playerAnimator.GetBool("ClimbExit"));
        // Climbing off is given 1.6 seconds, and after it the parent, walker, collider and body
        // are all back as they were before the climb.
        Host.AdvanceGame(1.6f);
        Assert.False(tc.isDriving);
        Assert.Null(player.transform.parent);
        Assert.True(walker.enabled);
        Assert.True(player.GetComponent<CapsuleCollider>()!.enabled);
        Assert.False(player.GetComponent<Rigidbody>()!.isKinematic);
    }

    [Fact]
    public void A_second_E_during_the_climb_starts_another_climb_and_the_character_ends_up_seated()
    {
        var (tc, player, _) = Climber();
        // The first press comes at once and the second half a second later, well inside the 1.5
        // second climb.
        foreach (var gap in new[] { 0f, 0.5f })
        {
            Host.AdvanceGame(gap);
            Host.Input.KeyDown(KeyCode.E);
            Host.Step();
            Host.Input.KeyUp(KeyCode.E);
        }
        // About 1.6 seconds after the first press its climb has ended. The 0.6 seconds further on
        // take in the end of the second climb, which must seat the farmer again and not put them
        // off.
        Host.AdvanceGame(1.1f);
        Assert.True(tc.isDriving);
        Host.AdvanceGame(0.6f);
        Assert.True(tc.isDriving);
        Assert.Same(tc.tractor!.transform, player.transform.parent);
    }

    /// <summary>
    /// Right targets lie at X 1 and left ones at X -1, with the pair's index as Z, so a goal taken
    /// from the wrong side or pair has a different position.
    /// </summary>
    private (TowHandIK ik, Animator animator, Transform[] right, Transform[] left) Hands(int pairs)
    {
        var go = Go("Farmer");
        var animator = go.AddComponent<Animator>();
        var ik = go.AddComponent<TowHandIK>();
        var right = Enumerable.Range(0, pairs).Select(i => Go("R" + i, new Vector3(1, 1, i)).transform).ToArray();
        var left = Enumerable.Range(0, pairs).Select(i => Go("L" + i, new Vector3(-1, 1, i)).transform).ToArray();
        ik.rightHandTarget = right;
        ik.leftHandTarget = left;
        Host.Step();
        return (ik, animator, right, left);
    }

    [Fact]
    public void Hand_ik_pins_both_hands_to_the_chosen_pair_and_lets_go_when_switched_off()
    {
        var (ik, animator, right, left) = Hands(2);
        // The first argument picks the pair and the second switches the hold on or off; the goals
        // are read after a frame because they are set while the animator runs.
        ik.ApplyIK(1, true);
        Host.Step();
        Assert.Equal(1f, animator.GetIKPositionWeight(AvatarIKGoal.RightHand));
        Assert.Equal(right[1].position, animator.GetIKPosition(AvatarIKGoal.RightHand));
        Assert.Equal(left[1].position, animator.GetIKPosition(AvatarIKGoal.LeftHand));
        ik.ApplyIK(0, false);
        Host.Step();
        Assert.Equal(0f, animator.GetIKPositionWeight(AvatarIKGoal.RightHand));
        Assert.Equal(0f, animator.GetIKRotationWeight(AvatarIKGoal.LeftHand));
    }

    /// <summary>
    /// With one pair the only valid index is 0, so 1 is just past the end and -1 just before the
    /// start.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(-1)]
    public void A_pair_the_targets_do_not_hold_leaves_the_hands_free_without_an_error(int pair)
    {
        var (ik, animator, _, _) = Hands(1);
        ik.ApplyIK(pair, true);
        Host.Step(2);
        Assert.Equal(0f, animator.GetIKPositionWeight(AvatarIKGoal.RightHand));
        Assert.Equal(0f, animator.GetIKPositionWeight(AvatarIKGoal.LeftHand));
        Assert.Empty(Host.Errors);
    }

    [Fact]
    public void The_seated_driver_holds_the_wheel_and_looks_the_way_the_car_steers()
    {
        var car = Go("Car", new Vector3(3, 0, 3));
        var controller = car.AddComponent<CarController>();
        // The test sets steerInput by hand further down, so the car's own control is kept off.
        controller.canControl = false;
        // Places a child in the car's own coordinates; the car stands at (3, 0, 3), so mixing up
        // local and world positions would show.
        Transform Child(string name, Vector3 local)
        {
            var t = Go(name).transform;
            t.SetParent(car.transform, false);
            t.localPosition = local;
            return t;
        }
        var look = Child("Look", new Vector3(0.5f, 1.6f, 5f));
        var driver = Go("Driver");
        // The driver must be under the car before IKRacer is added, because the controller is
        // found at that moment, as the check before any frame shows.
        driver.transform.SetParent(car.transform, false);
        var animator = driver.AddComponent<Animator>();
        var racer = driver.AddComponent<IKRacer>();
        Assert.Same(controller, racer.veh_controller);
        Assert.Equal(0f, racer.initialDriverLookX);
        racer.rightHandTarget = Child("WheelR", new Vector3(0.2f, 1.2f, 0.6f));
        racer.leftHandTarget = Child("WheelL", new Vector3(-0.2f, 1.2f, 0.6f));
        racer.rightFootTarget = Child("Gas", new Vector3(0.15f, 0.3f, 0.9f));
        racer.leftFootTarget = Child("Brake", new Vector3(-0.15f, 0.3f, 0.9f));
        racer.driverLookTarget = look;
        // There was no look target when the component was created, so the recorded start was 0 and
        // has to be set to 0.5 by hand.
        racer.initialDriverLookX = look.localPosition.X;
        racer.seatPosition = new Vector3(0, 0.4f, 0);

        controller.steerInput = 1f;
        Host.AdvanceGame(3f);
        Assert.Equal(new Vector3(0, 0.4f, 0), driver.transform.localPosition);
        Assert.Equal(1f, racer.steer);
        // Full steering moves the look target 1 m sideways from its start, 0.5 + 1 = 1.5, and the
        // 3 seconds let it get there; its distance ahead stays at 5.
        Assert.Equal(1.5f, look.localPosition.X, 2);
        Assert.Equal(5f, look.localPosition.Z);
        Assert.Equal(racer.rightHandTarget.position, animator.GetIKPosition(AvatarIKGoal.RightHand));
        Assert.Equal(racer.leftFootTarget.position, animator.GetIKPosition(AvatarIKGoal.LeftFoot));
        Assert.Equal(1f, animator.lookAtWeight);

        // Switching IK off must also drop the weights left from earlier frames, or the hands and
        // gaze would stay pinned.
        racer.enableIK = false;
        Host.Step();
        Assert.Equal(0f, animator.GetIKPositionWeight(AvatarIKGoal.RightHand));
        Assert.Equal(0f, animator.lookAtWeight);
    }

    /// <summary>
    /// Here the driver has no car above it and no targets either, so the controller stays null and
    /// three frames must still run without an error.
    /// </summary>
    [Fact]
    public void A_driver_made_without_a_look_target_sits_without_an_error()
    {
        var driver = Go("Driver");
        driver.AddComponent<Animator>();
        var racer = driver.AddComponent<IKRacer>();
        Host.Step(3);
        Assert.Null(racer.veh_controller);
        Assert.Empty(Host.Errors);
    }
}
