/*
 * Stands in for the sound device so that tests can read what the engine asked it to play, without
 * any audio hardware.
 */
namespace Fieldwork.Game.Tests.Audio;

using Engine = Fieldwork.Engine.Engine;

/// <summary>A sound device that remembers which clips started, at what gain, and which are still playing.</summary>
internal sealed class AudioRecorder : IAudioBackend
{
    public readonly List<(string clip, float volume)> Starts = new();
    private readonly Dictionary<int, string> _live = new();

    public bool DeviceReady => true;
    public IEnumerable<string> Playing => _live.Values;

    public void Start(int voice, AudioClip clip, float position, in AudioVoiceState state)
    {
        Starts.Add((clip.name, state.Volume));
        // Keyed by voice, so a new clip on a busy voice replaces the old name. A name stays until
        // Stop or Shutdown, since clip length is not tracked here.
        _live[voice] = clip.name;
    }

    public void Update(int voice, in AudioVoiceState state) { }
    public void Seek(int voice, float position) { }
    public void Stop(int voice) => _live.Remove(voice);
    public void EndFrame() { }
    public void Shutdown() => _live.Clear();

    public static AudioClip Clip(string name, float seconds = 2f) => AudioClip.Create(name, (int)(44100 * seconds), 1, 44100);
}
