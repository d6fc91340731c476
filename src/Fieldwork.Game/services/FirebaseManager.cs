/// <summary>
/// Starts the mobile backend for the run: crash reporting, push messaging and its own reader of the remote
/// configuration, which sets the interstitial cool-down. Persists across scene loads; later copies destroy
/// themselves. The start-up continues on a worker thread and touches only this component's fields, the crash
/// reporting switches, the messaging registration and the start of the remote fetch.
/// </summary>
public class FirebaseManager : Behaviour
{
    public static FirebaseManager? instance;
    private BackendApp? app;
    public float ads_interval;
    public float Inter_Break;
    public bool Hide_Ads;
    public bool hidebannersecond;
    public bool hideMREC;
    public bool hideAppOpen;
    public bool hideStartCutscene;

    private bool _registered;
    private bool _messagingRegistered;

    /// <summary>The worker-thread start-up (tests wait on it).</summary>
    internal Task? Startup { get; private set; }
    internal BackendApp? App => app;

    protected override void Awake()
    {
        if (instance.IsAlive() && instance != this)
        {
            Destroy(gameObject);
            return;
        }
        instance = this;
        _registered = true;
        DontDestroyOnLoad(gameObject);
    }

    protected override void Start()
    {
        if (!_registered) return;
        var engine = Engine.Current;
        Startup = BackendApp.CheckAndFixDependenciesAsync().ContinueWith(task =>
        {
            if (Engine.CurrentOrNull != engine) return; // the run ended while the check was out
            if (task.IsCanceled)
            {
                Debug.Log("Firebase initialization task was canceled.");
                return;
            }
            if (task.IsFaulted)
            {
                Debug.Log("Firebase initialization encountered an error: " + task.Exception?.GetBaseException().Message);
                return;
            }
            if (task.Result != DependencyStatus.Available) return;
            app = BackendApp.DefaultInstance;
            CrashReporting.ReportUncaughtExceptionsAsFatal = true;
            CrashReporting.IsCollectionEnabled = true;
            FetchDataAsync();
            InitializeFirebaseMessaging();
        }, TaskScheduler.Default);
    }

    /// <summary>Fetches the remote configuration afresh; the result is handled on the main thread.</summary>
    public Task FetchDataAsync()
    {
        Debug.Log("Fetching data...");
        return RemoteConfig.DefaultInstance.FetchAsync(TimeSpan.Zero).ContinueWithOnMainThread(FetchComplete);
    }

    private void FetchComplete(Task fetchTask)
    {
        _ = fetchTask.Exception; // observed: the status below tells the outcome
        var config = RemoteConfig.DefaultInstance;
        var info = config.Info;
        if (info.LastFetchStatus != LastFetchStatus.Success)
        {
            Debug.LogError(string.Format("{0} was unsuccessful\n{1}: {2}", "FetchComplete", "LastFetchStatus", info.LastFetchStatus));
            return;
        }
        config.ActivateAsync().ContinueWithOnMainThread(_ =>
        {
            Debug.Log(string.Format("Remote data loaded and ready for use. Last fetch time {0}.", info.FetchTime));
            ads_interval = (float)config.GetValue("Min_Ads_Interval").DoubleValue;
            Inter_Break = (float)config.GetValue("Forced_Ads_Interval").DoubleValue;
            Hide_Ads = config.GetValue("Hide_Ads").BooleanValue;
            hidebannersecond = config.GetValue("Hide_Bannertop").BooleanValue;
            hideMREC = config.GetValue("Hide_MREC").BooleanValue;
            hideAppOpen = config.GetValue("Hide_Appopen").BooleanValue;
            hideStartCutscene = config.GetValue("Hide_Cutscene").BooleanValue;
            var timer = TimerChecker.instance;
            if (timer.IsAlive()) timer.AdsTimer = ads_interval;
        });
    }

    public void InitializeFirebaseMessaging()
    {
        Messaging.TokenReceived += OnTokenReceived;
        Messaging.MessageReceived += OnMessageReceived;
        _messagingRegistered = true;
    }

    // The token identifies the device: it is acknowledged, never written out.
    private void OnTokenReceived(object? sender, TokenReceivedEventArgs e) => Debug.Log("Token Received");

    private void OnMessageReceived(object? sender, MessageReceivedEventArgs e) => Debug.Log("Notification Received " + e.Message);

    protected override void OnDestroy()
    {
        if (!_messagingRegistered || Engine.CurrentOrNull == null) return;
        _messagingRegistered = false;
        Messaging.TokenReceived -= OnTokenReceived;
        Messaging.MessageReceived -= OnMessageReceived;
    }
}
