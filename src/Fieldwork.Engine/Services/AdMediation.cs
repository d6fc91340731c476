namespace Fieldwork.Engine.Services;

/// <summary>
/// The ad-mediation SDK as the game sees it: one key, then banners, a medium rectangle, interstitials, rewarded
/// videos and an app-open unit, each with its own callbacks (<see cref="Interstitial"/> and so on). All calls and
/// callbacks are on the main thread.
/// </summary>
public static class AdMediation
{
    private static AdMediationService S => SimulatedServices.Current.Ads;

    public static event Action<SdkConfiguration>? OnSdkInitializedEvent
    {
        add => S.Initialized += value;
        remove => S.Initialized -= value;
    }

    public static void SetSdkKey(string sdkKey) => S.SetSdkKey(sdkKey);
    public static void InitializeSdk() => S.InitializeSdk();
    public static bool IsInitialized() => S.IsInitialized;

    public static bool IsTablet() => S.IsTablet;
    /// <summary>Pixels per density-independent unit.</summary>
    public static float GetScreenDensity() => S.ScreenDensity;
    public static void ShowMediationDebugger() => S.ShowMediationDebugger();

    // Callbacks per format.
    public static AdFormatEvents Banner => S.Banner;
    public static AdFormatEvents MRec => S.MRec;
    public static AdFormatEvents Interstitial => S.Interstitial;
    public static AdFormatEvents Rewarded => S.Rewarded;
    public static AdFormatEvents AppOpen => S.AppOpen;

    // Banners.
    public static void CreateBanner(string adUnitId, AdViewPosition position) => S.CreateBanner(adUnitId, position, AdFormatKind.Banner);
    /// <summary>Width in density-independent units.</summary>
    public static void SetBannerWidth(string adUnitId, float width) => S.SetBannerWidth(adUnitId, width);
    public static void SetBannerBackgroundColor(string adUnitId, Color color) => S.SetBannerBackgroundColor(adUnitId, color);
    public static void ShowBanner(string adUnitId) => S.ShowBanner(adUnitId);
    public static void HideBanner(string adUnitId) => S.HideBanner(adUnitId);
    public static void DestroyBanner(string adUnitId) => S.DestroyBanner(adUnitId);

    // Medium rectangle.
    public static void CreateMRec(string adUnitId, AdViewPosition position) => S.CreateBanner(adUnitId, position, AdFormatKind.MRec);
    public static void ShowMRec(string adUnitId) => S.ShowBanner(adUnitId);
    public static void HideMRec(string adUnitId) => S.HideBanner(adUnitId);
    public static void DestroyMRec(string adUnitId) => S.DestroyBanner(adUnitId);

    // Interstitials.
    public static void LoadInterstitial(string adUnitId) => S.Load(adUnitId, AdFormatKind.Interstitial);
    public static bool IsInterstitialReady(string adUnitId) => S.IsReady(adUnitId, AdFormatKind.Interstitial);
    public static void ShowInterstitial(string adUnitId, string? placement = null) => S.Show(adUnitId, AdFormatKind.Interstitial, placement);

    // Rewarded videos.
    public static void LoadRewardedAd(string adUnitId) => S.Load(adUnitId, AdFormatKind.Rewarded);
    public static bool IsRewardedAdReady(string adUnitId) => S.IsReady(adUnitId, AdFormatKind.Rewarded);
    public static void ShowRewardedAd(string adUnitId, string? placement = null) => S.Show(adUnitId, AdFormatKind.Rewarded, placement);

    // The mediation SDK's own app-open unit.
    public static void LoadAppOpenAd(string adUnitId) => S.Load(adUnitId, AdFormatKind.AppOpen);
    public static bool IsAppOpenAdReady(string adUnitId) => S.IsReady(adUnitId, AdFormatKind.AppOpen);
    public static void ShowAppOpenAd(string adUnitId, string? placement = null) => S.Show(adUnitId, AdFormatKind.AppOpen, placement);
}
