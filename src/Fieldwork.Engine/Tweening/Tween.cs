namespace Fieldwork.Engine;

/// <summary>
/// A running animation: a single-value <see cref="Tweener"/> or a <see cref="Sequence"/> of them.
/// <para>
/// Timing: a tween is advanced by the tween system once a frame (after routines and delayed calls), by
/// <c>Time.deltaTime</c>, or by <c>Time.unscaledDeltaTime</c> after <c>SetUpdate(true)</c>. A tween created before
/// that point of the frame gets its first advance in the same frame. It waits out its delay, then takes its start
/// value from the target (its "startup") and plays its loops; once complete it kills itself. A zero duration
/// completes at its first advance. A tween whose target is a destroyed engine object is killed silently (no
/// callbacks) at its next advance, at a scene switch, or when a routine waiting for it polls.
/// </para>
/// <para>
/// Callbacks: OnStart (at startup), OnUpdate (after every advance that rendered), OnStepComplete (after an advance
/// in which at least one loop ended — once per advance, even when a long frame spans several loops), OnComplete,
/// OnKill (when killed by code or after completing; not when killed silently). An exception thrown by a callback
/// is logged and the tween goes on; one thrown while reading or writing the target kills the tween.
/// </para>
/// Settings and controls are extension methods (see <see cref="TweenSettingsExtensions"/>,
/// <see cref="TweenExtensions"/>) so they chain with the concrete type and are safe on a null handle.
/// </summary>
public abstract class Tween
{
    internal readonly TweenSystem _system;
    internal Sequence? _parent;

    private object? _target;
    internal EngineObject? _targetObject;

    /// <summary>The object this tween animates (set by the shortcut that made it, or by SetTarget).</summary>
    public object? target
    {
        get => _target;
        internal set { _target = value; _targetObject = value as EngineObject; }
    }

    /// <summary>A caller-chosen key for <see cref="DOTween.Kill"/> and friends.</summary>
    public object? id { get; internal set; }

    internal Ease _ease;
    internal float _overshoot = EaseCurves.DefaultOvershoot;
    internal int _loops = 1;
    internal LoopType _loopType;
    internal float _delay;
    internal bool _independentUpdate;
    internal bool _relative;
    internal float _duration;

    internal double _elapsed;          // time advanced so far, delay included
    internal int _completedLoops;
    internal bool _active = true;
    internal bool _playing = true;
    internal bool _complete;
    internal bool _startupDone;
    internal bool _onStartFired;
    internal int _renderedLoop;        // loop index of the last render

    internal Action? _onStart, _onUpdate, _onStepComplete, _onComplete, _onKill;

    internal Tween(Ease ease)
    {
        _ease = ease;
        _system = TweenSystem.Current;
        _system.Add(this);
    }

    /// <summary>The length of one loop in seconds.</summary>
    internal float LoopDuration => _duration;

    /// <summary>Delay plus every loop; infinite for endless loops.</summary>
    internal double FullDuration => _loops < 0 ? double.PositiveInfinity : _delay + (double)_duration * _loops;

    internal bool IsNested => _parent != null;

    internal Tween Root
    {
        get
        {
            var t = this;
            while (t._parent != null) t = t._parent;
            return t;
        }
    }

    /// <summary>Takes the start values from the target. An exception here kills the tween (logged).</summary>
    internal abstract void Startup();

    /// <summary>Shows the state at <paramref name="loopTime"/> seconds into loop <paramref name="loopIndex"/>.</summary>
    internal abstract void Render(float loopTime, int loopIndex);

    /// <summary>True when the target (or, for a sequence, any nested target) is a destroyed engine object.</summary>
    internal virtual bool TargetDied() => _targetObject is not null && _targetObject._dead;

    /// <summary>Advances a root tween by one frame's time.</summary>
    internal void Advance(float dt)
    {
        if (!_active) return;
        if (TargetDied()) { KillSilently(); return; }
        if (!_playing || _complete) return;
        if (dt <= 0f && _startupDone) return;
        try
        {
            if (_duration <= 0f && _loops < 0)
            {
                // An endless zero-length loop plays exactly one loop per frame.
                if (_elapsed < _delay) { _elapsed += dt; if (_elapsed < _delay) return; }
                StepEndlessZeroLoop();
                return;
            }
            _elapsed += dt;
            double full = FullDuration;
            if (_elapsed > full) _elapsed = full;
            Goto(_elapsed);
        }
        catch (Exception e)
        {
            LogFailure("update", e);
            DoKill(false);
            return;
        }
        if (_complete && _active) DoKill(false);
    }

