/// <summary>
/// Holder of the remote switches. Until a fetch completes every switch is off; a holder of an unloaded scene
/// keeps its values readable until a later one registers. Fetches 2 s after its scene starts when the device is
/// online, and again whenever the connection returns.
/// </summary>
public partial class RemoteConfigManager : Behaviour
{
    public static RemoteConfigManager? instance;
    /// <summary>Set once any holder registered (a holder of an unloaded scene keeps answering).</summary>
    internal static bool everRegistered;
    public float ads_interval;
    public bool Hide_Ads;
    public bool hidebannersecond;
    public bool hideMREC;
    public bool hideAppOpen;
    public bool hideStartCutscene;

    /// <summary>The switches as the readers see them: all off while no holder has registered.</summary>
    public static bool HideAds => instance != null && instance.Hide_Ads;
    public static bool HideBannerSecond => instance != null && instance.hidebannersecond;
    public static bool HideMrec => instance != null && instance.hideMREC;
    public static bool HideAppOpen => instance != null && instance.hideAppOpen;
    public static bool HideStartCutscene => instance != null && instance.hideStartCutscene;

    /// <summary>The last started fetch's continuation, completed once the values were read (tests wait on it).</summary>
    internal Task? LastFetch { get; private set; }

    internal void Register()
    {
        instance = this;
        everRegistered = true;
    }

    protected override void Awake()
    {
        if (instance.IsAlive()) return;
        Register();
        Debug.Log("RT_Instance_Created");
    }

    protected override void Start()
    {
        if (Application.internetReachability == NetworkReachability.NotReachable)
        {
            // Offline: this scene's holder answers from now on, and the fetch waits for the connection.
            Register();
            return;
        }
        Invoke(nameof(StartRemoteConfig), 2f);
    }

    public void StartRemoteConfig()
    {
        var check = BackendApp.CheckAndFixDependenciesAsync();
        if (instance == null) Register();
        Debug.Log("Firebase Remote Config Instance Created");
        LastFetch = check.ContinueWithOnMainThread(task =>
        {
            if (!task.IsCompletedSuccessfully)
            {
                string why = task.IsCanceled ? "Cancelled" : task.Exception?.GetBaseException().Message ?? "Faulted";
                Debug.LogError("Could not resolve all Firebase dependencies: " + why);
                return;
            }
            if (task.Result != DependencyStatus.Available)
            {
                Debug.LogError("Could not resolve all Firebase dependencies: " + task.Result);
                return;
            }
            LastFetch = FetchAndActivate();
        });
    }

    private Task FetchAndActivate()
    {
        var config = RemoteConfig.DefaultInstance;
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        config.FetchAsync(TimeSpan.Zero).ContinueWithOnMainThread(fetch =>
        {
            // Whatever the fetch's outcome, the fetched values are activated and read.
            bool fetched = fetch.IsCompletedSuccessfully;
            _ = fetch.Exception; // observed: a failed fetch is reported below
            config.ActivateAsync().ContinueWithOnMainThread(_ =>
            {
                try { ReadValues(config, fetched); }
                finally { done.TrySetResult(); }
            });
        });
        return done.Task;
    }

    private void ReadValues(RemoteConfig config, bool fetched)
    {
        Debug.Log("Here_1");
        Debug.Log("Here_2");
        ads_interval = (float)config.GetValue("Min_Ads_Inteval").DoubleValue;
        Hide_Ads = config.GetValue("Hide_Ads").BooleanValue;
        hidebannersecond = config.GetValue("Hide_Bannertop").BooleanValue;
        hideMREC = config.GetValue("Hide_MREC").BooleanValue;
        hideAppOpen = config.GetValue("Hide_Appopen").BooleanValue;
        hideStartCutscene = config.GetValue("Hide_Cutscene").BooleanValue;
        Debug.Log("Here_3");
        if (fetched) Debug.Log("Remote Config values fetched and activated:++++++++++++++++++++++++++++++++++++++++");
        else Debug.LogWarning("Remote Config fetch failed; the last activated values are in use");
        var timer = TimerChecker.instance;
        if (timer.IsAlive()) timer.AdsTimer = ads_interval;
    }
}
