/*
 * Tests the touch stick, the vehicle that reads it, and the cameras attached to that vehicle,
 * without the harvest scene. Build wires a canvas, a stick and a gravity-free vehicle together and
 * runs one step so that they start up. The stick tests send pointer events in screen coordinates,
 * while the driving tests use Push to set the stick's state directly and then advance time. The
 * stick keeps a pushed value until it is changed, so a test ends a drive by writing a new input.
 */
using Fieldwork.Engine.Testing;

namespace Fieldwork.Game.Tests.Harvest;

using Engine = Fieldwork.Engine.Engine;

/// <summary>The floating stick and the harvest vehicle it drives.</summary>
public sealed class HarvestVehicleTests : IDisposable
{
    private readonly GameTestHost _host = new();

    public void Dispose()
    {
        _host.Dispose();
    }

    private sealed class Rig
    {
        public required JoystickNew stick;
        public required PlayerControllerNew car;
        public required Behaviour grassTruck;
    }

    /// <summary>
    /// Has no behaviour of its own; the tests only look at whether the vehicle turns it on or off.
    /// </summary>
    private sealed class Dummy : Behaviour { }

    /// <summary>
    /// With floating false the vehicle gets no stick, since the cast to FloatingJoystick gives
    /// null. With withCanvas false only the vehicle's MainCanvas is null; the stick still sits
    /// under a real canvas object.
    /// </summary>
    private Rig Build(bool floating = true, bool withCanvas = true)
    {
        var rig = _host.Engine.Build(() =>
        {
            var canvasGo = Ui.Canvas("Canvas");
            var area = Ui.Rect("Area", canvasGo.transform, Vector2.Zero, new Vector2(0.5f, 1f));
            var bg = Ui.Box("Bg", area, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 200));
            var handle = Ui.Box("Handle", bg, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(80, 80));
            JoystickNew stick = floating ? area.gameObject.AddComponent<FloatingJoystick>() : area.gameObject.AddComponent<JoystickNew>();
            stick.backgroundImage = Ui.Image(bg, Color.white);
            stick.handleImage = Ui.Image(handle, Color.white);
            var go = new GameObject("Vehicle");
            var rb = go.AddComponent<Rigidbody>();
            // The rig has no ground, so gravity would make the vehicle fall during every drive.
            rb.useGravity = false;
            rb.mass = 100f;
            go.AddComponent<BoxCollider>();
            var car = go.AddComponent<PlayerControllerNew>();
            car.joystick_1 = stick as FloatingJoystick;
            car.MainCanvas = withCanvas ? canvasGo.GetComponent<Canvas>() : null;
            var truck = go.AddComponent<Dummy>();
            car._GrassCutter = truck;
            stick._playercontroller = car;
            return new Rig { stick = stick, car = car, grassTruck = truck };
        });
        _host.Step(1);
        return rig;
    }

    /// <summary>
    /// With no camera given, the world position is taken as the screen point. Ask again after each
    /// touch, because a floating background moves.
    /// </summary>
    private static Vector2 Centre(JoystickNew s) => RectTransformUtility.WorldToScreenPoint(null, s.background!.position);
    /// <summary>
    /// The background is 200 units wide, so this is 100 canvas units turned into screen pixels by
    /// the scale factor.
    /// </summary>
    private static float Radius(JoystickNew s) => s.background!.sizeDelta.X / 2f * s.canvas!.scaleFactor;
    private static PointerEventData At(Vector2 p) => new() { position = p };

    [Fact]
    public void Touch_within_the_dead_zone_reads_zero_and_a_drag_past_the_rim_reads_unit_length()
    {
        var s = Build().stick;
        s.deadZone = 0.2f;
        s.handleRange = 0.5f;
        var c = Centre(s);
        s.OnPointerDown(At(c));
        var c2 = Centre(s);   // the background jumped to the touch
        s.OnDrag(At(c2 + new Vector2(Radius(s) * 0.1f, 0)));
        Assert.Equal(Vector2.Zero, s.input);
        Assert.Equal(Vector2.Zero, s.handle!.anchoredPosition);
        // Three radii along both axes is far outside the rim, so the input is cut back to length
        // 1. The handle then sits at 100 * 0.5 = 50 canvas units, a distance that does not depend
        // on the screen scale.
        s.OnDrag(At(c2 + new Vector2(Radius(s) * 3f, Radius(s) * 3f)));
        Assert.Equal(1f, s.input.Length(), 4);
        Assert.Equal(100f * 0.5f, s.handle.anchoredPosition.Length(), 2);
    }

    [Theory]
    [InlineData(0f, 1f, 0f, 1f)]       // straight up: no horizontal
    [InlineData(0.7f, 0.7f, 1f, 1f)]   // 45 degrees: both
    [InlineData(1f, 0.05f, 1f, 0f)]    // nearly sideways: no vertical
    [InlineData(-0.7f, -0.7f, -1f, -1f)]
    public void Snapping(float x, float y, float h, float v)
    {
        var s = Build().stick;
        s.snapX = s.snapY = true;
        // The input is written directly, so the test covers only how Horizontal and Vertical turn
        // a direction into -1, 0 or 1.
        s.input = new Vector2(x, y);
        Assert.Equal((h, v), (s.Horizontal, s.Vertical));
    }

    [Fact]
    public void Releasing_a_floating_stick_keeps_its_last_value_inactive_and_writes_no_movestick()
    {
        var s = Build().stick;
        var c = Centre(s);
        s.OnPointerDown(At(c));
        // The centre is read anew after the touch; one radius straight up from it gives an input
        // of (0, 1).
        s.OnDrag(At(Centre(s) + new Vector2(0, Radius(s))));
        s.OnPointerUp(At(c));
        Assert.False(s.IsJoysticActive);
        // The value outlives the release, so code that reads the stick has to look at
        // IsJoysticActive to know whether it is held.
        Assert.Equal(1f, s.Input.Y, 3);
        Assert.False(Prefs.HasKey("Movestick"));
    }

    [Fact]
    public void A_base_stick_never_becomes_active_and_a_missing_canvas_is_logged_once()
    {
        var s = Build(floating: false, withCanvas: false).stick;
        s.OnPointerDown(At(new Vector2(10, 10)));
        s.OnDrag(At(new Vector2(300, 300)));
        Assert.False(s.IsJoysticActive);
        Assert.Equal(Vector2.Zero, s.input);
        // Start-up, a touch and a drag have all run by now, and together they may log the message
        // only once.
        Assert.Single(_host.Logs, l => l.Message == "The Joystick is not placed inside a canvas");
    }

    private static void Push(Rig r, Vector2 v)
    {
        r.stick.isJoysticActive = true;
        r.stick.input = v;
    }

    [Fact]
    public void Released_at_full_speed_the_vehicle_coasts_to_a_stop_in_two_and_a_half_seconds()
    {
        var r = Build();
        Push(r, new Vector2(0, 1));
        // Long enough to reach the top speed of 5. Losing it in 2.5 s averages 2 per second, so
        // the checks at 2.3 s and 2.6 s lie on either side of the stop.
        _host.Advance(6f);
        Assert.Equal(5f, r.car.currentSpeed, 1);
        r.stick.input = new Vector2(0.05f, 0.05f);   // under the 0.1 threshold
        // The leftover input points 45 degrees to the side, so a vehicle that still steered by it
        // would visibly leave this heading.
        var heading = r.car.transform.forward;
        _host.Advance(2.3f);
        Assert.True(r.car.currentSpeed > 0f);
        _host.Advance(0.3f);
        Assert.Equal(0f, r.car.currentSpeed);
        Assert.True(Vector3.Distance(heading, r.car.transform.forward) < 1e-3f, "turned while coasting");
    }

    [Fact]
    public void Stick_down_turns_the_vehicle_to_face_minus_z_and_drives_it_that_way()
    {
        var r = Build();
        Push(r, new Vector2(0, -1));
        _host.Advance(3f);
        // The stick gives a world direction, not forward and reverse: pulling it down turns the
        // vehicle round to within about 8 degrees of minus z.
        Assert.True(Vector3.Dot(r.car.transform.forward, -Vector3.forward) > 0.99f);
        Assert.True(r.car.transform.position.Z < -2f);
    }

    [Fact]
    public void Cutting_mode_slows_and_weighs_the_vehicle_then_blends_back_after_a_gap()
    {
        var r = Build();
        r.car.TriggerGrassCutting();
        _host.Advance(0.25f);
        // A quarter second after one trigger the mode is still on, and the top speed is partway
        // between 5 and 2.5.
        Assert.InRange(r.car.maxSpeed, 3f, 4.8f);
        // The triggers come 0.2 s apart, inside the 0.3 s expiry, so the mode holds without a gap
        // until the blend is complete.
        for (int i = 0; i < 6; i++) { r.car.TriggerGrassCutting(); _host.Advance(0.2f); }
        Assert.Equal(2.5f, r.car.maxSpeed, 3);
        // One and a half times the 100 set by the rig, which has to come back exactly once the
        // mode is over.
        Assert.Equal(150f, r.car.rb!.mass, 3);
        Assert.Equal(0f, r.car.rb.drag, 3);
        _host.Advance(1.6f);   // the 0.3 s expiry, then the 1 s blend back
        Assert.False(r.car.IsCuttingGrass);
        Assert.Equal(5f, r.car.maxSpeed, 3);
        Assert.Equal(100f, r.car.rb.mass, 3);
    }

    [Fact]
    public void The_grass_truck_is_on_only_inside_grass_ground()
    {
        var r = Build();
        Assert.False(r.grassTruck.enabled);
        // The zone is centred at z 4 and 4 deep, so it spans z 2 to 6, ahead of the vehicle at the
        // origin. It is a trigger, so the vehicle can drive through.
        var zone = Props.Box("Zone", null, new Vector3(0, 0, 4), new Vector3(4, 4, 4), Palette.Grass);
        zone.AddComponent<BoxCollider>().isTrigger = true;
        zone.tag = "GrassGround";
        Push(r, new Vector2(0, 1));
        Assert.True(_host.RunUntil(() => r.grassTruck.enabled, 5f));
        // Cutting mode is started inside the zone to show that it does not keep the truck on once
        // the vehicle has left.
        r.car.TriggerGrassCutting();
        Assert.True(_host.RunUntil(() => !r.grassTruck.enabled, 10f));
        Assert.True(r.car.transform.position.Z > 6f);
    }

    [Fact]
    public void The_follow_camera_trails_its_target_and_stays_put_without_one()
    {
        var r = Build();
        var cam = new GameObject("Cam").AddComponent<CameraFollow>();
        cam.CamDistance = 5f;
        cam.camHeight = 3f;
        cam.smoothness = 0.1f;
        _host.Advance(1f);
        Assert.Equal(Vector3.Zero, cam.transform.position);
        cam.camTarget = cam.player = r.car.transform;
        _host.Advance(2f);
        // The vehicle has not moved and faces plus z, so the camera belongs 3 up and 5 behind, at
        // (0, 3, -5), give or take what smoothing leaves.
        Assert.True(Vector3.Distance(cam.transform.position, r.car.transform.position + new Vector3(0, 3, -5)) < 0.05f);
        Assert.Same(cam, CameraFollow._instance);
    }

    [Fact]
    public void A_bump_during_a_shake_starts_it_over_and_the_camera_ends_at_rest()
    {
        var rig = Build();
        var cam = _host.Engine.Build(() => new GameObject("Cam").AddComponent<Camera>());
        cam.transform.localPosition = new Vector3(1, 2, 3);
        rig.car._camera = cam;
        rig.car.CameraIntensity = 0.2f;
        rig.car.VibrationDuration = 0.5f;

        rig.car.VibrateCamera();
        _host.Advance(0.3f);
        Assert.NotEqual(new Vector3(1, 2, 3), cam.transform.localPosition);
        // The camera is off its rest place at this moment. Taking the current position as the new
        // rest place would leave it displaced after the shake.
        rig.car.VibrateCamera();
        // Now 0.7 s after the first bump, past its 0.5 s, but only 0.4 s into the second.
        _host.Advance(0.4f); // past the first shake's end, within the second's
        Assert.NotEqual(new Vector3(1, 2, 3), cam.transform.localPosition);
        _host.Advance(0.3f);
        Assert.Equal(new Vector3(1, 2, 3), cam.transform.localPosition);

        // a bump after the shake ended shakes again from the same rest place
        rig.car.VibrateCamera();
        _host.Advance(0.2f);
        Assert.NotEqual(new Vector3(1, 2, 3), cam.transform.localPosition);
        _host.Advance(0.5f);
        Assert.Equal(new Vector3(1, 2, 3), cam.transform.localPosition);
    }
}
