/// <summary>Once per run, on the first screen after the splash: banner one shown, banner two hidden, and the
/// splash marked as over.</summary>
public class ShowBannersAfterSplash : Behaviour
{
    public static bool bannersShown;

    protected override void OnEnable()
    {
        if (bannersShown) return;
        var ads = MaxAdsManager.instance;
        if (!ads.IsAlive()) return;
        ads.ShowBannerOne();
        ads.HideBannerTwo();
        bannersShown = true;
        ads.isSplashEnded = true;
    }
}
