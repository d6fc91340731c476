/*
 * Runs a timeline asset on a game object: a director keeps a playhead, moves it and writes the
 * asset's tracks into their targets. Play sets up a run and enrols the director with
 * TimelineSystem, whose per-frame pass calls Tick; Tick moves the playhead by the wrap mode and
 * hands it to Evaluate(double), which applies state tracks first and fires signals second. Stop
 * ends the run and settles the targets. Signal listeners and target changes can stop the director
 * in the middle of a pass, so Tick and Evaluate check _live again after such calls.
 */
namespace Fieldwork.Engine;

public enum DirectorWrapMode { Hold, Loop, None }
public enum PlayState { Paused, Playing }
public enum DirectorUpdateMode { GameTime, UnscaledGameTime, Manual }

/// <summary>
/// Plays a <see cref="TimelineAsset"/>. Advanced once per frame after routines and delayed calls (before
/// LateUpdate), by scaled game time unless <see cref="timeUpdateMode"/> says otherwise.
/// <list type="bullet">
/// <item>With <see cref="playOnAwake"/> it plays from <see cref="initialTime"/> whenever it is enabled on an
/// active object; hiding the object (or disabling the component) stops it.</item>
/// <item>At the end: <see cref="DirectorWrapMode.Hold"/> (the default) stays on the last frame, still playing;
/// <see cref="DirectorWrapMode.Loop"/> starts over (signals fire again in each loop);
/// <see cref="DirectorWrapMode.None"/> stops.</item>
/// <item><see cref="Stop"/> ends playback (activation tracks apply their post-playback state, audio started by
/// the timeline stops), resets <see cref="time"/> to <see cref="initialTime"/> and raises <see cref="stopped"/>.
/// <see cref="Pause"/> holds the playhead; <see cref="Resume"/> or <see cref="Play()"/> continue from it.</item>
/// <item>A signal fires once when the playhead reaches or passes its time (in the frame that crosses it).
/// Playback started past a signal's time skips it unless the signal is retroactive.</item>
/// </list>
/// </summary>
public sealed class PlayableDirector : Behaviour
{
    private TimelineAsset? _asset;
    private double _time;
    /// <summary>
    /// True from Play until Stop, pauses included; a paused run is _live without _playing.
    /// </summary>
    private bool _live;
    private bool _playing;
    /// <summary>
    /// Set for the length of Stop, so a target change or stopped handler that calls Stop again does
    /// not re-enter it.
    /// </summary>
    private bool _stopping;
    /// <summary>
    /// Signals that must not fire in the current pass: those that have fired and those that
    /// playback started beyond.
    /// </summary>
    private readonly HashSet<SignalEmitter> _fired = new();
    /// <summary>
    /// Keyed by track and index into its clip list, so that list must keep its order and length
    /// during a run.
    /// </summary>
    private readonly HashSet<(AudioTrack, int)> _audioStarted = new();
    /// <summary>
    /// Each target's activeSelf as Play found it, read back by Stop for PostPlaybackState.Revert.
    /// </summary>
    private readonly Dictionary<ActivationTrack, bool> _activationBefore = new();
    private readonly Dictionary<TrackAsset, object?> _bindings = new();
    /// <summary>
    /// Wraps since Play; any value above zero silences emitOnce signals.
    /// </summary>
    private int _loops;
    /// <summary>
    /// Mirrors membership in TimelineSystem's list: Register sets it, and the system clears it when
    /// it drops the director.
    /// </summary>
    internal bool _registered;

    public bool playOnAwake = true;
    public DirectorWrapMode extrapolationMode = DirectorWrapMode.Hold;
    public DirectorUpdateMode timeUpdateMode = DirectorUpdateMode.GameTime;
    public double initialTime;

    public event Action<PlayableDirector>? played;
    public event Action<PlayableDirector>? paused;
    public event Action<PlayableDirector>? stopped;

    public TimelineAsset? playableAsset
    {
        get => _asset;
        set
        {
            if (ReferenceEquals(_asset, value)) return;
            // Must come before the swap, because Stop walks the old asset's tracks to restore
            // targets and silence audio.
            if (_live) Stop();
            _asset = value;
        }
    }

