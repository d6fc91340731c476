/// <summary>
/// The campaign's traffic: the county road that crosses the farm road north of the gate, and two groups of cars
/// that drive round it (vans and lorries). The groups are hidden until a level switches them on; the cars are
/// started around the player's vehicle when it is handed over.
/// </summary>
public static class CampaignTraffic
{
    /// <summary>Where the county road crosses the farm road (its centre line, along x).</summary>
    public const float RoadZ = 70f;
    public const float RoadHalfLength = 160f;
    /// <summary>Traffic drives on the right: eastbound south of the centre line, westbound north of it.</summary>
    public const float LaneOffset = 1.8f;
    /// <summary>Metres between the points of a loop (the road is straight between its ends).</summary>
    public const float WaypointStep = 40f;
    /// <summary>Both kinds keep one speed, so none catches up with the one ahead.</summary>
    public const float Speed = 7f;

    public static void Build(GameManager gm)
    {
        var road = new GameObject("CountyRoad").transform;
        Props.Box("Surface", road, new Vector3(0, 0.012f, RoadZ), new Vector3(RoadHalfLength * 2f, 0.04f, 7f), Palette.Road);
        for (float x = -RoadHalfLength + 4f; x < RoadHalfLength; x += 8f)
            if (MathF.Abs(x) > 5f)
                Props.Box("Line", road, new Vector3(x, 0.04f, RoadZ), new Vector3(3f, 0.01f, 0.15f), Palette.Cream);

        var holder = new GameObject("Traffic");
        holder.AddComponent<TrafficData>();
        var system = gm.gameObject.AddComponent<TrafficSystem>();
        system.carsPerLoop = 3;
        system.minSpacing = WaypointStep - 1f;
        system.spawnRadius = 150f;
        gm.trafficComponent = system;
        gm.trafficHolder = holder;

        var kinds = new[] { ("Vans", Van, 0f), ("Lorries", Lorry, WaypointStep / 2f) };
        foreach (var (name, prefab, shift) in kinds)
        {
            var group = new GameObject(name);
            group.transform.SetParent(holder.transform, false);
            group.AddComponent<TrafficData>();
            var loop = new GameObject(name + "Loop");
            loop.transform.SetParent(group.transform, false);
            var l = loop.AddComponent<TrafficLoop>();
            // east along the south lane, round at the far end, west along the north lane; the two groups' points
            // interleave, so their cars start apart
            for (float x = -RoadHalfLength + 20f + shift; x <= RoadHalfLength - 20f; x += WaypointStep) l.waypoints.Add(Point(loop.transform, x, RoadZ - LaneOffset));
            for (float x = RoadHalfLength - 20f - shift; x >= -RoadHalfLength + 20f; x -= WaypointStep) l.waypoints.Add(Point(loop.transform, x, RoadZ + LaneOffset));
            system.loops.Add(l);
            system.carPrefabs.Add(prefab);
            group.SetActive(false);
            gm.traffics.Add(group);
        }
        holder.SetActive(false);
    }

    private static Transform Point(Transform loop, float x, float z)
    {
        var p = new GameObject("Waypoint").transform;
        p.SetParent(loop, false);
        p.localPosition = new Vector3(x, 0, z);
        return p;
    }

    /// <summary>A delivery van of the traffic.</summary>
    public static Prefab Van { get; } = new("TrafficVan", () => Car("TrafficVan", new Color(0.92f, 0.92f, 0.95f), 1.9f, 4.4f));

    /// <summary>A lorry of the traffic.</summary>
    public static Prefab Lorry { get; } = new("TrafficLorry", () => Car("TrafficLorry", new Color(0.25f, 0.45f, 0.75f), 2.3f, 6.5f));

    private static GameObject Car(string name, Color paint, float width, float length)
    {
        var go = new GameObject(name);
        var t = go.transform;
        Props.Box("Body", t, new Vector3(0, 1.1f, -0.3f), new Vector3(width, 1.5f, length - 1.2f), paint);
        Props.Box("Cab", t, new Vector3(0, 0.95f, length / 2f - 0.6f), new Vector3(width, 1.2f, 1.2f), paint);
        Props.Box("Windscreen", t, new Vector3(0, 1.25f, length / 2f + 0.01f), new Vector3(width * 0.85f, 0.5f, 0.04f), Palette.Water);
        foreach (float z in new[] { length / 2f - 0.9f, -length / 2f + 0.9f })
            foreach (float x in new[] { -width / 2f, width / 2f })
                Props.Shape(PrimitiveType.Cylinder, "Wheel", t, new Vector3(x, 0.4f, z), new Vector3(0.8f, 0.2f, 0.8f), Palette.Tyre,
                    Quaternion.Euler(0, 0, 90));
        var box = go.AddComponent<BoxCollider>();
        box.size = new Vector3(width, 1.9f, length);
        box.center = new Vector3(0, 1.05f, 0);
        var rb = go.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        rb.mass = 2000f;
        var car = go.AddComponent<TrafficCar>();
        car.speed = Speed;
        car.acceleration = 3f;
        car.stopDistance = 6f;
        // they halt for anything solid ahead: the player's tractor, another car
        car.obstacleMask = Physics.DefaultRaycastLayers;
        return go;
    }
}
