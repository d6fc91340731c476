/// <summary>
/// The thief level, in two parts. Part one: the farmer gets into the harvester by its door and mows the meadow
/// into the hay truck; the first bale that no longer fits pays the truck's reward, marks the second part and
/// shows that thieves are driving off with the hay (the level-three scene: ram their van). Part two, when the
/// level is built again with the mark: the farmer sits in the chase tractor, a countdown runs, the thief flees
/// on the farm's old tractor; catching up with him stops both tractors, he jumps off and runs across the
/// fields, and the two dogs the tractor carries are sent after him with the Chase button until the catch.
/// </summary>
public static class ThiefLevel
{
    // part one
    public static readonly Vector3 MeadowCorner = new(-60f, 0f, 24f);
    public const float MeadowSize = 36f;
    public static readonly Vector3 HarvesterAt = new(-42f, 1.6f, 12f);
    public static readonly Vector3 FarmerAt = new(-44f, 0f, 5f);

    // part two: the farm tractor on the road, the old one ahead of it, going round: up the farm road, east across
    // the top of the fields, down beside them and back west to the road
    public static readonly Vector3 ChaseTractorAt = new(0f, 0.9f, 2f);
    public static readonly Vector3 ThiefTractorAt = new(0f, 0f, 26f);
    public static readonly Vector3[] ThiefRoute = { new(0f, 0f, 96f), new(30f, 0f, 98f), new(32f, 0f, 26f), new(4f, 0f, 20f) };
    /// <summary>The old tractor is slower than the farm's, so it can be caught.</summary>
    public const float ThiefTractorSpeed = 6f;
    public const float ThiefRunSpeed = 3f;
    public const float DogSpeed = 5.5f;

    /// <summary>The pieces the level's flow works with.</summary>
    public sealed class Parts
    {
        public GameObject partOne = null!;
        public GameObject partTwo = null!;
        public EnterableVehicle harvester = null!;
        public GrassCutter_PlayerManager truck = null!;
        public GameObject harvesterCamera = null!;
        public GameObject stickControls = null!;
        public GameObject thievesPanel = null!;
        public CarController chaseTractor = null!;
        public AICarController thiefTractor = null!;
        public GameObject catchZone = null!;
        public GameObject countdown = null!;
        public ThiefController thief = null!;
        public Animator thiefAnimator = null!;
        public DogManager dogs = null!;
        public Transform[] dogSeats = Array.Empty<Transform>();
        public Transform jumpPoint = null!;
        public Transform[] runPath = Array.Empty<Transform>();
        public PlayableDirector catchShot = null!;
        public Transform catchCamera = null!;
        public Transform catchDog = null!;
        public TransformPathTrack catchCameraPath = null!;
        public TransformPathTrack catchDogPath = null!;
    }

    public static Parts Build(Transform t, LevelFlow flow, levelHandler handler)
    {
        var parts = new Parts();
        var hud = CampaignHud.current;
        var canvas = hud != null ? hud.transform : null;

        parts.partOne = new GameObject("PartOne");
        parts.partOne.transform.SetParent(t, false);
        parts.partTwo = new GameObject("PartTwo");
        parts.partTwo.transform.SetParent(t, false);
        handler.NotPlayAbleObjects.Add(parts.partOne);
        handler.playAbleObjects.Add(parts.partTwo);

        BuildPartOne(parts, flow, handler, canvas);
        BuildPartTwo(parts, flow, handler, canvas);
        return parts;
    }

    // ---- part one: the meadow and the harvester ----

