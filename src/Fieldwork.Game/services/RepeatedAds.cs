/// <summary>Forces an interstitial after every 60 s of game time, until an ad is closed again.</summary>
public class RepeatedAds : Behaviour
{
    public float AdsTimer;
    public float elapsedTime;
    public static RepeatedAds? instance;
    public bool istimer;
    /// <summary>
    /// Time is counted only while this is true; it defaults to false, so scene data or a reset must
    /// start the count.
    /// </summary>
    public bool istimerinc;

    protected override void Awake()
    {
        if (!instance.IsAlive()) instance = this;
    }

    protected override void OnEnable() => AdsTimer = 60f;

    protected override void Update()
    {
        if (istimerinc && elapsedTime < AdsTimer) elapsedTime += Time.deltaTime;
        if (elapsedTime >= AdsTimer && !istimer)
        {
            if (!RemoteConfigManager.HideAds && MaxAdsManager.instance.IsAlive()) MaxAdsManager.instance.ShowForcedDelayedInterstitial();
            // Set even when ads are hidden or no manager is alive, so each full count triggers
            // once, not every frame.
            istimer = true;
            istimerinc = false;
        }
    }

    public void ResetValues()
    {
        elapsedTime = 0f;
        istimer = false;
        istimerinc = true;
    }
}