    public double duration => _asset?.duration ?? 0;
    public PlayState state => _live && _playing ? PlayState.Playing : PlayState.Paused;

    /// <summary>The playhead in seconds. Setting it moves the playhead (signals behind it are re-armed) and
    /// applies the new time at the next evaluation.</summary>
    public double time
    {
        get => _time;
        set
        {
            // NaN needs its own test, since Math.Max would pass it through and every later
            // comparison with the playhead would fail.
            double t = double.IsNaN(value) ? 0 : Math.Max(0, value);
            // Only a move backwards re-arms. Going from 5 to 2 frees a signal at 3, while one at
            // exactly 2 stays fired.
            if (t < _time) _fired.RemoveWhere(e => e.time > t);
            if (_asset != null && t < _time) _audioStarted.RemoveWhere(k => k.Item1.clips[k.Item2].start > t);
            _time = t;
        }
    }

    public void SetGenericBinding(TrackAsset track, object? value) => _bindings[track] = value;
    public object? GetGenericBinding(TrackAsset track) => _bindings.TryGetValue(track, out var v) ? v : null;

    /// <summary>
    /// A binding wins over the track's own target even when its value is null, which leaves the
    /// track without a target. It may be the object itself or a component on it.
    /// </summary>
    private GameObject? ActivationTarget(ActivationTrack t) =>
        _bindings.TryGetValue(t, out var v) ? v as GameObject ?? (v as Component)?.gameObject : t.target;
    private Transform? PathTarget(TransformPathTrack t) =>
        _bindings.TryGetValue(t, out var v) ? v as Transform ?? (v as GameObject)?.transform ?? (v as Component)?.transform : t.target;
    private AudioSource? AudioTarget(AudioTrack t) =>
        _bindings.TryGetValue(t, out var v) ? v as AudioSource ?? (v as GameObject)?.GetComponent<AudioSource>() : t.source;

    // ---- control ----

    public void Play(TimelineAsset asset) { playableAsset = asset; Play(); }

    public void Play(TimelineAsset asset, DirectorWrapMode mode)
    {
        // Takes effect even if the asset is already playing, in which case the playhead carries on
        // from where it is.
        extrapolationMode = mode;
        Play(asset);
    }

    /// <summary>Starts playback from <see cref="initialTime"/>, or continues a paused one.</summary>
    public void Play()
    {
        // A call that fails these conditions does nothing and is not retried later.
        if (_asset == null || _dead || !enabled || !gameObject.activeInHierarchy) return;
        if (_live)
        {
            if (_playing) return;
            _playing = true;
            SetAudioPaused(false);
            Register();
            played?.Invoke(this);
            return;
        }
        _live = true;
        _playing = true;
        _loops = 0;
        // An initialTime beyond the end starts on the last frame; a negative one starts at 0.
        _time = Math.Clamp(initialTime, 0, Math.Max(0, duration));
        _fired.Clear();
        _audioStarted.Clear();
        _activationBefore.Clear();
        // Has to run before the first Evaluate, which changes the active states recorded here.
        // With a start at 2, a signal or audio clip at 1.5 counts as done, while one at exactly 2
        // still happens. Retroactive signals are left out of _fired, so the first Evaluate fires
        // them.
        foreach (var track in _asset.tracks)
        {
            if (track is ActivationTrack at && ActivationTarget(at) is { } go) _activationBefore[at] = go.activeSelf;
            if (track is SignalTrack st)
                foreach (var e in st.emitters)
                    if (e.time < _time && !e.retroactive) _fired.Add(e);
            if (track is AudioTrack au)
                for (int i = 0; i < au.clips.Count; i++)
                    if (au.clips[i].start < _time) _audioStarted.Add((au, i));
        }
        Register();
        played?.Invoke(this);
        Evaluate(_time);
    }

    public void Pause()
    {
        if (!_live || !_playing) return;
        _playing = false;
        SetAudioPaused(true);
        paused?.Invoke(this);
    }

    public void Resume()
    {
        // Continues a paused run only; a stopped director stays stopped.
        if (_live && !_playing) Play();
    }

