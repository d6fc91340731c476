/// <summary>
/// The open world: the whole farm to roam on foot, with the tractor and its trailer, the harvest vehicle and the
/// lifter (towing a sledge on a rope) to drive, two crates to carry from the barn to the shed, the farm shop whose
/// cash piles pay for them, four view points, and the HUD.
/// </summary>
public static class OpenWorldScene
{
    public const string Name = "OpenWorld";

    /// <summary>The scene's loading list: 0 menu, 1 this scene again.</summary>
    public static readonly string[] LoadingList = { "MainMenu", Name };

    public static readonly Vector3 FarmerStart = new(-1.5f, 0f, -10f);
    /// <summary>
    /// The height also places the trailer: OpenWorldVehicles.Tractor hangs it 0.9 below the
    /// tractor's origin, so 0.9 here puts the trailer's origin at ground height 0.
    /// </summary>
    public static readonly Vector3 TractorAt = new(5.5f, 0.9f, -3f);
    public static readonly Vector3 HarvesterAt = new(-12f, 0.45f, -1f);
    public static readonly Vector3 LifterAt = new(14f, 0.9f, 22f);
    /// <summary>
    /// Centres, not feet: a crate is 0.6 high, so y 0.3 rests it on height 0. BuildTasks makes one
    /// crate and one guide point for each entry.
    /// </summary>
    public static readonly Vector3[] CratesAt = { new(-12.5f, 0.3f, 4f), new(-12.5f, 0.3f, 7f) };
    public static readonly Vector3 DropZoneAt = new(-8f, 0f, 11f);
    public static readonly Vector3 ShopAt = new(7.5f, 0f, 10f);
    /// <summary>Where the four view points stand on the farm: the barn, the pond, the east fields, the shop.</summary>
    public static readonly Vector3[] ViewPointsAt = { new(-20f, 0f, -2.5f), new(22f, 0f, -14f), new(38f, 0f, 28f), new(11f, 0f, 6f) };
    /// <summary>What each view point shows, looked at with the walking camera's tilt.</summary>
    public static readonly Vector3[] ViewTargets = { new(-20f, 3f, 10f), new(28f, 0f, -14f), new(58f, 0f, 40f), new(0f, 0f, 12f) };

    /// <summary>
    /// The order matters. The HUD comes before the farmer, who takes its stick and buttons; the
    /// farmer before the cameras and guides, which follow him; the cameras before the shop sign
    /// gets its target. Each step stores what it makes in the run, and later steps read it from
    /// there.
    /// </summary>
    public static void Build()
    {
        ServiceObjects.AddToScene(ServiceObjects.SceneKind.Gameplay);
        // The time scale is global and outlives a scene change, so a value left by an earlier
        // scene would otherwise carry over into this one.
        Time.timeScale = 1f;
        Props.Daylight(120f, 420f);

        var runGo = new GameObject("OpenWorld");
        // Held inactive while the steps below fill its fields, so the run does not wake with
        // references still null. The last line of this method switches it on.
        runGo.SetActive(false);
        var run = runGo.AddComponent<OpenWorldRun>();

        var env = Props.Farm();
        env.name = "Environment";
        Horizon(env.transform);

        var achievementsGo = new GameObject("Achievements");
        var points = achievementsGo.AddComponent<AchievementPoints>();
        achievementsGo.AddComponent<AchievementManager>().achievementPoints = points;

        var hud = OpenWorldHud.Build(run);
        var farmer = OpenWorldCharacter.Build(env.transform, FarmerStart, hud);
        run.farmer = farmer.transform;
        // OpenWorldCharacter.Build returns only the farmer object, so the parts it put there are
        // fetched back by type. The camera and guide steps further down need run.farmer set by
        // now.
        run.entry = farmer.GetComponent<VehicleEntry>();
        run.hands = farmer.GetComponent<ObjectPickupAdvanced>();
        run.carryPose = farmer.GetComponent<TowHandIK>();

        OpenWorldVehicles.Tractor(farmer, TractorAt);
        OpenWorldVehicles.Lifter(LifterAt);
        OpenWorldVehicles.Harvester(HarvesterAt, hud.stick);

        // The sign is built before any camera exists, so it is handed back here and gets its
        // target only after BuildCameras has set run.follow.
        var shopSign = BuildTasks(env.transform, run);
        BuildCameras(run, hud.mirror);
        // the shop's sign turns to the camera, so its coin reads from wherever the farm is seen
        shopSign.Target = run.follow!.transform;
        BuildGuides(run, farmer);
        BuildViewPoints(env.transform, run);

        run.loading = LoadingScreen.Create(LoadingList);
        var music = new GameObject("Music").AddComponent<AudioSource>();
        music.clip = ClipLibrary.Get("bg_farm_music");
        music.loop = true;
        music.volume = 0.4f;
        music.playOnAwake = true;
        // Must stay last: from here the run is live and may use anything assigned above.
        runGo.SetActive(true);
    }

