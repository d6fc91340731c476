/// <summary>
/// The delivery challenge: the farm with its road, a tractor towing a trolley, the bale pick-up beside the barn
/// and the drop-off at the market stall up the road, the start, tractor and end cutscenes, the driving controls,
/// the HUD, the win, fail and pause panels, and the loading screen.
/// </summary>
public static class DeliveryScene
{
    /// <summary>
    /// GameContent registers the scene under this name and the loading list reuses it for a
    /// restart. CropScene's list spells it out as a literal, so a rename has to change both.
    /// </summary>
    public const string Name = "DeliveryChallenge";

    /// <summary>The scene's loading list: 0 menu, 1 this scene again.</summary>
    public static readonly string[] LoadingList = { "MainMenu", Name };

    /// <summary>
    /// The tractor's origin rides 0.9 above the ground, which the trolley and the parked copy in
    /// the end cutscene both rely on. Start, pick-up and drop-off share x = 0, so the run is a
    /// straight line along z: 44 units to the bales, then 104 to the market.
    /// </summary>
    public static readonly Vector3 TractorStart = new(0f, 0.9f, -36f);
    /// <summary>Bales stacked by the barn: as many as the trolley carries.</summary>
    public const int PileBales = 4;
    public static readonly Vector3 PickupAt = new(0f, 0f, 8f);
    public static readonly Vector3 DropoffAt = new(0f, 0f, 112f);
    /// <summary>
    /// Level with the drop-off but 7 to its left. The counter's near edge is at x = -5.8 and the
    /// drop-off trigger ends at x = -2.5, so the tractor can halt in the zone without touching the
    /// stall.
    /// </summary>
    public static readonly Vector3 MarketAt = new(-7f, 0f, 112f);

    /// <summary>Seconds of the start fly-over before control is handed over.</summary>
    public const double StartCutsceneEnd = Cutscene.End;
    /// <summary>Seconds the tractor's own timeline runs at the drop-off before the end cutscene.</summary>
    public const double TractorTimelineEnd = 1.5;

