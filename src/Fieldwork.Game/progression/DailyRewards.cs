using System.Globalization;

/// <summary>
/// The daily reward calendar: its own clock, the stored last claim and the rules for which day can be claimed.
/// Odd days pay coins, even days XP; the cycle restarts after its last day and after a week away.
/// </summary>
public class DailyRewards : Behaviour
{
    public const string LAST_REWARD_TIME = "LastRewardTime";
    public const string LAST_REWARD = "LastReward";
    public const string FMT = "O";

    private static DailyRewards? _instance;
    private string? _reportedBadTime;

    public MenuManager? menuManager;
    public List<int> rewards = new();
    public DateTime timer;
    public DateTime lastRewardTime;
    public int availableReward;
    public int lastReward;
    public SceneEvent<int> onClaimPrize = new();
    public SceneEvent<int> onPrizeAlreadyClaimed = new();
    public float t;
    public bool isInitialized;

    /// <summary>The registered calendar; else the first one in the scene; else a new one on a bare object.</summary>
    public static DailyRewards instance
    {
        get
        {
            if (_instance.IsAlive()) return _instance!;
            _instance = FindObjectOfType<DailyRewards>();
            if (_instance.IsAlive()) return _instance!;
            _instance = new GameObject("DailyRewards").AddComponent<DailyRewards>();
            return _instance;
        }
        set => _instance = value;
    }

    /// <summary>The registered calendar without creating one (null when there is none).</summary>
    internal static DailyRewards? Registered => _instance.IsAlive() ? _instance : null;

    protected override void Awake()
    {
        if (!_instance.IsAlive()) _instance = this;
        else if (_instance != this) Destroy(gameObject);
    }

    protected override void Start()
    {
        if (menuManager == null) menuManager = MenuManager.instance.IsAlive() ? MenuManager.instance : FindObjectOfType<MenuManager>();
    }

    protected override void Update()
    {
        if (!isInitialized) return;
        t += Time.deltaTime;
        if (t >= 1f)
        {
            timer = timer.AddSeconds(1);
            t = 0f;
        }
    }

    private void InitializeTimer()
    {
        timer = Clock.Now;
        isInitialized = true;
    }

    public void CheckRewards()
    {
        if (!isInitialized) InitializeTimer();

        string stored = Prefs.GetString(LAST_REWARD_TIME, "");
        lastReward = Prefs.GetInt(LAST_REWARD, 0);

        if (string.IsNullOrEmpty(stored))
        {
            availableReward = 1;
            return;
        }
        bool readable = DateTime.TryParseExact(stored, FMT, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var parsed);
        // the countdown adds a day to the claim time: one too close to the end of the calendar is as unusable
        if (!readable || parsed.Ticks > DateTime.MaxValue.Ticks - TimeSpan.TicksPerDay)
        {
            // start the calendar over rather than fail on every check; said once per stored value
            if (_reportedBadTime != stored)
            {
                _reportedBadTime = stored;
                Debug.LogWarning(readable
                    ? "Daily rewards: the stored claim time is too far in the future to count from; starting again from day 1."
                    : "Daily rewards: the stored claim time could not be read; starting again from day 1.");
            }
            lastRewardTime = DateTime.MinValue;
            availableReward = 1;
            lastReward = 0;
            return;
        }
        lastRewardTime = parsed;

        double hours = (timer - lastRewardTime).TotalHours;
        Debug.Log("Last claim was " + ((long)hours).ToString(CultureInfo.InvariantCulture) + " hours ago.");

        long days = (long)(Math.Abs(hours) / 24);
        if (days == 0)
        {
            availableReward = 0;
        }
        else if (days < 7)
        {
            // a list shortened since the last claim restarts the cycle as well
            if (lastReward >= rewards.Count)
            {
                availableReward = 1;
                lastReward = 0;
            }
            else
            {
                availableReward = lastReward + 1;
                Debug.Log("Player can claim prize " + availableReward.ToString(CultureInfo.InvariantCulture));
            }
        }
        else
        {
            availableReward = 1;
            lastReward = 0;
            Debug.Log("Prize reset ");
        }
    }

    public void ClaimPrize(int day)
    {
        // only a day of the list can be accepted: "nothing available" (0) never matches a claim
        if (day == availableReward && day >= 1 && day <= rewards.Count)
        {
            onClaimPrize.Invoke(day);
            int value = rewards[day - 1];
            Debug.Log("Reward [" + value.ToString(CultureInfo.InvariantCulture) + "] Claimed!");

            Prefs.SetInt(LAST_REWARD, day);
            Prefs.SetString(LAST_REWARD_TIME, timer.ToString(FMT, CultureInfo.InvariantCulture));
            Prefs.Save();

            var panel = RewardPanel();
            if (day is 1 or 3 or 5 or 7)
            {
                RewardText(value, 0);
                if (panel?.xpIcon != null) panel.xpIcon.SetActive(false);
            }
            else if (day is 2 or 4 or 6 && XPSystem.instance.IsAlive())
            {
                RewardText(0, value);
                if (panel?.cashIcon != null) panel.cashIcon.SetActive(false);
            }
            else
            {
                // nothing to pay: empty the panel so an earlier reward left on it cannot be collected again
                RewardText(0, 0);
            }

            var achievements = AchievementManager.Instance;
            if (achievements.IsAlive()) achievements.OnDailyReward();
        }
        else if (lastReward >= day)
        {
            onPrizeAlreadyClaimed.Invoke(day);
            Debug.Log("Reward already claimed. Try again tomorrow");
        }
        else
        {
            Debug.Log("Cannot Claim this reward! Can only claim reward #" + availableReward.ToString(CultureInfo.InvariantCulture));
        }
        CheckRewards();
    }

    private RewardSuccessPanel? RewardPanel()
    {
        var menu = menuManager.IsAlive() ? menuManager : MenuManager.instance;
        return menu.IsAlive() && menu!.rewardSuccessPanel.IsAlive() ? menu.rewardSuccessPanel : null;
    }

    /// <summary>Puts <paramref name="cash"/> and <paramref name="xp"/> on the main menu's reward panel (without showing it).</summary>
    public void RewardText(int cash, int xp)
    {
        var panel = RewardPanel();
        if (panel == null) return;
        panel.cash = cash;
        panel.xp = xp;
        if (panel.cashText != null) panel.cashText.text = cash.ToString(CultureInfo.InvariantCulture);
        if (panel.xpText != null) panel.xpText.text = xp.ToString(CultureInfo.InvariantCulture);
    }

    public void Reset()
    {
        Prefs.DeleteKey(LAST_REWARD);
        Prefs.DeleteKey(LAST_REWARD_TIME);
        Prefs.Save();
    }
}
