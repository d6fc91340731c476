/*
 * Builds the campaign's interface in code and hands its pieces to the game.
 * CampaignHudBuilder.Build creates the canvas, then the walking controls, the driving controls and
 * the panels, wiring button clicks to GameManager methods as it goes. References end up in two
 * places: GameManager fields for what it shows, hides or fills in, and the CampaignHud component
 * for what the levels bind to. The walking controls, driving controls and panels are built hidden,
 * so nothing of them is seen until other code activates their root object. MobileButtons and its
 * input widgets, assembled here, turn the driving controls into throttle, brake and steering
 * values.
 */
using static HudKit;

/// <summary>
/// The campaign's interface: wallet, pause, objective box, the walking and driving controls, and the win, fail,
/// pause, purchase, challenge, sheep-herding and reward panels. The component keeps the references the level
/// templates bind to (their buttons are wired when a level is built).
/// </summary>
public class CampaignHud : Behaviour
{
    /// <summary>
    /// The HUD that awoke last. It is null before the first Awake and again after that instance is
    /// destroyed, so callers must test it.
    /// </summary>
    public static CampaignHud? current;

    public Button? getInButton;
    /// <summary>
    /// The builder adds no click handler to this button; the level that sets the title and price
    /// has to bind the purchase itself.
    /// </summary>
    public Button? buyButton;
    public Button? purchaseCloseButton;
    public Text? purchaseTitle;
    public Text? purchasePrice;
    /// <summary>
    /// Already wired to hide its panel when it reaches this field, as is sheepLaterButton. A level
    /// adds its own reaction on top and need not hide the panel again.
    /// </summary>
    public Button? challengeLaterButton;
    public Button? sheepLaterButton;
    /// <summary>
    /// Read by the pause button's handler at the moment of the click, not when that handler is
    /// made.
    /// </summary>
    public GameObject? pausePanel;
    public TouchStick? walkStick;
    /// <summary>
    /// The same component that GameManager gets as helpers.vehmobileBtn, so a change made through
    /// either is seen by both.
    /// </summary>
    public MobileButtons? mobileButtons;

    protected override void Awake() => current = this;

    protected override void OnDestroy()
    {
        // Clears the reference only when it still points at this instance. If a new HUD awoke
        // before the old one was destroyed, the new one stays current.
        if (current == this) current = null;
    }
}

/// <summary>Builds the campaign HUD and panels onto a <see cref="GameManager"/>.</summary>
public static class CampaignHudBuilder
{

    /// <summary>
    /// Needs a GameManager whose helpers object and vehicleControlButtons list already exist,
    /// because both are written to without a null test. The list is only appended to, so a second
    /// Build on the same GameManager would leave both sets of buttons in it.
    /// </summary>
    public static CampaignHud Build(GameManager gm)
    {
        var canvas = Ui.Canvas("CampaignCanvas", sortingOrder: 10);
        var hud = canvas.AddComponent<CampaignHud>();
        var root = canvas.transform;

        // ---- wallet and pause ----
        gm.totalCoins = HudKit.CoinsBar(root, out var coinsBar);
        gm.coinsBar = coinsBar.gameObject;

        // Anchors run from (0, 0) at the bottom left to (1, 1) at the top right, and the next
        // vector is the offset from there. This button therefore sits 50 left of and 44 below the
        // top right corner.
        var pause = MakeButton("PauseButton", root, new Vector2(1, 1), new Vector2(-50, -44), new Vector2(64, 58), Panel, "II", 28);
        gm.pauseBtn = pause.gameObject;

        // ---- objective box with its typer ----
        var objective = Ui.Box("ObjectivePanel", root, new Vector2(0.5f, 1), new Vector2(0, -52), new Vector2(720, 76));
        var box = Ui.Stretch("ObjectiveBox", objective);
        Ui.Image(box, Panel, SpriteShape.Rounded, 0.4f);
        Ui.Image(Ui.Box("ObjectiveIcon", box, new Vector2(0, 0.5f), new Vector2(36, 0), new Vector2(40, 40)), Gold, SpriteShape.Glyph)
            .sprite = new Sprite("objective", SpriteShape.Glyph, glyph: "★");
        // The typer and its two audio sources sit on the panel's outer object, the one that
        // gm.objectivePanel switches on and off, while the text it writes to lies inside the
        // stretched box.
        var typer = objective.gameObject.AddComponent<TextTyper>();
        typer.uiText = Ui.Label(Ui.Rect("ObjectiveText", box, Vector2.Zero, Vector2.One, new Vector2(30, 0), new Vector2(-100, -10)),
            "", 24, Cream, TextAnchor.MiddleLeft);
        typer.uiText.horizontalOverflow = HorizontalWrapMode.Wrap;
        typer.typingSound = objective.gameObject.AddComponent<AudioSource>();
        // Both sources have playOnAwake off, so showing the panel makes no sound by itself;
        // playback has to be started by code.
        typer.typingSound.playOnAwake = false;
        typer.soundSource = objective.gameObject.AddComponent<AudioSource>();
        typer.soundSource.playOnAwake = false;
        typer.clip = ClipLibrary.Get("type_click");
        objective.gameObject.SetActive(false);
        gm.objectivePanel = objective.gameObject;

        BuildWalkControls(gm, hud, root);
        BuildVehicleControls(gm, hud, root);

        // Only created and hidden; no click handler is added, so whoever shows it through
        // gm.chaseBtn must also see to its action.
        var chase = MakeButton("ChaseButton", root, new Vector2(1, 0), new Vector2(-100, 260), new Vector2(150, 60), Orange, "Chase", 26);
        chase.gameObject.SetActive(false);
        gm.chaseBtn = chase.gameObject;

        BuildPanels(gm, hud, root);

        // Pauses the game first and then glides the panel in; the Resume button undoes the two in
        // the same order. The panel is looked up through hud on each click, and BuildPanels has
        // set it by the time Build returns.
        pause.onClick.AddPersistent(() =>
        {
            gm.Pause();
            if (hud.pausePanel != null) gm.OpenPanelGlide(hud.pausePanel);
        });
        // Escape is tied to the pause button itself rather than to a second handler, so changes to
        // the click handler above cover the key as well.
        canvas.AddComponent<KeyShortcut>().Set(KeyCode.Escape, pause);
        return hud;
    }

