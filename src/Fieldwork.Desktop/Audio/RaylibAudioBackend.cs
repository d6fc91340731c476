using Fieldwork.Engine;
using Raylib_cs;

namespace Fieldwork.Desktop.Audio;

/// <summary>
/// Plays the engine's voices through the sound device: one 44.1 kHz stereo stream that this backend mixes itself
/// (so pitch, reverse play, seeking, looping and panning all follow the engine's sources exactly). The stream is
/// fed on the main thread at the end of each frame; with 2 × 4096-frame buffers a frame may take up to ~90 ms
/// before the sound gaps. Without a device <see cref="TryCreate"/> returns null and the game runs silent.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    private const int Rate = 44100;
    private const int BufferFrames = 4096;

    private sealed class Voice
    {
        public AudioClip Clip = null!;
        public float[] Data = Array.Empty<float>();
        public int Channels = 1;
        public int Frames;
        public double Position;   // in clip sample frames
        public AudioVoiceState State;
        public bool Ended;
    }

    private readonly Dictionary<int, Voice> _voices = new();
    private readonly float[] _mix = new float[BufferFrames * 2];
    private readonly short[] _pcm = new short[BufferFrames * 2];
    private AudioStream _stream;
    private bool _open;

    /// <summary>A backend without a device (its mixer still runs; used to check the mixing).</summary>
    internal RaylibAudioBackend() { }

    internal ReadOnlySpan<float> LastMix => _mix;
    internal const int MixFrames = BufferFrames;
    internal const int MixRate = Rate;

    public bool DeviceReady => _open;

    /// <summary>Makes every engine created from now on use the sound device when there is one.</summary>
    public static void Install() => AudioSystem.DefaultBackendFactory = () => (IAudioBackend?)TryCreate() ?? new HeadlessAudioBackend();

    /// <summary>Opens the default sound device; null when there is none.</summary>
    public static RaylibAudioBackend? TryCreate()
    {
        try
        {
            if (!Raylib.IsAudioDeviceReady()) Raylib.InitAudioDevice();
            if (!Raylib.IsAudioDeviceReady())
            {
                Debug.LogWarning("No sound device: the game runs silent");
                return null;
            }
            var b = new RaylibAudioBackend();
            Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
            b._stream = Raylib.LoadAudioStream(Rate, 16, 2);
            if (!Raylib.IsAudioStreamValid(b._stream))
            {
                Raylib.CloseAudioDevice();
                Debug.LogWarning("Sound device did not accept a stream: the game runs silent");
                return null;
            }
            b._open = true;
            b.Feed();
            Raylib.PlayAudioStream(b._stream);
            return b;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or InvalidOperationException)
        {
            Debug.LogWarning($"Sound unavailable ({e.Message}): the game runs silent");
            return null;
        }
    }

    public void Start(int voice, AudioClip clip, float position, in AudioVoiceState state)
    {
        var data = SamplesOf(clip);
        var v = new Voice
        {
            Clip = clip,
            Data = data,
            Channels = clip.channels,
            Frames = clip.samples,
            Position = position * clip.frequency,
            State = state,
        };
        _voices[voice] = v;
    }

    private readonly Dictionary<AudioClip, (int version, float[] data)> _samples = new();

    /// <summary>The clip's samples, copied once per clip version.</summary>
    private float[] SamplesOf(AudioClip clip)
    {
        if (_samples.TryGetValue(clip, out var e) && e.version == clip.version) return e.data;
        var data = clip.Data.ToArray();
        _samples[clip] = (clip.version, data);
        return data;
    }

    public void Update(int voice, in AudioVoiceState state)
    {
        if (_voices.TryGetValue(voice, out var v)) v.State = state;
    }

    public void Seek(int voice, float position)
    {
        if (_voices.TryGetValue(voice, out var v)) { v.Position = position * v.Clip.frequency; v.Ended = false; }
    }

    public void Stop(int voice) => _voices.Remove(voice);

    public void EndFrame()
    {
        if (_open) Feed();
    }

    private void Feed()
    {
        for (int guard = 0; guard < 2 && Raylib.IsAudioStreamProcessed(_stream); guard++)
        {
            Mix();
            fixed (short* p = _pcm) Raylib.UpdateAudioStream(_stream, p, BufferFrames);
        }
    }

    internal void Mix()
    {
        Array.Clear(_mix);
        foreach (var v in _voices.Values)
        {
            var s = v.State;
            if (s.Paused || v.Ended || v.Frames == 0 || v.Data.Length < v.Frames * v.Channels) continue;
            float left = s.Volume * MathF.Min(1f, 1f - s.Pan), right = s.Volume * MathF.Min(1f, 1f + s.Pan);
            double step = (double)v.Clip.frequency / Rate * s.Pitch;
            var d = v.Data;
            int ch = v.Channels, frames = v.Frames;
            double pos = v.Position;
            // a reversed voice starts at the clip's very end
            if (step < 0 && pos >= frames && pos <= frames + 1) pos = frames - 1;
            for (int i = 0; i < BufferFrames; i++)
            {
                if (pos < 0 || pos >= frames)
                {
                    if (!s.Loop) { v.Ended = true; break; }
                    pos %= frames;
                    if (pos < 0) pos += frames;
                }
                int i0 = (int)pos;
                int i1 = i0 + 1 < frames ? i0 + 1 : (s.Loop ? 0 : i0);
                float f = (float)(pos - i0);
                float l = d[i0 * ch] + (d[i1 * ch] - d[i0 * ch]) * f;
                float r = ch > 1 ? d[i0 * ch + 1] + (d[i1 * ch + 1] - d[i0 * ch + 1]) * f : l;
                _mix[2 * i] += l * left;
                _mix[2 * i + 1] += r * right;
                pos += step;
            }
            v.Position = pos;
        }
        for (int i = 0; i < _mix.Length; i++)
            _pcm[i] = (short)(Math.Clamp(_mix[i], -1f, 1f) * 32767f);
    }

    public void Shutdown()
    {
        _voices.Clear();
        _samples.Clear();
        if (!_open) return;
        _open = false;
        try
        {
            Raylib.UnloadAudioStream(_stream);
            Raylib.CloseAudioDevice();
        }
        catch (Exception e) { Debug.LogWarning($"closing the sound device failed: {e.Message}"); }
    }
}
