/*
 * Switches panels one after another through a single coroutine, OpenSequence. Awake collects the
 * scene's panels and takes the first home panel as the current one. OpenPanel starts the sequence,
 * and isTransitioning guards it until it has finished.
 */
using System.Collections;

/// <summary>
/// Keeps at most one animated panel open besides the home panel: opening one closes the current panel (and
/// the home panel) first.
/// </summary>
public class UIPanelManager : Behaviour
{
    public static UIPanelManager? Instance;

    public List<UIPanelController> allPanels = new();
    public UIPanelController? currentOpenPanel;
    public UIPanelController? homePanel;
    public bool isTransitioning;

    protected override void Awake()
    {
        if (Instance.IsAlive() && Instance != this)
        {
            Destroy(gameObject);
            return;
        }
        Instance = this;
        // The true includes inactive objects, since closed panels are hidden ones.
        allPanels = FindObjectsOfType<UIPanelController>(true).ToList();
        homePanel = allPanels.FirstOrDefault(p => p.isHomePanel);
        currentOpenPanel = homePanel;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public void OpenPanel(UIPanelController panel)
    {
        // A request made during a transition is dropped, not queued.
        if (panel == null || !panel.IsAlive() || isTransitioning) return;
        if (panel == currentOpenPanel && panel.IsOpen) return;
        StartCoroutine(OpenSequence(panel));
    }

    public void CloseAllPanels()
    {
        foreach (var p in allPanels)
            if (p.IsAlive() && p.IsOpen) p.ClosePanelImmediate();
        if (homePanel.IsAlive())
        {
            // An open home panel was closed just above too, so it plays its opening animation
            // again.
            homePanel!.OpenPanel();
            currentOpenPanel = homePanel;
        }
    }

    private IEnumerator OpenSequence(UIPanelController panel)
    {
        isTransitioning = true;
        // The closing runs inside this manager's coroutine, so hiding the panel does not cut the
        // sequence short.
        if (currentOpenPanel.IsAlive() && currentOpenPanel!.IsOpen) yield return currentOpenPanel.CloseRoutine();
        if (panel != homePanel && homePanel.IsAlive() && homePanel!.IsOpen) yield return homePanel.CloseRoutine();
        panel.OpenPanel();
        currentOpenPanel = panel;
        // Counted from the start of the opening animation, which may still be running when new
        // requests are accepted.
        yield return new WaitForSeconds(0.1f);
        isTransitioning = false;
    }
}
