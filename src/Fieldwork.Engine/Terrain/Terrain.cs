using System.Numerics;

namespace Fieldwork.Engine;

/// <summary>
/// A heightmap terrain at its object's position (not rotated or scaled). It draws through ordinary meshes: the
/// surface in chunks of at most 64 × 64 quads and the grass blades in chunks of
/// <see cref="TerrainData.DetailChunkCells"/> detail cells, each blade one triangle with vertex colours (the
/// host draws procedural meshes from both sides). A detail write re-meshes only the chunks it changed,
/// before the frame is drawn.
/// </summary>
public sealed class Terrain : Behaviour
{
    private TerrainData? _data;
    private GameObject? _surfaceRoot, _grassRoot;
    private MeshFilter?[] _grassChunks = Array.Empty<MeshFilter?>();
    private int _builtChunksPerSide;
    private bool _needsFullBuild = true;

    public bool drawGrass = true;
    /// <summary>Fraction of each cell's blades that are drawn (0..1).</summary>
    public float detailObjectDensity = 1f;
    /// <summary>Most blades a cell of density d draws is min(d, this).</summary>
    public int maxBladesPerCell = 16;
    /// <summary>Grass chunks farther than this from the main camera (metres, across the ground) are not drawn.</summary>
    public float detailObjectDistance = 80f;
    public Color surfaceColor = new(0.36f, 0.52f, 0.24f);
    public Material? materialTemplate;

    public static Terrain? activeTerrain => Engine.Current.GetSystem<TerrainSystem>().First;
    public static Terrain[] activeTerrains => Engine.Current.GetSystem<TerrainSystem>().All;

    public TerrainData? terrainData
    {
        get => _data;
        set
        {
            if (_data == value) return;
            Unhook();
            _data = value;
            Hook();
            _needsFullBuild = true;
            GetComponent<TerrainCollider>()?.DataChanged();
        }
    }

    /// <summary>Height of the surface under a world position, relative to the terrain's own height.</summary>
    public float SampleHeight(Vector3 worldPosition)
    {
        if (_data == null) return 0f;
        var p = transform.position;
        return _data.HeightAtLocal(worldPosition.X - p.X, worldPosition.Z - p.Z);
    }

    public Vector3 GetPosition() => transform.position;

    /// <summary>Rebuilds every mesh now.</summary>
    public void Flush()
    {
        _needsFullBuild = true;
        UpdateMeshes();
    }

    protected override void Awake() => Engine.Current.GetSystem<TerrainSystem>();

    protected override void OnEnable()
    {
        Hook();
        Engine.Current.GetSystem<TerrainSystem>().Add(this);
        _surfaceRoot?.SetActive(true);
        _grassRoot?.SetActive(drawGrass);
        _needsFullBuild |= _surfaceRoot == null;
        UpdateMeshes();
    }

    protected override void OnDisable()
    {
        Engine.CurrentOrNull?.FindSystem<TerrainSystem>()?.Remove(this);
        if (_surfaceRoot != null && !_surfaceRoot._dead) _surfaceRoot.SetActive(false);
        if (_grassRoot != null && !_grassRoot._dead) _grassRoot.SetActive(false);
    }

    protected override void OnDestroy() => Unhook();

    private void Hook()
    {
        if (_data == null) return;
        _data.HeightsChanged -= OnHeights;
        _data.DetailsReset -= OnDetailsReset;
        _data.HeightsChanged += OnHeights;
        _data.DetailsReset += OnDetailsReset;
    }

    private void Unhook()
    {
        if (_data == null) return;
        _data.HeightsChanged -= OnHeights;
        _data.DetailsReset -= OnDetailsReset;
    }

    private void OnHeights()
    {
        _needsFullBuild = true;
        GetComponent<TerrainCollider>()?.DataChanged();
    }

    private void OnDetailsReset() => _needsFullBuild = true;

    /// <summary>Brings the meshes up to date with the data: everything after a reset, else the changed chunks.</summary>
    internal void UpdateMeshes()
    {
        if (_data == null || _dead) return;
        if (_needsFullBuild)
        {
            _needsFullBuild = false;
            BuildSurface();
            BuildAllGrass();
            return;
        }
        if (_grassRoot != null && _grassRoot.activeSelf != drawGrass) _grassRoot.SetActive(drawGrass);
        _data.TakeDirtyChunks(RebuildChunk);
        CullChunks();
    }

