/*
 * Carries each ad from SDK start to its reload after closing. Start initializes the SDK and
 * schedules loadAllAds, which creates the banners and the medium rectangle, subscribes the
 * handlers and requests the first interstitial and rewarded ads. Other scripts reach the live copy
 * through instance and call the Show methods; those for full-screen ads test and set the shared
 * isShowing flag. The SDK's hidden and display-failed events clear that flag and, for
 * interstitials and rewarded videos, request the next ad. A closed ad or a granted reward also
 * restarts the counts in TimerChecker and RepeatedAds. Paid impressions pass through ReportRevenue
 * to analytics and attribution.
 */
using System.Text.RegularExpressions;

/// <summary>
/// The game's single door to advertising and custom analytics: starts the mediation SDK, creates and loads the
/// placements, shows them behind the remote switches and the pacing timers, retries failed loads with a growing
/// delay and reports every paid impression. Persists across scene loads; later copies destroy themselves.
/// </summary>
public class MaxAdsManager : Behaviour
{
    /// <summary>
    /// Set by the first live copy in Awake and not cleared in OnDestroy, so callers test it with
    /// IsAlive() before use, as MRECHandler and RepeatedAds do.
    /// </summary>
    public static MaxAdsManager? instance;

    public string SdkKey = "YOUR_SDK_KEY";
    public string BannerOneAdUnitId = "YOUR_BANNER_ONE_AD_UNIT_ID";
    public string BannerTwoAdUnitId = "YOUR_BANNER_TWO_AD_UNIT_ID";
    public string mrecAdUnitId = "YOUR_MREC_AD_UNIT_ID";
    public string AppOpenAdUnitId = "YOUR_APP_OPEN_AD_UNIT_ID";
    public string Interstitial_id = "YOUR_INTERSTITIAL_AD_UNIT_ID";
    public string Forced_Interstitial_id = "YOUR_FORCED_INTERSTITIAL_AD_UNIT_ID";
    public string Resume_Interstitial_id = "YOUR_RESUME_INTERSTITIAL_AD_UNIT_ID";
    public string RewardedVideo_id = "YOUR_REWARDED_AD_UNIT_ID";
    public bool isSplashEnded;
    public bool isSplash;
    public bool isNoVideoPanel;
    /// <summary>
    /// Set just before a full-screen ad is shown; cleared by the hidden, display-failed and reward
    /// events and by the branches that find no ad to show. The full-screen Show methods start an ad
    /// only while it is false.
    /// </summary>
    public bool isShowing;
    public bool isForcedInterstitial;
    public bool isResumeInterstitial;
    /// <summary>
    /// Stays true until loadAllAds has run, about five seconds after Start; OnApplicationPause
    /// skips its resume logging until then.
    /// </summary>
    private bool firsttime = true;
    /// <summary>
    /// This flag marks the forced unit as the one sent to the screen, and simpleAd marks the normal
    /// one, so OnInterstitialHiddenEvent knows which unit to load again.
    /// </summary>
    private bool repeatedAd;
    private bool simpleAd;
    public AdViewPosition BannerOnePosition = AdViewPosition.TopCenter;
    public AdViewPosition BannerTwoPosition = AdViewPosition.TopCenter;
    public AdViewPosition MrecPosition = AdViewPosition.BottomLeft;
    public GameObject? Splash;
    public GameObject? NoVideo;
    public GameObject? AdLoadingPanel;
    public GameObject? RewardGivenPanel;
    /// <summary>
    /// Rises with each normal, forced or rewarded showing; ShowAppOpenIfReady leaves it unchanged.
    /// </summary>
    public int AppOpenCounter;
    private int RetryCount;
    private int RewardedAdsRetryLoadingTime;
    /// <summary>
    /// Holds the caller's action from the moment a rewarded video starts until the reward event
    /// takes it, which then sets this back to null.
    /// </summary>
    private Action? RewardedFun;

