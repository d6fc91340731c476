using System.Collections;
using System.Globalization;

/// <summary>
/// The campaign scene's controller. It builds the level chosen by the stored "level", keeps the wallet labels,
/// runs the win and fail sequences with the level reward and the optional doubled reward, advances the story
/// level, sends the campaign's analytics events and switches scenes through the loading screen. Its public
/// methods are bound to the scene's buttons and called by the level script.
/// </summary>
public class GameManager : Behaviour
{
    public static GameManager? instance;

    public bool isTestThirdlevelSecondPart;
    public bool isTest;
    public int lvl;
    public GameObject? env;
    public int xpOnlevel = 300;
    public RewardSuccessPanel? rewardSuccessPanel;
    public GameObject? winPanel;
    public GameObject? failPanel;
    public GameObject? objectivePanel;
    public GameObject? purchasePanel;
    public GameObject? challengePanel;
    public GameObject? sheepHerdingPanel;
    public Text? levelReward;
    public Text? totalCoins;
    public Text? coinTextOnSuccess;
    public Text? xpTextOnPanel;
    public Text? totalReward;
    public GameObject? getInBtn;
    public GameObject? pauseBtn;
    public GameObject? coinsBar;
    public GameObject? chaseBtn;
    public GameObject? vehCavas;
    public GameObject? playerControls;
    public List<Button> vehicleControlButtons = new();
    public List<Animator> vehControlBtnAnim = new();
    public Image? steering;
    public SwipeSteeringController? swipeSteeringController;
    public VehicleJoystick? veh_UIJoystick;
    /// <summary>The control-mode buttons of the vehicle controls; the mode switch is theirs.</summary>
    public ChangeControlManager? changeControlManager;
    public VehSpeedSliderControl? vehSpeedSlider;
    public GameObject? trolley;
    public int levelrewardValue;
    public AudioSource? soundSource;
    public AudioSource? musicSource;
    public List<AudioClip> bgSounds = new();
    public TrafficSystem? trafficComponent;
    public CarController? SelecPlayer;
    public GearSelector? gearScrolBar;
    public List<GameObject> traffics = new();
    public GameObject? trafficHolder;
    public List<LevelData> levels = new();
    public LevelData? currentLevelData;
    public GameObject? currentLevelInstance;
    public bool isTrue;
    public Button? doubleXBtn;

    private SceneHelpers? _helpers;

    /// <summary>The panel, reward and scene-switch routines with the campaign's settings; the scene content sets
    /// their loading screen and vehicle buttons.</summary>
    public SceneHelpers helpers => _helpers ??= new SceneHelpers(this, SceneHelperSettings.Campaign);

    public Loading? loading { get => helpers.loading; set => helpers.loading = value; }

    private enum Result { None, Won, Failed }
    private Result _result;
    private Coroutine? _winRoutine;
    private int _completedLevel;
    private bool _winBookkeepingPending;
    private bool _xpPaid;
    private bool _levelRewardPaid;
    private bool _rewardDoubled;
    private bool _rewardClaimable;
    private int _countUpLeft;
    private bool _sceneSwitchStarted;

    /// <summary>The level index the win just completed (valid once a win has started).</summary>
    internal int completedLevel => _completedLevel;
    internal bool hasWon => _result == Result.Won;
    internal bool hasFailed => _result == Result.Failed;

    protected override void Awake()
    {
        instance = this;
        env?.SetActive(true);
    }

    protected override void OnEnable()
    {
        Time.timeScale = 1f;
        Screen.sleepTimeout = SleepTimeout.NeverSleep;
        HideXpPanel();
    }

    protected override void OnDisable() => Screen.sleepTimeout = SleepTimeout.SystemSetting;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Start()
    {
        if (soundSource != null) soundSource.volume = helpers.StartupEffectsVolume() ?? soundSource.volume;
        if (musicSource != null) musicSource.volume = helpers.StartupMusicVolume() ?? musicSource.volume;
        helpers.coinTexts = new[] { totalCoins, totalReward, coinTextOnSuccess };
        ShowWallet(totalCoins, coinTextOnSuccess);
        LoadLevel();
    }

    // ---- building the level ----

