using System.Globalization;

/// <summary>
/// The open world's controller: the wallet, pause and Home; the camera handed between walking (the follow
/// camera), a car (the chase camera and the rear-view mirror) and the harvest vehicle; the on-screen controls of
/// each; the farm's view points; and the crate delivery, whose every crate bursts a cash pile out of the farm
/// shop. The guide arrow and the dashed path lead to what is to be done next.
/// </summary>
public class OpenWorldRun : Behaviour
{
    public Transform? farmer;
    public VehicleEntry? entry;
    public ObjectPickupAdvanced? hands;
    public TowHandIK? carryPose;
    public CameraFollow? follow;
    public BikeVehCameraFollow? chase;
    public BoatTransitionShow? views;
    public MirrorCamera? mirror;
    public Camera? mirrorCamera;

    public GameObject? walkControls;
    public Canvas? carControls;
    public GameObject? stickControls;
    public GameObject? mirrorView;
    public GameObject? pausePanel;
    public Text? coinText;
    public Text? objectiveText;
    public Text? keysText;
    public Text? viewToast;

    /// <summary>The crates to deliver and, for each, the guide point where it lies.</summary>
    public List<GameObject> crates = new();
    public List<GameObject> cratePoints = new();
    public GameObject? dropPoint;
    public GameObject? cashGuidePoint;
    public CashPoint? shop;
    public DrawDottedLine? path;
    public Transform? pathEnd;
    public GameObject? arrowLook;

    /// <summary>Coins a delivered crate earns; it is paid as one cash pile.</summary>
    public int cratePrice = 100;
    /// <summary>The on-foot camera's fixed tilt and heading.</summary>
    public Quaternion walkView = Quaternion.Euler(30f, 0f, 0f);

    public static readonly string[] ViewNames = { "Barn view", "Pond view", "Field view", "Farm shop view" };
    public const string WalkKeys = "W A S D walk   E get in   Esc pause";
    public const string DriveKeys = "W S drive   A D steer   Space brake   E get out   Esc pause";
    public const string StickKeys = "W A S D drive   E get out   Esc pause";

    private SceneHelpers? _helpers;
    public SceneHelpers helpers => _helpers ??= new SceneHelpers(this, SceneHelperSettings.Campaign);
    public Loading? loading { get => helpers.loading; set => helpers.loading = value; }

    private int _shownCoins = int.MinValue;
    private int _delivered;
    private int _thrownSinceWin;
    private (int carried, bool cashOut, int delivered, int crates) _objectiveState;
    private string? _objective;
    private bool _leaving;

    public int delivered => _delivered;

