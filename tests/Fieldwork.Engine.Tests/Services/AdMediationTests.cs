/*
 * Exercises the AdMediation API from request to callback for interstitials, rewarded videos,
 * banners and MRecs, with one check of app-open loading. A ServiceBed supplies the services and
 * the clock: Run passes seconds, Step passes a frame, and bed.S.Ads steers loads, displays and
 * closing by hand. Tests mostly call Init, attach a Recorder, make requests, and then compare the
 * recorded order of events. A Recorder hears only what is raised after it is built, so it has to
 * exist before the request it observes.
 */
using Fieldwork.Engine.Services;

namespace Fieldwork.Engine.Tests.Services;

/// <summary>
/// Classes in one xUnit collection do not run in parallel, which these tests need because
/// AdMediation is static and shared.
/// </summary>
[Collection("services")]
public sealed class AdMediationTests
{
    /// <summary>Records every callback of one format as "event:unit" in order.</summary>
    private sealed class Recorder
    {
        public readonly List<string> Calls = new();
        public readonly List<AdInfo> Revenue = new();
        /// <summary>
        /// Null until something fails, then overwritten by either a load or a display failure, so
        /// it tells only about the latest one.
        /// </summary>
        public AdErrorInfo? LastError;

        /// <summary>
        /// Subscribes to the events of a single format. Tests that watch two formats build two
        /// recorders, which keeps their call lists apart.
        /// </summary>
        public Recorder(AdFormatEvents ev)
        {
            ev.OnAdLoadedEvent += (u, _) => Calls.Add("loaded:" + u);
            ev.OnAdLoadFailedEvent += (u, e) => { Calls.Add("loadFailed:" + u); LastError = e; };
            ev.OnAdDisplayedEvent += (u, _) => Calls.Add("displayed:" + u);
            ev.OnAdDisplayFailedEvent += (u, e, _) => { Calls.Add("displayFailed:" + u); LastError = e; };
            ev.OnAdClickedEvent += (u, _) => Calls.Add("clicked:" + u);
            ev.OnAdHiddenEvent += (u, _) => Calls.Add("hidden:" + u);
            ev.OnAdReceivedRewardEvent += (u, _, _) => Calls.Add("reward:" + u);
            ev.OnAdRevenuePaidEvent += (u, i) => { Calls.Add("revenue:" + u); Revenue.Add(i); };
        }
    }

    /// <summary>
    /// Brings the SDK to the initialised state. The key has to be set before InitializeSdk, and the
    /// result arrives through an event, so the handler is attached first and a quarter of a second
    /// is run before checking it.
    /// </summary>
    private static void Init(ServiceBed bed)
    {
        AdMediation.SetSdkKey(bed.S.Config.Mediation.SdkKey);
        bool initialised = false;
        AdMediation.OnSdkInitializedEvent += c => initialised = c.IsSuccessfullyInitialized;
        AdMediation.InitializeSdk();
        bed.Run(0.25);
        Assert.True(initialised);
    }

    [Fact]
    public void Interstitial_loads_after_latency_shows_and_hides_after_the_countdown()
    {
        using var bed = new ServiceBed();
        Init(bed);
        var rec = new Recorder(AdMediation.Interstitial);

        AdMediation.LoadInterstitial("unit-inter");
        // The two runs bracket the load latency: not ready at 0.9 s, ready at 1.1 s.
        bed.Run(0.9);
        Assert.False(AdMediation.IsInterstitialReady("unit-inter"));
        bed.Run(0.2);
        Assert.True(AdMediation.IsInterstitialReady("unit-inter"));
        Assert.Equal(new[] { "loaded:unit-inter" }, rec.Calls);

        AdMediation.ShowInterstitial("unit-inter");
        // Showing uses up the loaded ad at once, before the frame in which the displayed and
        // revenue events are checked.
        Assert.False(AdMediation.IsInterstitialReady("unit-inter"));
        bed.Step();
        var ad = bed.S.Ads.Showing!;
        Assert.Equal(new[] { "loaded:unit-inter", "displayed:unit-inter", "revenue:unit-inter" }, rec.Calls);
        Assert.Equal("Close in 3", ad.CountdownText);

        // The close button is refused while the countdown runs, even with the game's time frozen.
        Time.timeScale = 0f;
        Assert.False(ad.CloseByPlayer());
        bed.Run(3.0);
        Assert.True(ad.CanClose);
        Assert.True(ad.CloseByPlayer());
        bed.Step();
        Assert.Null(bed.S.Ads.Showing);
        Assert.Equal("hidden:unit-inter", rec.Calls[^1]);
        Assert.DoesNotContain(rec.Calls, c => c.StartsWith("reward"));
    }

