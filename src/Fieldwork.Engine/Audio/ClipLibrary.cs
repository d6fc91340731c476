namespace Fieldwork.Engine;

/// <summary>
/// Synthesises the game's sounds from their names. A name is matched against the keyword table below
/// (case-insensitive, first match wins); a name may also force a kind with a prefix, e.g. "voice:cool".
/// <list type="table">
/// <item>click, tick, type, tap, button → a 30 ms click</item>
/// <item>coin, cash, money, pick, collect, ding → a two-note chime</item>
/// <item>drop, thud, land → a low falling thump</item>
/// <item>engine, tractor, car, motor, truck → a 2 s seamless engine hum loop</item>
/// <item>machine, hum, shear, trim, cutter, mow, grass, saw → a 1 s seamless machine buzz loop</item>
/// <item>bleat, sheep, baa → a wavering bleat</item>
/// <item>bark, dog, woof → a short bark</item>
/// <item>music, bg, theme, menu, song → an 8 s seamless music loop</item>
/// <item>whoosh, swipe, scroll, slide → a noise sweep</item>
/// <item>win, level, success, unlock, reward → a rising arpeggio</item>
/// <item>fail, error, lose, denied → a falling tone</item>
/// <item>voice, vo, and anything else with "voice:" → spoken-style syllable tones, one syllable per vowel group</item>
/// <item>other names → a short neutral beep</item>
/// </list>
/// Clips are mono at 22 050 Hz, deterministic for a name, and cached: asking twice returns the same clip.
/// </summary>
public static class ClipLibrary
{
    public const int SampleRate = 22050;
    private static readonly Dictionary<string, AudioClip> Cache = new(StringComparer.Ordinal);

    public enum Kind { Click, Coin, Drop, Engine, Machine, Bleat, Bark, Music, Whoosh, Win, Fail, Voice, Beep }

    private static readonly (string key, Kind kind)[] Keywords =
    {
        ("click", Kind.Click), ("tick", Kind.Click), ("type", Kind.Click), ("tap", Kind.Click), ("button", Kind.Click),
        ("coin", Kind.Coin), ("cash", Kind.Coin), ("money", Kind.Coin), ("pick", Kind.Coin), ("collect", Kind.Coin), ("ding", Kind.Coin),
        ("drop", Kind.Drop), ("thud", Kind.Drop), ("land", Kind.Drop),
        ("engine", Kind.Engine), ("tractor", Kind.Engine), ("motor", Kind.Engine), ("truck", Kind.Engine), ("car", Kind.Engine),
        ("machine", Kind.Machine), ("shear", Kind.Machine), ("trim", Kind.Machine), ("cutter", Kind.Machine),
        ("mow", Kind.Machine), ("grass", Kind.Machine), ("saw", Kind.Machine), ("hum", Kind.Machine),
        ("bleat", Kind.Bleat), ("sheep", Kind.Bleat), ("baa", Kind.Bleat),
        ("bark", Kind.Bark), ("dog", Kind.Bark), ("woof", Kind.Bark),
        ("music", Kind.Music), ("theme", Kind.Music), ("menu", Kind.Music), ("song", Kind.Music), ("bg", Kind.Music),
        ("whoosh", Kind.Whoosh), ("swipe", Kind.Whoosh), ("scroll", Kind.Whoosh), ("slide", Kind.Whoosh),
        ("win", Kind.Win), ("level", Kind.Win), ("success", Kind.Win), ("unlock", Kind.Win), ("reward", Kind.Win),
        ("fail", Kind.Fail), ("error", Kind.Fail), ("lose", Kind.Fail), ("denied", Kind.Fail),
        ("voice", Kind.Voice), ("vo_", Kind.Voice),
    };

    /// <summary>The kind of sound a name stands for.</summary>
    public static Kind KindOf(string name)
    {
        var n = (name ?? "").ToLowerInvariant();
        int colon = n.IndexOf(':');
        if (colon > 0 && Enum.TryParse<Kind>(n[..colon], true, out var forced)) return forced;
        foreach (var (key, kind) in Keywords)
            if (n.Contains(key, StringComparison.Ordinal)) return kind;
        return Kind.Beep;
    }

    /// <summary>The clip for <paramref name="name"/> (cached).</summary>
    public static AudioClip Get(string name)
    {
        name ??= "";
        lock (Cache)
        {
            if (Cache.TryGetValue(name, out var c)) return c;
            c = Make(name, KindOf(name));
            Cache[name] = c;
            return c;
        }
    }

