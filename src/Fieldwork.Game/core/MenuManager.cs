using System.Collections;
using System.Globalization;

/// <summary>
/// The main menu's controller: first-run defaults, the wallet, the game modes (through the scene's loading
/// screen), the footer tabs of the pager, the pending-reward payout, rewarded coins, volumes, outbound links and
/// quitting. It does nothing each frame; the scene's buttons call its public methods.
/// </summary>
public class MenuManager : Behaviour
{
    public static MenuManager? instance;

    public PanelSliderController? panelSliderController;
    public ScrollRectHint? scrollRectHintAchievement;
    public ScrollRectHint? scrollRectHintDailyRew;
    public Text? coinText;
    public Text? coinTextRewardPanel;
    public GameObject? sheepEventPanel;
    public RewardSuccessPanel? rewardSuccessPanel;
    /// <summary>The footer tab buttons, in tab order.</summary>
    public List<Button> buttons = new();
    /// <summary>The footer tab icons, in tab order.</summary>
    public List<Transform>? iconButtons;
    public Loading? loading;
    public Sprite? selected;
    public Sprite? norma;
    public Slider? soundSlider;
    public Slider? musicSlider;
    public AudioSource? soundSource;
    public AudioSource? musicSource;
    public string rateUsLink = "";
    public string policyLink = "";
    public string moreGameLink = "";
    public RectTransform? targetPanel;
    public float iPadScale = 0.9f;
    public float defaultScale = 1f;

    // The panel and count-up routines are the shared controller routines with the menu's settings; these are
    // their tunables as the scene content sees them.
    public int totalCoins => Helpers.totalCash;
    public int incrementAmount { get => Helpers.incrementAmount; set => Helpers.incrementAmount = value; }
    public float incrementSpeed { get => Helpers.incrementSpeed; set => Helpers.incrementSpeed = value; }
    public float duration { get => Helpers.duration; set => Helpers.duration = value; }
    public float moveDistance { get => Helpers.moveDistance; set => Helpers.moveDistance = value; }
    public Vector3 originalPos => Helpers.originalPos;

    public SceneEvent onEnabled = new();
    public SceneEvent onDisbaled = new();
    public SceneEvent onStart = new();

    /// <summary>Effects and music levels chosen on the volume sliders. The keys "sound" and "music" stay the
    /// channels' off flags that every scene reads; the levels are kept apart from them.</summary>
    public const string SoundLevelKey = "soundLevel";
    public const string MusicLevelKey = "musicLevel";
    public const float DefaultSoundLevel = 0.5f;
    public const float DefaultMusicLevel = 0.4f;

    public const int FirstRunCoins = 22000;
    public const int FirstRunQuality = 2;
    public const int RewardedCoins = 500;

    private SceneHelpers? _helpers;

    private SceneHelpers Helpers => _helpers ??= new SceneHelpers(this, SceneHelperSettings.Menu);

    protected override void Awake()
    {
        instance = this;
    }

    protected override void OnEnable()
    {
        var ads = MaxAdsManager.instance;
        if (ads.IsAlive())
        {
            ads.isSplashEnded = true;
            // On the first visit the ad manager may not have created its placements yet; switch the banners
            // once it has, so the menu banner does not stay missing until the next visit.
            if (ads.FirstLoadDone) ApplyBanners(ads);
            else StartCoroutine(BannersAfterFirstLoad(ads));
        }
        onEnabled.Invoke();
    }

    protected override void OnDisable() => onDisbaled.Invoke();

