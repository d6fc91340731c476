/// <summary>
/// App-open ads of the second network: one 11 s after launch and one at each focus regain. While one is on screen
/// the game's time scale is 0 and the banners and the medium rectangle are hidden; when it closes time runs again,
/// the current screen's banner returns and the next ad is loaded. Every copy persists across scene loads, so it
/// belongs in a scene loaded once per run.
/// </summary>
public class AdMobManager : Behaviour
{
    public const string MainMenuScene = "MainMenu";

    /// <summary>
    /// True until the first load is requested, about 3 s after Start; OnApplicationFocus shows no
    /// ad before then.
    /// </summary>
    private bool firsttime = true;
    /// <summary>
    /// A non-zero value makes the next eligible focus regain skip its ad and resets this to 0. With
    /// 1, the first return shows nothing and the second tries to show an ad.
    /// </summary>
    public int AppOpenCounter;
    public bool isShowing;
    public string AppOpenAdUnitId = "YOUR_APP_OPEN_AD_UNIT_ID";
    private AppOpenAd? appOpenAd;

    internal bool FirstLoadRequested => !firsttime;
    internal AppOpenAd? LoadedAd => appOpenAd;

    protected override void Awake() => DontDestroyOnLoad(gameObject);

    protected override void Start()
    {
        // The close and failure handlers change the time scale and the banners, so ad events must
        // arrive on the main thread.
        AppOpenNetwork.RaiseAdEventsOnMainThread = true;
        AppOpenNetwork.Initialize(status =>
        {
            foreach (var (name, adapter) in status.getAdapterStatusMap())
            {
                Debug.Log(adapter.InitializationState == AdapterState.NotReady
                    ? "Adapter: " + name + " not ready."
                    : "Adapter: " + name + " is initialized.");
            }
        });
        // The load goes out 8 s ahead of the splash show. If the ad has not arrived by then, the
        // show call requests another load instead.
        Invoke(nameof(LoadAllAdsAtStart), 3f);
        Invoke(nameof(ShowAppOpenOnSplash), 11f);
    }

    public void ShowAppOpenOnSplash()
    {
        Debug.Log("App Open for splash");
        ShowAppOpenAdIfAvailable();
    }

    public void LoadAllAdsAtStart()
    {
        LoadAppOpenAd(AppOpenAdUnitId);
        firsttime = false;
    }

    public void LoadAppOpenAd(string adUnitId)
    {
        // The old ad is released before the request, so no ad is held until the callback stores
        // the new one. After a failed load the field stays null, and the next show attempt loads
        // again.
        if (appOpenAd != null)
        {
            appOpenAd.Destroy();
            appOpenAd = null;
        }
        AppOpenAd.Load(adUnitId, new AdRequest(), (ad, error) =>
        {
            if (error != null || ad == null)
            {
                Debug.LogError("app open ad failed to load an ad with error : " + (error?.GetMessage() ?? "no ad"));
                return;
            }
            Debug.Log("App open ad loaded with response : " + ad.GetResponseInfo());
            appOpenAd = ad;
            // Each load delivers a new ad object, so the handlers are attached per ad.
            RegisterEventHandlers(ad);
        });
    }

    private void RegisterEventHandlers(AppOpenAd ad)
    {
        ad.OnAdPaid += v => Debug.Log(string.Format("App open ad paid {0} {1}.", v.Value, v.CurrencyCode));
        ad.OnAdImpressionRecorded += () => Debug.Log("App open ad recorded an impression.");
        ad.OnAdClicked += () => Debug.Log("App open ad was clicked.");
        ad.OnAdFullScreenContentOpened += () => Debug.Log("App open ad full screen content opened.");
        ad.OnAdFullScreenContentClosed += () =>
        {
            isShowing = false;
            Debug.Log("App open ad full screen content closed.");
            AfterFullScreen();
        };
        // A failed show needs the same clean-up as a close: otherwise isShowing would stay true
        // and block the focus path, and time could stay stopped.
        ad.OnAdFullScreenContentFailed += error =>
        {
            Debug.LogError("App open ad failed to open full screen content with error : " + error.GetMessage());
            isShowing = false;
            AfterFullScreen();
        };
    }

    private void AfterFullScreen()
    {
        // Loading also destroys the ad just used, because LoadAppOpenAd first disposes of the one
        // held.
        LoadAppOpenAd(AppOpenAdUnitId);
        Time.timeScale = 1f;
        ShowBanners();
    }

    public void ShowAppOpenAdIfAvailable()
    {
        // Either flag stops the call before the else branch too, so no replacement ad is requested
        // from here.
        if (RemoteConfigManager.HideAds || RemoteConfigManager.HideAppOpen) return;
        if (appOpenAd != null && appOpenAd.CanShowAd() && !isShowing)
        {
            // Set before the ad opens, so a focus change caused by the ad itself finds the flag up
            // and does not start a second show.
            isShowing = true;
            HideBanners();
            appOpenAd.Show();
            Time.timeScale = 0f;
        }
        else
        {
            isShowing = false;
            LoadAppOpenAd(AppOpenAdUnitId);
        }
    }

    /// <summary>
    /// Gives null while the banner manager is missing or its splash has not ended, which turns
    /// HideBanners and ShowBanners into no-ops.
    /// </summary>
    private static MaxAdsManager? SplashEndedAds()
    {
        var ads = MaxAdsManager.instance;
        return ads.IsAlive() && ads!.isSplashEnded ? ads : null;
    }

    public void HideBanners()
    {
        var ads = SplashEndedAds();
        if (ads == null) return;
        // The main menu uses banner one and other scenes banner two; ShowBanners makes the same
        // choice, so the two must stay in step.
        if (SceneManager.GetActiveScene().name == MainMenuScene) ads.HideBannerOne();
        else ads.HideBannerTwo();
        ads.HideMediumRect();
    }

    public void ShowBanners()
    {
        var ads = SplashEndedAds();
        if (ads == null) return;
        if (SceneManager.GetActiveScene().name == MainMenuScene) ads.ShowBannerOne();
        else ads.ShowBannerTwo();
    }

    protected override void OnApplicationFocus(bool focus)
    {
        var ads = MaxAdsManager.instance;
        // Losing focus, a running splash or an ad already up in either manager fails this test,
        // and AppOpenCounter is then left unchanged.
        if (focus && !firsttime && !isShowing && ads.IsAlive() && ads!.isSplashEnded && !ads.isShowing)
        {
            if (AppOpenCounter == 0)
            {
                ShowAppOpenAdIfAvailable();
                Debug.Log("inside the app open condition");
            }
            AppOpenCounter = 0;
            return;
        }
        Debug.Log("i ma here");
    }
}
