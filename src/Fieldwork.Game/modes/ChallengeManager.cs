/*
 * Takes the crop challenge from its start, through three upgrades, to the reward for winning. A
 * saved flag picks the path at start: when set, the upgrades are applied and play begins;
 * otherwise the shop opens and leads through speed, blade and stack, each purchase unlocking the
 * next button after a delay. The last purchase saves the flag, runs the countdown and releases the
 * player's controls and the rival. CropRun measures the mowing and reports the win here, which
 * pays cash at once and XP later. Panels, scene loading and driving go through one SceneHelpers
 * object, which Sync refreshes before each use.
 */
using System.Collections;
using System.Globalization;

/// <summary>
/// The crop challenge's scene controller. It does nothing per frame: its start set-up, the upgrade shop's
/// buttons and its routines (scaled game time) drive the scene, and the scene content calls
/// <see cref="XPonCompleteChallenge"/> when the challenge is won.
/// </summary>
public class ChallengeManager : Behaviour
{
    public static ChallengeManager? instance;

    public CarController? tractor;
    public MobileButtons? vehmobileBtn;
    public AICarController? AITractor;
    public Transform? blade;
    public Transform? bladePos;
    public MowGrassCutter? cutter;
    public Animator? mask;
    public float speed = 30f;
    public float cutterSize = 3.2f;
    public int stackSize = 1000;
    public int speedPrice = 500;
    public int cutterSizePrice = 1000;
    public int stackSizePrice = 1200;
    public AudioSource? soundSource, musicSource;
    public SwipeSteeringController? swipeSteeringController;
    public VehSpeedSliderControl? vehSpeedSlider;
    public Loading? loading;
    public GameObject? halfFade;
    public List<GameObject> OtherUI = new();
    public Canvas? vehCanvas;
    public GameObject? vehCamera;
    public GameObject? cutterviewTimeline;
    public GameObject? UpgradePanel;
    public GameObject? timerPanel;
    public Button? speedBtn, bladeBtn, stackBtn;
    public Text? totalCoins, cashWinText;
    public Text? speedText, bladeText, stackText;
    public Text? xpText;
    public int xpOnlevel = 200;
    public float duration = 0.5f;
    public float moveDistance = 100f;

    /// <summary>Fixed achievement cash earned by a win.</summary>
    public const int WinAchievementCash = 500;

    private SceneHelpers? _helpers;

    /// <summary>
    /// Created on first use and then kept, because it holds state between calls, such as the
    /// resting position that originalPos reads.
    /// </summary>
    public SceneHelpers helpers => _helpers ??= new SceneHelpers(this, SceneHelperSettings.Challenge);

