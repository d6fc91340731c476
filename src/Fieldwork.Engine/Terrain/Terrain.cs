using System.Numerics;

namespace Fieldwork.Engine;

/// <summary>
/// A heightmap terrain at its object's position (not rotated or scaled). It draws through ordinary meshes: the
/// surface in chunks of at most 64 × 64 quads, and the grass in chunks of <see cref="TerrainData.DetailChunkCells"/>
/// detail cells, each blade one triangle with vertex colours (the host draws procedural meshes from both sides).
/// The surface is tinted by the grass density under it, so grass seen from afar is the ground's colour and mown
/// strips show as bare ground; blades are drawn in full near the main camera, thinned further off, and not at
/// all beyond <see cref="detailObjectDistance"/> × <see cref="FarGrassShare"/>. A detail write re-meshes and
/// re-tints only the chunks it changed, before the frame is drawn.
/// </summary>
public sealed class Terrain : Behaviour
{
    /// <summary>Share of <see cref="detailObjectDistance"/> within which every blade is drawn.</summary>
    public const float NearGrassShare = 0.4f;
    /// <summary>Share of <see cref="detailObjectDistance"/> within which the thinned blades are drawn.</summary>
    public const float FarGrassShare = 0.7f;
    /// <summary>Part of the blades drawn near the camera and in the thinned band, and how much wider they are
    /// to cover the same ground (the tinted ground fills the gaps between them).</summary>
    public const float NearBladeShare = 0.5f, NearBladeWidth = 1.35f, FarBladeShare = 0.2f, FarBladeWidth = 2f;

    /// <summary>Name of the material of the grass chunks (hosts draw them as grass).</summary>
    public const string GrassMaterialName = "Terrain Grass";

    private TerrainData? _data;
    private GameObject? _surfaceRoot, _grassRoot;
    private GrassChunk?[] _grassChunks = Array.Empty<GrassChunk?>();
    private readonly List<SurfaceChunk> _surface = new();
    private int _builtChunksPerSide;
    private bool _needsFullBuild = true;
    private bool _tintedForGrass;
    private float _quadX, _quadZ;
    private readonly Action<int, int> _rebuildChunk;

    public bool drawGrass = true;
    /// <summary>Fraction of each cell's blades that are drawn (0..1).</summary>
    public float detailObjectDensity = 1f;
    /// <summary>Most blades a cell of density d draws is min(d, this).</summary>
    public int maxBladesPerCell = 16;
    /// <summary>How far from the main camera (metres, across the ground) grass is meant to reach; the blades
    /// are drawn to shares of it and the ground's tint stands in for them beyond.</summary>
    public float detailObjectDistance = 80f;
    public Color surfaceColor = new(0.36f, 0.52f, 0.24f);
    public Material? materialTemplate;

