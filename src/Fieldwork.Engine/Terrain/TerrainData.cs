using System.Numerics;
using System.Runtime.InteropServices;

namespace Fieldwork.Engine;

/// <summary>One kind of detail (a grass layer): how its blades look.</summary>
public sealed class DetailPrototype
{
    public string name = "Grass";
    public Color healthyColor = new(0.30f, 0.62f, 0.20f);
    public Color dryColor = new(0.62f, 0.62f, 0.25f);
    public float minWidth = 0.08f, maxWidth = 0.16f;
    public float minHeight = 0.25f, maxHeight = 0.5f;
}

/// <summary>
/// Terrain content: a square heightmap (heights 0..1 of <see cref="size"/>.y, indexed [z, x]) over
/// size.x × size.z, and detail layers of integer densities (one square map per prototype, indexed [z, x],
/// <see cref="detailResolution"/> cells a side). Written values live only in this object for the run.
/// </summary>
public sealed class TerrainData
{
    /// <summary>Detail cells per side of one render chunk.</summary>
    public const int DetailChunkCells = 16;

    private int _hres = 33;
    private float[,] _heights = new float[33, 33];
    private Vector3 _size = new(100, 30, 100);
    private int _dres = 256, _dPerPatch = 16;
    private DetailPrototype[] _prototypes = Array.Empty<DetailPrototype>();
    private int[][,] _layers = Array.Empty<int[,]>();
    private bool[] _dirtyChunks = Array.Empty<bool>();
    private int _dirtyCount;
    public string name = "TerrainData";

    /// <summary>Raised after heights or size change (colliders and meshes rebuild).</summary>
    internal event Action? HeightsChanged;
    /// <summary>Raised after detail layers were resized or replaced as a whole.</summary>
    internal event Action? DetailsReset;
    internal int version { get; private set; }

    public TerrainData() => ResizeDirty();

    // ---- heights ----

    public int heightmapResolution
    {
        get => _hres;
        set
        {
            int r = Math.Clamp(value, 2, 4097);
            if (r == _hres) return;
            var old = _heights;
            int oldRes = _hres;
            _hres = r;
            _heights = new float[r, r];
            for (int z = 0; z < r; z++)
                for (int x = 0; x < r; x++)
                    _heights[z, x] = old[Math.Min(oldRes - 1, z * (oldRes - 1) / Math.Max(1, r - 1)), Math.Min(oldRes - 1, x * (oldRes - 1) / Math.Max(1, r - 1))];
            HeightsDirty();
        }
    }

    public int heightmapWidth => _hres;
    public int heightmapHeight => _hres;

    public Vector3 size
    {
        get => _size;
        set { _size = Vector3.Max(value, new Vector3(0.01f)); HeightsDirty(); }
    }

    public Bounds bounds
    {
        get
        {
            float lo = float.MaxValue, hi = float.MinValue;
            foreach (var h in _heights) { lo = MathF.Min(lo, h); hi = MathF.Max(hi, h); }
            var b = new Bounds();
            b.SetMinMax(new Vector3(0, lo * _size.Y, 0), new Vector3(_size.X, hi * _size.Y, _size.Z));
            return b;
        }
    }

    /// <summary>Height in world units (0..size.y) of heightmap sample (x, z).</summary>
    public float GetHeight(int x, int z) => _heights[Math.Clamp(z, 0, _hres - 1), Math.Clamp(x, 0, _hres - 1)] * _size.Y;

    /// <summary>A copy of normalised heights, [z, x].</summary>
    public float[,] GetHeights(int xBase, int yBase, int width, int height)
    {
        var r = new float[height, width];
        for (int z = 0; z < height; z++)
            for (int x = 0; x < width; x++)
                r[z, x] = _heights[Math.Clamp(yBase + z, 0, _hres - 1), Math.Clamp(xBase + x, 0, _hres - 1)];
        return r;
    }

