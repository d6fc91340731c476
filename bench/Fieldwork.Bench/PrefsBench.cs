using BenchmarkDotNet.Attributes;

namespace Fieldwork.Bench;

/// <summary>Cost of the preferences store on the calling (frame) thread, and of its background commits.</summary>
public class PrefsBench
{
    private string _dir = "";
    private int _i;
    private string[] _big = null!;

    [GlobalSetup]
    public void Setup()
    {
        _dir = Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "fieldwork-bench", Guid.NewGuid().ToString("N"))).FullName;
        Prefs.Open(_dir);
        _big = Enumerable.Range(0, 4).Select(k => new string((char)('a' + k), 2 * 1024 * 1024)).ToArray();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Prefs.Close();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Benchmark]
    public void SetIntSave()
    {
        Prefs.SetInt("coins", _i++);
        Prefs.Save();
    }

    /// <summary>Committed to disk before it returns.</summary>
    [Benchmark]
    public void SetIntSaveFlush()
    {
        Prefs.SetInt("coins", _i++);
        Prefs.Save();
        Prefs.Flush();
    }

    /// <summary>Save with a 2 MB string pending: what the frame thread pays (the commit runs on the writer).</summary>
    [Benchmark]
    public void SaveWith2MBPending()
    {
        Prefs.SetString("FullGrassCutData_Terrain", _big[_i++ % _big.Length]);
        Prefs.Save();
    }

    [IterationCleanup(Target = nameof(SaveWith2MBPending))]
    public void Committed() => Prefs.Flush();
}
