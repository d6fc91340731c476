using System.Collections;
using System.Globalization;

/// <summary>
/// The delivery challenge's scene controller. It does nothing per frame: the scene content (timeline signals,
/// zone triggers and buttons) calls its public steps, and its own routines run the timed parts of the win and
/// fail sequences in scaled game time.
/// </summary>
public class DeliveryManager : Behaviour
{
    public static DeliveryManager? instance;

    public GameObject? env;
    /// <summary>The on-screen buttons shown and hidden together by <see cref="UICanvas"/>.</summary>
    public List<GameObject> uiBts = new();
    /// <summary>The vehicle-control canvas; its enabled flag is the controls switch.</summary>
    public Canvas? vehCanvas;
    public GameObject? winPanel, failPanel, pausePanel;
    public Loading? loading;
    public GameObject? halfFade;
    public GameObject? vehCamera;
    public SwipeSteeringController? swipeSteeringController;
    public VehSpeedSliderControl? vehSpeedSlider;
    public Text? tCashGameText, tCashWinText;
    public AudioSource? soundSource, musicSource, ambianceSource;
    public int levelCash = 500;
    public int levelXP = 100;
    public int incrementAmount = 20;
    public float incrementSpeed = 0.05f;
    public CarController? SelecPlayer;
    public GameObject? trolley;
    public MobileButtons? vehmobileBtn;
    public DustController? dustController;
    public GameObject? endCutscene;
    public float duration = 0.5f;
    public float moveDistance = 100f;

    /// <summary>Seconds of end cutscene between <see cref="CallToWin"/> and <see cref="Win"/>.</summary>
    public const float EndCutsceneSeconds = 8f;

    private SceneHelpers? _helpers;

    public SceneHelpers helpers => _helpers ??= new SceneHelpers(this, SceneHelperSettings.Delivery);

    /// <summary>Running wallet value of the coin count-up.</summary>
    public int totalCash => helpers.totalCash;

    /// <summary>Resting position of the panel glided last.</summary>
    public Vector3 originalPos => helpers.originalPos;

