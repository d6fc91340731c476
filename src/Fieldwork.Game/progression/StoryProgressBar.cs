using System.Globalization;

/// <summary>A small bar that shows one mode's stored progress as completed / total levels.</summary>
public class StoryProgressBar : Behaviour
{
    public Image? progressBar;
    public Text? progressText;
    /// <summary>0 campaign, 1 challenges, 2 sheep event, 3 race.</summary>
    public int modeNo;
    public int totalLevels = 13;
    public int completedLevels;

    protected override void OnEnable()
    {
        string? key = modeNo switch
        {
            0 => DataHandler.level,
            1 => DataHandler.harvestLeve,
            2 => DataHandler.woolLevel,
            3 => DataHandler.raceLevel,
            _ => null,
        };
        if (key != null) completedLevels = DataHandler.GetIntPrefs(key);
        if (progressBar != null) progressBar.fillAmount = (float)completedLevels / totalLevels;
        if (progressText != null)
            progressText.text = completedLevels.ToString(CultureInfo.InvariantCulture) + " / " + totalLevels.ToString(CultureInfo.InvariantCulture);
    }
}
