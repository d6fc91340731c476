/// <summary>
/// The machinery of a lifter level: the fork lifter with its cutter head on the level's vehicle, the silage
/// trailer it hitches and fills, the grass in the field, and the lifter's button panel; a wrapped bale on a stand
/// ahead of the lifter that the forks take up (the lifter slows and settles under it), a reversing aid in front of
/// the trailer, the camera's towing preset, the see-through cab while the farmer walks up to it, and at the barn
/// the silage pit where the trailer's stack tumbles down, the fork bale is set down and the pit's old bales are
/// stacked away inside.
/// </summary>
public static class SilageLevel
{
    public const int GrassPieces = 60;
    public const int PitBales = 12;
    /// <summary>Where the wrapped bale waits on its stand, ahead of the lifter's start (level space).</summary>
    public static readonly Vector3 BaleStandOffset = new(0f, 0f, 9f);
    /// <summary>Grid pitch of the bales on the trailer (the bales are a little smaller).</summary>
    public const float BalePitch = 0.6f;

    /// <summary>What the level builder keeps of the machinery.</summary>
    public sealed class Parts
    {
        public VehicleLifterController lifter = null!;
        public SilageStackController stacker = null!;
        public GameObject trailer = null!;
        public Veh_TrailerAttachPoint hitch = null!;
        public GameObject panel = null!;
        public GameObject field = null!;
        public bundlePick balePick = null!;
        public Transform forkBale = null!;
        public GameObject pit = null!;
        public BundleTransferController pitStacker = null!;
        public ReverseOnTrigger reverse = null!;
        public Veh_CameraConfig cameraConfig = null!;
        public VehicleTransparentManager seeThrough = null!;
    }

    public static Parts Build(Transform level, CarController car, LevelTemplate template, Vector3 fieldAt, levelHandler handler)
    {
        var parts = new Parts();
        parts.lifter = FitLifter(car, out var bladePoint, out var cutterHead);
        car.maxspeed = parts.lifter.defaultVehSpeed;

        parts.trailer = Trailer(level, template.trolleyAt, template.trolleyYaw, out var stackPoint, out parts.hitch);
        var aligner = parts.trailer.AddComponent<TrolleyAligner>();
        aligner.tractorTransform = car.transform;

        var stacker = cutterHead.AddComponent<SilageStackController>();
        stacker.levelHandler = handler;
        stacker.cutterBladePoint = bladePoint;
        stacker.trailerStackPoint = stackPoint;
        stacker.bundleSpacing = BalePitch;
        stacker.bundlePrefab = new Prefab("SilageBale", () =>
            Props.Box("SilageBale", null, Vector3.Zero, new Vector3(0.55f, 0.55f, 0.55f), Palette.Silage));
        stacker.audioSource = cutterHead.AddComponent<AudioSource>();
        stacker.audioSource.playOnAwake = false;
        stacker.collectSound = ClipLibrary.Get("collect_bale");
        stacker.fullStackSound = ClipLibrary.Get("level_full");
        stacker.dropSound = ClipLibrary.Get("drop_bales");
        parts.stacker = stacker;

        parts.field = GrassField(level, fieldAt);
        parts.panel = Panel(parts, out var bar);
        stacker.stackProgressBar = bar;
        var steering = parts.panel.AddComponent<SetSteeringControls>();
        steering.gearScrolBar = GameManager.instance?.gearScrolBar;

        BaleStand(parts, level, car, template);
        Towing(parts, level, car, template, handler);
        SeeThrough(parts, car);
        Pit(parts, level, template);
        return parts;
    }

