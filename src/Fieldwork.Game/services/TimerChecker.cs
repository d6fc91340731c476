/// <summary>
/// The interstitial cool-down: counts real time since the last closed ad and opens the gate when the cool-down
/// has passed. The first copy of the run registers itself and persists; later copies have no effect.
/// </summary>
public class TimerChecker : Behaviour
{
    public float AdsTimer;
    public float elapsedTime;
    public bool canShowAd;
    public static TimerChecker? instance;

    private bool _registered;

    protected override void Awake()
    {
        if (instance.IsAlive()) return;
        instance = this;
        _registered = true;
        DontDestroyOnLoad(gameObject);
    }

    protected override void Update()
    {
        if (!_registered) return;
        elapsedTime += Time.unscaledDeltaTime;
        if (elapsedTime >= AdsTimer) canShowAd = true;
    }

    public void ResetValues()
    {
        elapsedTime = 0f;
        canShowAd = false;
    }
}
