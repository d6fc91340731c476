namespace Fieldwork.Bench;

/// <summary>Per-frame cost of the effects simulation with 2,000 live particles, headless.</summary>
public static class EffectsBench
{
    private static List<ParticleSystem> Populate(int systems, int perSystem)
    {
        var list = new List<ParticleSystem>();
        for (int i = 0; i < systems; i++)
        {
            var go = new GameObject("fx" + i);
            go.transform.position = new Vector3(i * 2f, 0, 0);
            go.SetActive(false);
            var ps = go.AddComponent<ParticleSystem>();
            ps.main.loop = true;
            ps.main.duration = 1f;
            ps.main.startLifetime = 1f;
            ps.main.startSpeed = 2f;
            ps.main.maxParticles = perSystem * 2;
            ps.main.gravityModifier = 0.2f;
            ps.main.simulationSpace = i % 2 == 0 ? ParticleSystemSimulationSpace.World : ParticleSystemSimulationSpace.Local;
            ps.emission.rateOverTime = perSystem; // lifetime 1 s: about perSystem alive in steady state
            ps.randomSeed = (uint)i + 1;
            go.SetActive(true);
            list.Add(ps);
        }
        return list;
    }

    private static void Run(string label, int systems, int perSystem)
    {
        using var engine = new Fieldwork.Engine.Engine();
        var fx = engine.GetSystem<EffectsSystem>();
        var list = Populate(systems, perSystem);
        for (int i = 0; i < 120; i++) engine.Tick(1f / 60f); // reach the steady state (and the pool sizes)
        int live = list.Sum(p => p.particleCount);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 60; i++) { fx.Simulate(1f / 60f, 1f / 60f); fx.BuildDrawLists(); }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"{label}: {live} live particles, {fx.Billboards.Count} billboards, {allocated} bytes allocated over 60 frames");
        Program.Measure(label + " simulate + billboards per frame", 300, () => { fx.Simulate(1f / 60f, 1f / 60f); fx.BuildDrawLists(); });
        Program.Measure(label + " whole engine frame", 300, () => engine.Tick(1f / 60f));
    }

    [Bench]
    public static void TwoThousandParticles()
    {
        Run("20 systems x 100", 20, 100);
        Run("1 system x 2000", 1, 2000);
    }
}
