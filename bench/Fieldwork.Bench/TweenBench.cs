/*
 * Times the tween system with 2,000 endless moves, their targets either at the root or under a
 * parent that has moved. Setup starts the tweens and ticks the engine once, so Advance2000
 * measures tweens already under way. Create2000 starts a further set and ends by killing the
 * tweens.
 */
using BenchmarkDotNet.Attributes;

namespace Fieldwork.Bench;

using Engine = Fieldwork.Engine.Engine;

/// <summary>2,000 concurrent DOMove tweens: creating them, and advancing them one frame.</summary>
public class TweenBench
{
    private Engine _engine = null!;
    private Transform[] _transforms = null!;
    private TweenSystem _system = null!;

    [Params(false, true)]
    public bool UnderMovingParent;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Engine();
        _transforms = new Transform[2000];
        var parent = new GameObject("parent").transform;
        for (int i = 0; i < _transforms.Length; i++)
        {
            var t = new GameObject("m" + i).transform;
            if (UnderMovingParent) t.SetParent(parent, false);
            _transforms[i] = t;
        }
        _system = _engine.GetSystem<TweenSystem>();
        for (int i = 0; i < _transforms.Length; i++)
            _transforms[i].DOMove(new Vector3(i, 1, 2), 1000f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
        _engine.Tick(1f / 60f);
        if (UnderMovingParent) parent.position = new Vector3(1, 0, 0);
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    [Benchmark]
    public void Advance2000()
    {
        // TweenUpdate is called directly here, not through Engine.Tick, so the frame time is set
        // by hand.
        Time._deltaTime = 1f / 60f;
        _system.TweenUpdate();
    }

    [Benchmark]
    public void Create2000()
    {
        for (int i = 0; i < _transforms.Length; i++)
            _transforms[i].DOMove(new Vector3(i, 1, 2), 1000f).SetEase(Ease.InOutSine);
        // Without this, another 2,000 tweens would pile up with each run.
        DOTween.KillAll();
    }
}
