/*
 * Answers physics queries against a terrain by reading its height samples live instead of storing
 * a copy. The collider hands out one nested field object, and only while terrain data exists,
 * since the field dereferences that data unchecked. Ray and sphere casts first clip their path to
 * the terrain's box, then march along it in steps and bisect the first step that meets the ground.
 * The simulation instead reads a grid of points thinned from the same samples. World positions
 * come from adding the transform's position alone, so its rotation and scale have no effect here.
 */
using System.Numerics;

namespace Fieldwork.Engine;

/// <summary>
/// The terrain's heightfield as a static collider. Bodies collide with its surface mesh (at most 257 samples a
/// side; finer heightmaps are sampled down for the simulation); rays, sphere casts and overlaps use the exact
/// heights. The surface is one-sided: a ray starting below it does not hit it.
/// </summary>
public sealed class TerrainCollider : Collider, IHeightfieldSource
{
    private TerrainData? _data;
    private readonly Field _field;

    public TerrainCollider() => _field = new Field(this);

    /// <summary>The terrain data; by default that of the terrain on the same object.</summary>
    public TerrainData? terrainData
    {
        // Without an assigned value the sibling Terrain is looked up on every read, so assigning
        // null returns to that fallback.
        get => _data ?? GetComponent<Terrain>()?.terrainData;
        set { _data = value; ShapeChanged(); }
    }

    /// <summary>
    /// This class does not subscribe to TerrainData.HeightsChanged itself; whoever changes the data
    /// must have this called for the shape to be renewed.
    /// </summary>
    internal void DataChanged() => ShapeChanged();

    IHeightfield? IHeightfieldSource.Heightfield => terrainData != null ? _field : null;

    internal override WorldShape BuildShape() =>
        terrainData != null ? WorldShape.Heightfield(_field) : WorldShape.None(transform.position);

    private sealed class Field : IHeightfieldMesh
    {
        private readonly TerrainCollider _c;
        public Field(TerrainCollider c) => _c = c;

        private TerrainData D => _c.terrainData!;
        public Vector3 Origin => _c.transform.position;

        /// <summary>
        /// D.bounds scans the whole heightmap on each read, so keep this out of per-step loops;
        /// Clip reads it once per cast.
        /// </summary>
        public Bounds WorldBounds
        {
            get
            {
                var b = D.bounds;
                b.center += Origin;
                // a little depth so thin shapes resting on flat ground still meet the box
                b.SetMinMax(b.min - new Vector3(0, 0.05f, 0), b.max + new Vector3(0, 0.05f, 0));
                return b;
            }
        }

        public float HeightAtLocalClamped(float lx, float lz) => D.HeightAtLocal(lx, lz);

        /// <summary>
        /// Outside the terrain's area this gives the height of the nearest edge, because
        /// HeightAtLocal clamps. Callers that must not hit beyond the edge test Inside first.
        /// </summary>
        public float HeightAt(float x, float z)
        {
            var o = Origin;
            return o.Y + D.HeightAtLocal(x - o.X, z - o.Z);
        }

        public Vector3 NormalAt(float x, float z)
        {
            var o = Origin;
            var s = D.size;
            return D.GetInterpolatedNormal((x - o.X) / s.X, (z - o.Z) / s.Z);
        }

        private bool Inside(float x, float z)
        {
            var o = Origin;
            var s = D.size;
            return x >= o.X && z >= o.Z && x <= o.X + s.X && z <= o.Z + s.Z;
        }

        /// <summary>
        /// The shorter side of a heightmap cell: 100 units over 33 samples gives 100 / 32 = 3.125.
        /// TerrainData keeps the resolution at 2 or more, so the divisor is at least 1.
        /// </summary>
        private float CellSize => MathF.Min(D.size.X, D.size.Z) / (D.heightmapResolution - 1);

