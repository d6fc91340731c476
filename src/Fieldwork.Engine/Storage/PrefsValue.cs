using System.Globalization;

namespace Fieldwork.Engine;

/// <summary>A typed preference value as held in memory and in the batches handed to the writer.</summary>
internal readonly struct PrefsValue
{
    public const string IntTag = "int";
    public const string FloatTag = "float";
    public const string StringTag = "string";

    public readonly PrefsValueType Type;
    public readonly int Int;
    public readonly float Float;
    public readonly string? Text;

    private PrefsValue(PrefsValueType type, int i, float f, string? text)
    {
        Type = type;
        Int = i;
        Float = f;
        Text = text;
    }

    public static PrefsValue FromInt(int value) => new(PrefsValueType.Int, value, 0f, null);
    public static PrefsValue FromFloat(float value) => new(PrefsValueType.Float, 0, value, null);
    public static PrefsValue FromString(string value) => new(PrefsValueType.String, 0, 0f, value);

    public string Tag => TagOf(Type);

    public static string TagOf(PrefsValueType type) => type switch
    {
        PrefsValueType.Int => IntTag,
        PrefsValueType.Float => FloatTag,
        _ => StringTag,
    };

    public object Boxed => Type switch
    {
        PrefsValueType.Int => Int,
        PrefsValueType.Float => Float,
        _ => Text ?? "",
    };

    /// <summary>
    /// The column value written to SQLite. Floats go as invariant shortest round-trip text so that every
    /// bit pattern (NaN, infinities, -0) comes back exactly; SQLite's REAL would turn NaN into NULL.
    /// </summary>
    public object DbValue => Type switch
    {
        PrefsValueType.Int => (long)Int,
        PrefsValueType.Float => FormatFloat(Float),
        _ => Text ?? "",
    };

    public static string FormatFloat(float value) => value.ToString("R", CultureInfo.InvariantCulture);

    /// <summary>Reads a stored row back; false when the tag is unknown or the value does not fit it.</summary>
    public static bool TryFromDb(string tag, object? dbValue, out PrefsValue value, out string problem)
    {
        value = default;
        problem = "";
        switch (tag)
        {
            case IntTag:
                if (dbValue is long l && l >= int.MinValue && l <= int.MaxValue)
                {
                    value = FromInt((int)l);
                    return true;
                }
                problem = "its value is not a 32-bit integer";
                return false;
            case FloatTag:
                if (dbValue is string s && float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float f))
                {
                    value = FromFloat(f);
                    return true;
                }
                if (dbValue is double d)
                {
                    value = FromFloat((float)d);
                    return true;
                }
                if (dbValue is long li)
                {
                    value = FromFloat(li);
                    return true;
                }
                problem = "its value is not a number";
                return false;
            case StringTag:
                if (dbValue is string text)
                {
                    value = FromString(text);
                    return true;
                }
                problem = "its value is not text";
                return false;
            default:
                problem = "its type is unknown";
                return false;
        }
    }
}
