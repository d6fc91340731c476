using BenchmarkDotNet.Attributes;

namespace Fieldwork.Bench;

using Engine = Fieldwork.Engine.Engine;

/// <summary>Frame overhead of the engine loop.</summary>
public class CoreBench
{
    private sealed class Empty : Behaviour
    {
        protected override void Update() { }
    }

    private sealed class Passive : Behaviour { }

    private Engine _engine = null!;

    [Params(0, 10_000)]
    public int Components;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Engine();
        _engine.Build(() =>
        {
            for (int i = 0; i < Components; i++)
            {
                var go = new GameObject("e" + i);
                go.AddComponent<Empty>();
                go.AddComponent<Passive>();
            }
        });
        _engine.Tick(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    /// <summary>A frame with this many objects that have an empty Update (and as many without one).</summary>
    [Benchmark] public void Frame() => _engine.Tick(1f / 60f);
}
