using System.Numerics;

namespace Fieldwork.Engine;

/// <summary>
/// Turns the densities of one chunk into blade triangles, written into the chunk's own mesh arrays. The arrays
/// keep their size while the chunk's blade count does not grow: blades are packed at the front and the rest of
/// the triangles collapse onto the first vertex (nothing is drawn for them), so re-meshing after a cut
/// allocates nothing. Within a cell the blades sit on a jittered sub-grid, so few blades still cover it evenly.
/// </summary>
internal static class GrassMesher
{
    /// <summary>Blade budget of one chunk mesh (meshes stay within 16-bit indices).</summary>
    public const int MaxBladesPerChunk = 21000;

    /// <summary>Blades of a cell of density <paramref name="d"/> with at most <paramref name="maxPerCell"/> and
    /// <paramref name="density"/> of them drawn; the fraction decides per cell, so the mean is exact.</summary>
    public static int Blades(int d, int maxPerCell, float density, int x, int z, int l)
    {
        int n = Math.Min(d, maxPerCell);
        if (n <= 0) return 0;
        if (density >= 1f) return n;
        float f = n * density;
        int whole = (int)f;
        float frac = f - whole;
        return whole + ((Hash((uint)x, (uint)z, (uint)l + 977u) & 0xFFFF) / 65536f < frac ? 1 : 0);
    }

    /// <summary>Blades the chunk will have.</summary>
    public static int Count(TerrainData data, int cx, int cz, int chunkCells, float density, int maxPerCell)
    {
        int layers = data.detailLayerCount;
        if (layers == 0 || maxPerCell <= 0 || density <= 0f) return 0;
        Range(data, cx, cz, chunkCells, out int x0, out int z0, out int x1, out int z1);
        int count = 0;
        for (int l = 0; l < layers; l++)
        {
            var map = data.LayerRef(l);
            for (int z = z0; z < z1; z++)
                for (int x = x0; x < x1; x++)
                {
                    int d = map[z, x];
                    if (d > 0) count += Blades(d, maxPerCell, density, x, z, l);
                }
        }
        return Math.Min(count, MaxBladesPerChunk);
    }

    private static void Range(TerrainData data, int cx, int cz, int chunkCells, out int x0, out int z0, out int x1, out int z1)
    {
        int res = data.detailResolution;
        x0 = cx * chunkCells;
        z0 = cz * chunkCells;
        x1 = Math.Min(res, x0 + chunkCells);
        z1 = Math.Min(res, z0 + chunkCells);
    }