    /// <summary>Grass beyond the farm's own ground out to the fog, and a ring of hills.</summary>
    private static void Horizon(Transform env)
    {
        // One unit thick and centred at -0.56, so its top lies at -0.06, just under height 0, and
        // does not flicker through ground drawn there.
        Props.Box("FarGround", env, new Vector3(0, -0.56f, 0), new Vector3(2400, 1, 2400), Palette.GrassDark);
        for (int i = 0; i < 12; i++)
        {
            // The 12f keeps the division fractional; whole-number division would give 0 for all
            // twelve and stack the hills on one spot. For i = 3 the angle is a quarter turn, which
            // puts the hill at x 420, z 0.
            float a = i / 12f * MathF.Tau;
            // Each hill is turned by its own angle, so its 220 wide side runs along the ring. It
            // is 70 high and sunk to -20, which leaves its top 15 above height 0.
            Props.Shape(PrimitiveType.Sphere, "FarHill" + i, env, new Vector3(MathF.Sin(a) * 420f, -20f, MathF.Cos(a) * 420f),
                new Vector3(220, 70, 120), new Color(0.45f, 0.62f, 0.32f), Quaternion.Euler(0, a * Mathf.Rad2Deg, 0));
        }
    }

    private static LookAtMyObject BuildTasks(Transform env, OpenWorldRun run)
    {
        var points = new GameObject("GuidePoints").transform;
        // the crates by the barn, each with the guide point where it lies
        for (int i = 0; i < CratesAt.Length; i++)
        {
            // No parent, so the crate stands free in the world and does not belong to the
            // environment. The second one is turned by 15 degrees.
            var crate = Props.Box("Crate" + i, null, CratesAt[i], new Vector3(0.6f, 0.6f, 0.6f), Palette.Wood, solid: true,
                rotation: Quaternion.Euler(0, 15 * i, 0));
            crate.tag = ObjectPickupAdvanced.PickupTag;
            Props.Box("Band", crate.transform, Vector3.Zero, new Vector3(1.02f, 0.25f, 1.02f), Palette.TractorYellow);
            var rb = crate.AddComponent<Rigidbody>();
            rb.mass = 2f;
            // A kinematic body ignores gravity and pushes, so the crate stays where it was put for
            // as long as this flag is set.
            rb.isKinematic = true;
            // Crates and guide points are added in the same pass, so the same index in both lists
            // means the same crate. Keep the two calls together.
            run.crates.Add(crate);
            run.cratePoints.Add(GuidePoint(points, "CratePoint" + i, CratesAt[i]));
        }

        // the drop zone in front of the shed
        var drop = Props.ZoneMarker(env, "DropZone", DropZoneAt, 3.5f, new Color(0.3f, 0.9f, 0.4f), "SHED");
        drop.tag = ObjectPickupAdvanced.DropZoneTag;
        // Three high and centred at 1.5, so the zone reaches from the ground up to 3 and also
        // catches a load that arrives above the ground.
        Props.TriggerBox(drop, new Vector3(4f, 3f, 4f), new Vector3(0, 1.5f, 0));
        run.dropPoint = GuidePoint(points, "DropPoint", DropZoneAt);

        // the farm shop: a stall whose cash piles burst out over the counter
        var shop = new GameObject("FarmShop");
        shop.transform.position = ShopAt;
        var s = shop.transform;
        Props.Box("Counter", s, new Vector3(1.6f, 0.6f, 0), new Vector3(1.2f, 1.2f, 4f), Palette.Wood, solid: true);
        Props.Box("Awning", s, new Vector3(1.8f, 2.9f, 0), new Vector3(2.4f, 0.15f, 4.6f), new Color(0.95f, 0.3f, 0.3f));
        // Poles stand only on the far side, at x 2.8 behind the counter, which leaves the side
        // where the cash bursts out open.
        foreach (float z in new[] { -2.1f, 2.1f })
            Props.Box("Pole", s, new Vector3(2.8f, 1.45f, z), new Vector3(0.12f, 2.9f, 0.12f), Palette.Trim);
        var sign = new GameObject("ShopSign");
        sign.transform.SetParent(s, false);
        sign.transform.localPosition = new Vector3(1.6f, 3.6f, 0);
        Props.Box("Board", sign.transform, Vector3.Zero, new Vector3(1.6f, 0.8f, 0.1f), Palette.Trim);
        // The board's face is at z 0.05 and the coin reaches 0.095, so the coin shows on the +Z
        // side only. That is the side that has to face the camera.
        Props.Box("Coin", sign.transform, new Vector3(0, 0, 0.07f), new Vector3(0.5f, 0.5f, 0.05f), Palette.Gold);
        var burst = new GameObject("CashBurst").transform;
        burst.SetParent(s, false);
        burst.localPosition = new Vector3(-0.5f, 0.5f, 0);
        burst.localRotation = Quaternion.Euler(0, 90, 0);

        var poolGo = new GameObject("MoneyPool");
        var pool = poolGo.AddComponent<MoneyPool>();
        // A pile holds four notes, so each carries a quarter of the crate price. The division is
        // in whole numbers: a price of 100 gives notes of 25, while 50 gives 12 and a pile of 48,
        // so keep the price a multiple of four.
        pool.moneyPrefab = CashPileTemplate(run.cratePrice / 4);
        var cashPoint = shop.AddComponent<CashPoint>();
        cashPoint.pool = pool;
        cashPoint.burstPoint = burst;
        run.shop = cashPoint;
        // The same 0.5 offset as the burst point, which leads the farmer to where the cash appears
        // and not into the counter.
        run.cashGuidePoint = GuidePoint(points, "CashPoint", ShopAt + new Vector3(-0.5f, 0, 0));
        return sign.AddComponent<LookAtMyObject>();
    }