    public static void Build()
    {
        ServiceObjects.AddToScene(ServiceObjects.SceneKind.Gameplay);
        // The time scale is global and survives a scene change, so a pause left at zero would
        // otherwise freeze this scene from its first frame.
        Time.timeScale = 1f;
        Props.Daylight(90f, 300f);

        var managerGo = new GameObject("DeliveryManager");
        // Components added to an inactive object do not wake until it is activated. That lets the
        // rest of this method fill in their references in any order that suits the parts being
        // built.
        managerGo.SetActive(false);
        var dm = managerGo.AddComponent<DeliveryManager>();
        var run = managerGo.AddComponent<DeliveryRun>();
        run.manager = dm;

        var env = Props.Farm();
        env.name = "Environment";
        dm.env = env;
        BuildSites(env.transform, run);

        // the tractor with the trolley hitched behind it
        var tractor = GarageTractor.Chosen("Tractor", null, TractorStart, 0f);
        var rb = tractor.rigid!;
        rb.isKinematic = false;
        tractor.enabled = true;
        // Physics and the controller are live from the start, but driving is off because the start
        // fly-over plays first. CropScene, which has no fly-over, sets this to true.
        tractor.canControl = false;
        dm.SelecPlayer = tractor;
        var trolley = Props.Trolley("Trolley", tractor.transform, Vector3.Zero, 0f);
        // The -0.9 cancels the tractor's own height (0.9 - 0.9 = 0), putting the trolley's origin
        // at ground level, 4.1 behind the tractor. As a child it follows every move and turn.
        trolley.transform.localPosition = new Vector3(0, -0.9f, -4.1f);
        trolley.transform.localRotation = Quaternion.Identity;
        dm.trolley = trolley;
        run.loads = trolley.GetComponent<TrollyItems>();
        dm.dustController = AddDust(tractor);
        AddTractorTimeline(tractor, dm);

        var (rig, camera) = Props.VehicleCameraRig(tractor, 10f, 4.5f, 14f);
        dm.vehCamera = rig;

        // the win reports to the achievements
        var achievementsGo = new GameObject("Achievements");
        var points = achievementsGo.AddComponent<AchievementPoints>();
        achievementsGo.AddComponent<AchievementManager>().achievementPoints = points;

        DeliveryHud.Build(dm, run);
        dm.loading = LoadingScreen.Create(LoadingList);

        // effects, music and ambience; the last two on their own objects so a panel can silence them
        dm.soundSource = managerGo.AddComponent<AudioSource>();
        dm.soundSource.playOnAwake = false;
        run.collectClip = ClipLibrary.Get("collect_bale");
        dm.musicSource = Loop("Music", "bg_farm_music");
        dm.ambianceSource = Loop("Ambience", "farm_ambience");

        // Must come after the trolley is made, since the number of delivered bales is read from
        // it.
        dm.endCutscene = BuildEndCutscene(trolley);
        run.startCutscene = BuildStartCutscene(camera.transform, run);

        // the pond beside the road: the run fails if the tractor ends up in it
        var pond = new GameObject("PondTrigger");
        pond.transform.position = new Vector3(28, 1, -14);
        // Centred on the object, the box spans x from 21.5 to 34.5 and z from -18.5 to -9.5, well
        // clear of the straight line at x = 0.
        Props.TriggerBox(pond, new Vector3(13, 3, 9));
        pond.AddComponent<TriggerScript>().onTriggerEnter.AddPersistent(run.IntoThePond);

        var fade = Ui.Canvas("HalfFade", sortingOrder: 30);
        var cover = Ui.Stretch("Cover", fade.transform);
        Ui.Image(cover, new Color(0, 0, 0, 1));
        var group = cover.gameObject.AddComponent<CanvasGroup>();
        // The cover fills the screen on a high sorting order, so while shown it would swallow
        // presses meant for the controls beneath it.
        group.blocksRaycasts = false;
        group.DOFade(0f, 1.2f).OnComplete(() => fade.SetActive(false));
        fade.SetActive(false);
        dm.halfFade = fade;

        // Keep this last: it wakes the manager and the run, which by now have their tractor, HUD,
        // sounds and cutscenes.
        managerGo.SetActive(true);
    }

    private static AudioSource Loop(string name, string clip)
    {
        var go = new GameObject(name);
        var src = go.AddComponent<AudioSource>();
        src.clip = ClipLibrary.Get(clip);
        src.loop = true;
        src.playOnAwake = true;
        return src;
    }

    /// <summary>
    /// Places both stops and connects their triggers to the run. The pile is two bales long and two
    /// high: i / 2 picks the layer (heights 0.45 and 1.35) and i % 2 the place along z (5.4 and
    /// 7.2), so the list runs from the bottom layer up.
    /// </summary>
    private static void BuildSites(Transform t, DeliveryRun run)
    {
        // bales stacked by the barn, loaded at the pick-up
        var pickup = Props.ZoneMarker(t, "PickupZone", PickupAt, 4.5f, Palette.Gold, "PICK UP");
        // The centre is raised by half the height so the box stands on the ground, from 0 to 3.
        // Around PickupAt it covers x from -2.5 to 2.5 and z from 5 to 11.
        Props.TriggerBox(pickup, new Vector3(5f, 3f, 6f), new Vector3(0, 1.5f, 0));
        pickup.AddComponent<TriggerScript>().onTriggerEnter.AddPersistent(run.AtPickup);
        run.pickupZone = pickup;
        // one stacked bale for each the trolley takes: the pile goes down as the trolley fills
        for (int i = 0; i < PileBales; i++)
            run.pile.Add(Props.Shape(PrimitiveType.Cylinder, "StackedBale", t, new Vector3(-5.5f, 0.45f + (i / 2) * 0.9f, 5.4f + (i % 2) * 1.8f),
                new Vector3(0.9f, 0.5f, 0.9f), Palette.TractorYellow, Quaternion.Euler(0, 0, 90)));

        // the market stall at the end of the road, where the bales go
        var drop = Props.ZoneMarker(t, "DropoffZone", DropoffAt, 4.5f, new Color(0.3f, 0.9f, 0.4f), "MARKET");
        Props.TriggerBox(drop, new Vector3(5f, 3f, 6f), new Vector3(0, 1.5f, 0));
        drop.AddComponent<TriggerScript>().onTriggerEnter.AddPersistent(run.AtDropoff);
        // An inactive object's trigger cannot fire, so reaching the market has no effect until
        // this zone is switched on.
        drop.SetActive(false);
        run.dropoffZone = drop;
        var m = MarketAt;
        Props.Box("StallCounter", t, m + new Vector3(0, 0.6f, 0), new Vector3(2.4f, 1.2f, 5f), Palette.Wood, solid: true);
        Props.Box("StallRoof", t, m + new Vector3(0, 2.8f, 0), new Vector3(3.2f, 0.15f, 5.8f), new Color(0.95f, 0.3f, 0.3f));
        foreach (float z in new[] { -2.4f, 2.4f })
            Props.Box("StallPole", t, m + new Vector3(1.1f, 1.4f, z), new Vector3(0.12f, 2.8f, 0.12f), Palette.Trim);
        Props.Box("MarketSign", t, m + new Vector3(1.3f, 3.4f, 0), new Vector3(0.1f, 0.8f, 3f), Palette.Trim);
    }

