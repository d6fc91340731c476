/*
 * Builds the sheep event's screen, triggers, sounds and camera parts in code and hangs them on a
 * scene that already exists. SheepEventParts.Attach is the way in: it has SheepEventScreen.Build
 * make the canvas and its UIManager, stores that in the hub, where RanchTrigger looks it up, and
 * then equips the bodies, the zones and the station camera. The zones are found by tag, so they
 * must exist before the call; absent ones are skipped. StationCameraMount and FadeOverlay act in
 * OnEnable, so other code runs them just by activating their objects.
 */
using System.Collections;

/// <summary>
/// Wires the sheep event's zones, wool carrying, station camera and event screen into the built scene: the
/// zone dispatcher on both playable bodies, the wool stack on the farmer, the pick and drop zones' settings,
/// the event screen with its objectives, wallet, pause and win panels, and the scene's sounds and achievements.
/// </summary>
public static class SheepEventParts
{
    /// <summary>
    /// Callers choose a text by number (RanchTrigger passes 2 as the farmer takes over), so a
    /// change of order changes what the player is told at each step.
    /// </summary>
    public static readonly string[] Objectives =
    {
        "Use the dog to herd the flock out of the pasture and over to the ranch.",
        "The pasture is grazed! Take the dog to the marker at the ranch gate.",
        "Pick up the wool beside the machine and carry it to the drop pad.",
    };

    /// <summary>Metres between two wool bundles carried on the farmer's back.</summary>
    public const float CarrySpacing = 0.3f;

    /// <summary>
    /// Needs the hub's bodies and cameras to be set already, since they are read once here. Each
    /// call builds a new screen and sound object and adds further triggers to the bodies, so call
    /// it once for each built scene.
    /// </summary>
    public static void Attach(AllManagers hub, SheepFlockPhaseManager phases)
    {
        var screen = SheepEventScreen.Build();
        // Borrows the loading object of the HUD on the hub; it stays null when the hub has no
        // SheepHud.
        screen.loading = hub.GetComponent<SheepHud>()?.loading;
        hub.uiManager = screen;

        // Both bodies get a dispatcher tied to the same phase manager, because control passes from
        // dog to farmer and back, and the zones must answer to whichever body walks in.
        foreach (var body in new[] { hub.dogPlayer, hub.characterPlayer })
            if (body != null) body.gameObject.AddComponent<RanchTrigger>().manager = phases;
        if (hub.characterPlayer != null) AddWoolStack(hub.characterPlayer.gameObject);

        // A scene without this zone simply gets no setting. Where it exists, it takes the shared
        // CarrySpacing, so the gap between carried bundles is set in one place.
        var pick = GameObject.FindWithTag(RanchTrigger.PickTag);
        if (pick != null) pick.AddComponent<StackHeight>().stackHieghtValue = CarrySpacing;
        var drop = GameObject.FindWithTag(RanchTrigger.DropTag);
        if (drop != null)
        {
            // the grid's parent must be the zone's first child; its corner sits so that a 3 x 3 layer is centred
            var grid = new GameObject("DropGrid");
            grid.transform.SetParent(drop.transform, false);
            if (drop.transform.childCount > 1) grid.transform.SetSiblingIndex(0);
            // With a spacing of 0.8 and the default three cells a side, steps of 0, 0.8 and 1.6
            // from this corner land at -0.8, 0 and 0.8 around the zone's centre. A change to
            // dropSpacing or to the number of rows or columns needs a new corner: minus half of
            // (cells - 1) times the spacing.
            grid.transform.localPosition = new Vector3(-0.8f, 0.05f, -0.8f);
            var cells = drop.AddComponent<DropHeightStack>();
            cells.dropSpacing = 0.8f;
            cells.stackHeightDrop = 0.35f;
        }

        if (hub.viewCamera != null)
        {
            var station = hub.viewCamera.gameObject;
            // Null when there is no player camera or no Camera beneath it; StationCameraMount then
            // leaves the station camera at its own pose.
            var main = hub.playerCamera?.GetComponentInChildren<Camera>();
            // the flight starts from the player's view; the mount runs before the flight on each activation
            station.AddComponent<StationCameraMount>().source = main?.transform;
            station.AddComponent<SmoothCameraFocus>().parentCam = main;
        }

        BuildSounds();
        var achievements = new GameObject("Achievements");
        var points = achievements.AddComponent<AchievementPoints>();
        // The manager is handed the points component on its own object, so the two must be created
        // in this order.
        achievements.AddComponent<AchievementManager>().achievementPoints = points;
    }