    /// <summary>A hidden "point" the guide arrow can aim at; the controller shows the one that matters.</summary>
    private static GameObject GuidePoint(Transform parent, string name, Vector3 at)
    {
        var go = new GameObject(name) { tag = "point" };
        go.transform.SetParent(parent, false);
        // Set after parenting and in world space, so the point lands at the given place whatever
        // its parent's position.
        go.transform.position = at;
        // Searches by tag skip inactive objects, so a point can be found that way only while it is
        // shown.
        go.SetActive(false);
        return go;
    }

    /// <summary>A pile of four green notes, each worth <paramref name="noteValue"/>, that bursts out and spins.</summary>
    public static Prefab CashPileTemplate(int noteValue) => new("CashPile", () =>
    {
        var root = new GameObject("CashPile");
        // Assembled and returned inactive, so whoever takes a pile has to switch it on.
        root.SetActive(false);
        var batch = root.AddComponent<CashBatch>();
        batch.val = 0.45f;
        batch.jumpPower = 1.2f;
        batch.duration = 0.6f;
        batch.durationRot = 2.4f;
        var clip = ClipLibrary.Get("coin_pickup");
        // The count of four is tied to the price split in BuildTasks and to the slots of
        // batch.money, which is filled here but not created. Change all of them together.
        for (int i = 0; i < 4; i++)
        {
            var note = new GameObject("Note" + i);
            note.transform.SetParent(root.transform, false);
            Props.Box("Paper", note.transform, Vector3.Zero, new Vector3(0.5f, 0.04f, 0.26f), new Color(0.35f, 0.70f, 0.35f));
            Props.Box("Mark", note.transform, new Vector3(0, 0.025f, 0), new Vector3(0.14f, 0.01f, 0.14f), new Color(0.85f, 0.95f, 0.8f));
            var box = note.AddComponent<BoxCollider>();
            box.isTrigger = true;
            // Much larger than the visible paper, 1.2 high against 0.04, so a walking body touches
            // a flat note without stepping exactly on it.
            box.size = new Vector3(0.9f, 1.2f, 0.9f);
            var cash = note.AddComponent<CashNote>();
            cash.value = noteValue;
            cash.pickupClip = clip;
            batch.money[i] = note.transform;
        }
        return root;
    });

