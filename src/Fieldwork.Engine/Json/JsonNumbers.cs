using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Fieldwork.Engine;

/// <summary>The number forms plain records use on top of System.Text.Json.</summary>
internal static class JsonNumbers
{
    /// <summary>An integer; a fraction-free exponent form such as 1e3 is accepted, a fraction is not.</summary>
    public static bool TryGetInt64(ref Utf8JsonReader r, out long value)
    {
        if (r.TryGetInt64(out value)) return true;
        if (r.TryGetDouble(out double d) && Math.Floor(d) == d && d >= long.MinValue && d < 9.2233720368547758e18)
        {
            value = (long)d;
            return true;
        }
        value = 0;
        return false;
    }

    public static bool TryGetUInt64(ref Utf8JsonReader r, out ulong value)
    {
        if (r.TryGetUInt64(out value)) return true;
        if (r.TryGetDouble(out double d) && Math.Floor(d) == d && d >= 0 && d < 1.8446744073709552e19)
        {
            value = (ulong)d;
            return true;
        }
        value = 0;
        return false;
    }

    /// <summary>A float from a number, or from the strings "NaN", "Infinity" and "-Infinity" that the writer uses.</summary>
    public static bool TryGetSingle(ref Utf8JsonReader r, out float value)
    {
        if (r.TokenType == JsonTokenType.String) return TryNamed(ref r, out value);
        if (r.TokenType != JsonTokenType.Number)
        {
            value = 0;
            return false;
        }
        return float.TryParse(r.ValueSpan, NumberStyles.Float, CultureInfo.InvariantCulture, out value);
    }

    public static bool TryGetDouble(ref Utf8JsonReader r, out double value)
    {
        if (r.TokenType == JsonTokenType.String)
        {
            bool ok = TryNamed(ref r, out float f);
            value = f;
            return ok;
        }
        if (r.TokenType != JsonTokenType.Number)
        {
            value = 0;
            return false;
        }
        return double.TryParse(r.ValueSpan, NumberStyles.Float, CultureInfo.InvariantCulture, out value);
    }

    private static bool TryNamed(ref Utf8JsonReader r, out float value)
    {
        if (r.ValueTextEquals("NaN"u8)) value = float.NaN;
        else if (r.ValueTextEquals("Infinity"u8)) value = float.PositiveInfinity;
        else if (r.ValueTextEquals("-Infinity"u8)) value = float.NegativeInfinity;
        else
        {
            value = 0f;
            return false;
        }
        return true;
    }

    /// <summary>Shortest text that parses back to the same float; NaN and infinities as strings, since JSON has none.</summary>
    public static void WriteSingle(Utf8JsonWriter w, float value) => WriteFloat(w, value);

    public static void WriteDouble(Utf8JsonWriter w, double value) => WriteFloat(w, value);

    private static void WriteFloat<T>(Utf8JsonWriter w, T value) where T : IFloatingPointIeee754<T>, IUtf8SpanFormattable
    {
        if (!T.IsFinite(value))
        {
            w.WriteStringValue(T.IsNaN(value) ? "NaN" : value > T.Zero ? "Infinity" : "-Infinity");
            return;
        }
        Span<byte> text = stackalloc byte[32];
        value.TryFormat(text, out int written, "R", CultureInfo.InvariantCulture);
        w.WriteRawValue(text[..written], skipInputValidation: true);
    }
}
