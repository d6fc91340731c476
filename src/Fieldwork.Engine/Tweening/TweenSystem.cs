namespace Fieldwork.Engine;

/// <summary>
/// Advances every running tween once a frame, in creation order (so of two tweens on one property the younger
/// one writes last and wins). Scaled tweens take <c>Time.deltaTime</c>, real-time ones <c>Time.unscaledDeltaTime</c>.
/// Tweens made while the tweens advance (in a callback) get their first advance in the next frame.
/// </summary>
public sealed class TweenSystem : EngineSystem
{
    private readonly List<Tween> _tweens = new(256);
    private static readonly Predicate<Tween> Finished = static t => !t._active || t._parent != null;

    public static TweenSystem Current => Engine.Current.GetSystem<TweenSystem>();

    /// <summary>Root tweens that are alive (playing or paused).</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (var t in _tweens)
                if (t._active && t._parent == null) n++;
            return n;
        }
    }

    internal void Add(Tween t) => _tweens.Add(t);

    protected internal override void TweenUpdate()
    {
        float scaled = Time._deltaTime, real = Time._unscaledDeltaTime;
        int count = _tweens.Count;
        bool dirty = false;
        for (int i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (!t._active || t._parent != null) { dirty = true; continue; }
            t.Advance(t._independentUpdate ? real : scaled);
            if (!t._active) dirty = true;
        }
        if (dirty) _tweens.RemoveAll(Finished);
    }

    protected internal override void SceneUnloaded()
    {
        // The old scene's objects are gone: end every tween that animated one of them.
        int count = _tweens.Count;
        for (int i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (t._active && t._parent == null && t.TargetDied()) t.KillSilently();
        }
        _tweens.RemoveAll(Finished);
    }

    protected internal override void Shutdown()
    {
        foreach (var t in _tweens) t.KillSilently();
        _tweens.Clear();
    }

    private static bool Matches(Tween t, object targetOrId) =>
        ReferenceEquals(t.target, targetOrId) || (t.id != null && t.id.Equals(targetOrId)) ||
        (t is Sequence s && s.Contains(targetOrId));

    internal int Kill(object? targetOrId, bool complete)
    {
        if (targetOrId == null) return 0;
        int killed = 0;
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (!t._active || t._parent != null || !Matches(t, targetOrId)) continue;
            t.DoKill(complete);
            killed++;
        }
        return killed;
    }

    internal int KillAll(bool complete)
    {
        int killed = 0;
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (!t._active || t._parent != null) continue;
            t.DoKill(complete);
            killed++;
        }
        return killed;
    }

    internal bool IsTweening(object? targetOrId)
    {
        if (targetOrId == null) return false;
        foreach (var t in _tweens)
            if (t._active && t._parent == null && t._playing && !t._complete && Matches(t, targetOrId)) return true;
        return false;
    }
}
