/// <summary>Switches the banners for its panel when enabled: both hidden, then the chosen ones shown.</summary>
public class ChangeBanner : Behaviour
{
    public const string TopBannerBackground = "topbannerbg";

    public bool isBannerOne = true;
    public bool isBannerTow = true;

    protected override void OnEnable()
    {
        var ads = MaxAdsManager.instance;
        if (!ads.IsAlive()) return;
        ads.HideBannerTwo();
        ads.HideBannerOne();
        if (isBannerOne) ads.ShowBannerOne();
        if (isBannerTow)
        {
            ads.ShowBannerTwo();
            Invoke(nameof(ShowTopBannerBackground), 1f);
        }
    }

    public void ShowTopBannerBackground()
    {
        var bg = GameObject.Find(TopBannerBackground);
        var image = bg != null ? bg.GetComponent<Image>() : null;
        if (image != null) image.enabled = true;
    }
}
