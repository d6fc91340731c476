namespace Fieldwork.Engine;

/// <summary>Writes and reads values of one type. Made once per type and cached by <see cref="JsonTypeCache"/>.</summary>
internal abstract class JsonConverter
{
    public abstract void WriteBoxed(JsonTextWriter w, object? value, int depth);

    /// <summary>
    /// Reads one value. False when the JSON value is of the wrong kind for this type: it is skipped and the
    /// caller keeps what it had.
    /// </summary>
    public abstract bool TryReadBoxed(ref JsonReader r, out object? value);
}

/// <summary>The typed form, so arrays and lists of numbers are written and read without boxing.</summary>
internal abstract class JsonConverter<T> : JsonConverter
{
    public abstract void Write(JsonTextWriter w, T value, int depth);

    public abstract bool TryRead(ref JsonReader r, out T value);

    public sealed override void WriteBoxed(JsonTextWriter w, object? value, int depth) => Write(w, (T)value!, depth);

    public sealed override bool TryReadBoxed(ref JsonReader r, out object? value)
    {
        bool ok = TryRead(ref r, out T typed);
        value = typed;
        return ok;
    }

    /// <summary>Skips a value of the wrong kind.</summary>
    protected static bool Mismatch(ref JsonReader r, out T value)
    {
        r.SkipValue();
        value = default!;
        return false;
    }
}
