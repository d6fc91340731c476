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

    public void Refresh()
    {
        if (txtDay != null) txtDay.text = "Day " + day.ToString(CultureInfo.InvariantCulture);
        if (txtReward != null) txtReward.text = rewardVal.ToString(CultureInfo.InvariantCulture);
        if (txtRewardName != null) txtRewardName.text = rewardTitleValue?.text ?? "";
        if (modeHighlighter != null) modeHighlighter.SetActive(isAvailable);
        if (isClaimed)
        {
            if (claimedImg != null) claimedImg.gameObject.SetActive(true);
            if (imgBackgroundOff != null) imgBackgroundOff.gameObject.SetActive(true);
            if (claimImg != null) claimImg.gameObject.SetActive(false);
        }
    }
}
