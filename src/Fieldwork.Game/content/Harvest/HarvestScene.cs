/// <summary>
/// The harvest mode: a fenced farm on open country. North of the yard lies the grass field (a terrain with two
/// detail layers) behind a gate, in the yard the barn and the grass factory, to the west the grove and to the east
/// the saw mill and the wood yard. The harvest vehicle (floating stick or W/A/S/D) starts in the yard; the start
/// panel chooses grass or wood, which brings out the field or the grove. HUD: the cut progress bar with its tasks,
/// the menu button, a hint line and the field-cleared panel.
/// </summary>
public static class HarvestScene
{
    public const string Name = "HarvestMode";

    /// <summary>The scene's loading list: 0 menu, 1 this scene again.</summary>
    public static readonly string[] LoadingList = { "MainMenu", Name };

    public const float FieldSize = 64f;
    public const int DetailResolution = 128;
    /// <summary>Height of the ground around the field, which the field's edges meet.</summary>
    public const float GroundY = 0.6f;
    /// <summary>The south fence's gate into the field: its half width.</summary>
    public const float GateHalfWidth = 6f;
    /// <summary>The farm's outer fence: west, east, south and north edges.</summary>
    public const float FarmWest = -62f, FarmEast = 62f, FarmSouth = -82f, FarmNorth = 40f;
    /// <summary>Radius of the mower's cut; the same as the cutter's default.</summary>
    public const float CutRadius = 3f;
    /// <summary>Seconds between two cuts while the mower moves.</summary>
    public const float CutStep = 0.4f;
    public const int TerrainLayer = 10;

    public static readonly Vector3 VehicleStart = new(0f, GroundY + 1.1f, -50f);
    public static readonly Vector3 HaystackAt = new(-22f, GroundY, -54f);

    public static void Build()
    {
        ServiceObjects.AddToScene(ServiceObjects.SceneKind.Gameplay);
        Time.timeScale = 1f;
        Props.Daylight(90f, 300f);

        BuildCountry();
        var grass = new GameObject("GrassTerrain");
        var field = BuildField(grass.transform);
        var grove = new GameObject("TreePlane");

        var canvasGo = Hud.Canvas("HarvestCanvas", sortingOrder: 0);
        var canvas = canvasGo.GetComponent<Canvas>()!;
        var stick = BuildJoystick(canvasGo.transform);
        var player = BuildVehicle(canvas, stick);
        stick._playercontroller = player;
        // tagged as the player, so the zones' relays see it
        player.gameObject.tag = "Player";
        // the mower searches only the field's terrain (dropped bales and the vehicle's own parts never crowd it out),
        // with the cutter's full radius, a cut every step of its way
        var mower = player.GetComponentInChildren<MowGrassCutter>()!;
        mower.terrainLayer = 1 << TerrainLayer;
        mower.radius = CutRadius;
        mower.updateStep = CutStep;
        var cam = BuildCamera(player.transform);
        player._camera = cam;
        GrassTruckContent.Fit(player, field);
        WoodContent.Fit(player, grove.transform);
        HarvestExtras.Build(player, grass.transform, grove.transform);
        BindGrassCutZone(grass.transform, player, stick);

        var hudGo = new GameObject("HarvestHud");
        var leave = hudGo.AddComponent<LeaveToMenu>();
        leave.loading = LoadingScreen.Create(LoadingList);
        HarvestHud.Build(canvasGo.transform, hudGo, leave, field, stick, grass, grove);
        // the wood mode starts by the grove's zones
        grove.AddComponent<EnableDisable>().onEnabled.AddPersistent(() =>
        {
            player.transform.SetPositionAndRotation(WoodContent.WoodStart, Quaternion.Identity);
            if (player.rb != null) player.rb.velocity = Vector3.Zero;
        });

        // the start panel brings out one of the two
        grass.SetActive(false);
        grove.SetActive(false);
    }

    // ---- the country, the field and its fences ----

