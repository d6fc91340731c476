using System.Numerics;

namespace Fieldwork.Engine;

/// <summary>Rotates through Euler angles (degrees), writing the rotation as a quaternion each frame.</summary>
internal sealed class EulerTweener : ValueTweener<Vector3, Vector3Ops>
{
    private readonly RotateMode _mode;

    internal EulerTweener(Transform t, bool local, Vector3 endEuler, float duration, RotateMode mode)
        : base(t, local ? GetLocal : GetWorld, local ? SetLocal : SetWorld, endEuler, duration) => _mode = mode;

    private static Vector3 GetWorld(object o) => ((Transform)o).eulerAngles;
    private static Vector3 GetLocal(object o) => ((Transform)o).localEulerAngles;
    private static void SetWorld(object o, Vector3 v) => ((Transform)o).rotation = Quat.Euler(v.X, v.Y, v.Z);
    private static void SetLocal(object o, Vector3 v) => ((Transform)o).localRotation = Quat.Euler(v.X, v.Y, v.Z);

    internal override void Prepare()
    {
        var change = _end - _start;
        if (_mode == RotateMode.Fast)
        {
            change = new Vector3(Shortest(change.X), Shortest(change.Y), Shortest(change.Z));
            _end = _start + change;
        }
        _change = change;
    }

    /// <summary>The same turn in (-180, 180].</summary>
    private static float Shortest(float d)
    {
        d %= 360f;
        if (d > 180f) d -= 360f;
        else if (d <= -180f) d += 360f;
        return d;
    }
}

/// <summary>
/// A jump: the eased straight path from start to end plus, for each of <c>numJumps</c> equal parts of the eased
/// fraction, an arc of <c>power · 4·f·(1−f)</c> along up (world up for world jumps, the parent's up for local ones).
/// </summary>
internal sealed class JumpTweener : ValueTweener<Vector3, Vector3Ops>
{
    private readonly float _power;
    private readonly int _jumps;

    internal JumpTweener(Transform t, bool local, Vector3 end, float power, int numJumps, float duration)
        : base(t, local ? GetLocal : GetWorld, local ? SetLocal : SetWorld, end, duration)
    {
        _power = power;
        _jumps = Math.Max(1, numJumps);
        _ease = Ease.Linear; // the enclosing sequence carries the ease
    }

    internal static Vector3 GetWorld(object o) => ((Transform)o).position;
    internal static Vector3 GetLocal(object o) => ((Transform)o).localPosition;
    internal static void SetWorld(object o, Vector3 v) => ((Transform)o).position = v;
    internal static void SetLocal(object o, Vector3 v) => ((Transform)o).localPosition = v;

    internal override Vector3 Evaluate(float e, int increments)
    {
        var p = base.Evaluate(e, increments);
        float s = Mathf.Clamp01(e) * _jumps;
        float f = s - MathF.Floor(s);
        if (f > 0f) p.Y += _power * 4f * f * (1f - f);
        return p;
    }
}

/// <summary>
/// A punch: an oscillation around the start value towards <c>punch</c> and back, decaying linearly to exactly the
/// start value. <c>vibrato</c> is the number of swings per second; on each swing back past the start it goes
/// <c>elasticity</c> (0..1) as far the other way.
/// </summary>
internal sealed class PunchTweener : ValueTweener<Vector3, Vector3Ops>
{
    private readonly Vector3 _punch;
    private readonly int _swings;
    private readonly float _elasticity;

    internal PunchTweener(Transform t, Func<object, Vector3> get, Action<object, Vector3> set, Vector3 punch, float duration,
        int vibrato, float elasticity) : base(t, get, set, Vector3.Zero, duration)
    {
        _punch = punch;
        _swings = Math.Max(2, (int)(Math.Max(0, vibrato) * _duration));
        _elasticity = Mathf.Clamp01(elasticity);
    }

    public override Tweener<Vector3> From(bool isRelative = false) => this;
    public override Tweener<Vector3> From(Vector3 fromValue, bool setImmediately = true, bool isRelative = false) => this;

    internal override void Prepare()
    {
        _end = _start;
        _change = Vector3.Zero;
    }

    internal override Vector3 Evaluate(float e, int increments)
    {
        if (e <= 0f || e >= 1f) return _start;
        float wave = MathF.Sin(MathF.PI * _swings * e);
        if (wave < 0f) wave *= _elasticity;
        return _start + _punch * ((1f - e) * wave);
    }
}

/// <summary>
/// A shake: the value runs through random offsets around the start value (<c>vibrato</c> per second, each turned
/// up to <c>randomness</c> degrees away from the reverse of the previous one, scaled per axis by the strength and,
/// with fade-out, shrinking towards the end) and ends exactly at the start value.
/// </summary>
internal sealed class ShakeTweener : ValueTweener<Vector3, Vector3Ops>
{
    private readonly Vector3 _strength;
    private readonly float _randomness;
    private readonly bool _fadeOut;
    private readonly Vector3[] _points;

    internal ShakeTweener(Transform t, Func<object, Vector3> get, Action<object, Vector3> set, float duration, Vector3 strength,
        int vibrato, float randomness, bool fadeOut) : base(t, get, set, Vector3.Zero, duration)
    {
        _strength = strength;
        _randomness = Mathf.Clamp(randomness, 0f, 180f);
        _fadeOut = fadeOut;
        int segments = Math.Max(2, (int)(Math.Max(0, vibrato) * _duration));
        _points = new Vector3[segments + 1];
    }

    public override Tweener<Vector3> From(bool isRelative = false) => this;
    public override Tweener<Vector3> From(Vector3 fromValue, bool setImmediately = true, bool isRelative = false) => this;

    internal override void Prepare()
    {
        _end = _start;
        _change = Vector3.Zero;
        int n = _points.Length - 1;
        var dir = Random.onUnitSphere;
        for (int i = 1; i < n; i++)
        {
            if (i > 1) dir = Turn(-dir);
            float size = _fadeOut ? 1f - (float)i / n : 1f;
            _points[i] = dir * _strength * size;
        }
        _points[0] = _points[n] = Vector3.Zero;
    }

    /// <summary>Turns <paramref name="d"/> by a random angle up to the randomness about a random perpendicular axis.</summary>
    private Vector3 Turn(Vector3 d)
    {
        if (_randomness <= 0f) return d;
        var axis = Vector3.Cross(d, Random.onUnitSphere);
        if (axis.LengthSquared() < 1e-8f) return d;
        var q = Quat.AngleAxis(Random.Range(-_randomness, _randomness), axis);
        return Vector3.Transform(d, q);
    }

    internal override Vector3 Evaluate(float e, int increments)
    {
        if (e <= 0f || e >= 1f) return _start;
        float s = e * (_points.Length - 1);
        int i = (int)s;
        if (i >= _points.Length - 1) return _start;
        return _start + Vector3.Lerp(_points[i], _points[i + 1], s - i);
    }
}