    /// <summary>Writes normalised heights (clamped to 0..1) with their corner at (xBase, yBase).</summary>
    public void SetHeights(int xBase, int yBase, float[,] heights)
    {
        int h = heights.GetLength(0), w = heights.GetLength(1);
        for (int z = 0; z < h; z++)
            for (int x = 0; x < w; x++)
            {
                int hx = xBase + x, hz = yBase + z;
                if (hx < 0 || hz < 0 || hx >= _hres || hz >= _hres) continue;
                _heights[hz, hx] = Math.Clamp(heights[z, x], 0f, 1f);
            }
        HeightsDirty();
    }

    /// <summary>Height (world units above the terrain's base) at a local point, interpolated on the same two
    /// triangles per cell that the collider uses.</summary>
    public float HeightAtLocal(float lx, float lz)
    {
        float gx = Math.Clamp(lx / _size.X, 0f, 1f) * (_hres - 1);
        float gz = Math.Clamp(lz / _size.Z, 0f, 1f) * (_hres - 1);
        int x0 = Math.Min((int)gx, _hres - 2), z0 = Math.Min((int)gz, _hres - 2);
        float fx = gx - x0, fz = gz - z0;
        float h00 = _heights[z0, x0], h10 = _heights[z0, x0 + 1], h01 = _heights[z0 + 1, x0], h11 = _heights[z0 + 1, x0 + 1];
        float h = fx > fz ? h00 + fx * (h10 - h00) + fz * (h11 - h10) : h00 + fz * (h01 - h00) + fx * (h11 - h01);
        return h * _size.Y;
    }

    /// <summary>Normalised coordinates 0..1 across the terrain.</summary>
    public float GetInterpolatedHeight(float x, float y) => HeightAtLocal(x * _size.X, y * _size.Z);

    public Vector3 GetInterpolatedNormal(float x, float y)
    {
        float dx = _size.X / (_hres - 1), dz = _size.Z / (_hres - 1);
        float lx = x * _size.X, lz = y * _size.Z;
        float hl = HeightAtLocal(lx - dx, lz), hr = HeightAtLocal(lx + dx, lz);
        float hd = HeightAtLocal(lx, lz - dz), hu = HeightAtLocal(lx, lz + dz);
        return Vector3.Normalize(new Vector3(hl - hr, 2f * MathF.Min(dx, dz), hd - hu));
    }

    public float GetSteepness(float x, float y) => Vec.Angle(GetInterpolatedNormal(x, y), Vector3.UnitY);

    private void HeightsDirty()
    {
        version++;
        HeightsChanged?.Invoke();
    }

    // ---- details ----

    public int detailResolution => _dres;
    public int detailResolutionPerPatch => _dPerPatch;
    public int detailWidth => _dres;
    public int detailHeight => _dres;
    public int detailLayerCount => _layers.Length;

    public DetailPrototype[] detailPrototypes
    {
        get => _prototypes;
        set
        {
            _prototypes = value ?? Array.Empty<DetailPrototype>();
            var old = _layers;
            _layers = new int[_prototypes.Length][,];
            for (int i = 0; i < _layers.Length; i++) _layers[i] = i < old.Length ? old[i] : new int[_dres, _dres];
            ResizeDirty();
            DetailsReset?.Invoke();
        }
    }

    /// <summary>Sets the detail resolution; existing densities are dropped.</summary>
    public void SetDetailResolution(int detailResolution, int resolutionPerPatch)
    {
        _dres = Math.Clamp(detailResolution, 1, 4048);
        _dPerPatch = Math.Clamp(resolutionPerPatch, 8, 128);
        for (int i = 0; i < _layers.Length; i++) _layers[i] = new int[_dres, _dres];
        ResizeDirty();
        DetailsReset?.Invoke();
    }