    /// <summary>
    /// Gives the farmer a stack anchor and a pick-up sparkle, both children of the farmer so that
    /// they move and turn along, and then hands both to the carrier component.
    /// </summary>
    private static void AddWoolStack(GameObject farmer)
    {
        var stack = new GameObject("WoolCarryStack");
        stack.transform.SetParent(farmer.transform, false);
        // Local coordinates: 1.05 up and 0.55 behind the farmer, as forward is +Z.
        stack.transform.localPosition = new Vector3(0f, 1.05f, -0.55f);
        var sparkle = new GameObject("PickSparkle");
        sparkle.transform.SetParent(farmer.transform, false);
        for (int i = 0; i < 6; i++)
        {
            // Six sparks stand 60 degrees apart on a ring of radius 0.7 at height 1.6. For i = 1
            // the angle is pi/3, which puts the spark at about x 0.35, z 0.61.
            float a = i * MathF.PI / 3f;
            Props.Shape(PrimitiveType.Sphere, "Spark", sparkle.transform, new Vector3(MathF.Cos(a) * 0.7f, 1.6f, MathF.Sin(a) * 0.7f),
                new Vector3(0.12f, 0.12f, 0.12f), new Color(1f, 0.9f, 0.4f)).GetComponent<MeshRenderer>()!.material.emissionColor =
                new Color(0.8f, 0.7f, 0.3f);
        }
        // Hidden only after all the sparks are in place; the carrier receives the parent object,
        // so one switch shows or hides the whole ring.
        sparkle.SetActive(false);
        var carrier = farmer.AddComponent<CashStackingController>();
        carrier.stackParent = new Transform?[] { stack.transform };
        carrier.particles = new GameObject?[] { sparkle };
    }

    /// <summary>
    /// Creates the SoundManager with one source per kind of sound and fills its lists. The name in
    /// each Sound entry is separate from the clip's name in ClipLibrary, so renaming one does not
    /// rename the other.
    /// </summary>
    private static void BuildSounds()
    {
        var go = new GameObject("SoundManager");
        var sm = go.AddComponent<SoundManager>();
        // Each source gets its own child object, so switching one object on, as RanchTrigger does
        // with the music, leaves the other two alone. None of them plays by itself on creation.
        AudioSource Source(string name)
        {
            var child = new GameObject(name);
            child.transform.SetParent(go.transform, false);
            var s = child.AddComponent<AudioSource>();
            s.playOnAwake = false;
            return s;
        }
        sm.musicSource = Source("Music");
        sm.sfxSource = Source("Effects");
        sm.voiceSource = Source("Voice");
        sm.musicSounds.Add(new Sound { name = "music", clip = ClipLibrary.Get("bg_farm_music") });
        sm.sfxSounds.Add(new Sound { name = "pick", clip = ClipLibrary.Get("wool_pick") });
        sm.sfxSounds.Add(new Sound { name = "drop", clip = ClipLibrary.Get("wool_drop") });
        // The entry keeps the short name while the clip is fetched with a prefix: "cool" loads
        // "voice_cool".
        foreach (var v in new[] { "tooheavy", "cool", "heavy", "relax" })
            sm.voiceOvers.Add(new Sound { name = v, clip = ClipLibrary.Get("voice_" + v) });
    }
}

/// <summary>Puts the station camera on the player's view each time it is switched on.</summary>
public class StationCameraMount : Behaviour
{
    public Transform? source;

    /// <summary>
    /// Running on each activation, not once at start, makes the camera begin from where the
    /// player's view is now rather than from where its last flight ended.
    /// </summary>
    protected override void OnEnable()
    {
        if (source != null) transform.SetPositionAndRotation(source.position, source.rotation);
    }
}

