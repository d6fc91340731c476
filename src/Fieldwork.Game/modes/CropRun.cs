/// <summary>
/// The crop challenge's scene script: it runs both tractors' cuts on the field and counts the grass each has
/// mowed. Once the player has mowed <see cref="targetShare"/> of the field, it halts the tractors, calls the
/// controller's win and opens the win panel; should the rival get there first, the run is lost and the fail panel
/// opens. Esc pauses and resumes while the challenge runs.
/// </summary>
public class CropRun : Behaviour
{
    public ChallengeManager? manager;
    public MowGrassCutManager? cropField;
    public MowGrassCutter? playerCutter, rivalCutter;
    public Image? progressFill, rivalFill;
    public Text? progressText, rivalText;
    public GameObject? winPanel, failPanel, pausePanel;
    public float targetShare = 0.3f;
    /// <summary>Seconds between two cuts of each tractor.</summary>
    public float cutStep = 0.1f;

    public bool won { get; private set; }
    public bool lost { get; private set; }

    /// <summary>Shares of the field mowed by the player and by the rival.</summary>
    public float playerShare { get; private set; }
    public float rivalShare { get; private set; }

    private float _nextCut;

    /// <summary>Share of the target the player has mowed, 0 to 1.</summary>
    public float Progress => Of(playerShare);
    public float RivalProgress => Of(rivalShare);

    private float Of(float share) => targetShare <= 0f ? 0f : Mathf.Clamp01(share / targetShare);

    protected override void Update()
    {
        if (won || lost || manager == null) return;
        if (Input.GetKeyDown(KeyCode.Escape) && manager.vehCanvas is { enabled: true } && pausePanel != null)
        {
            if (pausePanel.activeSelf) manager.Resume(pausePanel);
            else manager.Pause(pausePanel);
        }
        if (Time.time < _nextCut) return;
        _nextCut = Time.time + cutStep;
        playerShare += CutWith(playerCutter);
        rivalShare += CutWith(rivalCutter);
        Show(progressFill, progressText, Progress);
        Show(rivalFill, rivalText, RivalProgress);
        if (Progress >= 1f) Win();
        else if (RivalProgress >= 1f) Lose();
    }

    /// <summary>One cut of <paramref name="cutter"/>; the share of the field it cleared.</summary>
    private float CutWith(MowGrassCutter? cutter)
    {
        if (cutter == null || cropField == null || !cutter.isActiveAndEnabled) return 0f;
        float before = cropField.CutFraction();
        cutter.Cut();
        return MathF.Max(0f, cropField.CutFraction() - before);
    }

    private static void Show(Image? fill, Text? text, float progress)
    {
        if (fill != null) fill.fillAmount = progress;
        if (text != null) text.text = Mathf.RoundToInt(progress * 100f) + "%";
    }

    public void Win()
    {
        if (won || lost || manager == null) return;
        won = true;
        Halt();
        manager.XPonCompleteChallenge();
        if (winPanel != null) manager.PlayAnimPanel(winPanel);
    }

    /// <summary>The rival mowed its share first: both tractors stop and the fail panel opens.</summary>
    public void Lose()
    {
        if (won || lost || manager == null) return;
        lost = true;
        Halt();
        if (failPanel != null) manager.PlayAnimPanel(failPanel);
    }

    private void Halt()
    {
        manager!.helpers.drivenCar = manager.tractor;
        manager.helpers.StopCar(true);
        if (manager.AITractor != null) manager.AITractor.StopCar();
        manager.EnableDisableVehControls(false);
        manager.EnableDisableOtherUI(false);
    }
}
