/// <summary>The open world's vehicles, parked and ready to be taken: the tractor with its trailer (climbed onto
/// with E), the lifter towing a sledge on a rope and the harvest vehicle (both entered by their doors).</summary>
public static class OpenWorldVehicles
{
    /// <summary>The tractor of the other modes with the trailer behind it; E beside it climbs onto its seat.</summary>
    public static EnterableVehicle Tractor(GameObject farmer, Vector3 at)
    {
        var car = GarageTractor.Chosen("Tractor", null, at, 0f);
        car.tag = "Untagged";
        var trolley = Props.Trolley("Trailer", car.transform, Vector3.Zero, 0f);
        trolley.transform.localPosition = new Vector3(0, -0.9f, -4.1f);
        trolley.transform.localRotation = Quaternion.Identity;
        // the trailer is solid: nobody walks through it (it rides on the tractor's body)
        var bed = trolley.AddComponent<BoxCollider>();
        bed.center = new Vector3(0, 1.1f, 0.3f);
        bed.size = new Vector3(2.1f, 0.9f, 4.4f);
        return VehicleMounts.ClimbOn(car, "tractor", farmer, new Vector3(0f, 5.5f, -13f));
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
        var v = VehicleMounts.Enterable(car, "lifter", EntryKind.Door, new Vector3(0f, 4f, -8f));
        VehicleMounts.Door(v, t);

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
        return VehicleMounts.Harvester(player);
    }
}
