/*
 * Builds each primitive as a fresh engine mesh by filling a Builder with vertices and triangles
 * and turning it into arrays. Round shapes describe a half outline that Revolve sweeps about the Y
 * axis, with Disc closing the cylinder's ends; flat shapes add their corners directly. All
 * triangles pass through Tri, which settles the winding from the vertex normals, so a shape needs
 * correct normals but not a careful corner order. MeshCache calls Build once per primitive type
 * and keeps the uploaded result.
 */
using System.Numerics;
using Fieldwork.Engine;

namespace Fieldwork.Desktop.Rendering;

/// <summary>
/// Vertex arrays of the built-in primitives in engine local space, sized like the engine's bounds: cube 1, sphere
/// diameter 1, cylinder and capsule 1 x 2 x 1, plane 10 x 10 facing +Y, quad 1 x 1 facing -Z (towards a camera
/// looking along +Z). Faces follow the engine's winding: cross(b - a, c - a) points out of the front.
/// </summary>
public static class PrimitiveGeometry
{
    /// <summary>
    /// Segments round the axis, 15 degrees each; a ring has one vertex more, because its seam is
    /// stored twice.
    /// </summary>
    private const int Slices = 24;

    /// <summary>
    /// A type not listed here is drawn as a cube rather than raising an error.
    /// </summary>
    public static Mesh Build(PrimitiveType type) => type switch
    {
        PrimitiveType.Cube => Cube(),
        PrimitiveType.Sphere => Sphere(),
        PrimitiveType.Cylinder => Cylinder(),
        PrimitiveType.Capsule => Capsule(),
        PrimitiveType.Plane => Plane(),
        PrimitiveType.Quad => Quad(),
        _ => Cube(),
    };

    /// <summary>
    /// Collects one mesh. V, N and UV run in parallel, one entry per vertex, so vertices must go in
    /// through Add; T holds indices into them, three per triangle.
    /// </summary>
    private sealed class Builder
    {
        public readonly List<Vector3> V = new();
        public readonly List<Vector3> N = new();
        public readonly List<Vector2> UV = new();
        public readonly List<int> T = new();

        public int Add(Vector3 v, Vector3 n, Vector2 uv)
        {
            V.Add(v); N.Add(n); UV.Add(uv);
            return V.Count - 1;
        }

        /// <summary>Adds a triangle, turned so that it faces along its vertices' normals.</summary>
        public void Tri(int a, int b, int c)
        {
            var face = Vector3.Cross(V[b] - V[a], V[c] - V[a]);
            // Drops triangles without area, such as those at a sphere's poles, where a whole ring
            // shrinks to one point. Their cross product gives no direction to judge the facing by.
            if (face.LengthSquared() < 1e-12f) return;
            // Swapping two corners reverses the winding. In the plane's first cell the edges
            // (1,0,0) and (1,0,1) give a cross product of (0,-1,0), against the normal +Y, so b
            // and c change places.
            if (Vector3.Dot(face, N[a] + N[b] + N[c]) < 0f) (b, c) = (c, b);
            T.Add(a); T.Add(b); T.Add(c);
        }

        /// <summary>
        /// The corners must follow the outline in either direction, since the quad is split along
        /// the diagonal a to c. Each half is oriented, or dropped, on its own.
        /// </summary>
        public void QuadTris(int a, int b, int c, int d)
        {
            Tri(a, b, c);
            Tri(a, c, d);
        }

        public Mesh ToMesh(string name) => new()
        {
            name = name,
            vertices = V.ToArray(),
            normals = N.ToArray(),
            uv = UV.ToArray(),
            triangles = T.ToArray(),
        };

        /// <summary>Revolves a profile (radius, height, normal in the radius-height plane) about +Y.</summary>
        public void Revolve(IReadOnlyList<(float r, float y, Vector2 n)> profile)
        {
            // Indices are offset by the vertices already present, so a shape can be put together
            // from several calls.
            int start = V.Count;
            for (int i = 0; i < profile.Count; i++)
            {
                var (r, y, n) = profile[i];
                // Runs to Slices inclusive: the last vertex lies on the first but has u = 1
                // instead of 0, so the texture does not run backwards across the final slice.
                for (int j = 0; j <= Slices; j++)
                {
                    float a = j * MathF.Tau / Slices;
                    float cx = MathF.Cos(a), sz = MathF.Sin(a);
                    // The profile needs at least two points, as v divides by Count - 1. It is
                    // spaced by point index, not by height.
                    Add(new Vector3(r * cx, y, r * sz), Vector3.Normalize(new Vector3(n.X * cx, n.Y, n.X * sz)),
                        new Vector2((float)j / Slices, (float)i / (profile.Count - 1)));
                }
            }
            int row = Slices + 1;
            for (int i = 0; i + 1 < profile.Count; i++)
                for (int j = 0; j < Slices; j++)
                {
                    // The four corners lie on ring i and the ring after it. With start 0, i = 1
                    // and j = 2, a ring of 25 gives a = 27, b = 28, c = 53 and d = 52.
                    int a = start + i * row + j, b = a + 1, c = a + row + 1, d = a + row;
                    QuadTris(a, b, c, d);
                }
        }

