/// <summary>
/// The sheep event: a grass pasture grazed by a flock of sheep that flee from the herding dog, the ranch path
/// and circle, the wool machine with its stack and the pens beyond, the farmer waiting at the machine, the zone
/// volumes of the event, the follow camera and the loading screen.
/// </summary>
public static class SheepScene
{
    public const string Name = "FeedTheSheeps";

    /// <summary>The scene's loading list: 0 menu, 1 this scene again, 2 the campaign.</summary>
    public static readonly string[] LoadingList = { "MainMenu", Name, CampaignScene.Name };

    public const int SheepCount = 8;
    public const int DetailResolution = 128;
    public const float TerrainSize = 80f;

    /// <summary>The pasture's grassed area, world x and z ranges.</summary>
    public static readonly (float x0, float x1, float z0, float z1) Pasture = (-22f, 2f, -12f, 12f);

    public static readonly Vector3 DogStart = new(-10f, 0f, -9f);
    public static readonly Vector3 RanchCentre = new(16f, 0f, 8f);
    public static readonly Vector3 MachineAt = new(22f, 0f, -4f);
    public static readonly Vector3 NextRanchCentre = new(28f, 0f, -16f);
    public static readonly Vector3 FarmerStart = new(19f, 0f, -8f);

    public static void Build()
    {
        ServiceObjects.AddToScene(ServiceObjects.SceneKind.Gameplay);
        Time.timeScale = 1f;
        Props.Daylight(70f, 220f);

        var env = new GameObject("Environment");
        var grass = BuildPasture(env.transform);
        var machine = BuildRanchProps(env.transform);

        var canvasGo = Hud.Canvas("SheepCanvas", sortingOrder: 0);
        var (dogStick, dogControls) = BuildStick(canvasGo.transform, "DogControls", "Herd the sheep into the ranch");
        var (farmerStick, farmerControls) = BuildStick(canvasGo.transform, "FarmerControls", "Walk to the wool");

        var dog = BuildDog(dogStick);
        var farmer = Props.Farmer("Farmer", env.transform, FarmerStart, 180f, new Color(0.25f, 0.45f, 0.75f), farmerStick);
        farmer.transform.SetParent(null, true);
        AddCharacterParts(farmer);

        var (flock, phases) = BuildFlock(dog.transform, machine);
        grass.manager = phases;

        var (rig, follow) = BuildCamera();
        var station = new GameObject("StationCamera");
        var stationCam = station.AddComponent<Camera>();
        stationCam.depth = -1f;
        stationCam.fieldOfView = 55f;
        station.SetActive(false);

        var checkPoints = BuildZones(env.transform, phases);

        var hubGo = new GameObject("AllManagers");
        var cfTwo = Ui.Stretch("ControlsFrame", canvasGo.transform).gameObject;
        var leave = hubGo.AddComponent<LeaveToMenu>();
        leave.loading = LoadingScreen.Create(LoadingList);
        Hud.MenuButton(canvasGo.transform, leave);
        var hub = hubGo.AddComponent<AllManagers>();
        hub.env = env;
        hub.cfTwo = cfTwo;
        hub.sheepFlockController = flock;
        hub.sheepFlock = flock.gameObject;
        hub.vCamera = rig.GetComponent<ThirdPersonCamera>();
        hub.characterControlCanvase = canvasGo.GetComponent<Canvas>();
        hub.dogPlayer = dog.GetComponent<ThirdPersonController>();
        hub.characterPlayer = farmer.GetComponent<ThirdPersonController>();
        hub.playerCamera = follow;
        hub.dogControls = new[] { dogControls };
        hub.characterControls = new[] { farmerControls };
        hub.viewCamera = stationCam;
        hub.viewTarget = checkPoints.stationTarget;
        hub.stayViewDuration = 2f;
        hub.checkPoints = checkPoints.markers;

        var look = new GameObject("ShearLookPoint");
        look.transform.SetPositionAndRotation(MachineAt + new Vector3(-4f, 3f, -4f), Quaternion.Euler(25f, 45f, 0f));
        look.AddComponent<CamMoveDuration>();
        var cut = hubGo.AddComponent<WoolCutManager>();
        cut.lookTarget = look.transform;
        hubGo.AddComponent<SheepBreedingManager>();

        // the event begins with the dog under control and the farmer waiting at the machine
        farmerControls.SetActive(false);
        farmer.GetComponent<ThirdPersonController>()!.enabled = false;
        farmer.GetComponent<ThirdPersonInput>()!.enabled = false;
        farmer.GetComponent<Rigidbody>()!.isKinematic = true;
        follow.playerCar = dog.GetComponent<CarController>();
        SheepEventParts.Attach(hub, phases);
    }

