/*
 * Pins down two timers that limit how often ads appear. TimerChecker counts real time and opens
 * canShowAd once AdsTimer has passed; RepeatedAds counts game time while istimerinc is set, then
 * requests one forced interstitial and stops. The tests freeze the time scale to tell the two
 * clocks apart and check just before and just after each limit. The closing of an ad links them,
 * as it restarts both.
 */
using Fieldwork.Engine.Services;

namespace Fieldwork.Game.Tests.ServicesGame;

using Engine = Fieldwork.Engine.Engine;

/// <summary>The real-time interstitial cool-down and the game-time forced-ad timer.</summary>
public sealed class PacingTests : IDisposable
{
    private readonly ServiceTestBed _bed = new();

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void Cool_down_counts_real_time_through_a_frozen_time_scale_and_only_the_first_copy_counts()
    {
        var timer = _bed.Add<TimerChecker>("Timer");
        timer.AdsTimer = 30f;
        var later = _bed.Add<TimerChecker>("LaterTimer");
        Assert.Same(timer, TimerChecker.instance);

        Time.timeScale = 0f;
        // 29.9 s is still short of the limit and 30.1 s is past it, all at time scale 0. The later
        // copy stays at 0 throughout.
        _bed.Host.Advance(29.9f);
        Assert.False(timer.canShowAd);
        _bed.Host.Advance(0.2f);
        Assert.True(timer.canShowAd);
        Assert.Equal(0f, later.elapsedTime);

        timer.ResetValues();
        Assert.False(timer.canShowAd);
        Assert.Equal(0f, timer.elapsedTime);
    }

    [Fact]
    public void A_zero_cool_down_has_passed_on_the_first_frame()
    {
        // AdsTimer is left untouched here, so the test also depends on its default.
        var timer = _bed.Add<TimerChecker>("Timer");
        _bed.Host.Step();
        Assert.True(timer.canShowAd);
    }

    [Fact]
    public void Forced_timer_counts_game_time_requests_one_ad_and_then_stands_still()
    {
        var ads = _bed.AdsReady();
        var repeated = _bed.Add<RepeatedAds>("Repeated");
        repeated.istimerinc = true;
        Assert.Equal(60f, repeated.AdsTimer);

        Time.timeScale = 0f;
        // Twice the 60 s period in real time adds nothing while the game is frozen.
        _bed.Host.Advance(120f);
        Assert.Equal(0f, repeated.elapsedTime);
        Time.timeScale = 1f;

        // 59.5 s is just short of the period; with the next 0.6 s it reaches 60.1 s and the
        // request goes out.
        _bed.Host.AdvanceGame(59.5f);
        Assert.False(repeated.istimer);
        Assert.Null(ads.AdLoadingPanel);
        _bed.Host.AdvanceGame(0.6f);
        Assert.True(repeated.istimer);
        Assert.False(repeated.istimerinc);
        // The request shows up as a pending delayed call on the manager, not yet as an ad on
        // screen.
        Assert.True(ads.IsInvoking(nameof(MaxAdsManager.ShowForcedInterstitial)));

        // Clearing istimerinc stops the count, so another 30 s leave it unchanged and no second
        // period begins.
        float stood = repeated.elapsedTime;
        _bed.Host.AdvanceGame(30f);
        Assert.Equal(stood, repeated.elapsedTime);
    }

    [Theory]
    [InlineData(false, true)]  // idle until the first ad of the run is closed
    [InlineData(true, false)]  // Hide_Ads: the period ends without a request
    public void Forced_timer_without_a_request(bool hideAds, bool idle)
    {
        var ads = _bed.AdsReady();
        if (hideAds)
        {
            _bed.SetRemote(new { Hide_Ads = true });
            var remote = _bed.Add<RemoteConfigManager>("Remote");
            // The switch comes from a fetch, so the test waits for it before the timer starts.
            Assert.True(_bed.WaitFor(() => remote.Hide_Ads));
        }
        var repeated = _bed.Add<RepeatedAds>("Repeated");
        repeated.istimerinc = !idle;
        _bed.Host.AdvanceGame(61f);
        Assert.False(ads.IsInvoking(nameof(MaxAdsManager.ShowForcedInterstitial)));
        // Tells the two rows apart: with Hide_Ads the period does run out, while an idle timer
        // never gets there.
        Assert.Equal(!idle, repeated.istimer);
    }

    [Fact]
    public void A_closed_rewarded_video_restarts_both_timers()
    {
        var ads = _bed.AdsReady(coolDown: 30f);
        var timer = TimerChecker.instance!;
        var repeated = _bed.Add<RepeatedAds>("Repeated");
        _bed.CompleteAdLoad(ads.RewardedVideo_id);
        _bed.Host.Advance(40f);
        Assert.True(timer.canShowAd);

        ads.ShowRewardedVideo(() => { });
        // Closed without a reward: the restart depends on the close, not on the video being
        // watched to the end.
        _bed.Services.Ads.CloseAd();
        Assert.False(timer.canShowAd);
        Assert.True(repeated.istimerinc);
        Assert.False(repeated.istimer);

        _bed.Host.Advance(29f);
        Assert.False(timer.canShowAd);
        // About 29 s, so the count began at the close and the 40 s before it are not included.
        Assert.InRange(repeated.elapsedTime, 28.5f, 29.5f);
        _bed.Host.Advance(1.1f);
        Assert.True(timer.canShowAd);
    }

    [Fact]
    public void A_timer_of_an_unloaded_scene_counts_as_absent()
    {
        var first = _bed.Add<RepeatedAds>("First");
        // The static instance still refers to the destroyed component. The next one must treat
        // that as empty and take its place, or it would give way to a dead timer.
        EngineObject.DestroyImmediate(first.gameObject);
        var second = _bed.Add<RepeatedAds>("Second");
        Assert.Same(second, RepeatedAds.instance);
    }
}
