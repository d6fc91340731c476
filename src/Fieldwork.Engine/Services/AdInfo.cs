using System.Globalization;

namespace Fieldwork.Engine.Services;

/// <summary>What the mediation SDK tells about one ad: which network filled it, where, and what it paid.</summary>
public sealed class AdInfo
{
    public string AdUnitIdentifier { get; }
    /// <summary>"BANNER", "MREC", "INTER", "REWARDED" or "APPOPEN".</summary>
    public string AdFormat { get; }
    public string NetworkName { get; }
    /// <summary>The filling network's own placement id.</summary>
    public string NetworkPlacement { get; }
    /// <summary>The placement name passed to show, if any.</summary>
    public string? Placement { get; internal set; }
    /// <summary>Revenue of this impression in US dollars.</summary>
    public double Revenue { get; }
    public string RevenuePrecision => "exact";
    public string CreativeIdentifier { get; }

    public AdInfo(string adUnitIdentifier, string adFormat, string networkName, string networkPlacement, double revenue,
        string creativeIdentifier = "")
    {
        AdUnitIdentifier = adUnitIdentifier;
        AdFormat = adFormat;
        NetworkName = networkName;
        NetworkPlacement = networkPlacement;
        Revenue = revenue;
        CreativeIdentifier = creativeIdentifier;
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"[AdInfo adUnitIdentifier: {AdUnitIdentifier}, adFormat: {AdFormat}, networkName: {NetworkName}, networkPlacement: {NetworkPlacement}, placement: {Placement}, revenue: {Revenue}]");
}
