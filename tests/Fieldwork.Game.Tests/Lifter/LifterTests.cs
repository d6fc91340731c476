/*
 * Checks the fork lifter, its panel and keys, the trolley helpers and the trailer hitch in small
 * scenes built in code, without a campaign level. Objects are made inside Engine.Build, and the
 * host is then stepped so that their start code has run before a test reads them. Lifter supplies
 * a tractor with a fork, TrailerAt a trailer with a hitch, and each test has a host of its own.
 * Movement follows the game clock, so the expected heights, angles and suspension values come from
 * speed times the seconds advanced.
 */
using Fieldwork.Engine.Testing;

namespace Fieldwork.Game.Tests.Lifter;

using Engine = Fieldwork.Engine.Engine;

/// <summary>The fork lifter, its buttons, the trailer hitch and the trolley helpers.</summary>
public sealed class LifterTests
{

    /// <summary>A parked tractor with a fork carriage (carriage → frame → slot) and its lifter.</summary>
    private static (VehicleLifterController lifter, CarController car) Lifter(GameTestHost host)
    {
        return host.Engine.Build(() =>
        {
            var car = Props.Tractor("Lifter", null, new Vector3(0, 0.9f, 0), 0, Palette.TractorGreen);
            var carriage = new GameObject("Carriage");
            carriage.transform.SetParent(car.transform, false);
            // X and Z are not zero, so a test can see that lifting changes Y alone and keeps the
            // other two.
            carriage.transform.localPosition = new Vector3(0.2f, 0, 2.2f);
            var frame = new GameObject("Frame");
            frame.transform.SetParent(carriage.transform, false);
            // The slot has to be the grandchild of the carriage: that is where ForkSlot looks, and
            // whatever hangs under it is the load.
            new GameObject("Slot").transform.SetParent(frame.transform, false);
            var l = car.gameObject.AddComponent<VehicleLifterController>();
            // Set within the same Build as the component, so it is in place before the first step.
            l.lifter = carriage.transform;
            return (l, car);
        });
    }

    [Fact]
    public void The_fork_lifts_to_its_top_lowers_to_its_bottom_and_holds_in_between()
    {
        using var host = new GameTestHost();
        var (lifter, _) = Lifter(host);
        host.Step(2);
        // the first run stores speed 1; every start reads it back
        Assert.Equal(1, DataHandler.GetIntPrefs(DataHandler.firstTimeinLifterSpeedSlider));
        Assert.Equal(1f, DataHandler.GetFloatPrefs(DataHandler.speedLifterSliderKey));
        Assert.Equal(1f, lifter.liftSpeed);

        lifter.LiftUP();
        // Six seconds at speed 1 would give 6, so reaching exactly 5 shows the stop at the top.
        host.AdvanceGame(6f);
        Assert.Equal(5f, lifter.currentHeight);
        Assert.Equal(new Vector3(0.2f, 5f, 2.2f), lifter.lifter!.localPosition);

        lifter.LiftDown();
        host.AdvanceGame(2f);
        lifter.StopLift();
        float held = lifter.currentHeight;
        // Two seconds down from 5 at speed 1 leaves about 3.
        Assert.InRange(held, 2.9f, 3.1f);
        host.AdvanceGame(1f);
        // Compared exactly, since a stopped fork must not creep at all.
        Assert.Equal(held, lifter.currentHeight);

        lifter.LiftDown();
        // Four seconds is more than the 3 units left need, so the fork has to stop at 0 and not go
        // below it.
        host.AdvanceGame(4f);
        Assert.Equal(0f, lifter.currentHeight);
        Assert.False(lifter.lifting);
    }

    [Fact]
    public void A_stored_lift_speed_is_kept_on_later_runs_and_the_camera_turns_faster_after_5_s()
    {
        using var host = new GameTestHost();
        // The stored values must be there before the lifter is built, as it reads them when it
        // starts. A flag of 1 marks the first run as done, so 2.5 is not overwritten with 1.
        DataHandler.SetIntPrefs(DataHandler.firstTimeinLifterSpeedSlider, 1);
        DataHandler.SetFloatPrefs(DataHandler.speedLifterSliderKey, 2.5f);
        var cam = host.Engine.Build(() => new GameObject("VehCam").AddComponent<VehicleCamera>());
        var (lifter, _) = Lifter(host);
        host.Step(2);
        Assert.Equal(2.5f, lifter.liftSpeed);
        Assert.Equal(3f, cam.tpsRotationDamping);
        // Just past the 5 s mark; until then the damping stays at 3.
        host.AdvanceGame(5.1f);
        Assert.Equal(7f, cam.tpsRotationDamping);
    }