    public void Stop()
    {
        if (!_live || _stopping) return;
        _stopping = true;
        try
        {
            // Cleared before any target is touched, so an Evaluate that is still on the call stack
            // sees the stop and returns.
            _live = false;
            _playing = false;
            if (_asset != null)
                foreach (var track in _asset.tracks)
                {
                    if (track is ActivationTrack at && !at.muted && ActivationTarget(at) is { } go && go.IsAlive())
                    {
                        // LeaveAsIs matches no case, so the object keeps the state of the last
                        // evaluated frame.
                        switch (at.postPlaybackState)
                        {
                            case PostPlaybackState.Active: go.SetActive(true); break;
                            case PostPlaybackState.Inactive: go.SetActive(false); break;
                            case PostPlaybackState.Revert:
                                if (_activationBefore.TryGetValue(at, out bool was)) go.SetActive(was);
                                break;
                        }
                    }
                    if (track is AudioTrack au && AudioTarget(au) is { } src && src.IsAlive())
                        foreach (var c in au.clips)
                            if (ReferenceEquals(src.clip, c.clip)) { src.Stop(); break; }
                }
            _time = initialTime;
            _fired.Clear();
            _audioStarted.Clear();
            // Raised after the reset, so handlers read initialTime and a Paused state.
            stopped?.Invoke(this);
        }
        finally { _stopping = false; }
    }

    /// <summary>Applies the tracks at the current time without moving the playhead.</summary>
    public void Evaluate()
    {
        if (_asset != null) Evaluate(_time);
    }

    private void SetAudioPaused(bool pause)
    {
        if (_asset == null) return;
        foreach (var track in _asset.tracks)
            if (track is AudioTrack au && AudioTarget(au) is { } src && src.IsAlive())
            {
                if (pause) src.Pause(); else src.UnPause();
            }
    }

    private void Register()
    {
        // Stop does not take the director off the system's list; that waits for the next Tick. A
        // Stop and Play within one frame therefore finds it still listed, and adding it again
        // would advance it twice per frame.
        if (_registered) return;
        var sys = Engine.CurrentOrNull?.GetSystem<TimelineSystem>();
        if (sys == null) return;
        _registered = true;
        sys.Add(this);
    }

    protected override void OnEnable()
    {
        if (playOnAwake && _asset != null && !_live) Play();
    }

    protected override void OnDisable() => Stop();
    internal override void OnRemovedInternal() => Stop();

    // ---- per frame ----

    /// <summary>False once the director no longer needs frames.</summary>
    internal bool Tick(float scaledDt, float unscaledDt)
    {
        if (!_live || _dead) return false;
        // Paused and Manual directors stay listed without moving or being evaluated, so they can
        // go on without registering again.
        if (!_playing || timeUpdateMode == DirectorUpdateMode.Manual) return true;
        double dt = timeUpdateMode == DirectorUpdateMode.UnscaledGameTime ? unscaledDt : scaledDt;
        double d = duration;
        double next = _time + dt;
        if (next < d) { _time = next; Evaluate(_time); return _live; }

        switch (extrapolationMode)
        {
            case DirectorWrapMode.Hold:
                // Later frames land here again and re-apply the end pose, but _fired and
                // _audioStarted keep signals and clips from repeating.
                _time = d;
                Evaluate(d);
                return _live;
            case DirectorWrapMode.Loop:
                // A zero length would make the division below yield NaN.
                if (d <= 0) { _time = 0; Evaluate(0); return _live; }
                // Plays out the tail first, so signals and clips between the old playhead and the
                // end are not lost in the wrap.
                Evaluate(d);
                if (!_live) return false;
                // Carries the surplus into the new loop. With a length of 3 and next at 7.5,
                // Floor(2.5) is 2 and the playhead lands on 1.5; loops skipped by one long frame
                // are not replayed.
                next -= d * Math.Floor(next / d);
                _loops++;
                _fired.RemoveWhere(e => !e.emitOnce);
                _audioStarted.Clear();
                _time = next;
                Evaluate(_time);
                return _live;
            default:
                _time = d;
                Evaluate(d);
                if (_live) Stop();
                // Not simply false: a stopped handler may have called Play, and Register added
                // nothing because _registered was still set. Returning _live keeps such a director
                // listed.
                return _live;
        }
    }