    public Terrain() => _rebuildChunk = RebuildChunk;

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
        if (_tintedForGrass != ShowsGrass) TintSurface(0, 0, int.MaxValue, int.MaxValue);
        _data.TakeDirtyChunks(_rebuildChunk);
        CullChunks();
    }

    private bool ShowsGrass => drawGrass && _data != null && _data.detailLayerCount > 0 && maxBladesPerCell > 0 && detailObjectDensity > 0f;

    /// <summary>Shows each grass chunk's full blades near the main camera, its thinned blades further off, and
    /// neither beyond that.</summary>
    private void CullChunks()
    {
        if (_grassRoot == null || !drawGrass || _data == null) return;
        var cam = Camera.main;
        if (cam == null) return;
        var c = cam.transform.position;
        var o = transform.position;
        float chunkX = _data.size.X / _data.detailResolution * TerrainData.DetailChunkCells;
        float chunkZ = _data.size.Z / _data.detailResolution * TerrainData.DetailChunkCells;
        float near = detailObjectDistance * NearGrassShare, far = detailObjectDistance * FarGrassShare;
        for (int i = 0; i < _grassChunks.Length; i++)
        {
            var chunk = _grassChunks[i];
            if (chunk == null) continue;
            int cx = i % _builtChunksPerSide, cz = i / _builtChunksPerSide;
            // distance across the ground from the camera to the nearest point of the chunk
            float x0 = o.X + cx * chunkX, z0 = o.Z + cz * chunkZ;
            float dx = MathF.Max(0f, MathF.Max(x0 - c.X, c.X - (x0 + chunkX)));
            float dz = MathF.Max(0f, MathF.Max(z0 - c.Z, c.Z - (z0 + chunkZ)));
            float d2 = dx * dx + dz * dz;
            bool showNear = d2 <= near * near && chunk.nearBlades > 0;
            bool showFar = !showNear && d2 <= far * far && chunk.farBlades > 0;
            chunk.Show(showNear, showFar);
        }
    }

    // ---- surface ----

    private sealed class SurfaceChunk
    {
        public required Mesh mesh;
        public int x0, z0, nx, nz;
    }

    private void BuildSurface()
    {
        var data = _data!;
        if (_surfaceRoot != null) Destroy(_surfaceRoot);
        _surface.Clear();
        _surfaceRoot = new GameObject("Terrain Surface");
        _surfaceRoot.transform.SetParent(transform, false);
        // the ground carries the grass tint, so it is at least as fine as two detail cells
        int quads = Math.Max(data.heightmapResolution - 1, data.detailLayerCount > 0 ? data.detailResolution / 2 : 0);
        quads = Math.Max(1, quads);
        const int step = 64;
        var sz = data.size;
        _quadX = sz.X / quads;
        _quadZ = sz.Z / quads;
        float dx = _quadX, dz = _quadZ;
        var mat = materialTemplate ?? new Material(Color.white, "Terrain");
        for (int z0 = 0; z0 < quads; z0 += step)
            for (int x0 = 0; x0 < quads; x0 += step)
            {
                int nx = Math.Min(step, quads - x0), nz = Math.Min(step, quads - z0);
                var verts = new Vector3[(nx + 1) * (nz + 1)];
                var norms = new Vector3[verts.Length];
                var uv = new Vector2[verts.Length];
                for (int z = 0; z <= nz; z++)
                    for (int x = 0; x <= nx; x++)
                    {
                        int gx = x0 + x, gz = z0 + z;
                        int i = z * (nx + 1) + x;
                        float lx = gx * dx, lz = gz * dz;
                        verts[i] = new Vector3(lx, data.HeightAtLocal(lx, lz), lz);
                        float hl = data.HeightAtLocal(lx - dx, lz), hr = data.HeightAtLocal(lx + dx, lz);
                        float hd = data.HeightAtLocal(lx, lz - dz), hu = data.HeightAtLocal(lx, lz + dz);
                        norms[i] = Vector3.Normalize(new Vector3(hl - hr, 2f * MathF.Min(dx, dz), hd - hu));
                        uv[i] = new Vector2((float)gx / quads, (float)gz / quads);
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
                var mesh = new Mesh
                {
                    name = $"TerrainSurface {x0 / step}_{z0 / step}", vertices = verts, normals = norms, uv = uv, triangles = tris,
                    colors = new Color[verts.Length],
                };
                _surface.Add(new SurfaceChunk { mesh = mesh, x0 = x0, z0 = z0, nx = nx, nz = nz });
                var go = new GameObject(mesh.name);
                go.transform.SetParent(_surfaceRoot.transform, false);
                go.AddComponent<MeshFilter>().mesh = mesh;
                var mr = go.AddComponent<MeshRenderer>();
                mr.material = mat;
                mr.castShadows = false;
            }
        TintSurface(0, 0, int.MaxValue, int.MaxValue);
    }

    /// <summary>Colours the surface vertices over the detail cells [x0, x1) × [z0, z1): the ground's own colour
    /// blended towards the grass by the share of the cells around each vertex that hold grass.</summary>
    private void TintSurface(int cellX0, int cellZ0, int cellX1, int cellZ1)
    {
        var data = _data;
        if (data == null || _surface.Count == 0) return;
        bool grass = ShowsGrass;
        _tintedForGrass = grass;
        int res = data.detailResolution, layers = data.detailLayerCount;
        float cellX = data.size.X / res, cellZ = data.size.Z / res;
        var tint = surfaceColor;
        if (grass)
        {
            float r = 0, g = 0, b = 0;
            for (int l = 0; l < layers; l++)
            {
                var fc = GrassMesher.FarColor(l < data.detailPrototypes.Length ? data.detailPrototypes[l] : GrassMesher.Default);
                r += fc.r; g += fc.g; b += fc.b;
            }
            tint = new Color(r / layers, g / layers, b / layers, 1f);
        }
        // the vertices whose footprint (half a quad each way) touches the changed cells
        int vx0 = Math.Max(0, (int)MathF.Floor((cellX0 * cellX - _quadX) / _quadX));
        int vz0 = Math.Max(0, (int)MathF.Floor((cellZ0 * cellZ - _quadZ) / _quadZ));
        float hiX = cellX1 >= res ? data.size.X + _quadX : cellX1 * cellX + _quadX;
        float hiZ = cellZ1 >= res ? data.size.Z + _quadZ : cellZ1 * cellZ + _quadZ;
        int vx1 = (int)MathF.Ceiling(hiX / _quadX), vz1 = (int)MathF.Ceiling(hiZ / _quadZ);
        foreach (var chunk in _surface)
        {
            int ax = Math.Max(vx0, chunk.x0), bx = Math.Min(vx1, chunk.x0 + chunk.nx);
            int az = Math.Max(vz0, chunk.z0), bz = Math.Min(vz1, chunk.z0 + chunk.nz);
            if (ax > bx || az > bz) continue;
            var colors = chunk.mesh.colors;
            for (int gz = az; gz <= bz; gz++)
                for (int gx = ax; gx <= bx; gx++)
                {
                    float cover = grass ? Cover(data, gx * _quadX, gz * _quadZ, cellX, cellZ, res, layers) : 0f;
                    colors[(gz - chunk.z0) * (chunk.nx + 1) + (gx - chunk.x0)] = Color.Lerp(surfaceColor, tint, cover);
                }
            chunk.mesh.MarkChanged();
        }
    }

    /// <summary>Share of the detail cells within half a quad of a local point that hold grass in any layer.</summary>
    private float Cover(TerrainData data, float lx, float lz, float cellX, float cellZ, int res, int layers)
    {
        int x0 = Math.Clamp((int)MathF.Floor((lx - _quadX * 0.5f) / cellX), 0, res - 1);
        int x1 = Math.Clamp((int)MathF.Ceiling((lx + _quadX * 0.5f) / cellX) - 1, 0, res - 1);
        int z0 = Math.Clamp((int)MathF.Floor((lz - _quadZ * 0.5f) / cellZ), 0, res - 1);
        int z1 = Math.Clamp((int)MathF.Ceiling((lz + _quadZ * 0.5f) / cellZ) - 1, 0, res - 1);
        int total = 0, grown = 0;
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                total++;
                for (int l = 0; l < layers; l++)
                    if (data.LayerRef(l)[z, x] > 0) { grown++; break; }
            }
        return total == 0 ? 0f : (float)grown / total;
    }

    // ---- grass ----

    /// <summary>One grass chunk: its full and its thinned blades, each an object of its own.</summary>
    private sealed class GrassChunk
    {
        public GameObject? nearGo, farGo;
        public readonly Mesh near = new(), far = new();
        public int nearBlades, farBlades;

        public void Show(bool showNear, bool showFar)
        {
            if (nearGo != null && nearGo.activeSelf != showNear) nearGo.SetActive(showNear);
            if (farGo != null && farGo.activeSelf != showFar) farGo.SetActive(showFar);
        }
    }

    private void BuildAllGrass()
    {
        var data = _data!;
        if (_grassRoot != null) Destroy(_grassRoot);
        _grassRoot = new GameObject("Terrain Grass");
        _grassRoot.transform.SetParent(transform, false);
        _grassRoot.SetActive(drawGrass);
        int per = data.ChunksPerSide;
        _builtChunksPerSide = per;
        _grassChunks = new GrassChunk?[per * per];
        data.TakeDirtyChunks(static (_, _) => { });
        for (int cz = 0; cz < per; cz++)
            for (int cx = 0; cx < per; cx++)
                MeshChunk(cx, cz);
        CullChunks();
    }

    /// <summary>Blades drawn in total at full density (for statistics and tests).</summary>
    public int grassBladeCount
    {
        get
        {
            int n = 0;
            foreach (var c in _grassChunks) if (c != null) n += c.nearBlades;
            return n;
        }
    }

    /// <summary>How many grass chunks were re-meshed since the terrain was built (for tests and statistics).</summary>
    public int grassChunkBuilds { get; private set; }

    private void RebuildChunk(int cx, int cz)
    {
        MeshChunk(cx, cz);
        int cells = TerrainData.DetailChunkCells;
        TintSurface(cx * cells, cz * cells, (cx + 1) * cells, (cz + 1) * cells);
    }

    private void MeshChunk(int cx, int cz)
    {
        var data = _data!;
        if (_grassRoot == null || cx >= _builtChunksPerSide || cz >= _builtChunksPerSide) return;
        grassChunkBuilds++;
        int idx = cz * _builtChunksPerSide + cx;
        float density = Math.Clamp(detailObjectDensity, 0f, 1f);
        int maxPerCell = Math.Max(0, maxBladesPerCell);
        var chunk = _grassChunks[idx];
        if (chunk == null)
        {
            if (GrassMesher.Count(data, cx, cz, TerrainData.DetailChunkCells, density, maxPerCell) == 0) return;
            chunk = _grassChunks[idx] = new GrassChunk();
            chunk.near.name = $"Grass {cx}_{cz}";
            chunk.far.name = $"Grass {cx}_{cz} far";
            var mat = new Material(Color.white, GrassMaterialName);
            chunk.nearGo = ChunkObject(chunk.near, mat);
            chunk.farGo = ChunkObject(chunk.far, mat);
        }
        chunk.nearBlades = GrassMesher.Build(data, cx, cz, TerrainData.DetailChunkCells, density * NearBladeShare, maxPerCell, NearBladeWidth, chunk.near);
        chunk.farBlades = GrassMesher.Build(data, cx, cz, TerrainData.DetailChunkCells, density * FarBladeShare, maxPerCell, FarBladeWidth, chunk.far);
    }

    private GameObject ChunkObject(Mesh mesh, Material mat)
    {
        var go = new GameObject(mesh.name);
        go.transform.SetParent(_grassRoot!.transform, false);
        go.AddComponent<MeshFilter>().mesh = mesh;
        var mr = go.AddComponent<MeshRenderer>();
        mr.material = mat;
        mr.castShadows = false;
        go.SetActive(false);
        return go;
    }
}

/// <summary>Keeps terrain meshes current once per frame, before drawing.</summary>
internal sealed class TerrainSystem : EngineSystem
{
    private readonly List<Terrain> _terrains = new();
    private readonly List<Terrain> _updating = new();
    public void Add(Terrain t) { if (!_terrains.Contains(t)) _terrains.Add(t); }
    public void Remove(Terrain t) => _terrains.Remove(t);
    public Terrain? First => _terrains.Count > 0 ? _terrains[0] : null;
    public Terrain[] All => _terrains.ToArray();

    protected internal override void PreRender()
    {
        // a snapshot, reused: updating a terrain may add or remove one
        _updating.Clear();
        _updating.AddRange(_terrains);
        foreach (var t in _updating) t.UpdateMeshes();
    }
}
