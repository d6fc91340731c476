/// <summary>
/// The tractor race: a one-lap dirt loop on a field with checkpoint gates and a finish line, the player's
/// tractor against two computer tractors (trolleys and loads by race level), the follow camera, the driving
/// controls with gas and brake latches, the wallet, the start countdown, the pause, win and fail panels and
/// the loading screen.
/// </summary>
public static class RaceScene
{
    public const string Name = "Race";

    /// <summary>The scene's loading list: 0 menu, 1 this scene again.</summary>
    public static readonly string[] LoadingList = { "MainMenu", Name };

    /// <summary>Half axes of the track's centre line (x and z) and the track's width.</summary>
    public const float RadiusX = 55f, RadiusZ = 32f, TrackWidth = 11f;
    /// <summary>Where along the loop (radians) the finish line and the start grid lie; racers drive towards larger angles.</summary>
    public const float FinishAngle = 0f, StartAngle = 0.45f, HalfwayAngle = MathF.PI + 0.3f;
    public static readonly float[] CheckPointAngles = { 1.05f, 2.1f, MathF.PI, 4.2f, 5.25f };
    public const int WaypointCount = 40;
    /// <summary>Height of a tractor's origin over the ground when its rear wheels touch it.</summary>
    public const float TractorRideHeight = 0.72f;
    /// <summary>The computer racers' cruising speeds (m/s): the player's tractor tops out near 9.7 m/s.</summary>
    public const float OpponentSpeed = 7.6f, SecondOpponentSpeed = 7.0f;
    /// <summary>The computer racers' lanes: this far inside and outside the centre line.</summary>
    public const float OpponentLane = 2.6f;
    /// <summary>Where a finished computer racer parks: this far beside the track (inside for the inner racer,
    /// outside for the outer one), a little past the finish.</summary>
    public const float PitLane = 11f;

    public static Vector3 OnLoop(float angle, float lane = 0f)
    {
        float rx = RadiusX + lane, rz = RadiusZ + lane;
        return new Vector3(rx * MathF.Cos(angle), 0f, rz * MathF.Sin(angle));
    }

    /// <summary>The heading (degrees about y) of a racer driving the loop at <paramref name="angle"/>.</summary>
    public static float HeadingAt(float angle)
    {
        var d = new Vector3(-RadiusX * MathF.Sin(angle), 0f, RadiusZ * MathF.Cos(angle));
        return MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;
    }

    public static void Build()
    {
        ServiceObjects.AddToScene(ServiceObjects.SceneKind.Gameplay);
        Time.timeScale = 1f;
        Props.Daylight(90f, 320f);

        var env = BuildTrack();

        var rmGo = new GameObject("RaceManager");
        var rcGo = new GameObject("RaceController");
        var rm = rmGo.AddComponent<RaceManager>();
        var rc = rcGo.AddComponent<RaceController>();
        rm.env = env;
        rm.soundSource = rmGo.AddComponent<AudioSource>();
        rm.soundSource.playOnAwake = false;
        rm.musicSource = Source(rmGo.transform, "Music", "bg_race_theme", 0.4f);
        rm.ambianceSource = Source(rmGo.transform, "Ambiance", "ambient_field_hum", 0.3f);

        var achievementsGo = new GameObject("Achievements");
        var points = achievementsGo.AddComponent<AchievementPoints>();
        achievementsGo.AddComponent<AchievementManager>().achievementPoints = points;

        // racers
        var playerCar = BuildPlayer(rm, rc);
        var opponent = BuildOpponent("AITractor", -OpponentLane, Palette.BarnRed, OpponentSpeed, out var aiTrolley, out var aiLoad);
        var second = BuildOpponent("AITractor2", OpponentLane, new Color(0.22f, 0.42f, 0.78f), SecondOpponentSpeed, out var dummy, out var dummyLoad);
        rm.aiTractor = opponent;
        rm.otherAiTractors.Add(second);
        var traffic = rcGo.AddComponent<RaceOpponents>();
        traffic.manager = rm;
        traffic.controller = rc;
        traffic.player = playerCar.GetComponent<RaceCar>();
        traffic.radiusX = RadiusX;
        traffic.radiusZ = RadiusZ;
        traffic.usableHalfWidth = TrackWidth / 2f - 1.1f;
        traffic.opponents.Add(Opponent(opponent, -OpponentLane));
        traffic.opponents.Add(Opponent(second, OpponentLane));
        rc.playerCar = playerCar.gameObject;
        rc.aiTrolley = aiTrolley;
        rc.aiTrolleyAsset = aiLoad;
        rc.dummyTrolley = dummy;
        rc.dummyAssets = dummyLoad;

        BuildCamera(playerCar);
        RaceHud.Build(rm, playerCar);
        rm.loading = LoadingScreen.Create(LoadingList);
    }

