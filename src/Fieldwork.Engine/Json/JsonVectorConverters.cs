namespace Fieldwork.Engine;

/// <summary>
/// System.Numerics vectors and quaternions as objects with lower-case keys "x", "y", "z" (and "w"), the
/// form plain records use for them. Missing components read as 0.
/// </summary>
internal sealed class JsonVectorConverter<T> : JsonConverter<T> where T : struct
{
    private static readonly string[] QuotedNames = { "\"x\"", "\"y\"", "\"z\"", "\"w\"" };
    private readonly int _count;
    private readonly Func<T, int, float> _get;
    private readonly Func<float[], T> _make;

    private JsonVectorConverter(int count, Func<T, int, float> get, Func<float[], T> make)
    {
        _count = count;
        _get = get;
        _make = make;
    }

    public static JsonConverter Create(Type type)
    {
        if (type == typeof(System.Numerics.Vector2))
            return new JsonVectorConverter<System.Numerics.Vector2>(2, (v, i) => v[i], c => new(c[0], c[1]));
        if (type == typeof(System.Numerics.Vector3))
            return new JsonVectorConverter<System.Numerics.Vector3>(3, (v, i) => v[i], c => new(c[0], c[1], c[2]));
        if (type == typeof(System.Numerics.Vector4))
            return new JsonVectorConverter<System.Numerics.Vector4>(4, (v, i) => v[i], c => new(c[0], c[1], c[2], c[3]));
        if (type == typeof(System.Numerics.Quaternion))
            return new JsonVectorConverter<System.Numerics.Quaternion>(4,
                (q, i) => i switch { 0 => q.X, 1 => q.Y, 2 => q.Z, _ => q.W }, c => new(c[0], c[1], c[2], c[3]));
        throw new ArgumentException($"not a vector type: {type}");
    }

    public override void Write(JsonTextWriter w, T value, int depth)
    {
        w.Open('{');
        for (int i = 0; i < _count; i++)
        {
            w.Separator(i == 0);
            w.Name(QuotedNames[i]);
            w.Single(_get(value, i));
        }
        w.Close('}', false);
    }

    public override bool TryRead(ref JsonReader r, out T value)
    {
        if (r.Peek() != JsonTokenKind.Object) return Mismatch(ref r, out value);
        var components = new float[4];
        if (r.BeginObject())
        {
            do
            {
                var name = r.ReadPropertyName();
                int index = name.Length == 1 ? name[0] switch { 'x' => 0, 'y' => 1, 'z' => 2, 'w' => 3, _ => -1 } : -1;
                if (index < 0 || index >= _count) r.SkipValue();
                else if (r.Peek() is JsonTokenKind.Number or JsonTokenKind.String)
                {
                    if (r.TryReadSingle(out float f)) components[index] = f;
                }
                else r.SkipValue();
            } while (r.NextMember());
        }
        value = _make(components);
        return true;
    }
}
