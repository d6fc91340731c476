/// <summary>
/// The settings panel's sound, music and vibration switches and its three-step graphics quality picker. The
/// switches store the off flags ("sound", "music", "vibrate": 0 on, 1 off) and the picker the quality level
/// ("setting"); every change applies at once. All operations are bound to the panel's buttons.
/// </summary>
public class SettingSoundsButton : Behaviour
{
    public const int HighestQuality = 2;

    public AudioSource? soundSource;
    public AudioSource? musicSource;
    public Animator? hendleAnimatorMusic;
    public Animator? hendleAnimatorSound;
    public Animator? hendleAnimatorvibrate;
    public string onString = "On";
    public string offString = "Off";
    public Image? buttonImgMusic;
    public Image? buttonImgSound;
    public Image? buttonImgVibrate;
    public Sprite? onSprite;
    public Sprite? offSprite;
    public bool isSound;
    public bool isMusic;
    public bool isVibrate;
    public Sprite?[] graphicsSprites = Array.Empty<Sprite?>();
    public Image? graphicImg;
    public Button? rightBtn;
    public Button? leftButton;
    public int count;

    /// <summary>Optional volume sliders of the same panel: when set, a channel switched on plays at the
    /// slider's level instead of the fixed on volume, so the switch and the slider never disagree.</summary>
    public Slider? soundLevelSlider;
    public Slider? musicLevelSlider;

    protected override void OnDisable() => QualitySettings.activeQualityLevelChanged -= FollowQuality;

    /// <summary>Another quality control of the screen changed the level: the stepper shows it.</summary>
    private void FollowQuality(int from, int to)
    {
        if (to == count || to < 0 || to > HighestQuality) return;
        count = to;
        ShowQualityPicture();
        SetInteractable(leftButton, count > 0);
        SetInteractable(rightBtn, count < HighestQuality);
    }

    protected override void OnEnable()
    {
        QualitySettings.activeQualityLevelChanged += FollowQuality;
        isSound = !DataHandler.SoundOn;
        ShowChannel(soundSource, hendleAnimatorSound, buttonImgSound, isSound, SoundVolume(0.5f));
        isMusic = !DataHandler.IsOn(DataHandler.music);
        ShowChannel(musicSource, hendleAnimatorMusic, buttonImgMusic, isMusic, MusicVolume(0.4f));
        isVibrate = !DataHandler.IsOn(DataHandler.vibrate);
        ShowChannel(null, hendleAnimatorvibrate, buttonImgVibrate, isVibrate, 0f);

        // a stored level outside the three steps (an old or edited store) is brought back into range
        count = Math.Clamp(DataHandler.GetIntPrefs(DataHandler.settings), 0, HighestQuality);
        QualitySettings.SetQualityLevel(count);
        ShowQualityPicture();
        if (count <= 0)
        {
            SetInteractable(leftButton, false);
            SetInteractable(rightBtn, true);
        }
        else if (count >= HighestQuality)
        {
            SetInteractable(leftButton, true);
            SetInteractable(rightBtn, false);
        }
    }

    public void soundVolunbyButton()
    {
        Pulse();
        isSound = Flip(DataHandler.sounds, isSound, soundSource, hendleAnimatorSound, buttonImgSound, SoundVolume(0.8f));
    }

    public void musicVolunbyButton()
    {
        Pulse();
        isMusic = Flip(DataHandler.music, isMusic, musicSource, hendleAnimatorMusic, buttonImgMusic, MusicVolume(0.5f));
    }

    public void vibrateButton()
    {
        Pulse();
        isVibrate = Flip(DataHandler.vibrate, isVibrate, null, hendleAnimatorvibrate, buttonImgVibrate, 0f);
    }

    public void RightButton()
    {
        count = Math.Min(count + 1, HighestQuality);
        if (count > 1) SetInteractable(rightBtn, false);
        SetInteractable(leftButton, true);
        ApplyQuality();
    }

    public void LeftButton()
    {
        count = Math.Max(count - 1, 0);
        if (count <= 0) SetInteractable(leftButton, false);
        SetInteractable(rightBtn, true);
        ApplyQuality();
    }

    private void ApplyQuality()
    {
        ShowQualityPicture();
        QualitySettings.SetQualityLevel(count);
        GraphicsPrefs.StoreQuality(count);
    }

    private void ShowQualityPicture()
    {
        if (graphicImg != null && (uint)count < (uint)graphicsSprites.Length) graphicImg.sprite = graphicsSprites[count];
    }

    /// <summary>The pulse follows the vibration state from before the press.</summary>
    private static void Pulse()
    {
        var menu = MenuManager.instance;
        if (menu.IsAlive()) menu!.PlayVibration();
    }

    private float SoundVolume(float fixedOn) => soundLevelSlider != null ? soundLevelSlider.value : fixedOn;
    private float MusicVolume(float fixedOn) => musicLevelSlider != null ? musicLevelSlider.value : fixedOn;

    /// <summary>Switches a channel: an off channel goes on (flag 0), an on one goes off (flag 1). Returns the new
    /// off state.</summary>
    private bool Flip(string key, bool wasOff, AudioSource? source, Animator? handle, Image? background, float onVolume)
    {
        bool off = !wasOff;
        DataHandler.SetFloatPrefs(key, off ? 1f : 0f);
        ShowChannel(source, handle, background, off, onVolume);
        return off;
    }

    private void ShowChannel(AudioSource? source, Animator? handle, Image? background, bool off, float onVolume)
    {
        if (source != null) source.volume = off ? 0f : onVolume;
        if (handle != null && handle.runtimeAnimatorController != null) handle.Play(off ? offString : onString);
        if (background != null) background.sprite = off ? offSprite : onSprite;
    }

    private static void SetInteractable(Button? button, bool on)
    {
        if (button != null) button.interactable = on;
    }
}
