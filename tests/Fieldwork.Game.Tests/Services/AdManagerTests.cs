/*
 * Exercises the ad manager against the simulated ad service: show requests, the cool-down, load
 * retries, the reward callback, event names and revenue reports. The constructor builds one
 * manager and one cool-down timer on the same object and runs the game until the first loads have
 * been requested, so tests start with loads pending. A test then ends a load through Complete or
 * FailLoad, asks the manager to show an ad, and closes it through the service, checking flags on
 * both sides. The order matters: a unit must be loaded, and for an interstitial the cool-down
 * passed, before a show request can succeed.
 */
using Fieldwork.Engine.Services;
using Fieldwork.Engine.Testing;

namespace Fieldwork.Game.Tests.Services;

using Engine = Fieldwork.Engine.Engine;

/// <summary>The ad manager driven through the simulated mediation SDK with loads completed by hand.</summary>
public sealed class AdManagerTests : IDisposable
{
    private readonly GameTestHost _host = new();
    private readonly AdMediationService _ads;
    private readonly MaxAdsManager _manager;
    private readonly TimerChecker _timer;

    public AdManagerTests()
    {
        _ads = SimulatedServices.Current.Ads;
        // Leaves each load pending until a test completes or fails it, so the tests decide when an
        // ad becomes available. It is set before the manager is built, because the first loads
        // start soon after.
        _ads.AutoCompleteLoads = false;
        _manager = _host.Engine.Build(() =>
        {
            var go = new GameObject("Ads");
            var m = go.AddComponent<MaxAdsManager>();
            _ = go.AddComponent<TimerChecker>();
            return m;
        });
        _timer = TimerChecker.instance!;
        _timer.AdsTimer = 30f;
        // The extra 0.1 s carries the clock past the 5 s mark, so FirstLoadDone holds whichever
        // frame the call falls on.
        _host.AdvanceGame(5.1f); // loadAllAds runs 5 s after start
        Assert.True(_manager.FirstLoadDone);
    }

    public void Dispose()
    {
        _host.Dispose();
    }

    /// <summary>
    /// Finishes a pending load with a revenue of 0.0125 and runs one frame. The revenue test relies
    /// on this exact amount, so a change here must be carried over to its expected values.
    /// </summary>
    private void Complete(string unit)
    {
        _ads.CompleteLoad(unit, 0.0125);
        _host.Step();
    }

    [Fact]
    public void Interstitial_waits_for_the_cool_down_then_shows_and_its_close_restarts_the_timer()
    {
        Complete(_manager.Interstitial_id);
        // Only about 5 of the 30 seconds have passed, so a loaded ad alone is not enough and the
        // request is refused.
        _manager.ShowInterstitial();
        Assert.Null(_ads.Showing);
        Assert.False(_manager.isShowing);

        Time.timeScale = 0f; // the cool-down counts real time
        // With the 5.1 s from the constructor this makes about 35 s of real time, past the 30 s
        // limit although game time stands still.
        _host.Advance(30f);
        Assert.True(_timer.canShowAd);
        _manager.ShowInterstitial();
        Assert.True(_manager.isShowing);
        Assert.Equal(1, _manager.AppOpenCounter);

        _ads.CloseAd();
        Assert.False(_manager.isShowing);
        Assert.False(_timer.canShowAd);
        Assert.Equal(0f, _timer.elapsedTime, 3);
        // The time scale is global state, so it is put back once the frozen part is over.
        Time.timeScale = 1f;
    }

    [Fact]
    public void Hide_Ads_blocks_everything_but_the_rewarded_video_whose_callback_runs_once()
    {
        var remote = new GameObject("Remote").AddComponent<RemoteConfigManager>();
        remote.enabled = false; // holds the switch set here: no fetch of the service's values
        remote.Register();
        remote.Hide_Ads = true;
        Complete(_manager.Interstitial_id);
        Complete(_manager.RewardedVideo_id);
        // Takes the cool-down out of the picture: after 31 more seconds, Hide_Ads is what keeps
        // the interstitial from showing.
        _host.Advance(31f);

        _manager.ShowBannerOne();
        _manager.ShowInterstitial();
        _manager.ShowForcedDelayedInterstitial();
        // Gives the delayed request time to act before the test checks that nothing is showing.
        _host.AdvanceGame(2.5f);
        Assert.Null(_ads.Showing);
        Assert.DoesNotContain(_ads.Banners, b => b.IsVisible);

        int rewarded = 0;
        _manager.ShowRewardedVideo(() => rewarded++);
        Assert.NotNull(_ads.Showing);
        // The reward is granted and its callbacks flushed before the close. A count of 1
        // afterwards shows that the close does not run the callback a second time.
        _ads.GrantReward();
        _ads.FlushCallbacks();
        _ads.CloseAd();
        Assert.Equal(1, rewarded);
        Assert.False(_manager.isShowing);
    }