    // ---- pasture ----

    private static MowGrassCutManager BuildPasture(Transform env)
    {
        float cell = TerrainSize / DetailResolution, origin = -TerrainSize / 2f;
        var manager = new MowableField
        {
            name = "SheepPasture",
            size = new Vector3(TerrainSize, 2f, TerrainSize),
            heightmapResolution = 65,
            height = (x, z) => 0.05f + 0.04f * MathF.Sin(x * 0.13f) * MathF.Cos(z * 0.11f),
            layers = new[]
            {
                (new DetailPrototype { name = "Grass", healthyColor = new Color(0.30f, 0.62f, 0.20f), dryColor = new Color(0.55f, 0.62f, 0.24f), minHeight = 0.25f, maxHeight = 0.45f },
                    new Color(0.36f, 0.66f, 0.22f)),
            },
            detailResolution = DetailResolution,
            seed = 11,
            density = (_, x, z, rng) =>
            {
                float wx = origin + (x + 0.5f) * cell, wz = origin + (z + 0.5f) * cell;
                bool inside = wx >= Pasture.x0 && wx <= Pasture.x1 && wz >= Pasture.z0 && wz <= Pasture.z1;
                return inside ? 3 + rng.Next(3) : 0;
            },
            surfaceColor = new Color(0.45f, 0.55f, 0.28f),
            mowSound = false,
        }.Build(new Vector3(origin, 0f, origin), env);
        // the pasture starts full each visit
        manager.isSaveCutGrass = false;
        manager.multipalerBar = 1f;

        // fence around the pasture, open on the ranch side
        var (x0, x1, z0, z1) = Pasture;
        Props.Fence(env, new Vector3(x0 - 1f, 0f, z0 - 1f), new Vector3(x1 + 1f, 0f, z0 - 1f));
        Props.Fence(env, new Vector3(x0 - 1f, 0f, z1 + 1f), new Vector3(x1 + 1f, 0f, z1 + 1f));
        Props.Fence(env, new Vector3(x0 - 1f, 0f, z0 - 1f), new Vector3(x0 - 1f, 0f, z1 + 1f));
        return manager;
    }

    private static Transform BuildRanchProps(Transform env)
    {
        // the ranch path
        var path = new[] { new Vector3(4f, 0f, 0f), new Vector3(10f, 0f, 4f), RanchCentre };
        for (int i = 0; i + 1 < path.Length; i++)
        {
            var a = path[i]; var b = path[i + 1];
            var mid = (a + b) / 2f;
            float yaw = MathF.Atan2(b.X - a.X, b.Z - a.Z) * 180f / MathF.PI;
            Props.Box("RanchPath", env, mid + new Vector3(0, 0.03f, 0), new Vector3(2.2f, 0.04f, Vector3.Distance(a, b) + 2f), Palette.Road,
                rotation: Quaternion.Euler(0, yaw, 0));
        }
        Pen(env, "RanchCircle", RanchCentre, 3.2f);
        Pen(env, "NextRanchCircle", NextRanchCentre, 3.2f);

        // the wool machine: a red box with a hopper and a chute
        var machine = new GameObject("WoolMachine");
        machine.transform.SetParent(env, false);
        machine.transform.localPosition = MachineAt;
        var mt = machine.transform;
        Props.Box("Housing", mt, new Vector3(0, 1.1f, 0), new Vector3(2.2f, 2.2f, 2.6f), Palette.BarnRed);
        Props.Box("Hopper", mt, new Vector3(0, 2.5f, 0), new Vector3(1.4f, 0.6f, 1.4f), Palette.Roof);
        Props.Box("Chute", mt, new Vector3(1.4f, 0.8f, 0), new Vector3(0.8f, 0.3f, 1.2f), Palette.Trim);
        Props.Box("Opening", mt, new Vector3(0, 0.7f, 1.31f), new Vector3(1.2f, 1.2f, 0.04f), Palette.Tyre);
        return mt;
    }

