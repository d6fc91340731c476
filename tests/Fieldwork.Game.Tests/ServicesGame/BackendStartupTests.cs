/*
 * Covers what the service components do when they start: the two backend components, the
 * notification permission asker and the attribution component. For the backend, a test adds a
 * component, runs its Startup to the end through the test bed, then inspects the simulated
 * services and the log. Simulated answers, such as a failed dependency check or a denied
 * permission, are set before the component is added, because it asks for them as it starts.
 */
using Fieldwork.Engine.Services;

namespace Fieldwork.Game.Tests.ServicesGame;

using Engine = Fieldwork.Engine.Engine;

/// <summary>Backend start-up, notification permissions and the attribution start.</summary>
public sealed class BackendStartupTests : IDisposable
{
    private readonly ServiceTestBed _bed = new();

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void Both_backend_components_enable_crashes_send_each_start_event_once_and_acknowledge_tokens_without_their_value()
    {
        var backend = _bed.Add<FirebaseManager>("Backend");
        var custom = _bed.Add<FireBaseCustomManager>("Custom");
        // Startup is passed as a lambda so that it is read late: it stays null until the component
        // has started. The two start-ups run one after the other.
        _bed.RunStartup(() => backend.Startup);
        _bed.RunStartup(() => custom.Startup);

        Assert.True(CrashReporting.IsCollectionEnabled);
        Assert.True(CrashReporting.ReportUncaughtExceptionsAsFatal);
        Assert.NotNull(backend.App);
        Assert.Same(custom, FireBaseCustomManager.Instance);
        var events = _bed.Services.Analytics.Events.Select(e => e.Name).ToList();
        // Two components have started, yet each event appears once in total, and the sign-in event
        // comes before the messaging one.
        Assert.Equal(1, events.Count(n => n == "FireBaseSignInSuccessfull"));
        Assert.Equal(1, events.Count(n => n == "Firebase_Messaging_Initialised"));
        Assert.True(events.IndexOf("FireBaseSignInSuccessfull") < events.IndexOf("Firebase_Messaging_Initialised"));

        _bed.Services.Messaging.DeliverToken("secret-device-token");
        _bed.Services.Messaging.DeliverMessage(new RemoteMessage { From = "farm", MessageId = "m1", NotificationTitle = "Hay" });
        // Both components listen, so one delivery gives two log lines. The token is acknowledged
        // twice as well, but its value must not reach the log.
        Assert.True(_bed.WaitFor(() => _bed.LogCount("Notification Received") >= 2));
        Assert.Equal(2, _bed.LogCount("Token Received"));
        Assert.Equal(0, _bed.LogCount("secret-device-token"));
        Assert.True(_bed.Host.HasLog("Hay"));
    }

    [Fact]
    public void A_later_backend_holder_destroys_itself_before_its_start_up()
    {
        var first = _bed.Add<FirebaseManager>("Backend");
        var later = _bed.Add<FirebaseManager>("LaterBackend");
        _bed.Host.Step(2);
        Assert.False(later.IsAlive());
        // A null Startup shows that the duplicate was destroyed before it began, which is also why
        // only one dependency check is counted below.
        Assert.Null(later.Startup);
        Assert.Same(first, FirebaseManager.instance);
        _bed.RunStartup(() => first.Startup);
        Assert.Equal(1, _bed.Services.Backend.ChecksRequested);
    }

    /// <summary>
    /// The check can be cancelled, throw, or finish with a status other than available. The third
    /// row passes null because no log text is checked for it.
    /// </summary>
    [Theory]
    [InlineData("cancel", "Firebase initialization task was canceled.")]
    [InlineData("fault", "Firebase initialization encountered an error: the dependency check failed")]
    [InlineData("missing", null)]
    public void A_failed_dependency_check_stops_the_start_up(string how, string? logged)
    {
        var b = _bed.Services.Backend;
        if (how == "cancel") b.CancelNextCheck();
        else if (how == "fault") b.FaultNextCheck();
        else b.AnswerNextCheck(DependencyStatus.UnavailableMissing);
        var backend = _bed.Add<FirebaseManager>("Backend");
        _bed.RunStartup(() => backend.Startup);
        if (logged != null) Assert.True(_bed.Host.HasLog(logged));
        // After a failed check nothing further is set up: no app, no token handler and no remote
        // config fetch.
        Assert.Null(backend.App);
        Assert.Equal(0, _bed.Services.Messaging.TokenHandlerCount);
        Assert.Equal(0, _bed.Services.RemoteConfig.FetchesRequested);
    }

    [Fact]
    public void A_granted_permission_is_not_asked_for_and_a_denied_one_is_tested_every_frame()
    {
        var p = _bed.Services.Permissions;
        p.Grant(NotificationPermission.PostNotifications);
        p.Deny(NotificationPermission.BroadcastCloseSystemDialogs);
        var asker = _bed.Add<NotificationPermission>("Permissions");
        // Over thirty frames the granted permission is never requested and the denied one is
        // requested once, not once per frame.
        _bed.Host.Step(30);
        Assert.Equal(0, p.RequestCount(NotificationPermission.PostNotifications));
        Assert.Equal(1, p.RequestCount(NotificationPermission.BroadcastCloseSystemDialogs));

        // Granting it later must not lead to another request, so the count stays at 1.
        p.Grant(NotificationPermission.BroadcastCloseSystemDialogs);
        _bed.Host.Step(2);
        Assert.Equal(1, p.RequestCount(NotificationPermission.BroadcastCloseSystemDialogs));
        Assert.True(asker.IsAlive());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Attribution_starts_with_its_keys_and_logging_and_logs_the_distinct_id_only_in_debug(bool debug)
    {
        var cfg = _bed.Services.Config.Attribution;
        // The keys and the debug switch are set inside the build call, so they are in place when
        // the component starts attribution.
        _bed.Host.Engine.Build(() =>
        {
            var s = new GameObject("Attribution").AddComponent<SolarEngineIntergration>();
            s.solarID = cfg.AppKey;
            s.accountId = cfg.AccountId;
            s.isDebugMode = debug;
            return s;
        });
        _bed.Host.Step();
        var a = _bed.Services.Attribution;
        Assert.True(a.PreInitialized && a.Initialized);
        Assert.Equal(cfg.AccountId, a.AccountId);
        Assert.Equal(debug, a.Config!.DebugMode);
        Assert.True(a.Config.LogEnabled);
        Assert.False(a.Config.PrivacyAreaUser || a.Config.AdPersonalizationEnabled || a.Config.DelayDeepLink);
        // Compares in both directions: the id must be in the log with debug on and must be missing
        // with it off. LogEnabled, by contrast, is on in both cases.
        Assert.Equal(debug, _bed.Host.HasLog("Dist_Id_" + Attribution.GetDistinctId()));
        Assert.Empty(_bed.Host.Errors);
    }
}
