using System.Text.Json;

namespace Fieldwork.Engine;

/// <summary>
/// Writes and reads values of one type on System.Text.Json's writer and reader. Made once per type and cached
/// by <see cref="JsonTypeCache"/>. A read starts with the reader on the value's first token and ends on its
/// last one (the closing bracket of an object or array), as System.Text.Json's own converters do.
/// </summary>
internal abstract class JsonConverter
{
    public abstract void WriteBoxed(Utf8JsonWriter w, object? value, int depth);

    /// <summary>
    /// Reads one value. False when the JSON value is of the wrong kind for this type: it is skipped and the
    /// caller keeps what it had.
    /// </summary>
    public abstract bool TryReadBoxed(ref Utf8JsonReader r, out object? value);
}

/// <summary>The typed form, so arrays and lists of numbers are written and read without boxing.</summary>
internal abstract class JsonConverter<T> : JsonConverter
{
    public abstract void Write(Utf8JsonWriter w, T value, int depth);

    public abstract bool TryRead(ref Utf8JsonReader r, out T value);

    public sealed override void WriteBoxed(Utf8JsonWriter w, object? value, int depth) => Write(w, (T)value!, depth);

    public sealed override bool TryReadBoxed(ref Utf8JsonReader r, out object? value)
    {
        bool ok = TryRead(ref r, out T typed);
        value = typed;
        return ok;
    }

    /// <summary>Skips a value of the wrong kind.</summary>
    protected static bool Mismatch(ref Utf8JsonReader r, out T value)
    {
        r.Skip();
        value = default!;
        return false;
    }
}