    private static void BuildPartOne(Parts parts, LevelFlow flow, levelHandler handler, Transform? canvas)
    {
        var one = parts.partOne.transform;
        var field = new MowableField
        {
            name = "Meadow",
            size = new Vector3(MeadowSize, 2f, MeadowSize),
            height = (x, z) => 0.15f + 0.05f * MathF.Sin(x * 0.4f) * MathF.Cos(z * 0.3f),
            layers = new[]
            {
                (new DetailPrototype { name = "Hay", healthyColor = new Color(0.45f, 0.66f, 0.22f), dryColor = new Color(0.70f, 0.68f, 0.30f), minHeight = 0.35f, maxHeight = 0.6f },
                    new Color(0.62f, 0.66f, 0.28f)),
            },
            detailResolution = 96,
            seed = 23,
            density = (_, _, _, rng) => 3 + rng.Next(3),
            surfaceColor = new Color(0.45f, 0.52f, 0.26f),
        }.Build(MeadowCorner, one);
        // a story level: every visit mows a fresh meadow
        field.isSaveCutGrass = false;
        // the truck's ground reaches past the grass, so the truck is set up before the cutter touches a blade
        var ground = Props.Box("GrassGround", one, MeadowCorner + new Vector3(MeadowSize / 2f, 2f, MeadowSize / 2f),
            new Vector3(MeadowSize + 10f, 6f, MeadowSize + 10f), Palette.Grass);
        ground.GetComponent<MeshRenderer>()!.enabled = false;
        ground.AddComponent<BoxCollider>().isTrigger = true;
        ground.tag = PlayerControllerNew.GrassGroundTag;

        // the harvester with its stick on the HUD, entered by its door
        var controls = Ui.Stretch("HarvesterControls", canvas ?? Hud.Canvas("HarvesterCanvas").transform);
        var stick = HarvestScene.BuildJoystick(controls);
        controls.gameObject.SetActive(false);
        parts.stickControls = controls.gameObject;
        var player = HarvestScene.BuildVehicle(controls.GetComponentInParent<Canvas>(true)!, stick);
        stick._playercontroller = player;
        var go = player.gameObject;
        go.name = "Harvester";
        go.transform.SetParent(one, false);
        go.transform.position = HarvesterAt;
        parts.harvester = VehicleMounts.Harvester(player);

        // its hay truck reports the first bale that no longer fits to the level
        var truck = GrassTruckContent.FitBed(player, field);
        truck.levelHandler = handler;
        truck.saveKeyPrefix = "Campaign_";
        parts.truck = truck;

        var cam = new GameObject("HarvesterCamera");
        cam.transform.SetParent(one, false);
        var camera = cam.AddComponent<Camera>();
        camera.fieldOfView = 55f;
        camera.depth = 1;
        var follow = cam.AddComponent<CameraFollow>();
        follow.CamDistance = 11f;
        follow.camHeight = 9f;
        follow.smoothness = 0.25f;
        follow.camTarget = go.transform;
        follow.player = go.transform;
        cam.transform.position = HarvesterAt + new Vector3(0f, 9f, -11f);
        cam.transform.rotation = Quaternion.Euler(38f, 0f, 0f);
        cam.SetActive(false);
        parts.harvesterCamera = cam;

        // the truck is full: the win object of the level script
        var full = new GameObject("TruckFull");
        full.transform.SetParent(one, false);
        full.SetActive(false);
        full.AddComponent<EnableDisable>().onEnabled.AddPersistent(flow.TruckFull);
        handler.winObject = full;

        if (canvas != null) parts.thievesPanel = ThievesPanel(canvas);
    }

    /// <summary>The news that thieves are taking the hay, with the way to the van chase.</summary>
    private static GameObject ThievesPanel(Transform canvas)
    {
        var result = Hud.Result("ThievesPanel", canvas, new Vector2(600, 380), "Thieves!", Palette.Coral, stars: 0);
        var bars = result.bars;
        Hud.Line("TruckFullText", bars, 70, "The hay truck is full: +" + GrassTruckReward + " coins.", 24, 540);
        Hud.Line("ThievesText", bars, 20, "But thieves are driving off with the hay!", 24, 540);
        Hud.Line("RamText", bars, -22, "Ram their van until it stops.", 24, 540);
        Hud.BottomButton(bars, "ChaseVanButton", "Chase the van", Palette.Orange, 0, () => GameManager.instance?.SceneLoader(CampaignScene.LevelThreeIndex),
            width: 260);
        return result.panel;
    }

    /// <summary>What the truck pays through the level script at its first overflow.</summary>
    public const int GrassTruckReward = 500;

    // ---- part two: the chase ----

