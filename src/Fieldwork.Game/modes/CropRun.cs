/// <summary>
/// The crop challenge's scene script: it watches the field's cut share and, once the player has mowed
/// <see cref="targetShare"/> of it, halts the tractor, calls the controller's win and opens the win panel.
/// Esc pauses and resumes while the challenge runs.
/// </summary>
public class CropRun : Behaviour
{
    public ChallengeManager? manager;
    public MowGrassCutManager? cropField;
    public Image? progressFill;
    public Text? progressText;
    public GameObject? winPanel, pausePanel;
    public float targetShare = 0.3f;
    public float checkInterval = 0.25f;

    public bool won { get; private set; }

    private float _nextCheck;

    /// <summary>Share of the target cut so far, 0 to 1.</summary>
    public float Progress => cropField == null || targetShare <= 0f ? 0f : Mathf.Clamp01(cropField.CutFraction() / targetShare);

    protected override void Update()
    {
        if (won || manager == null) return;
        if (Input.GetKeyDown(KeyCode.Escape) && manager.vehCanvas is { enabled: true } && pausePanel != null)
        {
            if (pausePanel.activeSelf) manager.Resume(pausePanel);
            else manager.Pause(pausePanel);
        }
        if (Time.time < _nextCheck) return;
        _nextCheck = Time.time + checkInterval;
        float p = Progress;
        if (progressFill != null) progressFill.fillAmount = p;
        if (progressText != null) progressText.text = Mathf.RoundToInt(p * 100f) + "%";
        if (p >= 1f) Win();
    }

    public void Win()
    {
        if (won || manager == null) return;
        won = true;
        manager.helpers.drivenCar = manager.tractor;
        manager.helpers.StopCar(true);
        if (manager.AITractor != null) manager.AITractor.StopCar();
        manager.EnableDisableVehControls(false);
        manager.EnableDisableOtherUI(false);
        manager.XPonCompleteChallenge();
        if (winPanel != null) manager.PlayAnimPanel(winPanel);
    }
}
