/// <summary>
/// Carrying the wool in rounds: once a drop has emptied the farmer's stack while wool is still owed, the pick
/// marker by the machine is shown again, so the next place to go is always marked.
/// </summary>
public class WoolRoundGuide : Behaviour
{
    public GameObject? pickMarker;
    public GameObject? dropMarker;
    public CashStackingController? carrier;

    private bool _carrying;

    protected override void Update()
    {
        if (pickMarker == null || dropMarker == null) return;
        bool pick = pickMarker.activeSelf, drop = dropMarker.activeSelf;
        // the rounds begin when the pick marker is first shown (the farmer's hand-over)
        if (pick || drop) { _carrying = true; return; }
        if (!_carrying || Carried() > 0) return;
        var hub = AllManagers.instance;
        if (hub == null || hub.currentWoolBundles >= hub.totalWoolBundles) return;
        pickMarker.SetActive(true);
    }

    private int Carried()
    {
        if (carrier == null) return 0;
        int n = 0;
        foreach (var s in carrier.stackParent)
            if (s != null) n += s.childCount;
        return n;
    }
}
