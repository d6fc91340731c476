/*
 * Carries a parameter name with a value that is a string, a long or a double. The constructor
 * chosen fixes Kind, and readers must go by Kind, because the two unused typed properties just
 * stay at null or 0.
 */
using System.Globalization;

namespace Fieldwork.Engine.Services;

public enum AnalyticsValueKind { String, Long, Double }

/// <summary>One typed parameter of an analytics event.</summary>
public sealed class AnalyticsParameter
{
    public string Name { get; }
    public AnalyticsValueKind Kind { get; }
    public string? StringValue { get; }
    public long LongValue { get; }
    public double DoubleValue { get; }

    public AnalyticsParameter(string name, string value)
    {
        Name = name;
        Kind = AnalyticsValueKind.String;
        StringValue = value;
    }

    /// <summary>
    /// An int argument binds to this overload, since C# prefers long to double here: 5 becomes Long
    /// and 5.0 becomes Double.
    /// </summary>
    public AnalyticsParameter(string name, long value)
    {
        Name = name;
        Kind = AnalyticsValueKind.Long;
        LongValue = value;
    }

    public AnalyticsParameter(string name, double value)
    {
        Name = name;
        Kind = AnalyticsValueKind.Double;
        DoubleValue = value;
    }

    public object? Value => Kind switch
    {
        AnalyticsValueKind.String => StringValue,
        AnalyticsValueKind.Long => LongValue,
        _ => DoubleValue,
    };

    /// <summary>
    /// The invariant culture keeps the decimal point whatever the player's locale, so 0.5 under "x"
    /// prints as x=0.5.
    /// </summary>
    public override string ToString() => Kind switch
    {
        AnalyticsValueKind.String => $"{Name}=\"{StringValue}\"",
        AnalyticsValueKind.Long => $"{Name}={LongValue.ToString(CultureInfo.InvariantCulture)}",
        _ => $"{Name}={DoubleValue.ToString("R", CultureInfo.InvariantCulture)}",
    };
}
