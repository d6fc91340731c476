namespace Fieldwork.Engine;

/// <summary>
/// A timeline of tweens, intervals and callbacks that plays as one tween. Nested tweens take their start values
/// when the sequence's play position first reaches them, and their own ease, delay and loops play within their
/// slot (endless nested loops play once). A sequence's own ease (Linear unless set) warps its play position.
/// Restart loops put every nested tween back to its start value; Incremental loops behave like Restart here.
/// Build a sequence before its first advance; changes after that are ignored with a warning.
/// </summary>
public sealed class Sequence : Tween
{
    private struct Entry
    {
        public double Start;
        public Tween? Tween;
        public Action? Callback;
        public bool Fired;
        public double End => Tween == null ? Start : Start + Tween.FullDuration;
    }

    private readonly List<Entry> _entries = new();
    private double _lastStart;
    private double _position;            // play position rendered last, within the loop
    private readonly List<EngineObject> _watched = new(); // targets whose death ends the sequence

    internal Sequence() : base(Ease.Linear) { }

    // ---- building ----

    /// <summary>Adds <paramref name="t"/> at the end of the sequence.</summary>
    public Sequence Append(Tween t)
    {
        if (!Adopt(t, "Append")) return this;
        AddAt(_duration, t);
        return this;
    }

    /// <summary>Adds <paramref name="t"/> at the start time of the element added last, so both play together.</summary>
    public Sequence Join(Tween t)
    {
        if (!Adopt(t, "Join")) return this;
        AddAt(_lastStart, t);
        return this;
    }

    /// <summary>Adds <paramref name="t"/> at <paramref name="atPosition"/> seconds.</summary>
    public Sequence Insert(float atPosition, Tween t)
    {
        if (!Adopt(t, "Insert")) return this;
        AddAt(Math.Max(0f, atPosition), t);
        return this;
    }

    /// <summary>Adds <paramref name="t"/> at the start, moving everything else later by its length.</summary>
    public Sequence Prepend(Tween t)
    {
        if (!Adopt(t, "Prepend")) return this;
        Shift(t.FullDuration);
        _entries.Insert(0, new Entry { Start = 0, Tween = t });
        _lastStart = 0;
        return this;
    }

    public Sequence AppendInterval(float interval)
    {
        if (!CanBuild("AppendInterval")) return this;
        _lastStart = _duration;
        _duration += Math.Max(0f, interval);
        return this;
    }

    public Sequence PrependInterval(float interval)
    {
        if (!CanBuild("PrependInterval")) return this;
        Shift(Math.Max(0f, interval));
        _lastStart = 0;
        return this;
    }

    /// <summary>Calls <paramref name="callback"/> when the play position reaches the current end.</summary>
    public Sequence AppendCallback(Action callback) => InsertCallback(_duration, callback);

    /// <summary>Calls <paramref name="callback"/> when the play position reaches <paramref name="atPosition"/>.</summary>
    public Sequence InsertCallback(float atPosition, Action callback)
    {
        if (!CanBuild("InsertCallback") || callback == null) return this;
        float at = Math.Max(0f, atPosition);
        _entries.Add(new Entry { Start = at, Callback = callback });
        _lastStart = at;
        if (at > _duration) _duration = at;
        return this;
    }

    private bool CanBuild(string what)
    {
        if (!_active || _startupDone)
        {
            Debug.LogWarning($"tween: Sequence.{what} is ignored on a sequence that started or was killed");
            return false;
        }
        return true;
    }

    private bool Adopt(Tween? t, string what)
    {
        if (!CanBuild(what)) return false;
        if (t == null) { Debug.LogWarning($"tween: Sequence.{what} got no tween"); return false; }
        if (t == this || t._parent != null || !t._active || t._startupDone || t._elapsed > 0)
        {
            Debug.LogWarning($"tween: Sequence.{what} needs a fresh tween that is not in another sequence");
            return false;
        }
        for (Tween? p = this; p != null; p = p._parent)
            if (p == t) return false;
        if (t._loops < 0)
        {
            Debug.LogWarning("tween: an endless loop inside a sequence plays once");
            t._loops = 1;
        }
        t._parent = this;
        t._playing = true;
        if (t is Sequence inner) Collect(inner, _watched);
        else if (t._targetObject != null && !_watched.Contains(t._targetObject)) _watched.Add(t._targetObject);
        return true;
    }

    private void AddAt(double at, Tween t)
    {
        _entries.Add(new Entry { Start = at, Tween = t });
        _lastStart = at;
        double end = at + t.FullDuration;
        if (end > _duration) _duration = (float)end;
    }