    /// <summary>Shows only the grass chunks within <see cref="detailObjectDistance"/> of the main camera.</summary>
    private void CullChunks()
    {
        if (_grassRoot == null || !drawGrass || _data == null) return;
        var cam = Camera.main;
        if (cam == null) return;
        var c = cam.transform.position;
        var o = transform.position;
        float chunk = _data.size.X / _data.detailResolution * TerrainData.DetailChunkCells;
        float chunkZ = _data.size.Z / _data.detailResolution * TerrainData.DetailChunkCells;
        float reach = detailObjectDistance + MathF.Max(chunk, chunkZ) * 0.71f;
        for (int i = 0; i < _grassChunks.Length; i++)
        {
            var mf = _grassChunks[i];
            if (mf == null) continue;
            int cx = i % _builtChunksPerSide, cz = i / _builtChunksPerSide;
            float dx = o.X + (cx + 0.5f) * chunk - c.X, dz = o.Z + (cz + 0.5f) * chunkZ - c.Z;
            bool show = dx * dx + dz * dz <= reach * reach;
            var go = mf.gameObject;
            if (go.activeSelf != show) go.SetActive(show);
        }
    }

    // ---- surface ----

    private void BuildSurface()
    {
        var data = _data!;
        if (_surfaceRoot != null) Destroy(_surfaceRoot);
        _surfaceRoot = new GameObject("Terrain Surface");
        _surfaceRoot.transform.SetParent(transform, false);
        int res = data.heightmapResolution;
        const int step = 64;
        var sz = data.size;
        float dx = sz.X / (res - 1), dz = sz.Z / (res - 1);
        var mat = materialTemplate ?? new Material(surfaceColor, "Terrain");
        for (int z0 = 0; z0 < res - 1; z0 += step)
            for (int x0 = 0; x0 < res - 1; x0 += step)
            {
                int nx = Math.Min(step, res - 1 - x0), nz = Math.Min(step, res - 1 - z0);
                var verts = new Vector3[(nx + 1) * (nz + 1)];
                var norms = new Vector3[verts.Length];
                var uv = new Vector2[verts.Length];
                for (int z = 0; z <= nz; z++)
                    for (int x = 0; x <= nx; x++)
                    {
                        int gx = x0 + x, gz = z0 + z;
                        int i = z * (nx + 1) + x;
                        verts[i] = new Vector3(gx * dx, data.GetHeight(gx, gz), gz * dz);
                        float hl = data.GetHeight(gx - 1, gz), hr = data.GetHeight(gx + 1, gz);
                        float hd = data.GetHeight(gx, gz - 1), hu = data.GetHeight(gx, gz + 1);
                        norms[i] = Vector3.Normalize(new Vector3(hl - hr, 2f * MathF.Min(dx, dz), hd - hu));
                        uv[i] = new Vector2((float)gx / (res - 1), (float)gz / (res - 1));
                    }
                var tris = new int[nx * nz * 6];
                int k = 0;
                for (int z = 0; z < nz; z++)
                    for (int x = 0; x < nx; x++)
                    {
                        int a = z * (nx + 1) + x, b = a + 1, c = a + nx + 1, d = c + 1;
                        // clockwise seen from above (left-handed, Y up)
                        tris[k++] = a; tris[k++] = c; tris[k++] = d;
                        tris[k++] = a; tris[k++] = d; tris[k++] = b;
                    }
                var mesh = new Mesh { name = $"TerrainSurface {x0 / step}_{z0 / step}", vertices = verts, normals = norms, uv = uv, triangles = tris };
                mesh.MarkChanged();
                var go = new GameObject(mesh.name);
                go.transform.SetParent(_surfaceRoot.transform, false);
                go.AddComponent<MeshFilter>().mesh = mesh;
                var mr = go.AddComponent<MeshRenderer>();
                mr.material = mat;
                mr.castShadows = false;
            }
    }

    // ---- grass ----

    private void BuildAllGrass()
    {
        var data = _data!;
        if (_grassRoot != null) Destroy(_grassRoot);
        _grassRoot = new GameObject("Terrain Grass");
        _grassRoot.transform.SetParent(transform, false);
        _grassRoot.SetActive(drawGrass);
        int per = data.ChunksPerSide;
        _builtChunksPerSide = per;
        _grassChunks = new MeshFilter?[per * per];
        data.TakeDirtyChunks(static (_, _) => { });
        for (int cz = 0; cz < per; cz++)
            for (int cx = 0; cx < per; cx++)
                RebuildChunk(cx, cz);
    }

    /// <summary>Blades drawn in total (for statistics and tests).</summary>
    public int grassBladeCount
    {
        get
        {
            int n = 0;
            foreach (var mf in _grassChunks) if (mf?.mesh != null) n += mf.mesh.vertices.Length / 3;
            return n;
        }
    }

    /// <summary>How many grass chunks were re-meshed since the terrain was built (for tests and statistics).</summary>
    public int grassChunkBuilds { get; private set; }

