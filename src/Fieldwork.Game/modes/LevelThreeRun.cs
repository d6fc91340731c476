using System.Collections;

/// <summary>
/// The level-three scene's task: the thieves' van drives its loop and every ram the hit counter counts damages
/// it; when the counter reports the win the van stops, the tractor is halted, and a second later the win panel
/// opens and the completion XP is paid. Esc opens and closes the pause panel while driving.
/// </summary>
public class LevelThreeRun : Behaviour
{
    public LevelthreeManager? manager;
    public AICarController? van;
    public CarController? tractor;
    public GameObject? winPanel;
    public GameObject? pausePanel;
    public Canvas? vehCanvas;
    public List<GameObject> hudButtons = new();
    public AudioSource? bumpSource;
    public AudioClip? bumpClip;

    public bool won { get; private set; }

    /// <summary>Seconds from the last counted ram to the win panel.</summary>
    public const float WinPanelDelay = 1f;

    protected override void Update()
    {
        if (won || manager == null || pausePanel == null || !Input.GetKeyDown(KeyCode.Escape)) return;
        if (pausePanel.activeSelf) Resume();
        else Pause();
    }

    /// <summary>The tractor touched the van (counted or not, it bumps).</summary>
    public void Rammed()
    {
        if (won) return;
        if (bumpSource != null && bumpClip != null) bumpSource.PlayOneShot(bumpClip);
    }

    /// <summary>Bound to the hit counter's win.</summary>
    public void VanStopped()
    {
        if (won) return;
        won = true;
        van?.StopCar();
        if (tractor != null)
        {
            tractor.throttleInput = 0f;
            tractor.brakeInput = 1f;
            tractor.canControl = false;
        }
        if (vehCanvas != null) vehCanvas.enabled = false;
        foreach (var b in hudButtons) b?.SetActive(false);
        if (pausePanel != null && pausePanel.activeSelf) pausePanel.SetActive(false);
        StartCoroutine(ShowWin());
    }

    private IEnumerator ShowWin()
    {
        yield return new WaitForSeconds(WinPanelDelay);
        if (manager == null) yield break;
        if (winPanel != null) manager.OpenPanelGlide(winPanel);
        manager.XPonCompleteChallenge();
    }

    public void Pause()
    {
        if (won || manager == null || pausePanel == null) return;
        manager.OpenPanelGlide(pausePanel);
    }

    public void Resume()
    {
        if (manager == null || pausePanel == null) return;
        manager.ClosePanelGlide(pausePanel);
    }
}