    /// <summary>The mediation platform's short name sent with attribution records (configuration).</summary>
    public string mediationPlatformName = "mediation";

    private static readonly Regex EventName = new("^[a-zA-Z0-9_]+$", RegexOptions.Compiled);
    /// <summary>
    /// Set at the end of loadAllAds. A duplicate copy destroyed in Awake, or one destroyed before
    /// the delayed load, never subscribed and leaves OnDestroy early.
    /// </summary>
    private bool _handlersRegistered;

    internal bool FirstLoadDone => !firsttime;
    internal Action? PendingRewardCallback => RewardedFun;

    protected override void Awake()
    {
        Screen.sleepTimeout = SleepTimeout.NeverSleep;
        if (instance.IsAlive() && instance != this)
        {
            Destroy(gameObject);
            return;
        }
        instance = this;
        if (Splash != null && isSplash) Splash.SetActive(true);
        DontDestroyOnLoad(gameObject);
    }

    protected override void Start()
    {
        AdMediation.OnSdkInitializedEvent += _ => { };
        AdMediation.SetSdkKey(SdkKey);
        AdMediation.InitializeSdk();
        // Invoke finds the method by name, so loadAllAds must keep matching nameof. Until it runs,
        // no banner exists and no handler is subscribed.
        Invoke(nameof(loadAllAds), 5f);
    }

    protected override void OnDestroy()
    {
        // The SDK events are static and outlive this object; handlers left on them would keep it
        // referenced and run on a destroyed copy. Each subscription made under loadAllAds needs
        // its matching removal here.
        if (!_handlersRegistered) return;
        _handlersRegistered = false;
        var banner = AdMediation.Banner;
        banner.OnAdRevenuePaidEvent -= OnBannerRevenuePaid;
        AdMediation.MRec.OnAdRevenuePaidEvent -= OnBannerRevenuePaid;
        var inter = AdMediation.Interstitial;
        inter.OnAdLoadedEvent -= OnInterstitialLoadedEvent;
        inter.OnAdLoadFailedEvent -= OnInterstitialLoadFailedEvent;
        inter.OnAdDisplayFailedEvent -= OnInterstitialDisplayFailedEvent;
        inter.OnAdHiddenEvent -= OnInterstitialHiddenEvent;
        inter.OnAdRevenuePaidEvent -= OnInterstitialRevenuePaid;
        var rew = AdMediation.Rewarded;
        rew.OnAdLoadedEvent -= OnRewardedAdLoadedEvent;
        rew.OnAdLoadFailedEvent -= OnRewardedAdLoadFailedEvent;
        rew.OnAdDisplayFailedEvent -= OnRewardedAdDisplayFailedEvent;
        rew.OnAdHiddenEvent -= OnRewardedAdHiddenEvent;
        rew.OnAdReceivedRewardEvent -= OnRewardedAdReceivedRewardEvent;
        rew.OnAdRevenuePaidEvent -= OnRewardedRevenuePaid;
    }

    public void loadAllAds()
    {
        InitializaBannerAdsOne();
        InitializeBannerAdsTwo();
        InitializeMRecAds();
        InitializeInterstitialAds();
        // Runs after InitializeInterstitialAds because the forced unit reports through the same
        // interstitial handlers, which must be subscribed before its load can finish.
        if (isForcedInterstitial) AdMediation.LoadInterstitial(Forced_Interstitial_id);
        InitializeRewardedAds();
        firsttime = false;
        _handlersRegistered = true;
    }

    /// <summary>
    /// On a tablet the width is divided by the screen density, so the banner covers the same 1000
    /// pixels on different screens: at density 2 the width passed is 500. Other devices keep the
    /// SDK's default width.
    /// </summary>
    private void CreateBanner(string unit, AdViewPosition position)
    {
        AdMediation.CreateBanner(unit, position);
        if (AdMediation.IsTablet())
        {
            Debug.Log("Hardware: iPad");
            AdMediation.SetBannerWidth(unit, 1000f / AdMediation.GetScreenDensity());
        }
    }

