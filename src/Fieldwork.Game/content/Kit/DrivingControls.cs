/// <summary>
/// The on-screen driving controls, piece by piece, onto a vehicle's <see cref="MobileButtons"/>: the steering
/// wheel, the joystick, the left and right steer buttons, the swipe steering area, the latching gas and brake
/// pedals, the tilt mode's gas button, the gear button, the speed limiter and the bar of the four control modes.
/// <see cref="Standard"/> puts together the set the challenge scenes drive with.
/// </summary>
public static class DrivingControls
{
    /// <summary>The hint shown under the controls of the challenge scenes.</summary>
    public const string KeysHint = "W / S drive and brake, A / D steer, Esc pause";

    /// <summary>
    /// Steer buttons, swipe steering (with the angle bar when asked), the latching pedals, which call
    /// <paramref name="gas"/> and <paramref name="brake"/> on their press, and the top-speed limiter above them
    /// (<paramref name="speed"/>, for the scene's manager to bind to its car); an optional key hint at the bottom right.
    /// </summary>
    public static SwipeSteeringController Standard(Transform parent, MobileButtons mb, Action gas, Action brake,
        out VehSpeedSliderControl speed, bool angleBar = false, string? hint = null)
    {
        SteerButtons(parent, mb);
        var swipe = Swipe(parent, mb, angleBar);
        Pedals(parent, mb, gas, brake);
        speed = SpeedLimiter(parent);
        if (hint != null) Hint(parent, hint);
        return swipe;
    }

    /// <summary>The driving controls on a canvas of their own, drawn under the HUD.</summary>
    public sealed record OwnCanvas(Canvas canvas, MobileButtons buttons, SwipeSteeringController swipe, VehSpeedSliderControl speed);

    /// <summary>
    /// <see cref="Standard"/> on a canvas of its own ("VehicleCanvas", under the HUD), so that a scene switches the
    /// controls on and off as one with the returned canvas.
    /// </summary>
    public static OwnCanvas OnOwnCanvas(Action gas, Action brake, bool angleBar = false, string? hint = null)
    {
        var canvasGo = Hud.Canvas("VehicleCanvas", sortingOrder: 5);
        var mb = canvasGo.AddComponent<MobileButtons>();
        var swipe = Standard(canvasGo.transform, mb, gas, brake, out var speed, angleBar, hint);
        return new OwnCanvas(canvasGo.GetComponent<Canvas>()!, mb, swipe, speed);
    }

    /// <summary>A steer button that counts as held while the pointer is down.</summary>
    public static VehicleButton HoldButton(string name, Transform parent, Vector2 position, string label)
    {
        var b = Ui.Button(name, parent, new Vector2(0, 0), position, new Vector2(130, 130), Palette.Faint, label, 48);
        var vb = b.gameObject.AddComponent<VehicleButton>();
        b.gameObject.AddComponent<HoldToPress>().target = vb;
        return vb;
    }

    /// <summary>The left and right steer buttons ("SteerLeft", "SteerRight") of the touch-screen mode.</summary>
    public static void SteerButtons(Transform parent, MobileButtons mb)
    {
        mb.leftButton = HoldButton("SteerLeft", parent, new Vector2(90, 120), "<");
        mb.rightButton = HoldButton("SteerRight", parent, new Vector2(260, 120), ">");
    }

    /// <summary>
    /// The swipe steering area ("SwipeSteering") with its wheel; with <paramref name="angleBar"/> the bar whose
    /// arrow shows the steering angle, with <paramref name="detailed"/> the wheel's spoke and top mark and a
    /// "swipe to steer" caption.
    /// </summary>
    public static SwipeSteeringController Swipe(Transform parent, MobileButtons mb, bool angleBar = false, bool detailed = false)
    {
        var swipe = Ui.Box("SwipeSteering", parent, new Vector2(0, 0), new Vector2(260, 170), new Vector2(480, 300));
        Ui.Image(swipe, new Color(1, 1, 1, 0.06f), SpriteShape.Rounded, 0.2f).raycastTarget = true;
        var wheel = Ui.Box("SwipeWheel", swipe, new Vector2(0.5f, 0.5f), new Vector2(0, 10), new Vector2(170, 170));
        Ui.Image(wheel, Palette.Wheel, SpriteShape.Circle);
        Ui.Image(Ui.Box("Hub", wheel, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(56, 56)), Palette.Blue, SpriteShape.Circle);
        var ssc = swipe.gameObject.AddComponent<SwipeSteeringController>();
        ssc.swipeImageArea = swipe;
        ssc.steeringWheelImage = wheel;
        ssc.steeringWheelImageToScale = wheel;
        if (detailed)
        {
            Ui.Image(Ui.Box("Spoke", wheel, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(160, 14)), Palette.Spoke);
            Ui.Image(Ui.Box("Top", wheel, new Vector2(0.5f, 1), new Vector2(0, -10), new Vector2(14, 22)), Palette.Gold);
        }
        if (angleBar)
        {
            var bar = Ui.Box("AngleBar", swipe, new Vector2(0.5f, 0), new Vector2(0, 30), new Vector2(300, 10));
            Ui.Image(bar, new Color(1, 1, 1, 0.35f), SpriteShape.Rounded, 0.5f);
            var arrow = Ui.Box("AngleArrow", bar, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(18, 30));
            Ui.Image(arrow, Palette.Gold, SpriteShape.Rounded, 0.5f);
            ssc.angleArrow = arrow;
            ssc.angleBarRect = bar;
        }
        if (detailed)
            Ui.Label(Ui.Box("SwipeHint", swipe, new Vector2(0.5f, 1), new Vector2(0, -18), new Vector2(300, 26)), "swipe to steer", 18,
                new Color(1, 1, 1, 0.7f));
        mb.swipeSteeringController = swipe.gameObject;
        return ssc;
    }

