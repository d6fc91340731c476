using System.Diagnostics;

namespace Fieldwork.Bench;

/// <summary>Cost of the preferences store on the calling (frame) thread, and of its background commits.</summary>
public static class PrefsBench
{
    private static string NewDataDir() =>
        Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "fieldwork-bench", Guid.NewGuid().ToString("N"))).FullName;

    [Bench]
    public static void SetIntSave()
    {
        string dir = NewDataDir();
        try
        {
            Prefs.Open(dir);
            int i = 0;
            Program.Measure("Prefs.SetInt + Save (frame thread)", 5000, () =>
            {
                Prefs.SetInt("coins", i++);
                Prefs.Save();
            }, warmup: 200);
            Prefs.Flush();
            Program.Measure("Prefs.SetInt + Save + Flush (committed to disk)", 300, () =>
            {
                Prefs.SetInt("coins", i++);
                Prefs.Save();
                Prefs.Flush();
            }, warmup: 20);
        }
        finally
        {
            Prefs.Close();
            Directory.Delete(dir, true);
        }
    }

    [Bench]
    public static void SaveWith2MBPending()
    {
        string dir = NewDataDir();
        try
        {
            Prefs.Open(dir);
            const int runs = 40;
            var save = new double[runs];
            var commit = new double[runs];
            var sw = new Stopwatch();
            for (int run = -3; run < runs; run++)
            {
                string big = new((char)('a' + (run + 3) % 26), 2 * 1024 * 1024);
                Prefs.SetString("FullGrassCutData_Terrain", big);
                Prefs.SetInt("GrassCutCounter_Terrain", run);
                sw.Restart();
                Prefs.Save();
                double saveUs = sw.Elapsed.TotalMilliseconds * 1000;
                Prefs.Flush();
                double commitMs = sw.Elapsed.TotalMilliseconds;
                if (run < 0) continue;
                save[run] = saveUs;
                commit[run] = commitMs;
            }
            Array.Sort(save);
            Array.Sort(commit);
            Program.Report("Prefs.Save with a 2 MB string pending (frame thread)", save[0], save[runs / 2], save[^1], "us");
            Program.Report("background commit of that save (Save + Flush)", commit[0], commit[runs / 2], commit[^1], "ms");
        }
        finally
        {
            Prefs.Close();
            Directory.Delete(dir, true);
        }
    }
}