    private void LoadLevel()
    {
        if (isTest) DataHandler.SetIntPrefs(DataHandler.level, lvl);
        if (isTestThirdlevelSecondPart) DataHandler.SetIntPrefs(DataHandler.levelThreeOneTime, 1);

        if (levels.Count == 0)
        {
            Debug.LogError("GameManager: the campaign has no levels; nothing to build.");
            return;
        }
        int n = DataHandler.GetIntPrefs(DataHandler.level);
        if (n < 0 || n >= levels.Count)
        {
            // A stored level the list does not hold would leave the scene empty on every start.
            Debug.LogError($"GameManager: stored level {n} is not one of the {levels.Count} campaign levels; level 0 is built instead.");
            n = 0;
            DataHandler.SetIntPrefs(DataHandler.level, 0);
        }
        DataHandler.SetIntPrefs(DataHandler.characterPlayer, n != 0 ? 1 : 0);

        currentLevelData = levels[n];
        if (currentLevelData?.levelPrefeb == null)
        {
            Debug.LogError($"GameManager: level {n} has no template.");
            return;
        }

        var go = Instantiate(currentLevelData.levelPrefeb);
        currentLevelInstance = go;
        var handler = go.GetComponentInChildren<levelHandler>(true);
        if (handler != null) handler.gameManger = this;
        else Debug.LogError($"GameManager: the template of level {n} has no level script.");
        go.SetActive(true);
        if (handler != null) trolley = handler.trolly;

        if (!isTest) Event("levelStarted_" + n.ToString(CultureInfo.InvariantCulture));
    }

    // ---- reward, win and fail ----

    /// <summary>
    /// The level reward: paid into the wallet once per level (a silage level's objective pays it and the win
    /// that follows only shows it), then shown on the win panel and put on the reward panel.
    /// </summary>
    public void GetCoins()
    {
        if (!_levelRewardPaid)
        {
            _levelRewardPaid = true;
            DataHandler.AddCoins(levelrewardValue);
        }
        SetText(levelReward, levelrewardValue);
        SetText(xpTextOnPanel, xpOnlevel);
        ShowWallet(totalCoins, totalReward);
        if (rewardSuccessPanel != null)
        {
            rewardSuccessPanel.cash = levelrewardValue;
            rewardSuccessPanel.xp = xpOnlevel;
        }
    }

    public void GameWin()
    {
        if (_result != Result.None)
        {
            Debug.LogWarning($"GameManager: a win after the level was already {(_result == Result.Won ? "won" : "failed")} is ignored.");
            return;
        }
        _result = Result.Won;
        _winRoutine = StartCoroutine(WaitToWin());
    }

    private IEnumerator WaitToWin()
    {
        _completedLevel = DataHandler.GetIntPrefs(DataHandler.level);
        int next = _completedLevel + 1;
        DataHandler.SetIntPrefs(DataHandler.levelThreeOneTime, 0);
        if (next >= levels.Count || next < 0) next = 0;
        DataHandler.SetIntPrefs(DataHandler.level, next);
        _winBookkeepingPending = true;
        GetCoins();
        // the XP is the win's as much as the level and the coins: saved now, shown by the panel below
        var xp = XPSystem.instance;
        if (xp.IsAlive())
        {
            _xpPaid = true;
            xp.CreditXP(xpOnlevel);
        }

        yield return new WaitForSeconds(1f);
        if (winPanel != null) helpers.OpenPanelGlide(winPanel);

        yield return new WaitForSeconds(1f);
        xp = XPSystem.instance;
        if (xp.IsAlive())
        {
            xp.xpPanel?.SetActive(true);
            xp.GamePlayPosition();
            yield return new WaitForSeconds(1f);
            xp = XPSystem.instance;
            if (xp.IsAlive())
            {
                if (_xpPaid) xp.ShowCreditedXP();
                else
                {
                    _xpPaid = true;
                    xp.AddXP(xpOnlevel);
                }
                xp.starsImg?.SetActive(true);
            }
        }
        CompleteWinBookkeeping();
        _winRoutine = null;
    }

