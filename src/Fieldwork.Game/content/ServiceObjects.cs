/// <summary>
/// Puts the outside-service components into the scenes: the run-long ones on the persistent root of the first
/// scene, the scene-long ones (start-up services, the remote switches' holder, the connectivity gate and the
/// banner widgets) into the scene being built.
/// </summary>
public static class ServiceObjects
{
    public enum SceneKind { Startup, MainMenu, Gameplay }

    public const string StartupName = "StartupServices";
    public const string RemoteConfigName = "RemoteConfig";
    public const string GateName = "ConnectivityGate";
    public const string PanelName = "NoInternetPanel";
    public const string WifiButtonName = "WifiSettingsButton";
    public const string DataButtonName = "DataSettingsButton";
    public const string NoInternetText = "No internet connection";

    public const string PersistentName = "OnlineServices";

    private static Engine? _runServicesOf;

    /// <summary>Once per run: the app-open ads and the backend on <paramref name="persistentRoot"/>, and the
    /// first scene's start-up services (backend events, permissions, attribution). Later calls in the same run
    /// add nothing, since every app-open manager given persists.</summary>
    public static void AddTo(GameObject persistentRoot)
    {
        if (_runServicesOf == Engine.Current) return;
        _runServicesOf = Engine.Current;
        var services = SimulatedServices.Current;
        // Each on its own child: a later copy that removes itself takes only its own object with it.
        var appOpen = Child(persistentRoot, nameof(AdMobManager)).AddComponent<AdMobManager>();
        string unit = services.AdsConfig.UnitId("appOpenNetwork");
        if (unit.Length > 0) appOpen.AppOpenAdUnitId = unit;
        Child(persistentRoot, nameof(FirebaseManager)).AddComponent<FirebaseManager>();

        var startup = new GameObject(StartupName);
        startup.AddComponent<FireBaseCustomManager>();
        startup.AddComponent<NotificationPermission>();
        var attribution = startup.AddComponent<SolarEngineIntergration>();
        attribution.solarID = services.Config.Attribution.AppKey;
        attribution.accountId = services.Config.Attribution.AccountId;
    }

    /// <summary>From each scene's builder: on the run's first call the run-long services (on their own persistent
    /// root); then the scene's remote switches' holder, connectivity gate and graphics-settings loader (the launch
    /// scene's also re-applies the resolution, anti-aliasing and quality level); on the main menu the banner
    /// switch after the splash and banner one; in gameplay banner two, its backdrop and the forced-ad timer.</summary>
    public static ConnectionManager AddToScene(SceneKind kind)
    {
        bool launchScene = _runServicesOf != Engine.Current;
        if (launchScene)
        {
            var root = new GameObject(PersistentName);
            EngineObject.DontDestroyOnLoad(root);
            AddTo(root);
        }
        new GameObject(RemoteConfigName).AddComponent<RemoteConfigManager>();
        var gate = BuildGate();
        GraphicsLoader.AddToScene(launchScene);
        if (kind == SceneKind.MainMenu)
        {
            new GameObject(nameof(ShowBannersAfterSplash)).AddComponent<ShowBannersAfterSplash>();
            Banners(one: true, two: false);
        }
        if (kind == SceneKind.Gameplay)
        {
            BuildTopBannerBackground();
            Banners(one: false, two: true);
            new GameObject(nameof(RepeatedAds)).AddComponent<RepeatedAds>().istimerinc = true;
        }
        return gate;
    }

    public const string BannerWidgetName = "BannerSwitch";

    private static void Banners(bool one, bool two)
    {
        var widget = new GameObject(BannerWidgetName).AddComponent<ChangeBanner>();
        widget.isBannerOne = one;
        widget.isBannerTow = two;
    }

    /// <summary>A quiet band behind the gameplay banner across the top strip, switched on by the banner widget a
    /// second after banner two is shown. The HUDs keep everything below the strip.</summary>
    private static void BuildTopBannerBackground()
    {
        var canvas = Hud.Canvas("TopBannerCanvas", sortingOrder: 20);
        var band = Ui.Rect(ChangeBanner.TopBannerBackground, canvas.transform, new Vector2(0, 1), new Vector2(1, 1), Vector2.Zero,
            new Vector2(0, Hud.BannerStrip), new Vector2(0.5f, 1));
        Ui.Image(band, new Color(0.05f, 0.08f, 0.04f, 0.35f)).enabled = false;
    }

    /// <summary>The gate: online check and reachability poll on a top-most canvas whose first child is the
    /// full-screen no-internet cover with the two settings buttons.</summary>
    internal static ConnectionManager BuildGate()
    {
        var gate = Ui.Canvas(GateName, sortingOrder: 900);
        var check = gate.AddComponent<InternetCheck>();
        var manager = gate.AddComponent<ConnectionManager>();

        var panel = Ui.Stretch(PanelName, gate.transform);
        Ui.Image(panel, new Color(0.05f, 0.08f, 0.04f, 0.92f)).raycastTarget = true; // nothing below can be pressed
        Ui.Label(Ui.Box("Message", panel, new Vector2(0.5f, 0.62f), Vector2.Zero, new Vector2(1000, 90)),
            NoInternetText, 56, Palette.Cream, TextAnchor.MiddleCenter, FontStyle.Bold);
        Ui.Label(Ui.Box("Hint", panel, new Vector2(0.5f, 0.62f), new Vector2(0, -70), new Vector2(1000, 40)),
            "Turn on Wi-Fi or mobile data to continue.", 28, Palette.Cream);
        SettingsButton(WifiButtonName, panel, new Vector2(-190, 0), "Wi-Fi settings").onClick.AddPersistent(check.OnWifiButtonClick);
        SettingsButton(DataButtonName, panel, new Vector2(190, 0), "Mobile data settings").onClick.AddPersistent(check.OnDataButtonClick);

        // a bar running to and fro while the connection is looked for
        var track = Ui.Box("Searching", panel, new Vector2(0.5f, 0.22f), Vector2.Zero, new Vector2(420, 14));
        var searching = Ui.BarSlider(track, new Color(1f, 1f, 1f, 0.15f), Palette.Wheat);
        var looper = track.gameObject.AddComponent<FillAmountLooper>();
        looper.slider = searching;
        looper.fillSpeed = 0.8f;
        panel.gameObject.SetActive(false);

        manager.InternetPanel = panel.gameObject;
        check.oninterneton.AddPersistent(manager.OnInternetRestored);
        return manager;
    }

    private static Button SettingsButton(string name, RectTransform parent, Vector2 offset, string text)
    {
        var rect = Ui.Box(name, parent, new Vector2(0.5f, 0.36f), offset, new Vector2(340, 84));
        var image = Ui.Image(rect, Palette.Wheat, SpriteShape.Rounded, 0.4f);
        image.raycastTarget = true;
        var button = rect.gameObject.AddComponent<Button>();
        button.targetGraphic = image;
        Ui.Label(Ui.Stretch("Label", rect), text, 30, Palette.DeepGreen, TextAnchor.MiddleCenter, FontStyle.Bold);
        return button;
    }

    private static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        return go;
    }
}
