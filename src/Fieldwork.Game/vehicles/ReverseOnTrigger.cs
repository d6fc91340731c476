/// <summary>A zone component that makes a car back out at <see cref="reverseSpeed"/> while it is triggered.</summary>
public class ReverseOnTrigger : Behaviour
{
    public CarController? carController;
    public bool isTriggered;
    public float reverseSpeed = 5f;

    /// <summary>
    /// Enabling the component starts the reversing, and disabling it goes through ResetToDefault,
    /// so switching it on and off is enough to control the car.
    /// </summary>
    protected override void OnEnable() => isTriggered = true;

    protected override void OnDisable() => ResetToDefault();

    public void EnableReverse() => isTriggered = true;

    /// <summary>
    /// Leaves the car stopped rather than coasting: throttle 0 and brake fully on.
    /// </summary>
    public void ResetToDefault()
    {
        isTriggered = false;
        var car = carController;
        if (car == null || !car.IsAlive()) return;
        car.direction = 1;
        car.throttleInput = 0f;
        car.brakeInput = 1f;
    }

    protected override void Update()
    {
        var car = carController;
        if (car == null || !car.IsAlive()) return;
        if (isTriggered)
        {
            car.direction = -1;
            car.engineRunning = true;
            car.throttleInput = -1f;
            car.brakeInput = 0f;
            car.canControl = true;
            // Replaces the whole velocity each frame, vertical part included, so the car backs
            // along its own axis at reverseSpeed whatever the throttle gives.
            if (car.rigid != null) car.rigid.velocity = -reverseSpeed * car.transform.forward;
        }
        else
        {
            // Reverse is chosen only with no positive throttle and the brake above 0.5: throttle 0
            // with brake 0.4 gives 1, with brake 1 gives -1.
            car.direction = car.throttleInput > 0f || car.brakeInput <= 0.5f ? 1 : -1;
            car.canControl = true;
        }
    }
}