    [Fact]
    public void Loads_fail_while_offline_and_without_initialisation()
    {
        using var bed = new ServiceBed();
        var rec = new Recorder(AdMediation.Rewarded);
        // Requested before Init on purpose. The failure still arrives through the normal callback
        // instead of an exception.
        AdMediation.LoadRewardedAd("unit-rewarded");
        bed.Run(1.1);
        Assert.Equal(AdErrorCode.NotInitialized, rec.LastError!.Code);

        Init(bed);
        bed.S.Offline = true;
        AdMediation.LoadRewardedAd("unit-rewarded");
        bed.Run(1.1);
        // One failure is from the request before initialisation and one from being offline.
        // LastError holds the second, which is why the first code is checked earlier.
        Assert.Equal(new[] { "loadFailed:unit-rewarded", "loadFailed:unit-rewarded" }, rec.Calls);
        Assert.Equal(AdErrorCode.NoNetwork, rec.LastError!.Code);
        Assert.False(AdMediation.IsRewardedAdReady("unit-rewarded"));

        // A failed load leaves the unit free for a new request, and that one succeeds once the
        // network is back.
        bed.S.Offline = false;
        AdMediation.LoadRewardedAd("unit-rewarded");
        bed.Run(1.1);
        Assert.True(AdMediation.IsRewardedAdReady("unit-rewarded"));
    }

    [Fact]
    public void Tests_complete_and_fail_pending_loads_by_hand()
    {
        using var bed = new ServiceBed();
        Init(bed);
        // Loads now stay pending until CompleteLoad or FailLoad is called, however much time
        // passes. Five seconds, well beyond the usual latency, still leave the single request
        // waiting.
        bed.S.Ads.AutoCompleteLoads = false;
        var rec = new Recorder(AdMediation.Interstitial);

        AdMediation.LoadInterstitial("unit-inter");
        AdMediation.LoadInterstitial("unit-inter"); // a second request while loading is ignored
        bed.Run(5);
        Assert.Equal(new[] { "unit-inter" }, bed.S.Ads.PendingLoads);
        bed.S.Ads.FailLoad("unit-inter");
        Assert.Equal(AdErrorCode.NoFill, rec.LastError!.Code);
        // The first FailLoad removed the pending request, so there is nothing left to fail and the
        // call throws.
        Assert.Throws<InvalidOperationException>(() => bed.S.Ads.FailLoad("unit-inter"));

        AdMediation.LoadInterstitial("unit-inter");
        // The given revenue must come back unchanged in the revenue event, and the placement
        // passed to ShowInterstitial must come back beside it.
        bed.S.Ads.CompleteLoad("unit-inter", revenueUsd: 0.0125);
        Assert.True(AdMediation.IsInterstitialReady("unit-inter"));
        AdMediation.ShowInterstitial("unit-inter", "menu");
        // No frame is stepped between showing and closing, yet displayed, revenue and hidden must
        // all be recorded in that order.
        bed.S.Ads.CloseAd();
        Assert.Equal(new[] { "loadFailed:unit-inter", "loaded:unit-inter", "displayed:unit-inter", "revenue:unit-inter", "hidden:unit-inter" }, rec.Calls);
        var info = rec.Revenue.Single();
        Assert.Equal(0.0125, info.Revenue);
        Assert.Equal(("Sim Network", "unit-inter", "INTER", "menu"), (info.NetworkName, info.AdUnitIdentifier, info.AdFormat, info.Placement));
        Assert.False(string.IsNullOrEmpty(info.NetworkPlacement));
    }

    /// <summary>
    /// The expected names are only what follows the display. Closing at 2 s of the 5 s countdown
    /// earns nothing, while the other two rows earn one reward, raised before hidden.
    /// </summary>
    [Theory]
    [InlineData("close-early", new[] { "hidden" })]
    [InlineData("close-after-countdown", new[] { "reward", "hidden" })]
    [InlineData("grant-then-close", new[] { "reward", "hidden" })]
    public void Rewarded_video_grants_its_reward_only_after_the_countdown(string how, string[] expected)
    {
        using var bed = new ServiceBed();
        Init(bed);
        var rec = new Recorder(AdMediation.Rewarded);
        AdMediation.LoadRewardedAd("unit-rewarded");
        bed.Run(1.1);
        AdMediation.ShowRewardedAd("unit-rewarded");
        bed.Step();
        var ad = bed.S.Ads.Showing!;
        Assert.True(ad.CanClose); // a rewarded video can always be closed, at the cost of its reward
        Assert.Equal("Reward in 5", ad.CountdownText);
        // Drops the loaded, displayed and revenue entries so that the comparison covers only the
        // reward and closing.
        rec.Calls.Clear();

        switch (how)
        {
            case "close-early":
                bed.Run(2);
                ad.CloseByPlayer();
                break;
            case "close-after-countdown":
                bed.Run(5.1);
                Assert.Equal("Reward earned", ad.CountdownText);
                ad.CloseByPlayer();
                break;
            case "grant-then-close":
                // The reward is granted by hand and then the countdown is also run out. The
                // expected list has a single reward, so the countdown must not grant it again.
                bed.S.Ads.GrantReward();
                bed.Run(5.1);
                bed.S.Ads.CloseAd();
                break;
        }
        bed.Step();
        Assert.Equal(expected.Select(e => e + ":unit-rewarded"), rec.Calls);
        Assert.Null(bed.S.Ads.Showing);
    }

