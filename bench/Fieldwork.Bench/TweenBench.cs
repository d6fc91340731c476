namespace Fieldwork.Bench;

using Engine = Fieldwork.Engine.Engine;

public static class TweenBench
{
    /// <summary>Per-frame cost of advancing 2,000 concurrent DOMove tweens, and what a frame allocates.</summary>
    [Bench]
    public static void TwoThousandMoves()
    {
        Run("root objects", parented: false);
        Run("objects under a moving parent", parented: true);
    }

    private static void Run(string label, bool parented)
    {
        using var engine = new Engine();
        var transforms = new Transform[2000];
        var parent = new GameObject("parent").transform;
        for (int i = 0; i < transforms.Length; i++)
        {
            var t = new GameObject("m" + i).transform;
            if (parented) t.SetParent(parent, false);
            transforms[i] = t;
        }
        var system = engine.GetSystem<TweenSystem>();

        Program.Measure($"create 2,000 DOMove ({label})", 20, () =>
        {
            DOTween.KillAll();
            for (int i = 0; i < transforms.Length; i++)
                transforms[i].DOMove(new Vector3(i, 1, 2), 1000f).SetEase(Ease.InOutSine);
        }, warmup: 2);

        DOTween.KillAll();
        for (int i = 0; i < transforms.Length; i++)
            transforms[i].DOMove(new Vector3(i, 1, 2), 1000f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
        engine.Tick(1f / 60f);
        if (parented) parent.position = new Vector3(1, 0, 0);

        Program.Measure($"advance 2,000 DOMove ({label})", 600, () =>
        {
            Time._deltaTime = 1f / 60f;
            system.TweenUpdate();
        }, warmup: 300);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 600; i++) engine.Tick(1f / 60f);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"allocated over 600 frames ({label}): {bytes} bytes; active tweens {system.ActiveCount}");
    }
}