        /// <summary>Clips a ray to the terrain's area; false when it misses the area.</summary>
        private bool Clip(Vector3 o, Vector3 d, float maxDistance, float pad, out float t0, out float t1)
        {
            var b = WorldBounds;
            var min = b.min - new Vector3(pad);
            var max = b.max + new Vector3(pad);
            t0 = 0; t1 = maxDistance;
            for (int i = 0; i < 3; i++)
            {
                float oi = i == 0 ? o.X : i == 1 ? o.Y : o.Z;
                float di = i == 0 ? d.X : i == 1 ? d.Y : d.Z;
                float lo = i == 0 ? min.X : i == 1 ? min.Y : min.Z;
                float hi = i == 0 ? max.X : i == 1 ? max.Y : max.Z;
                // A ray parallel to this pair of faces cannot be divided by its direction; it only
                // has to lie between them.
                if (MathF.Abs(di) < 1e-9f)
                {
                    if (oi < lo || oi > hi) return false;
                    continue;
                }
                float a = (lo - oi) / di, c = (hi - oi) / di;
                // Going backwards meets the far face first: from 150 with direction -1 and faces 0
                // and 100, a = 150 and c = 50, so they are swapped.
                if (a > c) (a, c) = (c, a);
                t0 = MathF.Max(t0, a);
                t1 = MathF.Min(t1, c);
                if (t0 > t1) return false;
            }
            return true;
        }

        /// <summary>
        /// The distance is the ray parameter t, so it is in world units only when d has unit
        /// length.
        /// </summary>
        public bool Raycast(Vector3 o, Vector3 d, float maxDistance, out float distance, out Vector3 normal)
        {
            distance = 0; normal = Vector3.UnitY;
            if (!Clip(o, d, maxDistance, 0f, out float t0, out float t1)) return false;
            float step = CellSize * 0.5f;
            // Signed height above the ground; points outside the area count as 1 above it, so they
            // never register as a hit.
            float Gap(float t) { var p = o + d * t; return Inside(p.X, p.Z) ? p.Y - HeightAt(p.X, p.Z) : 1f; }
            float prevT = t0, prev = Gap(t0);
            if (prev < 0f && t0 == 0f) return false; // starts below the surface
            for (float t = t0; ;)
            {
                // Can only hold on the first pass, since later passes carry a positive gap
                // forward.
                if (prev <= 0f)
                {
                    distance = t;
                    var p = o + d * t;
                    normal = NormalAt(p.X, p.Z);
                    return true;
                }
                if (t >= t1) return false;
                float nt = MathF.Min(t1, t + step);
                float g = Gap(nt);
                if (g <= 0f)
                {
                    // The surface lies between lo (above) and hi (on or below). Twenty halvings
                    // shrink a step of 1.5625 to about 0.0000015, before float rounding.
                    float lo = prevT, hi = nt;
                    for (int i = 0; i < 20; i++)
                    {
                        float mid = (lo + hi) * 0.5f;
                        if (Gap(mid) > 0f) lo = mid; else hi = mid;
                    }
                    distance = hi;
                    var p = o + d * hi;
                    normal = NormalAt(p.X, p.Z);
                    return true;
                }
                prevT = nt; prev = g; t = nt;
            }
        }

        /// <summary>Whether a sphere at <paramref name="c"/> reaches the surface (the centre and four points of its
        /// footprint are checked against the heights under them).</summary>
        private bool Touches(Vector3 c, float r)
        {
            if (Inside(c.X, c.Z) && c.Y - r <= HeightAt(c.X, c.Z)) return true;
            // These offsets put the four probes on the sphere's underside: 0.7² + 0.714² is about
            // 1, so each is one radius from the centre.
            float off = r * 0.7f, drop = r * 0.714f;
            return Probe(c.X + off, c.Z, c.Y - drop) || Probe(c.X - off, c.Z, c.Y - drop) ||
                   Probe(c.X, c.Z + off, c.Y - drop) || Probe(c.X, c.Z - off, c.Y - drop);
        }

