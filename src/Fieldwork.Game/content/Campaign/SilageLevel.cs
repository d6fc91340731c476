/// <summary>
/// The machinery of a lifter level: the fork lifter with its cutter head on the level's vehicle, the silage
/// trailer it hitches and fills, the grass in the field, and the lifter's button panel.
/// </summary>
public static class SilageLevel
{
    public const int GrassPieces = 60;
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
        return parts;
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
        go.transform.SetPositionAndRotation(at + new Vector3(0, 0.8f, 0), Quaternion.Euler(0, yaw, 0));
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
