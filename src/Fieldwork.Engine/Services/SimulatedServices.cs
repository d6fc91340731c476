namespace Fieldwork.Engine.Services;

/// <summary>
/// The desktop stand-ins for the outside services (ad networks, backend, attribution, permissions), one set per
/// engine. The game talks to them through their SDK-like facades (<see cref="AdMediation"/>,
/// <see cref="AppOpenAd"/>, <see cref="BackendApp"/>, <see cref="Analytics"/> and so on); tests and tools drive
/// them through the properties here: complete or fail a pending load, close an ad, grant a reward, go offline.
/// </summary>
public sealed class SimulatedServices
{
    private static readonly object Gate = new();
    private static SimulatedServices? _current;

    public Engine Engine { get; }
    public AdMediationService Ads { get; }
    public AppOpenNetworkService AppOpen { get; }
    public BackendService Backend { get; }
    public AnalyticsService Analytics { get; }
    public CrashReportingService Crashes { get; }
    public RemoteConfigService RemoteConfig { get; }
    public MessagingService Messaging { get; }
    public AttributionService Attribution { get; }
    public PermissionsService Permissions { get; }
    public AndroidSettingsService Settings { get; }
    public OnlineCheckService OnlineCheck { get; }
    public AdOverlay Overlay { get; }
    internal ServiceTimers Timers { get; } = new();

    private ServicesConfig? _config;
    private AdsConfig? _adsConfig;

    private SimulatedServices(Engine engine)
    {
        Engine = engine;
        Ads = new AdMediationService(this);
        AppOpen = new AppOpenNetworkService(this);
        Backend = new BackendService(this);
        Analytics = new AnalyticsService(this);
        Crashes = new CrashReportingService(this);
        RemoteConfig = new RemoteConfigService(this);
        Messaging = new MessagingService(this);
        Attribution = new AttributionService(this);
        Permissions = new PermissionsService(this);
        Settings = new AndroidSettingsService(this);
        OnlineCheck = new OnlineCheckService(this);
        Overlay = new AdOverlay(this);
    }

    /// <summary>The services of the running engine, created on first use.</summary>
    public static SimulatedServices Current
    {
        get
        {
            var engine = Engine.Current;
            var s = Volatile.Read(ref _current);
            if (s != null && s.Engine == engine) return s;
            bool created = false;
            lock (Gate)
            {
                if (_current == null || _current.Engine != engine)
                {
                    _current = new SimulatedServices(engine);
                    created = true;
                }
                s = _current;
            }
            if (created) s.Attach();
            return s;
        }
    }

    /// <summary>The services of the running engine if anything has used them yet.</summary>
    internal static SimulatedServices? Existing
    {
        get
        {
            var s = Volatile.Read(ref _current);
            var e = Engine.CurrentOrNull;
            return s != null && e != null && s.Engine == e ? s : null;
        }
    }

    private void Attach()
    {
        Engine.ExceptionRecorded += Crashes.OnUncaughtException;
        // Systems are registered from the main thread and not while the frame runs the systems' hooks (the first
        // use may come from a worker, or from a UI click handler): the engine's main-thread queue is neither.
        Engine.PostToMainThread(() =>
        {
            Engine.GetSystem<UISystem>(); // the ads overlay's canvas needs it
            Engine.GetSystem<ServiceTicker>();
        });
    }

    /// <summary>Shipped keys and behaviour settings (config/services.json), read once.</summary>
    public ServicesConfig Config
    {
        get
        {
            if (_config != null) return _config;
            lock (Gate) return _config ??= ConfigFiles.Read<ServicesConfig>(Engine, "services.json");
        }
    }

    /// <summary>Ad unit ids, fill rates, latencies and prices (config/ads.json), read once.</summary>
    public AdsConfig AdsConfig
    {
        get
        {
            if (_adsConfig != null) return _adsConfig;
            lock (Gate) return _adsConfig ??= ConfigFiles.Read<AdsConfig>(Engine, "ads.json");
        }
    }

    /// <summary>Drops the cached configuration so the next read takes the files again.</summary>
    public void ReloadConfig()
    {
        lock (Gate)
        {
            _config = null;
            _adsConfig = null;
        }
    }

    /// <summary>The simulated device's network switch (also set by <c>--offline</c>).</summary>
    public bool Offline
    {
        get => Engine.Offline;
        set => Engine.Offline = value;
    }

    /// <summary>Real time in seconds; simulated latencies run on it so a frozen time scale does not stop them.</summary>
    internal static double Now => Time.realtimeSinceStartupAsDouble;

    /// <summary>When off, every ad load of both networks fails with "no fill" (the script command "ads fill off").</summary>
    public bool AdsFill { get; set; } = true;

    internal bool IsOnline => Application.internetReachability != NetworkReachability.NotReachable;

    internal void Tick()
    {
        Timers.RunDue(Now);
        Ads.Tick();
        AppOpen.Tick();
        Permissions.Tick();
        OnlineCheck.Tick();
    }

    /// <summary>Right before the frame is drawn: the ads on screen follow the services' state.</summary>
    internal void PreRender() => Overlay.Sync();

    internal void Shutdown()
    {
        Engine.ExceptionRecorded -= Crashes.OnUncaughtException;
        Backend.Shutdown();
        RemoteConfig.Shutdown();
        lock (Gate)
        {
            if (_current == this) _current = null;
        }
    }

    /// <summary>Runs a handler the game registered; a handler that throws is logged and recorded, like any other
    /// exception that reaches the frame loop, and the rest still run.</summary>
    internal void Deliver(string what, Action handler)
    {
        try { handler(); }
        catch (Exception e)
        {
            Debug.LogError($"{what} handler failed: {e}");
            Crashes.OnUncaughtException(e);
        }
    }
}
