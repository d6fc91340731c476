/*
 * Describes a collider as a world-space value and answers closest-point, ray, overlap and
 * sphere-sweep queries on it. The factory methods fill in the kind, pose, size and bounds
 * together, and each query then branches on the kind. Boxes, spheres and capsules are mostly
 * handed to Jitter's narrow phase as support primitives placed by the stored pose, with simpler
 * distance tests where a sphere is involved. Heightfields pass their ray, overlap and sweep
 * queries to the terrain object in Field. Bounds are not recomputed later, so a moved or resized
 * shape has to be built again.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Fieldwork.Engine;

/// <summary>
/// None comes first, so a default WorldShape has this kind and takes part in no hit or overlap.
/// </summary>
internal enum ShapeKind { None, Box, Sphere, Capsule, Heightfield }

/// <summary>A collider's geometry in world space, with the exact convex tests used by triggers and queries.</summary>
internal struct WorldShape
{
    /// <summary>
    /// Decides how Size is read and whether Field may be used, so it must agree with both.
    /// </summary>
    public ShapeKind Kind;
    public Vector3 Position;
    public Quaternion Rotation;
    /// <summary>Box: half extents. Sphere: x = radius. Capsule: x = radius, y = half length of the segment.</summary>
    public Vector3 Size;
    public Bounds Bounds;
    /// <summary>
    /// Set by the Heightfield factory; the queries dereference it without a null check once Kind is
    /// Heightfield.
    /// </summary>
    public IHeightfield? Field;

    public static WorldShape None(Vector3 p) => new() { Kind = ShapeKind.None, Position = p, Rotation = Quaternion.Identity, Bounds = new Bounds(p, Vector3.Zero) };

    public static WorldShape Box(Vector3 p, Quaternion q, Vector3 half)
    {
        // The matrix rows are the box's rotated axes, so each world extent sums the absolute share
        // of the three half sizes along that axis. Half extents (2, 1, 1) turned 90° about Y give
        // (1, 1, 2). Bounds takes the full size, hence the doubling.
        var m = Matrix4x4.CreateFromQuaternion(q);
        var ext = new Vector3(
            MathF.Abs(m.M11) * half.X + MathF.Abs(m.M21) * half.Y + MathF.Abs(m.M31) * half.Z,
            MathF.Abs(m.M12) * half.X + MathF.Abs(m.M22) * half.Y + MathF.Abs(m.M32) * half.Z,
            MathF.Abs(m.M13) * half.X + MathF.Abs(m.M23) * half.Y + MathF.Abs(m.M33) * half.Z);
        return new WorldShape { Kind = ShapeKind.Box, Position = p, Rotation = q, Size = half, Bounds = new Bounds(p, ext * 2f) };
    }

    public static WorldShape Sphere(Vector3 p, float r) =>
        new() { Kind = ShapeKind.Sphere, Position = p, Rotation = Quaternion.Identity, Size = new Vector3(r, 0, 0), Bounds = new Bounds(p, new Vector3(2 * r)) };

    public static WorldShape Capsule(Vector3 p, Quaternion q, float r, float half)
    {
        // The segment runs along local Y from -half to +half, and the radius is added on every
        // side: an upright capsule with radius 0.5 and half length 1 has extents (0.5, 1.5, 0.5).
        var axis = Vector3.Transform(Vector3.UnitY, q) * half;
        var ext = Vector3.Abs(axis) + new Vector3(r);
        return new WorldShape { Kind = ShapeKind.Capsule, Position = p, Rotation = q, Size = new Vector3(r, half, 0), Bounds = new Bounds(p, ext * 2f) };
    }

    public static WorldShape Heightfield(IHeightfield f) =>
        new() { Kind = ShapeKind.Heightfield, Field = f, Rotation = Quaternion.Identity, Position = f.Origin, Bounds = f.WorldBounds };

    // ---- conversions ----

    internal static JVector J(Vector3 v) => new(v.X, v.Y, v.Z);
    internal static Vector3 V(JVector v) => new(v.X, v.Y, v.Z);
    internal static JQuaternion J(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    internal static Quaternion Q(JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    // ---- closest point ----

    public readonly Vector3 ClosestPoint(Vector3 p)
    {
        switch (Kind)
        {
            case ShapeKind.Box:
            {
                // The conjugate undoes the rotation only for a unit quaternion, so Rotation must
                // be normalized.
                var inv = Quaternion.Conjugate(Rotation);
                var local = Vector3.Transform(p - Position, inv);
                // Clamping in the box's own frame leaves inside points where they are. For a
                // unit-half box at the origin, (3, 0.5, 0) becomes (1, 0.5, 0).
                var c = Vector3.Clamp(local, -Size, Size);
                return Position + Vector3.Transform(c, Rotation);
            }
            case ShapeKind.Sphere:
            {
                var d = p - Position;
                float len = d.Length();
                // Points inside come back unchanged, which also keeps a point at the exact centre
                // from reaching the division by a zero length.
                return len <= Size.X ? p : Position + d / len * Size.X;
            }
            case ShapeKind.Capsule:
            {
                // Once the nearest point on the segment is known, the capsule is treated as a
                // sphere around it.
                var seg = SegmentPoint(p);
                var d = p - seg;
                float len = d.Length();
                return len <= Size.X ? p : seg + d / len * Size.X;
            }
            case ShapeKind.Heightfield:
            {
                float h = Field!.HeightAt(p.X, p.Z);
                // A point under the surface counts as inside the ground; one above is dropped
                // straight down to the surface height.
                return p.Y < h ? p : new Vector3(p.X, h, p.Z);
            }
            default: return Position;
        }
    }

    private readonly Vector3 SegmentPoint(Vector3 p)
    {
        var axis = Vector3.Transform(Vector3.UnitY, Rotation);
        // Distance along the axis from the centre, held to the segment: with half length 1, a
        // point 3 up the axis gives t = 1. The half length must not be negative, since Math.Clamp
        // throws when min exceeds max.
        float t = Math.Clamp(Vector3.Dot(p - Position, axis), -Size.Y, Size.Y);
        return Position + axis * t;
    }

    // ---- ray ----

    /// <summary>Ray against the shape; a ray starting inside hits at distance 0 with the reversed direction as normal.</summary>
    public readonly bool Raycast(Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        // Gives the out values a definite state for the None kind, which never hits.
        distance = 0; normal = Vector3.Zero;
        switch (Kind)
        {
            case ShapeKind.Box: return Ray(new SupportPrimitives.Box(J(Size)), origin, dir, maxDistance, out distance, out normal);
            case ShapeKind.Sphere: return Ray(new SupportPrimitives.Sphere(Size.X), origin, dir, maxDistance, out distance, out normal);
            case ShapeKind.Capsule: return Ray(new SupportPrimitives.Capsule(Size.X, Size.Y), origin, dir, maxDistance, out distance, out normal);
            case ShapeKind.Heightfield: return Field!.Raycast(origin, dir, maxDistance, out distance, out normal);
            default: return false;
        }
    }

    private readonly bool Ray<T>(in T sup, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal) where T : ISupportMappable
    {
        var q = J(Rotation); var p = J(Position); var o = J(origin); var d = J(dir);
        // Lambda counts multiples of dir, so it equals a world distance, comparable with
        // maxDistance, only when dir has unit length.
        bool hit = NarrowPhase.RayCast(in sup, in q, in p, in o, in d, out float lambda, out JVector n);
        distance = lambda;
        normal = V(n);
        // The out values are already written here, so callers must not use them after a false
        // result.
        if (!hit || lambda > maxDistance) return false;
        if (normal == Vector3.Zero) normal = -dir;
        return true;
    }

    // ---- overlap ----

    public static bool Overlap(in WorldShape a, in WorldShape b)
    {
        // The cheap box test rejects distant pairs before any exact work.
        if (!a.Bounds.Intersects(b.Bounds)) return false;
        // Must come before the heightfield branches, or a None shape would be passed on to the
        // terrain test.
        if (a.Kind == ShapeKind.None || b.Kind == ShapeKind.None) return false;
        // Two heightfields never overlap. With both heightfield cases settled here, the fallback
        // arms below can only mean a capsule.
        if (a.Kind == ShapeKind.Heightfield) return b.Kind != ShapeKind.Heightfield && a.Field!.Overlaps(b.Bounds, in b);
        if (b.Kind == ShapeKind.Heightfield) return b.Field!.Overlaps(a.Bounds, in a);
        return a.Kind switch
        {
            ShapeKind.Box => OverlapWith(new SupportPrimitives.Box(J(a.Size)), in a, in b),
            ShapeKind.Sphere => OverlapWith(new SupportPrimitives.Sphere(a.Size.X), in a, in b),
            _ => OverlapWith(new SupportPrimitives.Capsule(a.Size.X, a.Size.Y), in a, in b),
        };
    }

    /// <summary>
    /// Resolves the second shape's kind. The primitives travel as generic arguments, so each pair
    /// reaches the narrow phase with its concrete types.
    /// </summary>
    private static bool OverlapWith<TA>(in TA sa, in WorldShape a, in WorldShape b) where TA : ISupportMappable => b.Kind switch
    {
        ShapeKind.Box => Ov(in sa, new SupportPrimitives.Box(J(b.Size)), in a, in b),
        ShapeKind.Sphere => Ov(in sa, new SupportPrimitives.Sphere(b.Size.X), in a, in b),
        _ => Ov(in sa, new SupportPrimitives.Capsule(b.Size.X, b.Size.Y), in a, in b),
    };

    private static bool Ov<TA, TB>(in TA sa, in TB sb, in WorldShape a, in WorldShape b) where TA : ISupportMappable where TB : ISupportMappable
    {
        // sphere pairs are exact and cheap without the general test
        if (a.Kind == ShapeKind.Sphere && b.Kind == ShapeKind.Sphere)
        {
            float r = a.Size.X + b.Size.X;
            // Compares squares to avoid a root, and touching counts: radii 1 and 2 with centres 3
            // apart give 9 <= 9.
            return Vector3.DistanceSquared(a.Position, b.Position) <= r * r;
        }
        // A sphere centre inside the other shape is its own closest point, so the distance is 0
        // and the test passes.
        if (a.Kind == ShapeKind.Sphere) return Vector3.DistanceSquared(b.ClosestPoint(a.Position), a.Position) <= a.Size.X * a.Size.X;
        if (b.Kind == ShapeKind.Sphere) return Vector3.DistanceSquared(a.ClosestPoint(b.Position), b.Position) <= b.Size.X * b.Size.X;
        // Only box and capsule pairs get this far.
        var qa = J(a.Rotation); var qb = J(b.Rotation); var pa = J(a.Position); var pb = J(b.Position);
        return NarrowPhase.Overlap(in sa, in sb, in qa, in qb, in pa, in pb);
    }

    // ---- sphere sweep ----

    /// <summary>Sweeps a sphere along a unit direction; one that overlaps at the start hits at distance 0.</summary>
    public readonly bool SphereCast(Vector3 origin, float radius, Vector3 dir, float maxDistance, out float distance, out Vector3 point, out Vector3 normal)
    {
        // These values stand as the result for a sphere that overlaps at the start, with only the
        // point replaced below.
        distance = 0; point = origin; normal = -dir;
        var start = WorldShape.Sphere(origin, radius);
        if (Kind == ShapeKind.None) return false;
        if (Kind == ShapeKind.Heightfield) return Field!.SphereCast(origin, radius, dir, maxDistance, out distance, out point, out normal);
        if (Overlap(in start, in this))
        {
            point = ClosestPoint(origin);
            return true;
        }
        var sphere = new SupportPrimitives.Sphere(radius);
        bool hit = Kind switch
        {
            ShapeKind.Box => Sweep(in sphere, new SupportPrimitives.Box(J(Size)), origin, dir, out distance, out point, out normal),
            ShapeKind.Sphere => Sweep(in sphere, new SupportPrimitives.Sphere(Size.X), origin, dir, out distance, out point, out normal),
            _ => Sweep(in sphere, new SupportPrimitives.Capsule(Size.X, Size.Y), origin, dir, out distance, out point, out normal),
        };
        // The sweep has no length limit of its own, so hits beyond maxDistance are dropped here.
        return hit && distance <= maxDistance;
    }

    private readonly bool Sweep<TA, TB>(in TA sa, in TB sb, Vector3 origin, Vector3 dir, out float distance, out Vector3 point, out Vector3 normal)
        where TA : ISupportMappable where TB : ISupportMappable
    {
        var qa = JQuaternion.Identity; var qb = J(Rotation); var pa = J(origin); var pb = J(Position);
        // The sphere moves by dir per unit of lambda while this shape stands still, so lambda is a
        // distance for a unit dir.
        var va = J(dir); var vb = JVector.Zero;
        bool hit = NarrowPhase.Sweep(in sa, in sb, in qa, in qb, in pa, in pb, in va, in vb, out JVector ptA, out JVector ptB, out JVector n, out float lambda);
        distance = lambda;
        // the contact point on the hit shape, moved along with the sweep to the moment of impact
        point = V(ptB);
        // Turned round to oppose the sweep, in keeping with the -dir fallback.
        normal = -V(n);
        if (normal == Vector3.Zero) normal = -dir;
        return hit && float.IsFinite(lambda);
    }
}

/// <summary>Terrain geometry as the physics queries see it.</summary>
internal interface IHeightfield
{
    Vector3 Origin { get; }
    /// <summary>
    /// Copied when the shape is built and used for early rejection, so it must enclose the whole
    /// surface.
    /// </summary>
    Bounds WorldBounds { get; }
    /// <summary>World height of the surface under (x, z); below the terrain's base outside its area.</summary>
    float HeightAt(float x, float z);
    Vector3 NormalAt(float x, float z);
    /// <summary>
    /// WorldShape returns these results unchanged, so they must follow its own rules for distance,
    /// limit and normal.
    /// </summary>
    bool Raycast(Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal);
    bool SphereCast(Vector3 origin, float radius, Vector3 dir, float maxDistance, out float distance, out Vector3 point, out Vector3 normal);
    /// <summary>
    /// Overlap passes the other shape's own bounds as the box.
    /// </summary>
    bool Overlaps(Bounds box, in WorldShape shape);
}