    public void InitializaBannerAdsOne()
    {
        CreateBanner(BannerOneAdUnitId, BannerOnePosition);
        AdMediation.SetBannerBackgroundColor(BannerOneAdUnitId, new Color(0f, 0f, 0f, 0.1f));
        AdMediation.Banner.OnAdRevenuePaidEvent += OnBannerRevenuePaid;
    }

    public void InitializeBannerAdsTwo()
    {
        CreateBanner(BannerTwoAdUnitId, BannerTwoPosition);
        AdMediation.SetBannerBackgroundColor(BannerTwoAdUnitId, new Color(0f, 0f, 0f, 0f));
    }

    public void InitializeMRecAds()
    {
        AdMediation.CreateMRec(mrecAdUnitId, MrecPosition);
        // Shares the banner revenue handler, so rectangle impressions are reported with the same
        // ad type as banner ones. OnDestroy removes the handler from both event groups.
        AdMediation.MRec.OnAdRevenuePaidEvent += OnBannerRevenuePaid;
    }

    /// <summary>
    /// Subscribes before requesting the first ad, so that load's result reaches the handlers. A
    /// second call would subscribe each handler twice and double the reloads and revenue reports.
    /// </summary>
    public void InitializeInterstitialAds()
    {
        var e = AdMediation.Interstitial;
        e.OnAdLoadedEvent += OnInterstitialLoadedEvent;
        e.OnAdLoadFailedEvent += OnInterstitialLoadFailedEvent;
        e.OnAdDisplayFailedEvent += OnInterstitialDisplayFailedEvent;
        e.OnAdHiddenEvent += OnInterstitialHiddenEvent;
        e.OnAdRevenuePaidEvent += OnInterstitialRevenuePaid;
        LoadInterstitial();
    }

    public void InitializeRewardedAds()
    {
        var e = AdMediation.Rewarded;
        e.OnAdLoadedEvent += OnRewardedAdLoadedEvent;
        e.OnAdLoadFailedEvent += OnRewardedAdLoadFailedEvent;
        e.OnAdDisplayFailedEvent += OnRewardedAdDisplayFailedEvent;
        e.OnAdHiddenEvent += OnRewardedAdHiddenEvent;
        e.OnAdReceivedRewardEvent += OnRewardedAdReceivedRewardEvent;
        e.OnAdRevenuePaidEvent += OnRewardedRevenuePaid;
        LoadRewardedAd();
    }

    public void LoadInterstitial() => AdMediation.LoadInterstitial(Interstitial_id);
    public void LoadForcedInterstitial() => AdMediation.LoadInterstitial(Forced_Interstitial_id);
    public void LoadRewardedAd() => AdMediation.LoadRewardedAd(RewardedVideo_id);

    // ---- banners and the medium rectangle ----

    public void ShowBannerOne()
    {
        if (RemoteConfigManager.HideAds) return;
        AdMediation.ShowBanner(BannerOneAdUnitId);
    }

    public void ShowBannerTwo()
    {
        if (RemoteConfigManager.HideAds || RemoteConfigManager.HideBannerSecond) return;
        AdMediation.ShowBanner(BannerTwoAdUnitId);
    }

    public void HideBannerOne() => AdMediation.HideBanner(BannerOneAdUnitId);
    public void HideBannerTwo() => AdMediation.HideBanner(BannerTwoAdUnitId);

    public void ShowMediumRect()
    {
        if (RemoteConfigManager.HideAds || RemoteConfigManager.HideMrec) return;
        AdMediation.ShowMRec(mrecAdUnitId);
    }

    /// <summary>Hiding is never blocked by the switches: a rectangle shown before a switch turned on must still go.</summary>
    public void HideMediumRect() => AdMediation.HideMRec(mrecAdUnitId);

