/*
 * Checks the driving aids one by one on small hand-built objects instead of whole scenes. Car,
 * SliderAid and FovAid build the parts through the engine; a test then binds them, sets an input,
 * steps the host's clock and reads the result back from the car or camera. Time is virtual at 60
 * frames a second, so rates and delays can be checked as exact numbers. xUnit makes a new instance
 * for each test case, so each gets its own host.
 */
using Fieldwork.Engine.Testing;

namespace Fieldwork.Game.Tests.DrivingAids;

using Engine = Fieldwork.Engine.Engine;

/// <summary>The speed slider, the steering field of view, the camera presets and the reverse zone.</summary>
public sealed class DrivingAidTests : IDisposable
{
    private readonly GameTestHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The body is kinematic, so forces do not move it and a test sees only the values it sets
    /// itself. The reverse zone test turns this off because it reads a velocity.
    /// </summary>
    private CarController Car(float maxspeed = 80f, string name = "Car") => _host.Engine.Build(() =>
    {
        var go = new GameObject(name);
        go.AddComponent<Rigidbody>().isKinematic = true;
        var car = go.AddComponent<CarController>();
        car.maxspeed = maxspeed;
        var w = new GameObject("FL");
        w.transform.SetParent(go.transform, false);
        var cw = w.AddComponent<CarWheel>();
        cw.wheelCollider = w.AddComponent<WheelCollider>();
        cw.steeringMultiplier = 1f;
        car.frontLeftWheel = cw;
        return car;
    });

    private VehSpeedSliderControl SliderAid() => _host.Engine.Build(() =>
    {
        var go = new GameObject("Speed", typeof(RectTransform));
        var s = go.AddComponent<VehSpeedSliderControl>();
        s.speedSlider = go.AddComponent<Slider>();
        Text Label(string n) { var t = new GameObject(n, typeof(RectTransform)); t.transform.SetParent(go.transform); return t.AddComponent<Text>(); }
        s.lowText = Label("Low"); s.medText = Label("Med"); s.highText = Label("High"); s.TotalSpeedtext = Label("Total");
        return s;
    });

    /// <summary>
    /// The limit is top speed times slider value, raised to 20 when it comes out lower: 50 x 0.3 is
    /// 15, so the car gets 20, while 80 x 0.5 gives 40 unchanged. The label rounds to whole
    /// numbers, so 45 x 0.51 = 22.95 reads 23.
    /// </summary>
    [Theory]
    [InlineData(50f, 0.3f, 20f, "20")]
    [InlineData(80f, 0.5f, 40f, "40")]
    [InlineData(35f, 1f, 35f, "35")]
    [InlineData(45f, 0.51f, 22.95f, "23")]
    public void The_slider_limits_the_top_speed_never_below_the_minimum(float top, float value, float limit, string shown)
    {
        var car = Car(top);
        var s = SliderAid();
        s.GetCarSpeed(car);
        s.speedSlider!.value = value;
        _host.Step();
        Assert.Equal(limit, car.maxspeed, 3);
        Assert.Equal(shown, s.TotalSpeedtext!.text);
    }

    [Fact]
    public void Binding_another_car_resets_the_slider_and_labels_and_gives_the_first_car_its_speed_back()
    {
        var a = Car(25f, "A");
        var b = Car(60f, "B");
        var s = SliderAid();
        s.GetCarSpeed(a);
        // the middle of a slow car's slider gives the minimum, and says so (half of 25 would read under the bottom mark)
        Assert.Equal(("20", "20", "25"), (s.lowText!.text, s.medText!.text, s.highText!.text));
        // 0.2 of 25 is 5, raised to 20, so car A really is limited before the rebind. Without
        // this, finding it at 25 afterwards would prove nothing.
        s.speedSlider!.value = 0.2f;
        _host.Step();
        s.GetCarSpeed(b);
        Assert.Equal(1f, s.speedSlider.value);
        Assert.Equal(("20", "30", "60"), (s.lowText.text, s.medText.text, s.highText.text));
        // No frame has passed since the rebind, so GetCarSpeed itself gives the speed back.
        Assert.Equal(25f, a.maxspeed);

        // a rebind of a limited car starts from its own top speed, not from the limit
        s.speedSlider.value = 0.5f;
        // This frame brings car B down to 30. If the rebind took that for its top speed,
        // originalMaxSpeed would read 30 and the car would stay slow for good.
        _host.Step();
        s.GetCarSpeed(b);
        Assert.Equal(60f, s.originalMaxSpeed);
        _host.Step();
        Assert.Equal(60f, b.maxspeed);
    }

    [Fact]
    public void Binding_no_car_clears_the_binding_and_keeps_the_labels()
    {
        var car = Car(50f);
        var s = SliderAid();
        s.GetCarSpeed(car);
        s.GetCarSpeed(null);
        Assert.Null(s.targetCar);
        Assert.Equal("50", s.highText!.text);
        // On a bound car 0.1 of 50 would be raised to 20, so a top speed still at 50 shows that
        // the slider no longer reaches it.
        s.speedSlider!.value = 0.1f;
        _host.Step();
        Assert.Equal(50f, car.maxspeed);
    }