    protected override void Start()
    {
        Time.timeScale = 1f;
        // the menu's XP widget would sit over the wallet
        var xp = SceneHelpers.xpSystem;
        if (xp != null && (xp is not EngineObject o || o.IsAlive())) xp.SetXpPanelVisible(false);
        if (entry != null) entry.DriverChanged += OnDriverChanged;
        if (hands != null)
        {
            hands.OnDropZone.AddListener(() => _thrownSinceWin++);
            hands.OnWin.AddListener(Delivered);
        }
        OnDriverChanged(null);
        if (viewToast != null) viewToast.gameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (entry != null) entry.DriverChanged -= OnDriverChanged;
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape) && pausePanel != null)
        {
            if (pausePanel.activeSelf) Resume();
            else Pause();
        }
        int coins = DataHandler.GetIntPrefs(DataHandler.coins);
        if (coins != _shownCoins && coinText != null)
        {
            _shownCoins = coins;
            coinText.text = coins.ToString(CultureInfo.InvariantCulture);
        }
        UpdateTask();
        if (views != null && viewToast != null && !views.isShowing && viewToast.gameObject.activeSelf) viewToast.gameObject.SetActive(false);
        // a view's pending returns switch the follow camera back on: while a car is driven the chase camera rules,
        // and otherwise the follow camera is on whenever no view is showing
        if (follow != null && entry != null)
        {
            if (entry.seated && entry.vehicle?.car != null) follow.enabled = false;
            else if (views == null || !views.isShowing) follow.enabled = true;
        }
    }

    protected override void LateUpdate()
    {
        // back on foot the camera eases to its walking tilt (a car's chase camera turned it)
        if (follow == null || !follow.enabled || entry?.vehicle != null) return;
        follow.transform.rotation = Quaternion.Slerp(follow.transform.rotation, walkView, Mathf.Clamp01(Time.deltaTime * 4f));
    }

    private void UpdateTask()
    {
        int carried = hands?.collectedObjects.Count ?? 0;
        for (int i = 0; i < crates.Count && i < cratePoints.Count; i++)
        {
            var crate = crates[i];
            bool waiting = crate.IsAlive() && crate.CompareTag(ObjectPickupAdvanced.PickupTag) && crate.transform.parent == null
                && !(hands?.collectedObjects.Contains(crate) ?? false) && !(hands?.isDropping ?? false) && _delivered < crates.Count;
            if (cratePoints[i].activeSelf != waiting) cratePoints[i].SetActive(waiting);
        }
        bool cashOut = shop != null && shop.hasCashOut;
        dropPoint?.SetActive(carried > 0);
        cashGuidePoint?.SetActive(cashOut && carried == 0);
        carryPose?.ApplyIK(0, carried > 0);

        // the line is written again only when what it counts changed
        var state = (carried, cashOut, _delivered, crates.Count);
        if (_objective == null || state != _objectiveState)
        {
            _objectiveState = state;
            if (carried > 0) _objective = $"Carry the crates to the shed ({carried} in your hands)";
            else if (cashOut) _objective = "Pick up the cash at the farm shop";
            else if (_delivered < crates.Count) _objective = $"Carry the crates by the barn to the shed ({_delivered}/{crates.Count} delivered)";
            else _objective = "Explore the farm: drive the tractor, the harvester and the lifter";
        }
        if (objectiveText != null && objectiveText.text != _objective) objectiveText.text = _objective;

        var target = FirstActivePoint();
        bool guide = target != null && entry != null && entry.onFoot;
        if (path != null)
        {
            path.enabled = guide;
            if (path.lineRenderer != null) path.lineRenderer.enabled = guide;
        }
        if (guide && pathEnd != null) pathEnd.position = new Vector3(target!.position.X, 0.12f, target.position.Z);
        arrowLook?.SetActive(guide);
    }

    private Transform? FirstActivePoint()
    {
        return GameObject.FindWithTag("point")?.transform;
    }

    /// <summary>The hands emptied at the shed: every crate thrown in this run is sold.</summary>
    private void Delivered()
    {
        int sold = _thrownSinceWin;
        _thrownSinceWin = 0;
        if (sold <= 0) return;
        _delivered += sold;
        foreach (var crate in crates)
            if (crate.IsAlive() && crate.transform.parent == null && !(hands?.collectedObjects.Contains(crate) ?? false)
                && Vector3.Distance(crate.transform.position, dropPoint != null ? dropPoint.transform.position : crate.transform.position) < 6f)
                crate.tag = "Untagged"; // delivered: it stays in the shed
        shop?.Pay(sold);
    }

    private void OnDriverChanged(EnterableVehicle? v)
    {
        bool car = v?.car != null;
        bool stick = v != null && !car;
        if (chase != null)
        {
            chase.enabled = car;
            chase.target = car ? v!.transform : null;
            if (car)
            {
                chase.offset = v!.cameraOffset;
                chase.velocity = Vector3.Zero;
            }
        }
        if (follow != null)
        {
            follow.enabled = !car;
            var target = stick ? v!.transform : farmer;
            follow.player = target;
            follow.camTarget = target;
        }
        if (mirror != null) mirror.car = car ? v!.transform : null;
        if (mirrorCamera != null) mirrorCamera.enabled = car;
        mirrorView?.SetActive(car);
        walkControls?.SetActive(v == null);
        if (carControls != null) carControls.enabled = car;
        stickControls?.SetActive(stick);
        if (keysText != null) keysText.text = car ? DriveKeys : stick ? StickKeys : WalkKeys;
    }

    /// <summary>A view point on the farm: the camera glides there for a while, on foot only.</summary>
    public void ShowView(int index)
    {
        if (views == null || entry == null || !entry.onFoot || views.isShowing) return;
        switch (index)
        {
            case 0: views.ShowKitchenPoint(); break;
            case 1: views.ShowFishingPoint(); break;
            case 2: views.ShowTable1Point(); break;
            default: views.ShowFoodCounterPoint(); break;
        }
        if (viewToast != null)
        {
            viewToast.text = ViewNames[Math.Clamp(index, 0, ViewNames.Length - 1)];
            viewToast.gameObject.SetActive(true);
        }
    }

    public void Pause()
    {
        if (pausePanel == null || pausePanel.activeSelf || _leaving) return;
        helpers.OpenPanelGlide(pausePanel);
    }

    public void Resume()
    {
        if (pausePanel == null || !pausePanel.activeSelf) return;
        helpers.ClosePanelGlide(pausePanel);
    }

    /// <summary>Back to the main menu through the loading screen.</summary>
    public void Home()
    {
        if (_leaving) return;
        _leaving = true;
        Time.timeScale = 1f;
        StartCoroutine(helpers.SceneLoader(0));
    }
}
