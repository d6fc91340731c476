using System.Collections;

/// <summary>
/// The sheep event's zone dispatcher, on each playable body: the ranch zone starts the ranch walk, the shearing
/// zone hands control to the farmer and starts the shearing, the herding zone hands it back to the dog (or
/// starts the event over the second time), the pick and drop zones move the direction arrows, and standing in
/// the drop zone once all the wool is delivered starts the win.
/// </summary>
public class RanchTrigger : Behaviour
{
    public const string RanchTag = "ranch";
    public const string TrimTag = "trim";
    public const string HerdTag = "herd";
    public const string PickTag = "pickwool";
    public const string DropTag = "dropwool";

    public SheepFlockPhaseManager? manager;
    public bool isWin = true;

    /// <summary>Seconds between the last bundle counted and the win.</summary>
    public const float WinDelay = 3f;

    private static UIManager? Screen => AllManagers.instance?.uiManager as UIManager;

    protected override void OnTriggerEnter(Collider other)
    {
        var zone = other.gameObject;
        string tag = zone.tag;
        // a zone whose step is not the current one does nothing
        if (!ZoneStep.Allows(zone)) return;
        if (tag == RanchTag)
        {
            manager?.EnterRanchPhase();
        }
        else if (tag == TrimTag)
        {
            Screen?.fadePanel?.SetActive(true);
            StartCoroutine(HandOverToFarmer(zone.GetComponent<PoistoinHandler>()));
        }
        else if (tag == HerdTag)
        {
            Screen?.fadePanel?.SetActive(true);
            StartCoroutine(HandOverToDog(zone.GetComponent<PoistoinHandler>()));
        }
        else if (tag == PickTag)
        {
            manager?.CollectWoolToPlayer();
            zone.GetComponent<PoistoinHandler>()?.ArrowDirection();
        }
        else if (tag == DropTag)
        {
            manager?.DropWoolAtFactory();
            zone.GetComponent<PoistoinHandler>()?.ArrowDirection();
            DataHandler.SetIntPrefs(DataHandler.eventPoint, 2);
        }
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (!isWin || other.gameObject.tag != DropTag) return;
        var hub = AllManagers.instance;
        // at least as many as expected: a flock shorn twice delivers more bundles than it has sheep
        if (hub == null || hub.currentWoolBundles < hub.totalWoolBundles) return;
        isWin = false;
        StartCoroutine(WinSoon());
    }

    private IEnumerator WinSoon()
    {
        yield return new WaitForSeconds(WinDelay);
        Screen?.Win();
    }

    private IEnumerator HandOverToFarmer(PoistoinHandler? zone)
    {
        yield return new WaitForSeconds(0.5f);
        var hub = AllManagers.instance;
        if (hub == null) yield break;
        hub.EnableDisableDogControles(false);
        PlaceBodies(zone, hub);
        yield return new WaitForSeconds(0.15f);
        hub.EnableDisableCharacterControles(true);
        manager?.StartTrimmingPhase();
        if (zone != null)
        {
            hub.viewTarget = zone.viewTarget;
            hub.stayViewDuration = zone.stayviewDuration;
        }
        hub.viewCamera?.gameObject.SetActive(true);
        Screen?.Objective?.GetString(2);
        DataHandler.SetIntPrefs(DataHandler.eventPoint, 1);
        var ads = MaxAdsManager.instance;
        if (ads.IsAlive()) ads.CustomAnalytics("completed_grazingbydog");
    }

    private IEnumerator HandOverToDog(PoistoinHandler? zone)
    {
        yield return new WaitForSeconds(0.5f);
        var hub = AllManagers.instance;
        if (hub == null) yield break;
        if (hub.isLoadScebe)
        {
            // herding was already switched back on once: the event starts over
            SceneManager.LoadScene(SheepScene.Name);
            ShowMusic();
            yield break;
        }
        hub.EnableDisableCharacterControles(false);
        PlaceBodies(zone, hub);
        yield return new WaitForSeconds(0.2f);
        hub.EnableDisableDogControles(true);
        manager?.EnableHerdingAgain();
        ShowMusic();
    }

    private static void PlaceBodies(PoistoinHandler? zone, AllManagers hub) =>
        zone?.SetPosition(hub.characterPlayer?.transform, hub.dogPlayer?.transform, hub.sheepFlock?.transform);

    private static void ShowMusic()
    {
        var sound = SoundManager.Instance;
        if (sound.IsAlive()) sound.musicSource?.gameObject.SetActive(true);
    }
}