    /// <summary>
    /// Meshes the chunk into <paramref name="mesh"/> and returns the blades written. Blades are
    /// <paramref name="widthScale"/> times the prototype's width (a thinner set of blades is drawn wider).
    /// </summary>
    public static int Build(TerrainData data, int cx, int cz, int chunkCells, float density, int maxPerCell, float widthScale, Mesh mesh)
    {
        int count = Count(data, cx, cz, chunkCells, density, maxPerCell);
        int capacity = mesh.triangles.Length / 3;
        if (count > capacity || mesh.vertices.Length != capacity * 3)
        {
            capacity = count;
            mesh.vertices = new Vector3[capacity * 3];
            mesh.normals = new Vector3[capacity * 3];
            mesh.colors = new Color[capacity * 3];
            mesh.triangles = new int[capacity * 3];
        }
        var verts = mesh.vertices;
        var norms = mesh.normals;
        var cols = mesh.colors;
        var tris = mesh.triangles;
        int b = 0;
        if (count > 0)
        {
            Range(data, cx, cz, chunkCells, out int x0, out int z0, out int x1, out int z1);
            var size = data.size;
            int res = data.detailResolution;
            float cellX = size.X / res, cellZ = size.Z / res;
            int layers = data.detailLayerCount;
            for (int l = 0; l < layers && b < count; l++)
            {
                var proto = l < data.detailPrototypes.Length ? data.detailPrototypes[l] : Default;
                var map = data.LayerRef(l);
                for (int z = z0; z < z1 && b < count; z++)
                    for (int x = x0; x < x1 && b < count; x++)
                    {
                        int d = map[z, x];
                        if (d <= 0) continue;
                        int n = Blades(d, maxPerCell, density, x, z, l);
                        int grid = n <= 1 ? 1 : n <= 4 ? 2 : n <= 9 ? 3 : 4;
                        // each layer starts the sub-grid at another cell so layers do not stack their blades
                        int offset = (int)(Hash((uint)x, (uint)z, (uint)l + 31u) % (uint)(grid * grid));
                        for (int k = 0; k < n && b < count; k++, b++)
                        {
                            uint h = Hash((uint)x, (uint)z, (uint)(l * 64 + k));
                            int slot = (k + offset) % (grid * grid);
                            float u = (slot % grid + 0.15f + 0.7f * ((h & 0xFF) / 256f)) / grid;
                            float v = (slot / grid % grid + 0.15f + 0.7f * (((h >> 8) & 0xFF) / 256f)) / grid;
                            float r1 = ((h >> 16) & 0xFF) / 255f, r2 = ((h >> 24) & 0xFF) / 255f;
                            float lx = (x + u) * cellX, lz = (z + v) * cellZ;
                            float y = data.HeightAtLocal(lx, lz);
                            float height = proto.minHeight + (proto.maxHeight - proto.minHeight) * r1;
                            float width = (proto.minWidth + (proto.maxWidth - proto.minWidth) * r2) * widthScale;
                            float yaw = r1 * 6.2831853f + r2 * 3.1f;
                            var side = new Vector3(MathF.Cos(yaw), 0, MathF.Sin(yaw)) * (width * 0.5f);
                            var lean = new Vector3(-side.Z, 0, side.X) * 0.6f;
                            var basePos = new Vector3(lx, y, lz);
                            int vi = b * 3;
                            verts[vi] = basePos - side;
                            verts[vi + 1] = basePos + side;
                            verts[vi + 2] = basePos + new Vector3(0, height, 0) + lean;
                            var normal = Vec.Normalize(Vector3.Cross(side, Vector3.UnitY));
                            norms[vi] = norms[vi + 1] = norms[vi + 2] = normal;
                            var tip = Color.Lerp(proto.healthyColor, proto.dryColor, r2 * 0.6f);
                            var root = new Color(tip.r * 0.55f, tip.g * 0.55f, tip.b * 0.55f, 1f);
                            cols[vi] = cols[vi + 1] = root;
                            cols[vi + 2] = tip;
                            tris[vi] = vi; tris[vi + 1] = vi + 2; tris[vi + 2] = vi + 1;
                        }
                    }
            }
        }
        // the unused tail: triangles of no area on the first vertex, placed where the blades are for the bounds
        var rest = b > 0 ? verts[0] : Vector3.Zero;
        for (int i = b * 3; i < tris.Length; i++)
        {
            verts[i] = rest;
            norms[i] = Vector3.UnitY;
            cols[i] = default;
            tris[i] = 0;
        }
        mesh.MarkChanged();
        return b;
    }

    /// <summary>The colour the blades of a layer show from afar: their mean over root and tip.</summary>
    public static Color FarColor(DetailPrototype proto)
    {
        var tip = Color.Lerp(proto.healthyColor, proto.dryColor, 0.3f);
        return new Color(tip.r * 0.8f, tip.g * 0.8f, tip.b * 0.8f, 1f);
    }

    public static readonly DetailPrototype Default = new();

    private static uint Hash(uint a, uint b, uint c)
    {
        unchecked
        {
            uint h = a * 0x9E3779B1u ^ b * 0x85EBCA77u ^ c * 0xC2B2AE3Du;
            h ^= h >> 15; h *= 0x2C1B3C6Du; h ^= h >> 12; h *= 0x297A2D39u; h ^= h >> 15;
            return h;
        }
    }
}