    private static void BuildWalkControls(GameManager gm, CampaignHud hud, Transform root)
    {
        // Stick, hint and Get in button share this one full-size parent, so a single SetActive on
        // gm.playerControls switches the whole walking set.
        var walk = Ui.Stretch("PlayerControls", root);
        var stickBase = Ui.Box("WalkStick", walk, new Vector2(0, 0), new Vector2(170, 170), new Vector2(200, 200));
        Ui.Image(stickBase, Faint, SpriteShape.Circle).raycastTarget = true;
        var knob = Ui.Box("Knob", stickBase, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(84, 84));
        Ui.Image(knob, new Color(1, 1, 1, 0.7f), SpriteShape.Circle);
        var stick = stickBase.gameObject.AddComponent<TouchStick>();
        // StickDragInput serves both sticks in the HUD: here its walkStick field is set, while the
        // driving joystick sets its joystick field instead. The knob is the part drawn on top of
        // the base.
        var drag = stickBase.gameObject.AddComponent<StickDragInput>();
        drag.walkStick = stick;
        drag.knob = knob;
        hud.walkStick = stick;
        Ui.Label(Ui.Box("WalkHint", walk, new Vector2(0, 0), new Vector2(170, 40), new Vector2(300, 30)), "W A S D to walk", 18,
            new Color(1, 1, 1, 0.8f));

        var getIn = MakeButton("GetInButton", walk, new Vector2(1, 0), new Vector2(-150, 150), new Vector2(200, 90), Green, "Get in (E)", 28);
        getIn.gameObject.SetActive(false);
        // The shortcut sits on the controls' root and not on the button, which starts hidden. The
        // component is thus switched off together with the whole walking set, not with the button
        // alone.
        walk.gameObject.AddComponent<KeyShortcut>().Set(KeyCode.E, getIn);
        hud.getInButton = getIn;
        gm.getInBtn = getIn.gameObject;
        gm.playerControls = walk.gameObject;
        walk.gameObject.SetActive(false);
    }