    /// <summary>A fresh clip of a given kind under any name (not cached).</summary>
    public static AudioClip Make(string name, Kind kind)
    {
        string body = name.Contains(':') ? name[(name.IndexOf(':') + 1)..] : name;
        float seconds = kind switch
        {
            Kind.Click => 0.03f,
            Kind.Coin => 0.3f,
            Kind.Drop => 0.22f,
            Kind.Engine => 2f,
            Kind.Machine => 1f,
            Kind.Bleat => 0.7f,
            Kind.Bark => 0.25f,
            Kind.Music => 8f,
            Kind.Whoosh => 0.3f,
            Kind.Win => 0.6f,
            Kind.Fail => 0.45f,
            Kind.Voice => 0.22f * Syllables(body) + 0.1f,
            _ => 0.15f,
        };
        int n = (int)MathF.Round(seconds * SampleRate);
        int seed = StableHash(name);
        return AudioClip.Create(name, n, 1, SampleRate, c => Synthesize(kind, c.samples, seed, body));
    }

    internal static int Syllables(string text)
    {
        int count = 0;
        bool inVowel = false;
        foreach (char ch in text.ToLowerInvariant())
        {
            bool v = "aeiouy".IndexOf(ch) >= 0;
            if (v && !inVowel) count++;
            inVowel = v;
        }
        return Math.Clamp(count, 2, 12);
    }

    private static int StableHash(string s)
    {
        unchecked
        {
            int h = (int)2166136261;
            foreach (char c in s) h = (h ^ c) * 16777619;
            return h & 0x7fffffff;
        }
    }

    private const float TwoPi = MathF.PI * 2f;

