/// <summary>
/// The crop challenge: a grass field on a terrain, the player's tractor with a blade that mows it, a rival tractor
/// mowing its own lanes, the first-run upgrade shop with its pointer, the blade close-up, the countdown, the
/// driving controls, the HUD with both tractors' progress, the win, fail and pause panels, the countryside around
/// the fenced field and the loading screen.
/// </summary>
public static class CropScene
{
    public const string Name = "CropChallenge";

    /// <summary>The scene's loading list: 0 menu, 1 this scene again, 2 the delivery challenge.</summary>
    public static readonly string[] LoadingList = { "MainMenu", Name, "DeliveryChallenge" };

    public const float FieldSize = 48f;
    public const int DetailResolution = 96;
    /// <summary>The tractor's top speed before the speed upgrade.</summary>
    public const float BaseTractorSpeed = 20f;
    public const float BaseCutRadius = 1.6f;

    public static readonly Vector3 TractorStart = new(-6f, 0.9f, -FieldSize / 2f + 5f);
    /// <summary>The rival's cut radius and its lanes: north and south across the field's east half.</summary>
    public const float RivalCutRadius = 1.6f;
    public const int RivalLanes = 6;
    public const float RivalFirstLaneX = 3.6f, RivalLaneEndZ = FieldSize / 2f - 3f;

    public static void Build()
    {
        ServiceObjects.AddToScene(ServiceObjects.SceneKind.Gameplay);
        Time.timeScale = 1f;
        Props.Daylight(80f, 260f);

        var managerGo = new GameObject("ChallengeManager");
        managerGo.SetActive(false);
        var cm = managerGo.AddComponent<ChallengeManager>();
        var run = managerGo.AddComponent<CropRun>();
        run.manager = cm;
        run.cropField = BuildField();

        var tractor = GarageTractor.Chosen("Tractor", null, TractorStart, 0f);
        tractor.rigid!.isKinematic = false;
        tractor.enabled = true;
        tractor.canControl = true;
        tractor.maxspeed = BaseTractorSpeed;
        cm.tractor = tractor;
        FitBlade(tractor, cm);

        run.playerCutter = cm.cutter;
        cm.AITractor = BuildRival(out run.rivalCutter);
        var (rig, closeUp) = BuildCameras(tractor);
        cm.vehCamera = rig;
        cm.cutterviewTimeline = closeUp;

        // the win and the shop report to the achievements
        var achievementsGo = new GameObject("Achievements");
        var points = achievementsGo.AddComponent<AchievementPoints>();
        achievementsGo.AddComponent<AchievementManager>().achievementPoints = points;

        CropHud.Build(cm, run);
        cm.loading = LoadingScreen.Create(LoadingList);

        cm.soundSource = managerGo.AddComponent<AudioSource>();
        cm.soundSource.playOnAwake = false;
        var music = new GameObject("Music");
        cm.musicSource = music.AddComponent<AudioSource>();
        cm.musicSource.clip = ClipLibrary.Get("bg_farm_music");
        cm.musicSource.loop = true;
        cm.musicSource.playOnAwake = true;

        var fade = Ui.Canvas("HalfFade", sortingOrder: 30);
        var cover = Ui.Stretch("Cover", fade.transform);
        Ui.Image(cover, new Color(0, 0, 0, 1));
        var group = cover.gameObject.AddComponent<CanvasGroup>();
        group.blocksRaycasts = false;
        group.DOFade(0f, 1.2f).OnComplete(() => fade.SetActive(false));
        fade.SetActive(false);
        cm.halfFade = fade;

        managerGo.SetActive(true);
    }

    private static MowGrassCutManager BuildField()
    {
        var manager = new MowableField
        {
            name = "CropField",
            size = new Vector3(FieldSize, 1f, FieldSize),
            layers = new[]
            {
                (new DetailPrototype { name = "Crop", healthyColor = new Color(0.52f, 0.70f, 0.22f), dryColor = new Color(0.80f, 0.74f, 0.30f), minHeight = 0.4f, maxHeight = 0.7f },
                    new Color(0.62f, 0.75f, 0.30f)),
            },
            detailResolution = DetailResolution,
            seed = 11,
            density = (_, _, _, rng) => 3 + rng.Next(3),
            surfaceColor = new Color(0.46f, 0.50f, 0.26f),
            detailObjectDistance = 70f,
        }.Build(new Vector3(-FieldSize / 2f, 0f, -FieldSize / 2f));
        manager.isSaveCutGrass = false;
        manager.isChallengeMode = true;
        manager.multipalerBar = 1f;

        // a solid fence a few metres round the field, and the countryside beyond it to the horizon
        var land = new GameObject("Countryside").transform;
        float half = FieldSize / 2f + 6f;
        var corners = new[] { new Vector3(-half, 0, -half), new Vector3(half, 0, -half), new Vector3(half, 0, half), new Vector3(-half, 0, half) };
        for (int i = 0; i < 4; i++) Props.Fence(land, corners[i], corners[(i + 1) % 4], solid: true);
        Props.Countryside(land, Vector3.Zero, new Vector2(half, half), 60, 31, bare: new Vector2(FieldSize / 2f, FieldSize / 2f));
        Props.Barn(land, new Vector3(-half - 16f, 0f, 8f));
        return manager;
    }