        private bool Probe(float x, float z, float y) => Inside(x, z) && y <= HeightAt(x, z);

        public bool SphereCast(Vector3 o, float r, Vector3 d, float maxDistance, out float distance, out Vector3 point, out Vector3 normal)
        {
            distance = 0; point = o; normal = Vector3.UnitY;
            if (Touches(o, r))
            {
                // The reported point is the ground straight below the centre, not the nearest
                // point on the sphere.
                point = new Vector3(o.X, HeightAt(o.X, o.Z), o.Z);
                normal = NormalAt(o.X, o.Z);
                return true;
            }
            if (!Clip(o, d, maxDistance, r, out float t0, out float t1)) return false;
            // Half a radius at most, so r = 0.5 steps 0.25; the 0.05 floor bounds the number of
            // steps for tiny spheres.
            float step = MathF.Max(0.05f, MathF.Min(r * 0.5f, CellSize));
            float prev = t0;
            for (float t = t0; t <= t1; t += step)
            {
                if (Touches(o + d * t, r))
                {
                    float lo = prev, hi = t;
                    for (int i = 0; i < 16; i++)
                    {
                        float mid = (lo + hi) * 0.5f;
                        if (Touches(o + d * mid, r)) hi = mid; else lo = mid;
                    }
                    distance = hi;
                    var c = o + d * hi;
                    point = new Vector3(c.X, HeightAt(c.X, c.Z), c.Z);
                    normal = NormalAt(c.X, c.Z);
                    return true;
                }
                prev = t;
                if (t < t1 && t + step > t1) t = t1 - step;
            }
            return false;
        }

        public bool Overlaps(Bounds box, in WorldShape shape)
        {
            var o = Origin;
            var s = D.size;
            // Only the part of the box over the terrain is sampled.
            float x0 = MathF.Max(box.min.X, o.X), x1 = MathF.Min(box.max.X, o.X + s.X);
            float z0 = MathF.Max(box.min.Z, o.Z), z1 = MathF.Min(box.max.Z, o.Z + s.Z);
            if (x0 > x1 || z0 > z1) return false;
            if (shape.Kind == ShapeKind.Sphere)
            {
                var c = shape.Position;
                if (Touches(c, shape.Size.X)) return true;
            }
            float cell = CellSize;
            // Enough samples to be no further apart than a cell, until the cap of 64: 10 units
            // with cell 3.125 gives 3 + 2 = 5 samples, 2.5 apart. At least 2 keeps the nx - 1
            // divisor above zero.
            int nx = Math.Clamp((int)((x1 - x0) / cell) + 2, 2, 64), nz = Math.Clamp((int)((z1 - z0) / cell) + 2, 2, 64);
            float lowest = box.min.Y;
            for (int iz = 0; iz < nz; iz++)
                for (int ix = 0; ix < nx; ix++)
                {
                    float x = x0 + (x1 - x0) * ix / (nx - 1), z = z0 + (z1 - z0) * iz / (nz - 1);
                    // Only the box's bottom is compared, so a box wholly under the ground overlaps
                    // too.
                    if (HeightAt(x, z) >= lowest) return true;
                }
            return false;
        }

        // ---- simulation mesh ----

        private int Stride => Math.Max(1, (int)MathF.Ceiling((D.heightmapResolution - 1) / 256f));
        public int GridCount => (D.heightmapResolution - 1) / Stride + 1;

        public Vector3 GridPoint(int x, int z)
        {
            var d = D;
            int hx = Math.Min(x * Stride, d.heightmapResolution - 1), hz = Math.Min(z * Stride, d.heightmapResolution - 1);
            var s = d.size;
            return Origin + new Vector3(hx * s.X / (d.heightmapResolution - 1), d.GetHeight(hx, hz), hz * s.Z / (d.heightmapResolution - 1));
        }
    }
}
