/*
 * Exercises the control-mode switch and the swipe steering on small hand-built object trees,
 * without loading a campaign level. Panel makes a ChangeControlManager with its icons and gas
 * button, and Swipe makes a SwipeSteeringController tied to a car. The mode tests call the switch
 * with an index, then read the static vehicle settings, the stored pref, the icons and the
 * simulated analytics. The swipe tests send pointer events by hand and step the host, because the
 * steering eases towards its target over frames.
 */
using Fieldwork.Engine.Services;
using Fieldwork.Engine.Testing;

namespace Fieldwork.Game.Tests.Campaign;

using Engine = Fieldwork.Engine.Engine;

/// <summary>The control-mode buttons and the swipe steering.</summary>
public sealed class ControlModeTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test and each theory row, so no two share a
    /// host; Dispose runs after each one.
    /// </summary>
    private readonly GameTestHost _host = new();

    public void Dispose()
    {
        _host.Dispose();
    }

    /// <summary>
    /// Fills in the references the tests read, by hand. The touch icons belong to the joystick
    /// mode, index 1, as the arrays in the first theory show.
    /// </summary>
    private ChangeControlManager Panel()
    {
        return _host.Engine.Build(() =>
        {
            var go = new GameObject("Modes");
            var m = go.AddComponent<ChangeControlManager>();
            GameObject Icon(string n) { var i = new GameObject(n); i.transform.SetParent(go.transform); return i; }
            m.steeringIcon = Icon("steering"); m.selectSteeringIcon = Icon("selSteering");
            m.touchIcon = Icon("touch"); m.selectTouchIcon = Icon("selTouch");
            m.tiltIcon = Icon("tilt"); m.selectTiltIcon = Icon("selTilt");
            m.swipeIcon = Icon("swipe"); m.selectSwipeIcon = Icon("selSwipe");
            // The button and its Image sit on the same object, and the picture on a child. The
            // tests check the Image through the button's own object, so the two must stay
            // together.
            var gas = new GameObject("Gas", typeof(RectTransform));
            gas.transform.SetParent(go.transform);
            gas.AddComponent<Image>();
            m.gasBtn = gas.AddComponent<Button>();
            var child = new GameObject("GasImg", typeof(RectTransform));
            child.transform.SetParent(gas.transform);
            m.gasBtnChildImg = child.AddComponent<Image>();
            return m;
        });
    }

    [Theory]
    [InlineData(0, MobileController.SteeringWheel, "changeSteeringControls")]
    [InlineData(1, MobileController.Joystick, "changeJoystickControls")]
    [InlineData(2, MobileController.Gyro, "changeGyroControls")]
    [InlineData(3, MobileController.Swipe, "changeSwipeControls")]
    public void Each_mode_sets_the_package_mode_stores_its_index_shows_its_icon_and_sends_its_event(int index, MobileController mode, string evt)
    {
        // The event goes out only when a MaxAdsManager exists, so it is built before the mode
        // changes. The test without one gets the same mode and pref but no event.
        _host.Engine.Build(() => new GameObject("Ads").AddComponent<MaxAdsManager>());
        var m = Panel();
        m.changeCotrolsBySeperateBtns(index);
        Assert.Equal(mode, VehicleSettings.mobileController);
        Assert.Equal(index, DataHandler.GetIntPrefs(DataHandler.controlsIcon));
        // Both arrays are in index order: steering, touch, tilt, swipe. The loop pairs array
        // position with mode index, so reordering one breaks the check.
        var plain = new[] { m.steeringIcon, m.touchIcon, m.tiltIcon, m.swipeIcon };
        var selected = new[] { m.selectSteeringIcon, m.selectTouchIcon, m.selectTiltIcon, m.selectSwipeIcon };
        for (int i = 0; i < 4; i++)
        {
            // The chosen mode swaps its plain icon for the selected one, and the other three do
            // the reverse. Index 2 gives selected icons off, off, on, off and plain icons on, on,
            // off, on.
            Assert.Equal(i == index, selected[i]!.activeSelf);
            Assert.Equal(i != index, plain[i]!.activeSelf);
        }
        Assert.Equal(index == 2, m.gasBtn!.enabled);
        Assert.Equal(index == 2, m.gasBtnChildImg!.gameObject.activeSelf);
        // Compares the whole list, so a second event or a repeated one fails as well as a wrong
        // name.
        Assert.Equal(new[] { evt }, SimulatedServices.Current.Analytics.EventNames);
    }

    [Fact]
    public void Tilt_shows_the_gas_button_and_a_later_mode_hides_it()
    {
        var m = Panel();
        m.changeCotrolsBySeperateBtns(2);
        Assert.True(m.gasBtn!.enabled);
        m.changeCotrolsBySeperateBtns(0);
        Assert.False(m.gasBtn.enabled);
        // Hiding has to reach three components: the button, its own Image and the child's Image.
        // Disabling the button alone would leave the pictures drawn.
        Assert.False(m.gasBtnChildImg!.enabled);
        Assert.False(m.gasBtn.gameObject.GetComponent<Image>()!.enabled);
    }

    [Fact]
    public void An_unknown_index_clears_the_icons_and_stores_and_sends_nothing()
    {
        _host.Engine.Build(() => new GameObject("Ads").AddComponent<MaxAdsManager>());
        var m = Panel();
        // Starts from tilt so that there is something to clear: a selected icon, a visible gas
        // button and a stored 2. Without it the checks below could pass on a fresh panel.
        m.changeCotrolsBySeperateBtns(2);
        // The tilt choice has sent its own event, which must go before the list can show that
        // index 4 sends none.
        SimulatedServices.Current.Analytics.Clear();
        m.changeCotrolsBySeperateBtns(4);
        Assert.Equal(2, DataHandler.GetIntPrefs(DataHandler.controlsIcon));
        Assert.False(m.selectTiltIcon!.activeSelf);
        Assert.True(m.tiltIcon!.activeSelf);
        Assert.False(m.gasBtn!.enabled);
        Assert.Empty(SimulatedServices.Current.Analytics.EventNames);
    }

    [Fact]
    public void Without_the_ad_manager_the_mode_still_changes_and_is_stored()
    {
        var m = Panel();
        m.changeCotrolsBySeperateBtns(1);
        Assert.Equal(MobileController.Joystick, VehicleSettings.mobileController);
        Assert.Equal(1, DataHandler.GetIntPrefs(DataHandler.controlsIcon));
        Assert.Empty(SimulatedServices.Current.Analytics.EventNames);
    }

    // ---- swipe steering ----

    private (SwipeSteeringController swipe, CarController car) Swipe(bool withArea)
    {
        return _host.Engine.Build(() =>
        {
            var canvas = new GameObject("Canvas", typeof(RectTransform));
            canvas.AddComponent<Canvas>();
            var go = new GameObject("Swipe", typeof(RectTransform));
            go.transform.SetParent(canvas.transform, false);
            var s = go.AddComponent<SwipeSteeringController>();
            if (withArea)
            {
                // Zero anchors, pivot and position put the area's lower left corner at the canvas
                // corner, so it spans 0 to 400 across and 0 to 300 up.
                var area = (RectTransform)go.transform;
                area.anchorMin = area.anchorMax = Vector2.Zero;
                area.pivot = Vector2.Zero;
                area.sizeDelta = new Vector2(400, 300);
                area.anchoredPosition = Vector2.Zero;
                s.swipeImageArea = area;
            }
            var wheel = new GameObject("Wheel", typeof(RectTransform));
            wheel.transform.SetParent(go.transform, false);
            s.steeringWheelImage = (RectTransform)wheel.transform;
            // One rect serves as both the turning and the scaling image, so a single wheel shows
            // the slide, the turn and the growth.
            s.steeringWheelImageToScale = s.steeringWheelImage;
            var carGo = new GameObject("Car");
            // Kinematic, so gravity and forces don't move the car while only its steering value is
            // under test.
            carGo.AddComponent<Rigidbody>().isKinematic = true;
            var car = carGo.AddComponent<CarController>();
            // Off here; the test about held keys turns it on before its first step.
            car.canControl = false;
            s.targetCar = car;
            return (s, car);
        });
    }

    private static PointerEventData At(float x, float y) => new() { position = new Vector2(x, y) };

    [Fact]
    public void Two_hundred_pixels_of_swipe_give_full_lock_and_the_wheel_turns_and_slides_with_it()
    {
        var (s, car) = Swipe(withArea: false);
        _host.Step();
        s.OnPointerDown(At(100, 100));
        // The input is the sideways distance from the press over 200 pixels: (150 - 100) / 200 =
        // 0.25. The 20 pixels upwards count for nothing.
        s.OnDrag(At(150, 120));
        Assert.Equal(0.25f, s.targetInput, 3);
        s.OnDrag(At(300, 120));
        Assert.Equal(1f, s.targetInput, 3);
        // 300 pixels would give 1.5, so this shows the clamp at 1.
        s.OnDrag(At(400, 120));
        Assert.Equal(1f, s.targetInput, 3);

        // targetInput jumps with the drag while inputHorizontal follows it frame by frame, so the
        // wheel and car are read only after it has had time to arrive.
        _host.AdvanceGame(2f);
        Assert.Equal(1f, s.inputHorizontal, 2);
        Assert.Equal(s.inputHorizontal, car.steerInput);
        Assert.Equal(100f, s.steeringWheelImage!.localPosition.X, 1);
        // eulerAngles.Z runs from 0 to 360, and DeltaAngle folds it into a signed turn: 180.01
        // reads as -179.99. The sign shows which way the wheel went.
        Assert.Equal(-180f, Mathf.DeltaAngle(0, s.steeringWheelImage.localRotation.eulerAngles.Z), 1);
        Assert.Equal(1.2f, s.steeringWheelImage.localScale.X, 2);
    }

    [Fact]
    public void Letting_go_recentres_the_steering_smoothly_at_rate_5()
    {
        var (s, car) = Swipe(withArea: false);
        _host.Step();
        s.OnPointerDown(At(0, 0));
        s.OnDrag(At(200, 0));
        // Lets the steering settle at 1 first, because the expected value below counts down from
        // exactly there.
        _host.AdvanceGame(3f);
        s.OnPointerUp(At(200, 0));
        Assert.Equal(0f, s.targetInput);
        _host.Step();
        // One frame closes the share FrameStep * 5 of the gap to zero. A step of 1/60 s, for
        // example, would leave 1 - 0.083 = 0.917.
        float expected = 1f - Mathf.Clamp01(_host.FrameStep * 5f);
        Assert.Equal(expected, s.inputHorizontal, 3);
        Assert.True(car.steerInput > 0.9f);
        _host.AdvanceGame(2f);
        Assert.Equal(0f, s.inputHorizontal, 2);
    }

    [Fact]
    public void The_swipe_writes_the_car_steering_every_frame_and_held_keys_still_win_inside_the_car()
    {
        var (s, car) = Swipe(withArea: false);
        car.canControl = true;
        _host.Step();
        car.steerInput = 0.7f;                                  // written by something else
        _host.Step();
        // With no touch the controller still writes its own 0 each frame, so a value set elsewhere
        // lasts only until the next step.
        Assert.Equal(0f, car.steerInput);                      // the idle swipe holds it at centre
        _host.Input.KeyDown(KeyCode.A);
        _host.Step(15);
        // The swipe is still writing 0 in these frames, so -1 can only be seen if the car applies
        // its keys after that write.
        Assert.Equal(-1f, car.steerInput);                     // after all the frame's updates
        _host.Input.KeyUp(KeyCode.A);
        _host.AdvanceGame(1f);
        Assert.Equal(0f, car.steerInput);
    }

    [Fact]
    public void A_touch_outside_the_swipe_area_starts_nothing()
    {
        var (s, _) = Swipe(withArea: true);
        _host.Step();
        // (600, 500) lies beyond the 400 by 300 area. The refused press must also make the drag
        // harmless, though its 200 pixels would otherwise be full lock.
        s.OnPointerDown(At(600, 500));
        Assert.False(s.isTouching);
        s.OnDrag(At(800, 500));
        Assert.Equal(0f, s.targetInput);
        s.OnPointerDown(At(100, 100));
        Assert.True(s.isTouching);
    }

    [Fact]
    public void Switching_the_input_off_mid_swipe_zeroes_the_car_at_once_and_ignores_touches()
    {
        var (s, car) = Swipe(withArea: false);
        _host.Step();
        s.OnPointerDown(At(0, 0));
        s.OnDrag(At(150, 0));
        // The drag asks for 150 / 200 = 0.75, and a second of easing brings the car past 0.5, so
        // the drop to zero below is a real change.
        _host.AdvanceGame(1f);
        Assert.True(car.steerInput > 0.5f);
        s.SetInputActive(false);
        // No frame is stepped in between: SetInputActive itself has to zero the car, not the next
        // update.
        Assert.Equal(0f, car.steerInput);
        Assert.Equal(0f, s.inputHorizontal);
        Assert.False(s.IsInputActive());
        s.OnPointerDown(At(0, 0));
        s.OnDrag(At(150, 0));
        _host.Step(5);
        Assert.False(s.isTouching);
        Assert.Equal(0f, car.steerInput);
        s.SetInputActive(true);
        s.OnPointerDown(At(0, 0));
        Assert.True(s.isTouching);
    }
}
