/// <summary>A clip and the name callers ask for it by.</summary>
[Serializable]
public class Sound
{
    public string name = "";
    public AudioClip? clip;
}

/// <summary>
/// Plays named clips on the scene's three sources: looping music, overlapping sound effects and voice-overs
/// that cut one another off. A name is looked up in its list in order, exactly (case-sensitive); the first
/// match is played and an unknown name plays nothing.
/// </summary>
public class SoundManager : Behaviour
{
    public AudioSource? musicSource;
    public AudioSource? sfxSource;
    public AudioSource? voiceSource;
    public List<Sound> musicSounds = new();
    public List<Sound> sfxSounds = new();
    public List<Sound> voiceOvers = new();
    public static SoundManager? Instance;

    protected override void Awake()
    {
        if (Instance.IsAlive() && Instance != this)
        {
            Destroy(gameObject);
            return;
        }
        Instance = this;
    }

    protected override void Start()
    {
        // The music source stays hidden until the scene shows it; it then starts the clip set here.
        if (musicSource != null) musicSource.gameObject.SetActive(false);
        PlayMusic("music");
        if (!DataHandler.SoundOn && sfxSource != null) sfxSource.Stop();
        if (!DataHandler.IsOn(DataHandler.music) && musicSource != null) musicSource.Stop();
    }

    internal static Sound? Find(List<Sound>? sounds, string name)
    {
        if (sounds == null) return null;
        foreach (var s in sounds)
            if (s != null && string.Equals(s.name, name, StringComparison.Ordinal)) return s;
        return null;
    }

    public void PlayMusic(string name)
    {
        var s = Find(musicSounds, name);
        if (s == null || musicSource == null) return;
        musicSource.clip = s.clip;
        musicSource.loop = true;
        musicSource.Play();
    }

    public void PlaySound(string name)
    {
        var s = Find(sfxSounds, name);
        if (s == null || sfxSource == null) return;
        sfxSource.PlayOneShot(s.clip);
    }

    public void PlayVoiceOver(string name)
    {
        var s = Find(voiceOvers, name);
        if (s == null || voiceSource == null) return;
        voiceSource.clip = s.clip;
        voiceSource.Play();
    }

    public void StopAllSounds()
    {
        musicSource?.Stop();
        sfxSource?.Stop();
        voiceSource?.Stop();
    }
}
