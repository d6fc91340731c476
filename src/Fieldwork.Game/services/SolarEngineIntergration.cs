/// <summary>Starts the attribution service that receives the ad-impression records.</summary>
public class SolarEngineIntergration : Behaviour
{
    /// <summary>The attribution app key.</summary>
    public string solarID = "";
    public bool isDebugMode;
    /// <summary>The attribution account id (16 lower-case hexadecimal digits), a configuration value of the build.</summary>
    public string accountId = "";

    protected override void Start()
    {
        Attribution.PreInit(solarID);
        var config = new AttributionConfig
        {
            DebugMode = isDebugMode,
            LogEnabled = true,
            PrivacyAreaUser = false,
            AdPersonalizationEnabled = false,
            AdUserDataEnabled = false,
            Report2GNetwork = false,
            ChildDirected = false,
            KidsApp = false,
            DelayDeepLink = false,
            TrackingAuthorizationWaitSeconds = 0,
            SocialAppId = "",
        };
        Attribution.Init(solarID, accountId, config);
        if (isDebugMode) Debug.Log("Dist_Id_" + Attribution.GetDistinctId());
    }
}
