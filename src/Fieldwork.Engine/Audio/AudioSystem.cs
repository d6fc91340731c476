/*
 * Keeps the list of sources that have voices, moves their play positions and tells an audio
 * backend what to play. AudioSource calls StartVoice and EndVoice as clips start and stop, and
 * both take effect on the backend at once. EarlyUpdate then advances positions and ends voices
 * that ran out, while PreRender drops sources left without voices and sends the rest their current
 * volume, pan, pitch and pause state. Positions are computed here, not read back from the backend,
 * so playback logic also works with the silent HeadlessAudioBackend.
 */
using System.Numerics;

namespace Fieldwork.Engine;

/// <summary>
/// Advances every playing voice and mirrors them to the <see cref="Backend"/>. Play positions advance at the start
/// of each frame by the frame's real time × |pitch|, so a clip started in frame N reads <c>time == 0</c> for the
/// rest of frame N. Voices are pushed to the backend once per frame, after the game's updates.
/// </summary>
public sealed class AudioSystem : EngineSystem
{
    /// <summary>Makes the backend of every engine created afterwards (the desktop host installs its device here).</summary>
    public static Func<IAudioBackend>? DefaultBackendFactory { get; set; }

    private IAudioBackend? _backend;
    /// <summary>
    /// A source is listed here once, guarded by its _registered flag; only PreRender clears that
    /// flag, so a source that empties and restarts within a frame is not added twice.
    /// </summary>
    private readonly List<AudioSource> _active = new();
    private readonly List<AudioSource> _finished = new();
    private int _nextVoice;
    internal float ListenerVolume = 1f;
    internal bool ListenerPause;

    public override int Order => 100;

    public IAudioBackend Backend
    {
        // Created on first use. A factory that is missing, throws or returns null leads to the
        // headless backend, which is then kept, so the factory is not tried again.
        get
        {
            if (_backend != null) return _backend;
            try { _backend = DefaultBackendFactory?.Invoke(); }
            catch (Exception e) { Debug.LogWarning($"sound device unavailable, running silent: {e.Message}"); }
            return _backend ??= new HeadlessAudioBackend();
        }
        set
        {
            if (ReferenceEquals(_backend, value)) return;
            _backend?.Shutdown();
            _backend = value ?? new HeadlessAudioBackend();
            // voices already playing continue on the new device
            foreach (var s in _active)
            {
                if (s._main != null) _backend.Start(s._main.id, s._main.clip, s._main.position, StateOf(s, s._main));
                foreach (var v in s._shots) _backend.Start(v.id, v.clip, v.position, StateOf(s, v));
            }
        }
    }

    /// <summary>Sources with at least one voice.</summary>
    public int ActiveSourceCount => _active.Count;

    internal AudioVoice StartVoice(AudioSource src, AudioClip clip, float scale, float position, bool isMain)
    {
        var v = new AudioVoice { id = ++_nextVoice, clip = clip, scale = scale, position = position, main = isMain };
        if (!src._registered) { src._registered = true; _active.Add(src); }
        Backend.Start(v.id, clip, position, StateOf(src, v));
        return v;
    }

    /// <summary>
    /// Uses the field, not the property, so stopping a voice never creates a device. The caller
    /// must drop its own reference to the voice.
    /// </summary>
    internal void EndVoice(AudioSource src, AudioVoice v) => _backend?.Stop(v.id);

    protected internal override void EarlyUpdate()
    {
        float dt = Time.unscaledDeltaTime;
        if (dt <= 0f) return;
        for (int i = 0; i < _active.Count; i++)
        {
            var s = _active[i];
            if (s._dead || s._paused) continue;
            if (ListenerPause && !s.ignoreListenerPause) continue;
            float step = dt * s.pitch;
            if (s._main != null && !Advance(s._main, step, s.loop))
            {
                _backend?.Stop(s._main.id);
                s._main = null;
            }
            // Runs backwards because RemoveAt shifts the later entries down.
            for (int k = s._shots.Count - 1; k >= 0; k--)
            {
                var v = s._shots[k];
                if (!Advance(v, step, false))
                {
                    _backend?.Stop(v.id);
                    s._shots.RemoveAt(k);
                }
            }
        }
    }