    private static DustController AddDust(CarController tractor)
    {
        var dust = tractor.gameObject.AddComponent<DustController>();
        // A missing rear wheel or collider gives null here and is filtered out, so the dust
        // controller gets a shorter array, possibly empty, but no null entries.
        dust.wheels = new[] { tractor.rearLeftWheel?.wheelCollider, tractor.rearRightWheel?.wheelCollider }
            .Where(w => w != null).Select(w => w!).ToArray();
        dust.dustPrefab = new Prefab("WheelDust", () =>
        {
            var go = new GameObject("WheelDust");
            var ps = go.AddComponent<ParticleSystem>();
            ps.main.startLifetime = new MinMaxCurve(0.8f, 1.4f);
            ps.main.startSpeed = new MinMaxCurve(0.5f, 1.5f);
            ps.main.startSize = new MinMaxCurve(0.6f, 1.2f);
            ps.main.startColor = new MinMaxGradient(new Color(0.66f, 0.56f, 0.42f, 0.6f), new Color(0.74f, 0.64f, 0.50f, 0.4f));
            // Negative gravity makes the dust drift slowly upwards instead of falling.
            ps.main.gravityModifier = -0.03f;
            // With lifetimes of 0.8 to 1.4 seconds, this rate keeps roughly 19 to 34 particles
            // alive per emitter; raising either figure raises that load.
            ps.emission.rateOverTime = 24f;
            ps.shape.shapeType = ParticleSystemShapeType.Hemisphere;
            ps.shape.radius = 0.4f;
            return go;
        });
        return dust;
    }

    /// <summary>The tractor's own timeline, played when it halts at the drop-off: the hazard lights blink,
    /// then the end cutscene starts.</summary>
    private static void AddTractorTimeline(CarController tractor, DeliveryManager dm)
    {
        var lamps = new GameObject("HazardLamps");
        lamps.transform.SetParent(tractor.transform, false);
        foreach (float x in new[] { -0.75f, 0.75f })
        {
            var lamp = Props.Shape(PrimitiveType.Sphere, "Lamp", lamps.transform, new Vector3(x, 2.5f, -0.8f), new Vector3(0.22f, 0.22f, 0.22f),
                new Color(1f, 0.6f, 0.1f));
            lamp.GetComponent<MeshRenderer>()!.material.emissionColor = new Color(1f, 0.6f, 0.1f);
        }
        lamps.SetActive(false);
        var timeline = new TimelineAsset { name = "TractorHalt" };
        var blink = timeline.AddActivationTrack(lamps);
        // Two flashes, from 0 to 0.35 and from 0.7 to 1.05 seconds, both finished before the
        // signal at 1.5.
        blink.AddClip(0.0, 0.35).AddClip(0.7, 1.05);
        blink.postPlaybackState = PostPlaybackState.Inactive;
        // This signal is what leads from the halt to the win, so the timeline has to play through
        // to 1.5 seconds for the delivery to complete.
        timeline.AddSignalTrack().AddSignal(TractorTimelineEnd, dm.CallToWin);
        var director = tractor.gameObject.AddComponent<PlayableDirector>();
        // The director sits on the live tractor, which is active from the start, so playing on
        // awake would blink the lamps and signal the win at once.
        director.playOnAwake = false;
        director.extrapolationMode = DirectorWrapMode.None;
        director.playableAsset = timeline;
    }