    /// <summary>A copy of the densities of <paramref name="layer"/>, [z, x]; cells outside the map read 0.</summary>
    public int[,] GetDetailLayer(int xBase, int yBase, int width, int height, int layer)
    {
        if ((uint)layer >= (uint)_layers.Length) throw new ArgumentOutOfRangeException(nameof(layer), $"terrain has {_layers.Length} detail layers");
        var src = _layers[layer];
        var r = new int[Math.Max(0, height), Math.Max(0, width)];
        if (xBase == 0 && yBase == 0 && width == _dres && height == _dres)
        {
            Array.Copy(src, r, src.Length);
            return r;
        }
        for (int z = 0; z < height; z++)
        {
            int sz = yBase + z;
            if (sz < 0 || sz >= _dres) continue;
            for (int x = 0; x < width; x++)
            {
                int sx = xBase + x;
                if (sx >= 0 && sx < _dres) r[z, x] = src[sz, sx];
            }
        }
        return r;
    }

    /// <summary>Writes densities (negative values read 0) with their corner at (xBase, yBase). Only the cells
    /// that differ mark their render chunks for re-meshing.</summary>
    public void SetDetailLayer(int xBase, int yBase, int layer, int[,] details)
    {
        if ((uint)layer >= (uint)_layers.Length) throw new ArgumentOutOfRangeException(nameof(layer), $"terrain has {_layers.Length} detail layers");
        ArgumentNullException.ThrowIfNull(details);
        var dst = _layers[layer];
        int h = details.GetLength(0), w = details.GetLength(1);
        int x0 = Math.Max(0, xBase), x1 = Math.Min(_dres, xBase + w);
        int z0 = Math.Max(0, yBase), z1 = Math.Min(_dres, yBase + h);
        if (x0 >= x1 || z0 >= z1) return;
        var dspan = MemoryMarshal.CreateSpan(ref dst[0, 0], dst.Length);
        var sspan = MemoryMarshal.CreateSpan(ref details[0, 0], details.Length);
        int n = x1 - x0;
        bool any = false;
        for (int z = z0; z < z1; z++)
        {
            var srcRow = sspan.Slice((z - yBase) * w + (x0 - xBase), n);
            var dstRow = dspan.Slice(z * _dres + x0, n);
            int first = srcRow.CommonPrefixLength(dstRow);
            if (first == n) continue;
            int last = n - 1;
            while (last > first && srcRow[last] == dstRow[last]) last--;
            for (int i = first; i <= last; i++) dstRow[i] = Math.Max(0, srcRow[i]);
            MarkDirty(x0 + first, x0 + last, z);
            any = true;
        }
        if (any) version++;
    }

    private void MarkDirty(int xa, int xb, int z)
    {
        int per = ChunksPerSide;
        int cz = z / DetailChunkCells;
        for (int cx = xa / DetailChunkCells; cx <= xb / DetailChunkCells; cx++)
        {
            ref bool d = ref _dirtyChunks[cz * per + cx];
            if (!d) { d = true; _dirtyCount++; }
        }
    }

    internal int ChunksPerSide => (_dres + DetailChunkCells - 1) / DetailChunkCells;

    private void ResizeDirty()
    {
        _dirtyChunks = new bool[ChunksPerSide * ChunksPerSide];
        _dirtyCount = 0;
        version++;
    }

    /// <summary>Hands the chunks changed since the last call to <paramref name="visit"/> and clears them.</summary>
    internal void TakeDirtyChunks(Action<int, int> visit)
    {
        if (_dirtyCount == 0) return;
        int per = ChunksPerSide;
        for (int i = 0; i < _dirtyChunks.Length; i++)
        {
            if (!_dirtyChunks[i]) continue;
            _dirtyChunks[i] = false;
            visit(i % per, i / per);
        }
        _dirtyCount = 0;
    }

    internal int DensityAt(int layer, int x, int z) => _layers[layer][z, x];
    internal int[,] LayerRef(int layer) => _layers[layer];
}
