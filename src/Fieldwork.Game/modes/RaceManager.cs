/*
 * Carries a race scene from its start cutscene to a win or a loss. Start hands the scene's
 * references to the shared SceneHelpers and queues the cutscene, which RaceCountdown ends through
 * StopCutscene. RaceController and RaceOpponents then report the outcome: they halt the player's
 * tractor first and call Win or Fail afterwards. The helpers work on their own copies of the
 * tunables, so Sync copies the fields across before they are used. Timed steps are coroutines on
 * this object, and the race level lives in the stored preferences, where the next scene load reads
 * it.
 */
using System.Collections;
using System.Globalization;

/// <summary>
/// The race scene's controller: start set-up and start cutscene, the opponents' release, panels, sounds, the
/// gas and brake latches with dust, the race-level reward and the scene switches. It does nothing each frame;
/// the scene content, <see cref="RaceController"/> and its own routines call its steps.
/// </summary>
public class RaceManager : Behaviour
{
    /// <summary>
    /// Read by RaceController and RaceCountdown, which look it up again after their waits because
    /// the manager may be gone by then.
    /// </summary>
    public static RaceManager? instance;

    public GameObject? env;
    public List<GameObject> uiBts = new();
    public Canvas? vehCanvas;
    public GameObject? winPanel, failPanel, pausePanel;
    public Loading? loading;
    public GameObject? halfFade;
    public SwipeSteeringController? swipeSteeringController;
    public VehSpeedSliderControl? vehSpeedSlider;
    public Text? tCashGameText, tCashWinText;
    public AudioSource? soundSource, musicSource, ambianceSource;
    /// <summary>
    /// A copy of the helpers' total, refreshed after each TotalCoins call; writing to it does not
    /// change the wallet.
    /// </summary>
    public int totalCash;
    public int levelCash = 500;
    public int levelXP = 100;
    public int incrementAmount = 20;
    public float incrementSpeed = 0.05f;
    public CarController? SelecPlayer;
    public MobileButtons? vehmobileBtn;
    public DustController? dustController;
    public GameObject? endCutscene;
    public float duration = 0.5f;
    public float moveDistance = 100f;
    public Vector3 originalPos;
    /// <summary>The computer-driven opponent; held (disabled) until the start cutscene ends.</summary>
    public AICarController? aiTractor;
    /// <summary>Further computer racers released together with <see cref="aiTractor"/>.</summary>
    public List<AICarController> otherAiTractors = new();
    public GameObject? startCutscene;

    /// <summary>Highest stored race level; one more wraps to 0.</summary>
    public const int LastRaceLevel = 3;

    public readonly SceneHelpers helpers;

    /// <summary>
    /// Built in the constructor so that the helpers exist before Awake or any outside call can
    /// reach them.
    /// </summary>
    public RaceManager() => helpers = new SceneHelpers(this, SceneHelperSettings.Race);

