/// <summary>Shows the medium rectangle while its object is enabled.</summary>
public class MRECHandler : Behaviour
{
    protected override void OnEnable()
    {
        var ads = MaxAdsManager.instance;
        if (ads.IsAlive()) ads.ShowMediumRect();
    }

    protected override void OnDisable()
    {
        var ads = MaxAdsManager.instance;
        if (ads.IsAlive()) ads.HideMediumRect();
    }
}
