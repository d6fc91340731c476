/*
 * Emits, moves and retires the particles of one effect and keeps its play state. EffectsSystem
 * calls Step once per frame for a registered system, then reads Live to build what is drawn. Step
 * ages the existing particles first, then emits from the rate and the bursts through Spawn, and
 * last checks whether the system has finished. Control calls such as Play, Stop and Pause mostly
 * change the flags and the cycle time that Step acts on. The three modules hold settings; changing
 * the burst list also resets the owner's fired counts, which are matched to it by index.
 */
using System.Numerics;

namespace Fieldwork.Engine;

/// <summary>
/// A particle emitter, simulated by <see cref="EffectsSystem"/> once per frame after LateUpdate, on scaled time.
/// <para>States: stopped → <see cref="Play"/> → playing (emitting for <c>main.duration</c>, again and again when
/// looping) → <see cref="Stop"/> or the end of a non-looping cycle → finishing (no new particles; still
/// <see cref="isPlaying"/> while particles live) → stopped. <see cref="Play"/> while playing changes nothing;
/// <see cref="Play"/> while finishing starts a new cycle.</para>
/// <para>Hiding the object (or disabling the component) stops and clears it; with <c>main.playOnAwake</c> it
/// plays from the start whenever the object is shown again.</para>
/// <para>Particles live in pooled arrays that grow (by doubling, up to <c>main.maxParticles</c>) only when more
/// are alive than ever before, so a running system allocates nothing per frame.</para>
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    /// <summary>
    /// Shared by all instances, so systems built one after another get different seeds (7919,
    /// 15838, …). The atomic increment keeps constructors on different threads from drawing the
    /// same number.
    /// </summary>
    private static int _seedCounter;

    public MainModule main { get; }
    public EmissionModule emission { get; }
    public ShapeModule shape { get; }

    /// <summary>
    /// Only the first _count entries are live; later slots hold leftovers that Spawn overwrites.
    /// Order is not stable, because retiring a particle moves the last one into its place.
    /// </summary>
    private Particle[] _particles = Array.Empty<Particle>();
    private int _count;
    private bool _emitting;
    /// <summary>
    /// Stays true while finishing, when _emitting is already false, and while paused.
    /// </summary>
    private bool _playing;
    private bool _paused;
    private float _time;
    /// <summary>
    /// Fraction of a particle owed by the emission rate, carried from step to step.
    /// </summary>
    private float _emitAccumulator;
    /// <summary>
    /// Times each burst has fired in the current cycle, by index into emission._bursts. May be
    /// longer than that list.
    /// </summary>
    private int[] _burstFired = Array.Empty<int>();
    private System.Random _rng;
    /// <summary>
    /// True while EffectsSystem lists this system. Register sets it, and EffectsSystem clears it
    /// when it drops the entry, so a system is not listed, and stepped, twice.
    /// </summary>
    internal bool _registered;

    public ParticleSystem()
    {
        main = new MainModule(this);
        emission = new EmissionModule(this);
        shape = new ShapeModule(this);
        _rng = new System.Random(Interlocked.Increment(ref _seedCounter) * 7919);
    }

    /// <summary>Seeds this system's random numbers (sizes, speeds, directions), for repeatable effects.</summary>
    public uint randomSeed { set => _rng = new System.Random((int)value); }

    /// <summary>Playing or finishing (particles alive after the emission ended).</summary>
    public bool isPlaying => _playing && !_paused;
    public bool isEmitting => _playing && _emitting && !_paused;
    public bool isPaused => _paused;
    public bool isStopped => !_playing && !_paused;
    public int particleCount => _count;
    /// <summary>Seconds into the current cycle.</summary>
    public float time { get => _time; set => _time = Math.Clamp(value, 0f, main.duration); }

    // ---- control ----

    public void Play(bool withChildren = true)
    {
        if (withChildren) ForChildren(static p => p.PlaySelf());
        PlaySelf();
    }

    private void PlaySelf()
    {
        if (!CanRun) return;
        // Resuming leaves _emitting, the time and the burst counts as they were, so a system
        // paused while finishing goes on finishing.
        if (_paused) { _paused = false; _playing = true; return; }
        // A finishing system passes this check and starts a new cycle, with its old particles
        // still alive.
        if (_playing && _emitting) return;
        _playing = true;
        _emitting = true;
        _time = 0f;
        _emitAccumulator = 0f;
        ResetBursts();
        Register();
    }

    public void Stop(bool withChildren = true, ParticleSystemStopBehavior stopBehavior = ParticleSystemStopBehavior.StopEmitting)
    {
        if (withChildren) ForChildren(p => p.StopSelf(stopBehavior));
        StopSelf(stopBehavior);
    }

    private void StopSelf(ParticleSystemStopBehavior behavior)
    {
        _emitting = false;
        _paused = false;
        if (behavior == ParticleSystemStopBehavior.StopEmittingAndClear) _count = 0;
        // With particles left, _playing stays true and Step ends the state once the last one dies.
        if (_count == 0) { _playing = false; _time = 0f; }
    }

    public void Pause(bool withChildren = true)
    {
        if (withChildren) ForChildren(static p => p.PauseSelf());
        PauseSelf();
    }

    /// <summary>
    /// Live particles alone are enough to pause: after Emit on a stopped system, _playing becomes
    /// true here, and on resuming the system counts as finishing.
    /// </summary>
    private void PauseSelf() { if (_playing || _count > 0) { _paused = true; _playing = true; } }

    /// <summary>Removes every live particle (emission goes on when playing).</summary>
    public void Clear(bool withChildren = true)
    {
        if (withChildren) ForChildren(static p => p.ClearSelf());
        ClearSelf();
    }

    private void ClearSelf()
    {
        _count = 0;
        // Nothing is left to finish, so the system stops at once rather than on the next Step. A
        // paused one keeps _playing until it is resumed.
        if (!_emitting && !_paused) { _playing = false; }
    }

    /// <summary>Emits <paramref name="count"/> particles now (also on a stopped system; they live out their lifetime).</summary>
    public void Emit(int count)
    {
        // Leaves the play flags alone. Step moves particles whether or not the system plays, so
        // registering is enough for them to live out their time.
        if (!CanRun || count <= 0) return;
        Register();
        var world = transform.localToWorldMatrix;
        var rot = transform.rotation;
        for (int i = 0; i < count; i++) Spawn(world, rot, _time / MathF.Max(1e-4f, main.duration));
    }

    /// <summary>Copies live particles into <paramref name="buffer"/>; returns how many were copied.</summary>
    public int GetParticles(Particle[] buffer)
    {
        int n = Math.Min(buffer.Length, _count);
        Array.Copy(_particles, buffer, n);
        return n;
    }

    /// <summary>Runs the system forward by <paramref name="t"/> seconds now.</summary>
    public void Simulate(float t, bool withChildren = true, bool restart = true)
    {
        // ForChildren already reaches nested descendants, so each gets false here; otherwise
        // deeper systems would be advanced more than once.
        if (withChildren) ForChildren(p => p.Simulate(t, false, restart));
        // Clearing _playing first keeps PlaySelf from returning at its already-emitting check.
        if (restart) { _count = 0; _playing = false; PlaySelf(); }
        const float step = 1f / 60f;
        // Small steps keep motion and emission close to a normal run: 0.04 s becomes two steps of
        // 1/60 s and one of about 0.0067 s.
        while (t > 0f) { float dt = MathF.Min(step, t); Step(dt); t -= dt; }
    }

    private void ForChildren(Action<ParticleSystem> act)
    {
        var t = transform;
        for (int i = 0; i < t.childCount; i++)
            foreach (var p in t.GetChild(i).gameObject.GetComponentsInChildren<ParticleSystem>())
                if (p != this) act(p);
    }

    private bool CanRun => !_dead && enabled && gameObject.activeInHierarchy;

    /// <summary>
    /// Without a running engine the flag stays false, so a later Play, Emit or OnEnable tries
    /// again.
    /// </summary>
    private void Register()
    {
        if (_registered) return;
        var fx = Engine.CurrentOrNull?.GetSystem<EffectsSystem>();
        if (fx == null) return;
        _registered = true;
        fx.Add(this);
    }

    /// <summary>
    /// Re-arms every burst. FireBursts has no lower time limit, so after a reset at 2 s a burst set
    /// for 1 s fires again on the next emitting step.
    /// </summary>
    private void ResetBursts()
    {
        var bursts = emission._bursts;
        if (_burstFired.Length < bursts.Count) _burstFired = new int[bursts.Count];
        Array.Clear(_burstFired);
    }

    protected override void OnEnable()
    {
        // Registers even without playOnAwake.
        Register();
        if (main.playOnAwake) { _playing = false; _count = 0; PlaySelf(); }
    }

    /// <summary>
    /// Leaves _registered set, because EffectsSystem still holds the entry until its next pass. If
    /// the object is shown again before that, the entry is reused and not added twice.
    /// </summary>
    protected override void OnDisable()
    {
        _count = 0;
        _playing = _emitting = _paused = false;
        _time = 0f;
    }

    internal override void OnRemovedInternal() => OnDisable();

    // ---- simulation ----

    internal ReadOnlySpan<Particle> Live => new(_particles, 0, _count);

    /// <summary>Advances emission and particles by <paramref name="dt"/> seconds of this system's time.</summary>
    internal void Step(float dt)
    {
        // Zero scaled time, as in a halted game, leaves everything untouched.
        if (_paused || dt <= 0f) return;
        var m = main;
        dt *= m.simulationSpeed;
        var world = transform.localToWorldMatrix;
        var rot = transform.rotation;

        // age, move, retire (swap with the last live particle)
        if (_count > 0)
        {
            // Gravity points down in world space. Local particles are later turned by the object's
            // matrix when drawn, so the vector is first turned the opposite way; otherwise they
            // would fall along the object's own down axis.
            var g = new Vector3(0f, -9.81f * m.gravityModifier.constant, 0f);
            if (m.simulationSpace == ParticleSystemSimulationSpace.Local && g != Vector3.Zero)
                g = Vector3.Transform(g, Quaternion.Inverse(rot));
            var ps = _particles;
            int i = 0;
            while (i < _count)
            {
                ref var p = ref ps[i];
                p.age += dt;
                p.remainingLifetime -= dt;
                if (p.remainingLifetime <= 0f)
                {
                    // The index stays put, because this slot now holds the former last particle,
                    // which has not been aged in this step yet.
                    ps[i] = ps[--_count];
                    continue;
                }
                // Velocity changes before position, so gravity already affects this step's
                // movement.
                p.velocity += g * dt;
                p.position += p.velocity * dt;
                i++;
            }
        }

        if (_playing && _emitting)
        {
            float duration = MathF.Max(1e-4f, m.duration);
            float start = _time;
            float end = _time + dt;
            var em = emission;
            if (em.enabled)
            {
                float rate = em.rateOverTime.Evaluate(Math.Clamp(start / duration, 0f, 1f));
                if (rate > 0f)
                {
                    // The whole part is emitted and the rest carried, so the rate holds at any
                    // frame rate. At 100 per second and 0.016 s steps, 1.6 gives one particle and
                    // leaves 0.6; the next step reaches 2.2 and gives two.
                    _emitAccumulator += rate * dt;
                    int n = (int)_emitAccumulator;
                    _emitAccumulator -= n;
                    for (int k = 0; k < n; k++) Spawn(world, rot, start / duration);
                }
                // Capped at the cycle's end; time beyond it belongs to the next cycle and is
                // handled after the wrap.
                FireBursts(MathF.Min(end, duration), world, rot);
            }
            _time = end;
            if (_time >= duration)
            {
                if (m.loop)
                {
                    // Removes whole cycles and keeps the overshoot, so loops do not drift: 5.02 s
                    // in a 5 s cycle becomes 0.02 s.
                    _time -= duration * MathF.Floor(_time / duration);
                    ResetBursts();
                    // Must follow the reset. It fires bursts due within the overshoot, so one at
                    // time 0 goes off in the same step as the wrap.
                    if (em.enabled) FireBursts(_time, world, rot);
                }
                else
                {
                    _time = duration;
                    _emitting = false;
                }
            }
        }

        // Ends the finishing state, in the same step as the end of emission if no particle is
        // alive.
        if (_playing && !_emitting && _count == 0 && !_paused)
        {
            _playing = false;
            _time = 0f;
        }
    }

    /// <summary>
    /// Fires each shot due by upTo seconds into the cycle that has not fired yet, catching up on
    /// several if the step was long.
    /// </summary>
    private void FireBursts(float upTo, Matrix4x4 world, Quaternion rot)
    {
        var bursts = emission._bursts;
        if (bursts.Count == 0) return;
        if (_burstFired.Length < bursts.Count) Array.Resize(ref _burstFired, bursts.Count);
        for (int b = 0; b < bursts.Count; b++)
        {
            var burst = bursts[b];
            while (true)
            {
                int fired = _burstFired[b];
                // A cycleCount of zero or less sets no limit; the time checks below then end the
                // loop.
                if (burst.cycleCount > 0 && fired >= burst.cycleCount) break;
                // With time 1, interval 0.5 and three cycles, shots fall at 1, 1.5 and 2 s. The
                // minimum interval makes the time advance, so an unlimited burst cannot loop
                // forever.
                float at = burst.time + fired * MathF.Max(1e-3f, burst.repeatInterval);
                // A repeat landing on the cycle's end is left out, since a looping system starts
                // over there. A first shot set exactly at the end still fires.
                if (at > upTo || at >= main.duration && fired > 0) break;
                // Counted before the probability roll, so a failed roll uses up its shot instead
                // of being rolled again until it succeeds.
                _burstFired[b] = fired + 1;
                if (burst.probability < 1f && _rng.NextDouble() >= burst.probability) continue;
                int n = (int)MathF.Round(burst.count.Evaluate((float)_rng.NextDouble()));
                for (int k = 0; k < n; k++) Spawn(world, rot, 0f);
            }
        }
    }

    private void Spawn(Matrix4x4 world, Quaternion rot, float cycleFraction)
    {
        var m = main;
        int max = Math.Max(0, m.maxParticles);
        // At the limit the particle is dropped, not queued. Lowering maxParticles removes nothing;
        // births just wait until enough particles have died.
        if (_count >= max) return;
        if (_count == _particles.Length)
        {
            // Capacity goes 16, 32, 64 and so on, cut to the limit: with 1000, the step after 512
            // is 1000.
            int cap = Math.Min(max, Math.Max(16, _particles.Length * 2));
            Array.Resize(ref _particles, cap);
        }
        // The random draws run in a fixed order: shape, speed, lifetime, size, colour. Reordering
        // them changes what a given randomSeed produces.
        shape.Sample(_rng, out var pos, out var dir);
        float speed = m.startSpeed.Evaluate((float)_rng.NextDouble());
        // Take this reference only after the resize, which replaces the array. The slot may hold a
        // dead particle's data, so a field not set below would keep its old value.
        ref var p = ref _particles[_count++];
        if (m.simulationSpace == ParticleSystemSimulationSpace.World)
        {
            p.position = Vector3.Transform(pos, world);
            // Only the rotation is applied, so the object's scale shifts the birth position but
            // not the speed.
            p.velocity = Vector3.Transform(dir, rot) * speed;
        }
        else
        {
            // Kept in the local frame; the object's matrix is applied when drawing, so these
            // particles follow the object.
            p.position = pos;
            p.velocity = dir * speed;
        }
        p.startLifetime = MathF.Max(1e-3f, m.startLifetime.Evaluate((float)_rng.NextDouble()));
        p.remainingLifetime = p.startLifetime;
        p.startSize = m.startSize.Evaluate((float)_rng.NextDouble());
        p.startColor = m.startColor.Evaluate((float)_rng.NextDouble());
        p.age = 0f;
    }

    /// <summary>World position of a live particle.</summary>
    internal Vector3 WorldPosition(in Particle p, in Matrix4x4 world) =>
        main.simulationSpace == ParticleSystemSimulationSpace.World ? p.position : Vector3.Transform(p.position, world);

    // ---- modules ----

    /// <summary>Timing, start values and space of the system.</summary>
    public sealed class MainModule
    {
        private readonly ParticleSystem _ps;
        internal MainModule(ParticleSystem ps) => _ps = ps;
        private float _duration = 5f;

        /// <summary>Seconds of one emission cycle (at least 0.05).</summary>
        public float duration { get => _duration; set => _duration = MathF.Max(0.05f, float.IsNaN(value) ? 5f : value); }
        public bool loop = true;
        public bool playOnAwake = true;
        public MinMaxCurve startLifetime = 5f;
        public MinMaxCurve startSpeed = 5f;
        public MinMaxCurve startSize = 1f;
        public MinMaxGradient startColor = Color.white;
        /// <summary>
        /// Step reads only the constant of this curve.
        /// </summary>
        public MinMaxCurve gravityModifier = 0f;
        public ParticleSystemSimulationSpace simulationSpace = ParticleSystemSimulationSpace.Local;
        public float simulationSpeed = 1f;
        public bool useUnscaledTime;
        public int maxParticles = 1000;
        /// <summary>
        /// Despite the name, this and the two below replace the curve's constant: setting 2 makes
        /// it 2, not twice as much.
        /// </summary>
        public float startLifetimeMultiplier { get => startLifetime.constant; set => startLifetime.constant = value; }
        public float startSpeedMultiplier { get => startSpeed.constant; set => startSpeed.constant = value; }
        public float startSizeMultiplier { get => startSize.constant; set => startSize.constant = value; }
    }

    /// <summary>How many particles are born: a rate per second plus bursts.</summary>
    public sealed class EmissionModule
    {
        private readonly ParticleSystem _ps;
        internal readonly List<Burst> _bursts = new();
        internal EmissionModule(ParticleSystem ps) => _ps = ps;

        public bool enabled = true;
        public MinMaxCurve rateOverTime = 10f;
        public float rateOverTimeMultiplier { get => rateOverTime.constant; set => rateOverTime.constant = value; }
        public int burstCount => _bursts.Count;

        public void SetBursts(Burst[] bursts) => SetBursts(bursts, bursts?.Length ?? 0);
        /// <summary>
        /// Replaces the whole list. Null empties it, and a size beyond the array is cut to its
        /// length.
        /// </summary>
        public void SetBursts(Burst[]? bursts, int size)
        {
            _bursts.Clear();
            if (bursts != null) for (int i = 0; i < Math.Min(size, bursts.Length); i++) _bursts.Add(bursts[i]);
            _ps.ResetBursts();
        }
        public int GetBursts(Burst[] bursts)
        {
            int n = Math.Min(bursts.Length, _bursts.Count);
            for (int i = 0; i < n; i++) bursts[i] = _bursts[i];
            return n;
        }
        public Burst GetBurst(int index) => _bursts[index];
        /// <summary>
        /// An index past the end fills the gap with placeholder bursts: index 2 on an empty list
        /// gives three entries, the last being the new one.
        /// </summary>
        public void SetBurst(int index, Burst burst)
        {
            while (_bursts.Count <= index) _bursts.Add(new Burst(0f, 0f));
            _bursts[index] = burst;
            _ps.ResetBursts();
        }
    }

    /// <summary>Where particles are born and which way they fly, in the system's local frame (cones and boxes
    /// emit along local +Z).</summary>
    public sealed class ShapeModule
    {
        internal ShapeModule(ParticleSystem ps) { }

        public bool enabled = true;
        public ParticleSystemShapeType shapeType = ParticleSystemShapeType.Cone;
        /// <summary>Cone half-angle in degrees.</summary>
        public float angle = 25f;
        public float radius = 1f;
        /// <summary>Box size.</summary>
        public Vector3 scale = Vector3.One;
        public Vector3 position;

        /// <summary>
        /// Results are in the local frame, with position added as an offset; Spawn converts them
        /// for world-space systems.
        /// </summary>
        internal void Sample(System.Random rng, out Vector3 pos, out Vector3 dir)
        {
            if (!enabled) { pos = position; dir = Vector3.UnitZ; return; }
            float R() => (float)rng.NextDouble();
            switch (shapeType)
            {
                case ParticleSystemShapeType.Sphere:
                case ParticleSystemShapeType.Hemisphere:
                {
                    var d = RandomDirection(rng);
                    // Mirroring the lower half upwards keeps the directions evenly spread.
                    if (shapeType == ParticleSystemShapeType.Hemisphere && d.Z < 0f) d.Z = -d.Z;
                    // The cube root spreads births evenly through the volume; a plain random
                    // factor would crowd the centre. A draw of 0.125 lands at half the radius.
                    pos = position + d * (radius * MathF.Cbrt(R()));
                    dir = d;
                    return;
                }
                case ParticleSystemShapeType.Box:
                    pos = position + new Vector3((R() - 0.5f) * scale.X, (R() - 0.5f) * scale.Y, (R() - 0.5f) * scale.Z);
                    dir = Vector3.UnitZ;
                    return;
                case ParticleSystemShapeType.Circle:
                {
                    float a = R() * MathF.Tau;
                    var radial = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
                    // The square root does the same for an area: a draw of 0.25 lands at half the
                    // radius.
                    pos = position + radial * (radius * MathF.Sqrt(R()));
                    dir = radial;
                    return;
                }
                // Also takes any shape type not listed above.
                default: // cone
                {
                    float a = R() * MathF.Tau;
                    float f = MathF.Sqrt(R());
                    var radial = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
                    pos = position + radial * (radius * f);
                    // The tilt grows with distance from the axis: at 25 degrees, a birth halfway
                    // out leans 12.5 and one at the rim 25. With almost no radius the births share
                    // one point, so the tilt gets its own draw.
                    float tilt = Math.Clamp(angle, 0f, 90f) * (MathF.PI / 180f) * (radius > 1e-4f ? f : R());
                    dir = radial * MathF.Sin(tilt) + Vector3.UnitZ * MathF.Cos(tilt);
                    return;
                }
            }
        }

        private static Vector3 RandomDirection(System.Random rng)
        {
            // An even height plus an even angle around the axis gives directions spread evenly
            // over the sphere. The ring radius follows from unit length: height 0.6 gives 0.8.
            float z = (float)rng.NextDouble() * 2f - 1f;
            float a = (float)rng.NextDouble() * MathF.Tau;
            float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
            return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
        }
    }
}
