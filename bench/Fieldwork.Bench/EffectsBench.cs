/*
 * Splits a budget of 2,000 particles over the chosen number of systems and ticks the engine until
 * births and deaths balance. One benchmark then calls the effects system directly and the other
 * goes through the whole engine tick. Both move the same particles on, so each call starts from
 * the state the last one left.
 */
using BenchmarkDotNet.Attributes;

namespace Fieldwork.Bench;

/// <summary>The effects simulation with 2,000 live particles, headless.</summary>
public class EffectsBench
{
    private Fieldwork.Engine.Engine _engine = null!;
    private EffectsSystem _fx = null!;

    /// <summary>20 systems of 100 particles, or one of 2,000.</summary>
    [Params(20, 1)]
    public int Systems;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Fieldwork.Engine.Engine();
        _fx = _engine.GetSystem<EffectsSystem>();
        int perSystem = 2000 / Systems;
        for (int i = 0; i < Systems; i++)
        {
            var go = new GameObject("fx" + i);
            go.transform.position = new Vector3(i * 2f, 0, 0);
            // Kept inactive while it is configured, so the settings and the seed are in place
            // before it is first activated.
            go.SetActive(false);
            var ps = go.AddComponent<ParticleSystem>();
            ps.main.loop = true;
            ps.main.duration = 1f;
            ps.main.startLifetime = 1f;
            ps.main.startSpeed = 2f;
            // Twice the expected live count (200 for a system of 100), so the cap does not clip
            // the emission.
            ps.main.maxParticles = perSystem * 2;
            ps.main.gravityModifier = 0.2f;
            ps.main.simulationSpace = i % 2 == 0 ? ParticleSystemSimulationSpace.World : ParticleSystemSimulationSpace.Local;
            ps.emission.rateOverTime = perSystem; // lifetime 1 s: about perSystem alive in steady state
            ps.randomSeed = (uint)i + 1;
            go.SetActive(true);
        }
        // 120 frames are 2 s, two full particle lifetimes.
        for (int i = 0; i < 120; i++) _engine.Tick(1f / 60f); // reach the steady state (and the pool sizes)
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    [Benchmark]
    public void SimulateAndBillboards()
    {
        _fx.Simulate(1f / 60f, 1f / 60f);
        _fx.BuildDrawLists();
    }

    [Benchmark] public void WholeFrame() => _engine.Tick(1f / 60f);
}
