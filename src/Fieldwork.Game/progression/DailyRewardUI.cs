/*
 * Draws the state that DailyRewardsInterface.UpdateUI writes into the public fields, so a changed
 * field shows only after the next Refresh.
 */
using System.Globalization;

/// <summary>One day tile of the daily reward page.</summary>
public class DailyRewardUI : Behaviour
{
    public Text? txtDay;
    public Text? txtReward;
    public Text? txtRewardName;
    public Image? claimImg;
    public Image? claimedImg;
    public Image? imgBackgroundOff;
    public Text? rewardTitle;
    public Text? rewardTitleValue;
    public Text? rewardCategory;
    public int day;
    public bool isClaimed;
    public bool isAvailable;
    public int rewardVal;
    public GameObject? modeHighlighter;

    /// <summary>
    /// The numbers the cached captions were built from, meaningful only once the matching text is
    /// non-null.
    /// </summary>
    private int _dayShown, _rewardShown;
    private string? _dayText, _rewardText;

    public void Refresh()
    {
        // the page refreshes every frame while a reward waits: the captions are formatted only when they change
        if (_dayText == null || _dayShown != day) { _dayShown = day; _dayText = "Day " + day.ToString(CultureInfo.InvariantCulture); }
        // The null test forces the first format: a reward of 0 equals the field's default, so
        // comparing numbers alone would leave the caption null.
        if (_rewardText == null || _rewardShown != rewardVal) { _rewardShown = rewardVal; _rewardText = rewardVal.ToString(CultureInfo.InvariantCulture); }
        if (txtDay != null) txtDay.text = _dayText;
        if (txtReward != null) txtReward.text = _rewardText;
        if (txtRewardName != null) txtRewardName.text = rewardTitleValue?.text ?? "";
        // Set both ways, so the highlight goes out once the day stops being available.
        if (modeHighlighter != null) modeHighlighter.SetActive(isAvailable);
        if (isClaimed)
        {
            if (claimedImg != null) claimedImg.gameObject.SetActive(true);
            if (imgBackgroundOff != null) imgBackgroundOff.gameObject.SetActive(true);
            if (claimImg != null) claimImg.gameObject.SetActive(false);
        }
    }
}
