using System.Numerics;

namespace Fieldwork.Engine;

/// <summary>What an activation track does to its object when the director stops.</summary>
public enum PostPlaybackState { Active, Inactive, Revert, LeaveAsIs }

/// <summary>
/// A timeline: tracks laid out in seconds. Its <see cref="duration"/> is <see cref="fixedDuration"/> when set,
/// else the end of its last clip, key or signal. Tracks name their target object directly (content builds them
/// with the scene); a director can rebind a track with <see cref="PlayableDirector.SetGenericBinding"/>.
/// </summary>
public sealed class TimelineAsset
{
    public string name = "Timeline";
    public readonly List<TrackAsset> tracks = new();
    /// <summary>Overrides the computed duration when not null.</summary>
    public double? fixedDuration;

    public double duration
    {
        get
        {
            if (fixedDuration is { } d) return Math.Max(0, d);
            double end = 0;
            foreach (var t in tracks) end = Math.Max(end, t.End);
            return end;
        }
    }

    public T AddTrack<T>(T track) where T : TrackAsset { tracks.Add(track); return track; }
    public ActivationTrack AddActivationTrack(GameObject? target) => AddTrack(new ActivationTrack { target = target });
    public TransformPathTrack AddTransformPathTrack(Transform? target) => AddTrack(new TransformPathTrack { target = target });
    public AudioTrack AddAudioTrack(AudioSource? source) => AddTrack(new AudioTrack { source = source });
    public SignalTrack AddSignalTrack() => AddTrack(new SignalTrack());
    public IEnumerable<TrackAsset> GetOutputTracks() => tracks;
}

public abstract class TrackAsset
{
    public string name = "";
    public bool muted;
    internal abstract double End { get; }
}

/// <summary>Shows its object while the playhead is inside one of its ranges and hides it outside them.</summary>
public sealed class ActivationTrack : TrackAsset
{
    public GameObject? target;
    public readonly List<(double start, double end)> clips = new();
    public PostPlaybackState postPlaybackState = PostPlaybackState.Revert;

    public ActivationTrack AddClip(double start, double end) { clips.Add((start, Math.Max(start, end))); return this; }
    internal override double End => clips.Count == 0 ? 0 : clips.Max(c => c.end);
}

public struct TransformKey
{
    public double time;
    public Vector3 position;
    public Quaternion rotation;
    public TransformKey(double time, Vector3 position, Quaternion rotation) { this.time = time; this.position = position; this.rotation = rotation; }
}

/// <summary>Moves its transform through world-space keys (camera flights): position blended linearly and rotation
/// spherically between neighbouring keys, eased in and out per segment when <see cref="smooth"/>; before the
/// first key and after the last the transform holds that key.</summary>
public sealed class TransformPathTrack : TrackAsset
{
    public Transform? target;
    public readonly List<TransformKey> keys = new();
    public bool smooth = true;

    public TransformPathTrack AddKey(double time, Vector3 position, Quaternion rotation)
    {
        keys.Add(new TransformKey(time, position, rotation));
        keys.Sort((a, b) => a.time.CompareTo(b.time));
        return this;
    }

    internal override double End => keys.Count == 0 ? 0 : keys[^1].time;

    public (Vector3 position, Quaternion rotation) Sample(double t)
    {
        if (keys.Count == 0) return (Vector3.Zero, Quaternion.Identity);
        if (t <= keys[0].time) return (keys[0].position, keys[0].rotation);
        for (int i = 1; i < keys.Count; i++)
        {
            var b = keys[i];
            if (t > b.time) continue;
            var a = keys[i - 1];
            double span = b.time - a.time;
            float u = span <= 0 ? 1f : (float)((t - a.time) / span);
            if (smooth) u = u * u * (3f - 2f * u);
            return (Vector3.Lerp(a.position, b.position, u), Quaternion.Slerp(a.rotation, b.rotation, u));
        }
        return (keys[^1].position, keys[^1].rotation);
    }
}

public struct AudioTrackClip
{
    public double start;
    public AudioClip clip;
    public float volume;
}

/// <summary>Plays each clip on its source when the playhead reaches the clip's start. A director that stops
/// stops what its audio tracks started; pausing pauses it.</summary>
public sealed class AudioTrack : TrackAsset
{
    public AudioSource? source;
    public readonly List<AudioTrackClip> clips = new();

    public AudioTrack AddClip(double start, AudioClip clip, float volume = 1f)
    {
        clips.Add(new AudioTrackClip { start = start, clip = clip, volume = volume });
        return this;
    }

    internal override double End => clips.Count == 0 ? 0 : clips.Max(c => c.start + (c.clip?.length ?? 0f));
}

/// <summary>A scene event fired when the playhead reaches <see cref="time"/>.</summary>
public sealed class SignalEmitter
{
    public double time;
    public SceneEvent signal = new();
    /// <summary>Also fires when playback starts after its time.</summary>
    public bool retroactive;
    /// <summary>Fires in the first loop only.</summary>
    public bool emitOnce;
}

/// <summary>Signals: each fires its event once per pass of the playhead (once per loop when looping).</summary>
public sealed class SignalTrack : TrackAsset
{
    public readonly List<SignalEmitter> emitters = new();

    public SignalEmitter AddSignal(double time, SceneEvent? signal = null)
    {
        var e = new SignalEmitter { time = Math.Max(0, time), signal = signal ?? new SceneEvent() };
        emitters.Add(e);
        return e;
    }

    public SignalEmitter AddSignal(double time, Action call)
    {
        var e = AddSignal(time);
        e.signal.AddPersistent(call);
        return e;
    }

    internal override double End => emitters.Count == 0 ? 0 : emitters.Max(e => e.time);
}