    public void ShowMediumrectWithTwoBanners()
    {
        // The switches are tested here as well as in ShowMediumRect, because otherwise banner two
        // would be hidden with no rectangle taking its place.
        if (RemoteConfigManager.HideAds || RemoteConfigManager.HideMrec) return;
        ShowMediumRect();
        HideBannerTwo();
    }

    public void HideMediumRectWithTwoBanners() => HideMediumRect();

    // ---- interstitials ----

    public void ShowInterstitial()
    {
        if (RemoteConfigManager.HideAds) return;
        var timer = TimerChecker.instance;
        // Shows only when the ad is loaded, nothing else is showing and the cool-down has passed.
        // With a loaded ad and a live timer still at canShowAd false, control reaches the last
        // branch: nothing is shown and a load is requested.
        if (AdMediation.IsInterstitialReady(Interstitial_id) && !isShowing && timer.IsAlive() && timer.canShowAd)
        {
            isShowing = true;
            simpleAd = true;
            AppOpenCounter++;
            AdMediation.ShowInterstitial(Interstitial_id);
        }
        else if (!timer.IsAlive() && AdMediation.IsInterstitialReady(Interstitial_id) && !isShowing)
        {
            // without the cool-down timer no normal interstitial is shown
        }
        else
        {
            isShowing = false;
            LoadInterstitial();
        }
    }

    /// <summary>
    /// Covers the screen with the loading panel for two seconds before the ad. The Hide_Ads switch
    /// is tested first, so the panel does not open when ads are off.
    /// </summary>
    public void ShowForcedDelayedInterstitial()
    {
        if (RemoteConfigManager.HideAds) return;
        if (AdLoadingPanel != null) AdLoadingPanel.SetActive(true);
        Invoke(nameof(ShowForcedInterstitial), 2f);
    }

    public void ShowForcedInterstitial()
    {
        // The TimerChecker cool-down is not consulted, so a forced ad can appear while normal
        // interstitials are still held back.
        if (AdMediation.IsInterstitialReady(Forced_Interstitial_id) && !isShowing)
        {
            isShowing = true;
            repeatedAd = true;
            AppOpenCounter++;
            AdMediation.ShowInterstitial(Forced_Interstitial_id);
        }
        else
        {
            isShowing = false;
            LoadForcedInterstitial();
        }
        // Runs on both paths, so the panel opened by the delayed call also closes when no ad was
        // ready.
        if (AdLoadingPanel != null) AdLoadingPanel.SetActive(false);
    }

    private void OnInterstitialLoadedEvent(string unit, AdInfo info) => RetryCount = 0;

    private void OnInterstitialLoadFailedEvent(string unit, AdErrorInfo error)
    {
        RetryCount++;
        // The wait doubles with each failure in a row and stops growing at the sixth: 2, 4, 8, 16,
        // 32, then 64 seconds. A successful load sets the count back to zero, so the next failure
        // waits 2 seconds again.
        Invoke(nameof(LoadInterstitial), (float)Math.Pow(2, Math.Min(6, RetryCount)));
    }

    private void OnInterstitialDisplayFailedEvent(string unit, AdErrorInfo error, AdInfo info)
    {
        // the ad never reached the screen: clear the flags its close would have cleared
        if (unit == Forced_Interstitial_id) repeatedAd = false;
        else simpleAd = false;
        isShowing = false;
        LoadInterstitial();
    }

    private void OnInterstitialHiddenEvent(string unit, AdInfo info)
    {
        ResetTimers();
        if (simpleAd)
        {
            simpleAd = false;
            LoadInterstitial();
        }
        if (repeatedAd)
        {
            repeatedAd = false;
            LoadForcedInterstitial();
        }
        isShowing = false;
    }

    // ---- rewarded videos ----

    public void ShowRewardedVideo() => ShowRewardedVideo(GiveReward);

