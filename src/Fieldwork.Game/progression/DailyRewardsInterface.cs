using System.Collections;
using System.Globalization;

/// <summary>The daily reward page: the day tiles, the claim button, the claim message and the countdowns.</summary>
public class DailyRewardsInterface : Behaviour
{
    public DailyRewards? dailyRewards;
    public GameObject?[] dailyRewardPrefab = Array.Empty<GameObject?>();
    public GameObject? panelReward;
    public Text? txtReward;
    public Button? btnClaim;
    public GameObject? rewardSuccessPanel;
    public Text? rewardSuccessfulText;
    public int currentDay;
    public int finalValue;
    public Text? txtTimeDue;
    public Text? mainMenuTextTimeDue;

    private static readonly TimeSpan OneDay = TimeSpan.FromHours(24);

    private bool _started;
    private bool _claimAccepted;
    private DailyRewards? _subscribed;
    private long _dueSeconds;
    private string? _due;

    private DailyRewards Calendar => dailyRewards.IsAlive() ? dailyRewards! : (dailyRewards = DailyRewards.instance);

    protected override void Update()
    {
        var calendar = Calendar;
        if (!_started)
        {
            _started = true;
            calendar.CheckRewards();
            calendar.onClaimPrize.AddListener(OnClaimPrize);
            calendar.onPrizeAlreadyClaimed.AddListener(OnPrizeAlreadyClaimed);
            _subscribed = calendar;
            UpdateUI();
        }

        TimeSpan remaining = calendar.lastRewardTime.AddHours(24) - calendar.timer;
        if (remaining <= TimeSpan.Zero)
        {
            calendar.CheckRewards();
            UpdateUI();
            return;
        }
        // A claim stamped in the future (the device clock was set back) leaves more than a day to wait; the
        // countdown is of the day between claims and never reads more than a full one.
        if (remaining > OneDay) remaining = OneDay;
        // whole hours, so a full day left reads 24:00:00 rather than 00:00:00
        // formatted once a second, when the shown seconds change
        long shown = (long)remaining.TotalSeconds;
        if (_due == null || shown != _dueSeconds)
        {
            _dueSeconds = shown;
            _due = string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2}",
                (int)remaining.TotalHours, remaining.Minutes, remaining.Seconds);
        }
        string due = _due;
        if (txtTimeDue != null) txtTimeDue.text = due;
        if (mainMenuTextTimeDue != null) mainMenuTextTimeDue.text = due;
    }

    protected override void OnDestroy()
    {
        if (_subscribed == null) return;
        _subscribed.onClaimPrize.RemoveListener(OnClaimPrize);
        _subscribed.onPrizeAlreadyClaimed.RemoveListener(OnPrizeAlreadyClaimed);
        _subscribed = null;
    }

    private DailyRewardUI? Tile(int index) =>
        index >= 0 && index < dailyRewardPrefab.Length && dailyRewardPrefab[index] is { } go && go.IsAlive()
            ? go.GetComponent<DailyRewardUI>()
            : null;

    /// <summary>Brings every tile, the claim button and the page countdown up to the calendar's state.</summary>
    public void UpdateUI()
    {
        var calendar = Calendar;
        bool anyAvailable = false;
        for (int d = 1; d <= calendar.rewards.Count; d++)
        {
            var tile = Tile(d - 1);
            if (tile == null) continue;
            tile.day = d;
            tile.isAvailable = d == calendar.availableReward;
            tile.isClaimed = d <= calendar.lastReward;
            anyAvailable |= tile.isAvailable;
            tile.Refresh();
        }
        if (btnClaim != null) btnClaim.interactable = anyAvailable;
        if (txtTimeDue != null) txtTimeDue.gameObject.SetActive(!anyAvailable);
        // the home page's countdown has nothing to count while a reward waits: say so instead of showing a blank
        if (anyAvailable && mainMenuTextTimeDue != null) mainMenuTextTimeDue.text = "Ready!";
    }

    private void OnClaimPrize(int day)
    {
        if (panelReward != null) panelReward.SetActive(true);
        var tile = Tile(day - 1);
        if (txtReward != null && tile != null)
            txtReward.text = "You got " + (tile.rewardTitle?.text ?? "") + " " + (tile.rewardTitleValue?.text ?? "");
        currentDay = day - 1;
        _claimAccepted = true;
    }

    private void OnPrizeAlreadyClaimed(int day) { }

    public void OnClaimClick()
    {
        var calendar = Calendar;
        _claimAccepted = false;
        calendar.ClaimPrize(calendar.availableReward);
        UpdateUI();
        // the reward panel opens only for an accepted claim, so a refused one leaves nothing to collect
        if (_claimAccepted) StartCoroutine(ShowRewardPanel());
    }

    private IEnumerator ShowRewardPanel()
    {
        yield return new WaitForSeconds(0.5f);
        if (rewardSuccessPanel != null) rewardSuccessPanel.SetActive(true);
        var xp = XPSystem.instance;
        if (xp.IsAlive() && xp.xpPanel != null) xp.xpPanel.SetActive(true);
    }

    public void OnCloseRewardsClick()
    {
        if (panelReward != null) panelReward.SetActive(false);
    }

    public void DoubleRewardSuccess()
    {
        if (rewardSuccessPanel != null) rewardSuccessPanel.SetActive(true);
        var tile = Tile(currentDay);
        if (rewardSuccessfulText != null)
            rewardSuccessfulText.text = "Congratulations! You Got " + finalValue.ToString(CultureInfo.InvariantCulture) + " "
                                        + (tile?.rewardCategory?.text ?? "");
    }

    public void OnResetClick()
    {
        var calendar = Calendar;
        calendar.Reset();
        calendar.lastRewardTime = DateTime.MinValue;
        calendar.CheckRewards();
        UpdateUI();
    }

    public void OnAdvanceDayClick() => Advance(TimeSpan.FromDays(1));
    public void OnAdvanceHourClick() => Advance(TimeSpan.FromHours(1));

    private void Advance(TimeSpan by)
    {
        var calendar = Calendar;
        calendar.timer = calendar.timer.Add(by);
        calendar.CheckRewards();
        UpdateUI();
    }
}