    /// <summary>
    /// The rows close in on the height limit for setting down: 0.6 still releases the load and 0.7
    /// keeps it. The car is slowed in all three, because Picked finds a load on the fork each time.
    /// </summary>
    [Theory]
    [InlineData(0.6f, true)]
    [InlineData(0.3f, true)]
    [InlineData(0.7f, false)]
    public void Picking_with_a_load_slows_the_car_and_sets_the_load_down_only_when_low(float height, bool released)
    {
        using var host = new GameTestHost();
        var (lifter, car) = Lifter(host);
        host.Step(2);
        var slot = lifter.ForkSlot!;
        var load = new GameObject("Bale");
        load.transform.SetParent(slot, false);
        // The height is written directly and one step follows, so the carriage has moved there
        // before the load's position is noted.
        lifter.currentHeight = height;
        host.Step(1);
        var at = load.transform.position;
        lifter.Picked();
        Assert.Equal(10f, car.maxspeed);
        // One check serves both outcomes: the parent is gone exactly when the row expects a
        // release.
        Assert.Equal(released, load.transform.parent == null);
        // The world position must survive losing the parent, or the bale would jump when it is set
        // down.
        Assert.Equal(at, load.transform.position);
        // From 0.25 to 1 at 0.5 per second takes 1.5 s, so after 2 s the targets are reached
        // exactly: 0 in front and 1 at the rear.
        host.AdvanceGame(2f);
        Assert.Equal(0f, car.frontLeftWheel!.wheelCollider!.suspensionDistance);
        Assert.Equal(0f, car.frontRightWheel!.wheelCollider!.suspensionDistance);
        Assert.Equal(1f, car.rearLeftWheel!.wheelCollider!.suspensionDistance);
        Assert.Equal(1f, car.rearRightWheel!.wheelCollider!.suspensionDistance);
    }

    [Fact]
    public void Picking_with_an_empty_fork_restores_the_speed_and_eases_the_suspension_back()
    {
        using var host = new GameTestHost();
        var (lifter, car) = Lifter(host);
        host.Step(2);
        // Puts the car at its loaded speed by hand, so that the return to 20 can be seen.
        car.maxspeed = 10f;
        var fl = car.frontLeftWheel!.wheelCollider!;
        Assert.Equal(0.25f, fl.suspensionDistance);
        lifter.Picked();
        Assert.Equal(20f, car.maxspeed);
        host.AdvanceGame(0.5f);
        // 0.5 per second: a quarter of the way after half a second
        Assert.InRange(fl.suspensionDistance, 0.47f, 0.53f);
        // The whole way from 0.25 to 0.95 is 0.7, which takes 1.4 s; 1.7 s have now passed, so the
        // value is exact.
        host.AdvanceGame(1.2f);
        foreach (var w in car.allWheels) Assert.Equal(0.95f, w.wheelCollider!.suspensionDistance);

        // a new target for an axle replaces its running change
        lifter.AppllySuspension();
        host.Step(1);
        lifter.ResetSuspensions();
        host.AdvanceGame(1f);
        foreach (var w in car.allWheels) Assert.Equal(0.95f, w.wheelCollider!.suspensionDistance);
    }