    private static void BuildPartTwo(Parts parts, LevelFlow flow, levelHandler handler, Transform? canvas)
    {
        var two = parts.partTwo.transform;

        var chase = GarageTractor.Chosen("ChaseTractor", two, ChaseTractorAt, 0f);
        VehicleMounts.ClimbOn(chase, "tractor", null, new Vector3(0f, 4f, -9f));
        parts.chaseTractor = chase;
        handler.vehicles.Add(chase);
        // the dogs ride on the back of the farm's tractor
        parts.dogSeats = new[]
        {
            Rider.Point(chase.transform, "DogSeatL", new Vector3(-0.45f, 0.35f, -2.35f)),
            Rider.Point(chase.transform, "DogSeatR", new Vector3(0.45f, 0.35f, -2.35f)),
        };

        // the thief's getaway: the farm's old tractor, driven from waypoint to waypoint
        var getaway = new GameObject("ThiefTractor");
        getaway.transform.SetParent(two, false);
        getaway.transform.localPosition = ThiefTractorAt;
        var old = Props.Tractor("OldTractor", getaway.transform, ThiefTractorAt + new Vector3(0f, 0.9f, 0f), 0f, new Color(0.55f, 0.45f, 0.35f));
        old.tag = "Untagged";
        // its own solid parts are ignored by its ground ray, or it would climb onto its own roof
        foreach (var c in old.GetComponentsInChildren<Collider>(true)) c.gameObject.layer = 2;
        var ai = getaway.AddComponent<AICarController>();
        ai.isRayCasting = false;
        ai.maxSpeed = ThiefTractorSpeed;
        ai.acceleration = 2f;
        ai.wheels = new[] { old.rearLeftWheel!.wheelModel!, old.rearRightWheel!.wheelModel!, old.frontLeftWheel!.wheelModel!, old.frontRightWheel!.wheelModel! };
        var route = new GameObject("ThiefRoute").transform;
        route.SetParent(two, false);
        foreach (var p in ThiefRoute) ai.waypoints.Add(Rider.Point(route, "Waypoint", p));
        ai.enabled = false;
        var engine = getaway.AddComponent<AudioSource>();
        engine.clip = ClipLibrary.Get("old_tractor_engine");
        engine.loop = true;
        engine.volume = DataHandler.SoundOn ? 0.5f : 0f;
        parts.thiefTractor = ai;
        handler.AItractor = ai;
        handler.isStopAITractor = true;

        // driving up to it catches the thief up
        // (on the tractor's own body, so the volume moves with it)
        var zone = new GameObject("CatchUpZone");
        zone.transform.SetParent(old.transform, false);
        Props.TriggerBox(zone, new Vector3(7f, 4f, 10f), new Vector3(0, 1.1f, -1.5f));
        zone.AddComponent<TriggerScript>().onTriggerEnter.AddPersistent(() => flow.Arrive(flow.StageOf(StageKind.CatchUp)));
        parts.catchZone = zone;

        // the thief, at the old tractor's wheel until he jumps off
        var thief = new GameObject("Thief");
        thief.transform.SetParent(old.transform, false);
        thief.transform.localPosition = new Vector3(0f, -0.05f, -0.95f);
        var body = new GameObject("Body");
        body.transform.SetParent(thief.transform, false);
        Props.Shape(PrimitiveType.Capsule, "Torso", body.transform, new Vector3(0, 0.9f, 0), new Vector3(0.6f, 0.65f, 0.6f), new Color(0.15f, 0.15f, 0.18f));
        Props.Shape(PrimitiveType.Sphere, "Head", body.transform, new Vector3(0, 1.7f, 0), new Vector3(0.38f, 0.38f, 0.38f), Rider.Skin);
        Props.Shape(PrimitiveType.Sphere, "Cap", body.transform, new Vector3(0, 1.82f, 0), new Vector3(0.4f, 0.22f, 0.4f), Palette.RedDark);
        var thiefAnimator = thief.AddComponent<Animator>();
        thiefAnimator.runtimeAnimatorController = ThiefController();
        var run = thief.AddComponent<ThiefController>();
        run.speed = ThiefRunSpeed;
        run.enabled = false;
        parts.thief = run;
        parts.thiefAnimator = thiefAnimator;
        // his way across the fields is set where he jumps off
        var path = new GameObject("ThiefPath").transform;
        path.SetParent(two, false);
        parts.jumpPoint = Rider.Point(path, "JumpOff", Vector3.Zero);
        // the point is put beside the old tractor wherever the thief jumps off
        parts.jumpPoint.gameObject.AddComponent<PositionToObject>();
        parts.runPath = new[] { Rider.Point(path, "Run0", Vector3.Zero), Rider.Point(path, "Run1", Vector3.Zero), Rider.Point(path, "Run2", Vector3.Zero) };
        run.thiefWaypoints = parts.runPath;

        BuildDogs(parts, flow, canvas);
        parts.countdown = Countdown(two, flow, canvas);
    }

