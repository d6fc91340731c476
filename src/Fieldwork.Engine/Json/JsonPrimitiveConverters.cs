/*
 * Converts single JSON tokens to and from numbers, booleans, strings and enums. A read first
 * checks the token kind and sends a wrong kind to Mismatch, which skips the value and returns
 * false. Numbers then go through JsonNumbers, which also accepts whole numbers in exponent form,
 * and integers are range-checked before they are narrowed. The converters hold no state beyond
 * static facts about T, so one instance can serve many reads and writes.
 */
using System.Numerics;
using System.Text.Json;

namespace Fieldwork.Engine;

/// <summary>Signed integers of any width, read through long and range-checked.</summary>
internal sealed class JsonSignedConverter<T> : JsonConverter<T> where T : struct, IBinaryInteger<T>, IMinMaxValue<T>
{
    /// <summary>
    /// The limits of T widened to long, worked out once per T; for sbyte they are -128 and 127.
    /// </summary>
    private static readonly long Min = long.CreateTruncating(T.MinValue);
    private static readonly long Max = long.CreateTruncating(T.MaxValue);

    public override void Write(Utf8JsonWriter w, T value, int depth) => w.WriteNumberValue(long.CreateTruncating(value));

    public override bool TryRead(ref Utf8JsonReader r, out T value)
    {
        if (r.TokenType != JsonTokenType.Number) return Mismatch(ref r, out value);
        // The range check comes before the truncating conversion, which would otherwise wrap: 200
        // read as sbyte is refused here instead of becoming -56.
        if (JsonNumbers.TryGetInt64(ref r, out long l) && l >= Min && l <= Max)
        {
            value = T.CreateTruncating(l);
            return true;
        }
        // A number is a single token and the reader is already on it, so a refusal needs no Skip.
        value = default;
        return false;
    }
}

/// <summary>int, the commonest field and array element, read without the detour through long.</summary>
internal sealed class JsonInt32Converter : JsonConverter<int>
{
    public override void Write(Utf8JsonWriter w, int value, int depth) => w.WriteNumberValue(value);

    public override bool TryRead(ref Utf8JsonReader r, out int value)
    {
        if (r.TokenType != JsonTokenType.Number) return Mismatch(ref r, out value);
        if (r.TryGetInt32(out value)) return true;
        // Reached for forms TryGetInt32 refuses, such as 1e3, which comes back as 1000, and for
        // numbers outside int, which fail the range check.
        if (JsonNumbers.TryGetInt64(ref r, out long l) && l >= int.MinValue && l <= int.MaxValue)
        {
            value = (int)l;
            return true;
        }
        value = 0;
        return false;
    }
}

/// <summary>Unsigned integers of any width, read through ulong and range-checked.</summary>
internal sealed class JsonUnsignedConverter<T> : JsonConverter<T> where T : struct, IBinaryInteger<T>, IMinMaxValue<T>
{
    private static readonly ulong Max = ulong.CreateTruncating(T.MaxValue);

    public override void Write(Utf8JsonWriter w, T value, int depth) => w.WriteNumberValue(ulong.CreateTruncating(value));

    public override bool TryRead(ref Utf8JsonReader r, out T value)
    {
        if (r.TokenType != JsonTokenType.Number) return Mismatch(ref r, out value);
        // Negative numbers already fail in TryGetUInt64; the comparison with Max stops those too
        // wide for T, such as 256 for byte.
        if (JsonNumbers.TryGetUInt64(ref r, out ulong u) && u <= Max)
        {
            value = T.CreateTruncating(u);
            return true;
        }
        value = default;
        return false;
    }
}

/// <summary>
/// Strings are let through the token check because NaN and the infinities are written as strings; a
/// string with other text gives false and 0.
/// </summary>
internal sealed class JsonSingleConverter : JsonConverter<float>
{
    public override void Write(Utf8JsonWriter w, float value, int depth) => JsonNumbers.WriteSingle(w, value);