    protected override void Awake()
    {
        if (instance == null || !instance.IsAlive()) instance = this;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void OnEnable()
    {
        halfFade?.SetActive(true);
        env?.SetActive(true);
    }

    protected override void Start()
    {
        var xp = SceneHelpers.xpSystem;
        if (xp != null && (xp is not EngineObject o || o.IsAlive())) xp.SetXpPanelVisible(false);
        RefreshWallet(DataHandler.GetIntPrefs(DataHandler.coins));
        helpers.ApplyStartupVolumes(soundSource, musicSource);
        if (swipeSteeringController != null) swipeSteeringController.targetCar = SelecPlayer;
        if (vehSpeedSlider != null && SelecPlayer != null) vehSpeedSlider.GetCarSpeed(SelecPlayer);
    }

    // Copies the scene's tunables and references into the shared routines before they run.
    private SceneHelpers Sync()
    {
        var h = helpers;
        h.duration = duration;
        h.moveDistance = moveDistance;
        h.incrementAmount = incrementAmount;
        h.incrementSpeed = incrementSpeed;
        h.loading = loading;
        h.vehmobileBtn = vehmobileBtn;
        h.drivenCar = SelecPlayer;
        h.coinTexts = new[] { tCashGameText, tCashWinText };
        return h;
    }

    private void RefreshWallet(int coins)
    {
        string shown = coins.ToString(CultureInfo.InvariantCulture);
        if (tCashGameText != null) tCashGameText.text = shown;
        if (tCashWinText != null) tCashWinText.text = shown;
    }

    // ---- the shared routines, with this controller's settings ----

    public void OpenPanelGlide(GameObject? parent)
    {
        if (parent != null) Sync().OpenPanelGlide(parent);
    }

    public void ClosePanelGlide(GameObject? parent)
    {
        if (parent != null) Sync().ClosePanelGlide(parent);
        else Time.timeScale = 1f;
    }

    public IEnumerator SceneLoader(int sceneNo) => Sync().SceneLoader(sceneNo);

    public void TotalCoins(int coinsToAdd) => Sync().TotalCoins(coinsToAdd);

    public void ApplyRace()
    {
        Sync().ApplyRace();
        if (dustController != null) dustController.StartRace();
    }

    public void ApplyBrake()
    {
        Sync().ApplyBrake();
        if (dustController != null) dustController.StopRace();
    }

    public void StopCar(bool isStop) => Sync().StopCar(isStop);

    // ---- steps called by the scene content ----

    public void StopCutscene()
    {
        Controls(true);
        UICanvas(true);
    }

    public void Controls(bool isEnable)
    {
        if (vehCanvas != null) vehCanvas.enabled = isEnable;
    }

    public void UICanvas(bool isEnable)
    {
        foreach (var b in uiBts)
            if (b != null && b.IsAlive()) b.SetActive(isEnable);
    }

    public void StopTractor()
    {
        StopCar(true);
        SelecPlayer?.gameObject.GetComponent<PlayableDirector>()?.Play();
        Controls(false);
        UICanvas(false);
    }

    public void CallToWin() => StartCoroutine(WaitToWin());

    private IEnumerator WaitToWin()
    {
        SelecPlayer?.gameObject.SetActive(false);
        trolley?.SetActive(false);
        endCutscene?.SetActive(true);
        vehCamera?.SetActive(false);
        Controls(false);
        UICanvas(false);
        yield return new WaitForSeconds(EndCutsceneSeconds);
        Win();
    }

    /// <summary>Set by the first result of the run: a second win, or a win after a fail, must not pay again.</summary>
    private bool _resultGiven;

    public void Win()
    {
        if (_resultGiven)
        {
            Debug.LogWarning($"{gameObject.name}: the delivery already ended; this win is ignored");
            return;
        }
        _resultGiven = true;
        DataHandler.SetIntPrefs(DataHandler.harvestLeve, DataHandler.GetIntPrefs(DataHandler.harvestLeve) + 1);
        var h = Sync();
        if (winPanel == null)
        {
            Debug.LogError($"{gameObject.name}: no win panel set; the reward is paid without a panel.");
            Reward();
            return;
        }
        StartCoroutine(h.WaitToWin(winPanel, levelXP, Reward, null));
        StartCoroutine(SilenceWithWinPanel());
    }

    private void Reward()
    {
        TotalCoins(levelCash);
        var achievements = AchievementManager.Instance;
        if (achievements != null && achievements.IsAlive())
        {
            achievements.OnCompleteDeliveryMode();
            achievements.achievementPoints?.EarnCash(levelCash);
        }
    }

    // The music and ambience go quiet as the win panel opens, a second into the reveal.
    private IEnumerator SilenceWithWinPanel()
    {
        yield return new WaitForSeconds(1f);
        Sounds(false);
    }

    public void Fail()
    {
        if (_resultGiven)
        {
            Debug.LogWarning($"{gameObject.name}: the delivery already ended; this fail is ignored");
            return;
        }
        _resultGiven = true;
        StartCoroutine(FailRoutine());
    }

    private IEnumerator FailRoutine()
    {
        yield return new WaitForSeconds(1f);
        OpenPanelGlide(failPanel);
        Sounds(false);
    }

    public void Pause()
    {
        OpenPanelGlide(pausePanel);
        Sounds(false);
    }

    public void Resume()
    {
        Time.timeScale = 1f;
        ClosePanelGlide(pausePanel);
        Sounds(true);
    }

    public void Sounds(bool isOn)
    {
        if (musicSource != null && musicSource.IsAlive()) musicSource.gameObject.SetActive(isOn);
        if (ambianceSource != null && ambianceSource.IsAlive()) ambianceSource.gameObject.SetActive(isOn);
    }

    public void Next() => LoadEntry(1);

    public void Restart() => LoadEntry(1);

    public void Home() => LoadEntry(0);

    private void LoadEntry(int sceneNo)
    {
        Time.timeScale = 1f;
        StartCoroutine(SceneLoader(sceneNo));
    }

    public void ShowAd()
    {
        var ads = MaxAdsManager.instance;
        if (ads != null && ads.IsAlive()) ads.ShowInterstitial();
    }
}