    private static float[] Synthesize(Kind kind, int n, int seed, string body)
    {
        var d = new float[n];
        var rng = new System.Random(seed);
        float sr = SampleRate;
        switch (kind)
        {
            case Kind.Click:
                for (int i = 0; i < n; i++)
                {
                    float t = i / sr;
                    d[i] = ((float)rng.NextDouble() * 2 - 1) * MathF.Exp(-t * 180f) * 0.8f + MathF.Sin(TwoPi * 2000 * t) * MathF.Exp(-t * 250f) * 0.4f;
                }
                break;
            case Kind.Coin:
                for (int i = 0; i < n; i++)
                {
                    float t = i / sr;
                    float f = t < 0.08f ? 988f : 1319f;
                    float env = t < 0.08f ? 1f : MathF.Exp(-(t - 0.08f) * 12f);
                    d[i] = (MathF.Sin(TwoPi * f * t) * 0.6f + MathF.Sin(TwoPi * f * 2 * t) * 0.15f) * env * Attack(t, 0.003f);
                }
                break;
            case Kind.Drop:
            {
                float phase = 0;
                for (int i = 0; i < n; i++)
                {
                    float t = i / sr;
                    float f = 200f - 140f * (t / 0.22f);
                    phase += TwoPi * f / sr;
                    d[i] = (MathF.Sin(phase) * 0.8f + ((float)rng.NextDouble() * 2 - 1) * 0.1f) * MathF.Exp(-t * 14f) * Attack(t, 0.002f);
                }
                break;
            }
            case Kind.Engine:
                // 55 Hz and its harmonics fit a whole number of cycles into 2 s, so the loop is seamless.
                for (int i = 0; i < n; i++)
                {
                    float t = i / sr;
                    float wobble = 1f + 0.08f * MathF.Sin(TwoPi * 4f * t);
                    float s = 0;
                    for (int h = 1; h <= 6; h++) s += MathF.Sin(TwoPi * 55f * h * t) / h;
                    d[i] = s * 0.3f * wobble;
                }
                break;
            case Kind.Machine:
                for (int i = 0; i < n; i++)
                {
                    float t = i / sr;
                    float sq = MathF.Tanh(3f * MathF.Sin(TwoPi * 100f * t));
                    d[i] = sq * 0.15f + MathF.Sin(TwoPi * 200f * t) * 0.2f + MathF.Sin(TwoPi * 50f * t) * 0.2f;
                }
                break;
            case Kind.Bleat:
            {
                float phase = 0;
                for (int i = 0; i < n; i++)
                {
                    float t = i / sr;
                    float f = 380f + 30f * MathF.Sin(TwoPi * 7f * t) - 60f * t;
                    phase += TwoPi * f / sr;
                    float s = MathF.Sin(phase) + 0.5f * MathF.Sin(2 * phase) + 0.3f * MathF.Sin(3 * phase);
                    d[i] = s * 0.3f * Envelope(t, 0.7f, 0.05f, 0.25f);
                }
                break;
            }
            case Kind.Bark:
            {
                float phase = 0;
                for (int i = 0; i < n; i++)
                {
                    float t = i / sr;
                    float f = 320f - 160f * (t / 0.25f);
                    phase += TwoPi * f / sr;
                    float s = MathF.Sin(phase) + 0.6f * MathF.Sin(2 * phase) + ((float)rng.NextDouble() * 2 - 1) * 0.4f;
                    d[i] = s * 0.35f * Envelope(t, 0.25f, 0.01f, 0.15f);
                }
                break;
            }
            case Kind.Music:
            {
                // C, A minor, F, G: four bars of eighth-note arpeggios over a bass note, 120 beats per minute.
                float[][] chords = { new[] { 261.63f, 329.63f, 392f }, new[] { 220f, 261.63f, 329.63f }, new[] { 174.61f, 220f, 261.63f }, new[] { 196f, 246.94f, 293.66f } };
                float eighth = 0.25f;
                for (int i = 0; i < n; i++)
                {
                    float t = i / sr;
                    int step = (int)(t / eighth);
                    int bar = (step / 8) % 4;
                    float local = t - step * eighth;
                    var chord = chords[bar];
                    float note = chord[step % 3] * (step % 8 >= 6 ? 2f : 1f);
                    float lead = MathF.Sin(TwoPi * note * t) * MathF.Exp(-local * 6f) * Attack(local, 0.005f);
                    float bass = MathF.Sin(TwoPi * chord[0] * 0.5f * t) * 0.5f;
                    d[i] = (lead * 0.35f + bass * 0.25f) * 0.9f;
                }
                break;
            }
            case Kind.Whoosh:
            {
                float lp = 0;
                for (int i = 0; i < n; i++)
                {
                    float t = i / sr;
                    float k = 0.02f + 0.3f * (t / 0.3f);
                    lp += k * (((float)rng.NextDouble() * 2 - 1) - lp);
                    d[i] = lp * 1.5f * Envelope(t, 0.3f, 0.05f, 0.2f);
                }
                break;
            }
            case Kind.Win:
            {
                float[] notes = { 523.25f, 659.25f, 783.99f, 1046.5f };
                for (int i = 0; i < n; i++)
                {
                    float t = i / sr;
                    int k = Math.Min(3, (int)(t / 0.12f));
                    float local = t - k * 0.12f;
                    d[i] = MathF.Sin(TwoPi * notes[k] * t) * 0.5f * MathF.Exp(-local * (k == 3 ? 5f : 10f)) * Attack(local, 0.004f);
                }
                break;
            }
            case Kind.Fail:
            {
                float phase = 0;
                for (int i = 0; i < n; i++)
                {
                    float t = i / sr;
                    phase += TwoPi * (440f - 300f * t) / sr;
                    d[i] = (MathF.Sin(phase) >= 0 ? 0.3f : -0.3f) * Envelope(t, 0.45f, 0.01f, 0.2f);
                }
                break;
            }
            case Kind.Voice:
            {
                int syl = Syllables(body);
                float sylLen = 0.22f;
                float phase = 0;
                var pitches = new float[syl];
                for (int k = 0; k < syl; k++) pitches[k] = 170f + (float)rng.NextDouble() * 80f;
                for (int i = 0; i < n; i++)
                {
                    float t = i / sr;
                    int k = (int)(t / sylLen);
                    if (k >= syl) { d[i] = 0; continue; }
                    float local = t - k * sylLen;
                    float f = pitches[k] * (1f - 0.15f * local / sylLen);
                    phase += TwoPi * f / sr;
                    // a few harmonics with a vowel-like emphasis around 700 Hz
                    float s = 0;
                    for (int h = 1; h <= 8; h++)
                    {
                        float hf = f * h;
                        float w = 1f / (1f + MathF.Abs(hf - 700f) / 300f);
                        s += MathF.Sin(phase * h) * w / h;
                    }
                    d[i] = s * 0.5f * Envelope(local, sylLen * 0.85f, 0.02f, 0.08f);
                }
                break;
            }
            default:
                for (int i = 0; i < n; i++)
                {
                    float t = i / sr;
                    d[i] = MathF.Sin(TwoPi * 660f * t) * 0.4f * Envelope(t, 0.15f, 0.005f, 0.08f);
                }
                break;
        }
        for (int i = 0; i < d.Length; i++) d[i] = Math.Clamp(d[i], -1f, 1f);
        return d;
    }

    private static float Attack(float t, float attack) => t < attack ? t / attack : 1f;

    /// <summary>A linear attack and release inside a note of <paramref name="len"/> seconds.</summary>
    private static float Envelope(float t, float len, float attack, float release)
    {
        if (t < 0 || t > len) return 0f;
        if (t < attack) return t / attack;
        if (t > len - release) return MathF.Max(0f, (len - t) / release);
        return 1f;
    }
}
