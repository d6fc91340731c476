/// <summary>
/// Wires the sheep event's zones, wool carrying, station camera and event screen into the built scene: the
/// zone dispatcher on both playable bodies, the wool stack on the farmer, the pick and drop zones' settings,
/// the guides (arrows, rounds of carrying, the flock kept inside the fences, the shearing cut), the wool bars
/// over the sheep, the lambs, the event screen, and the scene's sounds and achievements.
/// </summary>
public static class SheepEventParts
{
    /// <summary>
    /// SheepEventScreen.Build gives the typer a clone, so anything written into the typer's strings
    /// stays out of this shared array; readonly protects the reference, not the elements.
    /// </summary>
    public static readonly string[] Objectives =
    {
        "Herd the flock out of the pasture with the dog and take the dog to the gold marker.",
        "The pasture is grazed! Take the dog to the marker at the ranch gate.",
        "Pick up the wool beside the machine and carry it to the drop pad.",
    };

    /// <summary>Metres between two wool bundles carried on the farmer's back.</summary>
    public const float CarrySpacing = 0.3f;

    /// <summary>
    /// Runs last in SheepScene.Build because it reads what the earlier steps leave behind: the
    /// hub's bodies, cameras and flock, the LeaveToMenu and WoolCutManager on the hub's own object,
    /// and the zones, which it looks up by tag. Null bodies, cameras and zones are skipped, but
    /// markers needs at least four entries, since indexes 2 and 3 are read without a check.
    /// </summary>
    public static void Attach(AllManagers hub, SheepFlockPhaseManager phases, GameObject?[] markers)
    {
        var screen = SheepEventScreen.Build();
        // Shares the loading screen already made for the menu button; without a LeaveToMenu on the
        // hub the field becomes null.
        screen.loading = hub.GetComponent<LeaveToMenu>()?.loading;
        hub.uiManager = screen;

        foreach (var body in new[] { hub.dogPlayer, hub.characterPlayer })
            if (body != null) body.gameObject.AddComponent<RanchTrigger>().manager = phases;
        CashStackingController? carrier = null;
        if (hub.characterPlayer != null)
        {
            carrier = AddWoolStack(hub.characterPlayer.gameObject);
            AddLambs(hub.characterPlayer.gameObject);
        }
        var guides = new GameObject("EventGuides");
        var rounds = guides.AddComponent<WoolRoundGuide>();
        rounds.pickMarker = markers[2];
        rounds.dropMarker = markers[3];
        rounds.carrier = carrier;
        var bounds = guides.AddComponent<FlockBounds>();
        bounds.flock = hub.sheepFlockController;
        bounds.fences = SheepYard.SheepFences();
        var cut = guides.AddComponent<ShearingCut>();
        cut.phases = phases;
        cut.cut = hub.GetComponent<WoolCutManager>();
        foreach (var sheep in phases.flockController?.sheepList ?? new List<Transform?>())
            if (sheep != null) AddWoolBar(sheep.gameObject);

        // The zones are found by tag, so they must exist by now under the same RanchTrigger
        // constants that SheepScene.BuildZones used; a zone that is not found goes without its
        // stacking settings.
        var pick = GameObject.FindWithTag(RanchTrigger.PickTag);
        if (pick != null) pick.AddComponent<StackHeight>().stackHieghtValue = CarrySpacing;
        var drop = GameObject.FindWithTag(RanchTrigger.DropTag);
        if (drop != null)
        {
            // the grid's parent must be the zone's first child; its corner sits so that a 3 x 3 layer is centred
            var grid = new GameObject("DropGrid");
            grid.transform.SetParent(drop.transform, false);
            // SetParent appends the grid as the last child, so it has to be moved forward when the
            // zone already has others; alone, it is at index 0 anyway.
            if (drop.transform.childCount > 1) grid.transform.SetSiblingIndex(0);
            // The spacing below is 0.8, so three cells starting at -0.8 fall at -0.8, 0 and 0.8 on
            // both axes. The 0.05 lifts them to the top of the drop pad, which is 0.04 thick
            // around a centre at 0.03.
            grid.transform.localPosition = new Vector3(-0.8f, 0.05f, -0.8f);
            var cells = drop.AddComponent<DropHeightStack>();
            cells.dropSpacing = 0.8f;
            cells.stackHeightDrop = 0.35f;
        }

        if (hub.viewCamera != null)
        {
            var station = hub.viewCamera.gameObject;
            // The camera sits on a child of the follow rig, hence the search in children. With no
            // player camera main is null, and both station components are given null.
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

    private static CashStackingController AddWoolStack(GameObject farmer)
    {
        var stack = new GameObject("WoolCarryStack");
        stack.transform.SetParent(farmer.transform, false);
        stack.transform.localPosition = new Vector3(0f, 1.05f, -0.55f);
        var sparkle = new GameObject("PickSparkle");
        sparkle.transform.SetParent(farmer.transform, false);
        for (int i = 0; i < 6; i++)
        {
            // Six sparks 60 degrees apart on a circle of radius 0.7: i = 1 gives x = 0.35 and z of
            // about 0.61. Changing the count needs the divisor changed as well, or the ring no
            // longer closes evenly.
            float a = i * MathF.PI / 3f;
            Props.Shape(PrimitiveType.Sphere, "Spark", sparkle.transform, new Vector3(MathF.Cos(a) * 0.7f, 1.6f, MathF.Sin(a) * 0.7f),
                new Vector3(0.12f, 0.12f, 0.12f), new Color(1f, 0.9f, 0.4f)).GetComponent<MeshRenderer>()!.material.emissionColor =
                new Color(0.8f, 0.7f, 0.3f);
        }
        sparkle.SetActive(false);
        var carrier = farmer.AddComponent<CashStackingController>();
        carrier.stackParent = new Transform?[] { stack.transform };
        carrier.particles = new GameObject?[] { sparkle };
        return carrier;
    }

    /// <summary>The guide arrow over a playable body: it turns towards the checkpoint marker shown now.</summary>
    public static GameObject GuideArrow(Transform body)
    {
        var arrowGo = new GameObject("GuideArrow");
        arrowGo.transform.SetParent(body, false);
        arrowGo.transform.localPosition = new Vector3(0, 2.6f, 0);
        var gold = Palette.Gold;
        var shaft = Props.Box("Shaft", arrowGo.transform, new Vector3(0, 0, 0.05f), new Vector3(0.22f, 0.1f, 0.9f), gold);
        // A square box turned 45 degrees shows a corner forward, which makes the arrow's tip: half
        // the diagonal of 0.5 is about 0.35, so it reaches z = 0.95. Its rear corner at 0.25 lies
        // inside the shaft, which ends at 0.5.
        var head = Props.Box("Head", arrowGo.transform, new Vector3(0, 0, 0.6f), new Vector3(0.5f, 0.1f, 0.5f), gold,
            rotation: Quaternion.Euler(0, 45, 0));
        foreach (var part in new[] { shaft, head }) part.GetComponent<MeshRenderer>()!.material.emissionColor = gold * 0.5f;
        var arrow = arrowGo.AddComponent<NavigationArrowController>();
        // The same tag that SheepScene.Marker puts on the checkpoints; the two have to agree for
        // the arrow to find its target.
        arrow.destinationTag = SheepScene.MarkerTag;
        arrow.player = body;
        return arrowGo;
    }

    /// <summary>The wool bar over a sheep: it fills while the wool grows back; the ready icon shows after.</summary>
    private static void AddWoolBar(GameObject sheep)
    {
        var canvasGo = new GameObject("WoolBarCanvas");
        canvasGo.transform.SetParent(sheep.transform, false);
        canvasGo.transform.localPosition = new Vector3(0, 1.75f, 0);
        // Sizes below are in canvas units, and 0.01 turns them into metres: the 120 by 60 canvas
        // is 1.2 by 0.6 m over the sheep, and the bar 1.1 m wide.
        canvasGo.transform.localScale = new Vector3(0.01f, 0.01f, 0.01f);
        var canvas = canvasGo.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.WorldSpace;
        ((RectTransform)canvasGo.transform).sizeDelta = new Vector2(120, 60);
        canvasGo.AddComponent<BillboardUI>();
        var bar = Ui.Box("WoolBar", canvasGo.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(110, 20));
        Ui.Image(bar, Palette.Ink, SpriteShape.Rounded, 0.5f);
        var fill = Ui.FillBar(Ui.Stretch("WoolFill", bar), Palette.Cream);
        var icon = Ui.Glyph(Ui.Box("ReadyIcon", canvasGo.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(44, 44)), "★", Palette.Gold);
        // The controller must already be on the sheep, as BuildFlock adds it; on a sheep without
        // one the first assignment throws.
        var wool = sheep.GetComponent<SheepWoolController>()!;
        wool.barParent = bar.gameObject;
        wool.woolFillImage = fill;
        wool.trimReadyIcon = icon;
    }

    /// <summary>Three lambs wandering the yard, the farmer's arms to carry them (E) and their pen.</summary>
    private static void AddLambs(GameObject farmer)
    {
        var arms = new GameObject("CarryPoint");
        arms.transform.SetParent(farmer.transform, false);
        arms.transform.localPosition = new Vector3(0f, 1.1f, 0.6f);
        var (x0, x1, z0, z1) = SheepYard.LambPen;
        var pen = new GameObject("LambPenZone") { tag = LambPenTag };
        pen.transform.position = new Vector3((x0 + x1) / 2f, 0f, (z0 + z1) / 2f);
        Props.TriggerBox(pen, new Vector3(x1 - x0, 3f, z1 - z0), new Vector3(0, 1.5f, 0));
        var penPoint = new GameObject("LambPenPoint").transform;
        penPoint.position = new Vector3(x0 + 1.5f, 0f, (z0 + z1) / 2f);
        var carrier = farmer.AddComponent<PlayerPickupController>();
        carrier.carryPoint = arms.transform;
        carrier.babyRanchPoint = penPoint;
        carrier.pickupSound = ClipLibrary.Get("sheep_baa");

        var spots = new Transform?[5];
        for (int i = 0; i < spots.Length; i++)
        {
            spots[i] = new GameObject("LambWaypoint" + i).transform;
            // A wavy line of five points: x runs from 26 to 34 in steps of 2, and z swings around
            // 6 by up to 3, for example about 8.97 at i = 1 and 3.22 at i = 3.
            spots[i]!.position = new Vector3(26f + 2f * i, 0f, 6f + 3f * MathF.Sin(i * 1.7f));
        }
        var look = new Material(new Color(0.97f, 0.95f, 0.90f), "Lamb");
        for (int i = 0; i < LambCount; i++)
        {
            // Stepping by two modulo five starts the three lambs at waypoints 0, 2 and 4. The
            // starts stay distinct up to five lambs (0, 2, 4, 1, 3); a sixth would stand on the
            // first.
            var lamb = SheepScene.Sheep(null, "Lamb" + i, spots[i * 2 % spots.Length]!.position, i * 70f, look);
            lamb.transform.localScale = new Vector3(0.6f, 0.6f, 0.6f);
            lamb.tag = LambTag;
            var box = lamb.AddComponent<BoxCollider>();
            box.isTrigger = true;
            // Sizes are scaled by the lamb's 0.6, so the trigger is 0.54 by 0.72 by 0.78 m; the
            // centre at half its height puts its base at the feet.
            box.size = new Vector3(0.9f, 1.2f, 1.3f);
            box.center = new Vector3(0, 0.6f, 0);
            lamb.AddComponent<Rigidbody>().isKinematic = true;
            var wander = lamb.AddComponent<SheepSimpleAI>();
            wander.waypoints = spots;
            wander.walkSpeed = 1.2f;
            wander.runSpeed = 2.4f;
        }
    }

    public const string LambTag = "BabySheep";
    public const string LambPenTag = "BabyRanch";
    public const int LambCount = 3;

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
        // Read once while the scene is built: a later change of the setting has to reach this
        // source by another path.
        sm.musicSource.volume = DataHandler.IsOn(DataHandler.music) ? 1f : 0f;
        sm.sfxSource = Source("Effects");
        sm.voiceSource = Source("Voice");
        sm.musicSounds.Add(new Sound { name = "music", clip = ClipLibrary.Get("bg_farm_music") });
        sm.sfxSounds.Add(new Sound { name = "pick", clip = ClipLibrary.Get("wool_pick") });
        sm.sfxSounds.Add(new Sound { name = "drop", clip = ClipLibrary.Get("wool_drop") });
        // The clip's name is the entry's name with a prefix: "heavy" loads "voice_heavy".
        foreach (var v in new[] { "tooheavy", "cool", "heavy", "relax" })
            sm.voiceOvers.Add(new Sound { name = v, clip = ClipLibrary.Get("voice_" + v) });
    }
}