    private static void BuildVehicleControls(GameManager gm, CampaignHud hud, Transform root)
    {
        var veh = Ui.Stretch("VehicleControls", root);
        // MobileButtons picks its steering source from the app-wide mode and reads the widgets
        // assigned below. This method gives it no gradualGasButton or handbrakeButton, and a null
        // button counts as 0: with useGradualThrottle on and no gradual button assigned, the
        // throttle would stay at 0.
        var mb = veh.gameObject.AddComponent<MobileButtons>();
        hud.mobileButtons = mb;
        gm.helpers.vehmobileBtn = mb;

        // steering wheel (mode 0)
        var wheelRect = Ui.Box("SteeringWheel", veh, new Vector2(0, 0), new Vector2(180, 180), new Vector2(230, 230));
        gm.steering = Ui.Image(wheelRect, new Color(0.15f, 0.15f, 0.15f, 0.85f), SpriteShape.Circle);
        gm.steering.raycastTarget = true;
        Ui.Image(Ui.Box("WheelHub", wheelRect, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(70, 70)), Orange, SpriteShape.Circle);
        Ui.Image(Ui.Box("WheelSpoke", wheelRect, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(210, 18)), new Color(0.35f, 0.35f, 0.35f));
        Ui.Image(Ui.Box("WheelTop", wheelRect, new Vector2(0.5f, 1), new Vector2(0, -12), new Vector2(18, 26)), Gold);
        mb.steeringWheel = wheelRect.gameObject.AddComponent<SteeringWheelInput>();
        // The drag component passes pointer motion to the wheel's SteeringWheelInput, whose angle
        // over maximumAngle becomes the steering value: 225 of the default 450 degrees gives 0.5.
        wheelRect.gameObject.AddComponent<WheelDragInput>().wheel = mb.steeringWheel;

        // joystick (mode 1)
        var joyBase = Ui.Box("VehicleJoystick", veh, new Vector2(0, 0), new Vector2(180, 180), new Vector2(210, 210));
        Ui.Image(joyBase, Faint, SpriteShape.Circle).raycastTarget = true;
        var joyKnob = Ui.Box("Knob", joyBase, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(90, 90));
        Ui.Image(joyKnob, new Color(1, 1, 1, 0.75f), SpriteShape.Circle);
        mb.joystick = joyBase.gameObject.AddComponent<VehicleJoystick>();
        var joyDrag = joyBase.gameObject.AddComponent<StickDragInput>();
        joyDrag.joystick = mb.joystick;
        joyDrag.knob = joyKnob;
        // GameManager and MobileButtons hold the same joystick. MobileButtons uses only the X part
        // of its input for steering.
        gm.veh_UIJoystick = mb.joystick;

        // left and right buttons (the package's touch-screen mode)
        mb.leftButton = HoldButton("SteerLeft", veh, new Vector2(0, 0), new Vector2(90, 120), "<");
        mb.rightButton = HoldButton("SteerRight", veh, new Vector2(0, 0), new Vector2(260, 120), ">");

        // swipe steering (mode 3)
        var swipe = Ui.Box("SwipeSteering", veh, new Vector2(0, 0), new Vector2(260, 170), new Vector2(480, 300));
        // Nearly transparent, yet a raycast target, so that the full 480 by 300 area takes the
        // pointer and not just the drawn wheel.
        Ui.Image(swipe, new Color(1, 1, 1, 0.06f), SpriteShape.Rounded, 0.2f).raycastTarget = true;
        var swipeWheel = Ui.Box("SwipeWheel", swipe, new Vector2(0.5f, 0.5f), new Vector2(0, 10), new Vector2(170, 170));
        Ui.Image(swipeWheel, new Color(0.15f, 0.15f, 0.15f, 0.8f), SpriteShape.Circle);
        Ui.Image(Ui.Box("Hub", swipeWheel, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(56, 56)), Blue, SpriteShape.Circle);
        Ui.Image(Ui.Box("Spoke", swipeWheel, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(160, 14)), new Color(0.35f, 0.35f, 0.35f));
        Ui.Image(Ui.Box("Top", swipeWheel, new Vector2(0.5f, 1), new Vector2(0, -10), new Vector2(14, 22)), Gold);
        var bar = Ui.Box("AngleBar", swipe, new Vector2(0.5f, 0), new Vector2(0, 30), new Vector2(300, 10));
        Ui.Image(bar, new Color(1, 1, 1, 0.35f), SpriteShape.Rounded, 0.5f);
        var arrow = Ui.Box("AngleArrow", bar, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(18, 30));
        Ui.Image(arrow, Gold, SpriteShape.Rounded, 0.5f);
        Ui.Label(Ui.Box("SwipeHint", swipe, new Vector2(0.5f, 1), new Vector2(0, -18), new Vector2(300, 26)), "swipe to steer", 18,
            new Color(1, 1, 1, 0.7f));
        var ssc = swipe.gameObject.AddComponent<SwipeSteeringController>();
        ssc.swipeImageArea = swipe;
        // One rect fills both roles, the wheel image and the image to scale, so changes made
        // through either field land on the same object.
        ssc.steeringWheelImage = swipeWheel;
        ssc.steeringWheelImageToScale = swipeWheel;
        ssc.angleArrow = arrow;
        ssc.angleBarRect = bar;
        // MobileButtons needs only the object, to show it in swipe mode and hide it otherwise;
        // GameManager gets the component. MobileButtons itself reports 0 steering in swipe mode.
        mb.swipeSteeringController = swipe.gameObject;
        gm.swipeSteeringController = ssc;

        // pedals: gas and brake latch; the tilt mode's own gas button sits where the steering was
        var gas = MakeButton("GasPedal", veh, new Vector2(1, 0), new Vector2(-110, 150), new Vector2(130, 200), Green, "GAS", 28);
        // The pedals get no HoldToPress, unlike the steering buttons: a click calls GameManager,
        // and the VehicleButton is what MobileButtons reads as throttle or brake. Its input
        // follows whatever its pressed flag is set to.
        mb.gasButton = gas.gameObject.AddComponent<VehicleButton>();
        gas.onClick.AddPersistent(gm.ApplyRace);
        var brake = MakeButton("BrakePedal", veh, new Vector2(1, 0), new Vector2(-260, 120), new Vector2(130, 140), Red, "BRAKE", 24);
        mb.brakeButton = brake.gameObject.AddComponent<VehicleButton>();
        brake.onClick.AddPersistent(gm.ApplyBrake);
        // Shares ApplyRace with the gas pedal but has no VehicleButton of its own and is not given
        // to MobileButtons, which therefore neither shows nor hides it; that is left to holders of
        // gm.gasBtn. The empty label keeps MakeButton from adding a text under the icon.
        var tiltGas = MakeButton("TiltGasButton", veh, new Vector2(0, 0), new Vector2(150, 150), new Vector2(150, 150), Green, "", 24);
        var tiltGasImg = Ui.Image(Ui.Box("TiltGasIcon", tiltGas.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(110, 60)),
            Cream, SpriteShape.Glyph);
        tiltGasImg.sprite = new Sprite("gas", SpriteShape.Glyph, glyph: "▲");
        tiltGas.onClick.AddPersistent(gm.ApplyRace);
        gm.gasBtn = tiltGas;
        gm.gasBtnChildImg = tiltGasImg;
        vehHint(veh);

        // gear selector and the speed bar (its behaviour comes with the speed slider)
        var gear = MakeButton("GearButton", veh, new Vector2(1, 0), new Vector2(-400, 110), new Vector2(90, 90), Dark, "D", 40);
        var selector = gear.gameObject.AddComponent<GearSelector>();
        // A click flips the selector between 1 (drive) and 0 (reverse); the selector's next Update
        // then sets the car's direction, 1 or -1. It has no car yet, and until one is assigned its
        // Update returns early and applies nothing.
        gear.onClick.AddPersistent(selector.Toggle);
        var readout = gear.gameObject.AddComponent<GearReadout>();
        readout.selector = selector;
        // Finds the text that MakeButton created for "D". With an empty label there would be no
        // such child, so the button must keep a non-empty one.
        readout.gearText = gear.gameObject.GetComponentInChildren<Text>();
        veh.gameObject.AddComponent<KeyShortcut>().Set(KeyCode.R, gear);
        gm.gearScrolBar = selector;
        var speed = Ui.Box("SpeedSlider", veh, new Vector2(1, 0), new Vector2(-150, 400), new Vector2(26, 190));
        Ui.Image(speed, new Color(0, 0, 0, 0.35f), SpriteShape.Rounded, 0.5f);
        var handle = Ui.Box("Handle", speed, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(40, 24));
        Ui.Image(handle, Gold, SpriteShape.Rounded, 0.5f);
        var slider = Ui.DisplaySlider(speed, handle);
        slider.direction = Slider.Direction.BottomToTop;
        slider.value = 1f;
        slider.interactable = true;
        var limiter = speed.gameObject.AddComponent<VehSpeedSliderControl>();
        limiter.speedSlider = slider;
        // Places an empty label to the left of the bar at height fraction y: 0 is the bottom, 0.5
        // the middle and 1 the top, matching the slider's bottom-to-top direction. The limiter
        // keeps the references for writing the text.
        Text Scale(string n, float y) => Ui.Label(Ui.Box(n, speed, new Vector2(0, y), new Vector2(-24, 0), new Vector2(40, 20)), "", 14,
            Cream, TextAnchor.MiddleRight);
        limiter.highText = Scale("HighText", 1f);
        limiter.medText = Scale("MedText", 0.5f);
        limiter.lowText = Scale("LowText", 0f);
        limiter.TotalSpeedtext = Ui.Label(Ui.Box("TotalSpeedText", speed, new Vector2(0.5f, 1), new Vector2(0, 22), new Vector2(70, 26)),
            "", 20, Cream, TextAnchor.MiddleCenter, FontStyle.Bold);
        // The start handler goes first and the stop handler second, for this button and the one
        // below.
        HoldEvents.Attach(MakeButton("SpeedUpButton", speed, new Vector2(0.5f, 1), new Vector2(0, 60), new Vector2(44, 40), Faint, "+", 28),
            limiter.StartIncrease, limiter.StopIncrease);
        HoldEvents.Attach(MakeButton("SpeedDownButton", speed, new Vector2(0.5f, 0), new Vector2(0, -30), new Vector2(44, 40), Faint, "-", 28),
            limiter.StartDecrease, limiter.StopDecrease);
        gm.vehSpeedSlider = limiter;

        // the four control-mode buttons with plain and selected icons
        string[] names = { "Steering", "Joystick", "Tilt", "Swipe" };
        var plain = new GameObject[4];
        var selected = new GameObject[4];
        var modeBar = Ui.Box("ControlModes", veh, new Vector2(1, 0.5f), new Vector2(-52, 110), new Vector2(78, 300));
        Ui.Image(modeBar, Panel, SpriteShape.Rounded, 0.3f);
        for (int i = 0; i < 4; i++)
        {
            // A for loop has one shared variable, so a handler capturing i would see its final
            // value, 4, whichever button was clicked. The copy gives each handler its own number.
            int index = i;
            // Buttons step down by 72 and are 60 high, which leaves gaps of 12: the offsets are
            // -40, -112, -184 and -256 in a bar 300 high. A fifth would need a taller bar.
            var b = MakeButton("Mode" + names[i], modeBar, new Vector2(0.5f, 1), new Vector2(0, -40 - i * 72), new Vector2(62, 60),
                new Color(1, 1, 1, 0.08f), "", 10);
            var icon = Ui.Label(Ui.Box(names[i] + "Icon", b.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(60, 40)),
                names[i], 14, new Color(1, 1, 1, 0.6f));
            // The gold plate is large enough to cover the plain icon and repeats the name in dark,
            // bold letters, so showing it is enough to mark the mode as selected.
            var sel = Ui.Box("Select" + names[i] + "Icon", b.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(62, 58));
            Ui.Image(sel, Gold, SpriteShape.Rounded, 0.4f);
            Ui.Label(Ui.Box("Name", sel, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(60, 40)), names[i], 14, Dark,
                TextAnchor.MiddleCenter, FontStyle.Bold);
            sel.gameObject.SetActive(false);
            plain[i] = icon.gameObject;
            selected[i] = sel.gameObject;
            b.onClick.AddPersistent(() => gm.changeCotrolsBySeperateBtns(index));
            gm.vehicleControlButtons.Add(b);
        }
        gm.steeringIcon = plain[0]; gm.selectSteeringIcon = selected[0];
        // Despite the name, touchIcon belongs to the Joystick button at index 1, not to the left
        // and right steering buttons, which have no button in this bar.
        gm.touchIcon = plain[1]; gm.selectTouchIcon = selected[1];
        gm.tiltIcon = plain[2]; gm.selectTiltIcon = selected[2];
        gm.swipeIcon = plain[3]; gm.selectSwipeIcon = selected[3];
        // These are the same objects GameManager just received. While MobileButtons is running it
        // sets them to match the app-wide mode each frame, so a change made elsewhere lasts only
        // if the mode changes with it.
        mb.steeringSelIcon = selected[0];
        mb.joySelIcon = selected[1];
        mb.gyroSelIcon = selected[2];
        mb.swipeSelIcon = selected[3];
        // Appended after the four mode buttons, so in a list that started empty the modes are 0 to
        // 3, gas 4, brake 5 and gear 6. The tilt gas button is not included.
        gm.vehicleControlButtons.Add(gas);
        gm.vehicleControlButtons.Add(brake);
        gm.vehicleControlButtons.Add(gear);

        gm.vehCavas = veh.gameObject;
        // MobileButtons lives on this object, so while it is hidden its Update does not run and no
        // driving input is worked out.
        veh.gameObject.SetActive(false);
    }