    private static void Pen(Transform env, string name, Vector3 centre, float radius)
    {
        var pen = new GameObject(name);
        pen.transform.SetParent(env, false);
        pen.transform.localPosition = centre;
        Props.Shape(PrimitiveType.Cylinder, "Floor", pen.transform, new Vector3(0, 0.02f, 0), new Vector3(radius * 2f, 0.02f, radius * 2f), Palette.Soil);
        for (int i = 0; i < 16; i++)
        {
            if (i == 10 || i == 11) continue; // the gate
            float a = i * MathF.PI / 8f;
            Props.Box("Post", pen.transform, new Vector3(MathF.Cos(a) * radius, 0.5f, MathF.Sin(a) * radius), new Vector3(0.15f, 1f, 0.15f), Palette.Wood);
        }
    }

    // ---- animals and characters ----

    private static (SheepFlockController, SheepFlockPhaseManager) BuildFlock(Transform dog, Transform machine)
    {
        var root = new GameObject("SheepFlock");
        root.transform.position = new Vector3(-10f, 0f, 0f);
        var flock = root.AddComponent<SheepFlockController>();
        flock.player = dog;
        var woolly = new Material(new Color(0.95f, 0.94f, 0.90f), "Wool");
        var shorn = new Material(new Color(0.90f, 0.74f, 0.66f), "Shorn");
        var baa = ClipLibrary.Get("sheep_baa");
        for (int i = 0; i < SheepCount; i++)
        {
            float a = i * 2f * MathF.PI / SheepCount;
            var sheep = Sheep(root.transform, "Sheep" + i, new Vector3(MathF.Cos(a) * 2.5f, 0f, MathF.Sin(a) * 2.5f), i * 45f, woolly);
            var unit = sheep.AddComponent<SheepUnitController>();
            unit.baaSound = baa;
            var wool = sheep.AddComponent<SheepWoolController>();
            wool.normalMaterial = woolly;
            wool.trimmedMaterial = shorn;
            var graze = sheep.AddComponent<MowGrassCutter>();
            graze.processingType = MowGrassProcessingType.Update;
            graze.updateStep = 0.25f;
            graze.radius = 1.2f;
            flock.sheepList.Add(sheep.transform);
        }

        var phases = root.AddComponent<SheepFlockPhaseManager>();
        phases.flockController = flock;
        phases.normalMaterial = woolly;
        phases.trimmedMaterial = shorn;
        phases.ranchWaypoints = Points("RanchWaypoint", new Vector3(4f, 0f, 0f), new Vector3(10f, 0f, 4f), RanchCentre);
        phases.trimmingWaypoints = Points("TrimWaypoint", RanchCentre + new Vector3(2f, 0f, -5f), MachineAt + new Vector3(0f, 0f, 4f));
        phases.trimmingEntry = Points("TrimmingEntry", MachineAt + new Vector3(0f, 0f, 1.6f))[0];
        phases.trimmingExit = Points("TrimmingExit", MachineAt + new Vector3(0f, 0f, -2.2f))[0];
        phases.nextRanchWaypoints = Points("NextRanchWaypoint", MachineAt + new Vector3(3f, 0f, -6f), NextRanchCentre);
        phases.woolPrefab = WoolBundle;
        phases.woolMachine = machine;
        var machineAudio = root.AddComponent<AudioSource>();
        machineAudio.playOnAwake = false;
        phases.machineAudioSource = machineAudio;
        phases.shearingSound = ClipLibrary.Get("shearing_machine");
        phases.dropSource = machineAudio;
        phases.stackSound = ClipLibrary.Get("wool_drop");
        return (flock, phases);
    }

    public static readonly Prefab WoolBundle = new("WoolBundle", () =>
    {
        var go = new GameObject("WoolBundle");
        Props.Shape(PrimitiveType.Sphere, "Fleece", go.transform, new Vector3(0, 0.15f, 0), new Vector3(0.7f, 0.3f, 0.6f), new Color(0.97f, 0.96f, 0.92f));
        return go;
    });

