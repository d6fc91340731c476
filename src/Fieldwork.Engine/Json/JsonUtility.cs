namespace Fieldwork.Engine;

/// <summary>
/// JSON for plain records: classes and structs whose public instance fields (not properties) are written in
/// declaration order, base class first, as one object without white space. Supported field types: the integer
/// types, float and double (shortest text that reads back to the same value; NaN and infinities as the strings
/// "NaN", "Infinity", "-Infinity"), bool, string, enums (as their integer value), one-dimensional arrays T[],
/// List&lt;T&gt;, nested records, and System.Numerics Vector2/3/4 and Quaternion as {"x":…,"y":…,"z":…(,"w":…)}.
/// Fields of other types (object, interfaces, dictionaries, Nullable, multidimensional arrays such as int[,]) are
/// left out: store a grid as a flat array with its dimensions. Readonly and [NonSerialized] fields are left out.
/// <para>
/// Writing: a null string is written as "", a null array or list as [], a null nested record as a default
/// instance. Reading: <see cref="FromJson{T}"/> creates the object with its parameterless constructor (so field
/// initialisers give the defaults), then sets the fields present in the text; missing and unknown members are
/// ignored, and a member whose value has the wrong kind keeps its default. Text that is not valid JSON, is null
/// or empty, or is not an object where a record is expected gives null (or default for a struct) and a warning;
/// nothing here throws on bad text. Field metadata is built once per type and shared across threads.
/// </para>
/// </summary>
public static class JsonUtility
{
    /// <summary>The record's JSON text; "" for null or a type that is not a plain record (with a warning).</summary>
    public static string ToJson(object? record, bool prettyPrint = false)
    {
        if (record == null) return "";
        var converter = JsonTypeCache.Get(record.GetType());
        if (converter == null)
        {
            Debug.LogWarning($"JsonUtility: {record.GetType().Name} is not a plain record; nothing was written.");
            return "";
        }
        using var w = new JsonTextWriter(prettyPrint);
        converter.WriteBoxed(w, record, 0);
        return w.ToString();
    }

    public static T? FromJson<T>(string? json)
    {
        object? value = FromJson(json, typeof(T));
        return value is T t ? t : default;
    }

    public static object? FromJson(string? json, Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (string.IsNullOrWhiteSpace(json))
        {
            Debug.LogWarning($"JsonUtility: no JSON text to read a {type.Name} from.");
            return null;
        }
        JsonConverter? converter;
        try
        {
            converter = JsonTypeCache.Get(type);
        }
        catch (Exception e)
        {
            Debug.LogWarning($"JsonUtility: cannot read {type.Name}: {e.Message}");
            return null;
        }
        if (converter == null)
        {
            Debug.LogWarning($"JsonUtility: {type.Name} is not a plain record.");
            return null;
        }

        var r = new JsonReader(json);
        try
        {
            var kind = r.Peek();
            if (kind == JsonTokenKind.Null)
            {
                r.ReadNull();
                r.ExpectEnd();
                return null;
            }
            if (converter is IJsonRecordConverter && kind != JsonTokenKind.Object)
                throw r.Error($"expected an object for {type.Name}");
            if (!converter.TryReadBoxed(ref r, out object? value))
                throw r.Error($"the value does not fit {type.Name}");
            r.ExpectEnd();
            return value;
        }
        catch (JsonParseException e)
        {
            Debug.LogWarning($"JsonUtility: invalid JSON for {type.Name} at character {e.Position}: {e.Message}.");
            return null;
        }
        catch (Exception e)
        {
            Debug.LogWarning($"JsonUtility: cannot read {type.Name}: {e.GetType().Name}: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// Sets the fields of <paramref name="target"/> (a record instance; a boxed struct is changed in its box)
    /// that are present in the text. Invalid text leaves the object unchanged and logs a warning.
    /// </summary>
    public static void FromJsonOverwrite(string? json, object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        var type = target.GetType();
        if (string.IsNullOrWhiteSpace(json))
        {
            Debug.LogWarning($"JsonUtility: no JSON text to read into {type.Name}.");
            return;
        }
        if (JsonTypeCache.Get(type) is not IJsonRecordConverter converter)
        {
            Debug.LogWarning($"JsonUtility: {type.Name} is not a plain record.");
            return;
        }
        try
        {
            // Check the whole text first so that bad text changes nothing.
            var check = new JsonReader(json);
            if (check.Peek() != JsonTokenKind.Object) throw check.Error($"expected an object for {type.Name}");
            check.SkipValue();
            check.ExpectEnd();

            var r = new JsonReader(json);
            converter.ReadMembers(ref r, target);
        }
        catch (JsonParseException e)
        {
            Debug.LogWarning($"JsonUtility: invalid JSON for {type.Name} at character {e.Position}: {e.Message}.");
        }
        catch (Exception e)
        {
            Debug.LogWarning($"JsonUtility: cannot read {type.Name}: {e.GetType().Name}: {e.Message}");
        }
    }
}
