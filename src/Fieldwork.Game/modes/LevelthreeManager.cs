using System.Collections;
using System.Globalization;

/// <summary>
/// The level-three driving scene's controller: it binds the controls to the player's vehicle, keeps the wallet
/// texts and volumes, pays the completion XP when the scene's task reports it, and switches scenes (list index
/// 0 the menu, 1 this scene again, 2 the scene that follows). The task and its panels are scene content.
/// </summary>
public class LevelthreeManager : Behaviour
{
    public static LevelthreeManager? instance;

    public GameObject? Env;
    public AudioSource? soundSource;
    public AudioSource? musicSource;
    public SwipeSteeringController? swipeSteeringController;
    public VehSpeedSliderControl? vehSpeedSlider;
    public CarController? SelecPlayer;
    public MobileButtons? vehmobileBtn;
    public Loading? loading;
    public Text? totalCoinText;
    public Text? totalCoinWinText;
    public int xpOnLevel = 200;
    public float duration = 0.5f;
    public float moveDistance = 100f;
    public Vector3 originalPos;

    public readonly SceneHelpers helpers;
    private bool _sceneSwitchStarted;

    public LevelthreeManager() => helpers = new SceneHelpers(this, SceneHelperSettings.LevelThree);

    protected override void Awake()
    {
        instance = this;
        Env?.SetActive(true);
        var xp = XPSystem.instance;
        if (xp.IsAlive()) xp.xpPanel?.SetActive(false);
        string wallet = DataHandler.GetIntPrefs(DataHandler.coins).ToString(CultureInfo.InvariantCulture);
        if (totalCoinText != null) totalCoinText.text = wallet;
        if (totalCoinWinText != null) totalCoinWinText.text = wallet;
        helpers.ApplyStartupVolumes(soundSource, musicSource);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Start()
    {
        if (swipeSteeringController != null) swipeSteeringController.targetCar = SelecPlayer;
        if (vehSpeedSlider != null) vehSpeedSlider.GetCarSpeed(SelecPlayer);
    }

    /// <summary>Hands the scene's tunables and references to the shared routines.</summary>
    private SceneHelpers Sync()
    {
        helpers.duration = duration;
        helpers.moveDistance = moveDistance;
        helpers.loading = loading;
        helpers.vehmobileBtn = vehmobileBtn;
        helpers.drivenCar = SelecPlayer;
        originalPos = helpers.originalPos;
        return helpers;
    }

    /// <summary>The completion reward: the XP panel a second later, the XP a second after that.</summary>
    public void XPonCompleteChallenge() => StartCoroutine(WaitToXP());

    private IEnumerator WaitToXP()
    {
        yield return new WaitForSeconds(1f);
        var xp = XPSystem.instance;
        if (!xp.IsAlive()) yield break;
        xp.xpPanel?.SetActive(true);
        xp.GamePlayPosition();
        yield return new WaitForSeconds(1f);
        xp = XPSystem.instance;
        if (!xp.IsAlive()) yield break;
        xp.AddXP(xpOnLevel);
        xp.starsImg?.SetActive(true);
    }

    public void Next()
    {
        Time.timeScale = 1f;
        SceneLoader(2);
    }

    public void Restart()
    {
        Time.timeScale = 1f;
        PlayVibration();
        ShowAd();
        SceneLoader(1);
    }

    public void Home()
    {
        Time.timeScale = 1f;
        ShowAd();
        SceneLoader(0);
    }

    public void ShowAd()
    {
        var ads = MaxAdsManager.instance;
        if (ads.IsAlive()) ads.ShowInterstitial();
    }

    /// <summary>Switches to entry <paramref name="sceneNo"/> of the loading list 0.2 s after hiding the XP panel;
    /// only the first switch of the scene counts.</summary>
    public void SceneLoader(int sceneNo)
    {
        if (_sceneSwitchStarted) return;
        _sceneSwitchStarted = true;
        StartCoroutine(Sync().SceneLoader(sceneNo));
    }

    public void ApplyRace() => Sync().ApplyRace();
    public void ApplyBrake() => Sync().ApplyBrake();
    public void PlayVibration() => helpers.PlayVibration();
    public void OpenPanelGlide(GameObject parent) => Sync().OpenPanelGlide(parent);
    public void ClosePanelGlide(GameObject parent) => Sync().ClosePanelGlide(parent);
}
