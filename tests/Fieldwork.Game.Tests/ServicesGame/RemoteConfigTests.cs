/*
 * Checks the component that copies remote switches and an ad cool-down into the game, and sets it
 * beside a backend component that reads the same service by its own keys. A test writes the remote
 * values through the test bed, adds a component or restarts its fetch, then steps frames until a
 * log line or a changed value shows that the answer has landed. Both readers write the cool-down
 * of one shared TimerChecker, so that field tells which of them wrote last. Remote values and
 * forced failures have to be set up before the fetch they are meant for.
 */
using Fieldwork.Engine.Services;

namespace Fieldwork.Game.Tests.ServicesGame;

using Engine = Fieldwork.Engine.Engine;

/// <summary>The remote switches' holder and the backend's second reader of the cool-down.</summary>
public sealed class RemoteConfigTests : IDisposable
{
    private readonly ServiceTestBed _bed = new();
    private readonly TimerChecker _timer;

    public RemoteConfigTests()
    {
        // The timer exists before any reader is added and starts at 10, a value no test puts on
        // the service, so reading 10 later means that no fetch has written to it.
        _timer = _bed.Add<TimerChecker>("Timer");
        _timer.AdsTimer = 10f;
    }

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void Online_start_fetches_two_seconds_later_and_sets_switches_and_cool_down()
    {
        // One switch is sent as a JSON boolean and the other as the text "true"; both have to read
        // as on, and the switches left out have to read as off.
        _bed.SetRemote(new { Min_Ads_Inteval = 45, Hide_Bannertop = true, Hide_Cutscene = "true" });
        var holder = _bed.Add<RemoteConfigManager>("Remote");
        Assert.Same(holder, RemoteConfigManager.instance);
        Assert.True(_bed.Host.HasLog("RT_Instance_Created"));

        // Stopping at 1.9 s, just short of the two-second delay, shows that the fetch does not go
        // out early; the wait below then passes the delay and the service's latency.
        _bed.Host.AdvanceGame(1.9f);
        Assert.Equal(0, _bed.Services.RemoteConfig.FetchesRequested);
        Assert.True(_bed.WaitFor(() => _bed.Host.HasLog("Here_3")));
        Assert.Equal(45f, _timer.AdsTimer);
        Assert.Equal(45f, holder.ads_interval);
        Assert.True(RemoteConfigManager.HideBannerSecond);
        Assert.True(RemoteConfigManager.HideStartCutscene);
        Assert.False(RemoteConfigManager.HideAds || RemoteConfigManager.HideMrec || RemoteConfigManager.HideAppOpen);
        Assert.True(_bed.Host.HasLog("Remote Config values fetched and activated:"));
    }

    [Fact]
    public void Offline_start_registers_fetches_nothing_and_every_switch_stays_off()
    {
        _bed.SetRemote(new { Hide_Ads = true, Min_Ads_Inteval = 45 });
        // This holder is added online, but the connection drops before its two-second delay has
        // passed. The ten seconds below therefore cover both holders: neither may write the timer,
        // while the newer one still takes over the static instance.
        var old = _bed.Add<RemoteConfigManager>("OldScene");
        _bed.Services.Offline = true;
        var holder = _bed.Add<RemoteConfigManager>("Remote");
        _bed.Host.AdvanceGame(10f);
        Assert.Same(holder, RemoteConfigManager.instance);
        Assert.NotSame(old, RemoteConfigManager.instance);
        Assert.False(RemoteConfigManager.HideAds);
        Assert.Equal(10f, _timer.AdsTimer);

        _bed.Services.Offline = false;
        // Once the connection is back, a direct call has to be enough to fetch, with no new holder
        // or scene.
        holder.StartRemoteConfig();
        Assert.True(_bed.WaitFor(() => RemoteConfigManager.HideAds));
    }

    [Theory]
    [InlineData(DependencyStatus.UnavailableMissing, "UnavailableMissing")]
    [InlineData(null, "Cancelled")]
    public void Unavailable_dependencies_log_an_error_and_fetch_nothing(DependencyStatus? status, string named)
    {
        var holder = _bed.Add<RemoteConfigManager>("Remote");
        // The outcome is queued before StartRemoteConfig because it applies to the next dependency
        // check. A null status means the check is cancelled instead of answered, and the error
        // then has to end in "Cancelled".
        if (status is { } s) _bed.Services.Backend.AnswerNextCheck(s);
        else _bed.Services.Backend.CancelNextCheck();
        holder.StartRemoteConfig();
        Assert.True(_bed.WaitFor(() => _bed.Host.Errors.Any()));
        Assert.Contains(_bed.Host.Errors, e => e.Message == "Could not resolve all Firebase dependencies: " + named);
        _bed.Host.Step(10);
        Assert.Equal(0, _bed.Services.RemoteConfig.FetchesRequested);
    }

