/// <summary>The on-screen gas and brake buttons of the vehicle controls, as the pedal latches see them.</summary>
public sealed class MobilePedals : SceneHelpers.IPedals
{
    private readonly MobileButtons _buttons;
    public MobilePedals(MobileButtons buttons) => _buttons = buttons;

    public bool gasPressed
    {
        get => _buttons.gasButton?.pressed ?? false;
        set
        {
            if (_buttons.gasButton != null) _buttons.gasButton.pressed = value;
            if (_buttons.gradualGasButton != null) _buttons.gradualGasButton.pressed = value;
        }
    }

    public bool brakePressed
    {
        get => _buttons.brakeButton?.pressed ?? false;
        set { if (_buttons.brakeButton != null) _buttons.brakeButton.pressed = value; }
    }
}

/// <summary>A car of the vehicle package as the stop routine sees it.</summary>
public sealed class DrivenCar : SceneHelpers.IDrivenCar
{
    private readonly CarController _car;
    public DrivenCar(CarController car) => _car = car;
    public bool canControl { get => _car.canControl; set => _car.canControl = value; }
    public void StartEngine() => _car.StartEngine();
    public void KillEngine() => _car.KillEngine();

    public void Halt() => HaltBody(_car);

    /// <summary>Zeroes the car body's linear and angular velocity.</summary>
    public static void HaltBody(CarController car)
    {
        var rb = car.rigid ?? car.gameObject.GetComponent<Rigidbody>();
        if (rb == null) return;
        rb.velocity = Vector3.Zero;
        rb.angularVelocity = Vector3.Zero;
    }
}
