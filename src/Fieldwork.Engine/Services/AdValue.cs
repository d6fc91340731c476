namespace Fieldwork.Engine.Services;

public enum AdValuePrecision { Unknown, Estimated, PublisherProvided, Precise }

/// <summary>What one app-open impression paid: the value in millionths of the currency unit.</summary>
public sealed class AdValue
{
    public long Value { get; init; }
    public string CurrencyCode { get; init; } = "USD";
    public AdValuePrecision Precision { get; init; } = AdValuePrecision.Estimated;
}
