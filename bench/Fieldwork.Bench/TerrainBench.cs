/*
 * Times one cut into a detail layer, from the array edit to the mesh update. Setup builds a 512 m
 * terrain whose detail cells all start at 1 and reads the layer into _work. Each run zeroes a disc
 * in _work, writes the whole array back and then calls UpdateMeshes, so the cuts add up from run
 * to run.
 */
using BenchmarkDotNet.Attributes;

namespace Fieldwork.Bench;

/// <summary>A 3 m circle cut written back whole into a 1024 × 1024 detail layer, then the touched chunks re-meshed.</summary>
public class TerrainBench
{
    private Fieldwork.Engine.Engine _engine = null!;
    private TerrainData _data = null!;
    private Terrain _terrain = null!;
    private int[,] _work = null!;
    private int _k;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Fieldwork.Engine.Engine();
        _data = new TerrainData { heightmapResolution = 257, size = new Vector3(512, 20, 512) };
        _data.SetDetailResolution(1024, 32);
        _data.detailPrototypes = new[] { new DetailPrototype() };
        var map = new int[1024, 1024];
        for (int z = 0; z < 1024; z++) for (int x = 0; x < 1024; x++) map[z, x] = 1;
        _data.SetDetailLayer(0, 0, 0, map);
        var go = new GameObject("Terrain");
        _terrain = go.AddComponent<Terrain>();
        _terrain.terrainData = _data;
        _terrain.Flush();
        _work = _data.GetDetailLayer(0, 0, 1024, 1024, 0);
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    [Benchmark]
    public void CutWriteAndRemesh()
    {
        // a new spot each run so every write really changes cells
        const float m = 1024f / 512f;
        // Centres lie between 40 and 469 m, which is cells 80 to 938 at 2 cells per metre; with r
        // = 6 the disc stays within cells 74 to 944, so the loop needs no bounds checks.
        float cx = 40 + (_k * 7) % 430, cz = 40 + (_k * 13) % 430;
        _k++;
        int r = (int)(3 * m);
        int ix = (int)(cx * m), iz = (int)(cz * m);
        for (int j = -r; j <= r; j++) for (int i = -r; i <= r; i++) if (i * i + j * j <= r * r) _work[iz + j, ix + i] = 0;
        _data.SetDetailLayer(0, 0, 0, _work);
        _terrain.UpdateMeshes();
    }
}
