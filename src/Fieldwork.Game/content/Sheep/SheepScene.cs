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

    /// <summary>
    /// Sets the spacing of the ring in BuildFlock, 360 / 8 = 45 degrees. The sheep's yaw there uses
    /// a literal 45, so a new count changes the positions but not the turn between neighbours.
    /// </summary>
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

    /// <summary>
    /// Order matters here: the dog and the machine come before the flock that needs both, the
    /// flock's phase manager before the zones, and the zones before the hub that holds their
    /// markers. SheepEventParts.Attach comes last, since it reads the finished hub.
    /// </summary>
    public static void Build()
    {
        ServiceObjects.AddToScene(ServiceObjects.SceneKind.Gameplay);
        // The time scale is global and outlives a scene change, so a scene left while time was
        // stopped would otherwise hand that on to this one.
        Time.timeScale = 1f;
        Props.Daylight(70f, 220f);

        var env = new GameObject("Environment");
        var grass = BuildPasture(env.transform);
        var machine = SheepYard.Build(env.transform);

        var canvasGo = Hud.Canvas("SheepCanvas", sortingOrder: 0);
        var (dogStick, dogControls) = BuildStick(canvasGo.transform, "DogControls", DogHint);
        var (farmerStick, farmerControls) = BuildStick(canvasGo.transform, "FarmerControls", FarmerHint);

        var dog = BuildDog(dogStick);
        var farmer = Props.Farmer("Farmer", env.transform, FarmerStart, 180f, new Color(0.25f, 0.45f, 0.75f), farmerStick);
        // Taken out of env with its world pose kept, so that moving or hiding env leaves the
        // farmer alone.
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

        var zones = BuildZones(env.transform, phases);

        var hubGo = new GameObject("AllManagers");
        var cfTwo = Ui.Stretch("ControlsFrame", canvasGo.transform).gameObject;
        // This and the WoolCutManager below must be on the hub's own object, because Attach
        // fetches both with hub.GetComponent; the loading screen must be set by then too, as
        // Attach passes it to the event screen.
        var leave = hubGo.AddComponent<LeaveToMenu>();
        leave.loading = LoadingScreen.Create(LoadingList);
        Hud.MenuButton(canvasGo.transform, leave);
        var hub = hubGo.AddComponent<AllManagers>();
        hub.env = env;
        hub.cfTwo = cfTwo;
        hub.sheepFlockController = flock;
        hub.sheepFlock = flock.gameObject;
        hub.vCamera = rig.GetComponentInChildren<ThirdPersonCamera>();
        hub.characterControlCanvase = canvasGo.GetComponent<Canvas>();
        hub.dogPlayer = dog.GetComponent<ThirdPersonController>();
        hub.characterPlayer = farmer.GetComponent<ThirdPersonController>();
        hub.playerCamera = follow;
        // each body's guide arrow comes and goes with its controls
        hub.dogControls = new[] { dogControls, SheepEventParts.GuideArrow(dog.transform) };
        hub.characterControls = new[] { farmerControls, SheepEventParts.GuideArrow(farmer.transform) };
        hub.viewCamera = stationCam;
        hub.viewTarget = zones.stationTarget;
        hub.stayViewDuration = 2f;
        hub.checkPoints = zones.markers;

        var look = new GameObject("ShearLookPoint");
        // The direction is the offset from the eye to the machine: (17, 3.5, 1) plus (5, -2.8, -5)
        // is (22, 0.7, -4), a point 0.7 m above MachineAt. Moving the eye calls for a new
        // direction as well.
        look.transform.SetPositionAndRotation(MachineAt + new Vector3(-5f, 3.5f, 5f), Quat.LookRotation(new Vector3(5f, -2.8f, -5f), Vector3.UnitY));
        look.AddComponent<CamMoveDuration>();
        var cut = hubGo.AddComponent<WoolCutManager>();
        cut.lookTarget = look.transform;
        hubGo.AddComponent<SheepBreedingManager>();

        // the event begins with the dog under control and the farmer waiting at the machine
        foreach (var c in hub.characterControls) c?.SetActive(false);
        // With controller and input off the farmer cannot walk, and a kinematic body is not pushed
        // away by the dog before the hand-over. Giving the farmer control means undoing all three.
        farmer.GetComponent<ThirdPersonController>()!.enabled = false;
        farmer.GetComponent<ThirdPersonInput>()!.enabled = false;
        farmer.GetComponent<Rigidbody>()!.isKinematic = true;
        follow.playerCar = dog.GetComponent<CarController>();
        SheepEventParts.Attach(hub, phases, zones.markers);
    }

    public const string DogHint = "Follow the arrow to the gold marker";
    public const string FarmerHint = "Follow the arrow: wool from the machine to the drop pad  ·  E carries a lamb";

    // ---- pasture ----

    private static MowGrassCutManager BuildPasture(Transform env)
    {
        // The terrain is centred on the world origin, so cells count from -40 in steps of 80 / 128
        // = 0.625 m. Adding half a cell tests a cell's centre: column 28 is at -22.19 and falls
        // outside the pasture, column 29 at -21.56 falls inside.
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
                bool inside = InPasture(origin + (x + 0.5f) * cell, origin + (z + 0.5f) * cell);
                // rng.Next(3) gives 0 to 2, so pasture cells get 3 to 5 and the rest of the
                // terrain none.
                return inside ? 3 + rng.Next(3) : 0;
            },
            surfaceColor = new Color(0.45f, 0.55f, 0.28f),
            mowSound = false,
        }.Build(new Vector3(origin, 0f, origin), env);
        // the pasture starts full each visit, and its progress counts the pasture's own cells
        manager.isSaveCutGrass = false;
        manager.multipalerBar = 1f;
        // Indexed row first, [z, x]. The test is the one the density uses, so the counted cells
        // are those that got grass: columns 29 to 66 and rows 45 to 82, 38 x 38 = 1444. If the two
        // tests drifted apart, progress would count bare cells or miss grassed ones.
        var cells = new bool[DetailResolution, DetailResolution];
        for (int z = 0; z < DetailResolution; z++)
            for (int x = 0; x < DetailResolution; x++)
                cells[z, x] = InPasture(origin + (x + 0.5f) * cell, origin + (z + 0.5f) * cell);
        manager.fieldCells = cells;
        return manager;
    }

    public static bool InPasture(float x, float z) => x >= Pasture.x0 && x <= Pasture.x1 && z >= Pasture.z0 && z <= Pasture.z1;

    // ---- animals and characters ----

    private static (SheepFlockController, SheepFlockPhaseManager) BuildFlock(Transform dog, Transform machine)
    {
        var root = new GameObject("SheepFlock");
        // The middle of the pasture: x halfway between -22 and 2, z halfway between -12 and 12.
        // The sheep are children of this object, so their ring of radius 2.5 lies around it; i =
        // 2, for example, stands at world (-10, 0, 2.5).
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
        phases.ranchWaypoints = Points("RanchWaypoint", new Vector3(4f, 0f, 0f), new Vector3(10f, 0f, 4f), SheepYard.RanchGate, RanchCentre);
        // out through the ranch's gate to the machine's opening, and through the next ranch's gate
        phases.trimmingWaypoints = Points("TrimWaypoint", SheepYard.RanchGate, MachineAt + new Vector3(0f, 0f, 4f));
        // Points returns a list even for one position, hence the [0]. Along z the route runs from
        // 0 at the last trimming waypoint to -2.4 at the entry, -6.2 at the exit and -9 at the
        // first waypoint beyond, so it passes the machine in one direction.
        phases.trimmingEntry = Points("TrimmingEntry", MachineAt + new Vector3(0f, 0f, 1.6f))[0];
        phases.trimmingExit = Points("TrimmingExit", MachineAt + new Vector3(0f, 0f, -2.2f))[0];
        phases.nextRanchWaypoints = Points("NextRanchWaypoint", MachineAt + new Vector3(1f, 0f, -5f), SheepYard.NextRanchGate, NextRanchCentre);
        phases.woolPrefab = WoolBundle;
        phases.woolMachine = machine;
        var machineAudio = root.AddComponent<AudioSource>();
        machineAudio.playOnAwake = false;
        phases.machineAudioSource = machineAudio;
        phases.shearingSound = ClipLibrary.Get("shearing_machine");
        // One source serves both the machine and the wool drop, so stopping it or changing its
        // volume or pitch for one affects the other.
        phases.dropSource = machineAudio;
        phases.stackSound = ClipLibrary.Get("wool_drop");
        return (flock, phases);
    }

    public static readonly Prefab WoolBundle = new("WoolBundle", () =>
    {
        var go = new GameObject("WoolBundle");
        // The fleece is 0.3 high around a centre at 0.15, so its base is at the bundle's origin.
        // SheepEventParts.CarrySpacing is also 0.3, which makes carried bundles touch without
        // overlapping; change the two together.
        Props.Shape(PrimitiveType.Sphere, "Fleece", go.transform, new Vector3(0, 0.15f, 0), new Vector3(0.7f, 0.3f, 0.6f), new Color(0.97f, 0.96f, 0.92f));
        return go;
    });

    /// <summary>
    /// Makes one empty object per position, in the order given and without a parent. With no
    /// positions the list is empty, and the callers that take [0] would throw.
    /// </summary>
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
    public static GameObject Sheep(Transform? parent, string name, Vector3 localPos, float yaw, Material wool)
    {
        var go = new GameObject(name);
        // With a null parent localPos is a world position, which is how AddLambs places its lambs;
        // the flock's sheep are placed relative to the flock's root.
        go.transform.SetParent(parent, false);
        go.transform.SetLocalPositionAndRotation(localPos, Quaternion.Euler(0, yaw, 0));
        var t = go.transform;
        var fleece = Props.Shape(PrimitiveType.Sphere, "Fleece", t, new Vector3(0, 0.75f, 0), new Vector3(0.8f, 0.65f, 1.1f), wool.color);
        fleece.GetComponent<MeshRenderer>()!.material = wool;
        var dark = new Color(0.18f, 0.16f, 0.15f);
        Props.Shape(PrimitiveType.Sphere, "Head", t, new Vector3(0, 0.9f, 0.62f), new Vector3(0.34f, 0.36f, 0.42f), dark);
        // The legs are 0.44 high around a centre at 0.22, so they run from the ground to just
        // inside the fleece, whose underside is at 0.75 - 0.325 = 0.425.
        foreach (var (x, z) in new[] { (-0.22f, 0.3f), (0.22f, 0.3f), (-0.22f, -0.3f), (0.22f, -0.3f) })
            Props.Box("Leg", t, new Vector3(x, 0.22f, z), new Vector3(0.1f, 0.44f, 0.1f), dark);
        go.AddComponent<Animator>();
        go.AddComponent<AudioSource>().playOnAwake = false;
        return go;
    }

    private static GameObject BuildDog(TouchStick stick)
    {
        var go = new GameObject("Dog") { tag = "Player" };
        // Lifted by 0.1 because the pasture's surface reaches up to 0.09 (0.05 + 0.04), so the
        // capsule, whose base is at the object's origin, does not start inside the ground.
        go.transform.SetPositionAndRotation(DogStart + Vector3.UnitY * 0.1f, Quaternion.Identity);
        var t = go.transform;
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.height = 0.8f;
        capsule.radius = 0.3f;
        capsule.center = new Vector3(0, 0.4f, 0);
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = 25f;
        // Tilting is locked so the capsule cannot fall over; turning about y stays free for
        // steering.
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
        // A car that is not driven: control, engine start and the component itself are off. It has
        // to exist because the follow camera takes a CarController as its target, as Build does
        // with the dog's.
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
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        camGo.transform.SetParent(rig.transform, false);
        // the character camera rides the follow rig; its look-at cut moves the camera itself for a while
        camGo.AddComponent<ThirdPersonCamera>();
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 55f;
        cam.backgroundColor = Palette.Sky;
        camGo.AddComponent<AudioListener>();
        // The same 7 up and 9 back as tpsHeight and tpsDistance; the dog starts facing +z, so the
        // rig opens behind it.
        rig.transform.position = DogStart + new Vector3(0, 7f, -9f);
        return (rig, follow);
    }

    // ---- zones ----

    /// <summary>The tag of the checkpoint markers, which the guide arrows point at.</summary>
    public const string MarkerTag = "point";

    public static readonly Vector3 RanchZoneAt = new(8f, 0f, 2f);
    /// <summary>
    /// Works out as (15, 0, 3). Static fields are initialised in the order they are written, so
    /// this and PickZoneAt must stay below RanchCentre and MachineAt; placed above them they would
    /// be computed from zero vectors.
    /// </summary>
    public static readonly Vector3 TrimZoneAt = RanchCentre + new Vector3(-1f, 0f, -5f);
    public static readonly Vector3 PickZoneAt = MachineAt + new Vector3(-3f, 0f, 0f);
    public static readonly Vector3 DropZoneAt = new(8f, 0f, -18f);

    /// <summary>
    /// Pairs each zone with a marker, and since a zone acts while its marker is shown, showing a
    /// marker is what opens a step. The handlers name the markers a step leaves and leads to: the
    /// herd step to cp0, cp1 to cp2, cp2 to cp3.
    /// </summary>
    private static (GameObject?[] markers, Transform stationTarget) BuildZones(Transform env, SheepFlockPhaseManager phases)
    {
        var cp0 = Marker(env, "CheckPoint0", RanchZoneAt, 2.5f, Palette.Gold);
        var cp1 = Marker(env, "CheckPoint1", TrimZoneAt, 2.5f, Palette.Gold);
        var cp2 = Marker(env, "CheckPoint2", PickZoneAt, 2.5f, Palette.Gold);
        var cp3 = Marker(env, "CheckPoint3", DropZoneAt, 3f, new Color(0.4f, 0.8f, 1f));
        // CheckPoint0 is left as it was made; the trim, pick and drop zones stay shut until their
        // own marker is switched on.
        cp1.SetActive(false); cp2.SetActive(false); cp3.SetActive(false);

        // the station looks over the ranch towards the machine, where the farmer takes over
        var station = new GameObject("StationTarget");
        station.transform.SetPositionAndRotation(RanchCentre + new Vector3(-6f, 6f, -2f), Quat.LookRotation(new Vector3(8f, -4.5f, -6f), Vector3.UnitY));

        Zone(env, "RanchZone", RanchTrigger.RanchTag, RanchZoneAt, new Vector3(3f, 3f, 3f), cp0);
        var trim = Zone(env, "TrimZone", RanchTrigger.TrimTag, TrimZoneAt, new Vector3(3f, 3f, 3f), cp1).AddComponent<PoistoinHandler>();
        trim.playerPos = Points("FarmerAtMachine", FarmerStart)[0];
        // The spot (12, 0.1, 3) is 3 m from the zone's centre and the zone's half width is 1.5, so
        // the dog's place lies outside the trigger.
        trim.dogPos = Points("DogAtRanch", TrimZoneAt + new Vector3(-3f, 0.1f, 0f))[0];
        trim.viewTarget = station.transform;
        trim.stayviewDuration = 2f;
        trim.thisCheckPoint = cp1;
        trim.nextCheckPoint = cp2;

        var pick = Zone(env, "PickWoolZone", RanchTrigger.PickTag, PickZoneAt, new Vector3(3f, 3f, 3f), cp2);
        var stack = new GameObject("WoolStack");
        stack.transform.SetParent(pick.transform, false);
        stack.transform.SetSiblingIndex(0);
        // Set in world space after parenting, so the pile is at the machine's side, (20.2, 0.1,
        // -4), and not relative to the zone. That is 1.2 m from the zone's centre, within its half
        // width of 1.5.
        stack.transform.position = MachineAt + new Vector3(-1.8f, 0.1f, 0f);
        phases.woolStackPoint = stack.transform;
        var pickHandler = pick.AddComponent<PoistoinHandler>();
        pickHandler.preDirection = cp2;
        pickHandler.nextDirection = cp3;

        // the herding begins where the dog starts: its zone hands the flock to the dog with the music, once; the
        // step has no marker of its own (the dog stands in it), and afterwards the zone does nothing
        var herdStep = new GameObject("HerdStep");
        herdStep.transform.SetParent(env, false);
        var herd = Zone(env, "HerdZone", RanchTrigger.HerdTag, DogStart, new Vector3(3f, 3f, 3f), herdStep).AddComponent<PoistoinHandler>();
        herd.thisCheckPoint = herdStep;
        herd.nextCheckPoint = cp0;

        // The trigger's 4 by 4 footprint matches the pad's. No next marker is set here; the
        // WoolRoundGuide that Attach adds holds both the pick and the drop marker for the rounds
        // of carrying.
        var drop = Zone(env, "DropWoolZone", RanchTrigger.DropTag, DropZoneAt, new Vector3(4f, 3f, 4f), cp3).AddComponent<PoistoinHandler>();
        drop.preDirection = cp3;
        Props.Box("DropPad", env, DropZoneAt + new Vector3(0, 0.03f, 0), new Vector3(4f, 0.04f, 4f), Palette.Wood);
        // The order is a contract: Attach takes entries 2 and 3 as the pick and drop markers, and
        // the hub gets the same array as its checkPoints.
        return (new GameObject?[] { cp0, cp1, cp2, cp3 }, station.transform);
    }

    private static GameObject Marker(Transform env, string name, Vector3 at, float size, Color color)
    {
        var marker = Props.ZoneMarker(env, name, at, size, color);
        marker.tag = MarkerTag;
        return marker;
    }

    /// <summary>A zone volume tagged <paramref name="tag"/>, acting only while <paramref name="marker"/> is shown.</summary>
    private static GameObject Zone(Transform env, string name, string tag, Vector3 at, Vector3 size, GameObject marker)
    {
        var go = new GameObject(name) { tag = tag };
        go.transform.SetParent(env, false);
        go.transform.position = at;
        // The box is centred half its height up, 1.5 for a 3 m zone, so it rises from the zone's
        // position instead of reaching below the ground.
        Props.TriggerBox(go, size, new Vector3(0, size.Y / 2f, 0));
        go.AddComponent<ZoneStep>().checkPoint = marker;
        return go;
    }

    // ---- screen ----

    private static (TouchStick stick, GameObject controls) BuildStick(Transform canvas, string name, string hint)
    {
        var root = Ui.Stretch(name, canvas);
        var stick = Hud.WalkStick(root);
        Ui.Label(Ui.Box("Hint", root, new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(960, 36)), hint + "  (W A S D)", 24,
            Palette.Cream, TextAnchor.MiddleCenter, FontStyle.Bold);
        // The root holds both the stick and the hint, so switching this one object shows or hides
        // them together when control passes between dog and farmer.
        return (stick, root.gameObject);
    }
}