    [Fact]
    public void Holding_a_button_moves_the_slider_half_a_unit_per_second_within_its_range()
    {
        var s = SliderAid();
        s.GetCarSpeed(Car(100f));
        // Binding put the slider at 1, so one second down gives 0.5. Two more seconds would lead
        // to -0.5, which is where the lower end of the range has to stop it at 0.
        s.StartDecrease();
        _host.Advance(1f);
        Assert.Equal(0.5f, s.speedSlider!.value, 2);
        _host.Advance(2f);
        Assert.Equal(0f, s.speedSlider.value);
        s.StopDecrease();
        s.StartIncrease();
        _host.Advance(0.5f);
        s.StopIncrease();
        // A second with no button held must change nothing: the half second upwards gave 0.25, and
        // 0.25 of 100 is a limit of 25, clear of the minimum.
        _host.Advance(1f);
        Assert.Equal(0.25f, s.speedSlider.value, 2);
        _host.Step();
        Assert.Equal(25f, s.targetCar!.maxspeed, 0);
    }

    /// <summary>
    /// The aid sits on an object outside the rig and is given no camera here, so GetCarDataForFOV
    /// has to find the one below the VehicleCamera that follows the same car.
    /// </summary>
    private (VehDynamicFOV fov, Camera cam) FovAid(CarController car) => _host.Engine.Build(() =>
    {
        var rig = new GameObject("VehRig");
        var vc = rig.AddComponent<VehicleCamera>();
        vc.playerCar = car;
        var camGo = new GameObject("Cam");
        camGo.transform.SetParent(rig.transform, false);
        var cam = camGo.AddComponent<Camera>();
        var fov = new GameObject("Fov").AddComponent<VehDynamicFOV>();
        return (fov, cam);
    });

    [Fact]
    public void Full_lock_widens_the_view_to_75_and_letting_go_returns_it_to_60_at_rate_5()
    {
        var car = Car();
        var (fov, cam) = FovAid(car);
        fov.GetCarDataForFOV(car);
        Assert.Same(cam, fov.cam);
        car.steerInput = 1f;
        _host.Advance(3f);
        Assert.Equal(75f, cam.fieldOfView, 1);
        car.steerInput = 0f;
        _host.Step();
        // One frame at rate 5 closes 5/60 of the gap, about 0.083. From 75 towards 60 that is 15 x
        // 0.083 = 1.25, so the view should read about 73.75 after a single step.
        float k = 5f / 60f;
        Assert.InRange(cam.fieldOfView, 75f - 15f * k - 0.01f, 75f - 15f * k + 0.01f);
        _host.Advance(3f);
        Assert.Equal(60f, cam.fieldOfView, 1);
    }

    [Fact]
    public void Above_threshold_mode_keeps_the_base_view_with_a_unit_steering_multiplier()
    {
        var car = Car();
        var (fov, cam) = FovAid(car);
        // Car gives its wheel a steering multiplier of 1, and in this mode even full lock to the
        // left then leaves the view at 60.
        fov.onlyChangeAboveThreshold = true;
        fov.GetCarDataForFOV(car);
        car.steerInput = -1f;
        _host.Advance(2f);
        Assert.Equal(60f, cam.fieldOfView, 3);
    }

    [Fact]
    public void A_later_preset_does_not_cancel_an_earlier_one_and_the_last_to_end_leaves_its_values()
    {
        var cfg = _host.Engine.Build(() =>
        {
            var go = new GameObject("Hub");
            var vc = new GameObject("VehCam").AddComponent<VehicleCamera>();
            var hub = go.AddComponent<VehicleSceneManager>();
            hub.activePlayerCamera = vc;
            return go.AddComponent<Veh_CameraConfig>();
        });
        var cam = cfg.sceneManager = VehicleSceneManager.instance;
        var vcam = cam!.activePlayerCamera!;
        cfg.CameraSettingsForTrolley(true);   // starts after 1.5 s, ends at 3 s
        _host.Advance(0.2f);
        cfg.CameraSettingsForTrolley(false);  // starts after 1.2 s, ends at 2.7 s
        Assert.False(cfg.trolleyValues);
        _host.Advance(1.9f);                  // t = 2.1: both running
        Assert.Equal(25f, vcam.tpsMinimumFOV);
        // The pitch is still short of the 30 it ends on, so the blend is caught halfway.
        Assert.InRange(vcam.tpsPitchAngle, 7.5f, 29.5f);
        // At 3.6 s both presets have ended. The first call ends last, so its values stay, although
        // the second call had already set trolleyValues to false.
        _host.Advance(1.5f);
        Assert.Equal((15.5f, 2.5f, 30f, 25f, 25f),
            (vcam.tpsDistance, vcam.tpsHeight, vcam.tpsPitchAngle, vcam.tpsMinimumFOV, vcam.tpsMaximumFOV));
    }

    [Fact]
    public void The_reverse_zone_backs_the_car_out_and_reset_hands_it_back_in_drive()
    {
        var car = Car();
        car.rigid!.isKinematic = false;
        car.canControl = false;
        var zone = _host.Engine.Build(() =>
        {
            var go = new GameObject("Zone");
            // The object stays inactive until carController is assigned, so the component is first
            // enabled with its car in place. It is triggered from that moment, before a frame has
            // run.
            go.SetActive(false);
            var z = go.AddComponent<ReverseOnTrigger>();
            z.carController = car;
            go.SetActive(true);
            return z;
        });
        Assert.True(zone.isTriggered);
        _host.Step();
        Assert.Equal((-1, -1f, 0f, true, true), (car.direction, car.throttleInput, car.brakeInput, car.engineRunning, car.canControl));
        Assert.Equal(-5f * car.transform.forward, car.rigid.velocity);
        zone.ResetToDefault();
        Assert.Equal((false, 1, 0f, 1f), (zone.isTriggered, car.direction, car.throttleInput, car.brakeInput));
        zone.EnableReverse();
        // Disabling a triggered zone has to release the car as well, or it would be left in
        // reverse with nothing to reset it.
        zone.enabled = false;
        Assert.False(zone.isTriggered);
        Assert.Equal(1, car.direction);
    }
}