    private void StepEndlessZeroLoop()
    {
        if (!EnsureStarted()) return;
        int loop = _completedLoops;
        Render(0f, loop);
        _renderedLoop = loop;
        if (!_active) return;
        _completedLoops = loop == int.MaxValue - 1 ? 0 : loop + 1;
        Fire(_onUpdate, "OnUpdate");
        Fire(_onStepComplete, "OnStepComplete");
    }

    private bool EnsureStarted()
    {
        if (!_startupDone)
        {
            _startupDone = true;
            Startup();
        }
        if (!_onStartFired)
        {
            _onStartFired = true;
            Fire(_onStart, "OnStart");
        }
        return _active;
    }

    /// <summary>Puts the tween at <paramref name="time"/> (delay included) and fires the callbacks on the way.</summary>
    internal void Goto(double time)
    {
        if (time < 0) time = 0;
        _elapsed = time;
        if (time < _delay)
        {
            // Back before the start (a sequence rewinding): show the start value again.
            if (_startupDone)
            {
                _complete = false;
                _completedLoops = 0;
                Render(0f, 0);
                _renderedLoop = 0;
            }
            return;
        }
        if (!EnsureStarted()) return;

        double p = time - _delay;
        int loopIndex;
        float loopTime;
        bool complete;
        if (_duration <= 0f)
        {
            int loops = _loops < 0 ? 1 : _loops;
            loopIndex = loops - 1;
            loopTime = 0f;
            complete = true;
        }
        else if (_loops > 0 && p >= (double)_duration * _loops)
        {
            loopIndex = _loops - 1;
            loopTime = _duration;
            complete = true;
        }
        else
        {
            double whole = Math.Floor(p / _duration);
            loopIndex = whole > int.MaxValue - 1 ? int.MaxValue - 1 : (int)whole;
            loopTime = (float)(p - whole * _duration);
            if (loopTime > _duration) loopTime = _duration;
            complete = false;
        }

        int loopsDone = complete ? (_loops < 0 ? 1 : _loops) : loopIndex;
        bool stepped = loopsDone > _completedLoops;
        bool becameComplete = complete && !_complete;
        _completedLoops = loopsDone;
        _complete = complete;

        Render(loopTime, loopIndex);
        _renderedLoop = loopIndex;
        if (!_active) return;
        Fire(_onUpdate, "OnUpdate");
        if (stepped) Fire(_onStepComplete, "OnStepComplete");
        if (becameComplete) Fire(_onComplete, "OnComplete");
    }

    // ---- control (the public forms are in TweenExtensions) ----

    internal void DoKill(bool complete)
    {
        if (!_active) return;
        if (_parent != null) return; // nested tweens live and die with their sequence
        if (TargetDied()) { KillSilently(); return; }
        if (complete && _loops >= 0 && !_complete)
        {
            try { Goto(FullDuration); }
            catch (Exception e) { LogFailure("complete", e); }
            if (!_active) return;
        }
        _active = false;
        OnKilled(silent: false);
        Fire(_onKill, "OnKill");
    }

    internal void KillSilently()
    {
        if (!_active) return;
        _active = false;
        OnKilled(silent: true);
    }

    /// <summary>A sequence marks its nested tweens dead here.</summary>
    internal virtual void OnKilled(bool silent) { }

    internal void DoComplete()
    {
        if (!_active || _parent != null || _loops < 0 || _complete) return;
        if (TargetDied()) { KillSilently(); return; }
        try { Goto(FullDuration); }
        catch (Exception e) { LogFailure("complete", e); DoKill(false); return; }
        if (_active) DoKill(false);
    }

    internal void DoRewind(bool andPlay)
    {
        if (!_active || _parent != null) return;
        if (TargetDied()) { KillSilently(); return; }
        _playing = andPlay;
        if (_startupDone)
        {
            try
            {
                RewindRender();
            }
            catch (Exception e) { LogFailure("rewind", e); DoKill(false); return; }
        }
        _elapsed = 0;
        _completedLoops = 0;
        _complete = false;
        _renderedLoop = 0;
    }

    /// <summary>Shows the start state without firing callbacks.</summary>
    internal virtual void RewindRender() => Render(0f, 0);

    /// <summary>False once killed; kills the tween (silently) first when its target died since its last advance.</summary>
    internal bool CheckAlive()
    {
        if (_active && TargetDied()) KillSilently();
        return _active;
    }

    // ---- callbacks and errors ----

    internal void Fire(Action? callback, string what)
    {
        if (callback == null) return;
        try { callback(); }
        catch (Exception e) { LogFailure(what, e); }
    }

    internal void LogFailure(string what, Exception e)
    {
        var owner = Root._targetObject ?? _targetObject;
        if (owner != null && Engine.CurrentOrNull is { } engine) engine.LogCallbackError(owner, "tween " + what, e);
        else Debug.LogError($"tween {what} failed: {e}");
    }
}