    public override bool TryRead(ref Utf8JsonReader r, out float value)
    {
        if (r.TokenType is not (JsonTokenType.Number or JsonTokenType.String)) return Mismatch(ref r, out value);
        return JsonNumbers.TryGetSingle(ref r, out value);
    }
}

/// <summary>
/// Takes the same three named strings as the float converter; they are parsed as float and widened,
/// which keeps NaN and the infinities intact.
/// </summary>
internal sealed class JsonDoubleConverter : JsonConverter<double>
{
    public override void Write(Utf8JsonWriter w, double value, int depth) => JsonNumbers.WriteDouble(w, value);

    public override bool TryRead(ref Utf8JsonReader r, out double value)
    {
        if (r.TokenType is not (JsonTokenType.Number or JsonTokenType.String)) return Mismatch(ref r, out value);
        return JsonNumbers.TryGetDouble(ref r, out value);
    }
}

/// <summary>
/// Accepts the literals true and false and nothing else: 0, 1 and "true" count as the wrong kind.
/// </summary>
internal sealed class JsonBoolConverter : JsonConverter<bool>
{
    public override void Write(Utf8JsonWriter w, bool value, int depth) => w.WriteBooleanValue(value);

    public override bool TryRead(ref Utf8JsonReader r, out bool value)
    {
        if (r.TokenType is not (JsonTokenType.True or JsonTokenType.False)) return Mismatch(ref r, out value);
        value = r.TokenType == JsonTokenType.True;
        return true;
    }
}

/// <summary>Strings; null is written as "" and read back as "".</summary>
internal sealed class JsonStringConverter : JsonConverter<string>
{
    public override void Write(Utf8JsonWriter w, string value, int depth) => w.WriteStringValue(value ?? "");

    public override bool TryRead(ref Utf8JsonReader r, out string value)
    {
        switch (r.TokenType)
        {
            case JsonTokenType.String:
                value = r.GetString()!;
                return true;
            case JsonTokenType.Null:
                value = "";
                return true;
            default:
                return Mismatch(ref r, out value);
        }
    }
}

/// <summary>Enums as their integer value; a member name in a string is accepted too.</summary>
internal sealed class JsonEnumConverter<T> : JsonConverter<T> where T : struct, Enum
{
    /// <summary>
    /// Picks the conversion route once per enum type. Values of a ulong enum above long.MaxValue
    /// would overflow Convert.ToInt64, so unsigned enums go through ulong.
    /// </summary>
    private static readonly bool Unsigned = Type.GetTypeCode(Enum.GetUnderlyingType(typeof(T))) is
        TypeCode.Byte or TypeCode.UInt16 or TypeCode.UInt32 or TypeCode.UInt64;

    public override void Write(Utf8JsonWriter w, T value, int depth)
    {
        if (Unsigned) w.WriteNumberValue(Convert.ToUInt64(value, System.Globalization.CultureInfo.InvariantCulture));
        else w.WriteNumberValue(Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture));
    }

    public override bool TryRead(ref Utf8JsonReader r, out T value)
    {
        switch (r.TokenType)
        {
            case JsonTokenType.Number:
                // One branch runs, by signedness, and Set fills value as part of the condition.
                // Set returns true so that it can be chained after the number read.
                if (Unsigned ? JsonNumbers.TryGetUInt64(ref r, out ulong u) && Set(u, out value) : JsonNumbers.TryGetInt64(ref r, out long l) && Set(l, out value))
                    return true;
                value = default;
                return false;
            case JsonTokenType.String:
                // Names are case-sensitive. Enum.TryParse also takes digits in a string, such as
                // "2", and leaves value at default when it fails.
                return Enum.TryParse(r.GetString(), ignoreCase: false, out value);
            default:
                return Mismatch(ref r, out value);
        }
    }

    private static bool Set(object number, out T value)
    {
        // ToObject does not require a named member, so a number without a name is kept as that
        // enum value.
        value = (T)Enum.ToObject(typeof(T), number);
        return true;
    }
}
