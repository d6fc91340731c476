using System.Numerics;

namespace Fieldwork.Engine;

/// <summary>
/// Simulates every particle system after LateUpdate and, right before the frame is drawn, publishes what the
/// renderer draws for effects:
/// <list type="bullet">
/// <item><see cref="Billboards"/>: one <see cref="BillboardDraw"/> per live particle of every system on an
/// active object (world position, world edge length, colour). Draw each as a camera-facing square (or disc)
/// of that size and colour, alpha-blended, after the opaque geometry.</item>
/// <item><see cref="Lines"/>: one <see cref="LineDraw"/> per enabled <see cref="LineRenderer"/> on an active
/// object with at least two points; the point buffer is owned by the line and valid until the next frame.</item>
/// </list>
/// Both lists are rebuilt in place every frame (no allocation once they reached their size). Hosts without a
/// renderer may ignore them.
/// </summary>
public sealed class EffectsSystem : EngineSystem
{
    private readonly List<ParticleSystem> _systems = new();
    private readonly List<LineRenderer> _lines = new();
    private readonly List<BillboardDraw> _billboards = new(256);
    private readonly List<LineDraw> _lineDraws = new(16);

    public override int Order => 50;

    public IReadOnlyList<BillboardDraw> Billboards => _billboards;
    public IReadOnlyList<LineDraw> Lines => _lineDraws;
    /// <summary>Particle systems on active objects (playing or not).</summary>
    public int SystemCount => _systems.Count;

    internal void Add(ParticleSystem ps) => _systems.Add(ps);
    internal void AddLine(LineRenderer l) { if (!_lines.Contains(l)) _lines.Add(l); }
    internal void RemoveLine(LineRenderer l) => _lines.Remove(l);

    protected internal override void PreRender()
    {
        Simulate(Time.deltaTime, Time.unscaledDeltaTime);
        BuildDrawLists();
    }

    /// <summary>One simulation step of every system (scaled or real time per system).</summary>
    internal void Simulate(float dt, float unscaledDt)
    {
        for (int i = 0; i < _systems.Count; i++)
        {
            var ps = _systems[i];
            if (ps._dead || !ps.enabled || !ps.gameObject.activeInHierarchy)
            {
                ps._registered = false;
                _systems[i] = _systems[^1];
                _systems.RemoveAt(_systems.Count - 1);
                i--;
                continue;
            }
            try { ps.Step(ps.main.useUnscaledTime ? unscaledDt : dt); }
            catch (Exception e) { Debug.LogException(e, ps.name); }
        }
    }

    private static float Life(in Particle p) => p.startLifetime > 0f ? Math.Clamp(p.age / p.startLifetime, 0f, 1f) : 0f;

    internal void BuildDrawLists()
    {
        _billboards.Clear();
        foreach (var ps in _systems)
        {
            var live = ps.Live;
            if (live.Length == 0) continue;
            if (ps.main.simulationSpace == ParticleSystemSimulationSpace.World)
            {
                for (int k = 0; k < live.Length; k++)
                {
                    ref readonly var p = ref live[k];
                    _billboards.Add(new BillboardDraw(p.position, p.startSize, p.startColor, Life(in p)));
                }
            }
            else
            {
                var world = ps.transform.localToWorldMatrix;
                for (int k = 0; k < live.Length; k++)
                {
                    ref readonly var p = ref live[k];
                    _billboards.Add(new BillboardDraw(Vector3.Transform(p.position, world), p.startSize, p.startColor, Life(in p)));
                }
            }
        }

        _lineDraws.Clear();
        for (int i = _lines.Count - 1; i >= 0; i--)
        {
            var l = _lines[i];
            if (l._dead) { _lines.RemoveAt(i); continue; }
        }
        foreach (var l in _lines)
            if (l.enabled && l.gameObject.activeInHierarchy && l.positionCount >= 2)
                _lineDraws.Add(l.BuildDraw());
    }

    protected internal override void SceneUnloaded()
    {
        _billboards.Clear();
        _lineDraws.Clear();
    }
}
