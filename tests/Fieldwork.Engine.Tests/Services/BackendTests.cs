/*
 * Covers the backend services through their static entry points: dependency check, analytics,
 * crash reports, remote config and messaging. Each test builds a ServiceBed, starts an operation,
 * then runs frames so that its simulated latency passes and main-thread continuations get their
 * turn. Results are read from the service objects under bed.S, from the JSON lines in the data
 * directory and from the captured log. Tasks must not be waited on from the test thread, because
 * that thread also drives the clock which completes them.
 */
using System.Text.Json;
using Fieldwork.Engine.Services;

namespace Fieldwork.Engine.Tests.Services;

[Collection("services")]
public sealed class BackendTests
{
    /// <summary>The result of a task the virtual clock has already finished; never waits.</summary>
    private static T Completed<T>(Task<T> task)
    {
        // Result blocks on an unfinished task, and the blocked thread is the one that would have
        // to tick the engine, so the check turns a hang into a failure.
        Assert.True(task.IsCompleted, "the task has not finished");
        return task.Result;
    }

    [Fact]
    public void Worker_thread_continuation_starts_a_fetch_whose_result_reaches_the_main_thread()
    {
        using var bed = new ServiceBed();
        bool? continuationOnMain = null, resultOnMain = null;
        double interval = -1;
        Task? chain = null;

        // Plain ContinueWith has no tie to the main thread, so this body runs on a worker; the API
        // calls inside it must therefore work off the main thread.
        BackendApp.CheckAndFixDependenciesAsync().ContinueWith(task =>
        {
            continuationOnMain = Engine.IsMainThread;
            if (task.Result != DependencyStatus.Available) return;
            Assert.Equal("[DEFAULT]", BackendApp.DefaultInstance.Name);
            CrashReporting.ReportUncaughtExceptionsAsFatal = true;
            CrashReporting.IsCollectionEnabled = true;
            Analytics.LogEvent("started_on_worker");
            // The two nested continuations ask for the main thread explicitly, which is what
            // brings the result back from the worker.
            chain = RemoteConfig.DefaultInstance.FetchAsync(TimeSpan.Zero).ContinueWithOnMainThread(_ =>
                RemoteConfig.DefaultInstance.ActivateAsync().ContinueWithOnMainThread(_ =>
                {
                    resultOnMain = Engine.IsMainThread;
                    interval = RemoteConfig.DefaultInstance.GetValue("Min_Ads_Inteval").DoubleValue;
                }));
        });

        // The ticks made here advance the latencies and run the main-thread continuations; the
        // loop's short sleeps give the worker time to start the fetch.
        Assert.True(bed.RunUntil(() => resultOnMain != null));
        Assert.False(continuationOnMain);
        Assert.True(resultOnMain);
        Assert.Equal(45, interval);
        Assert.True(bed.S.Crashes.CollectionEnabled);
        Assert.Contains("started_on_worker", bed.S.Analytics.EventNames);
        // The three steps run one after another, so their delays add up to at least 1.85 s.
        Assert.True(Time.realtimeSinceStartupAsDouble >= 0.3 + 1.5 + 0.05); // check, fetch and activation latencies
    }

    [Theory]
    [InlineData("answer", "RanToCompletion", DependencyStatus.UnavailableMissing)]
    [InlineData("cancel", "Canceled", DependencyStatus.Available)]
    [InlineData("fault", "Faulted", DependencyStatus.Available)]
    public void The_dependency_check_can_answer_another_status_or_end_cancelled_or_faulted(string how, string state, DependencyStatus status)
    {
        using var bed = new ServiceBed();
        switch (how)
        {
            // Only the "answer" row uses the status argument; the other two rows end the task
            // without a result.
            case "answer": bed.S.Backend.AnswerNextCheck(status); break;
            case "cancel": bed.S.Backend.CancelNextCheck(); break;
            case "fault": bed.S.Backend.FaultNextCheck(new Exception("broken")); break;
        }
        Task<DependencyStatus>? seen = null;
        BackendApp.CheckAndFixDependenciesAsync().ContinueWithOnMainThread(t => seen = t);
        Assert.True(bed.RunUntil(() => seen != null));
        Assert.Equal(state, seen!.Status.ToString());
        // Reading Result of a cancelled or faulted task throws, so the value is compared only for
        // the answered case.
        if (how == "answer") Assert.Equal(status, Completed(seen));
        // the answer is one-shot: the next check gives the configured status
        Task<DependencyStatus>? next = null;
        BackendApp.CheckAndFixDependenciesAsync().ContinueWithOnMainThread(t => next = t);
        Assert.True(bed.RunUntil(() => next != null));
        Assert.Equal(DependencyStatus.Available, Completed(next!));
    }

