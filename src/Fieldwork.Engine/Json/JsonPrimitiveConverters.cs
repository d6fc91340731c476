using System.Numerics;

namespace Fieldwork.Engine;

/// <summary>Signed integers of any width, read through long and range-checked.</summary>
internal sealed class JsonSignedConverter<T> : JsonConverter<T> where T : struct, IBinaryInteger<T>, IMinMaxValue<T>
{
    private static readonly long Min = long.CreateTruncating(T.MinValue);
    private static readonly long Max = long.CreateTruncating(T.MaxValue);

    public override void Write(JsonTextWriter w, T value, int depth) => w.Number(value);

    public override bool TryRead(ref JsonReader r, out T value)
    {
        if (r.Peek() != JsonTokenKind.Number) return Mismatch(ref r, out value);
        if (r.TryReadInt64(out long l) && l >= Min && l <= Max)
        {
            value = T.CreateTruncating(l);
            return true;
        }
        value = default;
        return false;
    }
}

/// <summary>Unsigned integers of any width, read through ulong and range-checked.</summary>
internal sealed class JsonUnsignedConverter<T> : JsonConverter<T> where T : struct, IBinaryInteger<T>, IMinMaxValue<T>
{
    private static readonly ulong Max = ulong.CreateTruncating(T.MaxValue);

    public override void Write(JsonTextWriter w, T value, int depth) => w.Number(value);

    public override bool TryRead(ref JsonReader r, out T value)
    {
        if (r.Peek() != JsonTokenKind.Number) return Mismatch(ref r, out value);
        if (r.TryReadUInt64(out ulong u) && u <= Max)
        {
            value = T.CreateTruncating(u);
            return true;
        }
        value = default;
        return false;
    }
}

internal sealed class JsonSingleConverter : JsonConverter<float>
{
    public override void Write(JsonTextWriter w, float value, int depth) => w.Single(value);

    public override bool TryRead(ref JsonReader r, out float value)
    {
        var kind = r.Peek();
        if (kind != JsonTokenKind.Number && kind != JsonTokenKind.String) return Mismatch(ref r, out value);
        return r.TryReadSingle(out value);
    }
}

internal sealed class JsonDoubleConverter : JsonConverter<double>
{
    public override void Write(JsonTextWriter w, double value, int depth) => w.Double(value);

    public override bool TryRead(ref JsonReader r, out double value)
    {
        var kind = r.Peek();
        if (kind != JsonTokenKind.Number && kind != JsonTokenKind.String) return Mismatch(ref r, out value);
        return r.TryReadDouble(out value);
    }
}

internal sealed class JsonBoolConverter : JsonConverter<bool>
{
    public override void Write(JsonTextWriter w, bool value, int depth) => w.Bool(value);

    public override bool TryRead(ref JsonReader r, out bool value)
    {
        var kind = r.Peek();
        if (kind != JsonTokenKind.True && kind != JsonTokenKind.False) return Mismatch(ref r, out value);
        value = r.ReadBool();
        return true;
    }
}

/// <summary>Strings; null is written as "" and read back as "".</summary>
internal sealed class JsonStringConverter : JsonConverter<string>
{
    public override void Write(JsonTextWriter w, string value, int depth) => w.String(value);

    public override bool TryRead(ref JsonReader r, out string value)
    {
        switch (r.Peek())
        {
            case JsonTokenKind.String:
                value = r.ReadString();
                return true;
            case JsonTokenKind.Null:
                r.ReadNull();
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
    private static readonly bool Unsigned = Type.GetTypeCode(Enum.GetUnderlyingType(typeof(T))) is
        TypeCode.Byte or TypeCode.UInt16 or TypeCode.UInt32 or TypeCode.UInt64;

    public override void Write(JsonTextWriter w, T value, int depth)
    {
        if (Unsigned) w.Number(Convert.ToUInt64(value, System.Globalization.CultureInfo.InvariantCulture));
        else w.Number(Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture));
    }

    public override bool TryRead(ref JsonReader r, out T value)
    {
        switch (r.Peek())
        {
            case JsonTokenKind.Number:
                if (Unsigned ? r.TryReadUInt64(out ulong u) && Set(u, out value) : r.TryReadInt64(out long l) && Set(l, out value))
                    return true;
                value = default;
                return false;
            case JsonTokenKind.String:
                return Enum.TryParse(r.ReadString(), ignoreCase: false, out value);
            default:
                return Mismatch(ref r, out value);
        }
    }

    private static bool Set(object number, out T value)
    {
        value = (T)Enum.ToObject(typeof(T), number);
        return true;
    }
}
