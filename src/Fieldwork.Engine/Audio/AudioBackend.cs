namespace Fieldwork.Engine;

/// <summary>
/// What the sound device is told about one playing voice (a source's main clip or one of its one-shots) after
/// the engine applied mute, the source volume, the one-shot scale, the listener volume and distance:
/// <see cref="Volume"/> is the final gain (0..1), <see cref="Pan"/> −1 left .. 1 right, <see cref="Pitch"/>
/// may be negative (the voice plays backwards).
/// </summary>
public readonly record struct AudioVoiceState(float Volume, float Pan, float Pitch, bool Loop, bool Paused);

/// <summary>
/// The sound device behind the audio sources. The engine keeps every source's state and play position itself
/// (so a game without a device behaves exactly like one with a device); a backend only renders the voices it
/// is told about. Voice ids are unique for the life of the engine. All calls come from the main thread.
/// </summary>
public interface IAudioBackend
{
    /// <summary>False when there is no device: the game runs silent.</summary>
    bool DeviceReady { get; }
    /// <summary>A voice starts playing <paramref name="clip"/> from <paramref name="position"/> seconds.</summary>
    void Start(int voice, AudioClip clip, float position, in AudioVoiceState state);
    /// <summary>Sent for every live voice once per frame, after the game's updates.</summary>
    void Update(int voice, in AudioVoiceState state);
    /// <summary>The play position of a voice was set from code.</summary>
    void Seek(int voice, float position);
    /// <summary>The voice ended (stopped, finished or its source went away).</summary>
    void Stop(int voice);
    /// <summary>Once per frame after the voices were updated (devices feed their buffers here).</summary>
    void EndFrame();
    void Shutdown();
}

/// <summary>The default backend: no device, nothing rendered. It counts what it was told, which tests and the
/// headless host can read.</summary>
public sealed class HeadlessAudioBackend : IAudioBackend
{
    private readonly HashSet<int> _live = new();
    private readonly Queue<string> _started = new();

    public bool DeviceReady => false;
    /// <summary>Voices currently started and not stopped.</summary>
    public int LiveVoices => _live.Count;
    /// <summary>Clip names of the most recent starts (at most 256), oldest first.</summary>
    public IReadOnlyCollection<string> RecentStarts => _started;
    public int TotalStarts { get; private set; }

    public void Start(int voice, AudioClip clip, float position, in AudioVoiceState state)
    {
        _live.Add(voice);
        TotalStarts++;
        _started.Enqueue(clip.name);
        if (_started.Count > 256) _started.Dequeue();
    }

    public void Update(int voice, in AudioVoiceState state) { }
    public void Seek(int voice, float position) { }
    public void Stop(int voice) => _live.Remove(voice);
    public void EndFrame() { }
    public void Shutdown() => _live.Clear();
}