    /// <summary>The gas and brake pedals ("GasPedal", "BrakePedal") at the bottom right. They latch: gas stays
    /// down until brake is pressed and the other way round, through <paramref name="gas"/> and
    /// <paramref name="brake"/>.</summary>
    public static (Button gas, Button brake) Pedals(Transform parent, MobileButtons mb, Action gas, Action brake)
    {
        var gasButton = Ui.Button("GasPedal", parent, new Vector2(1, 0), new Vector2(-110, 150), new Vector2(130, 200),
            Palette.Green, "GAS", 28);
        mb.gasButton = gasButton.gameObject.AddComponent<VehicleButton>();
        gasButton.onClick.AddPersistent(gas);
        var brakeButton = Ui.Button("BrakePedal", parent, new Vector2(1, 0), new Vector2(-260, 120), new Vector2(130, 140),
            Palette.Red, "BRAKE", 24);
        mb.brakeButton = brakeButton.gameObject.AddComponent<VehicleButton>();
        brakeButton.onClick.AddPersistent(brake);
        return (gasButton, brakeButton);
    }

    /// <summary>The one-line key hint at the bottom right ("DriveHint").</summary>
    public static Text Hint(Transform parent, string text) =>
        Hud.HintLine("DriveHint", parent, new Vector2(1, 0), new Vector2(-200, 24), 400, text);

    /// <summary>The steering wheel of mode 0 ("SteeringWheel"), turned by dragging; returns its picture.</summary>
    public static Image SteeringWheel(Transform parent, MobileButtons mb)
    {
        var wheelRect = Ui.Box("SteeringWheel", parent, new Vector2(0, 0), new Vector2(180, 180), new Vector2(230, 230));
        var image = Ui.Image(wheelRect, Palette.Wheel, SpriteShape.Circle);
        image.raycastTarget = true;
        Ui.Image(Ui.Box("WheelHub", wheelRect, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(70, 70)), Palette.Orange, SpriteShape.Circle);
        Ui.Image(Ui.Box("WheelSpoke", wheelRect, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(210, 18)), Palette.Spoke);
        Ui.Image(Ui.Box("WheelTop", wheelRect, new Vector2(0.5f, 1), new Vector2(0, -12), new Vector2(18, 26)), Palette.Gold);
        mb.steeringWheel = wheelRect.gameObject.AddComponent<SteeringWheelInput>();
        wheelRect.gameObject.AddComponent<WheelDragInput>().wheel = mb.steeringWheel;
        return image;
    }

    /// <summary>The joystick of mode 1 ("VehicleJoystick" with its "Knob").</summary>
    public static VehicleJoystick Joystick(Transform parent, MobileButtons mb)
    {
        var joyBase = Ui.Box("VehicleJoystick", parent, new Vector2(0, 0), new Vector2(180, 180), new Vector2(210, 210));
        Ui.Image(joyBase, Palette.Faint, SpriteShape.Circle).raycastTarget = true;
        var joyKnob = Ui.Box("Knob", joyBase, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(90, 90));
        Ui.Image(joyKnob, Palette.Caption, SpriteShape.Circle);
        mb.joystick = joyBase.gameObject.AddComponent<VehicleJoystick>();
        var joyDrag = joyBase.gameObject.AddComponent<StickDragInput>();
        joyDrag.joystick = mb.joystick;
        joyDrag.knob = joyKnob;
        return mb.joystick;
    }

    /// <summary>The tilt mode's own gas button ("TiltGasButton") where the steering sits in the other modes;
    /// returns the button and its arrow picture.</summary>
    public static (Button button, Image icon) TiltGas(Transform parent, Action gas)
    {
        var tiltGas = Ui.Button("TiltGasButton", parent, new Vector2(0, 0), new Vector2(150, 150), new Vector2(150, 150), Palette.Green, "", 24);
        var icon = Ui.Glyph(Ui.Box("TiltGasIcon", tiltGas.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(110, 60)), "↑",
            Palette.Cream);
        tiltGas.onClick.AddPersistent(gas);
        return (tiltGas, icon);
    }