    protected override void Awake()
    {
        // A live manager that registered first keeps its place; a destroyed one still has a
        // non-null reference, hence the IsAlive test.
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

    /// <summary>
    /// A destroyed engine object seen through an interface does not compare as null, so it is
    /// tested with IsAlive and turned into null here. An implementation that is not an engine
    /// object is returned as it is.
    /// </summary>
    private static SceneHelpers.IXpSystem? Xp =>
        SceneHelpers.xpSystem is EngineObject o ? (o.IsAlive() ? SceneHelpers.xpSystem : null) : SceneHelpers.xpSystem;

    protected override void Start()
    {
        Sync();
        Xp?.SetXpPanelVisible(false);
        string wallet = DataHandler.GetIntPrefs(DataHandler.coins).ToString(CultureInfo.InvariantCulture);
        if (tCashGameText != null) tCashGameText.text = wallet;
        if (tCashWinText != null) tCashWinText.text = wallet;
        helpers.ApplyStartupVolumes(soundSource, musicSource);
        if (swipeSteeringController != null) swipeSteeringController.targetCar = SelecPlayer;
        if (vehSpeedSlider != null) vehSpeedSlider.GetCarSpeed(SelecPlayer);
        StartCoroutine(PlayCutscene());
    }

    /// <summary>Hands the scene's tunables and references to the shared routines.</summary>
    private void Sync()
    {
        helpers.duration = duration;
        helpers.moveDistance = moveDistance;
        helpers.incrementAmount = incrementAmount;
        helpers.incrementSpeed = incrementSpeed;
        helpers.loading = loading;
        helpers.vehmobileBtn = vehmobileBtn;
        helpers.drivenCar = SelecPlayer;
        // The array is rebuilt on each Sync, so a text assigned later is picked up; either entry
        // may be null.
        helpers.coinTexts = new[] { tCashGameText, tCashWinText };
    }

    private IEnumerator PlayCutscene()
    {
        // Controls stay visible for this second and are hidden only afterwards. StopCutscene has
        // to come later than that, or this routine would hide them again.
        yield return new WaitForSeconds(1f);
        startCutscene?.SetActive(true);
        if (vehCanvas != null) vehCanvas.enabled = false;
        UICanvas(false);
    }

    /// <summary>End of the start cutscene: controls back and the opponents start.</summary>
    public void StopCutscene()
    {
        startCutscene?.SetActive(false);
        if (vehCanvas != null) vehCanvas.enabled = true;
        UICanvas(true);
        // Enabling the component is what releases an opponent; empty list entries are skipped.
        if (aiTractor != null) aiTractor.enabled = true;
        foreach (var ai in otherAiTractors) if (ai != null) ai.enabled = true;
    }

    public void Controls(bool isEnable)
    {
        if (vehCanvas != null) vehCanvas.enabled = isEnable;
    }

    public void UICanvas(bool isEnable)
    {
        foreach (var b in uiBts) b?.SetActive(isEnable);
    }

    public void Sounds(bool isOn)
    {
        // Switches the whole game objects of music and ambience; soundSource is left alone, so
        // effects can still play over a panel.
        musicSource?.gameObject.SetActive(isOn);
        ambianceSource?.gameObject.SetActive(isOn);
    }

    /// <summary>The player's tractor halts and plays its own timeline; controls and buttons go.</summary>
    public void StopTractor()
    {
        // RaceController calls this at once on a win, three seconds before the end cutscene. The
        // timeline plays only if the tractor carries a PlayableDirector.
        StopCar(true);
        SelecPlayer?.gameObject.GetComponent<PlayableDirector>()?.Play();
        if (vehCanvas != null) vehCanvas.enabled = false;
        UICanvas(false);
    }

    public void StopCar(bool isStop)
    {
        // The helper stops the car it was last given, so the current SelecPlayer is passed on
        // first.
        Sync();
        helpers.StopCar(isStop);
    }

    public void TotalCoins(int coinsToAdd)
    {
        Sync();
        helpers.TotalCoins(coinsToAdd);
        totalCash = helpers.totalCash;
    }

    /// <summary>The race is won: the race level moves on (wrapping after the last) and the reward reveal runs.</summary>
    public void Win()
    {
        // Stored levels 0, 1 and 2 become 1, 2 and 3; level 3 is written as 4 and at once replaced
        // by 0. This happens before the reveal starts, so leaving during the reveal keeps the new
        // level.
        int next = DataHandler.GetIntPrefs(DataHandler.raceLevel) + 1;
        DataHandler.SetIntPrefs(DataHandler.raceLevel, next);
        if (next > LastRaceLevel) DataHandler.SetIntPrefs(DataHandler.raceLevel, 0);
        StartCoroutine(WinReveal());
    }

    private IEnumerator WinReveal()
    {
        // Coins and achievements are settled before the first wait; the win panel follows after 1
        // s, the XP panel after 2 s and the XP itself after 3 s.
        TotalCoins(levelCash);
        var achievements = AchievementManager.Instance;
        if (achievements != null && achievements.IsAlive())
        {
            achievements.OnCompleteRaceChallenge();
            achievements.achievementPoints?.EarnCash(levelCash);
        }
        yield return new WaitForSeconds(1f);
        if (winPanel != null) helpers.OpenPanelGlide(winPanel);
        Sounds(false);
        yield return new WaitForSeconds(1f);
        // The XP system is looked up again after each wait, since it can be destroyed in between;
        // without it the reveal ends here, with the coins already paid.
        if (Xp is not { } shown) yield break;
        shown.SetXpPanelVisible(true);
        shown.GamePlayPosition();
        yield return new WaitForSeconds(1f);
        if (Xp is not { } live) yield break;
        live.AddXP(levelXP);
        live.ShowStarsImage();
    }

    /// <summary>
    /// Leaves the stored race level untouched, so the next load sets up the same level.
    /// </summary>
    public void Fail() => StartCoroutine(FailRoutine());

    private IEnumerator FailRoutine()
    {
        yield return new WaitForSeconds(1f);
        if (failPanel != null) helpers.OpenPanelGlide(failPanel);
        Sounds(false);
    }

    public void Pause()
    {
        Sync();
        if (pausePanel != null) helpers.OpenPanelGlide(pausePanel);
        Sounds(false);
    }

    public void Resume()
    {
        Time.timeScale = 1f;
        if (pausePanel != null) helpers.ClosePanelGlide(pausePanel);
        Sounds(true);
    }

    /// <summary>
    /// Next and Restart load the same entry. Which level follows depends on the stored race level,
    /// which Win has already advanced and Fail has not.
    /// </summary>
    public void Next() => Load(1);

    public void Restart() => Load(1);

    public void Home() => Load(0);

    private void Load(int sceneNo)
    {
        // The time scale is global and outlives a scene change, so a slowed or stopped clock would
        // carry over into the next scene.
        Time.timeScale = 1f;
        Sync();
        StartCoroutine(helpers.SceneLoader(sceneNo));
    }

    public void ShowAd()
    {
        var ads = MaxAdsManager.instance;
        if (ads != null && ads.IsAlive()) ads.ShowInterstitial();
    }

    public void ApplyRace()
    {
        // The helper latches the gas on the car and buttons Sync hands it; the dust follows, and
        // is stopped again by ApplyBrake.
        Sync();
        helpers.ApplyRace();
        dustController?.StartRace();
    }

    public void ApplyBrake()
    {
        Sync();
        helpers.ApplyBrake();
        dustController?.StopRace();
    }

    public void OpenPanelGlide(GameObject panel)
    {
        Sync();
        helpers.OpenPanelGlide(panel);
    }

    public void ClosePanelGlide(GameObject panel)
    {
        Sync();
        helpers.ClosePanelGlide(panel);
    }
}