/// <summary>A full-screen overlay that fades in, holds and fades out each time it is shown, then hides itself.</summary>
public class FadeOverlay : Behaviour
{
    /// <summary>
    /// Alpha at the moment of showing: 0.6 for the half fade, which starts partly dark, and 0 for
    /// the hand-over flash.
    /// </summary>
    public float startAlpha;
    public float fadeIn = 0.3f;
    public float hold = 0.3f;
    public float fadeOut = 0.5f;

    protected override void OnEnable() => StartCoroutine(Play());

    /// <summary>
    /// Runs from the top on each activation. The waits are in sequence, so the total time is fadeIn
    /// + hold + fadeOut.
    /// </summary>
    private IEnumerator Play()
    {
        var group = GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();
        // Deactivating the object midway stops this coroutine but not a tween already started, so
        // a leftover one is ended first; otherwise it would go on writing alpha against the new
        // fade.
        group.DOKill();
        group.alpha = startAlpha;
        // A fadeIn of zero skips the rise to full black, so the overlay holds at startAlpha and
        // then clears from there.
        if (fadeIn > 0f) yield return group.DOFade(1f, fadeIn).WaitForCompletion();
        yield return new WaitForSeconds(hold);
        yield return group.DOFade(0f, fadeOut).WaitForCompletion();
        // The object has to go inactive again, because activating an object that is already active
        // raises no OnEnable and the next fade would not play.
        gameObject.SetActive(false);
    }
}

/// <summary>Builds the sheep event's screen: wallet, objective, pause and win panels, fades and the coin pop.</summary>
public static class SheepEventScreen
{
    private static readonly Color Panel = new(0.10f, 0.16f, 0.08f, 0.86f);
    private static readonly Color Light = new(0.98f, 0.95f, 0.86f);
    private static readonly Color Green = new(0.30f, 0.62f, 0.20f);
    private static readonly Color Orange = new(0.93f, 0.55f, 0.15f);
    private static readonly Color Blue = new(0.22f, 0.48f, 0.80f);
    private static readonly Color Dark = new(0.12f, 0.14f, 0.12f);
    private static readonly Color Gold = new(1f, 0.80f, 0.22f);