    /// <summary>
    /// Needs run.farmer, and sets the follow, chase, views and mirror fields of the run. The mirror
    /// picture is the very texture the HUD already displays.
    /// </summary>
    private static void BuildCameras(OpenWorldRun run, RenderTexture mirrorPicture)
    {
        var go = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = go.AddComponent<Camera>();
        cam.fieldOfView = 55f;
        // The hills stand 420 from the centre, so even from the opposite side of the ring, 840
        // away, they are not cut off.
        cam.farClipPlane = 900f;
        cam.backgroundColor = Palette.Sky;
        go.AddComponent<AudioListener>();
        var follow = go.AddComponent<CameraFollow>();
        follow.CamDistance = 9f;
        follow.camHeight = 6f;
        follow.smoothness = 0.2f;
        follow.camTarget = run.farmer;
        follow.player = run.farmer;
        // The offset repeats camHeight 6 and CamDistance 9, so the view opens already in its
        // following place and does not glide in. Change these numbers together.
        go.transform.SetPositionAndRotation(FarmerStart + new Vector3(0, 6, -9), run.walkView);
        run.follow = follow;
        var chase = go.AddComponent<BikeVehCameraFollow>();
        // It sits on the same camera as the walking follow. Both would move the one transform, so
        // this one starts switched off.
        chase.enabled = false;
        run.chase = chase;

        var views = go.AddComponent<BoatTransitionShow>();
        var spots = new Transform[4];
        for (int i = 0; i < 4; i++)
        {
            // seen with the walking camera's tilt: from high up and behind the spot
            var spot = new GameObject(OpenWorldRun.ViewNames[i].Replace(" ", "") + "Camera").transform;
            // 16 up and 26 back gives a downward line of about 32 degrees to the target. The
            // barn's target (-20, 3, 10) puts its spot at (-20, 19, -16). Only the position is set
            // here.
            spot.position = ViewTargets[i] + new Vector3(0, 16f, -26f);
            spots[i] = spot;
        }
        // The slot names do not match the places; the order does. Slots 0 to 3 take the barn, the
        // pond, the east fields and the shop, as in ViewTargets.
        views.KitchenCamTransition = spots[0];
        views.FinalTransition = spots[1];
        views.Table_1CamTransition = spots[2];
        views.FoodCounterCamTransition = spots[3];
        run.views = views;

        // the rear-view mirror: a small camera on the driven car, drawn into the HUD's mirror picture
        var mirrorGo = new GameObject("MirrorCamera");
        var mirrorCam = mirrorGo.AddComponent<Camera>();
        mirrorCam.fieldOfView = 50f;
        mirrorCam.farClipPlane = 300f;
        mirrorCam.depth = -1;
        mirrorCam.backgroundColor = cam.backgroundColor;
        mirrorCam.targetTexture = mirrorPicture;
        // Off at the start, like the HUD's mirror panel, so no second view is drawn while the
        // farmer walks.
        mirrorCam.enabled = false;
        var mirror = mirrorGo.AddComponent<MirrorCamera>();
        // above the back of the cab, looking back down the road
        mirror.offsetPosition = new Vector3(0f, 2.9f, -1.8f);
        // Turned 180 degrees to look backwards, and tipped 12 degrees down towards the road.
        mirror.offsetRotation = new Vector3(12f, 180f, 0f);
        run.mirror = mirror;
        run.mirrorCamera = mirrorCam;
    }

