using System.Collections;

/// <summary>
/// Switches the banners for its screen when enabled: both hidden, then the chosen ones shown. The last one
/// enabled is the screen's choice, which the ad manager shows again when the connection comes back.
/// </summary>
public class ChangeBanner : Behaviour
{
    public const string TopBannerBackground = "topbannerbg";

    public bool isBannerOne = true;
    public bool isBannerTow = true;

    /// <summary>The widget of the screen on show, if it is still there.</summary>
    public static ChangeBanner? current;

    protected override void OnEnable()
    {
        var ads = MaxAdsManager.instance;
        if (!ads.IsAlive()) return;
        current = this;
        // A scene opened before the ad manager made its placements would otherwise keep no banner until the
        // next switch; switch once they exist.
        if (ads.FirstLoadDone) Apply(ads);
        else StartCoroutine(ApplyAfterFirstLoad(ads));
    }

    protected override void OnDestroy()
    {
        if (current == this) current = null;
    }

    private void Apply(MaxAdsManager ads)
    {
        ads.HideBannerTwo();
        ads.HideBannerOne();
        if (isBannerOne) ads.ShowBannerOne();
        if (isBannerTow)
        {
            ads.ShowBannerTwo();
            CancelInvoke(nameof(ShowTopBannerBackground));
            Invoke(nameof(ShowTopBannerBackground), 1f);
        }
    }

    private IEnumerator ApplyAfterFirstLoad(MaxAdsManager ads)
    {
        while (ads.IsAlive() && !ads.FirstLoadDone) yield return null;
        if (ads.IsAlive() && isActiveAndEnabled) Apply(ads);
    }

    /// <summary>Shows the live screen's banners again; false when no widget is on screen.</summary>
    public static bool ShowAgain(MaxAdsManager ads)
    {
        var widget = current;
        if (!widget.IsAlive() || !widget!.isActiveAndEnabled) return false;
        widget.Apply(ads);
        return true;
    }

    public void ShowTopBannerBackground()
    {
        var bg = GameObject.Find(TopBannerBackground);
        var image = bg != null ? bg.GetComponent<Image>() : null;
        if (image != null) image.enabled = true;
    }
}