    /// <summary>Ground to the horizon, the farm's outer fence and what lies beyond it.</summary>
    private static void BuildCountry()
    {
        var country = new GameObject("Country").transform;
        Props.Box("Ground", country, new Vector3(0f, GroundY - 0.5f, 0f), new Vector3(800f, 1f, 800f), Palette.Grass, solid: true);
        Props.Box("Yard", country, new Vector3(0f, GroundY + 0.005f, -50f), new Vector3(46f, 0.01f, 22f), new Color(0.70f, 0.62f, 0.48f));
        Props.Box("FarmTrack", country, new Vector3(0f, GroundY + 0.01f, -36f), new Vector3(GateHalfWidth * 2f - 1f, 0.01f, 8f), Palette.Road);
        Props.Box("WoodTrack", country, new Vector3(-44f, GroundY + 0.01f, -14f), new Vector3(6f, 0.01f, 44f), Palette.Road);

        // the farm's outer fence, which also keeps the vehicle on the farm
        Wall(country, "FarmFence", new Vector3(FarmWest, 0f, FarmSouth), new Vector3(FarmEast, 0f, FarmSouth));
        Wall(country, "FarmFence", new Vector3(FarmWest, 0f, FarmNorth), new Vector3(FarmEast, 0f, FarmNorth));
        Wall(country, "FarmFence", new Vector3(FarmWest, 0f, FarmSouth), new Vector3(FarmWest, 0f, FarmNorth));
        Wall(country, "FarmFence", new Vector3(FarmEast, 0f, FarmSouth), new Vector3(FarmEast, 0f, FarmNorth));

        // woods and hills all round, so every view ends in country
        var rng = new System.Random(5);
        for (int i = 0; i < 64; i++)
        {
            float a = i * MathF.Tau / 64f + (float)rng.NextDouble() * 0.05f;
            float r = 95f + (float)rng.NextDouble() * 40f;
            Props.Tree(country, new Vector3(MathF.Cos(a) * r * 1.1f, GroundY, -20f + MathF.Sin(a) * r), 1.2f + (float)rng.NextDouble() * 0.8f);
        }
        for (int i = 0; i < 10; i++)
        {
            float a = i * MathF.Tau / 10f;
            Props.Shape(PrimitiveType.Sphere, "Hill" + i, country, new Vector3(MathF.Cos(a) * 260f, -10f, -20f + MathF.Sin(a) * 240f),
                new Vector3(160f, 60f, 90f), new Color(0.45f, 0.62f, 0.32f), Quaternion.Euler(0f, -a * Mathf.Rad2Deg, 0f));
        }
    }

    /// <summary>A fence from <paramref name="from"/> to <paramref name="to"/> with a wall the vehicle cannot pass and the
    /// cameras see over (its own layer is left out of their sweeps).</summary>
    internal static GameObject Wall(Transform parent, string name, Vector3 from, Vector3 to)
    {
        Props.Fence(parent, from + new Vector3(0f, GroundY, 0f), to + new Vector3(0f, GroundY, 0f));
        var d = to - from;
        var wall = Props.Box(name, parent, (from + to) * 0.5f + new Vector3(0f, GroundY + 1.2f, 0f), new Vector3(0.3f, 3f, d.Length()),
            Palette.Wood, solid: true, rotation: Quaternion.Euler(0f, MathF.Atan2(d.X, d.Z) * Mathf.Rad2Deg, 0f));
        wall.GetComponent<MeshRenderer>()!.enabled = false;
        wall.layer = LayerMask.IgnoreRaycast;
        return wall;
    }

    private static MowGrassCutManager BuildField(Transform grass)
    {
        const int res = 65;
        var manager = new MowableField
        {
            name = "HarvestField",
            size = new Vector3(FieldSize, 3f, FieldSize),
            heightmapResolution = res,
            // gentle swells that flatten out to the ground's height at the edges
            height = (x, z) => GroundY / 3f + 0.1f * MathF.Sin(x * 0.11f) * MathF.Cos(z * 0.09f) * EdgeFade(x, res) * EdgeFade(z, res),
            layers = new[]
            {
                (new DetailPrototype { name = "Grass", healthyColor = new Color(0.30f, 0.62f, 0.20f), dryColor = new Color(0.55f, 0.62f, 0.24f), minHeight = 0.3f, maxHeight = 0.55f },
                    new Color(0.36f, 0.66f, 0.22f)),
                (new DetailPrototype { name = "Clover", healthyColor = new Color(0.42f, 0.70f, 0.28f), dryColor = new Color(0.80f, 0.78f, 0.35f), minHeight = 0.18f, maxHeight = 0.32f, minWidth = 0.12f, maxWidth = 0.2f },
                    new Color(0.62f, 0.75f, 0.30f)),
            },
            detailResolution = DetailResolution,
            seed = 7,
            density = (layer, _, _, rng) => layer == 0 ? 3 + rng.Next(3) : 1 + rng.Next(2),
            surfaceColor = new Color(0.42f, 0.50f, 0.26f),
        }.Build(new Vector3(-FieldSize / 2f, 0f, -FieldSize / 2f), grass);
        manager.gameObject.layer = TerrainLayer;

        // the field's fence, open at the gate on the south side; it stands in either mode
        var fences = new GameObject("FieldFences").transform;
        float h = FieldSize / 2f - 0.5f;
        Wall(fences, "FieldFence", new Vector3(-h, 0f, h), new Vector3(h, 0f, h));
        Wall(fences, "FieldFence", new Vector3(-h, 0f, -h), new Vector3(-h, 0f, h));
        Wall(fences, "FieldFence", new Vector3(h, 0f, -h), new Vector3(h, 0f, h));
        Wall(fences, "FieldFence", new Vector3(-h, 0f, -h), new Vector3(-GateHalfWidth, 0f, -h));
        Wall(fences, "FieldFence", new Vector3(GateHalfWidth, 0f, -h), new Vector3(h, 0f, -h));

        // the bundle truck works over the whole farm, so a stored load is back on the vehicle from the start
        var ground = new GameObject("GrassGround") { tag = PlayerControllerNew.GrassGroundTag };
        ground.transform.position = new Vector3((FarmWest + FarmEast) / 2f, GroundY + 2f, (FarmSouth + FarmNorth) / 2f);
        Props.TriggerBox(ground, new Vector3(FarmEast - FarmWest, 6f, FarmNorth - FarmSouth));
        return manager;
    }

