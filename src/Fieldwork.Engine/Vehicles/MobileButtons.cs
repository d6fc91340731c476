using System.Numerics;

namespace Fieldwork.Engine;

/// <summary>
/// An on-screen driving button's state: <see cref="pressed"/> is set while it is held (and may be written by
/// code to latch it); <see cref="input"/> follows it, rising at <see cref="sensitivity"/> per second when
/// <see cref="gradual"/> and at once otherwise, and falling back at <see cref="gravity"/> per second.
/// </summary>
public sealed class VehicleButton : Behaviour
{
    public bool pressed;
    public bool gradual;
    public float sensitivity = 2f;
    public float gravity = 5f;
    public float input { get; private set; }

    public void Press() => pressed = true;
    public void Release() => pressed = false;

    protected override void Update()
    {
        float target = pressed ? 1f : 0f;
        if (!gradual) input = target;
        else input = Mathf.MoveTowards(input, target, (pressed ? sensitivity : gravity) * Time.deltaTime);
    }

    protected override void OnDisable()
    {
        pressed = false;
        input = 0f;
    }
}

/// <summary>An on-screen steering wheel: turned by dragging around its centre up to <see cref="maximumAngle"/>,
/// it returns to centre at <see cref="returnSpeed"/> degrees per second when let go.</summary>
public sealed class SteeringWheelInput : Behaviour
{
    public float maximumAngle = 450f;
    public float returnSpeed = 400f;
    public bool held;
    public float angle;
    private float _lastPointerAngle;

    public float input => maximumAngle > 0 ? Math.Clamp(angle / maximumAngle, -1f, 1f) : 0f;

    /// <summary>Starts a turn with the pointer at <paramref name="offset"/> from the wheel's centre (pixels).</summary>
    public void BeginDrag(Vector2 offset)
    {
        held = true;
        _lastPointerAngle = MathF.Atan2(offset.X, offset.Y) * Mathf.Rad2Deg;
    }

    /// <summary>Turns the wheel by the pointer's angular motion about the centre (clockwise steers right).</summary>
    public void Drag(Vector2 offset)
    {
        if (!held || offset.LengthSquared() < 1f) return;
        float a = MathF.Atan2(offset.X, offset.Y) * Mathf.Rad2Deg;
        angle = Math.Clamp(angle + Mathf.DeltaAngle(_lastPointerAngle, a), -maximumAngle, maximumAngle);
        _lastPointerAngle = a;
    }

    public void EndDrag() => held = false;

    protected override void Update()
    {
        if (!held) angle = Mathf.MoveTowards(angle, 0f, returnSpeed * Time.deltaTime);
    }
}

/// <summary>An on-screen stick: <see cref="input"/> is the pointer's offset from the centre over the radius,
/// inside the unit circle, and returns to zero when let go.</summary>
public sealed class VehicleJoystick : Behaviour
{
    public float radius = 80f;
    public float deadZone = 0.05f;
    public Vector2 input;

    public void Drag(Vector2 offsetFromCentre)
    {
        var v = radius > 0 ? offsetFromCentre / radius : Vector2.Zero;
        if (v.LengthSquared() > 1f) v = Vector2.Normalize(v);
        input = v.Length() <= deadZone ? Vector2.Zero : v;
    }

    public void Release() => input = Vector2.Zero;
}

/// <summary>
/// The on-screen driving controls. Each frame it shows the controls of the app-wide mode and works out the
/// throttle, brake and steering they give: gas (or the gradual gas button while <see cref="useGradualThrottle"/>)
/// and brake buttons; steering from the left/right buttons (touch screen), the steering wheel, the joystick,
/// the tilt of the device (gyro), or nothing in swipe mode, where the swipe steering object is shown instead.
/// One selected-mode icon is shown per mode. The car reads the last enabled instance (<see cref="current"/>).
/// </summary>
public sealed class MobileButtons : Behaviour
{
    public static MobileButtons? current => VehicleSettings.buttons;

    public VehicleButton? gasButton, gradualGasButton, brakeButton, leftButton, rightButton, handbrakeButton;
    public SteeringWheelInput? steeringWheel;
    public VehicleJoystick? joystick;
    /// <summary>The swipe steering object, shown only in swipe mode.</summary>
    public GameObject? swipeSteeringController;
    public GameObject? steeringSelIcon, joySelIcon, swipeSelIcon, gyroSelIcon;
    public bool useGradualThrottle;
    public float gyroSensitivity = 2.5f;

    private bool? _shownGradual;

    public float throttleInput { get; private set; }
    public float brakeInput { get; private set; }
    public float steerInput { get; private set; }
    public float handbrakeInput { get; private set; }

    protected override void OnEnable() => VehicleSettings.buttons = this;
    protected override void OnDisable()
    {
        if (Engine.CurrentOrNull != null && current == this) VehicleSettings.buttons = null;
        throttleInput = brakeInput = steerInput = handbrakeInput = 0f;
    }

    protected override void Update()
    {
        var mode = VehicleSettings.mobileController;
        ShowFor(mode);

        var gas = useGradualThrottle ? gradualGasButton : gasButton;
        throttleInput = gas?.input ?? 0f;
        brakeInput = brakeButton?.input ?? 0f;
        handbrakeInput = handbrakeButton?.input ?? 0f;
        steerInput = mode switch
        {
            MobileController.TouchScreen => (rightButton?.input ?? 0f) - (leftButton?.input ?? 0f),
            MobileController.SteeringWheel => steeringWheel?.input ?? 0f,
            MobileController.Joystick => joystick?.input.X ?? 0f,
            MobileController.Gyro => Math.Clamp(Input.acceleration.X * gyroSensitivity, -1f, 1f),
            _ => 0f,
        };
    }

    private void ShowFor(MobileController mode)
    {
        {
            Show(steeringWheel?.gameObject, mode == MobileController.SteeringWheel);
            Show(joystick?.gameObject, mode == MobileController.Joystick);
            Show(leftButton?.gameObject, mode == MobileController.TouchScreen);
            Show(rightButton?.gameObject, mode == MobileController.TouchScreen);
            Show(swipeSteeringController, mode == MobileController.Swipe);
            Show(steeringSelIcon, mode == MobileController.SteeringWheel);
            Show(joySelIcon, mode == MobileController.Joystick);
            Show(gyroSelIcon, mode == MobileController.Gyro);
            Show(swipeSelIcon, mode == MobileController.Swipe);
        }
        if (_shownGradual != useGradualThrottle)
        {
            _shownGradual = useGradualThrottle;
            Show(gasButton?.gameObject, !useGradualThrottle);
            Show(gradualGasButton?.gameObject, useGradualThrottle);
            if (gradualGasButton != null) gradualGasButton.gradual = true;
        }
    }

    private static void Show(GameObject? go, bool on)
    {
        if (go != null && go != (GameObject?)null && !go._dead && go.activeSelf != on) go.SetActive(on);
    }
}