    /// <summary>
    /// The wrapped bale on its stand ahead of the lifter: driving the lowered forks into it flips it onto them
    /// (<see cref="bundlePick"/>); lifting it then makes the lifter take up the load (the lift buttons' release runs
    /// <see cref="VehicleLifterController.Picked"/>), and lowering it again sets it down.
    /// </summary>
    private static void BaleStand(Parts parts, Transform level, CarController car, LevelTemplate template)
    {
        var at = template.tractorAt + Quat.Euler(0, template.tractorYaw, 0) * BaleStandOffset;
        at.Y = 0f;
        var stand = new GameObject("BaleStand");
        stand.transform.SetParent(level, false);
        stand.transform.localPosition = at;
        Props.Box("StandTop", stand.transform, new Vector3(0f, 0.25f, 0f), new Vector3(1.4f, 0.1f, 1.2f), Palette.Wood);
        foreach (float x in new[] { -0.55f, 0.55f })
            Props.Box("StandLeg", stand.transform, new Vector3(x, 0.1f, 0f), new Vector3(0.12f, 0.2f, 1.0f), Palette.Wood);
        var bale = Props.Shape(PrimitiveType.Cylinder, "WrappedBale", stand.transform, new Vector3(0f, 0.75f, 0f), new Vector3(0.9f, 0.45f, 0.9f),
            new Color(0.92f, 0.92f, 0.90f), Quaternion.Euler(0f, 0f, 90f));
        Props.ZoneMarker(stand.transform, "BaleMarker", Vector3.Zero, 2.4f, Palette.Gold).transform.Find("Beam")?.gameObject.SetActive(false);
        parts.forkBale = bale.transform;

        var pick = stand.AddComponent<bundlePick>();
        pick.pickObj = bale.transform;
        pick.targetPoint1 = bale.transform.parent;
        pick.targetPoint2 = parts.lifter.ForkSlot;
        parts.balePick = pick;

        var zone = new GameObject("BalePickZone");
        zone.transform.SetParent(stand.transform, false);
        Props.TriggerBox(zone, new Vector3(2.4f, 2.5f, 2.4f), new Vector3(0f, 1.25f, 0f));
        var relay = zone.AddComponent<TriggerScript>();
        relay.isDestroy = false;
        var lifter = parts.lifter;
        bool taken = false;
        relay.onTriggerStay.AddPersistent(() =>
        {
            // only forks low enough to slide under it take the bale up
            if (taken || lifter.currentHeight > VehicleLifterController.ReleaseHeight) return;
            taken = true;
            pick.StartMovement();
        });
    }

    /// <summary>
    /// Towing: a hinge at the trailer's hitch, limited and sprung back straight (<see cref="TrolleyStabilizer"/>), that
    /// takes the lifter's body once hitched; the camera's preset for towing; the heavier rear on the suspension; and
    /// in front of the trailer a zone where a lifter backing towards it is eased straight back onto the hitch.
    /// </summary>
    private static void Towing(Parts parts, Transform level, CarController car, LevelTemplate template, levelHandler handler)
    {
        var trailer = parts.trailer;
        var hinge = trailer.AddComponent<HingeJoint>();
        hinge.anchor = new Vector3(0f, -0.1f, 2.9f);
        hinge.axis = Vector3.UnitY;
        trailer.AddComponent<TrolleyStabilizer>().hinge = hinge;

        var scene = new GameObject("VehicleScene");
        scene.transform.SetParent(level, false);
        var manager = scene.AddComponent<VehicleSceneManager>();
        manager.activePlayerCamera = handler.vehCamera;
        manager.activePlayerVehicle = car;
        var config = scene.AddComponent<Veh_CameraConfig>();
        config.sceneManager = manager;
        // framed for this camera: the trailer behind the lifter stays in view
        config.distance = handler.vehCamera != null ? handler.vehCamera.tpsDistance : config.distance;
        config.height = handler.vehCamera != null ? handler.vehCamera.tpsHeight : config.height;
        config.distanceWithTrolley = 13f;
        config.heightWithTrolley = 5.5f;
        config.pitchAngle = 18f;
        config.tpsMinimumFOV = 55f;
        config.tpsMaximumFOV = 65f;
        parts.cameraConfig = config;

        var reverse = new GameObject("ReverseZone");
        reverse.transform.SetParent(level, false);
        var rot = Quat.Euler(0, template.trolleyYaw, 0);
        reverse.transform.localPosition = template.trolleyAt + rot * new Vector3(0f, 0f, 6.5f);
        reverse.transform.localRotation = rot;
        Props.TriggerBox(reverse, new Vector3(3f, 3f, 5f), new Vector3(0f, 1.5f, 0f));
        var back = reverse.AddComponent<ReverseOnTrigger>();
        back.carController = car;
        back.reverseSpeed = 2f;
        back.enabled = false;
        parts.reverse = back;
        var relay = reverse.AddComponent<TriggerScript>();
        relay.isDestroy = false;
        bool hitched = false;
        relay.onTriggerEnter.AddPersistent(() =>
        {
            // a lifter backing towards the trailer: it faces away from the hitch
            var toHitch = parts.hitch.transform.position - car.transform.position;
            if (hitched || Vector3.Dot(car.transform.forward, toHitch) > 0f) return;
            back.enabled = true;
        });
        relay.onTriggerExit.AddPersistent(() => back.enabled = false);

        parts.hitch.OnTriggered.AddPersistent(() =>
        {
            if (hitched) return;
            hitched = true;
            back.enabled = false;
            hinge.connectedBody = car.rigid;
            config.CameraSettingsForTrolley(true);
            parts.lifter.AppllySuspension();
        });
    }