    /// <summary>The blade under the tractor's nose, the pose of the larger blade, and the terrain cutter.</summary>
    private static void FitBlade(CarController tractor, ChallengeManager cm)
    {
        var t = tractor.transform;
        var blade = Props.Box("Blade", t, new Vector3(0, -0.55f, 2.4f), new Vector3(2.2f, 0.25f, 0.5f), new Color(0.75f, 0.75f, 0.78f));
        cm.blade = blade.transform;
        var pose = new GameObject("BladePos").transform;
        pose.SetParent(t, false);
        pose.localPosition = new Vector3(0, -0.55f, 2.9f);
        pose.localScale = new Vector3(3.2f, 1f, 1.6f);
        cm.bladePos = pose;
        var cutter = blade.AddComponent<MowGrassCutter>();
        // the scene script runs each tractor's cuts, so it knows who mowed what
        cutter.processingType = MowGrassProcessingType.Manual;
        cutter.cutShape = MowGrassCutShape.Circle;
        cutter.radius = BaseCutRadius;
        cm.cutter = cutter;
    }

    /// <summary>The rival: a red tractor with its own blade, driven up and down its lanes of the field. It halts
    /// for the player's tractor in its way and starts again once the way is clear.</summary>
    private static AICarController BuildRival(out MowGrassCutter cutter)
    {
        var go = new GameObject("RivalTractor");
        float south = -RivalLaneEndZ;
        go.transform.position = new Vector3(RivalFirstLaneX, 0f, south);
        var t = go.transform;
        Props.Box("Bonnet", t, new Vector3(0, 1.0f, 0.9f), new Vector3(1.2f, 0.9f, 1.9f), Palette.BarnRed);
        Props.Box("Cab", t, new Vector3(0, 1.3f, -0.8f), new Vector3(1.7f, 1.6f, 1.5f), Palette.BarnRed);
        Props.Box("Roof", t, new Vector3(0, 2.2f, -0.8f), new Vector3(1.8f, 0.12f, 1.6f), Palette.TractorYellow);
        var blade = Props.Box("RivalBlade", t, new Vector3(0, 0.25f, 2.3f), new Vector3(RivalCutRadius * 2f, 0.2f, 0.45f),
            new Color(0.75f, 0.75f, 0.78f));
        cutter = blade.AddComponent<MowGrassCutter>();
        cutter.processingType = MowGrassProcessingType.Manual;
        cutter.cutShape = MowGrassCutShape.Circle;
        cutter.radius = RivalCutRadius;
        var wheels = new List<Transform>();
        foreach (var (x, z, r) in new[] { (-0.85f, 1.3f, 0.42f), (0.85f, 1.3f, 0.42f), (-0.95f, -1.1f, 0.7f), (0.95f, -1.1f, 0.7f) })
        {
            var w = new GameObject("Wheel").transform;
            w.SetParent(t, false);
            w.localPosition = new Vector3(x, r, z);
            Props.Shape(PrimitiveType.Cylinder, "Tyre", w, Vector3.Zero, new Vector3(r * 2, 0.25f, r * 2), Palette.Tyre, Quaternion.Euler(0, 0, 90));
            wheels.Add(w);
        }
        // a body the player bumps into; it is not ground for its own ground ray
        var box = go.AddComponent<BoxCollider>();
        box.size = new Vector3(1.9f, 2.2f, 4.2f);
        box.center = new Vector3(0, 1.1f, 0.2f);
        go.AddComponent<Rigidbody>().isKinematic = true;
        SetLayer(t, LayerMask.IgnoreRaycast);
        var ray = new GameObject("RayStart").transform;
        ray.SetParent(t, false);
        ray.localPosition = new Vector3(0, 1f, 2.6f);

        var ai = go.AddComponent<AICarController>();
        ai.maxSpeed = 0f;
        ai.wheels = wheels.ToArray();
        ai.rayCastStrtPoint = ray;
        ai.obstacleLayer = 1 << 0;
        ai.stopDistance = 3f;
        ai.detectionRange = 6f;
        var path = new GameObject("RivalPath").transform;
        for (int lane = 0; lane < RivalLanes; lane++)
        {
            float x = RivalFirstLaneX + lane * 2f * RivalCutRadius;
            bool north = lane % 2 == 0;
            foreach (float z in north ? new[] { south, -south } : new[] { -south, south })
            {
                var wp = new GameObject("Waypoint").transform;
                wp.SetParent(path, false);
                wp.position = new Vector3(x, 0f, z);
                ai.waypoints.Add(wp);
            }
        }
        ai.currentWaypointIndex = 1;
        return ai;
    }

    private static void SetLayer(Transform t, int layer)
    {
        t.gameObject.layer = layer;
        for (int i = 0; i < t.childCount; i++) SetLayer(t.GetChild(i), layer);
    }

    private static (GameObject rig, GameObject closeUp) BuildCameras(CarController tractor)
    {
        var (rig, _) = Props.VehicleCameraRig(tractor, 10f, 5f, 18f);

        // the close-up of the new blade, in front of the tractor and looking back at it
        var closeUp = new GameObject("CutterView");
        closeUp.transform.SetParent(tractor.transform, false);
        var ccGo = new GameObject("CutterCamera");
        ccGo.transform.SetParent(closeUp.transform, false);
        ccGo.transform.localPosition = new Vector3(3.5f, 1.2f, 6f);
        ccGo.transform.localRotation = Quat.LookRotation(new Vector3(0, -0.55f, 2.6f) - ccGo.transform.localPosition, Vector3.UnitY);
        var cc = ccGo.AddComponent<Camera>();
        cc.depth = 5;
        cc.fieldOfView = 45f;
        cc.backgroundColor = Palette.Sky;
        var canvas = Ui.Canvas("CutterViewCanvas", sortingOrder: 20);
        canvas.transform.SetParent(closeUp.transform, false);
        Ui.ShadowedLabel("CutterViewTitle", canvas.transform, new Vector2(0.5f, 0.85f), Vector2.Zero, new Vector2(1000, 80),
            "Bigger blade fitted!", 56, Palette.Cream);
        closeUp.SetActive(false);
        return (rig, closeUp);
    }
}
