namespace Fieldwork.Bench;

using Engine = Fieldwork.Engine.Engine;

public static class HarvestBench
{
    /// <summary>One mower cut on the harvest field (128 × 128 cells, two layers): clearing, the terrain write,
    /// the stored state rebuilt in full, the progress recount and the pooled effects.</summary>
    [Bench]
    public static void MowerCut()
    {
        string dir = Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "fieldwork-bench", Guid.NewGuid().ToString("N"))).FullName;
        try
        {
            Prefs.Open(dir);
            using var engine = new Engine();
            GameObject? fieldGo = null;
            engine.Build(() => { HarvestScene.Build(); fieldGo = GameObject.Find("HarvestField"); });
            engine.Tick(1f / 60f);
            var field = fieldGo!.GetComponent<MowGrassCutManager>()!;
            float x = -30f, z = -30f;
            Program.Measure("clearing circle cut r 1.6 m, all layers, saved and recounted", 300, () =>
            {
                field.CutAllGrassByCircle(new Vector3(x, 0, z), Vector3.forward, 1.6f);
                x += 0.5f;
                if (x > 30f) { x = -30f; z += 3.5f; }
            }, warmup: 10);
            Program.Measure("cut that clears nothing", 2000, () =>
                field.CutAllGrassByCircle(new Vector3(-30f, 0, -30f), Vector3.forward, 1.6f), warmup: 50);
            Program.Measure("progress recount alone", 300, () => field.CutFraction(), warmup: 10);
            Program.Measure("stored state rebuilt alone", 300, field.SaveFullGrassCutProgress, warmup: 10);
        }
        finally
        {
            Prefs.Close();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
