namespace Fieldwork.Engine.Services;

/// <summary>Start-up options of the attribution SDK. Everything but logging is off or empty unless set.</summary>
public sealed class AttributionConfig
{
    public bool DebugMode;
    public bool LogEnabled;
    public bool PrivacyAreaUser;
    public bool AdPersonalizationEnabled;
    public bool AdUserDataEnabled;
    public bool Report2GNetwork;
    public bool ChildDirected;
    public bool KidsApp;
    public bool DelayDeepLink;
    /// <summary>Seconds to wait for the tracking authorisation prompt (0: do not wait).</summary>
    public int TrackingAuthorizationWaitSeconds;
    public string SocialAppId = "";
    /// <summary>Called with 0 when initialisation succeeded, otherwise an error code.</summary>
    public Action<int>? InitCompleted;
    public Action<int, Dictionary<string, object>>? AttributionReceived;
    public Action<int, Dictionary<string, object>>? DeepLinkReceived;
}
