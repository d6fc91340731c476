namespace Fieldwork.Bench;

using Engine = Fieldwork.Engine.Engine;

public static class CoreBench
{
    private sealed class Empty : Behaviour
    {
        protected override void Update() { }
    }

    private sealed class Passive : Behaviour { }

    /// <summary>Frame overhead with 10,000 components that have an empty Update.</summary>
    [Bench]
    public static void TenThousandEmptyUpdates()
    {
        using var engine = new Engine();
        engine.Build(() =>
        {
            for (int i = 0; i < 10_000; i++)
            {
                var go = new GameObject("e" + i);
                go.AddComponent<Empty>();
                go.AddComponent<Passive>();
            }
        });
        engine.Tick(1f / 60f);
        Program.Measure("frame with 10,000 empty Update components", 600, () => engine.Tick(1f / 60f), warmup: 60, unit: "ms");
        using var empty = new Engine();
        empty.Tick(1f / 60f);
        Program.Measure("empty frame", 600, () => empty.Tick(1f / 60f), warmup: 60, unit: "us");
    }
}