    private void Evaluate(double t)
    {
        var asset = _asset;
        if (asset == null) return;
        double d = asset.duration;
        // state tracks first, so signal listeners see this frame's pose
        foreach (var track in asset.tracks)
        {
            if (track.muted) continue;
            switch (track)
            {
                case ActivationTrack at when ActivationTarget(at) is { } go && go.IsAlive():
                {
                    bool on = false;
                    // Ranges include their start but not their end, so (1,3) hands over to (3,5)
                    // at 3. The exception is a range that reaches the timeline's end: with a
                    // length of 5, (3,5) is still on at 5, so Hold does not hide the object on the
                    // last frame.
                    foreach (var (s, e) in at.clips)
                        if (t >= s && (t < e || (t >= d && e >= d))) { on = true; break; }
                    if (go.activeSelf != on) go.SetActive(on);
                    break;
                }
                case TransformPathTrack pt when PathTarget(pt) is { } tr && tr.IsAlive() && pt.keys.Count > 0:
                {
                    var (p, r) = pt.Sample(t);
                    tr.SetPositionAndRotation(p, r);
                    break;
                }
                case AudioTrack au:
                    for (int i = 0; i < au.clips.Count; i++)
                    {
                        var c = au.clips[i];
                        // Add both tests and marks the clip, and it comes last so that a clip
                        // whose start is still ahead is not marked.
                        if (c.clip == null || t < c.start || !_audioStarted.Add((au, i))) continue;
                        var src = AudioTarget(au);
                        if (src == null)
                        {
                            src = GetComponent<AudioSource>() ?? gameObject.AddComponent<AudioSource>();
                            src.playOnAwake = false;
                            // Stored on the track so that Stop and SetAudioPaused can find this
                            // source through AudioTarget.
                            au.source ??= src;
                        }
                        if (!src.IsAlive()) continue;
                        src.clip = c.clip;
                        src.volume = c.volume;
                        src.Play();
                        // Frames rarely hit a start exactly: a clip at 2.00 reached at 2.03 skips
                        // its first 0.03 seconds to stay in step.
                        float late = (float)(t - c.start);
                        if (late > 0f && late < c.clip.length) src.time = late;
                    }
                    break;
            }
            // An activation track can hide the director's own object, which runs Stop through
            // OnDisable; going on would overwrite the states Stop just applied.
            if (!_live) return;
        }
        foreach (var track in asset.tracks)
        {
            if (track.muted || track is not SignalTrack st) continue;
            foreach (var e in st.emitters)
            {
                if (e.time > t || _fired.Contains(e)) continue;
                // Still needed beside _fired, because setting time backwards in a later loop
                // removes emitOnce signals from that set.
                if (e.emitOnce && _loops > 0) continue;
                // Marked before the call, so a listener that evaluates the director again does not
                // fire the same signal twice.
                _fired.Add(e);
                e.signal.Invoke();
                if (!_live) return;
            }
        }
    }
}

/// <summary>Advances playing directors once per frame (after routines, before animators and LateUpdate).</summary>
public sealed class TimelineSystem : EngineSystem
{
    private readonly List<PlayableDirector> _directors = new();
    public override int Order => -30;

    /// <summary>
    /// Does not check for duplicates; Register's _registered test does.
    /// </summary>
    internal void Add(PlayableDirector d) => _directors.Add(d);

    protected internal override void TweenUpdate()
    {
        float dt = Time.deltaTime, udt = Time.unscaledDeltaTime;
        // Directors added during the pass, for instance by a signal that plays another timeline,
        // wait for the next frame.
        int n = _directors.Count;
        for (int i = 0; i < n && i < _directors.Count; i++)
        {
            var d = _directors[i];
            bool keep;
            try { keep = d.Tick(dt, udt); }
            catch (Exception e) { Debug.LogException(e, d.name); keep = false; }
            // Only this loop removes entries, so i still points at d after Tick; stepping i and n
            // back keeps the next director from being skipped.
            if (!keep) { d._registered = false; _directors.RemoveAt(i); i--; n--; }
        }
    }
}