    /// <summary>The lifter's body turns see-through while the farmer is at it (the volume around the cab).</summary>
    private static void SeeThrough(Parts parts, CarController car)
    {
        var t = car.transform;
        var zone = new GameObject("SeeThroughZone");
        zone.transform.SetParent(t, false);
        Props.TriggerBox(zone, new Vector3(5.6f, 3f, 6f), new Vector3(0f, 0.9f, -0.3f));
        var see = zone.AddComponent<VehicleTransparentManager>();
        var body = t.Find("CabBase")!.GetComponent<MeshRenderer>()!;
        var normal = body.material;
        var clear = new Material(normal) { color = new Color(normal.color.r, normal.color.g, normal.color.b, 0.3f), name = "SeeThrough" };
        see.transparentParts = new Renderer?[] { body, t.Find("Bonnet")?.GetComponent<MeshRenderer>() };
        var tyres = car.allWheels.Select(w => w.wheelModel?.Find("Tyre")?.GetComponent<MeshRenderer>()).Where(r => r != null).ToArray();
        see.transparentTireObj = tyres.Select(r => (Renderer?)r).ToArray();
        var tyre = tyres.Length > 0 ? tyres[0]!.material : new Material(Palette.Tyre);
        see.materials = new Material?[] { normal, clear, tyre };
        parts.seeThrough = see;
    }

    /// <summary>
    /// The silage pit in front of the barn ("DropPoint"): the trailer's stack tumbles into it, a bale carried low on the
    /// forks is set down there and the lifter is light again, and the pit's old bales are stacked away into the barn.
    /// </summary>
    private static void Pit(Parts parts, Transform level, LevelTemplate template)
    {
        var win = template.stages.LastOrDefault(s => s.kind == StageKind.Win)?.at ?? LevelTemplates.BarnDoor;
        var pit = new GameObject("SilagePit") { tag = SilageStackController.DropPointTag };
        pit.transform.SetParent(level, false);
        pit.transform.localPosition = win + new Vector3(0f, 0.05f, 0f);
        Props.TriggerBox(pit, new Vector3(12f, 4f, 12f), new Vector3(0f, 2f, 0f));
        Props.Box("PitFloor", pit.transform, new Vector3(0f, -0.02f, 0f), new Vector3(8f, 0.06f, 6f), Palette.Soil);
        parts.pit = pit;

        // the old bales lying in the pit, stacked into the barn once the lifter comes
        var loose = new GameObject("PitBales").transform;
        loose.SetParent(pit.transform, false);
        var rng = new System.Random(3);
        for (int i = 0; i < PitBales; i++)
            Props.Box("OldBale", loose, new Vector3(-3f + (i % 4) * 2f + (float)rng.NextDouble() * 0.4f, 0.3f, -2f + (i / 4) * 2f),
                new Vector3(0.55f, 0.55f, 0.55f), Palette.Silage, rotation: Quaternion.Euler(0f, rng.Next(0, 90), 0f));
        var store = new GameObject("BarnStack").transform;
        store.SetParent(level, false);
        store.localPosition = win + new Vector3(-7.5f, 0.3f, 4.5f);
        var movers = new GameObject("PitStacker");
        movers.transform.SetParent(pit.transform, false);
        movers.SetActive(false);
        var transfer = movers.AddComponent<BundleTransferController>();
        transfer.sourcePoint = loose;
        transfer.destinationPoint = store;
        transfer.bundleSpacing = BalePitch;
        transfer.maxCols = 4;
        transfer.maxRows = 2;
        transfer.moveDelay = 0.25f;
        transfer.audioSource = movers.AddComponent<AudioSource>();
        transfer.audioSource.playOnAwake = false;
        transfer.stackSound = ClipLibrary.Get("collect_bale");
        parts.pitStacker = transfer;

        var relay = pit.AddComponent<TriggerScript>();
        relay.isDestroy = false;
        var lifter = parts.lifter;
        relay.onTriggerEnter.AddPersistent(() =>
        {
            movers.SetActive(true);
            if (lifter.Load == null) return;
            // a load carried low is set down here, and the empty forks bring the lifter back to its own speed
            lifter.Picked();
            if (lifter.Load == null) lifter.Picked();
        });
    }

