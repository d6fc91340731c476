/// <summary>
/// The scene's own backend start-up: enables crash reporting, sends the two start-up events and registers the
/// messaging handlers. Its dependency check continues on a worker thread.
/// </summary>
public class FireBaseCustomManager : Behaviour
{
    public BackendApp? FBapp;
    public static FireBaseCustomManager? Instance;

    private bool _messagingRegistered;

    /// <summary>The worker-thread start-up (tests wait on it).</summary>
    internal Task? Startup { get; private set; }

    protected override void Start()
    {
        if (!Instance.IsAlive()) Instance = this;
        else Debug.Log("Already Holds instance");
        var engine = Engine.Current;
        Startup = BackendApp.CheckAndFixDependenciesAsync().ContinueWith(task =>
        {
            if (Engine.CurrentOrNull != engine) return;
            if (!task.IsCompletedSuccessfully || task.Result != DependencyStatus.Available) return;
            FBapp = BackendApp.DefaultInstance;
            Instance = this;
            CrashReporting.IsCollectionEnabled = true;
            CrashReporting.ReportUncaughtExceptionsAsFatal = true;
            LogCustomEvent("FireBaseSignInSuccessfull");
            InitializeFirebaseMessaging();
            LogCustomEvent("Firebase_Messaging_Initialised");
        }, TaskScheduler.Default);
    }

    /// <summary>Sends an analytics event without parameters; a failure to send never reaches the caller.</summary>
    public void LogCustomEvent(string name)
    {
        try { Analytics.LogEvent(name); }
        catch
        {
            // analytics must never disturb the start-up
        }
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