    [Fact]
    public void Analytics_keeps_typed_parameters_in_order_in_memory_and_in_the_data_dir()
    {
        using var bed = new ServiceBed();
        Analytics.LogEvent("levelCompleted_3");
        Analytics.LogEvent("ad_impression",
            new AnalyticsParameter("ad_platform", "Sim"),
            new AnalyticsParameter("ad_source", "Sim Network"),
            new AnalyticsParameter("value", 0.0125),
            new AnalyticsParameter("count", 2));

        // Index 0 is levelCompleted_3, logged without parameters; index 1 is the event under test.
        var ev = bed.S.Analytics.Events[1];
        Assert.Equal(new[] { "ad_platform", "ad_source", "value", "count" }, ev.Parameters.Select(p => p.Name));
        Assert.Equal(0.0125, ev.Parameter("value")!.DoubleValue);
        // The int 2 is widened to a long when stored, which is why the file check below reads it
        // with GetInt64.
        Assert.Equal(AnalyticsValueKind.Long, ev.Parameter("count")!.Kind);

        var lines = bed.Lines(AnalyticsService.FileName);
        Assert.Equal(2, lines.Length);
        using var doc = JsonDocument.Parse(lines[1]);
        var ps = doc.RootElement.GetProperty("params");
        Assert.Equal("ad_impression", doc.RootElement.GetProperty("name").GetString());
        Assert.Equal("ad_platform", ps[0].GetProperty("name").GetString());
        // Each written parameter carries its type beside its value, so a reader need not guess it
        // from the JSON number.
        Assert.Equal("double", ps[2].GetProperty("type").GetString());
        Assert.Equal(0.0125, ps[2].GetProperty("value").GetDouble());
        Assert.Equal(2, ps[3].GetProperty("value").GetInt64());
    }

    [Fact]
    public void Analytics_can_be_made_to_throw_once_and_drops_names_the_service_rejects()
    {
        using var bed = new ServiceBed();
        bed.S.Analytics.ThrowOnNextCall();
        // The forced failure hits the caller and leaves no event behind; the next call works
        // again, so "second" is the sole name expected below.
        Assert.Throws<InvalidOperationException>(() => Analytics.LogEvent("first"));
        Analytics.LogEvent("second");
        // One name for each rejected form: empty, 41 characters long, containing a space, starting
        // with a digit, containing a hyphen. They are dropped with a log line and do not throw.
        foreach (var bad in new[] { "", new string('a', 41), "has space", "9starts_with_digit", "hyphen-ated" })
            Analytics.LogEvent(bad);
        Assert.Equal(new[] { "second" }, bed.S.Analytics.EventNames);
        Assert.Single(bed.Lines(AnalyticsService.FileName));
        Assert.True(bed.HasLog("is not valid"));
    }

    /// <summary>
    /// Throws in every frame it is updated, so the number of uncaught records follows the number of
    /// frames stepped while collection is on.
    /// </summary>
    private sealed class Thrower : Behaviour
    {
        protected override void Update() => throw new InvalidOperationException("boom in update");
    }