    /// <summary>
    /// Rewarded videos are not blocked by the Hide_Ads switch. When no video can start, the
    /// callback is not stored and will not run; the player sees the no-video panel if it is
    /// assigned and enabled.
    /// </summary>
    public void ShowRewardedVideo(Action callback)
    {
        if (AdMediation.IsRewardedAdReady(RewardedVideo_id) && !isShowing)
        {
            RewardedFun = callback;
            isShowing = true;
            AppOpenCounter++;
            AdMediation.ShowRewardedAd(RewardedVideo_id);
            LoadRewardedAd();
        }
        else
        {
            isShowing = false;
            LoadRewardedAd();
            if (NoVideo != null && isNoVideoPanel) NoVideo.SetActive(true);
        }
    }

    public void GiveReward() => Debug.Log("Reward Given");

    private void OnRewardedAdLoadedEvent(string unit, AdInfo info) => RewardedAdsRetryLoadingTime = 0;

    private void OnRewardedAdLoadFailedEvent(string unit, AdErrorInfo error)
    {
        RewardedAdsRetryLoadingTime++;
        Invoke(nameof(LoadRewardedAd), (float)Math.Pow(2, Math.Min(6, RewardedAdsRetryLoadingTime)));
    }

    private void OnRewardedAdDisplayFailedEvent(string unit, AdErrorInfo error, AdInfo info)
    {
        isShowing = false;
        LoadRewardedAd();
    }

    private void OnRewardedAdReceivedRewardEvent(string unit, AdReward reward, AdInfo info)
    {
        if (RewardedFun != null)
        {
            var fun = RewardedFun;
            // Cleared before the call, so a further reward event finds null and cannot grant the
            // same reward twice.
            RewardedFun = null;
            // An exception in the caller's action is logged and stops here, so the reward panel,
            // the flag and the timers below are still handled.
            try { fun(); }
            catch (Exception e) { Debug.LogError($"reward callback failed: {e}"); }
            if (RewardGivenPanel != null) RewardGivenPanel.SetActive(true);
            isShowing = false;
        }
        ResetTimers();
    }

    private void OnRewardedAdHiddenEvent(string unit, AdInfo info)
    {
        LoadRewardedAd();
        ResetTimers();
        isShowing = false;
    }

    /// <summary>
    /// Closes the cool-down gate and re-arms the forced-ad count. RepeatedAds stops counting once
    /// it has fired, and istimerinc set to true here lets its next 60 seconds begin.
    /// </summary>
    private static void ResetTimers()
    {
        var t = TimerChecker.instance;
        if (t.IsAlive())
        {
            t.elapsedTime = 0f;
            t.canShowAd = false;
        }
        var r = RepeatedAds.instance;
        if (r.IsAlive())
        {
            r.elapsedTime = 0f;
            r.istimer = false;
            r.istimerinc = true;
        }
    }

    // ---- connection restore, debugger, app-open unit ----

    public void CheckAndLoadOnInternetRestore()
    {
        // Requests only the units that are not ready. The resume and forced units are included
        // only when their flags are on.
        if (!AdMediation.IsInterstitialReady(Interstitial_id)) LoadInterstitial();
        if (isResumeInterstitial && !AdMediation.IsInterstitialReady(Resume_Interstitial_id)) AdMediation.LoadInterstitial(Resume_Interstitial_id);
        if (isForcedInterstitial && !AdMediation.IsInterstitialReady(Forced_Interstitial_id)) LoadForcedInterstitial();
        if (!AdMediation.IsRewardedAdReady(RewardedVideo_id)) LoadRewardedAd();
        // ShowBannersAfterSplash sets this flag, so a connection that returns during the splash
        // loads ads without showing banners.
        if (isSplashEnded)
        {
            // The screen's own banner comes back, not both: they share the top of the screen.
            if (!ChangeBanner.ShowAgain(this))
            {
                ShowBannerOne();
                ShowBannerTwo();
            }
            HideMediumRect();
        }
    }

    public void ShowMediationDebugger() => AdMediation.ShowMediationDebugger();

