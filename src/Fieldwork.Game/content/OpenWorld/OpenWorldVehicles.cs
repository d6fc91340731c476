/// <summary>The open world's vehicles, parked and ready to be taken: the tractor with its trailer (climbed onto
/// with E), the lifter towing a sledge on a rope and the harvest vehicle (both entered by their doors).</summary>
public static class OpenWorldVehicles
{
    /// <summary>The tractor of the other modes with the trailer behind it; E beside it climbs onto its seat.</summary>
    public static EnterableVehicle Tractor(GameObject farmer, Vector3 at)
    {
        var car = Props.Tractor("Tractor", null, at, 0f, Palette.TractorGreen);
        car.tag = "Untagged";
        var trolley = Props.Trolley("Trailer", car.transform, Vector3.Zero, 0f);
        trolley.transform.localPosition = new Vector3(0, -0.9f, -4.1f);
        trolley.transform.localRotation = Quaternion.Identity;
        // the trailer is solid: nobody walks through it (it rides on the tractor's body)
        var bed = trolley.AddComponent<BoxCollider>();
        bed.center = new Vector3(0, 1.1f, 0.3f);
        bed.size = new Vector3(2.1f, 0.9f, 4.4f);
        var v = Enterable(car, "tractor", EntryKind.Climb, new Vector3(0f, 5.5f, -13f));

        var seat = Child(car.transform, "Seat", new Vector3(0f, -0.05f, -0.95f));
        var climb = car.gameObject.AddComponent<TractorController>();
        climb.seatPosition = seat;
        climb.player = farmer;
        climb.tractor = car.gameObject;
        climb.playerAnimator = farmer.GetComponent<Animator>();
        climb.enabled = false;
        v.climb = climb;
        Zone(car.transform, v, new Vector3(-2.0f, 0.2f, -0.6f), new Vector3(2.4f, 2.4f, 3.4f), handle: false);
        v.getOffPoint = Child(car.transform, "GetOffPoint", new Vector3(-1.9f, -0.9f, -0.6f), Quaternion.Euler(0, -90, 0));
        return v;
    }

    /// <summary>The lifter: a yellow tractor with a fork mast, a door on its left and a sledge tied behind.</summary>
    public static EnterableVehicle Lifter(Vector3 at)
    {
        var car = Props.Tractor("Lifter", null, at, 0f, Palette.TractorYellow);
        car.tag = "Untagged";
        var t = car.transform;
        foreach (float x in new[] { -0.7f, 0.7f })
            Props.Box("Mast", t, new Vector3(x, 1.0f, 2.15f), new Vector3(0.12f, 3.2f, 0.12f), Palette.Roof);
        Props.Box("Backrest", t, new Vector3(0, -0.2f, 2.25f), new Vector3(1.6f, 0.7f, 0.1f), Palette.TractorGreen);
        foreach (float x in new[] { -0.45f, 0.45f })
            Props.Box("Tine", t, new Vector3(x, -0.55f, 2.95f), new Vector3(0.14f, 0.08f, 1.4f), Palette.Roof);
        var v = Enterable(car, "lifter", EntryKind.Door, new Vector3(0f, 4f, -8f));
        Door(v, t);

        // a sledge with a bale on it, pulled on a rope
        var sledge = new GameObject("Sledge");
        sledge.transform.position = at + new Vector3(0, -0.6f, -5.5f);
        var box = sledge.AddComponent<BoxCollider>();
        box.size = new Vector3(1.4f, 0.3f, 1.8f);
        Props.Box("Boards", sledge.transform, Vector3.Zero, new Vector3(1.4f, 0.2f, 1.8f), Palette.Wood);
        Props.Shape(PrimitiveType.Cylinder, "Bale", sledge.transform, new Vector3(0, 0.55f, 0), new Vector3(0.9f, 0.5f, 0.9f),
            Palette.TractorYellow, Quaternion.Euler(0, 0, 90));
        var ropeGo = new GameObject("TowRope");
        var line = ropeGo.AddComponent<LineRenderer>();
        line.material = new Material(new Color(0.55f, 0.42f, 0.25f), "Rope");
        line.startWidth = line.endWidth = 0.07f;
        var rope = ropeGo.AddComponent<DynamicString>();
        rope.player = t;
        rope.enemy = sledge.transform;
        rope.lineRenderer = line;
        rope.followDistance = 6f;
        rope.springStrength = 30f;
        rope.damping = 3f;
        return v;
    }

