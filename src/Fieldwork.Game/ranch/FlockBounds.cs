/// <summary>
/// Keeps the herded sheep on the ground they can walk: a sheep's step that would cross a fence slides along the
/// fence instead (or is held back at a corner). Acts after the flock's flight step, only while herding is on;
/// the sheep walked by the phase sequencer follow their paths through the gates.
/// </summary>
public class FlockBounds : Behaviour
{
    public SheepFlockController? flock;
    /// <summary>Fence lines on the ground, from (x, z) to (x, z).</summary>
    public List<(Vector2 a, Vector2 b)> fences = new();

    private readonly Dictionary<Transform, Vector3> _last = new();

    protected override void LateUpdate()
    {
        if (flock == null) return;
        bool herding = flock.isActiveAndEnabled;
        foreach (var sheep in flock.sheepList)
        {
            if (sheep == null || !sheep.IsAlive()) continue;
            var now = sheep.position;
            if (herding && _last.TryGetValue(sheep, out var before)) now = Keep(before, now);
            if (now != sheep.position) sheep.position = now;
            _last[sheep] = now;
        }
    }

    /// <summary>Where a step from <paramref name="start"/> to <paramref name="to"/> may end.</summary>
    public Vector3 Keep(Vector3 start, Vector3 to)
    {
        foreach (var (a, b) in fences)
        {
            if (!Crosses(start, to, a, b)) continue;
            // slide: keep only the part of the step along the fence
            var along = b - a;
            float len = along.Length();
            if (len < 1e-5f) return start with { Y = to.Y };
            along /= len;
            var step = new Vector2(to.X - start.X, to.Z - start.Z);
            var slid = along * Vector2.Dot(step, along);
            var end = new Vector3(start.X + slid.X, to.Y, start.Z + slid.Y);
            return Blocked(start, end) ? start with { Y = to.Y } : end;
        }
        return to;
    }

    private bool Blocked(Vector3 start, Vector3 to)
    {
        foreach (var (a, b) in fences)
            if (Crosses(start, to, a, b)) return true;
        return false;
    }

    /// <summary>Whether the ground step start→to meets the fence a–b (touching counts, so a sheep never stands on it).</summary>
    private static bool Crosses(Vector3 start, Vector3 to, Vector2 a, Vector2 b)
    {
        var p = new Vector2(start.X, start.Z);
        var q = new Vector2(to.X, to.Z);
        float d1 = Side(a, b, p), d2 = Side(a, b, q), d3 = Side(p, q, a), d4 = Side(p, q, b);
        if (d1 * d2 > 0f || d3 * d4 > 0f) return false;
        // a step that lies along the fence line does not cross it
        return !(d1 == 0f && d2 == 0f);
    }

    private static float Side(Vector2 a, Vector2 b, Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
}