    /// <summary>
    /// Plain text, not linked to any binding: of the keys it lists, this class ties only R, to the
    /// gear button. If a key changes, the wording has to be changed by hand.
    /// </summary>
    private static void vehHint(RectTransform veh) =>
        Ui.Label(Ui.Box("DriveHint", veh, new Vector2(1, 0), new Vector2(-200, 24), new Vector2(400, 26)),
            "W / S drive and brake, A / D steer, R gear", 18, new Color(1, 1, 1, 0.8f));

    /// <summary>
    /// Makes a button that acts while held: HoldToPress is pointed at the VehicleButton, and that
    /// component is returned because MobileButtons reads its input. No click handler is involved.
    /// </summary>
    private static VehicleButton HoldButton(string name, RectTransform parent, Vector2 anchor, Vector2 pos, string label)
    {
        var b = MakeButton(name, parent, anchor, pos, new Vector2(130, 130), Faint, label, 48);
        var vb = b.gameObject.AddComponent<VehicleButton>();
        b.gameObject.AddComponent<HoldToPress>().target = vb;
        return vb;
    }

    // ---- panels ----

    private static void BuildPanels(GameManager gm, CampaignHud hud, Transform root)
    {
        // win
        var win = GlidePanel("WinPanel", root, new Vector2(560, 500), out var winBox);
        Title(winBox, "Level Complete!", Gold);
        Stars(winBox, 3);
        // Row gives back the text that shows the value, and "0" stands there until GameManager
        // writes the real amount.
        gm.levelReward = Row(winBox, "Reward", 50, "0");
        gm.xpTextOnPanel = Row(winBox, "XP", 10, "0");
        gm.totalReward = Row(winBox, "Wallet", -30, "0");
        var doubleBtn = MakeButton("DoubleRewardButton", winBox, new Vector2(0.5f, 0), new Vector2(0, 140), new Vector2(300, 56), Orange,
            "Double reward (ad)", 24);
        // The handler passes the button itself along, so WatchAdToDoubleReward can act on the one
        // that was clicked; the Claim button does the same.
        doubleBtn.onClick.AddPersistent(() => gm.WatchAdToDoubleReward(doubleBtn));
        var next = MakeButton("NextButton", winBox, new Vector2(0.5f, 0), new Vector2(90, 56), new Vector2(170, 60), Green, "Next", 28);
        next.onClick.AddPersistent(gm.Next);
        var home = MakeButton("HomeButton", winBox, new Vector2(0.5f, 0), new Vector2(-90, 56), new Vector2(170, 60), Blue, "Home", 28);
        home.onClick.AddPersistent(gm.Home);
        gm.winPanel = win;

        // fail
        var fail = GlidePanel("FailPanel", root, new Vector2(520, 320), out var failBox);
        Title(failBox, "Level Failed", new Color(1f, 0.55f, 0.45f));
        // No reference to this text is stored, so the reason for failing is worded here, unlike
        // the purchase texts, which are kept for the level to replace.
        Ui.Label(Ui.Box("FailText", failBox, new Vector2(0.5f, 0.5f), new Vector2(0, 10), new Vector2(460, 40)),
            "The tractor went into the pond.", 22, Cream);
        var restart = MakeButton("RestartButton", failBox, new Vector2(0.5f, 0), new Vector2(90, 56), new Vector2(170, 60), Green, "Restart", 28);
        restart.onClick.AddPersistent(gm.Restart);
        var failHome = MakeButton("FailHomeButton", failBox, new Vector2(0.5f, 0), new Vector2(-90, 56), new Vector2(170, 60), Blue, "Home", 28);
        failHome.onClick.AddPersistent(gm.Home);
        gm.failPanel = fail;

        // pause
        var pause = GlidePanel("PausePanel", root, new Vector2(480, 420), out var pauseBox);
        Title(pauseBox, "Paused", Cream);
        var pauseTexts = pause.AddComponent<PauseHandler>();
        Ui.Label(Ui.Box("LevelRewardCaption", pauseBox, new Vector2(0.5f, 0.5f), new Vector2(-110, 114), new Vector2(200, 30)), "Level reward", 20, Cream);
        pauseTexts.levelRewardText = Ui.Label(Ui.Box("LevelRewardText", pauseBox, new Vector2(0.5f, 0.5f), new Vector2(-110, 82), new Vector2(200, 40)),
            "0", 30, Gold, TextAnchor.MiddleCenter, FontStyle.Bold);
        Ui.Label(Ui.Box("TotalRewardCaption", pauseBox, new Vector2(0.5f, 0.5f), new Vector2(110, 114), new Vector2(200, 30)), "Coins", 20, Cream);
        pauseTexts.totalRewardText = Ui.Label(Ui.Box("TotalRewardText", pauseBox, new Vector2(0.5f, 0.5f), new Vector2(110, 82), new Vector2(200, 40)),
            "0", 30, Gold, TextAnchor.MiddleCenter, FontStyle.Bold);
        var resume = MakeButton("ResumeButton", pauseBox, new Vector2(0.5f, 0.5f), new Vector2(0, 10), new Vector2(260, 60), Green, "Resume", 28);
        // The counterpart of the pause button: resume first, then glide the panel out. Restart and
        // Home only call GameManager and do not close the panel themselves.
        resume.onClick.AddPersistent(() => { gm.Resume(); gm.ClosePanelGlide(pause); });
        var pRestart = MakeButton("PauseRestartButton", pauseBox, new Vector2(0.5f, 0.5f), new Vector2(0, -64), new Vector2(260, 60), Orange, "Restart", 28);
        pRestart.onClick.AddPersistent(gm.Restart);
        var pHome = MakeButton("PauseHomeButton", pauseBox, new Vector2(0.5f, 0.5f), new Vector2(0, -138), new Vector2(260, 60), Blue, "Home", 28);
        pHome.onClick.AddPersistent(gm.Home);
        hud.pausePanel = pause;

        // purchase (animals or land; the level sets the title and price and binds Buy)
        var purchase = GlidePanel("PurchasePanel", root, new Vector2(520, 330), out var buyBox);
        hud.purchaseTitle = Title(buyBox, "Buy animals", Gold);
        hud.purchasePrice = Ui.Label(Ui.Box("Price", buyBox, new Vector2(0.5f, 0.5f), new Vector2(0, 10), new Vector2(460, 50)),
            "3000 coins", 30, Cream, TextAnchor.MiddleCenter, FontStyle.Bold);
        hud.buyButton = MakeButton("BuyButton", buyBox, new Vector2(0.5f, 0), new Vector2(90, 56), new Vector2(170, 60), Green, "Buy", 28);
        hud.purchaseCloseButton = MakeButton("PurchaseCloseButton", buyBox, new Vector2(0.5f, 0), new Vector2(-90, 56), new Vector2(170, 60), Red, "Close", 28);
        hud.purchaseCloseButton.onClick.AddPersistent(() => gm.ClosePanelGlide(purchase));
        gm.purchasePanel = purchase;

        // hand-overs to the challenge and the sheep event
        gm.challengePanel = RevealPanel("ChallengePanel", root, "Crop Challenge", "A neighbour challenges you to a crop race!",
            "Play", gm.ChallangeMode, out var challengeLater);
        hud.challengeLaterButton = challengeLater;
        gm.sheepHerdingPanel = RevealPanel("SheepHerdingPanel", root, "Sheep Herding", "The flock got out. Help herd the sheep home!",
            "Herd sheep", gm.AcceptSheepEvent, out var sheepLater);
        hud.sheepLaterButton = sheepLater;

        // the doubled reward waiting to be claimed
        var reward = Ui.Box("RewardSuccessPanel", root, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(480, 360));
        Ui.Image(reward, Panel, SpriteShape.Rounded, 0.12f).raycastTarget = true;
        var rsp = reward.gameObject.AddComponent<RewardSuccessPanel>();
        Title(reward, "Doubled Reward!", Gold);
        rsp.cashIcon = Ui.Image(Ui.Box("CashIcon", reward, new Vector2(0.5f, 0.5f), new Vector2(-150, 40), new Vector2(50, 50)), Gold,
            SpriteShape.Circle).gameObject;
        rsp.cashText = Ui.Label(Ui.Box("CashText", reward, new Vector2(0.5f, 0.5f), new Vector2(-40, 40), new Vector2(160, 50)), "0", 32,
            Cream, TextAnchor.MiddleLeft, FontStyle.Bold);
        rsp.xpIcon = Ui.Image(Ui.Box("XpIcon", reward, new Vector2(0.5f, 0.5f), new Vector2(70, 40), new Vector2(50, 50)), Blue,
            SpriteShape.Circle).gameObject;
        rsp.xpText = Ui.Label(Ui.Box("XpText", reward, new Vector2(0.5f, 0.5f), new Vector2(170, 40), new Vector2(140, 50)), "0", 32,
            Cream, TextAnchor.MiddleLeft, FontStyle.Bold);
        gm.coinTextOnSuccess = Row(reward, "Wallet", -40, "0");
        // Index 0 holds the coin burst and 1 the XP burst; the names and colours in the loop
        // follow that order.
        var particles = new GameObject?[2];
        for (int p = 0; p < 2; p++)
        {
            var burst = Ui.Stretch(p == 0 ? "CoinParticles" : "XpParticles", reward);
            for (int k = 0; k < 8; k++)
            {
                // Eight sparks at 45 degree steps on an ellipse 150 wide and 110 high either side
                // of a centre raised by 30: k = 0 lands at (150, 30), k = 2 at (0, 140) and k = 6
                // at (0, -80).
                float a = k * MathF.PI / 4f;
                Ui.Image(Ui.Box("Spark", burst, new Vector2(0.5f, 0.5f), new Vector2(MathF.Cos(a) * 150, MathF.Sin(a) * 110 + 30),
                    new Vector2(22, 22)), p == 0 ? Gold : Blue, SpriteShape.Circle);
            }
            burst.gameObject.SetActive(false);
            particles[p] = burst.gameObject;
        }
        rsp.coinParticles = particles;
        var claim = MakeButton("ClaimButton", reward, new Vector2(0.5f, 0), new Vector2(0, 56), new Vector2(220, 62), Green, "Claim", 30);
        claim.onClick.AddPersistent(() => gm.ClaimReward(claim));
        reward.gameObject.SetActive(false);
        // GameManager gets the component here, where the other panels are handed over as objects.
        gm.rewardSuccessPanel = rsp;
    }