    private static float EdgeFade(int i, int res)
    {
        float edge = MathF.Min(i, res - 1 - i) / 6f;
        return Mathf.SmoothStep(0f, 1f, Math.Clamp(edge, 0f, 1f));
    }

    /// <summary>
    /// The grass-cutting zone over the field: driving in with the stick pushed up (into the field) lifts the camera
    /// to the grass view, driving out brings it back; while the vehicle is in it, it mows in the heavier, slower
    /// cutting mode.
    /// </summary>
    private static void BindGrassCutZone(Transform grass, PlayerControllerNew player, FloatingJoystick stick)
    {
        var zone = new GameObject("GrassCutTrigger") { tag = "GrassCutTrigger" };
        zone.transform.SetParent(grass, false);
        zone.transform.position = new Vector3(0f, GroundY + 2f, 0f);
        var box = Props.TriggerBox(zone, new Vector3(FieldSize - 2f, 5f, FieldSize - 2f));
        var relay = zone.AddComponent<TriggerScript>();
        relay.isDestroy = false;
        relay.onTriggerEnter.AddPersistent(() => stick.AdjustFieldOfViewOnTrigger(box));
        relay.onTriggerExit.AddPersistent(() => stick.AdjustFieldOfViewOnTrigger(box));
        relay.onTriggerStay.AddPersistent(player.TriggerGrassCutting);
    }

    // ---- the vehicle, its stick and the camera ----

    internal static FloatingJoystick BuildJoystick(Transform canvas)
    {
        var area = Ui.Rect("JoystickArea", canvas, new Vector2(0f, 0f), new Vector2(0.5f, 0.7f));
        Ui.Image(area, Palette.Clear).raycastTarget = true;
        var bg = Ui.Box("Background", area, new Vector2(0.35f, 0.35f), Vector2.Zero, new Vector2(220, 220));
        var bgImage = Ui.Image(bg, new Color(1, 1, 1, 1), SpriteShape.Circle);
        var handle = Ui.Box("Handle", bg, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(96, 96));
        var handleImage = Ui.Image(handle, new Color(1, 1, 1, 1), SpriteShape.Circle);
        var hint = Ui.Label(Ui.Box("Hint", area, new Vector2(0.35f, 0.35f), new Vector2(0, 150), new Vector2(520, 40)),
            "W A S D, or touch and drag to drive", 26, Palette.Cream, TextAnchor.MiddleCenter, FontStyle.Bold);
        var stick = area.gameObject.AddComponent<FloatingJoystick>();
        stick.backgroundImage = bgImage;
        stick.handleImage = handleImage;
        stick.backgroundActiveColor = new Color(1f, 1f, 1f, 0.55f);
        stick.backgroundDisableColor = new Color(1f, 1f, 1f, 0.28f);
        stick.handleActiveColor = new Color(1f, 0.86f, 0.3f, 0.95f);
        stick.handleDisableColor = new Color(1f, 1f, 1f, 0.5f);
        stick.pointerGameObject = hint.gameObject;
        stick.deadZone = 0.05f;
        return stick;
    }

