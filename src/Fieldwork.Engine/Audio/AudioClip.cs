namespace Fieldwork.Engine;

/// <summary>
/// A named piece of sound: interleaved float samples (−1..1) at <see cref="frequency"/> Hz with
/// <see cref="channels"/> channels. The content names its clips; <see cref="ClipLibrary"/> synthesises a clip's
/// samples from its name the first time they are needed, so scenes never ship sound files.
/// </summary>
public sealed class AudioClip : EngineObject
{
    private float[]? _data;
    private readonly Func<AudioClip, float[]>? _generator;

    public int samples { get; }
    public int channels { get; }
    public int frequency { get; }
    /// <summary>Length in seconds.</summary>
    public float length => frequency > 0 ? (float)samples / frequency : 0f;
    /// <summary>Changes whenever <see cref="SetData"/> writes, so backends can re-read the samples.</summary>
    public int version { get; private set; }

    private AudioClip(string name, int lengthSamples, int channels, int frequency, Func<AudioClip, float[]>? generator)
    {
        this.name = name;
        samples = Math.Max(0, lengthSamples);
        this.channels = Math.Clamp(channels, 1, 8);
        this.frequency = Math.Max(1, frequency);
        _generator = generator;
    }

    /// <summary>An empty (silent) clip of the given size; fill it with <see cref="SetData"/>.</summary>
    public static AudioClip Create(string name, int lengthSamples, int channels, int frequency, bool stream = false) =>
        new(name, lengthSamples, channels, frequency, null);

    /// <summary>A clip whose samples come from <paramref name="generator"/> on first use (length fixed now).</summary>
    public static AudioClip Create(string name, int lengthSamples, int channels, int frequency, Func<AudioClip, float[]> generator) =>
        new(name, lengthSamples, channels, frequency, generator);

    /// <summary>The interleaved samples (samples × channels values). Generated lazily for synthesised clips.</summary>
    public ReadOnlySpan<float> Data => EnsureData();

    internal float[] EnsureData()
    {
        if (_data != null) return _data;
        float[] d;
        if (_generator != null)
        {
            try { d = _generator(this); }
            catch (Exception e) { Debug.LogError($"{name}: sound synthesis failed: {e.Message}"); d = Array.Empty<float>(); }
        }
        else d = Array.Empty<float>();
        int want = samples * channels;
        if (d.Length != want) Array.Resize(ref d, want);
        _data = d;
        return d;
    }

    /// <summary>Copies samples starting at sample frame <paramref name="offsetSamples"/> into <paramref name="data"/>.</summary>
    public bool GetData(float[] data, int offsetSamples)
    {
        var src = EnsureData();
        if (data == null || offsetSamples < 0 || offsetSamples > samples) return false;
        int start = offsetSamples * channels;
        int n = Math.Min(data.Length, src.Length - start);
        Array.Copy(src, start, data, 0, n);
        return true;
    }

    /// <summary>Writes interleaved samples starting at sample frame <paramref name="offsetSamples"/>; extra values are ignored.</summary>
    public bool SetData(float[] data, int offsetSamples)
    {
        var dst = EnsureData();
        if (data == null || offsetSamples < 0 || offsetSamples > samples) return false;
        int start = offsetSamples * channels;
        int n = Math.Min(data.Length, dst.Length - start);
        for (int i = 0; i < n; i++) dst[start + i] = Math.Clamp(data[i], -1f, 1f);
        version++;
        return true;
    }
}