    [Fact]
    public void Uncaught_exceptions_are_recorded_only_while_collection_is_on()
    {
        using var bed = new ServiceBed();
        var go = new GameObject("thrower");
        go.AddComponent<Thrower>();
        // Two frames throw here with collection still off, and those exceptions must not turn up
        // later when it is switched on.
        bed.Step(2);
        Assert.Empty(bed.S.Crashes.Records);

        CrashReporting.ReportUncaughtExceptionsAsFatal = true;
        CrashReporting.IsCollectionEnabled = true;
        // Exactly one frame, hence one uncaught record; the handled exception logged next makes
        // the second. Stepping more frames would break the count of two.
        bed.Step();
        CrashReporting.LogException(new FormatException("handled"));
        var recs = bed.S.Crashes.Records;
        Assert.Equal(2, recs.Count);
        Assert.True(recs[0].Fatal && recs[0].Uncaught);
        Assert.Contains("boom in update", recs[0].Message);
        // ReportUncaughtExceptionsAsFatal does not touch exceptions passed to LogException, which
        // stay non-fatal.
        Assert.False(recs[1].Fatal);
        var lines = bed.Lines(CrashReportingService.FileName);
        Assert.Equal(2, lines.Length);
        Assert.True(JsonDocument.Parse(lines[0]).RootElement.GetProperty("fatal").GetBoolean());
    }

    [Fact]
    public void Remote_values_arrive_only_after_the_latency_and_activation_and_read_typed()
    {
        using var bed = new ServiceBed();
        var rc = RemoteConfig.DefaultInstance;
        Assert.Equal(LastFetchStatus.Pending, rc.Info.LastFetchStatus);
        Time.timeScale = 0f; // the latency runs in real time
        var fetch = rc.FetchAsync(TimeSpan.Zero);
        // The latency is 1.5 s, so the fetch is still open at 1.4 s and done at 1.6 s.
        bed.Run(1.4);
        Assert.False(fetch.IsCompleted);
        bed.Run(0.2);
        Assert.True(fetch.IsCompletedSuccessfully);
        Assert.Equal(LastFetchStatus.Success, rc.Info.LastFetchStatus);
        Assert.False(rc.GetValue("Hide_Ads").BooleanValue); // fetched, not yet active

        var activate = rc.ActivateAsync();
        // Activation takes 0.05 s, so 0.1 s is enough for the task to finish.
        bed.Run(0.1);
        Assert.True(Completed(activate));
        // The key has to be spelled as in the served JSON. The variant Min_Ads_Interval, read
        // further down, does not exist there and gives 0.
        Assert.Equal(45, rc.GetValue("Min_Ads_Inteval").DoubleValue);
        Assert.Equal(45, rc.GetValue("Min_Ads_Inteval").LongValue);
        Assert.True(rc.GetValue("Hide_Ads").BooleanValue);
        Assert.False(rc.GetValue("Hide_MREC").BooleanValue);
        Assert.Equal("x", rc.GetValue("Name").StringValue);
        // absent keys and unreadable values read as 0 / false
        Assert.Equal(0, rc.GetValue("Min_Ads_Interval").DoubleValue);
        Assert.False(rc.GetValue("Hide_Appopen").BooleanValue);
        Assert.Equal(ValueSource.StaticValue, rc.GetValue("Hide_Appopen").Source);
        // The served value is the text "maybe", which cannot be read as a boolean: it gives false
        // and a warning, not an exception.
        Assert.False(rc.GetValue("Broken").BooleanValue);
        Assert.True(bed.HasLog("\"Broken\" is not a switch"));

        // activating again without a new fetch changes nothing
        var again = rc.ActivateAsync();
        bed.Run(0.1);
        Assert.False(Completed(again));
    }

