/*
 * Holds one key with its raw text and parses that text afresh on each typed read, so one value can
 * be read as text, a switch or a number. A null raw text means the key is absent, and the getters
 * then return their empty result silently. Text that is present but does not parse passes through
 * Warn, which names the key, before the same empty result is returned.
 */
using System.Globalization;

namespace Fieldwork.Engine.Services;

public enum ValueSource { StaticValue, DefaultValue, RemoteValue }

/// <summary>One remote configuration value. An absent key reads as 0, false and the empty text; a value that
/// does not parse as the type asked for reads the same way, with a warning.</summary>
public readonly struct ConfigValue
{
    private readonly string? _raw;
    private readonly string _key;

    internal ConfigValue(string key, string? raw)
    {
        _key = key;
        _raw = raw;
    }

    public ValueSource Source => _raw == null ? ValueSource.StaticValue : ValueSource.RemoteValue;
    public string StringValue => _raw ?? "";

    public bool BooleanValue
    {
        get
        {
            if (_raw == null) return false;
            switch (_raw.Trim().ToLowerInvariant())
            {
                case "1": case "true": case "t": case "yes": case "y": case "on": return true;
                case "0": case "false": case "f": case "no": case "n": case "off": case "": return false;
            }
            Warn("a switch");
            return false;
        }
    }

    public double DoubleValue
    {
        get
        {
            if (string.IsNullOrWhiteSpace(_raw)) return 0;
            // The finite check turns away text such as "NaN", which parses as a double but would
            // spoil later arithmetic.
            if (double.TryParse(_raw, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && double.IsFinite(d)) return d;
            Warn("a number");
            return 0;
        }
    }

    public long LongValue
    {
        get
        {
            if (string.IsNullOrWhiteSpace(_raw)) return 0;
            if (long.TryParse(_raw, NumberStyles.Integer, CultureInfo.InvariantCulture, out var l)) return l;
            // Whole-number parsing rejects "1e3" and "2.9", so they are retried as doubles and cut
            // toward zero, giving 1000 and 2.
            if (double.TryParse(_raw, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && double.IsFinite(d)
                && d >= long.MinValue && d <= long.MaxValue) return (long)d;
            Warn("a whole number");
            return 0;
        }
    }

    private void Warn(string what) => Debug.LogWarning($"Remote config: the value of \"{_key}\" is not {what}; it reads as absent");

    public override string ToString() => StringValue;
}