    /// <summary>The arrow over the farmer's head and the dashed path on the ground, both to the next task.</summary>
    private static void BuildGuides(OpenWorldRun run, GameObject farmer)
    {
        var arrowGo = new GameObject("GuideArrow");
        arrowGo.transform.SetParent(farmer.transform, false);
        arrowGo.transform.localPosition = new Vector3(0, 2.6f, 0);
        var look = new GameObject("ArrowLook");
        look.transform.SetParent(arrowGo.transform, false);
        var gold = Palette.Gold;
        var shaft = Props.Box("Shaft", look.transform, new Vector3(0, 0, 0.05f), new Vector3(0.14f, 0.08f, 0.6f), gold);
        // Turned by 45 degrees, the square becomes a diamond whose corner reaches about z 0.68,
        // ahead of the shaft's end at 0.35. The arrow therefore points along +Z.
        var head = Props.Box("Head", look.transform, new Vector3(0, 0, 0.45f), new Vector3(0.32f, 0.08f, 0.32f), gold, rotation:
            Quaternion.Euler(0, 45, 0));
        foreach (var part in new[] { shaft, head }) part.GetComponent<MeshRenderer>()!.material.emissionColor = gold * 0.5f;
        var arrow = arrowGo.AddComponent<NavigationArrowController>();
        arrow.player = farmer.transform;
        run.arrowLook = look;

        var start = new GameObject("PathStart");
        start.transform.SetParent(farmer.transform, false);
        start.transform.localPosition = new Vector3(0, 0.12f, 0);
        // Unlike the start, which moves with the farmer, the end has no parent; the run gets its
        // transform to place it at the task.
        var end = new GameObject("PathEnd");
        var pathGo = new GameObject("GuidePath");
        var line = pathGo.AddComponent<LineRenderer>();
        var dashes = pathGo.AddComponent<DrawDottedLine>();
        dashes.lineRenderer = line;
        dashes.startPointObject = start;
        dashes.endPointObject = end;
        dashes.customMaterial = new Material(new Color(1f, 0.92f, 0.4f), "PathDash");
        run.path = dashes;
        run.pathEnd = end.transform;

        // dotted centre markings down the farm road
        var road = new GameObject("RoadMarkings");
        var a = new GameObject("RoadSouth").transform;
        // The 0.06 lifts the markings off the ground so the two surfaces do not flicker. The line
        // runs 176 along z, which is 44 steps of the 4 unit spacing.
        a.position = new Vector3(0, 0.06f, -48f);
        var b = new GameObject("RoadNorth").transform;
        b.position = new Vector3(0, 0.06f, 128f);
        var markings = road.AddComponent<LineRenderer>();
        markings.material = new Material(new Color(0.95f, 0.93f, 0.85f), "RoadPaint");
        markings.startWidth = markings.endWidth = 0.18f;
        markings.alignment = LineAlignment.TransformZ;
        var dots = road.AddComponent<DrawLine>();
        dots.pointA = a;
        dots.pointB = b;
        dots.dotSpacing = 4f;
        dots.dotLength = 1.8f;
        dots.refreshRate = 1f;
    }

    private static void BuildViewPoints(Transform env, OpenWorldRun run)
    {
        // The index pairs ViewPointsAt with ViewNames and with the camera spots, so a new view
        // point needs an entry in each, and a slot in BuildCameras.
        for (int i = 0; i < ViewPointsAt.Length; i++)
        {
            // The handler below runs long after the loop. Captured directly, i would be 4 for all
            // of the posts; the copy keeps 0 to 3.
            int index = i;
            var at = ViewPointsAt[i];
            var post = new GameObject(OpenWorldRun.ViewNames[i].Replace(" ", "") + "Point");
            post.transform.SetParent(env, false);
            post.transform.position = at;
            Props.Box("Post", post.transform, new Vector3(0, 1.1f, 0), new Vector3(0.14f, 2.2f, 0.14f), Palette.Wood);
            var board = Props.Box("Board", post.transform, new Vector3(0, 2.2f, 0), new Vector3(1.1f, 0.7f, 0.08f), Palette.Blue);
            board.GetComponent<MeshRenderer>()!.material.emissionColor = Palette.Blue * 0.3f;
            Props.Box("Lens", post.transform, new Vector3(0, 2.2f, -0.06f), new Vector3(0.3f, 0.3f, 0.04f), Palette.Trim);
            Props.Shape(PrimitiveType.Cylinder, "Pad", post.transform, new Vector3(0, 0.03f, 0), new Vector3(2.4f, 0.03f, 2.4f),
                new Color(0.40f, 0.62f, 0.95f));
            Props.TriggerBox(post, new Vector3(2.4f, 2f, 2.4f), new Vector3(0, 1, 0));
            var trigger = post.AddComponent<TriggerScript>();
            // Keeps the trigger after it fires, so the same view can be visited again.
            trigger.isDestroy = false;
            trigger.onTriggerEnter.AddPersistent(() => run.ShowView(index));
        }
    }
}
