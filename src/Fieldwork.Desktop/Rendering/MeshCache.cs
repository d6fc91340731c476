using System.Numerics;
using Fieldwork.Engine;
using Raylib_cs;
using EMesh = Fieldwork.Engine.Mesh;
using RMesh = Raylib_cs.Mesh;

namespace Fieldwork.Desktop.Rendering;

/// <summary>
/// GPU copies of engine meshes, one per <see cref="EMesh"/> instance. Primitives map to shared geometry built once;
/// procedural meshes are uploaded on first use and again whenever their <c>version</c> changes. Entries not drawn
/// for a while are released, so meshes the game dropped do not hold GPU memory; after a scene switch, what the new
/// scene has not drawn within its first frames is released at once (the old scene's meshes).
/// </summary>
public sealed unsafe class MeshCache : IDisposable
{
    private sealed class Entry
    {
        public RMesh Gpu;
        public bool Valid;
        public int Version = -1;
        public long LastUsedFrame;
    }

    private const int EvictAfterFrames = 600;
    private const int SweepAfterSceneFrames = 30;
    private readonly Dictionary<EMesh, Entry> _procedural = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<PrimitiveType, Entry> _primitives = new();
    private readonly HashSet<EMesh> _reportedBad = new(ReferenceEqualityComparer.Instance);
    private readonly List<EMesh> _evict = new();
    private long _frame;
    private long _sceneStart, _sweepAt;

    public int ProceduralCount => _procedural.Count;

    /// <summary>Call once per rendered frame; releases meshes that have not been drawn for a while.</summary>
    public void BeginFrame()
    {
        _frame++;
        if (_sweepAt > 0 && _frame >= _sweepAt)
        {
            _sweepAt = 0;
            EvictUnusedSince(_sceneStart);
        }
        if (_frame % 120 != 0) return;
        EvictUnusedSince(_frame - EvictAfterFrames);
    }

    /// <summary>A new scene was loaded after the frame just drawn.</summary>
    public void SceneChanged()
    {
        _sceneStart = _frame + 1;
        _sweepAt = _frame + SweepAfterSceneFrames;
    }

    /// <summary>Releases every procedural mesh last drawn before frame <paramref name="frame"/>.</summary>
    private void EvictUnusedSince(long frame)
    {
        _evict.Clear();
        foreach (var (mesh, e) in _procedural)
            if (e.LastUsedFrame < frame) _evict.Add(mesh);
        foreach (var m in _evict)
        {
            var e = _procedural[m];
            if (e.Valid) Raylib.UnloadMesh(e.Gpu);
            _procedural.Remove(m);
        }
    }

    /// <summary>The uploaded geometry for <paramref name="mesh"/>, or false when it has nothing drawable.</summary>
    public bool TryGet(EMesh mesh, out RMesh gpu)
    {
        Entry? e;
        if (mesh.primitive is { } p)
        {
            if (!_primitives.TryGetValue(p, out e))
            {
                e = new Entry();
                var src = PrimitiveGeometry.Build(p);
                e.Valid = Upload(src, out e.Gpu);
                _primitives[p] = e;
            }
        }
        else
        {
            if (!_procedural.TryGetValue(mesh, out e)) _procedural[mesh] = e = new Entry();
            if (e.Version != mesh.version)
            {
                if (e.Valid) Raylib.UnloadMesh(e.Gpu);
                e.Valid = Upload(mesh, out e.Gpu);
                e.Version = mesh.version;
            }
            e.LastUsedFrame = _frame;
        }
        gpu = e.Gpu;
        return e.Valid;
    }

    private bool Upload(EMesh src, out RMesh gpu)
    {
        gpu = default;
        var verts = src.vertices;
        var tris = src.triangles;
        int vc = verts.Length;
        if (vc == 0 || tris.Length < 3) return false;
        int triCount = tris.Length / 3;
        for (int i = 0; i < triCount * 3; i++)
            if ((uint)tris[i] >= (uint)vc)
            {
                if (_reportedBad.Add(src))
                    Fieldwork.Engine.Debug.LogWarning($"Mesh '{src.name}' has a triangle index {tris[i]} outside its {vc} vertices; it is not drawn");
                return false;
            }

        var normals = src.normals.Length == vc ? src.normals : ComputeNormals(verts, tris);
        bool hasColors = src.colors.Length == vc;
        bool hasUv = src.uv.Length == vc;
        // Raylib indices are 16-bit: larger meshes are drawn unindexed
        bool indexed = vc <= ushort.MaxValue;
        int outCount = indexed ? vc : triCount * 3;

        gpu.VertexCount = outCount;
        gpu.TriangleCount = triCount;
        gpu.Vertices = (float*)Raylib.MemAlloc((uint)(outCount * 3 * sizeof(float)));
        gpu.Normals = (float*)Raylib.MemAlloc((uint)(outCount * 3 * sizeof(float)));
        gpu.TexCoords = (float*)Raylib.MemAlloc((uint)(outCount * 2 * sizeof(float)));
        if (hasColors) gpu.Colors = (byte*)Raylib.MemAlloc((uint)(outCount * 4));
        for (int o = 0; o < outCount; o++)
        {
            int i = indexed ? o : tris[o];
            var v = verts[i];
            var n = normals[i];
            gpu.Vertices[o * 3] = v.X; gpu.Vertices[o * 3 + 1] = v.Y; gpu.Vertices[o * 3 + 2] = v.Z;
            gpu.Normals[o * 3] = n.X; gpu.Normals[o * 3 + 1] = n.Y; gpu.Normals[o * 3 + 2] = n.Z;
            var uv = hasUv ? src.uv[i] : Vector2.Zero;
            gpu.TexCoords[o * 2] = uv.X; gpu.TexCoords[o * 2 + 1] = uv.Y;
            if (hasColors)
            {
                var c = RaylibSpace.ToRaylib(src.colors[i]);
                gpu.Colors[o * 4] = c.R; gpu.Colors[o * 4 + 1] = c.G; gpu.Colors[o * 4 + 2] = c.B; gpu.Colors[o * 4 + 3] = c.A;
            }
        }
        if (indexed)
        {
            gpu.Indices = (ushort*)Raylib.MemAlloc((uint)(triCount * 3 * sizeof(ushort)));
            for (int i = 0; i < triCount * 3; i++) gpu.Indices[i] = (ushort)tris[i];
        }
        Raylib.UploadMesh(ref gpu, false);
        return true;
    }

    private static Vector3[] ComputeNormals(Vector3[] v, int[] t)
    {
        var n = new Vector3[v.Length];
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            var f = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            n[t[i]] += f; n[t[i + 1]] += f; n[t[i + 2]] += f;
        }
        for (int i = 0; i < n.Length; i++)
            n[i] = n[i].LengthSquared() > 1e-12f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        return n;
    }

    public void Dispose()
    {
        foreach (var e in _procedural.Values) if (e.Valid) Raylib.UnloadMesh(e.Gpu);
        foreach (var e in _primitives.Values) if (e.Valid) Raylib.UnloadMesh(e.Gpu);
        _procedural.Clear();
        _primitives.Clear();
    }
}