    /// <summary>
    /// The dog chase: two dogs on the farm tractor with their manager, the fade between the shots and the three
    /// shots (a camera behind each dog, then the catch, played with a dog of its own).
    /// </summary>
    private static void BuildDogs(Parts parts, LevelFlow flow, Transform? canvas)
    {
        var two = parts.partTwo.transform;
        var manager = new GameObject("DogManager");
        manager.transform.SetParent(two, false);
        var dm = manager.AddComponent<DogManager>();
        parts.dogs = dm;
        var dogs = new DogController[2];
        for (int i = 0; i < 2; i++)
        {
            var dog = Dog("Dog" + (i + 1), parts.dogSeats[i], i == 0 ? new Color(0.55f, 0.38f, 0.2f) : new Color(0.2f, 0.18f, 0.16f));
            var dc = dog.AddComponent<DogController>();
            dc.thief = parts.thief.transform;
            dc.moveSpeed = DogSpeed;
            dc.thiefAnimator = parts.thiefAnimator;
            dc.barkSound = dog.GetComponent<AudioSource>();
            dc.dogWaypoints = new[] { parts.jumpPoint }.Concat(parts.runPath).ToArray();
            dogs[i] = dc;
        }
        dm.dog1 = dogs[0];
        dm.dog2 = dogs[1];
        dm.firstDogTimeline = Shot("FirstDogShot", dogs[0]);
        dm.secondDogTimeline = Shot("SecondDogShot", dogs[1]);
        if (canvas != null) dm.fadePanel = Hud.Flash("ChaseFade", canvas, 0f, 0.3f, 0.3f, 0.5f);

        // the catch: its own camera and dog, placed where the thief runs when it starts
        var shot = new GameObject("CatchShot");
        shot.transform.SetParent(two, false);
        shot.SetActive(false);
        shot.AddComponent<EnableDisable>().onEnabled.AddPersistent(flow.CatchShotStarts);
        var cam = Cutscene.Camera(shot);
        cam.depth = 6;
        parts.catchCamera = cam.transform;
        var catchDog = Dog("CatchDog", shot.transform, new Color(0.2f, 0.18f, 0.16f));
        parts.catchDog = catchDog.transform;
        var timeline = new TimelineAsset { name = "CatchShot" };
        parts.catchCameraPath = timeline.AddTransformPathTrack(cam.transform);
        parts.catchDogPath = timeline.AddTransformPathTrack(catchDog.transform);
        var signals = timeline.AddSignalTrack();
        var bark = catchDog.AddComponent<Barking>();
        bark.source = catchDog.GetComponent<AudioSource>();
        bark.barkingClip = ClipLibrary.Get("dog_bark");
        signals.AddSignal(CatchAt, () =>
        {
            parts.thiefAnimator.SetTrigger("Fall");
            bark.Playbarking();
        });
        signals.AddSignal(CatchShotEnd, flow.ThiefCaught);
        parts.catchShot = Play(shot, timeline);
        dm.catchTimeline = shot;
    }

    /// <summary>Seconds into the catch shot when the dog reaches the thief, and when the shot ends.</summary>
    public const double CatchAt = 1.0, CatchShotEnd = 2.6;

    /// <summary>A dog: its model (the first child, with the animator of "run") and its bark.</summary>
    private static GameObject Dog(string name, Transform parent, Color coat)
    {
        var dog = new GameObject(name);
        dog.transform.SetParent(parent, false);
        var model = new GameObject("Model");
        model.transform.SetParent(dog.transform, false);
        var m = model.transform;
        Props.Box("Body", m, new Vector3(0, 0.45f, 0), new Vector3(0.32f, 0.3f, 0.75f), coat);
        Props.Box("Head", m, new Vector3(0, 0.65f, 0.42f), new Vector3(0.26f, 0.26f, 0.3f), coat);
        Props.Box("Snout", m, new Vector3(0, 0.6f, 0.6f), new Vector3(0.14f, 0.12f, 0.14f), Palette.Tyre);
        Props.Box("Tail", m, new Vector3(0, 0.6f, -0.42f), new Vector3(0.06f, 0.06f, 0.25f), coat, rotation: Quaternion.Euler(-35, 0, 0));
        foreach (var (x, z) in new[] { (-0.1f, 0.25f), (0.1f, 0.25f), (-0.1f, -0.25f), (0.1f, -0.25f) })
            Props.Box("Leg", m, new Vector3(x, 0.15f, z), new Vector3(0.08f, 0.3f, 0.08f), coat);
        var animator = model.AddComponent<Animator>();
        animator.runtimeAnimatorController = DogAnimator();
        var source = dog.AddComponent<AudioSource>();
        source.clip = ClipLibrary.Get("dog_bark");
        source.playOnAwake = false;
        source.volume = DataHandler.SoundOn ? 0.8f : 0f;
        return dog;
    }

