namespace Fieldwork.Engine.Services;

/// <summary>One paid ad impression reported to the attribution service. Ad type: 1 rewarded video, 3
/// interstitial or app-open, 5 banner or medium rectangle.</summary>
public sealed class AdImpressionRecord
{
    public string AdPlatform = "";
    public string MediationPlatform = "";
    public string? AdAppId;
    public string AdId = "";
    public int AdType;
    /// <summary>Revenue per thousand impressions.</summary>
    public double Ecpm;
    public string CurrencyType = "USD";
    public bool IsRendered;
    public Dictionary<string, object>? CustomProperties;
}