    /// <summary>The harvest vehicle of harvest mode, driven with its stick (or W/A/S/D), entered by its door.</summary>
    public static EnterableVehicle Harvester(Vector3 at, FloatingJoystick stick)
    {
        var player = HarvestScene.BuildVehicle(stick.GetComponentInParent<Canvas>()!, stick);
        stick._playercontroller = player;
        var go = player.gameObject;
        go.name = "Harvester";
        go.transform.position = at;
        // no field to cut here
        var head = go.transform.Find("CutterHead");
        if (head != null) EngineObject.Destroy(head.gameObject);
        var v = go.AddComponent<EnterableVehicle>();
        v.displayName = "harvester";
        v.entry = EntryKind.Door;
        v.stickDriven = player;
        v.body = go.GetComponent<Rigidbody>();
        Door(v, go.transform, cabX: 0.66f, floorY: -0.6f, cabZ: -0.6f, seatY: -0.45f, handleY: -0.4f);
        Steering(v, go.transform, new Vector3(0, 0.75f, -0.1f), -0.45f, -0.3f);
        return v;
    }

    private static EnterableVehicle Enterable(CarController car, string name, EntryKind kind, Vector3 cameraOffset)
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

    /// <summary>Where a seated driver's hands, feet and gaze go: a wheel ahead of the seat, pedals below it.</summary>
    private static void Steering(EnterableVehicle v, Transform t, Vector3 wheel, float pedalY, float pedalZ)
    {
        Props.Shape(PrimitiveType.Cylinder, "SteeringWheel", t, wheel, new Vector3(0.42f, 0.03f, 0.42f), Palette.Tyre,
            Quaternion.Euler(-60, 0, 0));
        v.rightHand = Child(t, "WheelGripR", wheel + new Vector3(0.2f, 0, 0));
        v.leftHand = Child(t, "WheelGripL", wheel + new Vector3(-0.2f, 0, 0));
        v.rightFoot = Child(t, "GasPedal", new Vector3(0.15f, pedalY, pedalZ));
        v.leftFoot = Child(t, "BrakePedal", new Vector3(-0.15f, pedalY, pedalZ));
        v.lookTarget = Child(t, "DriverLook", new Vector3(0, wheel.Y + 0.4f, 6f));
    }

    /// <summary>A door on the cab's left with its handle zone, and the seat behind it.</summary>
    private static void Door(EnterableVehicle v, Transform t, float cabX = 0.86f, float floorY = -0.3f, float cabZ = -0.8f,
        float seatY = -0.45f, float handleY = -0.9f)
    {
        var hinge = Child(t, "DoorHinge", new Vector3(-cabX - 0.03f, 0, cabZ + 0.7f));
        Props.Box("Door", hinge, new Vector3(0, 1.2f + floorY, -0.7f), new Vector3(0.06f, 1.5f, 1.3f), new Color(0.65f, 0.85f, 0.95f));
        Props.Box("DoorHandle", hinge, new Vector3(-0.05f, 1.0f + floorY, -1.2f), new Vector3(0.05f, 0.06f, 0.2f), Palette.Roof);
        var parts = v.gameObject.AddComponent<CarComponents>();
        parts.handleTrigger = Child(t, "HandlePoint", new Vector3(-cabX - 0.9f, handleY, cabZ), Quaternion.Euler(0, 90, 0));
        parts.sitPoint = Child(t, "SitPoint", new Vector3(0, seatY, cabZ - 0.15f));
        parts.driver = parts.sitPoint;
        v.parts = parts;
        v.door = hinge;
        var zone = Zone(t, v, new Vector3(-cabX - 1.3f, 0.2f, cabZ), new Vector3(2.4f, 2.4f, 2.8f), handle: true);
        v.handleZone = zone.GetComponent<GetTractor>();
    }

    private static GameObject Zone(Transform t, EnterableVehicle v, Vector3 local, Vector3 size, bool handle)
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

    private static Transform Child(Transform parent, string name, Vector3 local, Quaternion? rotation = null)
    {
        var c = new GameObject(name).transform;
        c.SetParent(parent, false);
        c.localPosition = local;
        if (rotation.HasValue) c.localRotation = rotation.Value;
        return c;
    }
}