    /// <summary>A chase shot: a camera behind <paramref name="dog"/>, its sound and a timeline whose signal barks.</summary>
    private static GameObject Shot(string name, DogController dog)
    {
        var shot = new GameObject(name);
        shot.transform.SetParent(dog.transform, false);
        shot.SetActive(false);
        var cam = Cutscene.Camera(shot);
        cam.depth = 6;
        cam.transform.localPosition = new Vector3(1.2f, 2.2f, -4.5f);
        cam.transform.localRotation = Cutscene.Look(cam.transform.localPosition, new Vector3(0, 0.5f, 3f));
        var bark = shot.AddComponent<Barking>();
        bark.source = dog.GetComponent<AudioSource>();
        bark.barkingClip = ClipLibrary.Get("dog_bark");
        var timeline = new TimelineAsset { name = name };
        timeline.AddSignalTrack().AddSignal(0.4, bark.Playbarking);
        Play(shot, timeline);
        return shot;
    }

    /// <summary>A shot's director, playing <paramref name="timeline"/> each time the shot shows, and its sound (an
    /// audio source the dog manager switches on).</summary>
    private static PlayableDirector Play(GameObject shot, TimelineAsset timeline)
    {
        var director = shot.AddComponent<PlayableDirector>();
        director.playableAsset = timeline;
        director.playOnAwake = true;
        var audio = shot.AddComponent<AudioSource>();
        audio.clip = ClipLibrary.Get("dog_chase_whoosh");
        audio.playOnAwake = true;
        audio.enabled = false;
        audio.volume = DataHandler.SoundOn ? 0.7f : 0f;
        return director;
    }

    /// <summary>The "3, 2, 1, Move" before the chase: a big label its timeline counts down, gone a second after "Move".</summary>
    private static GameObject Countdown(Transform two, LevelFlow flow, Transform? canvas)
    {
        var go = Ui.Canvas("CountdownCanvas", sortingOrder: 15);
        go.transform.SetParent(two, false);
        var back = Ui.Box("CountdownBack", go.transform, new Vector2(0.5f, 0.55f), Vector2.Zero, new Vector2(360, 180));
        Ui.Image(back, Palette.Dim, SpriteShape.Rounded, 0.4f);
        var label = Ui.Label(Ui.Stretch("CountdownText", back), "", 120, Palette.Gold, TextAnchor.MiddleCenter, FontStyle.Bold);
        var timer = go.AddComponent<StartTimer>();
        timer.timerText = label;
        var timeline = new TimelineAsset { name = "Countdown" };
        var signals = timeline.AddSignalTrack();
        for (int i = 0; i < 3; i++)
        {
            float n = 3 - i;
            signals.AddSignal(i, () => timer.typeText(n));
        }
        signals.AddSignal(3, () =>
        {
            timer.Go();
            flow.Arrive(flow.StageOf(StageKind.Countdown));
        });
        var director = go.AddComponent<PlayableDirector>();
        director.playableAsset = timeline;
        director.playOnAwake = true;
        go.AddComponent<AutoDisableObject>().DisableTime = CountdownShown;
        go.SetActive(false);
        return go;
    }

    /// <summary>Seconds the countdown stays up: three counts and a second of "Move".</summary>
    public const float CountdownShown = 4f;

    /// <summary>Where the thief runs from where he jumped off: off the road to the east, between the roadside
    /// trees (they stand every 16 m), out over the fields.</summary>
    public static void SetRunPath(Parts parts, Vector3 jumpOff)
    {
        float lane = -12f + 16f * MathF.Round((jumpOff.Z + 12f) / 16f);
        parts.jumpPoint.position = jumpOff;
        parts.runPath[0].position = new Vector3(9f, 0f, lane);
        parts.runPath[1].position = new Vector3(30f, 0f, lane);
        parts.runPath[2].position = new Vector3(46f, 0f, lane + 4f);
    }

    private static AnimatorController ThiefController()
    {
        var c = new AnimatorController { name = "Thief" };
        c.AddParameter("Fall", AnimatorControllerParameterType.Trigger);
        var layer = c.BaseLayer;
        layer.AddState("Idle", 1f, loop: true);
        var fall = layer.AddState("Fall", 0.6f);
        layer.AddAnyStateTransition(fall).If("Fall");
        c.AddPose(new PoseChannel { target = "Body", kind = PoseKind.StatePose, state = "Fall", offset = new Vector3(0, 0.25f, 0.3f), axis = Vector3.UnitX, amount = 85f });
        return c;
    }

    private static AnimatorController DogAnimator()
    {
        var c = new AnimatorController { name = "Dog" };
        var layer = c.BaseLayer;
        layer.AddState("Idle", 1f, loop: true);
        layer.AddState("run", 0.4f, loop: true);
        c.AddPose(new PoseChannel { target = "Body", kind = PoseKind.StatePose, state = "run", offset = new Vector3(0, 0.05f, 0), axis = Vector3.UnitX, amount = -6f });
        return c;
    }
}
