/// <summary>A pooled puff of clippings: rises, spreads and shrinks over its short life.</summary>
public class GrassLeafBurst : Behaviour
{
    private float _age;
    private Transform?[] _bits = Array.Empty<Transform?>();
    /// <summary>
    /// Launch velocity of the bit at the same index in _bits; Update indexes both arrays together,
    /// so their lengths and order must match.
    /// </summary>
    private Vector3[] _dirs = Array.Empty<Vector3>();

    public static Prefab Template(Color color) => new("GrassLeaf", () =>
    {
        var go = new GameObject("GrassLeaf");
        var burst = go.AddComponent<GrassLeafBurst>();
        var bits = new List<Transform?>();
        var dirs = new List<Vector3>();
        for (int i = 0; i < 3; i++)
        {
            // Steps of 2.1 radians, about 120 degrees, spread the three bits almost evenly round a
            // circle.
            float a = i * 2.1f;
            bits.Add(Props.Box("Clip", go.transform, Vector3.Zero, new Vector3(0.12f, 0.03f, 0.06f), color, rotation: Quaternion.Euler(0, i * 60f, 20f)).transform);
            dirs.Add(new Vector3(MathF.Cos(a) * 0.6f, 1.6f, MathF.Sin(a) * 0.6f));
        }
        burst._bits = bits.ToArray();
        burst._dirs = dirs.ToArray();
        return go;
    });

    protected override void OnEnable() => _age = 0f;

    protected override void Update()
    {
        _age += Time.deltaTime;
        // Reaches 0 after about 0.83 s; the lower bound keeps the scale from turning negative
        // later.
        float s = Math.Max(0f, 1f - _age * 1.2f);
        for (int i = 0; i < _bits.Length; i++)
        {
            var b = _bits[i];
            if (b == null) continue;
            var d = _dirs[i];
            // Computed from the age alone, so resetting _age in OnEnable replays the whole flight.
            // Height peaks near 0.26 at 0.32 s.
            b.localPosition = new Vector3(d.X * _age, d.Y * _age - 2.5f * _age * _age, d.Z * _age);
            b.localScale = new Vector3(0.12f * s, 0.03f * s, 0.06f * s);
        }
    }
}
