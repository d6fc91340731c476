/// <summary>
/// The level-three driving scene: the farm at dusk, the player's tractor on the farm road and the thieves' van
/// lapping the fields ahead of it. Ramming the van is counted by the hit counter; three counted rams stop it.
/// With its HUD, driving controls, win and pause panels and its loading screen.
/// </summary>
public static class LevelThreeScene
{
    public const string Name = "LevelThree";

    /// <summary>The scene's loading list: 0 menu, 1 this scene again, 2 the campaign, which goes on from here.</summary>
    public static readonly string[] LoadingList = { "MainMenu", Name, CampaignScene.Name };

    public static readonly Vector3 TractorStart = new(0f, 0.9f, -4f);
    public static readonly Vector3 VanStart = new(2f, 0f, 30f);
    /// <summary>The van's loop: up the farm road, west along the top of the fields, down and back east.</summary>
    public static readonly Vector3[] VanLoop =
    {
        new(2f, 0f, 115f), new(-36f, 0f, 118f), new(-52f, 0f, 90f), new(-50f, 0f, 40f), new(-30f, 0f, 32f), new(2f, 0f, 34f),
    };
    /// <summary>The van is slower than the tractor, so it can be caught.</summary>
    public const float VanSpeed = 4.5f;
    public const int RamsToStop = 3;

    public static void Build()
    {
        ServiceObjects.AddToScene(ServiceObjects.SceneKind.Gameplay);
        Time.timeScale = 1f;
        Props.Daylight(90f, 320f);

        var managerGo = new GameObject("LevelthreeManager");
        managerGo.SetActive(false);
        var lm = managerGo.AddComponent<LevelthreeManager>();
        var run = managerGo.AddComponent<LevelThreeRun>();
        run.manager = lm;

        var env = Props.Farm();
        env.name = "Environment";
        env.SetActive(false);
        lm.Env = env;

        var tractor = GarageTractor.Chosen("Tractor", null, TractorStart, 0f);
        tractor.rigid!.isKinematic = false;
        tractor.enabled = true;
        tractor.canControl = true;
        lm.SelecPlayer = tractor;
        run.tractor = tractor;
        Props.VehicleCameraRig(tractor, 10f, 4.5f, 14f);

        var counterGo = new GameObject("HitCounter");
        var counter = counterGo.AddComponent<DamageCar>();
        counter.maxHits = RamsToStop;
        counter.onGameWin.AddPersistent(run.VanStopped);

        run.van = BuildVan(counter, run);

        LevelThreeHud.Build(lm, run, counter);
        lm.loading = LoadingScreen.Create(LoadingList);

        lm.soundSource = managerGo.AddComponent<AudioSource>();
        lm.soundSource.playOnAwake = false;
        run.bumpSource = lm.soundSource;
        run.bumpClip = ClipLibrary.Get("collect_bale");
        var music = new GameObject("Music");
        lm.musicSource = music.AddComponent<AudioSource>();
        lm.musicSource.clip = ClipLibrary.Get("bg_evening_theme");
        lm.musicSource.loop = true;
        lm.musicSource.playOnAwake = true;

        managerGo.SetActive(true);
    }

    /// <summary>
    /// The van: a kinematic body on its loop. Its solid boxes are on the ignore-raycast layer so its own ground
    /// test never lands on its roof; a slightly larger volume around it reports each ram to the counter.
    /// </summary>
    private static AICarController BuildVan(DamageCar counter, LevelThreeRun run)
    {
        var go = new GameObject("ThievesVan");
        go.transform.SetPositionAndRotation(VanStart, Quaternion.Identity);
        var t = go.transform;
        var body = new Color(0.30f, 0.32f, 0.36f);
        var hull = Props.Box("Body", t, new Vector3(0, 1.35f, -0.3f), new Vector3(2.0f, 1.9f, 3.8f), body);
        var cab = Props.Box("Cab", t, new Vector3(0, 1.05f, 2.2f), new Vector3(2.0f, 1.3f, 1.3f), body);
        Props.Box("Windscreen", t, new Vector3(0, 1.35f, 2.86f), new Vector3(1.7f, 0.6f, 0.04f), new Color(0.55f, 0.70f, 0.80f));
        Props.Box("Stripe", t, new Vector3(0, 1.2f, -0.3f), new Vector3(2.02f, 0.25f, 3.82f), new Color(0.85f, 0.2f, 0.15f));
        foreach (var part in new[] { hull, cab })
        {
            part.layer = 2;
            part.AddComponent<BoxCollider>();
        }
        var rb = go.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        rb.mass = 2500f;

        var wheels = new List<Transform>();
        foreach (var (x, z) in new[] { (-0.95f, 1.9f), (0.95f, 1.9f), (-0.95f, -1.5f), (0.95f, -1.5f) })
        {
            var w = new GameObject("Wheel").transform;
            w.SetParent(t, false);
            w.localPosition = new Vector3(x, 0.45f, z);
            Props.Shape(PrimitiveType.Cylinder, "Tyre", w, Vector3.Zero, new Vector3(0.9f, 0.22f, 0.9f), Palette.Tyre, Quaternion.Euler(0, 0, 90));
            wheels.Add(w);
        }

        var ramZone = new GameObject("RamZone");
        ramZone.transform.SetParent(t, false);
        ramZone.layer = 2;
        Props.TriggerBox(ramZone, new Vector3(2.8f, 2.4f, 6.6f), new Vector3(0, 1.2f, 0.3f));
        var relay = ramZone.AddComponent<TriggerScript>();
        relay.isDestroy = false;
        relay.onTriggerEnter.AddPersistent(counter.Trigger);
        relay.onTriggerEnter.AddPersistent(run.Rammed);

        var ai = go.AddComponent<AICarController>();
        ai.isRayCasting = false;
        ai.maxSpeed = VanSpeed;
        ai.acceleration = 2f;
        ai.wheels = wheels.ToArray();
        var path = new GameObject("VanPath").transform;
        foreach (var p in VanLoop)
        {
            var wp = new GameObject("Waypoint").transform;
            wp.SetParent(path, false);
            wp.position = p;
            ai.waypoints.Add(wp);
        }
        return ai;
    }
}