    /// <summary>Puts a fork carriage with a cutter head on the front of <paramref name="car"/>, and a tow hitch on its back.</summary>
    private static VehicleLifterController FitLifter(CarController car, out Transform bladePoint, out GameObject cutterHead)
    {
        var t = car.transform;
        // the mast stays; the carriage rides up and down it
        foreach (float x in new[] { -0.7f, 0.7f })
            Props.Box("Mast", t, new Vector3(x, 1.8f, 2.05f), new Vector3(0.12f, 3.6f, 0.12f), Palette.Roof);
        var carriage = new GameObject("Lifter");
        carriage.transform.SetParent(t, false);
        carriage.transform.localPosition = new Vector3(0, 0, 2.2f);
        var frame = new GameObject("ForkFrame");
        frame.transform.SetParent(carriage.transform, false);
        var slot = new GameObject("ForkSlot");
        slot.transform.SetParent(frame.transform, false);
        slot.transform.localPosition = new Vector3(0, -0.2f, 0.9f);
        Props.Box("Backrest", frame.transform, new Vector3(0, 0.1f, 0), new Vector3(1.6f, 0.7f, 0.1f), Palette.TractorYellow);
        foreach (float x in new[] { -0.45f, 0.45f })
            Props.Box("Tine", frame.transform, new Vector3(x, -0.3f, 0.7f), new Vector3(0.14f, 0.08f, 1.4f), Palette.Roof);

        // the cutter under the forks: two spinning blades and the trigger that pulls grass in
        cutterHead = new GameObject("CutterHead");
        cutterHead.transform.SetParent(frame.transform, false);
        cutterHead.transform.localPosition = new Vector3(0, -0.4f, 1.2f);
        Props.TriggerBox(cutterHead, new Vector3(2.4f, 1.2f, 1.4f));
        var blades = new List<RotatorScript>();
        foreach (float x in new[] { -0.5f, 0.5f })
        {
            var hub = new GameObject("Blade");
            hub.transform.SetParent(cutterHead.transform, false);
            hub.transform.localPosition = new Vector3(x, 0, 0);
            Props.Box("Edge", hub.transform, Vector3.Zero, new Vector3(0.9f, 0.04f, 0.12f), new Color(0.8f, 0.82f, 0.85f));
            Props.Box("Edge2", hub.transform, Vector3.Zero, new Vector3(0.12f, 0.04f, 0.9f), new Color(0.8f, 0.82f, 0.85f));
            var spin = hub.AddComponent<RotatorScript>();
            spin.rotationFan = new Vector3(0, x < 0 ? 720f : -720f, 0);
            spin.enabled = false;
            blades.Add(spin);
        }
        bladePoint = new GameObject("BladePoint").transform;
        bladePoint.SetParent(cutterHead.transform, false);
        bladePoint.localPosition = new Vector3(0, 0.3f, 0);

        var sound = cutterHead.AddComponent<AudioSource>();
        sound.clip = ClipLibrary.Get("cutter_hum");
        sound.loop = true;
        sound.enabled = false;

        var hitch = new GameObject("TowHitch");
        hitch.transform.SetParent(t, false);
        hitch.transform.localPosition = new Vector3(0, -0.2f, -2.3f);
        var hc = hitch.AddComponent<SphereCollider>();
        hc.radius = 0.35f;
        hc.isTrigger = true;
        hitch.AddComponent<TrailerAttachPoint>();

        var lifter = car.gameObject.AddComponent<VehicleLifterController>();
        lifter.lifter = carriage.transform;
        lifter.maxLiftHeight = 2.5f;
        // the tractor's own suspension travel, a little less in front and more behind with a load
        lifter.defaultSuspension = 0.25f;
        lifter.frontSuspension = 0.18f;
        lifter.reartSuspension = 0.3f;
        lifter.cutterBlads = blades.ToArray();
        lifter.cutterSound = sound;
        return lifter;
    }

