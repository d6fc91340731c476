using System.Numerics;

namespace Fieldwork.Engine;

/// <summary>A tween of one value of a target.</summary>
public abstract class Tweener : Tween
{
    internal Tweener() : base(DOTween.defaultEaseType) { }

    internal override void Render(float loopTime, int loopIndex)
    {
        float t = _duration > 0f ? loopTime / _duration : 1f;
        bool backward = _loopType == LoopType.Yoyo && (loopIndex & 1) == 1;
        if (backward) t = 1f - t;
        float e = EaseCurves.Evaluate(_ease, t, _overshoot);
        Apply(e, _loopType == LoopType.Incremental ? loopIndex : 0);
    }

    /// <summary>Writes the value at eased fraction <paramref name="e"/> of loop <paramref name="increments"/>
    /// (non-zero only for incremental loops).</summary>
    internal abstract void Apply(float e, int increments);
}

/// <summary>A tween of a value of type <typeparamref name="T"/> from a start value to an end value.</summary>
public abstract class Tweener<T> : Tweener where T : struct
{
    internal T _start, _end, _change;
    internal bool _fromSet;
    internal bool _snapping;

    internal Tweener(T end) => _end = end;

    /// <summary>The value the tween starts from (valid once it started or after From).</summary>
    public T startValue => _start;
    /// <summary>The value the tween ends at.</summary>
    public T endValue => _end;

    /// <summary>Turns this into a tween from its end value to the target's current value, which it jumps to now.
    /// With <paramref name="isRelative"/> the end value is taken as an offset from the current value.</summary>
    public virtual Tweener<T> From(bool isRelative = false)
    {
        if (!CanChangeValues()) return this;
        T current = Read();
        _start = isRelative || _relative ? Add(current, _end) : _end;
        _end = current;
        _relative = false;
        _fromSet = true;
        Write(_start);
        return this;
    }

    /// <summary>Plays from <paramref name="fromValue"/> (or current + it when relative) to the end value; with
    /// <paramref name="setImmediately"/> the target jumps to it now.</summary>
    public virtual Tweener<T> From(T fromValue, bool setImmediately = true, bool isRelative = false)
    {
        if (!CanChangeValues()) return this;
        T current = Read();
        _start = isRelative ? Add(current, fromValue) : fromValue;
        if (_relative) _end = Add(current, _end);
        _relative = false;
        _fromSet = true;
        if (setImmediately) Write(_start);
        return this;
    }

    private bool CanChangeValues()
    {
        if (_startupDone || !_active)
        {
            Debug.LogWarning("tween: From() is ignored once a tween has started");
            return false;
        }
        return true;
    }

    internal abstract T Read();
    internal abstract void Write(T value);
    internal abstract T Add(T a, T b);
}

/// <summary>Arithmetic a value tween needs, per value type.</summary>
internal interface ITweenOps<T>
{
    static abstract T Add(T a, T b);
    static abstract T Sub(T a, T b);
    static abstract T Scale(T a, int k);
    static abstract T Lerp(T a, T b, float t);
    static abstract T Round(T a);
}

internal struct FloatOps : ITweenOps<float>
{
    public static float Add(float a, float b) => a + b;
    public static float Sub(float a, float b) => a - b;
    public static float Scale(float a, int k) => a * k;
    public static float Lerp(float a, float b, float t) => a + (b - a) * t;
    public static float Round(float a) => MathF.Round(a);
}

internal struct IntOps : ITweenOps<int>
{
    public static int Add(int a, int b) => a + b;
    public static int Sub(int a, int b) => a - b;
    public static int Scale(int a, int k) => a * k;
    public static int Lerp(int a, int b, float t) => (int)Math.Round(a + (double)(b - a) * t);
    public static int Round(int a) => a;
}

internal struct Vector2Ops : ITweenOps<Vector2>
{
    public static Vector2 Add(Vector2 a, Vector2 b) => a + b;
    public static Vector2 Sub(Vector2 a, Vector2 b) => a - b;
    public static Vector2 Scale(Vector2 a, int k) => a * k;
    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) => a + (b - a) * t;
    public static Vector2 Round(Vector2 a) => new(MathF.Round(a.X), MathF.Round(a.Y));
}

