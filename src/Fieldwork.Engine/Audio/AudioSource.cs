using System.Numerics;

namespace Fieldwork.Engine;

public enum AudioRolloffMode { Logarithmic, Linear, Custom }

/// <summary>
/// Plays clips. One main voice (<see cref="Play"/>, <see cref="clip"/>, <see cref="loop"/>, <see cref="time"/>)
/// plus any number of overlapping one-shots (<see cref="PlayOneShot"/>), all following the source's volume,
/// pitch and mute. Play positions advance in real time (the game's time scale does not slow sounds) by
/// |pitch|; a negative pitch plays backwards and <see cref="Play"/> then starts from the clip's end.
/// <para>Rules the game relies on:</para>
/// <list type="bullet">
/// <item>Nothing plays while the source's object is inactive or the component disabled: <see cref="Play"/> and
/// <see cref="PlayOneShot"/> do nothing then, and hiding the object or disabling the component stops everything.</item>
/// <item>With <see cref="playOnAwake"/> set (the default) the clip starts whenever the object is shown or the
/// component enabled (when it has a clip).</item>
/// <item><see cref="Stop"/> also ends the one-shots; <see cref="Pause"/>/<see cref="UnPause"/> hold and resume
/// all voices. <see cref="isPlaying"/> is true while any voice (main or one-shot) is playing and not paused.</item>
/// </list>
/// </summary>
public sealed class AudioSource : Behaviour
{
    private AudioClip? _clip;
    private float _volume = 1f, _pitch = 1f;
    private float _stoppedTime;
    internal AudioVoice? _main;
    internal readonly List<AudioVoice> _shots = new();
    internal bool _paused;
    internal bool _autoDestroy;
    internal bool _registered;

    public bool playOnAwake = true;
    public bool loop;
    public bool mute;
    /// <summary>0 = plain 2D sound, 1 = fully positioned in the world (attenuated by distance, panned).</summary>
    public float spatialBlend;
    public int priority = 128;
    public float panStereo;
    public float minDistance = 1f;
    public float maxDistance = 500f;
    public AudioRolloffMode rolloffMode = AudioRolloffMode.Logarithmic;
    public bool ignoreListenerPause;
    public bool ignoreListenerVolume;
    public bool bypassEffects;

    public AudioClip? clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            // a new clip ends the main voice playing the old one; one-shots carry on
            if (_main != null) System?.EndVoice(this, _main);
            _main = null;
            _clip = value;
            _stoppedTime = 0f;
        }
    }

    public float volume { get => _volume; set => _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f); }
    /// <summary>Playback speed, −3..3; negative plays backwards.</summary>
    public float pitch { get => _pitch; set => _pitch = float.IsNaN(value) ? 1f : Math.Clamp(value, -3f, 3f); }

    /// <summary>True while the main clip or a one-shot plays (not while paused).</summary>
    public bool isPlaying => !_paused && (_main != null || _shots.Count > 0);

    /// <summary>Play position of the main clip in seconds.</summary>
    public float time
    {
        get => _main?.position ?? _stoppedTime;
        set
        {
            float len = _clip?.length ?? 0f;
            float t = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, len);
            if (_main != null) { _main.position = t; System?.Backend.Seek(_main.id, t); }
            else _stoppedTime = t;
        }
    }

    public int timeSamples
    {
        get => _clip == null ? 0 : (int)(time * _clip.frequency);
        set { if (_clip != null) time = (float)value / _clip.frequency; }
    }

    private AudioSystem? System => Engine.CurrentOrNull?.GetSystem<AudioSystem>();

    /// <summary>Whether a voice may start now: the component enabled on an active, live object.</summary>
    internal bool CanPlay => !_dead && enabled && gameObject.activeInHierarchy && !gameObject._dead;

    /// <summary>(Re)starts the main clip from its start (its end for a negative pitch).</summary>
    public void Play()
    {
        if (!CanPlay || _clip == null) return;
        var sys = System;
        if (sys == null) return;
        if (_main != null) sys.EndVoice(this, _main);
        _paused = false;
        _main = sys.StartVoice(this, _clip, 1f, _pitch < 0f ? _clip.length : 0f, isMain: true);
    }

    /// <summary>Plays <paramref name="clip"/> once on top of whatever this source plays.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (!CanPlay || clip == null) return;
        var sys = System;
        if (sys == null) return;
        _shots.Add(sys.StartVoice(this, clip, Math.Max(0f, volumeScale), _pitch < 0f ? clip.length : 0f, isMain: false));
    }

    /// <summary>Stops the main clip and every one-shot.</summary>
    public void Stop()
    {
        var sys = System;
        if (_main != null) sys?.EndVoice(this, _main);
        _main = null;
        for (int i = _shots.Count - 1; i >= 0; i--) sys?.EndVoice(this, _shots[i]);
        _shots.Clear();
        _paused = false;
        _stoppedTime = 0f;
    }

    public void Pause() { if (_main != null || _shots.Count > 0) _paused = true; }
    public void UnPause() => _paused = false;

    /// <summary>Plays <paramref name="clip"/> at a world point on a temporary object that removes itself when done.</summary>
    public static void PlayClipAtPoint(AudioClip? clip, Vector3 position, float volume = 1f)
    {
        if (clip == null) return;
        var go = new GameObject("One shot audio");
        go.transform.position = position;
        var src = go.AddComponent<AudioSource>();
        src.playOnAwake = false;
        src.clip = clip;
        src.spatialBlend = 1f;
        src.volume = volume;
        src._autoDestroy = true;
        src.Play();
        if (!src.isPlaying) Destroy(go);
    }

    protected override void OnEnable()
    {
        if (playOnAwake && _clip != null) Play();
    }

    protected override void OnDisable() => Stop();

    internal override void OnRemovedInternal() => Stop();
}

/// <summary>One playing clip of a source.</summary>
internal sealed class AudioVoice
{
    public int id;
    public AudioClip clip = null!;
    public float position;
    public float scale = 1f;
    public bool main;
}

/// <summary>Where sounds are heard from, and the master volume and pause of all sounds.</summary>
public sealed class AudioListener : Behaviour
{
    /// <summary>Master volume 0..1 applied to every source (except those that ignore it).</summary>
    public static float volume
    {
        get => Engine.CurrentOrNull?.GetSystem<AudioSystem>().ListenerVolume ?? 1f;
        set { var s = Engine.CurrentOrNull?.GetSystem<AudioSystem>(); if (s != null) s.ListenerVolume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f); }
    }

    /// <summary>While set, every source (except those that ignore it) holds its position and is silent.</summary>
    public static bool pause
    {
        get => Engine.CurrentOrNull?.GetSystem<AudioSystem>().ListenerPause ?? false;
        set { var s = Engine.CurrentOrNull?.GetSystem<AudioSystem>(); if (s != null) s.ListenerPause = value; }
    }
}