    [Fact]
    public void A_failed_fetch_still_activates_and_reads_the_last_values_and_says_it_failed()
    {
        _bed.SetRemote(new { Hide_MREC = true, Min_Ads_Inteval = 20 });
        var holder = _bed.Add<RemoteConfigManager>("Remote");
        Assert.True(_bed.WaitFor(() => RemoteConfigManager.HideMrec));

        // The service now offers 99, but the fetch fails, so the values activated earlier have to
        // stay: a cool-down of 20 and the MREC switch on.
        _bed.SetRemote(new { Min_Ads_Inteval = 99 });
        _bed.Services.RemoteConfig.FailNextFetch();
        // The first fetch logs the same marker, so a plain search for it could succeed at once;
        // waiting for the count to rise ties the wait to the second run.
        int before = _bed.LogCount("Here_3");
        holder.StartRemoteConfig();
        Assert.True(_bed.WaitFor(() => _bed.LogCount("Here_3") > before));
        Assert.True(RemoteConfigManager.HideMrec);
        Assert.Equal(20f, _timer.AdsTimer);
        Assert.True(_bed.Host.HasLog("Remote Config fetch failed", LogLevel.Warning));
        // The count is still 1 from the first fetch, so the failed run must log its warning in
        // place of the success line.
        Assert.Equal(1, _bed.LogCount("Remote Config values fetched and activated"));
    }

    [Fact]
    public void A_later_holder_reads_off_until_its_own_fetch_but_a_dead_one_keeps_answering()
    {
        _bed.SetRemote(new { Hide_Ads = true });
        var first = _bed.Add<RemoteConfigManager>("Scene1");
        Assert.True(_bed.WaitFor(() => RemoteConfigManager.HideAds));
        // DestroyImmediate takes effect within the call, so the next assert already reads the
        // switch through a destroyed holder.
        EngineObject.DestroyImmediate(first.gameObject);
        Assert.True(RemoteConfigManager.HideAds);

        var second = _bed.Add<RemoteConfigManager>("Scene2");
        Assert.Same(second, RemoteConfigManager.instance);
        // The switch falls back to off as soon as the new holder registers, so a reader can see
        // on, off and on again across a scene change.
        Assert.False(RemoteConfigManager.HideAds);
        Assert.True(_bed.WaitFor(() => RemoteConfigManager.HideAds));
    }

    [Fact]
    public void The_backend_reader_sets_the_cool_down_from_its_own_key_and_whichever_finishes_last_wins()
    {
        // only the holder's key is on the service: the backend's reader reads 0
        _bed.SetRemote(new { Min_Ads_Inteval = 45, Forced_Ads_Interval = 70, Hide_Appopen = true });
        var backend = _bed.Add<FirebaseManager>("Backend");
        _bed.RunStartup(() => backend.Startup);
        Assert.True(_bed.WaitFor(() => _bed.Host.HasLog("Remote data loaded and ready for use.")));
        // The 10 set in the constructor is gone: a key missing from the service overwrites the
        // cool-down with 0 and does not leave the old value alone.
        Assert.Equal(0f, _timer.AdsTimer);
        Assert.Equal(70f, backend.Inter_Break);
        Assert.True(backend.hideAppOpen);
        Assert.False(RemoteConfigManager.HideAppOpen); // nobody reads the backend's copy
        Assert.True(_bed.Host.HasLog("Fetching data..."));

        // Adding the holder after the backend has finished fixes the order of the two writes, 0
        // first and then 45.
        var holder = _bed.Add<RemoteConfigManager>("Remote");
        Assert.True(_bed.WaitFor(() => _timer.AdsTimer == 45f));

        // Unlike the holder, which activates its last values again after a failed fetch, the
        // backend has to stop at the error; had it applied its values again, the timer would drop
        // from 45 to 0.
        _bed.Services.RemoteConfig.FailNextFetch();
        backend.FetchDataAsync();
        Assert.True(_bed.WaitFor(() => _bed.Host.Errors.Any()));
        Assert.Contains(_bed.Host.Errors, e => e.Message == "FetchComplete was unsuccessful\nLastFetchStatus: Failure");
        Assert.Equal(45f, _timer.AdsTimer);
    }
}