    private static AudioSource Source(Transform parent, string name, string clip, float volume)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        var s = go.AddComponent<AudioSource>();
        s.clip = ClipLibrary.Get(clip);
        s.loop = true;
        s.volume = volume;
        s.playOnAwake = true;
        return s;
    }

    // ---- the field and the track ----

    private static GameObject BuildTrack()
    {
        var root = new GameObject("RaceTrack");
        var t = root.transform;
        var ground = Props.Box("Ground", t, new Vector3(0, -0.5f, 0), new Vector3(420, 1, 420), Palette.Grass);
        ground.AddComponent<BoxCollider>();
        Props.Box("InnerField", t, new Vector3(0, 0.005f, 0), new Vector3(RadiusX * 1.3f, 0.01f, RadiusZ * 1.1f), Palette.GrassDark);

        // the dirt loop: overlapping slabs along the centre line
        const int segments = 72;
        for (int i = 0; i < segments; i++)
        {
            float a0 = i * MathF.Tau / segments, a1 = (i + 1) * MathF.Tau / segments;
            var p0 = OnLoop(a0);
            var p1 = OnLoop(a1);
            var mid = (p0 + p1) * 0.5f;
            float len = Vector3.Distance(p0, p1) + 0.6f;
            float yaw = HeadingAt((a0 + a1) * 0.5f);
            Props.Box("Track", t, mid + new Vector3(0, 0.02f, 0), new Vector3(TrackWidth, 0.02f, len), Palette.Soil, rotation: Quaternion.Euler(0, yaw, 0));
            // kerb posts on both edges every other slab
            if (i % 2 == 0)
                foreach (float side in new[] { -1f, 1f })
                {
                    var kerb = OnLoop(a0, side * (TrackWidth / 2f + 0.6f));
                    Props.Box("Kerb", t, kerb + new Vector3(0, 0.3f, 0), new Vector3(0.35f, 0.6f, 0.35f), i % 4 == 0 ? Palette.Trim : Palette.BarnRed);
                }
        }

        BuildFinish(t);
        // the far side of the loop: a racer's finish counts only once it has been here
        var halfway = new GameObject("Halfway") { tag = RaceCar.HalfwayTag };
        halfway.transform.SetParent(t, false);
        halfway.transform.SetPositionAndRotation(OnLoop(HalfwayAngle), Quaternion.Euler(0, HeadingAt(HalfwayAngle), 0));
        Props.TriggerBox(halfway, new Vector3(TrackWidth + 6f, 5f, 2f), new Vector3(0, 2.5f, 0));
        for (int i = 0; i < CheckPointAngles.Length; i++) BuildCheckPoint(t, i, CheckPointAngles[i]);

        // scenery outside and inside the loop
        var rng = new System.Random(11);
        for (int i = 0; i < 26; i++)
        {
            float a = i * MathF.Tau / 26f + (float)rng.NextDouble() * 0.1f;
            Props.Tree(t, OnLoop(a, TrackWidth / 2f + 9f + (float)rng.NextDouble() * 10f), 0.8f + (float)rng.NextDouble() * 0.5f);
        }
        Props.Barn(t, new Vector3(0, 0, 0));
        for (int i = 0; i < 6; i++)
            Props.Shape(PrimitiveType.Cylinder, "HayBale", t, new Vector3(-24f + i * 9.5f, 0.7f, -12f), new Vector3(1.4f, 0.7f, 1.4f),
                Palette.TractorYellow, Quaternion.Euler(0, 0, 90));
        return root;
    }

    private static void BuildFinish(Transform parent)
    {
        var go = new GameObject("Finish") { tag = RaceCar.FinishTag };
        go.transform.SetParent(parent, false);
        go.transform.SetPositionAndRotation(OnLoop(FinishAngle), Quaternion.Euler(0, HeadingAt(FinishAngle), 0));
        Props.TriggerBox(go, new Vector3(TrackWidth + 2f, 4f, 1.2f), new Vector3(0, 2f, 0));
        // chequered line and an arch
        for (int x = 0; x < 11; x++)
            for (int z = 0; z < 2; z++)
                Props.Box("Chequer", go.transform, new Vector3(-TrackWidth / 2f + 0.5f + x, 0.04f, -0.5f + z),
                    new Vector3(1f, 0.02f, 1f), (x + z) % 2 == 0 ? Palette.Trim : new Color(0.1f, 0.1f, 0.1f));
        foreach (float side in new[] { -1f, 1f })
            Props.Box("FinishPost", go.transform, new Vector3(side * (TrackWidth / 2f + 0.8f), 2.5f, 0), new Vector3(0.4f, 5f, 0.4f), Palette.Trim);
        Props.Box("FinishBanner", go.transform, new Vector3(0, 5f, 0), new Vector3(TrackWidth + 2f, 1f, 0.2f), Palette.BarnRed);
    }

    private static void BuildCheckPoint(Transform parent, int index, float angle)
    {
        var at = OnLoop(angle);
        var rot = Quaternion.Euler(0, HeadingAt(angle), 0);
        var go = new GameObject("CheckPoint" + index) { tag = RaceCar.CheckPointTag };
        go.transform.SetParent(parent, false);
        go.transform.SetPositionAndRotation(at, rot);
        Props.TriggerBox(go, new Vector3(TrackWidth, 4f, 2f), new Vector3(0, 2f, 0));
        foreach (float side in new[] { -1f, 1f })
        {
            var post = Props.Box("GatePost", go.transform, new Vector3(side * TrackWidth / 2f, 1.8f, 0), new Vector3(0.3f, 3.6f, 0.3f), Palette.Gold);
            post.GetComponent<MeshRenderer>()!.material.emissionColor = Palette.Gold * 0.5f;
        }
        var bar = Props.Box("GateBar", go.transform, new Vector3(0, 3.6f, 0), new Vector3(TrackWidth, 0.35f, 0.35f), Palette.Gold);
        bar.GetComponent<MeshRenderer>()!.material.emissionColor = Palette.Gold * 0.5f;
        Props.Shape(PrimitiveType.Sphere, "Coin", go.transform, new Vector3(0, 2.2f, 0), new Vector3(1.1f, 1.1f, 0.25f), new Color(1f, 0.84f, 0.2f));

        // the burst outlives the gate: it sits beside it, not under it
        var burst = new GameObject("CheckPointBurst" + index);
        burst.transform.SetParent(parent, false);
        burst.transform.position = at + new Vector3(0, 2.2f, 0);
        var ps = burst.AddComponent<ParticleSystem>();
        ps.main.loop = false;
        ps.main.duration = 0.6f;
        ps.main.startLifetime = new MinMaxCurve(0.5f, 0.9f);
        ps.main.startSpeed = new MinMaxCurve(3f, 6f);
        ps.main.startSize = new MinMaxCurve(0.25f, 0.5f);
        ps.main.startColor = new MinMaxGradient(new Color(1f, 0.85f, 0.2f), new Color(1f, 0.95f, 0.6f));
        ps.main.gravityModifier = 0.6f;
        ps.emission.rateOverTime = 60f;
        ps.shape.shapeType = ParticleSystemShapeType.Sphere;
        ps.shape.radius = 0.6f;
        burst.SetActive(false);

        var cp = go.AddComponent<CheckPoint>();
        cp.particle = burst;
        cp.isGetCash = true;
        cp.cash = 50;
    }

    // ---- racers ----

    private static CarController BuildPlayer(RaceManager rm, RaceController rc)
    {
        var car = GarageTractor.Chosen("PlayerTractor", null, OnLoop(StartAngle) + new Vector3(0, 0.9f, 0), HeadingAt(StartAngle));
        var rb = car.rigid!;
        rb.isKinematic = false;
        car.enabled = true;
        // held on the grid until the countdown ends
        car.canControl = false;
        var racer = car.gameObject.AddComponent<RaceCar>();
        racer.isPlayerPoint = true;
        racer.passedHalfway = false;
        var director = car.gameObject.AddComponent<PlayableDirector>();
        director.playOnAwake = false;

        var dust = car.gameObject.AddComponent<DustController>();
        dust.dustPrefab = DustPuff;
        dust.wheels = new[] { car.rearLeftWheel?.wheelCollider, car.rearRightWheel?.wheelCollider }
            .Where(w => w != null).Select(w => w!).ToArray();
        rm.dustController = dust;
        rm.SelecPlayer = car;

        var trolley = Trolley(car.transform, "PlayerTrolley", out var load);
        rc.playerTroll = trolley;
        rc.playerrTrolleyAsset = load;
        return car;
    }

    private static readonly Prefab DustPuff = new("RaceDust", () =>
    {
        var go = new GameObject("RaceDust");
        var ps = go.AddComponent<ParticleSystem>();
        ps.main.playOnAwake = false;
        ps.main.startLifetime = new MinMaxCurve(0.8f, 1.4f);
        ps.main.startSpeed = new MinMaxCurve(0.5f, 1.5f);
        ps.main.startSize = new MinMaxCurve(0.6f, 1.2f);
        var c = new Color(0.62f, 0.52f, 0.38f, 0.55f);
        ps.main.startColor = new MinMaxGradient(c, new Color(c.r * 1.15f, c.g * 1.15f, c.b * 1.1f, 0.4f));
        ps.main.gravityModifier = -0.03f;
        ps.emission.rateOverTime = 24f;
        ps.shape.shapeType = ParticleSystemShapeType.Hemisphere;
        ps.shape.radius = 0.4f;
        return go;
    });

    /// <summary>A trolley hitched rigidly behind a tractor, its load grouped under one object.</summary>
    private static GameObject Trolley(Transform tractor, string name, out GameObject load)
    {
        var trolley = Props.Trolley(name, tractor, tractor.position, 0f);
        trolley.transform.localPosition = new Vector3(0f, -0.72f, -5.0f);
        trolley.transform.localRotation = Quaternion.Identity;
        load = new GameObject(name + "Load");
        load.transform.SetParent(trolley.transform, false);
        var items = trolley.GetComponent<TrollyItems>();
        if (items != null)
            foreach (var bale in items.salage)
            {
                bale.transform.SetParent(load.transform, false);
                bale.SetActive(true);
            }
        return trolley;
    }

    private static AICarController BuildOpponent(string name, float lane, Color body, float speed, out GameObject trolley, out GameObject load)
    {
        // the racer's pivot sits on the ground (its ground ray puts it there); the tractor rides on it with its
        // big wheels touching the track, and the body and its collider move to the pivot
        var go = new GameObject(name);
        go.transform.SetPositionAndRotation(OnLoop(StartAngle, lane), Quaternion.Euler(0, HeadingAt(StartAngle), 0));
        var car = Props.Tractor(name + "Body", go.transform, go.transform.position + new Vector3(0, TractorRideHeight, 0), HeadingAt(StartAngle), body);
        car.gameObject.tag = "Untagged";
        var ownBox = car.gameObject.GetComponent<BoxCollider>()!;
        var box = go.AddComponent<BoxCollider>();
        box.size = ownBox.size;
        box.center = ownBox.center + new Vector3(0, TractorRideHeight, 0);
        EngineObject.DestroyImmediate(ownBox);
        if (car.rigid != null) EngineObject.DestroyImmediate(car.rigid);
        var rb = go.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        car.rigid = rb;
        foreach (var w in new[] { car.frontLeftWheel, car.frontRightWheel })
            if (w?.wheelModel != null) w.wheelModel.localPosition = new Vector3(0, -(TractorRideHeight - 0.42f), 0);
        // a kinematic racer: its own body must not be ground for its ground ray
        SetLayer(go.transform, LayerMask.IgnoreRaycast);
        var racer = go.AddComponent<RaceCar>();
        racer.isPlayerPoint = false;
        racer.passedHalfway = false;

        var ray = new GameObject("RayStart");
        ray.transform.SetParent(go.transform, false);
        ray.transform.localPosition = new Vector3(0f, 0.8f + TractorRideHeight, 2.15f);

        var ai = go.AddComponent<AICarController>();
        ai.enabled = false;
        ai.maxSpeed = speed;
        ai.rayCastStrtPoint = ray.transform;
        ai.obstacleLayer = (1 << 0) | (1 << LayerMask.IgnoreRaycast);
        ai.stopDistance = 4f;
        ai.detectionRange = 7f;
        ai.wheels = car.allWheels.Select(w => w.wheelModel).Where(m => m != null).Select(m => m!).ToArray();
        ai.wheelRotationSpeed = 360f;

        var path = new GameObject(name + "Path").transform;
        for (int i = 0; i < WaypointCount; i++)
        {
            var wp = new GameObject("Waypoint" + i).transform;
            wp.SetParent(path, false);
            wp.position = OnLoop(WaypointAngle(i), lane);
            ai.waypoints.Add(wp);
        }

        trolley = Trolley(car.transform, name + "Trolley", out load);
        SetLayer(trolley.transform, LayerMask.IgnoreRaycast);
        return ai;
    }

    /// <summary>The loop angle of waypoint <paramref name="i"/> of a racer's path (the first lies just past the grid).</summary>
    public static float WaypointAngle(int i)
    {
        float step = MathF.Tau / WaypointCount;
        int first = (int)MathF.Ceiling(StartAngle / step + 0.5f);
        return (first + i) * step;
    }

    /// <summary>A computer racer's lanes for the traffic script: its own, a passing path laid out on demand, and
    /// the way off the track into the field after the finish.</summary>
    private static RaceOpponents.Opponent Opponent(AICarController ai, float lane)
    {
        var o = new RaceOpponents.Opponent { ai = ai, racer = ai.GetComponent<RaceCar>(), homeLane = lane };
        o.lanePath.AddRange(ai.waypoints);
        var pass = new GameObject(ai.name + "PassPath").transform;
        for (int i = 0; i < ai.waypoints.Count; i++)
        {
            o.angles.Add(WaypointAngle(i));
            var wp = new GameObject("Waypoint" + i).transform;
            wp.SetParent(pass, false);
            wp.position = ai.waypoints[i].position;
            o.passPath.Add(wp);
        }
        var pit = new GameObject(ai.name + "PitPath").transform;
        float side = MathF.Sign(lane);
        foreach (var (angle, off) in new[] { (FinishAngle + 0.12f, 6f), (FinishAngle + 0.26f, PitLane), (FinishAngle + 0.7f, PitLane) })
        {
            var wp = new GameObject("PitWaypoint").transform;
            wp.SetParent(pit, false);
            wp.position = OnLoop(angle, side * off);
            o.pitPath.Add(wp);
        }
        return o;
    }

    private static void SetLayer(Transform t, int layer)
    {
        t.gameObject.layer = layer;
        for (int i = 0; i < t.childCount; i++) SetLayer(t.GetChild(i), layer);
    }

    private static void BuildCamera(CarController car)
    {
        var rig = new GameObject("VehicleCamera");
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        camGo.transform.SetParent(rig.transform, false);
        var cam = camGo.AddComponent<Camera>();
        cam.backgroundColor = Palette.Sky;
        camGo.AddComponent<AudioListener>();
        var follow = rig.AddComponent<VehicleCamera>();
        follow.playerCar = car;
        follow.tpsDistance = 10f;
        follow.tpsHeight = 4.5f;
        follow.tpsPitchAngle = 14f;
        var fov = rig.AddComponent<VehDynamicFOV>();
        fov.targetVehCamera = follow;
        // the view widens while the player's tractor steers
        rig.AddComponent<EnableDisable>().onStart.AddPersistent(() => fov.GetCarDataForFOV(car));
    }
}