    protected override void Start()
    {
        Time.timeScale = 1f;
        WriteFirstRunDefaults();
        AlignQualityKeys();
        ShowWallet();
        ApplyStartVolumes();
        changeButtonSprite(1);
        onStart.Invoke();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    private static void ApplyBanners(MaxAdsManager ads)
    {
        ads.ShowBannerOne();
        ads.HideBannerTwo();
    }

    private IEnumerator BannersAfterFirstLoad(MaxAdsManager ads)
    {
        while (ads.IsAlive() && !ads.FirstLoadDone) yield return null;
        if (ads.IsAlive() && isActiveAndEnabled) ApplyBanners(ads);
    }

    /// <summary>
    /// The wallet and the quality level of a fresh installation. The flag is written last, so a stop between
    /// the writes repeats them at the next start instead of leaving the wallet empty for good.
    /// </summary>
    private static void WriteFirstRunDefaults()
    {
        if (DataHandler.GetIntPrefs(DataHandler.firstTime) != 0) return;
        DataHandler.SetIntPrefs(DataHandler.coins, FirstRunCoins);
        // the first-run quality is the one the game runs at from now on, not only what the picker shows later
        GraphicsPrefs.StoreQuality(FirstRunQuality);
        QualitySettings.SetQualityLevel(FirstRunQuality, false);
        DataHandler.SetIntPrefs(DataHandler.firstTime, 1);
    }

    /// <summary>
    /// A save from before the two quality keys were kept together may hold different levels in them (the
    /// graphics options' "Quality Level" at its first-run 0, the settings panel's "setting" at the player's
    /// choice); the game then runs at the settings panel's level, the one the player sees there.
    /// </summary>
    private static void AlignQualityKeys()
    {
        if (!Prefs.HasKey(DataHandler.settings)) return;
        int level = Math.Clamp(DataHandler.GetIntPrefs(DataHandler.settings), 0, Math.Max(0, QualitySettings.count - 1));
        if (GraphicsPrefs.Get(GraphicsPrefs.QualityLevel) == level && QualitySettings.GetQualityLevel() == level) return;
        GraphicsPrefs.StoreQuality(level);
        QualitySettings.SetQualityLevel(level, false);
    }

    private void ShowWallet()
    {
        string wallet = DataHandler.GetIntPrefs(DataHandler.coins).ToString(CultureInfo.InvariantCulture);
        if (coinText != null) coinText.text = wallet;
        if (coinTextRewardPanel != null) coinTextRewardPanel.text = wallet;
    }

    private void ApplyStartVolumes()
    {
        float soundLevel = StoredLevel(SoundLevelKey, DefaultSoundLevel);
        float musicLevel = StoredLevel(MusicLevelKey, DefaultMusicLevel);
        soundSlider?.SetValueWithoutNotify(soundLevel);
        musicSlider?.SetValueWithoutNotify(musicLevel);
        if (soundSource != null) soundSource.volume = ChannelVolume(DataHandler.sounds, soundLevel);
        if (musicSource != null) musicSource.volume = ChannelVolume(DataHandler.music, musicLevel);
    }

    private static float StoredLevel(string key, float fallback) =>
        Prefs.HasKey(key) ? Math.Clamp(DataHandler.GetFloatPrefs(key), 0f, 1f) : fallback;

    /// <summary>A channel whose off flag is set stays silent at any level.</summary>
    private static float ChannelVolume(string offFlagKey, float level) =>
        DataHandler.IsOn(offFlagKey) ? level : 0f;

    // ---- shared controller routines, with the menu's settings ----

    public void PlayVibration() => Helpers.PlayVibration();

    public void OpenPanelGlide(GameObject parent) => Helpers.OpenPanelGlide(parent);

    public void ClosePanelGlide(GameObject parent) => Helpers.ClosePanelGlide(parent);

    public void PlayAnimPanel(Transform panel) => Helpers.PlayAnimPanel(panel);

    public void TotalCoins(int coinsToAdd)
    {
        Helpers.coinTexts = new[] { coinText, coinTextRewardPanel };
        Helpers.TotalCoins(coinsToAdd);
    }

    // ---- game modes ----

    public void Play() => StartMode(0, "PlayTheGame");

    public void PlayFeedingMode()
    {
        PlayVibration();
        HideXpPanel();
        ShowLoading(1);
        DataHandler.SetFloatPrefs(DataHandler.buttons, 0f);
        SendEvent("start_sheepevent_from_mainmenu");
    }

    /// <summary>The two challenge scenes take turns: a count of 0 opens the crop challenge, 1 the delivery
    /// challenge; a count above 1 starts the round again.</summary>
    public void PlayChallengeMode()
    {
        PlayVibration();
        HideXpPanel();
        if (DataHandler.GetIntPrefs(DataHandler.harvestLeve) > 1) DataHandler.SetIntPrefs(DataHandler.harvestLeve, 0);
        ShowLoading(DataHandler.GetIntPrefs(DataHandler.harvestLeve) != 0 ? 6 : 2);
        SendEvent("start_challenge_from_mainmenu");
    }

    public void PlayRaceChallenge() => StartMode(5, "start_Racing_from_mainmenu");

    public void PlayHarvestMode() => StartMode(4, "start_harvesting_from_mainmenu");

    public void PlayOpenWorld()
    {
        PlayVibration();
        SceneManager.LoadScene("OpenWorld");
    }

    private void StartMode(int sceneNo, string analyticsEvent)
    {
        PlayVibration();
        HideXpPanel();
        ShowLoading(sceneNo);
        SendEvent(analyticsEvent);
    }

    /// <summary>The menu switches at once, without the pause other controllers make before their loading screen.</summary>
    private void ShowLoading(int sceneNo)
    {
        Helpers.loading = loading;
        Helpers.ShowLoading(sceneNo);
    }

    /// <summary>Shows the sheep-event offer; an animated panel opens through the scene's panel manager.</summary>
    public void SheepEventPanel()
    {
        PlayVibration();
        if (sheepEventPanel == null) return;
        var animated = sheepEventPanel.GetComponent<UIPanelController>();
        var manager = UIPanelManager.Instance;
        if (animated != null && manager.IsAlive()) manager!.OpenPanel(animated);
        else sheepEventPanel.SetActive(true);
    }

    // ---- settings, links, quitting ----

    public void Settings() => SendEvent("Game_Settings");

    public void RateUs()
    {
        PlayVibration();
        Application.OpenURL(rateUsLink);
        SendEvent("RateUs");
    }

    public void PrivacyPolicy()
    {
        Application.OpenURL(policyLink);
        SendEvent("Policy");
    }

    public void moreGames()
    {
        PlayVibration();
        Application.OpenURL(moreGameLink);
        SendEvent("MoreGames");
    }

    /// <summary>
    /// Erases every saved key (the XP system's reset, which also clears what the achievements hold in memory)
    /// and opens the menu again as on a first start: the starting wallet, level 0, the first day of rewards.
    /// </summary>
    public void ResetProgress()
    {
        var xp = XPSystem.instance;
        if (xp.IsAlive())
        {
            xp.ResetProgress();
        }
        else
        {
            Prefs.DeleteAll();
            Prefs.Save();
        }
        SceneManager.LoadScene(SceneManager.GetActiveScene().name);
    }

    /// <summary>The event goes out first: once the app is asked to quit nothing after it is certain to run.</summary>
    public void Exit()
    {
        SendEvent("ExitGame");
        Application.Quit();
    }

    // ---- rewards ----

    public void WatchAd() => PlayVibration();

    public void WatchToGetCoins()
    {
        PlayVibration();
        var ads = MaxAdsManager.instance;
        if (ads.IsAlive()) ads.ShowRewardedVideo(WatchAdSuccefully);
    }

    /// <summary>The rewarded video's reward: 500 coins, credited even when the menu has gone meanwhile.</summary>
    public void WatchAdSuccefully()
    {
        int wallet = DataHandler.AddCoins(RewardedCoins);
        if (coinText.IsAlive()) coinText!.text = wallet.ToString(CultureInfo.InvariantCulture);
        var achievements = AchievementManager.Instance;
        if (achievements.IsAlive()) achievements.OnAdWatched();
    }

    /// <summary>Pays out the pending reward panel: particles, then the XP and the coin count-up, then the panel closes.</summary>
    public void ClaimReward(Button claimbtn)
    {
        if (claimbtn != null) claimbtn.interactable = false;
        StartCoroutine(WaittoCoins(claimbtn));
    }

    private IEnumerator WaittoCoins(Button? claimbtn)
    {
        var panel = rewardSuccessPanel;
        if (panel == null)
        {
            Debug.LogError("MenuManager: no reward panel set; nothing to pay out.");
            if (claimbtn != null) claimbtn.interactable = true;
            yield break;
        }
        panel.ShowMenuClaimParticles();
        yield return new WaitForSeconds(0.2f);

        var xp = XPSystem.instance;
        if (xp.IsAlive()) xp.AddXP(panel.xp);
        TotalCoins(panel.cash);
        yield return new WaitForSeconds(3f);

        HideXpPanel();
        panel.HideClaimParticles();
        if (claimbtn.IsAlive()) claimbtn!.interactable = true;
        if (panel.cashIcon != null) panel.cashIcon.SetActive(true);
        if (panel.xpIcon != null) panel.xpIcon.SetActive(true);
        panel.gameObject.SetActive(false);
    }

    // ---- footer tabs ----

    public void changeButtonSprite(int index)
    {
        var xp = XPSystem.instance;
        if (xp.IsAlive())
        {
            xp.DefaultPosition();
            if (xp.starsImg != null) xp.starsImg.SetActive(false);
        }

        if (index == 0) scrollRectHintAchievement?.PlayScrolHint();
        else if (index == 2) scrollRectHintDailyRew?.PlayScrolHint();

        for (int i = 0; i < buttons.Count; i++)
        {
            var image = buttons[i] != null ? buttons[i].image : null;
            if (image != null) image.sprite = i == index ? selected : norma;
        }
        SelectedButton(index);
    }

    private void SelectedButton(int index)
    {
        PlayVibration();
        if (iconButtons == null)
        {
            Debug.LogError("ther is no menu footer buttons!");
            return;
        }
        for (int i = 0; i < iconButtons.Count; i++)
        {
            if (iconButtons[i] == null) continue;
            float s = i == index ? 0.9f : 0.7f;
            iconButtons[i].localScale = new Vector3(s, s, s);
        }
    }

    // ---- volumes ----

    public void soundVolum()
    {
        if (soundSlider == null) return;
        float level = Math.Clamp(soundSlider.value, 0f, 1f);
        DataHandler.SetFloatPrefs(SoundLevelKey, level);
        if (soundSource != null) soundSource.volume = ChannelVolume(DataHandler.sounds, level);
    }

    public void musicVolum()
    {
        if (musicSlider == null) return;
        float level = Math.Clamp(musicSlider.value, 0f, 1f);
        DataHandler.SetFloatPrefs(MusicLevelKey, level);
        if (musicSource != null) musicSource.volume = ChannelVolume(DataHandler.music, level);
    }

    public void ScrollSound(AudioClip clip) => StartCoroutine(PlayLater(clip));

    private IEnumerator PlayLater(AudioClip clip)
    {
        yield return new WaitForSeconds(0.1f);
        if (soundSource != null && clip != null) soundSource.PlayOneShot(clip);
    }

    // ---- panels and props ----

    public void ClosePanel(GameObject panel) => StartCoroutine(ClosePanelLater(panel));

    private IEnumerator ClosePanelLater(GameObject panel)
    {
        yield return new WaitForSeconds(0.5f);
        if (panel.IsAlive()) panel.SetActive(false);
        HideXpPanel();
    }

    public void OnDisableCar(Transform rbCar)
    {
        if (rbCar == null) return;
        rbCar.position = Vector3.Zero;
        rbCar.rotation = Quaternion.Identity;
    }

    /// <summary>Scales the target panel for tablet-like and older phone screens; other shapes are left alone.</summary>
    public void SetScaleForIpad()
    {
        if (Screen.height <= 0) return;
        float aspect = (float)Screen.width / Screen.height;
        if (aspect > 1.5f && aspect < 1.6f)
        {
            Debug.Log("Likely iPhone 8 / 11 (16:9 aspect)");
            ApplyScale(defaultScale);
        }
        else if (aspect > 1.3f && aspect < 1.4f)
        {
            Debug.Log("Likely iPad (4:3 aspect ratio)");
            ApplyScale(iPadScale);
        }
    }

    private void ApplyScale(float s)
    {
        if (targetPanel != null) targetPanel.localScale = new Vector3(s, s, 1f);
    }

    // ---- helpers ----

    private static void HideXpPanel()
    {
        var xp = XPSystem.instance;
        if (xp.IsAlive() && xp.xpPanel != null) xp.xpPanel.SetActive(false);
    }

    private static void SendEvent(string name)
    {
        var ads = MaxAdsManager.instance;
        if (ads.IsAlive()) ads.CustomAnalytics(name);
    }
}