    [Fact]
    public void A_lifter_without_a_car_ignores_Picked_and_a_carriage_without_its_slot_counts_as_empty()
    {
        using var host = new GameTestHost();
        var bare = host.Engine.Build(() =>
        {
            var go = new GameObject("Bare");
            var l = go.AddComponent<VehicleLifterController>();
            // The carriage has no children, so ForkSlot finds nothing and Load must be null too
            // instead of throwing.
            l.lifter = new GameObject("Carriage").transform;
            return l;
        });
        host.Step(2);
        // With no car there is no speed or suspension to change, so the call has to do nothing.
        bare.Picked();
        Assert.Null(bare.ForkSlot);
        Assert.Null(bare.Load);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void The_buttons_drive_the_current_lifter_and_the_cutter_and_do_nothing_without_one()
    {
        using var host = new GameTestHost();
        var ui = host.Engine.Build(() => new GameObject("LifterPanel").AddComponent<LifterUIManager>());
        host.Step(1);
        // nothing to drive yet
        ui.LiftUp();
        // No lifter or stacker exists yet, so these calls must pass without an error.
        ui.StartCutting(true);
        ui.statStacking();
        Assert.Empty(host.Errors);

        // The panel is never given this lifter; it has to find the one that started after it.
        var (lifter, _) = Lifter(host);
        var blades = host.Engine.Build(() => Enumerable.Range(0, 2).Select(i =>
        {
            var b = new GameObject("Blade" + i).AddComponent<RotatorScript>();
            // 90 degrees a second about Y, but only while the component is enabled, which is how
            // the cutter is switched.
            b.rotationFan = new Vector3(0, 90, 0);
            b.enabled = false;
            return b;
        }).ToArray());
        lifter.cutterBlads = blades;
        lifter.cutterSound = lifter.gameObject.AddComponent<AudioSource>();
        host.Step(2);
        ui.LiftUp();
        Assert.True(lifter.lifting);
        ui.LiftDown();
        // Lowering cancels lifting, so the two flags are never left set together here.
        Assert.True(lifter.lowering && !lifter.lifting);
        ui.StopLift();
        Assert.False(lifter.lowering || lifter.lifting);

        ui.StartCutting(true);
        Assert.All(blades, b => Assert.True(b.enabled));
        Assert.True(lifter.cutterSound.enabled);
        host.AdvanceGame(1f);
        // One second at 90 degrees a second, with 5 degrees of tolerance.
        Assert.InRange(blades[0].transform.rotation.eulerAngles.Y, 85f, 95f);
        ui.StartCutting(false);
        Assert.All(blades, b => Assert.False(b.enabled));
        Assert.False(lifter.cutterSound.enabled);
        var yaw = blades[0].transform.rotation;
        host.AdvanceGame(0.5f);
        Assert.Equal(yaw, blades[0].transform.rotation);
    }

    [Fact]
    public void The_keyboard_lifts_while_T_is_held_and_lowers_while_G_is_held()
    {
        using var host = new GameTestHost();
        var (lifter, _) = Lifter(host);
        var keys = host.Engine.Build(() =>
        {
            var go = new GameObject("LifterPanel");
            var k = go.AddComponent<LifterKeys>();
            // The keys work through the panel, so they reach the lifter the same way as the
            // buttons.
            k.panel = go.AddComponent<LifterUIManager>();
            return k;
        });
        host.Step(2);
        host.Input.KeyDown(KeyCode.T);
        host.AdvanceGame(1f);
        host.Input.KeyUp(KeyCode.T);
        // The release is noticed on a later frame, so two steps pass before the flag is read.
        host.Step(2);
        Assert.False(lifter.lifting);
        Assert.InRange(lifter.currentHeight, 0.95f, 1.05f);
        host.Input.KeyDown(KeyCode.G);
        // Twice the time the fork needs from a height of 1, so it ends at exactly 0.
        host.AdvanceGame(2f);
        host.Input.KeyUp(KeyCode.G);
        host.Step(2);
        Assert.Equal(0f, lifter.currentHeight);
        Assert.False(lifter.lowering);
        host.Input.KeyDown(KeyCode.C);
        host.Step(1);
        Assert.True(keys.cutting);
    }

    /// <summary>
    /// The torque is 5 for each degree of difference: 30 degrees gives 150. Beyond the limit it is
    /// 0, and the row for -45 shows that 45 degrees is already outside.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(30f, 150f)]
    [InlineData(-30f, -150f)]
    [InlineData(50f, 0f)]
    [InlineData(-45f, 0f)]
    public void The_trolley_is_turned_towards_the_tractor_only_when_close_to_its_heading(float tractorYaw, float torque)
    {
        using var host = new GameTestHost();
        var aligner = host.Engine.Build(() =>
        {
            var tractor = new GameObject("Tractor");
            // The trolley keeps its default rotation, so this yaw is the whole angle between the
            // two.
            tractor.transform.rotation = Quaternion.Euler(0, tractorYaw, 0);
            var a = new GameObject("Trolley").AddComponent<TrolleyAligner>();
            a.tractorTransform = tractor.transform;
            return a;
        });
        var t = aligner.AligningTorque();
        Assert.Equal(0f, t.X);
        Assert.Equal(0f, t.Z);
        // Only the size is compared here; the direction is checked by turning the trolley below.
        Assert.Equal(MathF.Abs(torque), MathF.Abs(t.Y), 2);
        // a positive torque about up turns the trolley the way the tractor is turned
        if (torque != 0f)
        {
            // A turn of 0.1 radians, about 5.7 degrees, in the direction of the torque. From 30
            // degrees the gap must shrink to about 24.3; with the wrong sign it would grow to
            // 35.7.
            var turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Sign(t.Y) * 0.1f);
            var trolleyFwd = Vector3.Transform(aligner.transform.forward, turned);
            Assert.True(Vec.Angle(trolleyFwd, aligner.tractorTransform!.forward) < MathF.Abs(tractorYaw));
        }
    }

