/// <summary>Hides the medium rectangle when its object is enabled.</summary>
public class HiderMrec : Behaviour
{
    protected override void OnEnable()
    {
        var ads = MaxAdsManager.instance;
        if (ads.IsAlive()) ads.HideMediumRect();
    }
}