    private static GameObject BuildStartCutscene(Transform vehicleCamera, DeliveryRun run)
    {
        var cut = new GameObject("StartCutscene");
        // Kept inactive while it is built, because its director plays on awake: activating the
        // object is what starts the cutscene.
        cut.SetActive(false);
        var cam = Cutscene.Camera(cut);
        cam.backgroundColor = Palette.Sky;

        var timeline = new TimelineAsset { name = "StartCutscene" };
        var path = timeline.AddTransformPathTrack(cam.transform);
        var over = DropoffAt + new Vector3(-22, 20, 14);
        // The flight runs the route backwards: from (-22, 20, 126) above the market, past the
        // pick-up at half time, to (0, 5.4, -46) behind the tractor.
        path.AddKey(0, over, Look(over, MarketAt));
        var mid = new Vector3(-24, 18, 40);
        path.AddKey(Cutscene.Flight / 2, mid, Look(mid, PickupAt));
        // 10 behind and 4.5 above the tractor are the same figures Build gives the vehicle camera
        // rig. Change them together, or the view will jump when driving begins.
        var behind = TractorStart + new Vector3(0, 4.5f, -10f);
        path.AddKey(Cutscene.Flight, behind, Look(behind, TractorStart + new Vector3(0, 1, 6)));
        timeline.AddSignalTrack().AddSignal(StartCutsceneEnd, run.EndStartCutscene);
        var director = cut.AddComponent<PlayableDirector>();
        director.playableAsset = timeline;
        director.playOnAwake = true;

        var canvas = Cutscene.Canvas(cut.transform);
        Ui.ShadowedLabel("CutsceneTitle", canvas, new Vector2(0.5f, 0.82f), Vector2.Zero, new Vector2(1000, 90),
            "Delivery Challenge", 64, Palette.Cream);
        Ui.ShadowedLabel("CutsceneHint", canvas, new Vector2(0.5f, 0.72f), Vector2.Zero, new Vector2(1000, 50),
            "Load the bales at the barn and take them to the market", 30, Palette.Cream, FontStyle.Normal);
        Cutscene.SkipButton(canvas, director, cut);
        return cut;
    }