    private static List<Transform?> Points(string name, params Vector3[] at)
    {
        var list = new List<Transform?>();
        foreach (var p in at)
        {
            var go = new GameObject(name);
            go.transform.position = p;
            list.Add(go.transform);
        }
        return list;
    }

    /// <summary>A sheep built from primitives: a fleece, a dark head and four legs.</summary>
    public static GameObject Sheep(Transform parent, string name, Vector3 localPos, float yaw, Material wool)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.SetLocalPositionAndRotation(localPos, Quaternion.Euler(0, yaw, 0));
        var t = go.transform;
        var fleece = Props.Shape(PrimitiveType.Sphere, "Fleece", t, new Vector3(0, 0.75f, 0), new Vector3(0.8f, 0.65f, 1.1f), wool.color);
        fleece.GetComponent<MeshRenderer>()!.material = wool;
        var dark = new Color(0.18f, 0.16f, 0.15f);
        Props.Shape(PrimitiveType.Sphere, "Head", t, new Vector3(0, 0.9f, 0.62f), new Vector3(0.34f, 0.36f, 0.42f), dark);
        foreach (var (x, z) in new[] { (-0.22f, 0.3f), (0.22f, 0.3f), (-0.22f, -0.3f), (0.22f, -0.3f) })
            Props.Box("Leg", t, new Vector3(x, 0.22f, z), new Vector3(0.1f, 0.44f, 0.1f), dark);
        go.AddComponent<Animator>();
        go.AddComponent<AudioSource>().playOnAwake = false;
        return go;
    }

    private static GameObject BuildDog(TouchStick stick)
    {
        var go = new GameObject("Dog") { tag = "Player" };
        go.transform.SetPositionAndRotation(DogStart + Vector3.UnitY * 0.1f, Quaternion.Identity);
        var t = go.transform;
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.height = 0.8f;
        capsule.radius = 0.3f;
        capsule.center = new Vector3(0, 0.4f, 0);
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = 25f;
        rb.constraints = RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
        var coat = new Color(0.20f, 0.16f, 0.12f);
        var white = new Color(0.95f, 0.93f, 0.88f);
        Props.Box("Body", t, new Vector3(0, 0.5f, 0), new Vector3(0.36f, 0.34f, 0.9f), coat);
        Props.Box("Chest", t, new Vector3(0, 0.48f, 0.36f), new Vector3(0.34f, 0.3f, 0.2f), white);
        Props.Box("Head", t, new Vector3(0, 0.75f, 0.52f), new Vector3(0.28f, 0.26f, 0.3f), coat);
        Props.Box("Snout", t, new Vector3(0, 0.7f, 0.72f), new Vector3(0.14f, 0.12f, 0.16f), white);
        Props.Box("Tail", t, new Vector3(0, 0.62f, -0.52f), new Vector3(0.08f, 0.08f, 0.3f), coat, rotation: Quaternion.Euler(-30f, 0, 0));
        foreach (var (x, z) in new[] { (-0.12f, 0.32f), (0.12f, 0.32f), (-0.12f, -0.32f), (0.12f, -0.32f) })
            Props.Box("Leg", t, new Vector3(x, 0.17f, z), new Vector3(0.08f, 0.34f, 0.08f), coat);
        var input = go.AddComponent<ThirdPersonInput>();
        input.stick = stick;
        var walker = go.AddComponent<ThirdPersonController>();
        walker.input = input;
        walker.body = rb;
        walker.moveSpeed = 5f;
        AddCharacterParts(go);
        return go;
    }

    /// <summary>The animator and the follow camera's target that each playable body carries.</summary>
    private static void AddCharacterParts(GameObject body)
    {
        body.AddComponent<Animator>();
        var car = body.AddComponent<CarController>();
        car.canControl = false;
        car.runEngineAtAwake = false;
        car.enabled = false;
    }

    private static (GameObject rig, VehicleCamera follow) BuildCamera()
    {
        var rig = new GameObject("PlayerCamera");
        var follow = rig.AddComponent<VehicleCamera>();
        follow.tpsDistance = 9f;
        follow.tpsHeight = 7f;
        follow.tpsPitchAngle = 32f;
        // a fixed heading keeps the walking directions steady on screen
        follow.tpsRotationDamping = 0f;
        follow.tpsMinimumFOV = 55f;
        follow.tpsMaximumFOV = 55f;
        rig.AddComponent<ThirdPersonCamera>();
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        camGo.transform.SetParent(rig.transform, false);
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 55f;
        cam.backgroundColor = Palette.Sky;
        camGo.AddComponent<AudioListener>();
        rig.transform.position = DogStart + new Vector3(0, 7f, -9f);
        return (rig, follow);
    }

    // ---- zones ----

    private static (GameObject?[] markers, Transform stationTarget) BuildZones(Transform env, SheepFlockPhaseManager phases)
    {
        var cp0 = Props.ZoneMarker(env, "CheckPoint0", new Vector3(8f, 0f, 2f), 2.5f, Palette.Gold);
        var cp1 = Props.ZoneMarker(env, "CheckPoint1", RanchCentre + new Vector3(-1f, 0f, -5f), 2.5f, Palette.Gold);
        var cp2 = Props.ZoneMarker(env, "CheckPoint2", MachineAt + new Vector3(-3f, 0f, 0f), 2.5f, Palette.Gold);
        var cp3 = Props.ZoneMarker(env, "CheckPoint3", new Vector3(8f, 0f, -18f), 3f, new Color(0.4f, 0.8f, 1f));
        cp1.SetActive(false); cp2.SetActive(false); cp3.SetActive(false);

        var station = new GameObject("StationTarget");
        station.transform.SetPositionAndRotation(RanchCentre + new Vector3(-8f, 7f, -8f), Quaternion.Euler(30f, 45f, 0f));

        Zone(env, "RanchZone", "ranch", cp0.transform.position, new Vector3(3f, 3f, 3f));
        var trim = Zone(env, "TrimZone", "trim", cp1.transform.position, new Vector3(3f, 3f, 3f)).AddComponent<PoistoinHandler>();
        trim.playerPos = Points("FarmerAtMachine", FarmerStart)[0];
        trim.dogPos = Points("DogAtRanch", RanchCentre + new Vector3(-5f, 0.1f, -6f))[0];
        trim.viewTarget = station.transform;
        trim.stayviewDuration = 2f;
        trim.thisCheckPoint = cp1;
        trim.nextCheckPoint = cp2;

        var pick = Zone(env, "PickWoolZone", "pickwool", cp2.transform.position, new Vector3(3f, 3f, 3f));
        var stack = new GameObject("WoolStack");
        stack.transform.SetParent(pick.transform, false);
        stack.transform.position = MachineAt + new Vector3(-1.8f, 0.1f, 0f);
        phases.woolStackPoint = stack.transform;
        var pickHandler = pick.AddComponent<PoistoinHandler>();
        pickHandler.preDirection = cp2;
        pickHandler.nextDirection = cp3;

        var drop = Zone(env, "DropWoolZone", "dropwool", cp3.transform.position, new Vector3(4f, 3f, 4f)).AddComponent<PoistoinHandler>();
        drop.preDirection = cp3;
        Props.Box("DropPad", env, cp3.transform.position + new Vector3(0, 0.03f, 0), new Vector3(4f, 0.04f, 4f), Palette.Wood);

        var herd = Zone(env, "HerdZone", "herd", new Vector3(-6f, 0f, -14f), new Vector3(3f, 3f, 3f)).AddComponent<PoistoinHandler>();
        herd.dogPos = Points("DogAtPasture", DogStart + Vector3.UnitY * 0.1f)[0];
        return (new GameObject?[] { cp0, cp1, cp2, cp3 }, station.transform);
    }

    private static GameObject Zone(Transform env, string name, string tag, Vector3 at, Vector3 size)
    {
        var go = new GameObject(name) { tag = tag };
        go.transform.SetParent(env, false);
        go.transform.position = at;
        Props.TriggerBox(go, size, new Vector3(0, size.Y / 2f, 0));
        return go;
    }

    // ---- screen ----

    private static (TouchStick stick, GameObject controls) BuildStick(Transform canvas, string name, string hint)
    {
        var root = Ui.Stretch(name, canvas);
        var stick = Hud.WalkStick(root);
        Ui.Label(Ui.Box("Hint", root, new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(700, 36)), hint + "  (W A S D)", 24,
            Palette.Cream, TextAnchor.MiddleCenter, FontStyle.Bold);
        return (stick, root.gameObject);
    }
}