    public void ShowAppOpenIfReady()
    {
        if (RemoteConfigManager.HideAds || RemoteConfigManager.HideAppOpen) return;
        // An unready ad is only requested here, not shown when it arrives; a later call has to
        // show it.
        if (AdMediation.IsAppOpenAdReady(AppOpenAdUnitId) && !isShowing)
        {
            isShowing = true;
            // Removing before adding leaves one subscription however often this runs; removing a
            // handler that is not attached does nothing.
            AdMediation.AppOpen.OnAdHiddenEvent -= OnMediationAppOpenClosed;
            AdMediation.AppOpen.OnAdHiddenEvent += OnMediationAppOpenClosed;
            AdMediation.AppOpen.OnAdDisplayFailedEvent -= OnMediationAppOpenFailed;
            AdMediation.AppOpen.OnAdDisplayFailedEvent += OnMediationAppOpenFailed;
            AdMediation.ShowAppOpenAd(AppOpenAdUnitId);
        }
        else
        {
            isShowing = false;
            AdMediation.LoadAppOpenAd(AppOpenAdUnitId);
        }
    }

    // the mediation app-open unit must not leave the showing flag set after it is gone
    private void OnMediationAppOpenClosed(string unit, AdInfo info) => isShowing = false;
    private void OnMediationAppOpenFailed(string unit, AdErrorInfo error, AdInfo info) => isShowing = false;

    // ---- analytics ----

    /// <summary>Sends a custom event without parameters when its name is 1–40 letters, digits or "_".
    /// Every failure is swallowed.</summary>
    public void CustomAnalytics(string name)
    {
        try
        {
            if (name == null || name.Length > 40 || !EventName.IsMatch(name)) return;
            Analytics.LogEvent(name);
        }
        catch
        {
            // analytics must never disturb the game
        }
    }

    private void OnBannerRevenuePaid(string unit, AdInfo info) => ReportRevenue(info, 5);
    private void OnInterstitialRevenuePaid(string unit, AdInfo info) => ReportRevenue(info, 3);
    private void OnRewardedRevenuePaid(string unit, AdInfo info) => ReportRevenue(info, 1);

    /// <summary>
    /// Each report catches its own exceptions, so a failure in analytics does not stop the
    /// attribution record.
    /// </summary>
    private void ReportRevenue(AdInfo info, int adType)
    {
        firebaseAd_ImpressionEvent(info);
        solarEvent(info, adType);
    }

    private static void firebaseAd_ImpressionEvent(AdInfo info)
    {
        try
        {
            Analytics.LogEvent("ad_impression",
                new AnalyticsParameter("ad_platform", "AppLovin"),
                new AnalyticsParameter("ad_source", info.NetworkName),
                new AnalyticsParameter("ad_unit_name", info.AdUnitIdentifier),
                new AnalyticsParameter("ad_format", info.AdFormat),
                new AnalyticsParameter("value", info.Revenue),
                new AnalyticsParameter("currency", "USD"));
        }
        catch (Exception e)
        {
            Debug.LogWarning($"ad impression not reported: {e.Message}");
        }
    }

    /// <summary>
    /// Ecpm is the revenue of a thousand such impressions, so a Revenue of 0.002 is sent as 2.0,
    /// while the analytics event carries the unscaled 0.002.
    /// </summary>
    private void solarEvent(AdInfo info, int adType)
    {
        try
        {
            Attribution.TrackAdImpression(new AdImpressionRecord
            {
                AdPlatform = info.NetworkName,
                MediationPlatform = mediationPlatformName,
                AdAppId = null,
                AdId = info.NetworkPlacement,
                AdType = adType,
                Ecpm = info.Revenue * 1000.0,
                CurrencyType = "USD",
                IsRendered = true,
                CustomProperties = null,
            });
        }
        catch (Exception e)
        {
            Debug.LogWarning($"attribution record not sent: {e.Message}");
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            Debug.Log("On Pause called");
            return;
        }
        if (firsttime) return;
        Debug.Log("value of is showing from pause " + (isShowing ? "True" : "False"));
        Debug.Log("Game Out of Pause");
    }
}