        /// <summary>
        /// Adds its own rim instead of reusing the side's vertices, because the normals differ
        /// there; sharing them would shade the edge as if it were rounded. Both facings use the
        /// same corner order and rely on Tri to turn it.
        /// </summary>
        public void Disc(float y, float r, bool up)
        {
            var n = up ? Vector3.UnitY : -Vector3.UnitY;
            int centre = Add(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
            int first = V.Count;
            for (int j = 0; j <= Slices; j++)
            {
                float a = j * MathF.Tau / Slices;
                Add(new Vector3(r * MathF.Cos(a), y, r * MathF.Sin(a)), n, new Vector2(0.5f + 0.5f * MathF.Cos(a), 0.5f + 0.5f * MathF.Sin(a)));
            }
            for (int j = 0; j < Slices; j++) Tri(centre, first + j, first + j + 1);
        }
    }

    private static Mesh Cube()
    {
        var b = new Builder();
        Span<Vector3> axes = stackalloc Vector3[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (var n in axes)
        {
            // Picks an axis at right angles to n, so that the cross product gives the face's other
            // edge. For n = +X, u is +Y and v is +Z, and the first corner is (0.5, -0.5, -0.5).
            // Faces share no vertices, which keeps the edges hard.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            var c = n * 0.5f;
            int i0 = b.Add(c - u * 0.5f - v * 0.5f, n, new Vector2(0, 0));
            int i1 = b.Add(c + u * 0.5f - v * 0.5f, n, new Vector2(1, 0));
            int i2 = b.Add(c + u * 0.5f + v * 0.5f, n, new Vector2(1, 1));
            int i3 = b.Add(c - u * 0.5f + v * 0.5f, n, new Vector2(0, 1));
            b.QuadTris(i0, i1, i2, i3);
        }
        return b.ToMesh("Cube");
    }

    private static Mesh Sphere()
    {
        const int stacks = 16;
        var profile = new List<(float, float, Vector2)>();
        for (int i = 0; i <= stacks; i++)
        {
            // Goes from the bottom pole (t = 0, y = -0.5) to the top one (t = pi, y = 0.5);
            // halfway, at i = 8, the radius is 0.5 and the normal points straight outwards.
            float t = MathF.PI * i / stacks;
            profile.Add((0.5f * MathF.Sin(t), -0.5f * MathF.Cos(t), new Vector2(MathF.Sin(t), -MathF.Cos(t))));
        }
        var b = new Builder();
        b.Revolve(profile);
        return b.ToMesh("Sphere");
    }

    private static Mesh Cylinder()
    {
        var b = new Builder();
        // Both points have a purely radial normal, so the side shades smoothly round the axis and
        // stays even along its height.
        b.Revolve(new List<(float, float, Vector2)> { (0.5f, -1f, Vector2.UnitX), (0.5f, 1f, Vector2.UnitX) });
        b.Disc(1f, 0.5f, up: true);
        b.Disc(-1f, 0.5f, up: false);
        return b.ToMesh("Cylinder");
    }

    private static Mesh Capsule()
    {
        const int half = 8;
        var profile = new List<(float, float, Vector2)>();
        for (int i = 0; i <= half; i++)
        {
            float t = MathF.PI * 0.5f * i / half;
            profile.Add((0.5f * MathF.Sin(t), -0.5f - 0.5f * MathF.Cos(t), new Vector2(MathF.Sin(t), -MathF.Cos(t))));
        }
        // Starts at the same angle the lower half ended on, but one unit higher. The two equal
        // rings at y = -0.5 and y = 0.5 are kept apart, and Revolve joins them into the straight
        // side.
        for (int i = 0; i <= half; i++)
        {
            float t = MathF.PI * 0.5f + MathF.PI * 0.5f * i / half;
            profile.Add((0.5f * MathF.Sin(t), 0.5f - 0.5f * MathF.Cos(t), new Vector2(MathF.Sin(t), -MathF.Cos(t))));
        }
        var b = new Builder();
        b.Revolve(profile);
        return b.ToMesh("Capsule");
    }

    private static Mesh Plane()
    {
        // a 10 x 10 grid of quads, so per-vertex effects (fog, vertex colours) have something to work with
        const int cells = 10;
        var b = new Builder();
        for (int z = 0; z <= cells; z++)
            for (int x = 0; x <= cells; x++)
                b.Add(new Vector3(x - 5f, 0f, z - 5f), Vector3.UnitY, new Vector2((float)x / cells, (float)z / cells));
        for (int z = 0; z < cells; z++)
            for (int x = 0; x < cells; x++)
            {
                // A grid row has 11 vertices, so the vertex one row on is a + 11 and its neighbour
                // a + 12; the first cell uses 0, 1, 12 and 11.
                int a = z * (cells + 1) + x;
                b.QuadTris(a, a + 1, a + cells + 2, a + cells + 1);
            }
        return b.ToMesh("Plane");
    }

    private static Mesh Quad()
    {
        var b = new Builder();
        // This normal decides the visible side: the corners below wind towards +Z, and Tri
        // reverses both triangles to match it.
        var n = -Vector3.UnitZ;
        int i0 = b.Add(new Vector3(-0.5f, -0.5f, 0), n, new Vector2(0, 0));
        int i1 = b.Add(new Vector3(0.5f, -0.5f, 0), n, new Vector2(1, 0));
        int i2 = b.Add(new Vector3(0.5f, 0.5f, 0), n, new Vector2(1, 1));
        int i3 = b.Add(new Vector3(-0.5f, 0.5f, 0), n, new Vector2(0, 1));
        b.QuadTris(i0, i1, i2, i3);
        return b.ToMesh("Quad");
    }
}