    /// <summary>
    /// Creates and wires the whole screen but shows little of it: the wallet bar and the pause
    /// button are visible at once, while the fades, coin pop, objective panel and both dialogs are
    /// left inactive. The returned UIManager holds the references needed to show them.
    /// </summary>
    public static UIManager Build()
    {
        var canvas = Ui.Canvas("SheepEventCanvas", sortingOrder: 10);
        var root = canvas.transform;
        var ui = new GameObject("UIManager").AddComponent<UIManager>();

        // fades: the scene-start half fade and the flash at each hand-over
        ui.halfFade = Overlay("HalfFade", root, 0.6f, 0f, 0f, 0.8f);
        // Fully black from 0.35 s to 0.65 s after it is shown. RanchTrigger waits 0.5 s before it
        // moves the bodies, so the jump falls inside that window; changes to these times or to
        // that wait must keep them matched.
        ui.fadePanel = Overlay("FadePanel", root, 0f, 0.35f, 0.3f, 0.45f);

        // wallet with its coin pop
        var coinsBar = Ui.Box("CoinsBar", root, new Vector2(1, 1), new Vector2(-160, -112), new Vector2(250, 58));
        Ui.Image(coinsBar, Panel, SpriteShape.Rounded, 0.5f);
        Ui.Image(Ui.Box("CoinIcon", coinsBar, new Vector2(0, 0.5f), new Vector2(30, 0), new Vector2(42, 42)), Gold, SpriteShape.Circle);
        Ui.Label(Ui.Box("CoinMark", coinsBar, new Vector2(0, 0.5f), new Vector2(30, 0), new Vector2(42, 42)), "$", 26, Dark,
            TextAnchor.MiddleCenter, FontStyle.Bold);
        ui.totalCoins = Ui.Label(Ui.Box("CoinsText", coinsBar, new Vector2(0.5f, 0.5f), new Vector2(24, 0), new Vector2(170, 50)),
            "0", 30, Light, TextAnchor.MiddleLeft, FontStyle.Bold);
        var pop = Ui.Label(Ui.Box("CoinPop", coinsBar, new Vector2(0.5f, 0), new Vector2(0, -22), new Vector2(120, 34)), "+10", 26, Gold,
            TextAnchor.MiddleCenter, FontStyle.Bold);
        // Set up once and reused: the pop is hidden here, and the UIManager gets the object itself
        // so that it can be shown again for later coins.
        pop.gameObject.AddComponent<HideAfter>().seconds = 0.6f;
        pop.gameObject.SetActive(false);
        ui.coinAnimation = pop.gameObject;

        // objective typer
        var objective = Ui.Box("ObjectivePanel", root, new Vector2(0.5f, 1), new Vector2(0, -52), new Vector2(720, 76));
        var box = Ui.Stretch("ObjectiveBox", objective);
        Ui.Image(box, Panel, SpriteShape.Rounded, 0.4f);
        Ui.Image(Ui.Box("ObjectiveIcon", box, new Vector2(0, 0.5f), new Vector2(36, 0), new Vector2(40, 40)), Gold, SpriteShape.Glyph)
            .sprite = new Sprite("objective", SpriteShape.Glyph, glyph: "★");
        var typer = objective.gameObject.AddComponent<TextTyper>();
        // A copy, so that changes to the typer's strings do not reach the shared static array.
        typer.strings = (string[])SheepEventParts.Objectives.Clone();
        typer.uiText = Ui.Label(Ui.Rect("ObjectiveText", box, Vector2.Zero, Vector2.One, new Vector2(30, 0), new Vector2(-100, -10)),
            "", 24, Light, TextAnchor.MiddleLeft);
        // The objectives are full sentences and may be wider than the panel, so they wrap instead
        // of running out of it.
        typer.uiText.horizontalOverflow = HorizontalWrapMode.Wrap;
        typer.typingSound = objective.gameObject.AddComponent<AudioSource>();
        typer.typingSound.playOnAwake = false;
        typer.soundSource = objective.gameObject.AddComponent<AudioSource>();
        typer.soundSource.playOnAwake = false;
        typer.clip = ClipLibrary.Get("type_click");
        objective.gameObject.SetActive(false);
        ui.Objective = typer;

        // pause
        var pause = Panel_("PausePanel", root, new Vector2(480, 380), out var pauseBox);
        Title(pauseBox, "Paused", Light);
        // Resume is given the panel it belongs to, hence the lambda; Restart and Home need no
        // argument and are passed directly.
        Button("ResumeButton", pauseBox, new Vector2(0, 40), Green, "Resume", () => ui.Resume(pause));
        Button("PauseRestartButton", pauseBox, new Vector2(0, -34), Orange, "Restart", ui.Restart);
        Button("PauseHomeButton", pauseBox, new Vector2(0, -108), Blue, "Home", ui.Home);
        ui.pausePanel = pause;
        var pauseBtn = CampaignHudBuilder.MakeButton("PauseButton", root, new Vector2(1, 1), new Vector2(-50, -44), new Vector2(64, 58), Panel, "II", 28);
        pauseBtn.onClick.AddPersistent(ui.Pause);
        canvas.AddComponent<KeyShortcut>().Set(KeyCode.P, pauseBtn);

        // win
        var win = Panel_("WinPanel", root, new Vector2(560, 520), out var winBox);
        Title(winBox, "Wool Delivered!", Gold);
        // The four rows sit 44 apart, at 110, 66, 22 and -22; a fifth at -66 would run into the
        // Next button at -100.
        ui.levelCash = Row(winBox, "Reward", 110, "0");
        ui.xpText = Row(winBox, "XP", 66, "0");
        ui.woolRewardText = Row(winBox, "Wool", 22, "0");
        ui.winCoinText = Row(winBox, "Wallet", -22, "0");
        // The Next and Story buttons share one position and one action, so they overlap when both
        // are active. Move or resize them together.
        ui.nextBtn = Button("WinNextButton", winBox, new Vector2(0, -100), Green, "Next", ui.Next).gameObject;
        ui.storyBtn = Button("WinStoryButton", winBox, new Vector2(0, -100), Green, "Story", ui.Next).gameObject;
        // The narrower width makes room for two buttons side by side: centred at -130 and 130,
        // they span -240 to -20 and 20 to 240, inside the 560 wide box. At the default 260 they
        // would touch.
        Button("WinRestartButton", winBox, new Vector2(-130, -180), Orange, "Restart", ui.Restart, 220f);
        Button("WinHomeButton", winBox, new Vector2(130, -180), Blue, "Home", ui.Home, 220f);
        ui.winPanel = win;
        return ui;
    }

