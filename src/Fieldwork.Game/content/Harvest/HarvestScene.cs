/// <summary>
/// The harvest mode: a grass field on a terrain with two detail layers, the harvest vehicle with its mower head,
/// floating stick and follow camera, the cut progress bar with its tasks, and the loading screen.
/// </summary>
public static class HarvestScene
{
    public const string Name = "HarvestMode";

    /// <summary>The scene's loading list: 0 menu, 1 this scene again.</summary>
    public static readonly string[] LoadingList = { "MainMenu", Name };

    public const float FieldSize = 64f;
    public const int DetailResolution = 128;

    public static void Build()
    {
        ServiceObjects.AddToScene(ServiceObjects.SceneKind.Gameplay);
        Time.timeScale = 1f;
        Props.Daylight(80f, 260f);

        var field = BuildField();
        var canvasGo = Hud.Canvas("HarvestCanvas", sortingOrder: 0);
        var canvas = canvasGo.GetComponent<Canvas>()!;
        var stick = BuildJoystick(canvasGo.transform);
        var player = BuildVehicle(canvas, stick);
        stick._playercontroller = player;
        BuildCamera(player.transform);
        GrassTruckContent.Fit(player, field);
        WoodContent.Fit(player);

        var hudGo = new GameObject("HarvestHud");
        var leave = hudGo.AddComponent<LeaveToMenu>();
        leave.loading = LoadingScreen.Create(LoadingList);
        BuildHud(canvasGo.transform, hudGo, leave, field);

        var links = player.gameObject.AddComponent<HarvestVehicleLinks>();
        links.player = player;
        links.progressBar = field.grassCutProgressBar;
    }

    private static MowGrassCutManager BuildField()
    {
        var manager = new MowableField
        {
            name = "HarvestField",
            size = new Vector3(FieldSize, 3f, FieldSize),
            heightmapResolution = 65,
            height = (x, z) => 0.3f + 0.12f * MathF.Sin(x * 0.11f) * MathF.Cos(z * 0.09f),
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
        }.Build(new Vector3(-FieldSize / 2f, 0f, -FieldSize / 2f));

        // the bundle truck's ground
        var centre = new Vector3(0f, 2f, 0f);
        var ground = Props.Box("GrassGround", null, centre, new Vector3(FieldSize - 2f, 6f, FieldSize - 2f), Palette.Grass);
        ground.GetComponent<MeshRenderer>()!.enabled = false;
        ground.AddComponent<BoxCollider>().isTrigger = true;
        ground.tag = PlayerControllerNew.GrassGroundTag;

        // a low fence around the field
        for (int side = 0; side < 4; side++)
        {
            bool alongX = side < 2;
            float o = (side % 2 == 0 ? -1 : 1) * (FieldSize / 2f - 0.5f);
            var pos = alongX ? new Vector3(0, 1.2f, o) : new Vector3(o, 1.2f, 0);
            var size = alongX ? new Vector3(FieldSize, 0.15f, 0.15f) : new Vector3(0.15f, 0.15f, FieldSize);
            Props.Box("FenceRail" + side, null, pos, size, Palette.Wood);
            var wall = Props.Box("FenceWall" + side, null, pos, alongX ? new Vector3(FieldSize, 3f, 0.3f) : new Vector3(0.3f, 3f, FieldSize), Palette.Wood, solid: true);
            wall.GetComponent<MeshRenderer>()!.enabled = false;
            for (float t = -FieldSize / 2f; t <= FieldSize / 2f; t += 4f)
                Props.Box("Post", null, alongX ? new Vector3(t, 0.8f, o) : new Vector3(o, 0.8f, t), new Vector3(0.2f, 1.6f, 0.2f), Palette.Wood);
        }
        return manager;
    }