    internal static PlayerControllerNew BuildVehicle(Canvas canvas, FloatingJoystick stick)
    {
        var root = new GameObject("HarvestVehicle");
        root.transform.position = VehicleStart;
        var body = root.AddComponent<BoxCollider>();
        body.size = new Vector3(2.0f, 1.1f, 3.4f);
        body.center = new Vector3(0f, 0.2f, 0f);
        body.friction = 0.1f;
        var rb = root.AddComponent<Rigidbody>();
        rb.mass = 400f;
        rb.constraints = RigidbodyConstraints.FreezeRotation;

        var t = root.transform;
        Props.Box("Chassis", t, new Vector3(0, 0.15f, -0.2f), new Vector3(1.8f, 0.5f, 2.8f), Palette.TractorGreen);
        Props.Box("Cab", t, new Vector3(0, 1.0f, -0.6f), new Vector3(1.3f, 1.2f, 1.3f), Palette.TractorGreen);
        Props.Box("Window", t, new Vector3(0, 1.15f, 0.06f), new Vector3(1.1f, 0.7f, 0.05f), Palette.Water);
        Props.Box("Exhaust", t, new Vector3(0.55f, 1.4f, 0.5f), new Vector3(0.12f, 0.9f, 0.12f), Palette.Tyre);
        var front = new GameObject("FrontOfTruck").transform;
        front.SetParent(t, false);
        front.localPosition = new Vector3(0, 0.0f, 1.3f);
        Props.Box("HeadFrame", front, new Vector3(0, 0.0f, 0.6f), new Vector3(2.6f, 0.5f, 0.9f), Palette.TractorYellow);
        // the reel turns all the time the engine runs, its tines sweeping the grass in
        var reelHub = new GameObject("ReelHub").transform;
        reelHub.SetParent(front, false);
        reelHub.localPosition = new Vector3(0, -0.1f, 0.9f);
        Props.Shape(PrimitiveType.Cylinder, "Reel", reelHub, Vector3.Zero, new Vector3(0.5f, 1.25f, 0.5f), Palette.Roof, Quaternion.Euler(0, 0, 90));
        for (int k = 0; k < 4; k++)
            Props.Box("Tine", reelHub, Vector3.Zero, new Vector3(2.4f, 0.06f, 0.62f), Palette.TractorYellow, rotation: Quaternion.Euler(k * 45f, 0, 0));
        reelHub.gameObject.AddComponent<wheelRotation>().wheelRotate = new Vector3(-240f, 0f, 0f);

        var wheels = new List<Transform?>();
        foreach (var (x, z, r) in new[] { (-1.0f, 0.9f, 0.42f), (1.0f, 0.9f, 0.42f), (-1.0f, -1.1f, 0.55f), (1.0f, -1.1f, 0.55f) })
        {
            var pivot = new GameObject("Wheel").transform;
            pivot.SetParent(t, false);
            pivot.localPosition = new Vector3(x, -0.4f + (r - 0.42f), z);
            Props.Shape(PrimitiveType.Cylinder, "Tyre", pivot, Vector3.Zero, new Vector3(r * 2f, 0.2f, r * 2f), Palette.Tyre,
                Quaternion.Euler(0, 0, 90));
            Props.Box("Hub", pivot, Vector3.Zero, new Vector3(0.42f, r * 0.9f, 0.16f), Palette.TractorYellow);
            wheels.Add(pivot);
        }

        var head = new GameObject("CutterHead");
        head.transform.SetParent(t, false);
        head.transform.localPosition = new Vector3(0, -0.6f, 1.9f);
        var cutter = head.AddComponent<MowGrassCutter>();
        cutter.processingType = MowGrassProcessingType.Update;
        cutter.cutShape = MowGrassCutShape.Circle;
        cutter.radius = 1.6f;

        var player = root.AddComponent<PlayerControllerNew>();
        player.joystick_1 = stick;
        player.MainCanvas = canvas;
        player.wheels = wheels.ToArray();
        player.wheelRadius = 0.45f;
        player.frontOfTruck = front;
        player.CameraIntensity = 0.12f;
        player.VibrationDuration = 0.35f;
        return player;
    }

    private static Camera BuildCamera(Transform target)
    {
        var go = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = go.AddComponent<Camera>();
        cam.fieldOfView = 55f;
        cam.backgroundColor = Palette.Sky;
        go.AddComponent<AudioListener>();
        var follow = go.AddComponent<CameraFollow>();
        // far enough back that the grass view (22 up, pitched 38 degrees) still has the vehicle in the frame
        follow.CamDistance = 20f;
        follow.camHeight = 10f;
        follow.smoothness = 0.25f;
        follow.camTarget = target;
        follow.player = target;
        go.transform.position = target.position + new Vector3(0f, follow.camHeight, -follow.CamDistance);
        go.transform.rotation = Quaternion.Euler(32f, 0f, 0f);
        return cam;
    }
}
