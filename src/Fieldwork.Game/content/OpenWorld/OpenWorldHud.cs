/// <summary>The open world's interface: wallet and pause, the task line, the key hints, the walking stick and the
/// get-in button on foot, the driving controls with the rear-view mirror in a car, the harvest vehicle's stick,
/// the view-point caption and the pause panel with Home.</summary>
public static class OpenWorldHud
{
    public sealed class Parts
    {
        public TouchStick walkStick = null!;
        public FloatingJoystick stick = null!;
        public GameObject getIn = null!;
        public Text getInLabel = null!;
        public GameObject getOut = null!;
        /// <summary>The picture the rear-view mirror camera draws.</summary>
        public RenderTexture mirror = new(320, 160) { name = "RearMirror" };
    }

    public static Parts Build(OpenWorldRun run)
    {
        var parts = new Parts();
        var canvas = Hud.Canvas("OpenWorldCanvas");
        var root = canvas.transform;

        run.coinText = Hud.CoinsBar(root, out _);
        var pause = Hud.PauseButton(root);
        pause.onClick.AddPersistent(run.Pause);

        var task = Hud.TopBox("TaskPanel", root, 0.5f, new Vector2(0, -44), new Vector2(660, 54));
        Ui.Image(task, Palette.Panel, SpriteShape.Rounded, 0.4f);
        Ui.Glyph(Ui.Box("TaskIcon", task, new Vector2(0, 0.5f), new Vector2(30, 0), new Vector2(34, 34)), "★", Palette.Gold);
        run.objectiveText = Ui.Label(Ui.Rect("ObjectiveText", task, Vector2.Zero, Vector2.One, new Vector2(24, 0), new Vector2(-70, 0)),
            "", 22, Palette.Cream, TextAnchor.MiddleCenter, FontStyle.Bold);

        var keys = Ui.Box("KeyHints", root, new Vector2(0.5f, 0), new Vector2(0, 26), new Vector2(760, 34));
        Ui.Image(keys, Palette.Dim, SpriteShape.Rounded, 0.5f);
        run.keysText = Ui.Label(Ui.Stretch("KeysText", keys), OpenWorldRun.WalkKeys, 18, Palette.Cream);

        run.viewToast = Ui.ShadowedLabel("ViewCaption", root, new Vector2(0.5f, 0.78f), Vector2.Zero, new Vector2(800, 70),
            "", 48, Palette.Cream);

        // on foot: the walking stick and the get-in button
        var walk = Ui.Stretch("WalkControls", root);
        parts.walkStick = Hud.WalkStick(walk);
        run.walkControls = walk.gameObject;

        var getIn = Ui.Button("GetInButton", root, new Vector2(1, 0), new Vector2(-170, 150), new Vector2(300, 80),
            Palette.Green, "Get in (E)", 24);
        parts.getIn = getIn.gameObject;
        parts.getInLabel = getIn.GetComponentInChildren<Text>()!;
        getIn.gameObject.AddComponent<KeyShortcut>().Set(KeyCode.E, getIn);
        getIn.gameObject.SetActive(false);
        // left of the speed slider, clear of its + button
        var getOut = Ui.Button("GetOutButton", root, new Vector2(1, 1), new Vector2(-330, -130 - Hud.BannerStrip), new Vector2(200, 64),
            Palette.Orange, "Get out (E)", 24);
        parts.getOut = getOut.gameObject;
        getOut.gameObject.AddComponent<KeyShortcut>().Set(KeyCode.E, getOut);
        getOut.gameObject.SetActive(false);

        // in a car: the rear-view mirror at the top
        var mirror = Hud.TopBox("MirrorView", root, 0.5f, new Vector2(0, -158), new Vector2(304, 156));
        Ui.Image(mirror, Palette.Dark, SpriteShape.Rounded, 0.12f);
        var picture = Ui.Rect("MirrorPicture", mirror, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-16, -16));
        picture.gameObject.AddComponent<RawImage>().texture = parts.mirror;
        mirror.gameObject.SetActive(false);
        run.mirrorView = mirror.gameObject;

        BuildPausePanel(run, root);

        // in a car: the driving controls on their own canvas, so they can be switched off as one
        MobileButtons? mb = null;
        var controls = DrivingControls.OnOwnCanvas(() => Latch(mb!, true), () => Latch(mb!, false));
        mb = controls.buttons;
        run.carControls = controls.canvas;

        // on the harvest vehicle: its floating stick, keys or drag
        var stickCanvas = Hud.Canvas("HarvesterCanvas", sortingOrder: 4);
        parts.stick = HarvestScene.BuildJoystick(stickCanvas.transform);
        run.stickControls = stickCanvas;
        return parts;
    }

    /// <summary>The pedals latch: gas stays down until brake is pressed, and the other way round.</summary>
    private static void Latch(MobileButtons mb, bool gas)
    {
        if (mb.gasButton != null) mb.gasButton.pressed = gas;
        if (mb.brakeButton != null) mb.brakeButton.pressed = !gas;
    }

    private static void BuildPausePanel(OpenWorldRun run, Transform root) =>
        run.pausePanel = Hud.PausePanel(root, _ => run.Resume(), restart: null, run.Home, new Vector2(480, 320), firstButtonY: 10f, dim: false);
}