    /// <summary>Moves a voice by <paramref name="step"/> seconds of clip; false when a non-looping voice ran out.</summary>
    private static bool Advance(AudioVoice v, float step, bool loop)
    {
        // With looping and a 2 s clip, 2.3 wraps to 0.3 and -0.5 wraps to 1.5. Exactly -2 would
        // give 2, which is outside the clip, so it becomes 0.
        float len = v.clip.length;
        if (len <= 0f) return false;
        v.position += step;
        if (v.position >= len)
        {
            if (!loop) return false;
            v.position %= len;
        }
        else if (v.position < 0f)
        {
            if (!loop) return false;
            v.position = len + v.position % len;
            if (v.position >= len) v.position = 0f;
        }
        return true;
    }

    protected internal override void PreRender()
    {
        var backend = Backend;
        _finished.Clear();
        _earResolved = false;
        for (int i = _active.Count - 1; i >= 0; i--)
        {
            var s = _active[i];
            bool alive = !s._dead && !s.gameObject._dead;
            if (!alive || (s._main == null && s._shots.Count == 0))
            {
                // Only collected here; destroying waits until the loop over _active is done.
                if (alive && s._autoDestroy) _finished.Add(s);
                s._registered = false;
                _active.RemoveAt(i);
                continue;
            }
            if (s._main != null) backend.Update(s._main.id, StateOf(s, s._main));
            foreach (var v in s._shots) backend.Update(v.id, StateOf(s, v));
        }
        backend.EndFrame();
        foreach (var s in _finished) EngineObject.Destroy(s.gameObject);
    }

    /// <summary>
    /// Example: volume 0.5 and listener 0.8 give 0.4; with distance gain 0.25 at spatialBlend 0.5
    /// the factor is 0.625, so 0.25 is sent. The final clamp matters because a one-shot's scale may
    /// exceed 1.
    /// </summary>
    private AudioVoiceState StateOf(AudioSource s, AudioVoice v)
    {
        float vol = s.mute ? 0f : s.volume * v.scale * (s.ignoreListenerVolume ? 1f : ListenerVolume);
        float pan = s.panStereo;
        if (s.spatialBlend > 0f && !s._dead)
        {
            var (gain, p) = Spatial(s);
            vol *= 1f + (gain - 1f) * s.spatialBlend;
            pan += (p - pan) * s.spatialBlend;
        }
        bool paused = s._paused || (ListenerPause && !s.ignoreListenerPause);
        return new AudioVoiceState(Math.Clamp(vol, 0f, 1f), Math.Clamp(pan, -1f, 1f), s.pitch, v.main && s.loop, paused);
    }

    /// <summary>
    /// Looked up at the first spatial voice after each PreRender reset, then shared by later ones,
    /// which avoids a scene search per voice.
    /// </summary>
    private Transform? _ear;
    private bool _earResolved;

    private (float gain, float pan) Spatial(AudioSource s)
    {
        if (!_earResolved)
        {
            _ear = EngineObject.FindObjectOfType<AudioListener>()?.transform ?? Camera.main?.transform;
            _earResolved = true;
        }
        var ear = _ear;
        // With nothing to hear from, the sound plays unattenuated and centred.
        if (ear == null) return (1f, 0f);
        var offset = s.transform.position - ear.position;
        float d = offset.Length();
        float min = MathF.Max(0.01f, s.minDistance), max = MathF.Max(min, s.maxDistance);
        // Linear with min 1, max 5 gives 0.75 at distance 2. Other modes, Custom included, use min
        // / d: min 2 gives 0.25 at distance 8, then cut to 0 from max on.
        float gain = s.rolloffMode == AudioRolloffMode.Linear
            ? Math.Clamp(1f - (d - min) / MathF.Max(1e-3f, max - min), 0f, 1f)
            : d <= min ? 1f : d >= max ? 0f : min / d;
        // A source straight to the right gives 1, one straight ahead 0; the distance check avoids
        // dividing by zero.
        float pan = d > 1e-4f ? Math.Clamp(Vector3.Dot(offset / d, ear.right), -1f, 1f) : 0f;
        return (gain, pan);
    }

    protected internal override void Shutdown()
    {
        _backend?.Shutdown();
        _active.Clear();
    }
}