    /// <summary>The silage trailer: a body on two wheels with a drawbar, a joint for the hitch and the bale grid.</summary>
    private static GameObject Trailer(Transform level, Vector3 at, float yaw, out Transform stackPoint, out Veh_TrailerAttachPoint hitch)
    {
        var go = new GameObject("SilageTrailer");
        go.transform.SetParent(level, false);
        // resting on its wheels and stand: the hitch hinge holds it where it stands until the lifter takes it
        go.transform.SetPositionAndRotation(at + new Vector3(0, 0.78f, 0), Quaternion.Euler(0, yaw, 0));
        var t = go.transform;
        go.AddComponent<BoxCollider>().size = new Vector3(1.9f, 0.6f, 3.2f);
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = 300f;
        rb.centerOfMass = new Vector3(0, -0.2f, 0);
        var joint = go.AddComponent<ConfigurableJoint>();
        joint.anchor = new Vector3(0, -0.1f, 2.9f);
        go.AddComponent<Trailer>();

        Props.Box("Bed", t, new Vector3(0, 0.25f, 0), new Vector3(2.0f, 0.12f, 3.3f), Palette.Wood);
        Props.Box("SideL", t, new Vector3(-1.0f, 0.5f, 0), new Vector3(0.08f, 0.45f, 3.3f), Palette.BarnRed);
        Props.Box("SideR", t, new Vector3(1.0f, 0.5f, 0), new Vector3(0.08f, 0.45f, 3.3f), Palette.BarnRed);
        Props.Box("Front", t, new Vector3(0, 0.5f, 1.62f), new Vector3(2.0f, 0.45f, 0.08f), Palette.BarnRed);
        Props.Box("Drawbar", t, new Vector3(0, -0.1f, 2.25f), new Vector3(0.15f, 0.12f, 1.3f), new Color(0.3f, 0.3f, 0.3f));
        foreach (float x in new[] { -1.05f, 1.05f })
        {
            var wheel = new GameObject("TrailerWheel");
            wheel.transform.SetParent(t, false);
            wheel.transform.localPosition = new Vector3(x, -0.35f, -0.4f);
            wheel.AddComponent<SphereCollider>().radius = 0.4f;
            Props.Shape(PrimitiveType.Cylinder, "Tyre", wheel.transform, Vector3.Zero, new Vector3(0.8f, 0.12f, 0.8f), Palette.Tyre,
                Quaternion.Euler(0, 0, 90));
        }
        var stand = new GameObject("Stand");
        stand.transform.SetParent(t, false);
        stand.transform.localPosition = new Vector3(0, -0.55f, 2.5f);
        stand.AddComponent<SphereCollider>().radius = 0.25f;

        var front = new GameObject("TrailerHitch");
        front.transform.SetParent(t, false);
        front.transform.localPosition = new Vector3(0, -0.1f, 2.9f);
        var fc = front.AddComponent<SphereCollider>();
        fc.radius = 0.4f;
        fc.isTrigger = true;
        hitch = front.AddComponent<Veh_TrailerAttachPoint>();

        // the grid runs five bales along the bed, three across and three high
        var point = new GameObject("StackPoint").transform;
        point.SetParent(t, false);
        point.localRotation = Quaternion.Euler(0, 90, 0);
        var along = Vector3.Transform(Vector3.UnitX, point.localRotation);
        var across = Vector3.Transform(Vector3.UnitZ, point.localRotation);
        point.localPosition = new Vector3(0, 0.6f, 0) - along * (2 * BalePitch) - across * BalePitch;
        stackPoint = point;
        return go;
    }