    [Fact]
    public void Closing_a_rewarded_video_early_drops_nothing_but_keeps_the_callback_unrun()
    {
        Complete(_manager.RewardedVideo_id);
        int rewarded = 0;
        _manager.ShowRewardedVideo(() => rewarded++);
        // Closes without GrantReward, so the callback is not run and stays held in
        // PendingRewardCallback.
        _ads.CloseAd();
        Assert.Equal(0, rewarded);
        Assert.False(_manager.isShowing);
        Assert.NotNull(_manager.PendingRewardCallback);
    }

    [Fact]
    public void A_display_failure_clears_the_showing_flag()
    {
        Complete(_manager.RewardedVideo_id);
        _ads.FailNextDisplay = true;
        _manager.ShowRewardedVideo(() => { });
        _host.Step(2);
        Assert.False(_manager.isShowing);
    }

    [Fact]
    public void Interstitial_load_failures_back_off_2_4_8_16_32_and_a_success_resets_the_count()
    {
        string unit = _manager.Interstitial_id;
        var delays = new List<double>();
        // Each pass fails a pending load and measures the wait until the next one starts. The
        // first five waits double from 2 to 32 s. The success in pass i == 4 clears the count, so
        // the sixth failure waits 2 s again and not 64.
        for (int i = 0; i < 6; i++)
        {
            _ads.FailLoad(unit);
            _host.Step();
            double failedAt = Time.timeAsDouble;
            Assert.True(_host.RunUntil(() => _ads.IsLoading(unit), 120f));
            // Polling by frame overshoots slightly, so the wait is rounded to whole seconds before
            // it is compared.
            delays.Add(Math.Round(Time.timeAsDouble - failedAt));
            if (i == 4)
            {
                // a success, then a shown and closed ad whose close loads the unit again
                Complete(unit);
                // The cool-down must pass or the show is refused, and without a closed ad no new
                // load would be pending for the last failure.
                _host.Advance(31f);
                _manager.ShowInterstitial();
                _ads.CloseAd();
                _host.Step();
            }
        }
        Assert.Equal(new double[] { 2, 4, 8, 16, 32, 2 }, delays.Take(5).Append(delays[5]));
    }

    /// <summary>
    /// The rows mark the filter's edges: letters, digits and underscores pass, while an empty name,
    /// a space or a hyphen is refused, and the longest accepted name has 40 characters.
    /// </summary>
    [Theory]
    [InlineData("levelCompleted_3", true)]
    [InlineData("PlayTheGame", true)]
    [InlineData("", false)]
    [InlineData("has space", false)]
    [InlineData("has-hyphen", false)]
    [InlineData("aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa", true)]   // 40
    [InlineData("aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa", false)] // 41
    public void Custom_events_pass_the_name_filter(string name, bool sent)
    {
        var analytics = SimulatedServices.Current.Analytics;
        analytics.Clear();
        _manager.CustomAnalytics(name);
        Assert.Equal(sent, analytics.EventNames.Contains(name));
    }

    [Fact]
    public void An_analytics_failure_never_reaches_the_caller()
    {
        // There is no assertion: an exception escaping CustomAnalytics would itself fail the test.
        SimulatedServices.Current.Analytics.ThrowOnNextCall();
        _manager.CustomAnalytics("Game_Settings");
    }

    [Fact]
    public void Revenue_is_reported_to_analytics_in_order_and_to_attribution_with_the_ad_type()
    {
        Attribution.Init("app-key", "0123456789abcdef", new AttributionConfig());
        Complete(_manager.Interstitial_id);
        _host.Advance(31f);
        // Drops earlier events, so the ad_impression found below comes from this ad.
        SimulatedServices.Current.Analytics.Clear();
        _manager.ShowInterstitial();
        _ads.CloseAd();
        _host.Step(2);

        var impression = SimulatedServices.Current.Analytics.Events.Last(e => e.Name == "ad_impression");
        // Sequence equality checks the order of the parameters as well as their names.
        Assert.Equal(new[] { "ad_platform", "ad_source", "ad_unit_name", "ad_format", "value", "currency" },
            impression.Parameters.Select(p => p.Name));
        Assert.Equal(0.0125, impression.Parameter("value")!.DoubleValue, 6);
        Assert.Equal("USD", impression.Parameter("currency")!.StringValue);
        var record = SimulatedServices.Current.Attribution.Impressions.Last();
        Assert.Equal(3, record.AdType);
        // Attribution takes revenue per thousand impressions: 0.0125 × 1000 = 12.5, while
        // analytics above gets the plain amount.
        Assert.Equal(12.5, record.Ecpm, 6);
    }

    [Fact]
    public void A_later_copy_destroys_itself()
    {
        var second = new GameObject("Ads2").AddComponent<MaxAdsManager>();
        // The duplicate is gone after one frame, and the static instance still points to the first
        // manager.
        _host.Step();
        Assert.False(second.IsAlive());
        Assert.Same(_manager, MaxAdsManager.instance);
    }
}
