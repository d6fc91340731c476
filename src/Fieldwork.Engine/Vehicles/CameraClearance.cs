using System.Numerics;

namespace Fieldwork.Engine;

/// <summary>
/// Keeps a follow camera out of the scenery between it and what it follows: a sphere is swept from a point on the
/// target towards the camera's wanted place, and the camera stops short of the first fixed collider in the way
/// (walls, buildings, tree crowns, the ground). Bodies (the followed vehicle, what it tows, loose props) and
/// triggers never push the camera. When the way clears again the camera glides back out instead of jumping.
/// </summary>
public sealed class CameraClearance
{
    /// <summary>Radius of the swept sphere, about the camera's near plane.</summary>
    public float radius = 0.35f;
    /// <summary>How far above the ground the camera stays.</summary>
    public float groundClearance = 0.8f;
    /// <summary>How fast the camera glides back out once nothing is in the way (metres per second).</summary>
    public float returnSpeed = 6f;
    public int layerMask = LayerMask.DefaultRaycastLayers;

    private readonly RaycastHit[] _hits = new RaycastHit[16];
    private float _reach = float.PositiveInfinity;

    /// <summary>The last place found; for tests and debugging.</summary>
    public Vector3 last { get; private set; }

    /// <summary>Forgets the glide, so the next call places the camera at once (after a cut or a teleport).</summary>
    public void Reset() => _reach = float.PositiveInfinity;

    /// <summary>
    /// Where the camera may stand on its way from <paramref name="pivot"/> to <paramref name="wanted"/>, one frame of
    /// <paramref name="dt"/> on. Colliders under <paramref name="ignore"/> do not count.
    /// </summary>
    public Vector3 Resolve(Vector3 pivot, Vector3 wanted, Transform? ignore, float dt)
    {
        var along = wanted - pivot;
        float full = along.Length();
        if (full < 1e-4f) return last = wanted;
        var dir = along / full;
        float free = full;
        int n = Physics.SphereCastNonAlloc(pivot, radius, dir, _hits, full, layerMask, QueryTriggerInteraction.Ignore);
        for (int i = 0; i < n; i++)
        {
            var c = _hits[i].collider;
            if (c == null || c.attachedRigidbody != null) continue;
            if (ignore != null && c.transform.IsChildOf(ignore)) continue;
            free = MathF.Min(free, MathF.Max(0f, _hits[i].distance));
        }
        // snap in at once (never through a wall), glide back out
        _reach = free < _reach ? free : MathF.Min(free, _reach + returnSpeed * dt);
        var at = pivot + dir * MathF.Min(_reach, full);

        if (groundClearance > 0f && Physics.Raycast(at + Vector3.UnitY * 0.5f, -Vector3.UnitY, out var ground, 0.5f + groundClearance,
                layerMask, QueryTriggerInteraction.Ignore) && ground.collider != null && ground.collider.attachedRigidbody == null
            && (ignore == null || !ground.collider.transform.IsChildOf(ignore)))
            at.Y = MathF.Max(at.Y, ground.point.Y + groundClearance);
        return last = at;
    }
}