    /// <summary>The end cutscene: the bales land on the market counter one by one while the camera circles it.</summary>
    private static GameObject BuildEndCutscene(GameObject trolley)
    {
        var cut = new GameObject("EndCutscene");
        cut.SetActive(false);
        var t = cut.transform;
        var camGo = new GameObject("EndCamera");
        camGo.transform.SetParent(t, false);
        var cam = camGo.AddComponent<Camera>();
        // Cameras with a higher depth draw later, so this one covers those of lower depth while
        // the cutscene is active.
        cam.depth = 5;
        cam.fieldOfView = 55f;
        cam.backgroundColor = Palette.Sky;

        // the tractor and trolley parked at the stall, as props
        var parked = new GameObject("ParkedTractor");
        parked.transform.SetParent(t, false);
        parked.transform.SetPositionAndRotation(DropoffAt + new Vector3(0, 0.9f, 0), Quaternion.Identity);
        var p = parked.transform;
        Props.Box("Bonnet", p, new Vector3(0, 0.65f, 0.9f), new Vector3(1.2f, 0.9f, 1.9f), Palette.TractorGreen);
        Props.Box("CabBase", p, new Vector3(0, 0.75f, -0.8f), new Vector3(1.7f, 0.9f, 1.5f), Palette.TractorGreen);
        Props.Box("CabGlass", p, new Vector3(0, 1.75f, -0.8f), new Vector3(1.5f, 1.1f, 1.3f), new Color(0.65f, 0.85f, 0.95f));
        Props.Box("CabRoof", p, new Vector3(0, 2.36f, -0.8f), new Vector3(1.8f, 0.12f, 1.6f), Palette.TractorYellow);
        // The parked origin is 0.9 up, so r - 0.9 sets each wheel's centre exactly its radius
        // above the ground: a rear wheel is at -0.2 here, which is 0.7 in the world.
        foreach (var (x, z, r) in new[] { (-0.85f, 1.3f, 0.42f), (0.85f, 1.3f, 0.42f), (-0.95f, -1.1f, 0.7f), (0.95f, -1.1f, 0.7f) })
            Props.Shape(PrimitiveType.Cylinder, "Tyre", p, new Vector3(x, r - 0.9f, z), new Vector3(r * 2, 0.25f, r * 2), Palette.Tyre,
                Quaternion.Euler(0, 0, 90));
        Props.Box("TrolleyBed", p, new Vector3(0, 0f, -4.1f), new Vector3(2.0f, 0.2f, 3.2f), Palette.Wood);

        // The length is fixed to the manager's constant, so the timeline does not depend on where
        // its last clip or key falls.
        var timeline = new TimelineAsset { name = "EndCutscene", fixedDuration = DeliveryManager.EndCutsceneSeconds };
        // The count is taken once, as the scene is built. The fallback of 4 covers only a missing
        // component; an empty list gives zero and no bales appear.
        int loads = trolley.GetComponent<TrollyItems>()?.salage.Count ?? 4;
        for (int i = 0; i < loads; i++)
        {
            var bale = Props.Shape(PrimitiveType.Cylinder, "DeliveredBale" + i, t,
                MarketAt + new Vector3(0, 1.65f, -1.5f + i * 1.0f), new Vector3(0.8f, 0.45f, 0.8f), Palette.TractorYellow,
                Quaternion.Euler(0, 0, 90));
            bale.SetActive(false);
            // Four bales appear at 1.0, 1.9, 2.8 and 3.7 seconds, at z offsets of -1.5 to 1.5 on a
            // counter reaching 2.5 either way. Each stays until the end, and LeaveAsIs keeps it
            // there once the timeline stops.
            timeline.AddActivationTrack(bale).AddClip(1.0 + i * 0.9, DeliveryManager.EndCutsceneSeconds).postPlaybackState = PostPlaybackState.LeaveAsIs;
        }
        var path = timeline.AddTransformPathTrack(camGo.transform);
        // The midpoint of drop-off and stall, raised by 1, is (-3.5, 1, 112), so both the parked
        // tractor and the counter stay in view.
        var centre = (DropoffAt + MarketAt) / 2f + new Vector3(0, 1, 0);
        for (int k = 0; k <= 4; k++)
        {
            // The angle goes from -0.6 to 1.2 radians in five keys, two seconds apart. At radius
            // 12 the camera swings from about (-10.3, 7, 102.1) to (7.7, 5, 107.7), sinking by 2
            // on the way.
            float a = -0.6f + k * 0.45f;
            var at = centre + new Vector3(MathF.Sin(a) * 12f, 6f - k * 0.5f, -MathF.Cos(a) * 12f);
            path.AddKey(k * 2.0, at, Look(at, centre));
        }
        var director = cut.AddComponent<PlayableDirector>();
        director.playableAsset = timeline;
        director.playOnAwake = true;
        return cut;
    }

    private static Quaternion Look(Vector3 from, Vector3 to) => Cutscene.Look(from, to);
}