    /// <summary>
    /// The win's closing steps: XP (when not yet added), the achievement hook of the new level, the achievement
    /// points and "levelCompleted_". Run by the win routine, or at once when a scene switch starts before it.
    /// </summary>
    private void CompleteWinBookkeeping()
    {
        if (!_winBookkeepingPending) return;
        _winBookkeepingPending = false;

        var xp = XPSystem.instance;
        if (xp.IsAlive())
        {
            if (_xpPaid) xp.ShowCreditedXP();
            else
            {
                _xpPaid = true;
                xp.AddXP(xpOnlevel);
            }
        }

        var achievements = AchievementManager.Instance;
        if (achievements.IsAlive())
        {
            AchievementHook(achievements, DataHandler.GetIntPrefs(DataHandler.level));
            achievements.achievementPoints?.EarnCash(levelrewardValue);
        }
        Event("levelCompleted_" + _completedLevel.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The achievement counted by a campaign win, by the stored level after the win.</summary>
    private static void AchievementHook(AchievementManager a, int newLevel)
    {
        switch (newLevel)
        {
            case 1: a.OnPurchaseForm(); a.OnEmployeeHirring(); break;
            case 2: a.OnImportAnimalsFromPort(); break;
            case 3: a.OnCatchThief(); break;
            case 4: a.OnDliverFood(); break;
            case 5: a.OnUnlockSheep(); break;
            case 7: a.OnCowRescue(); break;
            case 8: a.OnUnlockHorse(); break;
            case 9: a.OnSaleMilk(); break;
            case 10: a.OnPurchaseAnimals(); break;
            case 11: a.OnSaleEggs(); break;
        }
    }

    public void GameFail()
    {
        if (_result != Result.None)
        {
            Debug.LogWarning($"GameManager: a fail after the level was already {(_result == Result.Won ? "won" : "failed")} is ignored.");
            return;
        }
        _result = Result.Failed;
        if (failPanel != null) StartCoroutine(helpers.WaitToFail(failPanel));
        Event("levelFailed_" + LevelText());
    }

    // ---- the doubled reward and its claim ----

    public void WatchAdToDoubleReward(Button btn)
    {
        doubleXBtn = btn;
        if (_result != Result.Won || _rewardDoubled) return;
        var ads = MaxAdsManager.instance;
        if (!ads.IsAlive()) return;
        ads.ShowRewardedVideo(WatchAdToDoubleRewardSuccessfully);
    }

    /// <summary>Called by the ad manager when the rewarded video grants its reward; counts once per win.</summary>
    public void WatchAdToDoubleRewardSuccessfully()
    {
        if (_result != Result.Won || _rewardDoubled || rewardSuccessPanel == null) return;
        _rewardDoubled = true;
        _rewardClaimable = true;
        int c = rewardSuccessPanel.cash, x = rewardSuccessPanel.xp;
        SetText(rewardSuccessPanel.cashText, Doubled(c));
        SetText(rewardSuccessPanel.xpText, Doubled(x));
        SetText(totalReward, Doubled(c));
        SetText(xpTextOnPanel, Doubled(x));
        if (doubleXBtn != null) doubleXBtn.interactable = false;
        StartCoroutine(ShowRewardPanelSoon());
    }

    private static int Doubled(int v) => DataHandler.SaturatingAdd(v, v);

    private IEnumerator ShowRewardPanelSoon()
    {
        yield return new WaitForSeconds(0.5f);
        rewardSuccessPanel?.gameObject.SetActive(true);
        var xp = XPSystem.instance;
        if (xp.IsAlive()) xp.xpPanel?.SetActive(true);
    }

    /// <summary>Pays out the reward panel once per doubled reward.</summary>
    public void ClaimReward(Button claimbtn)
    {
        if (!_rewardClaimable || rewardSuccessPanel == null) return;
        _rewardClaimable = false;
        claimbtn.interactable = false;
        StartCoroutine(WaittoCoins(claimbtn));
    }

    private IEnumerator WaittoCoins(Button claimbtn)
    {
        var panel = rewardSuccessPanel!;
        panel.ShowLevelClaimParticles();
        yield return new WaitForSeconds(0.2f);
        var xp = XPSystem.instance;
        if (xp.IsAlive()) xp.AddXP(panel.xp);
        TotalCoins(panel.cash);
        yield return new WaitForSeconds(3f);
        panel.HideClaimParticles();
        claimbtn.interactable = true;
        // the double-reward button stays off: the reward was doubled for this win
        panel.gameObject.SetActive(false);
    }

    /// <summary>Counts <paramref name="coinsToAdd"/> into the wallet (10 every 0.05 s after 1 s). What is not yet
    /// counted when the scene switches is credited at once.</summary>
    public void TotalCoins(int coinsToAdd)
    {
        if (coinsToAdd <= 0) return;
        _countUpLeft = DataHandler.SaturatingAdd(_countUpLeft, coinsToAdd);
        helpers.totalCash = DataHandler.GetIntPrefs(DataHandler.coins);
        StartCoroutine(AddCoinsIncrementallyInTotalCoins(coinsToAdd));
    }

    private IEnumerator AddCoinsIncrementallyInTotalCoins(int coinsToAdd)
    {
        yield return new WaitForSeconds(1f);
        int stepSize = Math.Max(1, helpers.incrementAmount);
        var wait = new WaitForSeconds(helpers.incrementSpeed);
        int added = 0;
        while (added < coinsToAdd && _countUpLeft > 0)
        {
            int step = Math.Min(Math.Min(stepSize, coinsToAdd - added), _countUpLeft);
            added += step;
            _countUpLeft -= step;
            helpers.totalCash = DataHandler.AddCoins(step);
            foreach (var label in helpers.coinTexts) SetText(label, helpers.totalCash);
            yield return wait;
        }
    }

    private void FlushCountUp()
    {
        if (_countUpLeft <= 0) return;
        int left = _countUpLeft;
        _countUpLeft = 0;
        helpers.totalCash = DataHandler.AddCoins(left);
        foreach (var label in helpers.coinTexts) SetText(label, helpers.totalCash);
    }

    // ---- purchases ----

    /// <summary>What the animals of a purchase stage cost.</summary>
    public const int AnimalPrice = 3000;

    public void PurchaseAnimal()
    {
        DataHandler.Spend(AnimalPrice);
        ShowWallet(totalCoins, totalReward);
        var achievements = AchievementManager.Instance;
        if (achievements.IsAlive()) achievements.achievementPoints?.SpendCash(AnimalPrice);
        StartCoroutine(HidePurchasePanelSoon());
    }

    private IEnumerator HidePurchasePanelSoon()
    {
        yield return new WaitForSeconds(1f);
        purchasePanel?.SetActive(false);
    }

    // ---- scene switches ----

    public void Next()
    {
        Time.timeScale = 1f;
        SceneLoader(1);
    }

    public void Restart()
    {
        Time.timeScale = 1f;
        Event("levelRestart_" + LevelText());
        SceneLoader(1);
    }

    public void Home()
    {
        Time.timeScale = 1f;
        SceneLoader(0);
    }

    public void Resume() => Time.timeScale = 1f;

    public void Pause() { }

    public void AcceptSheepEvent()
    {
        if (_sceneSwitchStarted) return;
        int next = DataHandler.GetIntPrefs(DataHandler.level) + 1;
        // from the last level the campaign continues at the first, as after a win
        if (next >= levels.Count || next < 0) next = 0;
        DataHandler.SetIntPrefs(DataHandler.level, next);
        DataHandler.SetFloatPrefs(DataHandler.buttons, 1f);
        Event("started_sheepevent_from_gameplay");
        SceneLoader(2);
    }

    public void ChallangeMode()
    {
        Event("started_challange_from_gameplay");
        SceneLoader(3);
    }

    public void SimleHarvesting()
    {
        Event("started_simpleharvesting");
        SceneLoader(4);
    }

    /// <summary>
    /// Switches to entry <paramref name="sceneNo"/> of the loading list: a win still in progress and a coin
    /// count-up are completed at once, the XP panel is hidden and the loading screen shown 0.2 s later. Only the
    /// first switch of a scene counts.
    /// </summary>
    public void SceneLoader(int sceneNo)
    {
        if (_sceneSwitchStarted) return;
        _sceneSwitchStarted = true;
        if (_winRoutine != null)
        {
            StopCoroutine(_winRoutine);
            _winRoutine = null;
        }
        CompleteWinBookkeeping();
        FlushCountUp();
        StartCoroutine(SceneLoaderRoutine(sceneNo));
    }

    private IEnumerator SceneLoaderRoutine(int sceneNo)
    {
        HideXpPanel();
        yield return new WaitForSeconds(0.2f);
        helpers.ShowLoading(sceneNo);
    }

    // ---- level content actions ----

    public void EnableTraffic(int index)
    {
        if (index < 0 || index >= traffics.Count)
        {
            Debug.LogError($"GameManager: there is no traffic group {index} (the scene has {traffics.Count}).");
            return;
        }
        foreach (var t in traffics) t?.SetActive(false);
        if (index is 0 or 1)
            for (int i = 0; i < 2 && i < traffics.Count; i++) traffics[i]?.SetActive(true);
        traffics[index]?.SetActive(true);
    }

    public void EnableDisableAllTraffic(bool isEnebale) => trafficHolder?.SetActive(isEnebale);

    public void DogChasing()
    {
        var dogs = DogManager.instance;
        if (dogs.IsAlive()) dogs.StartChasing(chaseBtn);
        else Debug.LogError("GameManager: this scene has no dog to chase with.");
    }

    public void ShowAd()
    {
        var ads = MaxAdsManager.instance;
        if (ads.IsAlive()) ads.ShowInterstitial();
    }

    public void ResetCar()
    {
        if (NeedCar(nameof(ResetCar)) is { } car) car.ResetCar();
    }

    public void ResetTrolley()
    {
        if (trolley == null) return;
        var rb = trolley.GetComponent<Rigidbody>();
        if (rb != null)
        {
            rb.velocity = Vector3.Zero;
            rb.angularVelocity = Vector3.Zero;
            rb.Sleep();
        }
        var t = trolley.transform;
        float yaw = t.rotation.eulerAngles.Y;
        t.rotation = Quaternion.Euler(0f, yaw, 0f);
        t.position += new Vector3(0f, 3f, 0f);
    }

    public void ResetSteering()
    {
        if (SelecPlayer != null) CarOps.CentreSteering(SelecPlayer);
    }

    public void StopCarEngineSound(bool isTrue)
    {
        if (SelecPlayer == null) return;
        SelecPlayer.idleEngineVolume = isTrue ? 0.6f : 0f;
        SelecPlayer.maxEngineVolume = isTrue ? 0.5f : 0f;
    }

    public void EnableChengeControlBtns(GameObject buttons)
    {
        buttons.SetActive(isTrue);
        isTrue = !isTrue;
    }

    public void changeControl() =>
        VehicleSettings.mobileController = VehicleSettings.mobileController == MobileController.TouchScreen
            ? MobileController.SteeringWheel
            : MobileController.TouchScreen;

    /// <summary>The level script's mode switch (swipe on the first gameplay): the control-mode buttons' own.</summary>
    public void changeCotrolsBySeperateBtns(int isTeouch) => changeControlManager?.changeCotrolsBySeperateBtns(isTeouch);

    public void SetOnlySteeringControls() => StartCoroutine(WaiToResetGear());

    public IEnumerator WaiToResetGear()
    {
        yield return new WaitForSeconds(0.2f);
        ToggleGear();
        yield return new WaitForSeconds(0.3f);
        ToggleGear();
    }

    public void ToggleGear() => gearScrolBar?.Toggle();

    public void ChangeBGSounds(int bg)
    {
        if (bg < 0 || bg >= bgSounds.Count || musicSource == null)
        {
            Debug.LogError($"GameManager: there is no background track {bg} (the scene has {bgSounds.Count}).");
            return;
        }
        musicSource.clip = bgSounds[bg];
        musicSource.Play();
    }

    public void OpenCloseControls(string animName)
    {
        foreach (var a in vehControlBtnAnim) a?.Play(animName);
    }

    public void EnableDisbleVehicleControlBtns(bool isActive)
    {
        var wheel = steering?.gameObject.GetComponent<SteeringWheelInput>();
        if (wheel != null) wheel.enabled = isActive;
        swipeSteeringController?.SetInputActive(isActive);
        if (veh_UIJoystick != null) veh_UIJoystick.enabled = isActive;
        foreach (var b in vehicleControlButtons)
            if (b != null) b.interactable = isActive;
    }

    // ---- the scene routines ----

    public void ApplyRace() => helpers.ApplyRace();
    public void ApplyBrake() => helpers.ApplyBrake();
    public void PlayVibration() => helpers.PlayVibration();
    public void OpenPanelGlide(GameObject parent) => helpers.OpenPanelGlide(parent);
    public void ClosePanelGlide(GameObject parent) => helpers.ClosePanelGlide(parent);
    public void PlayAnimPanel(Transform myPanel) => helpers.PlayAnimPanel(myPanel);

    /// <summary>The HUD wallet refreshed from the store.</summary>
    public void RefreshWallet() => ShowWallet(totalCoins, totalReward, coinTextOnSuccess);

    // ---- helpers ----

    /// <summary>The driven car, or an error log naming the step when there is none.</summary>
    internal CarController? NeedCar(string step)
    {
        if (SelecPlayer != null && SelecPlayer.IsAlive()) return SelecPlayer;
        Debug.LogError($"{step}: no vehicle is selected; the step is skipped.");
        return null;
    }

    private static string LevelText() => DataHandler.GetIntPrefs(DataHandler.level).ToString(CultureInfo.InvariantCulture);

    internal static void Event(string name)
    {
        var ads = MaxAdsManager.instance;
        if (ads.IsAlive()) ads.CustomAnalytics(name);
    }

    private static void HideXpPanel()
    {
        var xp = XPSystem.instance;
        if (xp.IsAlive()) xp.xpPanel?.SetActive(false);
    }

    private static void SetText(Text? label, int value)
    {
        if (label != null) label.text = value.ToString(CultureInfo.InvariantCulture);
    }

    private static void ShowWallet(params Text?[] labels)
    {
        int coins = DataHandler.GetIntPrefs(DataHandler.coins);
        foreach (var l in labels) SetText(l, coins);
    }
}