    private void RebuildChunk(int cx, int cz)
    {
        var data = _data!;
        if (_grassRoot == null || cx >= _builtChunksPerSide || cz >= _builtChunksPerSide) return;
        grassChunkBuilds++;
        int idx = cz * _builtChunksPerSide + cx;
        var mesh = GrassMesher.Build(data, cx, cz, Math.Clamp(detailObjectDensity, 0f, 1f), Math.Max(0, maxBladesPerCell));
        var mf = _grassChunks[idx];
        if (mesh == null)
        {
            if (mf != null) { mf.mesh!.vertices = Array.Empty<Vector3>(); mf.mesh.triangles = Array.Empty<int>(); mf.mesh.colors = Array.Empty<Color>(); mf.mesh.normals = Array.Empty<Vector3>(); mf.mesh.MarkChanged(); }
            return;
        }
        if (mf == null)
        {
            var go = new GameObject($"Grass {cx}_{cz}");
            go.transform.SetParent(_grassRoot.transform, false);
            mf = go.AddComponent<MeshFilter>();
            mf.mesh = new Mesh { name = go.name };
            var mr = go.AddComponent<MeshRenderer>();
            mr.material = new Material(Color.white, "Grass");
            mr.castShadows = false;
            _grassChunks[idx] = mf;
        }
        var m = mf.mesh!;
        m.vertices = mesh.Value.vertices;
        m.normals = mesh.Value.normals;
        m.colors = mesh.Value.colors;
        m.triangles = mesh.Value.triangles;
        m.MarkChanged();
    }
}

/// <summary>Keeps terrain meshes current once per frame, before drawing.</summary>
internal sealed class TerrainSystem : EngineSystem
{
    private readonly List<Terrain> _terrains = new();
    public void Add(Terrain t) { if (!_terrains.Contains(t)) _terrains.Add(t); }
    public void Remove(Terrain t) => _terrains.Remove(t);
    public Terrain? First => _terrains.Count > 0 ? _terrains[0] : null;
    public Terrain[] All => _terrains.ToArray();

    protected internal override void PreRender()
    {
        foreach (var t in _terrains.ToArray()) t.UpdateMeshes();
    }
}

/// <summary>Turns the densities of one chunk into blade triangles.</summary>
internal static class GrassMesher
{
    /// <summary>Vertex budget of one chunk (meshes stay within 16-bit indices).</summary>
    public const int MaxBladesPerChunk = 21000;

    public static (Vector3[] vertices, Vector3[] normals, Color[] colors, int[] triangles)? Build(TerrainData data, int cx, int cz, float density, int maxPerCell)
    {
        int res = data.detailResolution;
        int x0 = cx * TerrainData.DetailChunkCells, z0 = cz * TerrainData.DetailChunkCells;
        int x1 = Math.Min(res, x0 + TerrainData.DetailChunkCells), z1 = Math.Min(res, z0 + TerrainData.DetailChunkCells);
        int layers = data.detailLayerCount;
        if (layers == 0 || maxPerCell == 0 || density <= 0f) return null;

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
        if (count == 0) return null;
        count = Math.Min(count, MaxBladesPerChunk);

        var verts = new Vector3[count * 3];
        var norms = new Vector3[count * 3];
        var cols = new Color[count * 3];
        var tris = new int[count * 3];
        var size = data.size;
        float cellX = size.X / res, cellZ = size.Z / res;
        int b = 0;
        for (int l = 0; l < layers && b < count; l++)
        {
            var proto = l < data.detailPrototypes.Length ? data.detailPrototypes[l] : new DetailPrototype();
            var map = data.LayerRef(l);
            for (int z = z0; z < z1 && b < count; z++)
                for (int x = x0; x < x1 && b < count; x++)
                {
                    int d = map[z, x];
                    if (d <= 0) continue;
                    int n = Blades(d, maxPerCell, density, x, z, l);
                    for (int k = 0; k < n && b < count; k++, b++)
                    {
                        uint h = Hash((uint)x, (uint)z, (uint)(l * 64 + k));
                        float u = (h & 0xFF) / 256f, v = ((h >> 8) & 0xFF) / 256f;
                        float r1 = ((h >> 16) & 0xFF) / 255f, r2 = ((h >> 24) & 0xFF) / 255f;
                        float lx = (x + u) * cellX, lz = (z + v) * cellZ;
                        float y = data.HeightAtLocal(lx, lz);
                        float height = proto.minHeight + (proto.maxHeight - proto.minHeight) * r1;
                        float width = proto.minWidth + (proto.maxWidth - proto.minWidth) * r2;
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
                        int ti = b * 3;
                        tris[ti] = vi; tris[ti + 1] = vi + 2; tris[ti + 2] = vi + 1;
                    }
                }
        }
        return (verts, norms, cols, tris);
    }

    private static int Blades(int d, int maxPerCell, float density, int x, int z, int l)
    {
        int n = Math.Min(d, maxPerCell);
        if (density >= 1f) return n;
        float f = n * density;
        int whole = (int)f;
        float frac = f - whole;
        return whole + ((Hash((uint)x, (uint)z, (uint)l + 977u) & 0xFFFF) / 65536f < frac ? 1 : 0);
    }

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