    [Fact]
    public void Showing_an_unready_unit_or_over_another_ad_fails_to_display()
    {
        using var bed = new ServiceBed();
        Init(bed);
        var inter = new Recorder(AdMediation.Interstitial);
        var rew = new Recorder(AdMediation.Rewarded);
        // Nothing has been loaded for this unit, so the show request ends in a display failure.
        AdMediation.ShowInterstitial("unit-inter");
        bed.Step();
        Assert.Equal(AdErrorCode.FullscreenAdNotReady, inter.LastError!.Code);

        AdMediation.LoadInterstitial("unit-inter");
        AdMediation.LoadRewardedAd("unit-rewarded");
        bed.Run(1.1);
        AdMediation.ShowInterstitial("unit-inter");
        // Requested while the interstitial holds the screen. The rewarded unit is ready, so only
        // the other ad can be the cause of the refusal.
        AdMediation.ShowRewardedAd("unit-rewarded");
        bed.Step();
        Assert.Equal(AdErrorCode.FullscreenAdAlreadyShowing, rew.LastError!.Code);
        Assert.True(AdMediation.IsRewardedAdReady("unit-rewarded")); // the refused ad is kept

        // The screen has to be free first, otherwise the next failure could again come from the ad
        // already showing and not from the forced one.
        bed.S.Ads.CloseAd();
        bed.S.Ads.FailNextDisplay = true;
        AdMediation.ShowRewardedAd("unit-rewarded");
        bed.Step();
        Assert.Equal("displayFailed:unit-rewarded", rew.Calls[^1]);
        Assert.Null(bed.S.Ads.Showing);
    }

    [Fact]
    public void Banners_load_on_creation_pay_per_impression_while_shown_and_keep_their_layout()
    {
        using var bed = new ServiceBed();
        Init(bed);
        var rec = new Recorder(AdMediation.Banner);
        var mrec = new Recorder(AdMediation.MRec);
        Assert.False(AdMediation.IsTablet());
        Assert.Equal(2.0f, AdMediation.GetScreenDensity());

        AdMediation.CreateBanner("unit-banner", AdViewPosition.BottomCenter);
        // Width is given in density-independent units: 1000 pixels at density 2 are 500, the width
        // expected from SizeDp below.
        AdMediation.SetBannerWidth("unit-banner", 1000f / AdMediation.GetScreenDensity());
        AdMediation.SetBannerBackgroundColor("unit-banner", new Color(0, 0, 0, 0.1f));
        AdMediation.CreateMRec("unit-mrec", AdViewPosition.Centered);
        bed.Run(0.6);
        Assert.Equal(new[] { "loaded:unit-banner" }, rec.Calls); // created, not shown: no impression
        var b = bed.S.Ads.BannerFor("unit-banner")!;
        Assert.False(b.IsVisible);
        Assert.Equal(new Vector2(500, 50), b.SizeDp(tablet: false));
        Assert.Equal(0.1f, b.BackgroundColor.a);

        AdMediation.ShowBanner("unit-banner");
        // Showing a visible banner again must not count as a second impression, so just one
        // revenue entry is expected.
        AdMediation.ShowBanner("unit-banner");
        bed.Step();
        Assert.True(b.IsVisible);
        Assert.Equal(new[] { "loaded:unit-banner", "revenue:unit-banner" }, rec.Calls);
        Assert.Equal(0.0008, rec.Revenue.Single().Revenue, 12);
        Assert.Equal("BANNER", rec.Revenue.Single().AdFormat);

        AdMediation.HideBanner("unit-banner");
        // The MRec was loaded along with the banner but has earned nothing yet; its single revenue
        // entry comes from this show.
        AdMediation.ShowMRec("unit-mrec");
        bed.Step();
        Assert.False(b.IsVisible);
        Assert.Equal("MREC", mrec.Revenue.Single().AdFormat);
        Assert.Equal(new Vector2(300, 250), bed.S.Ads.BannerFor("unit-mrec")!.SizeDp(false));
    }