    private void Shift(double by)
    {
        if (by <= 0) return;
        for (int i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            e.Start += by;
            _entries[i] = e;
        }
        _duration = (float)(_duration + by);
    }

    // ---- playing ----

    internal override void Startup()
    {
        // Targets set on nested tweens after they were added count too.
        _watched.Clear();
        Collect(this, _watched);
        _position = 0;
    }

    private static void Collect(Sequence s, List<EngineObject> into)
    {
        if (s._targetObject != null && !into.Contains(s._targetObject)) into.Add(s._targetObject);
        foreach (var e in s._entries)
        {
            if (e.Tween is Sequence inner) Collect(inner, into);
            else if (e.Tween?._targetObject is { } o && !into.Contains(o)) into.Add(o);
        }
    }

    internal override bool TargetDied()
    {
        if (_targetObject is not null && _targetObject._dead) return true;
        var w = _watched;
        for (int i = 0; i < w.Count; i++)
            if (w[i]._dead) return true;
        return false;
    }

    /// <summary>True when this sequence (or one nested in it) animates <paramref name="targetOrId"/>.</summary>
    internal bool Contains(object targetOrId)
    {
        foreach (var e in _entries)
        {
            var t = e.Tween;
            if (t == null) continue;
            if (ReferenceEquals(t.target, targetOrId) || (t.id != null && t.id.Equals(targetOrId))) return true;
            if (t is Sequence s && s.Contains(targetOrId)) return true;
        }
        return false;
    }

    internal override void Render(float loopTime, int loopIndex)
    {
        float t = _duration > 0f ? loopTime / _duration : 1f;
        bool backward = _loopType == LoopType.Yoyo && (loopIndex & 1) == 1;
        if (backward) t = 1f - t;
        double to = _duration > 0f ? EaseCurves.Evaluate(_ease, t, _overshoot) * (double)_duration : 0;
        if (to < 0) to = 0;
        if (to > _duration) to = _duration;

        if (loopIndex != _renderedLoop)
        {
            // Finish the loop we were in, then start the new one from its beginning.
            bool wasBackward = _loopType == LoopType.Yoyo && (_renderedLoop & 1) == 1;
            RenderTo(wasBackward ? 0 : _duration);
            if (!_active) return;
            if (_loopType != LoopType.Yoyo) RewindEntries();
            _renderedLoop = loopIndex;
        }
        RenderTo(to);
    }

    private void RenderTo(double to)
    {
        if (to >= _position)
        {
            for (int i = 0; i < _entries.Count; i++)
            {
                var e = _entries[i];
                if (e.Start > to) continue;
                if (e.Callback != null)
                {
                    if (e.Fired) continue;
                    e.Fired = true;
                    _entries[i] = e;
                    Fire(e.Callback, "sequence callback");
                }
                else
                {
                    var tw = e.Tween!;
                    if (tw._complete && to >= e.End) continue; // finished earlier; leave later elements alone
                    tw.Goto(Math.Min(to - e.Start, tw.FullDuration));
                }
                if (!_active) return;
            }
        }
        else
        {
            for (int i = _entries.Count - 1; i >= 0; i--)
            {
                var e = _entries[i];
                if (e.Callback != null)
                {
                    if (e.Fired && e.Start > to) { e.Fired = false; _entries[i] = e; }
                    continue;
                }
                var tw = e.Tween!;
                if (!tw._startupDone) continue;
                if (e.End < to) continue; // lies wholly before the new position and stays at its end
                tw.Goto(Math.Clamp(to - e.Start, 0, tw.FullDuration));
                if (!_active) return;
            }
        }
        _position = to;
    }

    private void RewindEntries()
    {
        for (int i = _entries.Count - 1; i >= 0; i--)
        {
            var e = _entries[i];
            if (e.Callback != null) { e.Fired = false; _entries[i] = e; continue; }
            var tw = e.Tween!;
            if (!tw._startupDone) continue;
            tw.RewindRender();
            tw._elapsed = 0;
            tw._completedLoops = 0;
            tw._complete = false;
            tw._renderedLoop = 0;
            if (tw is Sequence s) s._position = 0;
        }
        _position = 0;
    }

    internal override void RewindRender()
    {
        if (_startupDone) RewindEntries();
    }

    internal override void OnKilled(bool silent)
    {
        foreach (var e in _entries)
        {
            var tw = e.Tween;
            if (tw == null || !tw._active) continue;
            tw._active = false;
            tw.OnKilled(silent);
            if (!silent) tw.Fire(tw._onKill, "OnKill");
        }
    }
}
