/// <summary>
/// Wires the sheep event's zones, wool carrying, station camera and event screen into the built scene: the
/// zone dispatcher on both playable bodies, the wool stack on the farmer, the pick and drop zones' settings,
/// the event screen with its objectives, wallet, pause and win panels, and the scene's sounds and achievements.
/// </summary>
public static class SheepEventParts
{
    public static readonly string[] Objectives =
    {
        "Use the dog to herd the flock out of the pasture and over to the ranch.",
        "The pasture is grazed! Take the dog to the marker at the ranch gate.",
        "Pick up the wool beside the machine and carry it to the drop pad.",
    };

    /// <summary>Metres between two wool bundles carried on the farmer's back.</summary>
    public const float CarrySpacing = 0.3f;

    public static void Attach(AllManagers hub, SheepFlockPhaseManager phases)
    {
        var screen = SheepEventScreen.Build();
        screen.loading = hub.GetComponent<LeaveToMenu>()?.loading;
        hub.uiManager = screen;

        foreach (var body in new[] { hub.dogPlayer, hub.characterPlayer })
            if (body != null) body.gameObject.AddComponent<RanchTrigger>().manager = phases;
        if (hub.characterPlayer != null) AddWoolStack(hub.characterPlayer.gameObject);

        var pick = GameObject.FindWithTag(RanchTrigger.PickTag);
        if (pick != null) pick.AddComponent<StackHeight>().stackHieghtValue = CarrySpacing;
        var drop = GameObject.FindWithTag(RanchTrigger.DropTag);
        if (drop != null)
        {
            // the grid's parent must be the zone's first child; its corner sits so that a 3 x 3 layer is centred
            var grid = new GameObject("DropGrid");
            grid.transform.SetParent(drop.transform, false);
            if (drop.transform.childCount > 1) grid.transform.SetSiblingIndex(0);
            grid.transform.localPosition = new Vector3(-0.8f, 0.05f, -0.8f);
            var cells = drop.AddComponent<DropHeightStack>();
            cells.dropSpacing = 0.8f;
            cells.stackHeightDrop = 0.35f;
        }

        if (hub.viewCamera != null)
        {
            var station = hub.viewCamera.gameObject;
            var main = hub.playerCamera?.GetComponentInChildren<Camera>();
            // the flight starts from the player's view; the mount runs before the flight on each activation
            station.AddComponent<StationCameraMount>().source = main?.transform;
            station.AddComponent<SmoothCameraFocus>().parentCam = main;
        }

        BuildSounds();
        var achievements = new GameObject("Achievements");
        var points = achievements.AddComponent<AchievementPoints>();
        achievements.AddComponent<AchievementManager>().achievementPoints = points;
    }

    private static void AddWoolStack(GameObject farmer)
    {
        var stack = new GameObject("WoolCarryStack");
        stack.transform.SetParent(farmer.transform, false);
        stack.transform.localPosition = new Vector3(0f, 1.05f, -0.55f);
        var sparkle = new GameObject("PickSparkle");
        sparkle.transform.SetParent(farmer.transform, false);
        for (int i = 0; i < 6; i++)
        {
            float a = i * MathF.PI / 3f;
            Props.Shape(PrimitiveType.Sphere, "Spark", sparkle.transform, new Vector3(MathF.Cos(a) * 0.7f, 1.6f, MathF.Sin(a) * 0.7f),
                new Vector3(0.12f, 0.12f, 0.12f), new Color(1f, 0.9f, 0.4f)).GetComponent<MeshRenderer>()!.material.emissionColor =
                new Color(0.8f, 0.7f, 0.3f);
        }
        sparkle.SetActive(false);
        var carrier = farmer.AddComponent<CashStackingController>();
        carrier.stackParent = new Transform?[] { stack.transform };
        carrier.particles = new GameObject?[] { sparkle };
    }

    private static void BuildSounds()
    {
        var go = new GameObject("SoundManager");
        var sm = go.AddComponent<SoundManager>();
        AudioSource Source(string name)
        {
            var child = new GameObject(name);
            child.transform.SetParent(go.transform, false);
            var s = child.AddComponent<AudioSource>();
            s.playOnAwake = false;
            return s;
        }
        sm.musicSource = Source("Music");
        // the music starts when the herding shows its source; switched off in the settings it stays silent
        sm.musicSource.playOnAwake = true;
        sm.musicSource.volume = DataHandler.IsOn(DataHandler.music) ? 1f : 0f;
        sm.sfxSource = Source("Effects");
        sm.voiceSource = Source("Voice");
        sm.musicSounds.Add(new Sound { name = "music", clip = ClipLibrary.Get("bg_farm_music") });
        sm.sfxSounds.Add(new Sound { name = "pick", clip = ClipLibrary.Get("wool_pick") });
        sm.sfxSounds.Add(new Sound { name = "drop", clip = ClipLibrary.Get("wool_drop") });
        foreach (var v in new[] { "tooheavy", "cool", "heavy", "relax" })
            sm.voiceOvers.Add(new Sound { name = v, clip = ClipLibrary.Get("voice_" + v) });
    }
}
