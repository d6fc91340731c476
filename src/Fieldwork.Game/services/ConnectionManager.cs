using System.Collections;

/// <summary>
/// The connectivity gate: polls the device's reachability every second of game time and shows the no-internet
/// panel while there is none; when the internet returns it reloads the ads and fetches the remote configuration,
/// or, on a pre-splash screen that does not allow offline play, moves on to the next scene.
/// </summary>
public class ConnectionManager : Behaviour
{
    public GameObject? InternetPanel;
    public string ToLoadSceneName = "";
    public static bool isPresSplash;
    private bool OfflineModeNotAllowed;
    private bool TeaserMode;

    internal bool OfflineNotAllowed => OfflineModeNotAllowed;
    internal bool Teaser => TeaserMode;

    protected override void OnEnable() => StartCoroutine(NetCheck());

    protected override void OnDisable() => StopAllCoroutines();

    private IEnumerator NetCheck()
    {
        var wait = new WaitForSeconds(1f);
        while (true)
        {
            yield return wait;
            bool notReachable = Application.internetReachability == NetworkReachability.NotReachable;
            if (InternetPanel != null && InternetPanel.activeInHierarchy != notReachable)
                InternetPanel.SetActive(notReachable);
        }
    }

    protected override void Start()
    {
        if (OnlineCheck.Instance is InternetCheck check)
        {
            OfflineModeNotAllowed = check.OfflineModeNotAllowed;
            TeaserMode = check.TeaserMode;
        }
        if (OfflineModeNotAllowed && Application.internetReachability != NetworkReachability.NotReachable)
            Debug.Log("From Change Start");
        if (!(OfflineModeNotAllowed && !TeaserMode)) Debug.Log("Do Not Show Any Panel");
    }

    public void OnInternetRestored()
    {
        var ads = MaxAdsManager.instance;
        if (OfflineModeNotAllowed)
        {
            if (isPresSplash) ChangeScene();
            else if (ads.IsAlive()) ads.CheckAndLoadOnInternetRestore();
            if (!TeaserMode) return;
        }
        if (ads.IsAlive()) ads.CheckAndLoadOnInternetRestore();
        RemoteConfigManager.instance?.StartRemoteConfig();
    }

    public void ChangeScene()
    {
        if (string.IsNullOrEmpty(ToLoadSceneName))
        {
            Debug.LogError("ConnectionManager: no scene to load is set");
            return;
        }
        SceneManager.LoadScene(ToLoadSceneName);
    }
}