    /// <summary>Tufts of cut-ready grass, tagged for the cutter, in rows across the field.</summary>
    private static GameObject GrassField(Transform level, Vector3 at)
    {
        var field = new GameObject("SilageField");
        field.transform.SetParent(level, false);
        field.transform.localPosition = at;
        for (int i = 0; i < GrassPieces; i++)
        {
            int row = i / 6, col = i % 6;
            var tuft = Props.Box("GrassTuft" + i, field.transform, new Vector3(-6.25f + col * 2.5f, 0.3f, -11.25f + row * 2.5f),
                new Vector3(0.9f, 0.6f, 0.9f), i % 2 == 0 ? Palette.GrassDark : new Color(0.45f, 0.72f, 0.28f));
            tuft.tag = SilageStackController.CuttableTag;
            var box = tuft.AddComponent<BoxCollider>();
            box.isTrigger = true;
        }
        return field;
    }

    /// <summary>The lifter's buttons (hold Up or Down, toggle the cutter, hold Stack) and the trailer's fill bar.</summary>
    private static GameObject Panel(Parts parts, out Slider bar)
    {
        var canvas = Ui.Canvas("LifterCanvas", sortingOrder: 2);
        var root = Ui.Stretch("LifterPanel", canvas.transform);
        var ui = root.gameObject.AddComponent<LifterUIManager>();
        var keys = root.gameObject.AddComponent<LifterKeys>();
        keys.panel = ui;
        var anchor = new Vector2(0, 0.5f);
        var dark = new Color(0.1f, 0.12f, 0.14f, 0.7f);

        HoldEvents.Attach(Ui.Button("LiftUpButton", root, anchor, new Vector2(80, 110), new Vector2(110, 90), dark, "UP (T)", 22),
            ui.LiftUp, keys.Release);
        HoldEvents.Attach(Ui.Button("LiftDownButton", root, anchor, new Vector2(80, 10), new Vector2(110, 90), dark, "DOWN (G)", 22),
            ui.LiftDown, keys.Release);
        var cut = Ui.Button("CutterButton", root, anchor, new Vector2(200, 110), new Vector2(110, 90), dark, "CUT (C)", 22);
        cut.onClick.AddPersistent(keys.ToggleCutting);
        var stack = Ui.Button("StackButton", root, anchor, new Vector2(200, 10), new Vector2(110, 90),
            new Color(0.25f, 0.55f, 0.2f, 0.85f), "STACK (Q)", 22);
        stack.onClick.AddPersistent(ui.statStacking);
        HoldEvents.Attach(stack, () => keys.stackHeld = true, () => keys.stackHeld = false);
        Hud.HintLine("ForkHint", root, anchor, new Vector2(140, 175), 300, "Forks under a bale, then lift it");

        var barRect = Hud.TopBox("TrailerFill", root, 0.5f, new Vector2(0, -136), new Vector2(320, 22));
        Ui.Image(barRect, Palette.DimDeep, SpriteShape.Rounded, 0.5f);
        var fill = Ui.Stretch("Fill", Ui.Stretch("FillArea", barRect));
        Ui.Image(fill, Palette.Silage, SpriteShape.Rounded, 0.5f);
        var handle = Ui.Box("Handle", Ui.Stretch("HandleArea", barRect), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(6, 6));
        bar = Ui.DisplaySlider(barRect, handle);
        bar.fillRect = fill;
        Ui.Label(Hud.TopBox("TrailerFillLabel", root, 0.5f, new Vector2(0, -110), new Vector2(320, 26)), "Silage trailer", 18,
            new Color(1, 1, 1, 0.85f));
        canvas.SetActive(false);
        return canvas;
    }
}
