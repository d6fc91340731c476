using Lapkit;

/// <summary>
/// Takes the character on foot into the vehicles it walks up to and back out. Near a vehicle the get-in button
/// shows; pressing it (or E) opens a door vehicle's handle zone to the character's <see cref="DriveVehicle"/>, or
/// climbs onto a tractor through its <see cref="TractorController"/> (which reads E itself). Seated, the vehicle's
/// controls come on and a driver pose holds the wheel; the get-out button (or E) parks the vehicle and starts the
/// way out. <see cref="DriverChanged"/> reports the vehicle taken, and null once the character is on foot again.
/// </summary>
public class VehicleEntry : Behaviour
{
    public DriveVehicle? drive;
    public ThirdPersonController? walker;
    public ThirdPersonInput? walkInput;
    /// <summary>The hands' reach, off while the character rides.</summary>
    public Collider? reach;
    public GameObject? getInButton;
    public Text? getInLabel;
    public GameObject? getOutButton;

    public EnterableVehicle? near { get; private set; }
    public EnterableVehicle? vehicle { get; private set; }
    public bool seated { get; private set; }
    public bool onFoot => vehicle == null;

    public event Action<EnterableVehicle?>? DriverChanged;

    private EnterableVehicle? _nearThisStep;
    private IKRacer? _pose;
    private bool _wasClimbed;
    private bool _doorBegun;
    private float _takenAt;
    private readonly List<EnterableVehicle> _vehicles = new();
    private EnterableVehicle? _labelFor;
    private string? _labelName, _label;

    /// <summary>Seconds a door vehicle's handle zone has to start the way in (it does on its next physics step)
    /// before the entry gives the character back its feet.</summary>
    public const float DoorStartGrace = 0.5f;

    protected override void FixedUpdate()
    {
        // zones report every physics step the character stands in them; a step without one means it left
        near = _nearThisStep;
        _nearThisStep = null;
    }

    protected override void OnTriggerStay(Collider other)
    {
        var zone = other.GetComponent<EntryZone>();
        if (zone?.vehicle != null && zone.vehicle.isActiveAndEnabled) _nearThisStep = zone.vehicle;
    }

    protected override void Update()
    {
        if (vehicle == null) UpdateOnFoot();
        else if (vehicle.entry == EntryKind.Door) UpdateDoor(vehicle);
        else UpdateClimb(vehicle);
        if (getInButton != null) getInButton.SetActive(vehicle == null && near != null);
        if (getOutButton != null) getOutButton.SetActive(vehicle != null && seated);
        if (getInLabel != null && near != null)
        {
            if (near != _labelFor || near.displayName != _labelName)
            {
                _labelFor = near;
                _labelName = near.displayName;
                _label = "Get in " + near.displayName + " (E)";
            }
            getInLabel.text = _label!;
        }
    }

    private void UpdateOnFoot()
    {
        // a tractor's own climb listens for E only while the character is beside it
        FindObjectsOfType(_vehicles);
        foreach (var v in _vehicles)
            if (v.climb != null) v.climb.enabled = v == near;
        _vehicles.Clear();
    }

    /// <summary>Bound to the get-in button (and E through it).</summary>
    public void GetIn()
    {
        var v = near;
        if (v == null || vehicle != null) return;
        if (v.entry == EntryKind.Door)
        {
            if (drive == null || v.handleZone == null || v.parts == null) return;
            drive.door = v.door;
            v.handleZone.tractor = v.parts;
            Take(v);
        }
        else
        {
            if (v.climb == null) return;
            v.climb.enabled = true;
            // E reaches the tractor's climb by itself; a press of the button starts it here
            if (!Input.GetKeyDown(KeyCode.E)) v.climb.StartCoroutine(v.climb.EnterTractor());
            Take(v);
        }
    }

    /// <summary>Bound to the get-out button (and E through it).</summary>
    public void GetOut()
    {
        var v = vehicle;
        if (v == null || !seated) return;
        if (v.entry == EntryKind.Door)
        {
            if (drive == null || drive.playerCarStatus != PlayerCarStatus.Sit) return;
            Seat(false);
            // the way out starts from its first step with the animator's state begun again
            drive.playerCarStatus = PlayerCarStatus.OutCar;
            if (drive.m_Animator != null)
            {
                drive.m_Animator.SetFloat(DriveVehicle.CarStatus, (float)PlayerCarStatus.OutCar);
                drive.m_Animator.Play(DriveVehicle.DriveCarState, 0, 0f);
            }
        }
        else
        {
            if (v.climb == null) return;
            Seat(false);
            if (!Input.GetKeyDown(KeyCode.E)) v.climb.StartCoroutine(v.climb.ExitTractor());
        }
    }

    private void Take(EnterableVehicle v)
    {
        vehicle = v;
        seated = false;
        _wasClimbed = false;
        _doorBegun = false;
        _takenAt = Time.time;
        if (reach != null) reach.enabled = false;
        if (walkInput != null) walkInput.enabled = false;
    }

    private void UpdateDoor(EnterableVehicle v)
    {
        if (drive == null) return;
        // the zone has started the way in: close it again, so standing at the handle afterwards starts nothing
        if (drive.gettingOnCar && v.handleZone != null) v.handleZone.tractor = null;
        if (drive.gettingOnCar) _doorBegun = true;
        if (!seated && drive.playerCarStatus == PlayerCarStatus.Sit) Seat(true);
        // a frame without a physics step can come between the press and the zone starting the way in
        bool idle = !drive.gettingOnCar && drive.playerCarStatus == PlayerCarStatus.Idle && !seated;
        if (idle && (_doorBegun || Time.time - _takenAt > DoorStartGrace))
        {
            if (v.handleZone != null) v.handleZone.tractor = null;
            Release();
        }
    }

    private void UpdateClimb(EnterableVehicle v)
    {
        if (v.climb == null) return;
        if (v.climb.isDriving && !_wasClimbed)
        {
            _wasClimbed = true;
            Seat(true);
        }
        else if (!v.climb.isDriving && _wasClimbed)
        {
            _wasClimbed = false;
            if (seated) Seat(false);
            Release();
        }
    }

    /// <summary>Seated: the vehicle's controls on and the driver posed; or the other way round.</summary>
    private void Seat(bool on)
    {
        var v = vehicle!;
        seated = on;
        v.Engage(on);
        if (on)
        {
            _pose = gameObject.AddComponent<IKRacer>();
            _pose.rightHandTarget = v.rightHand;
            _pose.leftHandTarget = v.leftHand;
            _pose.rightFootTarget = v.rightFoot;
            _pose.leftFootTarget = v.leftFoot;
            _pose.driverLookTarget = v.lookTarget;
            _pose.initialDriverLookX = v.lookTarget != null ? v.lookTarget.localPosition.X : 0f;
            _pose.seatPosition = transform.localPosition;
        }
        else if (_pose != null)
        {
            Destroy(_pose);
            _pose = null;
        }
        DriverChanged?.Invoke(on ? v : null);
    }

    private void Release()
    {
        // off a tractor seat the character steps down beside it (a door vehicle walks it out to the handle)
        if (vehicle?.entry == EntryKind.Climb && vehicle.getOffPoint != null)
            transform.SetPositionAndRotation(vehicle.getOffPoint.position, vehicle.getOffPoint.rotation);
        vehicle = null;
        seated = false;
        if (reach != null) reach.enabled = true;
        if (walkInput != null) walkInput.enabled = true;
        transform.rotation = Quaternion.Euler(0f, transform.rotation.eulerAngles.Y, 0f);
    }
}