    [Fact]
    public void An_offline_fetch_fails_and_keeps_the_active_values()
    {
        using var bed = new ServiceBed();
        var rc = RemoteConfig.DefaultInstance;
        // Fetch and activation while online put a first set of values in place, so that the failed
        // fetch has something to keep.
        rc.FetchAsync(TimeSpan.Zero);
        bed.Run(1.6);
        rc.ActivateAsync();
        bed.Run(0.1);

        bed.S.Offline = true;
        Task? seen = null;
        rc.FetchAsync(TimeSpan.Zero).ContinueWithOnMainThread(t => seen = t);
        Assert.True(bed.RunUntil(() => seen != null));
        Assert.True(seen!.IsFaulted);
        // A faulted task wraps its error in an AggregateException, so the service's own exception
        // is the inner one.
        Assert.IsType<RemoteConfigFetchException>(seen.Exception!.InnerException);
        Assert.Equal(LastFetchStatus.Failure, rc.Info.LastFetchStatus);
        var activated = rc.ActivateAsync();
        bed.Run(0.1);
        // False means there was nothing new to activate; the failed fetch must not have replaced
        // or cleared the values, so Hide_Ads still reads true.
        Assert.False(Completed(activated));
        Assert.True(rc.GetValue("Hide_Ads").BooleanValue);
    }

    [Fact]
    public void A_fetch_within_the_cache_age_does_not_wait_and_nothing_is_kept_between_runs()
    {
        using (var bed = new ServiceBed())
        {
            var rc = RemoteConfig.DefaultInstance;
            rc.FetchAsync(TimeSpan.Zero);
            bed.Run(1.6);
            bed.S.Offline = true;
            // The last fetch is well under an hour old, so this one is answered from the cache:
            // one frame completes it, and being offline does not matter.
            var cached = rc.FetchAsync(TimeSpan.FromHours(1));
            bed.Step();
            Assert.True(cached.IsCompletedSuccessfully);
        }
        // The first bed is already disposed by its using block, so keys or a fetch status seen
        // here would have leaked through static state.
        using var next = new ServiceBed();
        Assert.Empty(RemoteConfig.DefaultInstance.Keys);
        Assert.Equal(LastFetchStatus.Pending, RemoteConfig.DefaultInstance.Info.LastFetchStatus);
    }

    [Fact]
    public void A_missing_service_file_fails_the_fetch_with_a_warning()
    {
        // Passing null leaves remote-config.json unwritten, while the other two settings files are
        // still there.
        using var bed = new ServiceBed(remote: null);
        var fetch = RemoteConfig.DefaultInstance.FetchAsync(TimeSpan.Zero);
        bed.Run(1.1);
        Assert.True(fetch.IsFaulted);
        Assert.True(bed.HasLog("remote-config.json could not be read"));
    }

    [Fact]
    public void Messaging_token_reaches_every_handler_but_never_the_log()
    {
        using var bed = new ServiceBed();
        var tokens = new List<string>();
        var messages = new List<string>();
        // Logs the event arguments on purpose: their text form must not contain the token, which
        // the last assertion checks against the whole log.
        Messaging.TokenReceived += (_, e) => { tokens.Add(e.Token); Debug.Log("Token Received " + e); };
        Messaging.TokenReceived += (_, e) => tokens.Add(e.Token);
        Messaging.MessageReceived += (_, e) => messages.Add(e.Message.ToString());
        // The token is due after 1.0 s: nothing at 0.9 s, and both handlers served by 1.1 s.
        bed.Run(0.9);
        Assert.Empty(tokens);
        bed.Run(0.2);
        Assert.Equal(2, tokens.Count);
        Assert.Equal(tokens[0], tokens[1]);

        Messaging.TokenReceived += (_, e) => tokens.Add(e.Token); // late handler gets the known token
        bed.Step();
        Assert.Equal(3, tokens.Count);

        // The message is asserted without stepping a frame, so handlers have to be called before
        // DeliverMessage returns.
        bed.S.Messaging.DeliverMessage(new RemoteMessage { From = "sender", MessageId = "m1", NotificationTitle = "Hi", NotificationBody = "Come back" });
        Assert.Contains("Come back", messages.Single());
        Assert.DoesNotContain(tokens[0], bed.AllLogText());
    }
}