    /// <summary>
    /// Makes a black full-screen image whose visibility is governed by its CanvasGroup, the same
    /// group that FadeOverlay looks up and tweens.
    /// </summary>
    private static GameObject Overlay(string name, Transform root, float startAlpha, float fadeIn, float hold, float fadeOut)
    {
        var rect = Ui.Stretch(name, root);
        Ui.Image(rect, new Color(0f, 0f, 0f, 1f));
        rect.gameObject.AddComponent<CanvasGroup>().alpha = startAlpha;
        var fade = rect.gameObject.AddComponent<FadeOverlay>();
        fade.startAlpha = startAlpha;
        fade.fadeIn = fadeIn;
        fade.hold = hold;
        fade.fadeOut = fadeOut;
        // Left inactive with its timings already stored, so that a later SetActive(true) is enough
        // to play the fade.
        rect.gameObject.SetActive(false);
        return rect.gameObject;
    }

    /// <summary>
    /// Returns the full-screen parent, so that toggling it shows or hides dimmer and dialog as one,
    /// and gives out the inner box for the caller to fill. The trailing underscore keeps the name
    /// apart from the Panel colour field.
    /// </summary>
    private static GameObject Panel_(string name, Transform root, Vector2 size, out RectTransform content)
    {
        var parent = Ui.Stretch(name, root);
        // As a raycast target the dimmer catches clicks meant for the controls behind the dialog.
        Ui.Image(parent, new Color(0, 0, 0, 0.35f)).raycastTarget = true;
        content = Ui.Box(name + "Content", parent, new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        Ui.Image(content, Panel, SpriteShape.Rounded, 0.12f);
        content.gameObject.AddComponent<CanvasGroup>();
        parent.gameObject.SetActive(false);
        return parent.gameObject;
    }

    private static Text Title(RectTransform box, string text, Color color) =>
        Ui.Label(Ui.Box("Title", box, new Vector2(0.5f, 1), new Vector2(0, -44), new Vector2(500, 56)), text, 40, color,
            TextAnchor.MiddleCenter, FontStyle.Bold);

    /// <summary>
    /// Returns only the value text, for the UIManager to update; the caption stays fixed. Both
    /// boxes are 180 wide and centred at -100 and 100, so the caption ends at -10 and the value
    /// starts at 10.
    /// </summary>
    private static Text Row(RectTransform box, string label, float y, string value)
    {
        Ui.Label(Ui.Box(label + "Label", box, new Vector2(0.5f, 0.5f), new Vector2(-100, y), new Vector2(180, 40)), label, 26,
            new Color(1, 1, 1, 0.75f), TextAnchor.MiddleRight);
        return Ui.Label(Ui.Box(label + "Value", box, new Vector2(0.5f, 0.5f), new Vector2(100, y), new Vector2(180, 40)), value, 28,
            Gold, TextAnchor.MiddleLeft, FontStyle.Bold);
    }

    private static Button Button(string name, RectTransform box, Vector2 pos, Color color, string label, Action onClick, float width = 260f)
    {
        var b = CampaignHudBuilder.MakeButton(name, box, new Vector2(0.5f, 0.5f), pos, new Vector2(width, 60), color, label, 28);
        b.onClick.AddPersistent(onClick);
        return b;
    }
}