    [Fact]
    public void A_banner_that_failed_offline_tries_again_on_its_own()
    {
        using var bed = new ServiceBed();
        Init(bed);
        var rec = new Recorder(AdMediation.Banner);
        bed.S.Offline = true;
        AdMediation.CreateBanner("unit-banner", AdViewPosition.TopCenter);
        // The wish to be visible is stated while the load is bound to fail. It is remembered, so
        // the later retry both loads and pays without another call to ShowBanner.
        AdMediation.ShowBanner("unit-banner");
        bed.Run(0.6);
        Assert.Equal(new[] { "loadFailed:unit-banner" }, rec.Calls);
        bed.S.Offline = false;
        // Long enough for the automatic retry and its load; no new CreateBanner is made.
        bed.Run(10.6);
        Assert.Equal(new[] { "loadFailed:unit-banner", "loaded:unit-banner", "revenue:unit-banner" }, rec.Calls);
        Assert.True(bed.S.Ads.BannerFor("unit-banner")!.IsVisible);
    }

    [Fact]
    public void A_throwing_handler_is_logged_and_the_others_still_run()
    {
        using var bed = new ServiceBed();
        Init(bed);
        // Collection is switched on so that the handler's exception also reaches the crash
        // records, where exactly one is expected.
        CrashReporting.IsCollectionEnabled = true;
        // Attached before the recorder, so it runs first. An ordinary multicast call would stop at
        // the exception and the recorder would hear nothing.
        AdMediation.Interstitial.OnAdLoadedEvent += (_, _) => throw new InvalidOperationException("handler broke");
        var rec = new Recorder(AdMediation.Interstitial);
        AdMediation.LoadInterstitial("unit-inter");
        bed.Run(1.1);
        Assert.Equal(new[] { "loaded:unit-inter" }, rec.Calls);
        Assert.True(bed.HasLog("handler broke"));
        Assert.Single(bed.S.Crashes.Records);
    }

    [Fact]
    public void The_sdk_key_is_never_logged_and_a_missing_key_is_an_error()
    {
        using var bed = new ServiceBed();
        // Called before Init because no key has been set yet; the error is reported in the log and
        // not thrown.
        AdMediation.InitializeSdk();
        Assert.True(bed.HasLog("no SDK key"));
        Init(bed);
        // Opened before the search so that whatever the debugger logs is covered too.
        AdMediation.ShowMediationDebugger();
        Assert.DoesNotContain("test-sdk-key-not-secret", bed.AllLogText());
    }

    [Fact]
    public void Fill_follows_the_configured_rate_and_the_host_can_switch_it_off()
    {
        // The replaced text must match the configuration exactly. If it does not, Replace returns
        // it unchanged, the rate stays 1, and the range check below fails with 100 fills.
        using var bed = new ServiceBed(ServiceBed.AdsJson.Replace("\"fillRate\": 1, \"loadSeconds\": 1.0, \"ecpmUsd\": 12.5", "\"fillRate\": 0.5, \"loadSeconds\": 1.0, \"ecpmUsd\": 12.5"));
        Init(bed);
        int filled = 0, failed = 0;
        AdMediation.Interstitial.OnAdLoadedEvent += (_, _) => filled++;
        AdMediation.Interstitial.OnAdLoadFailedEvent += (_, _) => failed++;
        for (int i = 0; i < 100; i++)
        {
            AdMediation.LoadInterstitial("unit-inter");
            bed.Run(1.0);
            // Showing and closing a filled ad uses it up, so the next pass starts with an empty
            // unit and its request gives a new result.
            if (AdMediation.IsInterstitialReady("unit-inter")) { AdMediation.ShowInterstitial("unit-inter"); bed.Step(); bed.S.Ads.CloseAd(); }
        }
        Assert.Equal(100, filled + failed);
        // At a rate of 0.5 about 50 of 100 loads fill, with a standard deviation of 5. The limits
        // are four deviations away, so chance should hardly ever fail the test.
        Assert.InRange(filled, 30, 70);

        // This switch overrides the rates for both ad APIs: the mediation load and the app-open
        // load each end in their own no-fill code.
        Fieldwork.Engine.Testing.HostHooks.SetAdsFill(false);
        var error = (AdErrorInfo?)null;
        AdMediation.Rewarded.OnAdLoadFailedEvent += (_, e) => error = e;
        AdMediation.LoadRewardedAd("unit-rewarded");
        LoadAdError? openError = null;
        AppOpenNetwork.RaiseAdEventsOnMainThread = true;
        AppOpenAd.Load("unit-open", new AdRequest(), (_, e) => openError = e);
        bed.Run(1.6);
        Assert.Equal(AdErrorCode.NoFill, error!.Code);
        Assert.Equal(AdError.NoFill, openError!.GetCode());
    }
}
