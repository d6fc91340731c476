namespace Fieldwork.Engine;

/// <summary>Chainable settings of a tween. Each returns the tween with its own type; a null tween is passed through.</summary>
public static class TweenSettingsExtensions
{
    public static T SetEase<T>(this T t, Ease ease) where T : Tween
    {
        if (t != null) t._ease = ease;
        return t!;
    }

    /// <summary>An ease with an overshoot (Back eases; default 1.70158).</summary>
    public static T SetEase<T>(this T t, Ease ease, float overshoot) where T : Tween
    {
        if (t != null) { t._ease = ease; t._overshoot = overshoot; }
        return t!;
    }

    /// <summary>Plays <paramref name="loops"/> times (−1: endlessly) with <paramref name="loopType"/>.</summary>
    public static T SetLoops<T>(this T t, int loops, LoopType loopType = LoopType.Restart) where T : Tween
    {
        if (t == null) return t!;
        if (t._startupDone) { Debug.LogWarning("tween: SetLoops is ignored once a tween has started"); return t; }
        if (t._parent != null && loops < 0) loops = 1;
        t._loops = loops < 0 ? -1 : loops == 0 ? 1 : loops;
        t._loopType = loopType;
        return t;
    }

    /// <summary>True: advance by real (unscaled) time, ignoring the time scale.</summary>
    public static T SetUpdate<T>(this T t, bool isIndependentUpdate) where T : Tween
    {
        if (t != null) t._independentUpdate = isIndependentUpdate;
        return t!;
    }

    /// <summary>Waits <paramref name="delay"/> seconds before the start values are taken and the tween plays
    /// (once, not before every loop).</summary>
    public static T SetDelay<T>(this T t, float delay) where T : Tween
    {
        if (t == null) return t!;
        if (t._startupDone || t._parent != null) { Debug.LogWarning("tween: SetDelay is ignored once a tween has started or is in a sequence"); return t; }
        t._delay = delay > 0f && !float.IsNaN(delay) ? delay : 0f;
        return t;
    }

    /// <summary>The end value is an offset from the start value.</summary>
    public static T SetRelative<T>(this T t, bool isRelative = true) where T : Tween
    {
        if (t == null) return t!;
        if (t._startupDone) { Debug.LogWarning("tween: SetRelative is ignored once a tween has started"); return t; }
        t._relative = isRelative;
        return t;
    }

    public static T SetTarget<T>(this T t, object target) where T : Tween
    {
        if (t != null) t.target = target;
        return t!;
    }

    public static T SetId<T>(this T t, object id) where T : Tween
    {
        if (t != null) t.id = id;
        return t!;
    }

    public static T OnStart<T>(this T t, Action action) where T : Tween
    {
        if (t != null) t._onStart = action;
        return t!;
    }

    public static T OnUpdate<T>(this T t, Action action) where T : Tween
    {
        if (t != null) t._onUpdate = action;
        return t!;
    }

    public static T OnStepComplete<T>(this T t, Action action) where T : Tween
    {
        if (t != null) t._onStepComplete = action;
        return t!;
    }

    public static T OnComplete<T>(this T t, Action action) where T : Tween
    {
        if (t != null) t._onComplete = action;
        return t!;
    }

    public static T OnKill<T>(this T t, Action action) where T : Tween
    {
        if (t != null) t._onKill = action;
        return t!;
    }

    /// <summary>For a 3D tween: from <paramref name="fromValue"/> on every axis.</summary>
    public static Tweener<System.Numerics.Vector3> From(this Tweener<System.Numerics.Vector3> t, float fromValue,
        bool setImmediately = true, bool isRelative = false) =>
        t.From(new System.Numerics.Vector3(fromValue), setImmediately, isRelative);
}

/// <summary>Controls and queries of a tween; all are safe on a null or killed handle.</summary>
public static class TweenExtensions
{
    /// <summary>Stops the tween for good (after jumping to its end when <paramref name="complete"/>). A tween
    /// inside a sequence is controlled through its sequence and ignores this.</summary>
    public static void Kill(this Tween? t, bool complete = false) => t?.DoKill(complete);

    /// <summary>Jumps to the end, fires OnComplete and kills the tween. No effect on endless loops.</summary>
    public static void Complete(this Tween? t) => t?.DoComplete();

    public static T Play<T>(this T t) where T : Tween
    {
        if (t != null && t._active && t._parent == null) t._playing = true;
        return t!;
    }

    public static T Pause<T>(this T t) where T : Tween
    {
        if (t != null && t._active && t._parent == null) t._playing = false;
        return t!;
    }

    /// <summary>Back to the start values (and delay) and plays again.</summary>
    public static void Restart(this Tween? t) => t?.DoRewind(andPlay: true);

    /// <summary>Back to the start values, paused.</summary>
    public static void Rewind(this Tween? t) => t?.DoRewind(andPlay: false);

    /// <summary>False once the tween was killed (which a finished tween is).</summary>
    public static bool IsActive(this Tween? t) => t != null && t.Root.CheckAlive();

    public static bool IsPlaying(this Tween? t)
    {
        if (t == null) return false;
        var root = t.Root;
        return root.CheckAlive() && root._playing && !t._complete;
    }

    public static bool IsComplete(this Tween? t) => t != null && t._complete;

    /// <summary>Seconds played, without the delay (with <paramref name="includeLoops"/>: over all loops).</summary>
    public static float Elapsed(this Tween? t, bool includeLoops = true)
    {
        if (t == null) return 0f;
        double p = Math.Max(0, t._elapsed - t._delay);
        if (includeLoops || t._duration <= 0f) return (float)p;
        if (t._complete) return t._duration;
        return (float)(p - Math.Floor(p / t._duration) * t._duration);
    }

    /// <summary>Length of one loop, or of all loops (infinity for endless ones) with <paramref name="includeLoops"/>.</summary>
    public static float Duration(this Tween? t, bool includeLoops = true)
    {
        if (t == null) return 0f;
        if (!includeLoops) return t._duration;
        return t._loops < 0 ? float.PositiveInfinity : t._duration * t._loops;
    }

    /// <summary>A wait for a routine that ends when the tween completes, is killed or its target is destroyed.</summary>
    public static CustomYieldInstruction WaitForCompletion(this Tween? t) => new TweenCompletionWait(t);

    private sealed class TweenCompletionWait : CustomYieldInstruction
    {
        private readonly Tween? _tween;
        public TweenCompletionWait(Tween? t) => _tween = t;
        public override bool keepWaiting => _tween != null && _tween.Root.CheckAlive() && !_tween._complete;
    }
}