    /// <summary>The gear button ("GearButton", "D" or "R"), also worked with the R key.</summary>
    public static (Button button, GearSelector selector) Gear(Transform parent)
    {
        var gear = Ui.Button("GearButton", parent, new Vector2(1, 0), new Vector2(-400, 110), new Vector2(90, 90), Palette.Dark, "D", 40);
        var selector = gear.gameObject.AddComponent<GearSelector>();
        gear.onClick.AddPersistent(selector.Toggle);
        var readout = gear.gameObject.AddComponent<GearReadout>();
        readout.selector = selector;
        readout.gearText = gear.gameObject.GetComponentInChildren<Text>();
        parent.gameObject.AddComponent<KeyShortcut>().Set(KeyCode.R, gear);
        return (gear, selector);
    }

    /// <summary>The top-speed limiter ("SpeedSlider") with its scale, readout and + and − buttons.</summary>
    public static VehSpeedSliderControl SpeedLimiter(Transform parent)
    {
        var speed = Ui.Box("SpeedSlider", parent, new Vector2(1, 0), new Vector2(-150, 400), new Vector2(26, 190));
        Ui.Image(speed, Palette.Dim, SpriteShape.Rounded, 0.5f);
        var handle = Ui.Box("Handle", speed, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(40, 24));
        Ui.Image(handle, Palette.Gold, SpriteShape.Rounded, 0.5f);
        var slider = Ui.DisplaySlider(speed, handle);
        slider.direction = Slider.Direction.BottomToTop;
        slider.value = 1f;
        slider.interactable = true;
        var limiter = speed.gameObject.AddComponent<VehSpeedSliderControl>();
        limiter.speedSlider = slider;
        Text Scale(string n, float y) => Ui.Label(Ui.Box(n, speed, new Vector2(0, y), new Vector2(-24, 0), new Vector2(40, 20)), "", 14,
            Palette.Cream, TextAnchor.MiddleRight);
        limiter.highText = Scale("HighText", 1f);
        limiter.medText = Scale("MedText", 0.5f);
        limiter.lowText = Scale("LowText", 0f);
        limiter.TotalSpeedtext = Ui.Label(Ui.Box("TotalSpeedText", speed, new Vector2(0.5f, 1), new Vector2(0, 22), new Vector2(70, 26)),
            "", 20, Palette.Cream, TextAnchor.MiddleCenter, FontStyle.Bold);
        HoldEvents.Attach(Ui.Button("SpeedUpButton", speed, new Vector2(0.5f, 1), new Vector2(0, 60), new Vector2(44, 40), Palette.Faint, "+", 28),
            limiter.StartIncrease, limiter.StopIncrease);
        HoldEvents.Attach(Ui.Button("SpeedDownButton", speed, new Vector2(0.5f, 0), new Vector2(0, -30), new Vector2(44, 40), Palette.Faint, "-", 28),
            limiter.StartDecrease, limiter.StopDecrease);
        return limiter;
    }

    /// <summary>One button of the control-mode bar with its plain and selected icons.</summary>
    public sealed record ModeButton(Button button, GameObject plainIcon, GameObject selectedIcon);

    /// <summary>
    /// The bar of the four control modes at the right edge ("ControlModes": "ModeSteering", "ModeJoystick",
    /// "ModeTilt", "ModeSwipe"), in the order of <see cref="ControlModes.Table"/>; a press calls
    /// <paramref name="select"/> with the mode's index. The selected icons are set on <paramref name="mb"/>.
    /// </summary>
    public static ModeButton[] ModeBar(Transform parent, MobileButtons mb, Action<int> select)
    {
        var modes = ControlModes.Table;
        var result = new ModeButton[modes.Length];
        var modeBar = Ui.Box("ControlModes", parent, new Vector2(1, 0.5f), new Vector2(-52, 110), new Vector2(78, 300));
        Ui.Image(modeBar, Palette.Panel, SpriteShape.Rounded, 0.3f);
        for (int i = 0; i < modes.Length; i++)
        {
            int index = i;
            string name = modes[i].label;
            var b = Ui.Button("Mode" + name, modeBar, new Vector2(0.5f, 1), new Vector2(0, -40 - i * 72), new Vector2(62, 60),
                new Color(1, 1, 1, 0.08f), "", 10);
            var icon = Ui.Label(Ui.Box(name + "Icon", b.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(60, 40)),
                name, 14, new Color(1, 1, 1, 0.6f));
            var sel = Ui.Box("Select" + name + "Icon", b.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(62, 58));
            Ui.Image(sel, Palette.Gold, SpriteShape.Rounded, 0.4f);
            Ui.Label(Ui.Box("Name", sel, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(60, 40)), name, 14, Palette.Dark,
                TextAnchor.MiddleCenter, FontStyle.Bold);
            sel.gameObject.SetActive(false);
            b.onClick.AddPersistent(() => select(index));
            result[i] = new ModeButton(b, icon.gameObject, sel.gameObject);
        }
        mb.steeringSelIcon = result[0].selectedIcon;
        mb.joySelIcon = result[1].selectedIcon;
        mb.gyroSelIcon = result[2].selectedIcon;
        mb.swipeSelIcon = result[3].selectedIcon;
        return result;
    }
}
