/// <summary>
/// What makes a vehicle enterable by the farmer: the <see cref="EnterableVehicle"/> with its wheel grips, pedals
/// and gaze for the seated driver, a climb onto a tractor seat (E) or a door with its handle zone.
/// </summary>
public static class VehicleMounts
{
    /// <summary>A car the farmer can take, entered by <paramref name="kind"/>, with a wheel and pedals in its cab.</summary>
    public static EnterableVehicle Enterable(CarController car, string name, EntryKind kind, Vector3 cameraOffset)
    {
        var v = car.gameObject.AddComponent<EnterableVehicle>();
        v.displayName = name;
        v.entry = kind;
        v.car = car;
        v.body = car.rigid;
        v.cameraOffset = cameraOffset;
        Steering(v, car.transform, new Vector3(0, 1.25f, -0.35f), -0.85f, -0.3f);
        return v;
    }

    /// <summary>
    /// A tractor of <see cref="Props.Tractor"/> climbed onto with E from beside its left wheel: the seat, the keyboard
    /// climb (off until the farmer stands beside it) and the place the farmer steps down to.
    /// </summary>
    public static EnterableVehicle ClimbOn(CarController car, string name, GameObject? farmer, Vector3 cameraOffset)
    {
        var v = Enterable(car, name, EntryKind.Climb, cameraOffset);
        var seat = Rider.Point(car.transform, "Seat", new Vector3(0f, -0.05f, -0.95f));
        var climb = car.gameObject.AddComponent<TractorController>();
        climb.seatPosition = seat;
        climb.tractor = car.gameObject;
        SetClimber(v, farmer);
        climb.enabled = false;
        v.climb = climb;
        Zone(car.transform, v, new Vector3(-2.0f, 0.2f, -0.6f), new Vector3(2.4f, 2.4f, 3.4f), handle: false);
        v.getOffPoint = Rider.Point(car.transform, "GetOffPoint", new Vector3(-1.9f, -0.9f, -0.6f), Quaternion.Euler(0, -90, 0));
        return v;
    }

    /// <summary>Who climbs onto the tractor (a level's character is known only when the level starts).</summary>
    public static void SetClimber(EnterableVehicle v, GameObject? farmer)
    {
        var climb = v.climb ?? v.GetComponent<TractorController>();
        if (climb == null) return;
        climb.player = farmer;
        climb.playerAnimator = farmer?.GetComponent<Animator>();
        climb.playerController = farmer?.GetComponent<ThirdPersonController>();
    }

    /// <summary>The harvest vehicle of harvest mode made enterable by its door, driven with its stick (or W/A/S/D).</summary>
    public static EnterableVehicle Harvester(PlayerControllerNew player)
    {
        var go = player.gameObject;
        var v = go.AddComponent<EnterableVehicle>();
        v.displayName = "harvester";
        v.entry = EntryKind.Door;
        v.stickDriven = player;
        v.body = go.GetComponent<Rigidbody>();
        Door(v, go.transform, cabX: 0.66f, floorY: -0.6f, cabZ: -0.6f, seatY: -0.45f, handleY: -0.4f);
        Steering(v, go.transform, new Vector3(0, 0.75f, -0.1f), -0.45f, -0.3f);
        return v;
    }

    /// <summary>Where a seated driver's hands, feet and gaze go: a wheel ahead of the seat, pedals below it.</summary>
    public static void Steering(EnterableVehicle v, Transform t, Vector3 wheel, float pedalY, float pedalZ)
    {
        Props.Shape(PrimitiveType.Cylinder, "SteeringWheel", t, wheel, new Vector3(0.42f, 0.03f, 0.42f), Palette.Tyre,
            Quaternion.Euler(-60, 0, 0));
        v.rightHand = Rider.Point(t, "WheelGripR", wheel + new Vector3(0.2f, 0, 0));
        v.leftHand = Rider.Point(t, "WheelGripL", wheel + new Vector3(-0.2f, 0, 0));
        v.rightFoot = Rider.Point(t, "GasPedal", new Vector3(0.15f, pedalY, pedalZ));
        v.leftFoot = Rider.Point(t, "BrakePedal", new Vector3(-0.15f, pedalY, pedalZ));
        v.lookTarget = Rider.Point(t, "DriverLook", new Vector3(0, wheel.Y + 0.4f, 6f));
    }

    /// <summary>A door on the cab's left with its handle zone, and the seat behind it.</summary>
    public static void Door(EnterableVehicle v, Transform t, float cabX = 0.86f, float floorY = -0.3f, float cabZ = -0.8f,
        float seatY = -0.45f, float handleY = -0.9f)
    {
        var hinge = Rider.Point(t, "DoorHinge", new Vector3(-cabX - 0.03f, 0, cabZ + 0.7f));
        Props.Box("Door", hinge, new Vector3(0, 1.2f + floorY, -0.7f), new Vector3(0.06f, 1.5f, 1.3f), new Color(0.65f, 0.85f, 0.95f));
        Props.Box("DoorHandle", hinge, new Vector3(-0.05f, 1.0f + floorY, -1.2f), new Vector3(0.05f, 0.06f, 0.2f), Palette.Roof);
        var parts = v.gameObject.AddComponent<CarComponents>();
        parts.handleTrigger = Rider.Point(t, "HandlePoint", new Vector3(-cabX - 0.9f, handleY, cabZ), Quaternion.Euler(0, 90, 0));
        parts.sitPoint = Rider.Point(t, "SitPoint", new Vector3(0, seatY, cabZ - 0.15f));
        parts.driver = parts.sitPoint;
        v.parts = parts;
        v.door = hinge;
        var zone = Zone(t, v, new Vector3(-cabX - 1.3f, 0.2f, cabZ), new Vector3(2.4f, 2.4f, 2.8f), handle: true);
        v.handleZone = zone.GetComponent<GetTractor>();
    }

    /// <summary>The entry trigger beside a vehicle: a handle zone (tagged, with its <see cref="GetTractor"/>) or a climb zone.</summary>
    public static GameObject Zone(Transform t, EnterableVehicle v, Vector3 local, Vector3 size, bool handle)
    {
        var zone = new GameObject(handle ? "HandleZone" : "ClimbZone");
        zone.transform.SetParent(t, false);
        zone.transform.localPosition = local;
        Props.TriggerBox(zone, size);
        zone.AddComponent<EntryZone>().vehicle = v;
        if (handle)
        {
            zone.tag = DriveVehicle.HandleTriggerTag;
            zone.AddComponent<GetTractor>();
        }
        return zone;
    }
}
