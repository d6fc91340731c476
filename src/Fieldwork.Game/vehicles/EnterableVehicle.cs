/// <summary>How a character gets into a vehicle: by its door (<see cref="DriveVehicle"/>) or by climbing onto its
/// seat (<see cref="TractorController"/>).</summary>
public enum EntryKind { Door, Climb }

/// <summary>
/// A vehicle a character on foot can take: what drives it (a car, or the harvest vehicle's stick controller), how
/// it is entered, and where a seated driver's hands, feet and gaze go. Parked it is held still; taken, its
/// controls are switched on.
/// </summary>
public class EnterableVehicle : Behaviour
{
    public string displayName = "Vehicle";
    public EntryKind entry;
    public CarController? car;
    public PlayerControllerNew? stickDriven;
    public Rigidbody? body;
    /// <summary>Door entry: the car's mount points, its handle zone and its door.</summary>
    public CarComponents? parts;
    public GetTractor? handleZone;
    public Transform? door;
    /// <summary>Climb entry: the keyboard climb onto the seat.</summary>
    public TractorController? climb;
    /// <summary>Climb entry: where the character stands once it has climbed off (beside the seat, on the ground).</summary>
    public Transform? getOffPoint;
    public Transform? rightHand, leftHand, rightFoot, leftFoot, lookTarget;
    /// <summary>Where the chase camera sits, in the vehicle's space.</summary>
    public Vector3 cameraOffset = new(0f, 4f, -7f);

    public bool isDriven { get; private set; }

    protected override void Start() => Engage(false);

    /// <summary>Switches the vehicle's own controls on for a driver, or parks it: stopped and held still.</summary>
    public void Engage(bool on)
    {
        isDriven = on;
        if (body != null)
        {
            if (!on)
            {
                body.velocity = Vector3.Zero;
                body.angularVelocity = Vector3.Zero;
            }
            body.isKinematic = !on;
        }
        if (car != null)
        {
            car.throttleInput = 0f;
            car.brakeInput = 0f;
            car.steerInput = 0f;
            car.enabled = on;
            car.canControl = on;
            if (on) car.StartEngine();
            else car.KillEngine();
        }
        if (stickDriven != null)
        {
            stickDriven.currentSpeed = 0f;
            stickDriven.enabled = on;
        }
    }
}