    /// <summary>Resting position of the panel glided last.</summary>
    public Vector3 originalPos => helpers.originalPos;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        // The check keeps a controller that is destroyed late from clearing a reference which a
        // newer controller's Awake has already taken over.
        if (instance == this) instance = null;
    }

    protected override void OnEnable() => halfFade?.SetActive(true);

    protected override void Start()
    {
        if (LiveXp is { } xp) xp.SetXpPanelVisible(false);
        RefreshWallet(DataHandler.GetIntPrefs(DataHandler.coins));
        if (xpText != null) xpText.text = xpOnlevel.ToString(CultureInfo.InvariantCulture);
        helpers.ApplyStartupVolumes(soundSource, musicSource);
        Initialized();
    }

    /// <summary>
    /// The XP system is held through an interface, so a plain null test would not notice a
    /// destroyed engine object. Such an object is asked whether it is alive; any other
    /// implementation is passed through as it is.
    /// </summary>
    private static SceneHelpers.IXpSystem? LiveXp =>
        SceneHelpers.xpSystem is EngineObject o ? (o.IsAlive() ? SceneHelpers.xpSystem : null) : SceneHelpers.xpSystem;

    private static AchievementManager? LiveAchievements =>
        AchievementManager.Instance is { } a && a.IsAlive() ? a : null;

    /// <summary>
    /// The rival is stopped first, so it stands still for as long as the shop is open. On the shop
    /// path it gets its speed back only at the end of waittoDisbale.
    /// </summary>
    private void Initialized()
    {
        if (AITractor != null) AITractor.maxSpeed = 0f;
        if (swipeSteeringController != null) swipeSteeringController.targetCar = tractor;
        if (vehSpeedSlider != null && tractor != null) vehSpeedSlider.GetCarSpeed(tractor);

        // UpgradeStack saves 1 here, so later starts skip the shop. The tractor speed and blade
        // size are not saved as results and must be applied again from this controller's fields.
        if (DataHandler.GetIntPrefs(DataHandler.uprade) != 0)
        {
            SetMusic(true);
            CutterSize();
            SetText(bladeText, cutterSize);
            ApplySpeed();
            if (AITractor != null) AITractor.maxSpeed = 2f;
            StartCoroutine(ReleaseOpponentAgain());
            EnableDisableOtherUI(true);
            EnableDisableVehControls(true);
        }
        else
        {
            SetMusic(false);
            StartCoroutine(OpenShop());
        }
    }

    private IEnumerator ReleaseOpponentAgain()
    {
        // Sets the same speed that Initialized has just given, so a value written by other code
        // during the first second is overridden.
        yield return new WaitForSeconds(1f);
        if (AITractor != null) AITractor.maxSpeed = 2f;
    }

    private IEnumerator OpenShop()
    {
        yield return new WaitForSeconds(1.5f);
        // Only the blade and stack buttons are locked, which leaves speed as the first purchase.
        // PointAtBlade and UpgradeBaldeCuttor unlock them in turn.
        if (bladeBtn != null) bladeBtn.interactable = false;
        if (stackBtn != null) stackBtn.interactable = false;
        UpgradePanel?.SetActive(true);
        EnableDisableOtherUI(false);
        EnableDisableVehControls(false);
    }

    // ---- the shop ----

    public void UpgradeSpeed()
    {
        ApplySpeed();
        GetCoins(speedPrice);
        // Locked in the same call that charges, so a second click on the button cannot charge
        // again.
        if (speedBtn != null) speedBtn.interactable = false;
        StartCoroutine(PointAtBlade());
    }

    private IEnumerator PointAtBlade()
    {
        yield return new WaitForSeconds(1.5f);
        PlayMask("blade");
        if (bladeBtn != null) bladeBtn.interactable = true;
    }

    /// <summary>
    /// The label and the wallet change at once, but the blade itself grows later, inside the
    /// coroutine, while the close-up is showing.
    /// </summary>
    public void UpgradebladeSize()
    {
        SetText(bladeText, cutterSize);
        GetCoins(cutterSizePrice);
        if (bladeBtn != null) bladeBtn.interactable = false;
        StartCoroutine(UpgradeBaldeCuttor());
    }

    private IEnumerator UpgradeBaldeCuttor()
    {
        // The shop and the vehicle camera give way to the close-up for 4.5 seconds. The blade
        // changes 1.5 seconds in, so the player sees it grow, and the remaining 3 seconds show the
        // result before the shop returns.
        UpgradePanel?.SetActive(false);
        cutterviewTimeline?.SetActive(true);
        EnableDisableVehControls(false);
        vehCamera?.SetActive(false);
        yield return new WaitForSeconds(1.5f);
        CutterSize();
        yield return new WaitForSeconds(3f);
        UpgradePanel?.SetActive(true);
        EnableDisableOtherUI(false);
        cutterviewTimeline?.SetActive(false);
        vehCamera?.SetActive(true);
        PlayMask("stack");
        if (stackBtn != null) stackBtn.interactable = true;
    }

    public void UpgradeStack()
    {
        // Saved with the last purchase, before the countdown, so leaving during the countdown does
        // not bring the shop back at the next start.
        DataHandler.SetIntPrefs(DataHandler.uprade, 1);
        if (stackText != null) stackText.text = stackSize.ToString(CultureInfo.InvariantCulture);
        GetCoins(stackSizePrice);
        if (stackBtn != null) stackBtn.interactable = false;
        StartCoroutine(waittoDisbale());
    }

    /// <summary>
    /// Counted from the purchase, the mask goes at 1 s, the shop closes and the timer panel opens
    /// at 2.5 s, and play starts at 6.5 s. The 4 second wait matches the default length of
    /// CropCountdown, so change both together, or the panel closes before or after its "GO!".
    /// </summary>
    private IEnumerator waittoDisbale()
    {
        yield return new WaitForSeconds(1f);
        mask?.gameObject.SetActive(false);
        yield return new WaitForSeconds(1.5f);
        UpgradePanel?.SetActive(false);
        timerPanel?.SetActive(true);
        vehCamera?.SetActive(true);
        yield return new WaitForSeconds(4f);
        timerPanel?.SetActive(false);
        EnableDisableVehControls(true);
        EnableDisableOtherUI(true);
        SetMusic(true);
        if (AITractor != null) AITractor.maxSpeed = 2f;
    }

    /// <summary>
    /// Changes both the look and the reach: the blade model takes the scale and position of
    /// bladePos, and the cutter takes the radius. Values are assigned, not added, so repeated calls
    /// do not enlarge the blade further.
    /// </summary>
    public void CutterSize()
    {
        if (blade != null && bladePos != null)
        {
            blade.localScale = bladePos.localScale;
            blade.localPosition = bladePos.localPosition;
        }
        if (cutter != null) cutter.radius = cutterSize;
    }

    /// <summary>Charges <paramref name="coins"/> without a funds check; the wallet stops at 0, and the achievement
    /// spending is credited with what was actually taken.</summary>
    public void GetCoins(int coins)
    {
        // Read before spending, because Spend returns only what is left. With 300 coins and a
        // price of 500, left is 0 and taken is 300, so the achievements are credited with 300.
        int before = DataHandler.GetIntPrefs(DataHandler.coins);
        int left = DataHandler.Spend(coins);
        RefreshWallet(left);
        int taken = Math.Max(0, before - left);
        LiveAchievements?.achievementPoints?.SpendCash(taken);
    }

    // ---- the win ----

    public void XPonCompleteChallenge()
    {
        // Each call advances the saved level and pays again. CropRun keeps it to one call per run
        // through its won flag.
        GameWin();
        if (LiveAchievements is { } a)
        {
            a.OnWinCropChallenge();
            a.achievementPoints?.EarnCash(WinAchievementCash);
        }
        StartCoroutine(WaitToXP());
    }

    public void GameWin() =>
        DataHandler.SetIntPrefs(DataHandler.harvestLeve, DataHandler.GetIntPrefs(DataHandler.harvestLeve) + 1);

    private IEnumerator WaitToXP()
    {
        yield return new WaitForSeconds(1f);
        // The XP system is looked up again after each wait, because it may have been destroyed
        // meanwhile; the routine then ends without awarding XP.
        if (LiveXp is not { } xp) yield break;
        xp.SetXpPanelVisible(true);
        xp.GamePlayPosition();
        yield return new WaitForSeconds(1f);
        if (LiveXp is not { } live) yield break;
        live.AddXP(xpOnlevel);
        live.ShowStarsImage();
    }

    // ---- interface steps ----

    public void EnableDisableOtherUI(bool isEnable)
    {
        foreach (var o in OtherUI)
            if (o != null && o.IsAlive()) o.SetActive(isEnable);
    }

    public void EnableDisableVehControls(bool isEnable)
    {
        // CropRun accepts Esc only while this canvas is enabled, so hiding the controls also
        // blocks pausing from the keyboard.
        if (vehCanvas != null) vehCanvas.enabled = isEnable;
    }

    public void Pause(GameObject? pausePanel)
    {
        if (pausePanel != null) PlayAnimPanel(pausePanel);
    }

    public void Resume(GameObject? pausePanel)
    {
        pausePanel?.SetActive(false);
        Time.timeScale = 1f;
    }

    public void Restart()
    {
        // A paused game may have a time scale of 0, at which WaitForSeconds never finishes, so
        // normal time is restored before the loading routine starts.
        Time.timeScale = 1f;
        ShowAd();
        StartCoroutine(SceneLoader(1));
    }

    public void Home()
    {
        Time.timeScale = 1f;
        ShowAd();
        StartCoroutine(SceneLoader(0));
    }

    public void Next() => StartCoroutine(SceneLoader(2));

    public void ShowAd()
    {
        var ads = MaxAdsManager.instance;
        if (ads != null && ads.IsAlive()) ads.ShowInterstitial();
    }

    // ---- the shared routines, with this controller's settings ----

    private SceneHelpers Sync()
    {
        // Copies the current field values on each call, so changes made while the scene runs take
        // effect. Code that uses helpers directly skips this step, which is why CropRun sets
        // drivenCar itself before stopping the car.
        var h = helpers;
        h.duration = duration;
        h.moveDistance = moveDistance;
        h.loading = loading;
        h.vehmobileBtn = vehmobileBtn;
        h.drivenCar = tractor;
        h.coinTexts = new[] { totalCoins, cashWinText };
        return h;
    }

    public void PlayAnimPanel(GameObject panel) => Sync().PlayAnimPanel(panel.transform);

    public void OpenPanelGlide(GameObject? parent)
    {
        if (parent != null) Sync().OpenPanelGlide(parent);
    }

    public void ClosePanelGlide(GameObject? parent)
    {
        // Without a panel there is nothing to close, but time must still run again, or the game
        // would stay paused.
        if (parent != null) Sync().ClosePanelGlide(parent);
        else Time.timeScale = 1f;
    }

    public void PlayVibration() => Sync().PlayVibration();

    public IEnumerator SceneLoader(int sceneNo) => Sync().SceneLoader(sceneNo);

    public void ApplyRace() => Sync().ApplyRace();

    public void ApplyBrake() => Sync().ApplyBrake();

    // ---- helpers ----

    private void ApplySpeed()
    {
        if (tractor != null) tractor.maxspeed = speed;
        SetText(speedText, speed);
    }

    private void PlayMask(string state)
    {
        if (mask != null && mask.IsAlive()) mask.Play(state);
    }

    private void SetMusic(bool on)
    {
        if (musicSource != null && musicSource.IsAlive()) musicSource.gameObject.SetActive(on);
    }

    private static void SetText(Text? t, float v)
    {
        if (t != null) t.text = v.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Writes the same two labels that Sync hands over as coinTexts, so both show one balance.
    /// </summary>
    private void RefreshWallet(int coins)
    {
        string shown = coins.ToString(CultureInfo.InvariantCulture);
        if (totalCoins != null) totalCoins.text = shown;
        if (cashWinText != null) cashWinText.text = shown;
    }
}
