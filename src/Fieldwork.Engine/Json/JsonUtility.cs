using System.Buffers;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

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
/// nothing here throws on bad text; nesting deeper than <see cref="MaxDepth"/> is bad text. Field metadata is built
/// once per type and shared across threads.
/// </para>
/// <para>
/// The text is read and written by System.Text.Json's reader and writer (strict JSON: no comments, no trailing
/// commas, one value), through UTF-8 buffers kept per thread.
/// </para>
/// </summary>
public static class JsonUtility
{
    /// <summary>Deepest nesting of objects and arrays that is read.</summary>
    public const int MaxDepth = 256;

    /// <summary>Escapes only what JSON requires (quotes, backslashes, control characters), not markup or
    /// non-ASCII letters, so stored text stays as it was written.</summary>
    internal static readonly JavaScriptEncoder Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping;

    private static readonly JsonReaderOptions ReadOptions = new() { MaxDepth = MaxDepth, CommentHandling = JsonCommentHandling.Disallow, AllowTrailingCommas = false };

    [ThreadStatic] private static ArrayBufferWriter<byte>? _output;
    [ThreadStatic] private static Utf8JsonWriter? _compact, _pretty;
    [ThreadStatic] private static byte[]? _input;
    [ThreadStatic] private static bool _writing;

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
        // the writer and its buffer are kept per thread; a write from inside a write (a log sink) gets its own
        bool nested = _writing;
        var output = nested ? new ArrayBufferWriter<byte>(256) : _output ??= new ArrayBufferWriter<byte>(4096);
        output.ResetWrittenCount();
        var w = nested ? new Utf8JsonWriter(output, WriteOptions(prettyPrint))
            : prettyPrint ? _pretty ??= new Utf8JsonWriter(output, WriteOptions(true)) : _compact ??= new Utf8JsonWriter(output, WriteOptions(false));
        w.Reset(output);
        _writing = true;
        try
        {
            converter.WriteBoxed(w, record, 0);
            w.Flush();
            return Encoding.UTF8.GetString(output.WrittenSpan);
        }
        finally
        {
            _writing = nested;
            if (nested) w.Dispose();
            // a very large document leaves no large buffer behind
            else if (output.Capacity > 1 << 20) _output = null;
        }
    }

    private static JsonWriterOptions WriteOptions(bool pretty) => pretty
        ? new JsonWriterOptions { Indented = true, IndentSize = 4, NewLine = "\n", Encoder = Encoder, SkipValidation = true }
        : new JsonWriterOptions { Encoder = Encoder, SkipValidation = true };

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

        var r = new Utf8JsonReader(Utf8(json), ReadOptions);
        try
        {
            if (!r.Read()) throw new JsonParseException("no value");
            if (r.TokenType == JsonTokenType.Null)
            {
                ExpectEnd(ref r);
                return null;
            }
            if (converter is IJsonRecordConverter && r.TokenType != JsonTokenType.StartObject)
                throw new JsonParseException($"expected an object for {type.Name}");
            if (!converter.TryReadBoxed(ref r, out object? value))
                throw new JsonParseException($"the value does not fit {type.Name}");
            ExpectEnd(ref r);
            return value;
        }
        catch (Exception e) when (e is JsonException or JsonParseException or InvalidOperationException)
        {
            Warn(type, ref r, e);
            return null;
        }
        catch (Exception e)
        {
            Debug.LogWarning($"JsonUtility: cannot read {type.Name}: {e.GetType().Name}: {e.Message}");
            return null;
        }
        finally
        {
            JsonReadContext.End();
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
        var bytes = Utf8(json);
        var r = new Utf8JsonReader(bytes, ReadOptions);
        try
        {
            // Check the whole text first so that bad text changes nothing.
            if (!r.Read() || r.TokenType != JsonTokenType.StartObject) throw new JsonParseException($"expected an object for {type.Name}");
            r.Skip();
            ExpectEnd(ref r);

            JsonReadContext.Base = 0;
            r = new Utf8JsonReader(bytes, ReadOptions);
            r.Read();
            converter.ReadMembers(ref r, target);
        }
        catch (Exception e) when (e is JsonException or JsonParseException or InvalidOperationException)
        {
            Warn(type, ref r, e);
        }
        catch (Exception e)
        {
            Debug.LogWarning($"JsonUtility: cannot read {type.Name}: {e.GetType().Name}: {e.Message}");
        }
        finally
        {
            JsonReadContext.End();
        }
    }

    /// <summary>The text as UTF-8, in a buffer kept for the thread (one of more than 4 MB is not kept); the
    /// integer arrays' fast path reads the same buffer.</summary>
    private static ReadOnlySpan<byte> Utf8(string json)
    {
        int count = Encoding.UTF8.GetByteCount(json);
        var buffer = _input;
        if (buffer == null || buffer.Length < count)
        {
            buffer = GC.AllocateUninitializedArray<byte>(Math.Max(count, 4096));
            if (buffer.Length <= 4 << 20) _input = buffer;
        }
        int n = Encoding.UTF8.GetBytes(json, buffer);
        JsonReadContext.Begin(buffer, n);
        return buffer.AsSpan(0, n);
    }

    private static void ExpectEnd(ref Utf8JsonReader r)
    {
        // the reader rejects anything but white space after the one value
        if (r.Read()) throw new JsonParseException("text after the value");
    }

    private static void Warn(Type type, ref Utf8JsonReader r, Exception e)
    {
        string why = r.CurrentDepth >= MaxDepth - 1 ? "nesting too deep" : e.Message.TrimEnd('.');
        Debug.LogWarning($"JsonUtility: invalid JSON for {type.Name} at byte {JsonReadContext.Base + r.BytesConsumed}: {why}.");
    }
}
