/*
 * One generic converter serves four vector types, differing only in a component count, a getter
 * and a factory that Create supplies. Write emits the first _count names in order, and TryRead
 * collects up to four floats by key before building the value. The constructor is private, so
 * Create is the way to get an instance.
 */
using System.Text.Json;

namespace Fieldwork.Engine;

/// <summary>
/// System.Numerics vectors and quaternions as objects with lower-case keys "x", "y", "z" (and "w"), the
/// form plain records use for them. Missing components read as 0.
/// </summary>
internal sealed class JsonVectorConverter<T> : JsonConverter<T> where T : struct
{
    private static readonly JsonEncodedText[] Names = { JsonEncodedText.Encode("x"), JsonEncodedText.Encode("y"), JsonEncodedText.Encode("z"), JsonEncodedText.Encode("w") };
    private readonly int _count;
    private readonly Func<T, int, float> _get;
    private readonly Func<float, float, float, float, T> _make;

    private JsonVectorConverter(int count, Func<T, int, float> get, Func<float, float, float, float, T> make)
    {
        _count = count;
        _get = get;
        _make = make;
    }

    /// <summary>
    /// The result depends on the type parameter, not on the T it is called through. JsonTypeCache
    /// tests for the same four types before calling, so a new vector type has to be added in both
    /// places.
    /// </summary>
    public static JsonConverter Create(Type type)
    {
        if (type == typeof(System.Numerics.Vector2))
            return new JsonVectorConverter<System.Numerics.Vector2>(2, (v, i) => v[i], (x, y, _, _) => new(x, y));
        if (type == typeof(System.Numerics.Vector3))
            return new JsonVectorConverter<System.Numerics.Vector3>(3, (v, i) => v[i], (x, y, z, _) => new(x, y, z));
        if (type == typeof(System.Numerics.Vector4))
            return new JsonVectorConverter<System.Numerics.Vector4>(4, (v, i) => v[i], (x, y, z, w) => new(x, y, z, w));
        if (type == typeof(System.Numerics.Quaternion))
            return new JsonVectorConverter<System.Numerics.Quaternion>(4,
                (q, i) => i switch { 0 => q.X, 1 => q.Y, 2 => q.Z, _ => q.W }, (x, y, z, w) => new(x, y, z, w));
        throw new ArgumentException($"not a vector type: {type}");
    }

    public override void Write(Utf8JsonWriter w, T value, int depth)
    {
        w.WriteStartObject();
        for (int i = 0; i < _count; i++)
        {
            w.WritePropertyName(Names[i]);
            JsonNumbers.WriteSingle(w, _get(value, i));
        }
        w.WriteEndObject();
    }

    public override bool TryRead(ref Utf8JsonReader r, out T value)
    {
        if (r.TokenType != JsonTokenType.StartObject) return Mismatch(ref r, out value);
        Span<float> c = stackalloc float[4];
        // Zeroing gives absent components their value: {"x":1,"z":3} reads as Vector3 (1, 0, 3).
        // An empty object gives a Quaternion of four zeros, not the identity.
        c.Clear();
        while (r.Read() && r.TokenType != JsonTokenType.EndObject)
        {
            int index = r.ValueTextEquals("x"u8) ? 0 : r.ValueTextEquals("y"u8) ? 1 : r.ValueTextEquals("z"u8) ? 2 : r.ValueTextEquals("w"u8) ? 3 : -1;
            r.Read();
            // Skip passes over a nested object or array whole, so its inner keys and closing brace
            // are not taken for this object's. A w in a Vector3 is skipped too, as index 3 is not
            // below _count. When a key repeats, the last readable value wins.
            if (index < 0 || index >= _count || r.TokenType is not (JsonTokenType.Number or JsonTokenType.String)) r.Skip();
            else if (JsonNumbers.TryGetSingle(ref r, out float f)) c[index] = f;
        }
        // Four values are passed whatever the type; the factories of the smaller vectors ignore
        // the surplus.
        value = _make(c[0], c[1], c[2], c[3]);
        return true;
    }
}
