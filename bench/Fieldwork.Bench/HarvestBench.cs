using BenchmarkDotNet.Attributes;

namespace Fieldwork.Bench;

using Engine = Fieldwork.Engine.Engine;

/// <summary>Mower cuts on the harvest field (128 × 128 cells, two layers) as the frame thread pays for them.</summary>
public class HarvestBench
{
    private string _dir = "";
    private Engine _engine = null!;
    private MowGrassCutManager _field = null!;
    private Terrain _terrain = null!;
    private float _x = -30f, _z = -30f;

    [GlobalSetup]
    public void Setup()
    {
        _dir = Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "fieldwork-bench", Guid.NewGuid().ToString("N"))).FullName;
        Prefs.Open(_dir);
        _engine = new Engine();
        MowGrassCutManager? field = null;
        _engine.Build(() =>
        {
            HarvestScene.Build();
            // the grass work's objects wait, inactive, for the start panel's choice: chosen here
            field = EngineObject.FindObjectOfType<MowGrassCutManager>(includeInactive: true)!;
            field.transform.parent?.gameObject.SetActive(true);
            field.gameObject.SetActive(true);
        });
        _engine.Tick(1f / 60f);
        _field = field!;
        _terrain = field!.GetComponent<Terrain>()!;
        // without the leaf effects: a cut every call here clears far more cells than one in play, and showing a
        // leaf burst per cleared cell (game content, not the cut) would be measured instead
        foreach (var info in _field.grassCutEffects!) info.effectTemplate = null;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _engine.Dispose();
        Prefs.Close();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>A clearing circle cut of r 1.6 m over all layers: the terrain write, the bundle count, the progress
    /// recount and bar, and keeping the stored state (now: marking it stale), then the re-meshing of the changed
    /// grass chunks. A fresh spot each time; the field grows back when the sweep has covered it.</summary>
    [Benchmark]
    public void ClearingCut()
    {
        _field.CutAllGrassByCircle(new Vector3(_x, 0, _z), Vector3.forward, 1.6f);
        _terrain.UpdateMeshes();
        _x += 0.5f;
        if (_x > 30f)
        {
            _x = -30f;
            _z += 3.5f;
            if (_z > 30f)
            {
                _z = -30f;
                _field.ResetGrassCutProgress();
                _field.m_GrassDetailMapCache.ClearRuntimeCache();
            }
        }
    }

    [Benchmark] public void CutThatClearsNothing() => _field.CutAllGrassByCircle(new Vector3(0f, 0, 40f), Vector3.forward, 1.6f);

    [Benchmark] public float ProgressRecount() => _field.CutFraction();

    /// <summary>Writing the stored cut state (both layers) into the store, as the save cadence does every few seconds.</summary>
    [Benchmark] public void CutStateWrite() => _field.SaveFullGrassCutProgress();
}