    /// <summary>A panel that glides in: a hidden parent whose first child is the moving, fading content.</summary>
    private static GameObject GlidePanel(string name, Transform root, Vector2 size, out RectTransform content)
    {
        var parent = Ui.Stretch(name, root);
        // The dim backdrop is also a raycast target, so while the panel is open it takes the taps
        // that miss the content and would otherwise reach the controls built before it.
        Ui.Image(parent, new Color(0, 0, 0, 0.35f)).raycastTarget = true;
        content = Ui.Box(name + "Content", parent, new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        Ui.Image(content, Panel, SpriteShape.Rounded, 0.12f);
        // The group sits on the content and not on the parent, so a fade covers everything in the
        // box but leaves the backdrop's own alpha alone.
        content.gameObject.AddComponent<CanvasGroup>();
        parent.gameObject.SetActive(false);
        return parent.gameObject;
    }

    /// <summary>A result panel revealed with its header, stars and bars (<see cref="PanelData"/>).</summary>
    private static GameObject RevealPanel(string name, Transform root, string title, string text, string accept, Action onAccept,
        out Button later)
    {
        var parent = Ui.Stretch(name, root);
        Ui.Image(parent, new Color(0, 0, 0, 0.35f)).raycastTarget = true;
        var content = Ui.Box(name + "Content", parent, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(560, 360));
        Ui.Image(content, Panel, SpriteShape.Rounded, 0.12f);
        var header = Title(content, title, Gold).rectTransform;
        var stars = Stars(content, 3);
        // Text and buttons share one parent because PanelData receives it as barsParent, letting
        // them be revealed together, apart from the header and stars.
        var bars = Ui.Stretch("Bars", content);
        Ui.Label(Ui.Box("Text", bars, new Vector2(0.5f, 0.5f), new Vector2(0, -10), new Vector2(500, 60)), text, 22, Cream)
            .horizontalOverflow = HorizontalWrapMode.Wrap;
        var ok = MakeButton("AcceptButton", bars, new Vector2(0.5f, 0), new Vector2(100, 56), new Vector2(190, 60), Green, accept, 26);
        // Accepting only runs the given action; the panel is not hidden here, so that action has
        // to deal with it.
        ok.onClick.AddPersistent(onAccept);
        later = MakeButton("LaterButton", bars, new Vector2(0.5f, 0), new Vector2(-100, 56), new Vector2(190, 60), Blue, "Later", 26);
        var laterPanel = parent.gameObject;
        // Hides the panel at once, without a glide. The caller may add further listeners to the
        // returned button, and they run in addition to this one.
        later.onClick.AddPersistent(() => laterPanel.SetActive(false));
        var data = parent.gameObject.AddComponent<PanelData>();
        data.headerBarParent = header;
        data.starsParent = stars;
        data.barsParent = bars;
        // Hidden only after PanelData has all three parts, so they are in place before the panel
        // is first shown.
        parent.gameObject.SetActive(false);
        return parent.gameObject;
    }

    internal static Button MakeButton(string name, Transform parent, Vector2 anchor, Vector2 pos, Vector2 size, Color color, string label,
        int fontSize)
    {
        var rect = Ui.Box(name, parent, anchor, pos, size);
        var img = Ui.Image(rect, color, SpriteShape.Rounded, 0.35f);
        // The coloured plate is what receives clicks, so it must stay a raycast target; it is also
        // the graphic the button tints.
        img.raycastTarget = true;
        var b = rect.gameObject.AddComponent<Button>();
        b.targetGraphic = img;
        // An empty label creates no text child at all and fontSize goes unused, which suits
        // buttons that get an icon of their own. Code that looks for a Text under the button needs
        // a non-empty label.
        if (label.Length > 0)
            Ui.Label(Ui.Stretch("Label", rect), label, fontSize, Cream, TextAnchor.MiddleCenter, FontStyle.Bold);
        return b;
    }
}

internal static class KeyShortcutExtensions
{
    /// <summary>
    /// Overwrites both key and button, so one KeyShortcut holds a single pair; that is why Escape,
    /// E and R each have their own component. Returns the same component for chaining.
    /// </summary>
    public static KeyShortcut Set(this KeyShortcut k, KeyCode key, Button button)
    {
        k.key = key;
        k.button = button;
        return k;
    }
}