internal struct Vector3Ops : ITweenOps<Vector3>
{
    public static Vector3 Add(Vector3 a, Vector3 b) => a + b;
    public static Vector3 Sub(Vector3 a, Vector3 b) => a - b;
    public static Vector3 Scale(Vector3 a, int k) => a * k;
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * t;
    public static Vector3 Round(Vector3 a) => new(MathF.Round(a.X), MathF.Round(a.Y), MathF.Round(a.Z));
}

internal struct ColorOps : ITweenOps<Color>
{
    public static Color Add(Color a, Color b) => new(a.r + b.r, a.g + b.g, a.b + b.b, a.a + b.a);
    public static Color Sub(Color a, Color b) => new(a.r - b.r, a.g - b.g, a.b - b.b, a.a - b.a);
    public static Color Scale(Color a, int k) => new(a.r * k, a.g * k, a.b * k, a.a * k);
    public static Color Lerp(Color a, Color b, float t) =>
        new(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a + (b.a - a.a) * t);
    public static Color Round(Color a) => a;
}

/// <summary>Relative quaternions compose (start then offset); an increment repeats the offset.</summary>
internal struct QuaternionOps : ITweenOps<Quaternion>
{
    public static Quaternion Add(Quaternion a, Quaternion b) => Quaternion.Normalize(a * b);
    public static Quaternion Sub(Quaternion a, Quaternion b) => Quaternion.Normalize(Quaternion.Inverse(b) * a);
    public static Quaternion Scale(Quaternion a, int k)
    {
        var r = Quaternion.Identity;
        for (int i = 0; i < k && i < 4; i++) r *= a; // beyond a few turns the increments repeat visually
        return r;
    }
    public static Quaternion Lerp(Quaternion a, Quaternion b, float t) => Quaternion.Slerp(a, b, t);
    public static Quaternion Round(Quaternion a) => a;
}

/// <summary>
/// A value tween over a getter and a setter. The shortcuts pass static accessors with the target as context so
/// making a tween allocates no closure; <see cref="DOTween.To(Func{float}, Action{float}, float, float)"/> passes
/// the caller's delegates.
/// </summary>
internal class ValueTweener<T, TOps> : Tweener<T> where T : struct where TOps : struct, ITweenOps<T>
{
    private readonly object? _context;
    private readonly Func<object, T>? _getWith;
    private readonly Action<object, T>? _setWith;
    private readonly Func<T>? _get;
    private readonly Action<T>? _set;

    internal ValueTweener(object context, Func<object, T> get, Action<object, T> set, T end, float duration) : base(end)
    {
        _context = context;
        _getWith = get;
        _setWith = set;
        _duration = SafeDuration(duration);
        target = context;
    }

    internal ValueTweener(Func<T> get, Action<T> set, T end, float duration) : base(end)
    {
        _get = get ?? throw new ArgumentNullException(nameof(get));
        _set = set ?? throw new ArgumentNullException(nameof(set));
        _duration = SafeDuration(duration);
    }

    internal static float SafeDuration(float d) => d > 0f && !float.IsNaN(d) ? (float.IsInfinity(d) ? float.MaxValue : d) : 0f;

    internal override T Read() => _getWith != null ? _getWith(_context!) : _get!();

    internal override void Write(T value)
    {
        if (_snapping) value = TOps.Round(value);
        if (_setWith != null) _setWith(_context!, value);
        else _set!(value);
    }

    internal override T Add(T a, T b) => TOps.Add(a, b);

    internal override void Startup()
    {
        if (!_fromSet)
        {
            _start = Read();
            if (_relative) _end = TOps.Add(_start, _end);
        }
        Prepare();
    }

    /// <summary>Works out the change per loop once start and end are known.</summary>
    internal virtual void Prepare() => _change = TOps.Sub(_end, _start);

    internal override void Apply(float e, int increments) => Write(Evaluate(e, increments));

    internal virtual T Evaluate(float e, int increments)
    {
        if (increments == 0)
        {
            if (e == 1f) return _end;
            if (e == 0f) return _start;
            return TOps.Lerp(_start, _end, e);
        }
        var offset = TOps.Scale(_change, increments);
        return TOps.Lerp(TOps.Add(_start, offset), TOps.Add(_end, offset), e);
    }
}