    internal static FloatingJoystick BuildJoystick(Transform canvas)
    {
        var area = Ui.Rect("JoystickArea", canvas, new Vector2(0f, 0f), new Vector2(0.5f, 0.7f));
        Ui.Image(area, Palette.Clear).raycastTarget = true;
        var bg = Ui.Box("Background", area, new Vector2(0.35f, 0.35f), Vector2.Zero, new Vector2(220, 220));
        var bgImage = Ui.Image(bg, new Color(1, 1, 1, 1), SpriteShape.Circle);
        var handle = Ui.Box("Handle", bg, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(96, 96));
        var handleImage = Ui.Image(handle, new Color(1, 1, 1, 1), SpriteShape.Circle);
        var hint = Ui.Label(Ui.Box("Hint", area, new Vector2(0.35f, 0.35f), new Vector2(0, 150), new Vector2(420, 40)),
            "Touch and drag to drive", 28, Palette.Cream, TextAnchor.MiddleCenter, FontStyle.Bold);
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
        root.transform.position = new Vector3(0f, 1.6f, -FieldSize / 2f + 5f);
        var body = root.AddComponent<BoxCollider>();
        body.size = new Vector3(2.0f, 1.1f, 3.4f);
        body.center = new Vector3(0f, 0.2f, 0f);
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
        Props.Shape(PrimitiveType.Cylinder, "Reel", front, new Vector3(0, -0.1f, 0.9f), new Vector3(0.5f, 1.25f, 0.5f), Palette.Roof,
            Quaternion.Euler(0, 0, 90));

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
        player.CameraIntensity = 0.05f;
        player.VibrationDuration = 0.3f;
        return player;
    }

    private static void BuildCamera(Transform target)
    {
        var go = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = go.AddComponent<Camera>();
        cam.fieldOfView = 55f;
        cam.backgroundColor = Palette.Sky;
        go.AddComponent<AudioListener>();
        var follow = go.AddComponent<CameraFollow>();
        follow.CamDistance = 11f;
        follow.camHeight = 10f;
        follow.smoothness = 0.25f;
        follow.camTarget = target;
        follow.player = target;
        go.transform.position = target.position + new Vector3(0f, follow.camHeight, -follow.CamDistance);
        go.transform.rotation = Quaternion.Euler(40f, 0f, 0f);
    }

    private static void BuildHud(Transform canvas, GameObject hudGo, LeaveToMenu leave, MowGrassCutManager field)
    {
        var frame = Hud.TopBox("CutProgress", canvas, 0.5f, new Vector2(0, -57.6f), new Vector2(500, 40));
        Ui.Image(frame, Palette.BarFrame, SpriteShape.Rounded, 1f);
        var track = Ui.Box("Track", frame, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(488, 28));
        Ui.Image(track, Palette.BarTrack, SpriteShape.Rounded, 1f);
        var fill = Ui.FillBar(Ui.Stretch("Fill", track), Palette.Wheat, 1f);
        var percent = hudGo.AddComponent<GrassCutPercent>();
        percent.percent = Ui.Label(Ui.Stretch("Percent", frame), "Grass cut 0%", 24, Palette.Cream, TextAnchor.MiddleCenter, FontStyle.Bold);
        percent.bar = fill;
        field.grassCutProgressBar = fill;
        field.barParent = frame.gameObject;

        Hud.MenuButton(canvas, leave);

        var result = Ui.Stretch("FieldClearedPanel", canvas);
        Ui.Image(result, Palette.DimDeep).raycastTarget = true;
        var card = Ui.Card("Card", result, new Vector2(760, 420), "FIELD CLEARED", Palette.Gold, Palette.GoldDark);
        Ui.Label(Ui.Centered("Reward", card, new Vector2(0, 40), new Vector2(700, 90)),
            $"+{MowGrassCutManager.FullCutReward} coins", 64, Palette.Ink, style: FontStyle.Bold);
        Ui.RaisedButton(Ui.Centered("MenuButton", card, new Vector2(0, -110), new Vector2(360, 110)), "MAIN MENU", 44,
            Palette.Leaf, Palette.LeafDark, leave.Home);
        result.gameObject.SetActive(false);
        field.resultObj = result.gameObject;
    }
}