    [Fact]
    public void The_stabiliser_limits_and_springs_the_hinge()
    {
        using var host = new GameTestHost();
        var hinge = host.Engine.Build(() =>
        {
            var go = new GameObject("Trolley");
            go.AddComponent<Rigidbody>();
            var h = go.AddComponent<HingeJoint>();
            // Starts with other limits and its own bounciness: the stabiliser must replace the
            // first and leave the second alone.
            h.limits = new JointLimits { min = -5, max = 5, bounciness = 0.4f };
            go.AddComponent<TrolleyStabilizer>();
            return h;
        });
        host.Step(2);
        Assert.True(hinge.useLimits);
        Assert.Equal(-30f, hinge.limits.min);
        Assert.Equal(30f, hinge.limits.max);
        Assert.Equal(0.4f, hinge.limits.bounciness);
        Assert.True(hinge.useSpring);
        Assert.Equal(new JointSpring(20f, 5f, 0f), hinge.spring);
    }

    /// <summary>A trailer on a joint with its hitch trigger, and a counter of <c>OnTriggered</c>.</summary>
    private static (Trailer trailer, Veh_TrailerAttachPoint hitch) TrailerAt(GameTestHost host, Vector3 at) =>
        host.Engine.Build(() =>
        {
            var go = new GameObject("Trailer");
            go.transform.position = at;
            var rb = go.AddComponent<Rigidbody>();
            // Kinematic, so the trailer stays where it is put instead of falling while the host
            // steps.
            rb.isKinematic = true;
            go.AddComponent<ConfigurableJoint>();
            var tr = go.AddComponent<Trailer>();
            var h = new GameObject("Hitch");
            h.transform.SetParent(go.transform, false);
            var point = h.AddComponent<Veh_TrailerAttachPoint>();
            return (tr, point);
        });

    [Fact]
    public void A_cars_attach_point_entering_the_hitch_attaches_the_trailer_and_raises_OnTriggered()
    {
        using var host = new GameTestHost();
        var (trailer, hitch) = TrailerAt(host, new Vector3(0, 1, 0));
        int raised = 0;
        hitch.OnTriggered.AddListener(() => raised++);
        // no box of its own: the hitch made itself a trigger volume
        Assert.True(hitch.GetComponent<BoxCollider>()!.isTrigger);

        // Builds a small trigger ball with or without an attach point and with or without a car
        // above it, so that a test can leave out one condition at a time.
        GameObject Probe(string name, bool attachPoint, bool onCar)
        {
            var go = new GameObject(name);
            // Starts 20 units away, so that moving it to the hitch later counts as entering.
            go.transform.position = new Vector3(0, 1, 20);
            if (onCar)
            {
                var car = Props.Tractor(name + "Car", null, new Vector3(0, 1, 30), 0, Palette.BarnRed);
                // Passing true keeps the world position, so the ball stays at 20 while its car
                // stands at 30.
                go.transform.SetParent(car.transform, true);
            }
            var s = go.AddComponent<SphereCollider>();
            s.radius = 0.3f;
            s.isTrigger = true;
            if (attachPoint) go.AddComponent<TrailerAttachPoint>();
            return go;
        }

        var plain = host.Engine.Build(() => Probe("NoPoint", attachPoint: false, onCar: true));
        var loose = host.Engine.Build(() => Probe("NoCar", attachPoint: true, onCar: false));
        var carPoint = host.Engine.Build(() => Probe("CarPoint", attachPoint: true, onCar: true));
        host.Step(3);
        // Each of these two lacks one condition, the attach point or the car. They go in and out
        // one after the other, so the hitch is empty again for the next.
        foreach (var probe in new[] { plain, loose })
        {
            probe.transform.position = new Vector3(0, 1, 0);
            host.Step(3);
            probe.transform.position = new Vector3(0, 1, 20);
            host.Step(3);
        }
        Assert.False(trailer.attached);
        Assert.Equal(0, raised);

        carPoint.transform.position = new Vector3(0, 1, 0);
        host.Step(3);
        Assert.True(trailer.attached);
        Assert.Same(carPoint.GetComponentInParent<CarController>(), trailer.towingCar);
        // The ball stays inside for three steps, so a count of 1 shows that the event comes on
        // entering and not on each step.
        Assert.Equal(1, raised);
    }

    [Fact]
    public void The_hitch_raises_onDelay_at_once_or_after_its_delay()
    {
        using var host = new GameTestHost();
        var (_, hitch) = TrailerAt(host, Vector3.Zero);
        host.Step(1);
        int raised = 0;
        hitch.onDelay.AddListener(() => raised++);
        hitch.delay();
        Assert.Equal(1, raised);
        hitch.SomeDelay(1.5f);
        // The event must not come before its 1.5 s: it is still missing at 1.4 and there by 1.6.
        host.AdvanceGame(1.4f);
        Assert.Equal(1, raised);
        host.AdvanceGame(0.2f);
        Assert.Equal(2, raised);
    }
}
