/// <summary>
/// Holds one record per achievement type, built from the fixed table when the scene starts and overlaid with
/// the stored counters. Game modes report progress only through the hooks below.
/// </summary>
public class AchievementManager : Behaviour
{
    /// <summary>
    /// The first live manager. This class does not clear it on destruction, so readers test IsAlive
    /// as well as null. Achievement.Save falls back on it when a record's own manager is gone.
    /// </summary>
    public static AchievementManager? Instance;

    /// <summary>The scene's cash-to-points converter; other code reaches EarnCash and SpendCash through it.</summary>
    public AchievementPoints? achievementPoints;
    /// <summary>
    /// Empty or stale until Awake refills it in table order; lookups go by type, not by position.
    /// </summary>
    public List<Achievement> achievements = new();

    /// <summary>
    /// The position in this array is the index EarnCashAchievement takes, so the order must not
    /// change.
    /// </summary>
    private static readonly AchievementType[] EarnCashTypes =
        { AchievementType.EarnCash_5000, AchievementType.EarnCash_10000, AchievementType.EarnCash_15000 };
    private static readonly AchievementType[] SpendCashTypes =
        { AchievementType.SpendCash_10000, AchievementType.SpendCash_20000, AchievementType.SpendCash_30000 };

    protected override void Awake()
    {
        // A second manager removes its whole game object and returns before building records, so
        // the first one's progress stays the only copy in use.
        if (Instance.IsAlive() && Instance != this)
        {
            Destroy(gameObject);
            return;
        }
        Instance = this;
        // The order matters: the list is emptied so no type appears twice, each record gets its
        // owner so its changes are saved here, and loading comes last because it only overlays
        // records that already exist.
        achievements.Clear();
        achievements.AddRange(BuildTable());
        foreach (var a in achievements) a.owner = this;
        LoadAchievements();
    }

    /// <summary>The achievement table in its fixed order: type, target, XP, coins and the claim rule.</summary>
    internal static List<Achievement> BuildTable()
    {
        // Short names for the flag column; each row sets exactly one claim rule. A reset row drops
        // any surplus, so WatchAds at 7 of 5 goes to 0, while ReachXpLevel keeps its counter and
        // moves its target from 5 to 10. The cash rows aim at one count per 1000 in their name, so
        // EarnCash_5000 needs 5.
        const bool R = true, P = true, G = true;
        return new List<Achievement>
        {
            new(AchievementType.PurchaseForm, 1, 100, 1000, permanentClaim: P),
            new(AchievementType.CompleteWoolEvent, 1, 100, 500, resetOnClaim: R),
            new(AchievementType.WinCropChallenge, 1, 200, 500, resetOnClaim: R),
            new(AchievementType.WatchAds, 5, 200, 500, resetOnClaim: R),
            new(AchievementType.DailyReward, 1, 50, 100, permanentClaim: P),
            new(AchievementType.ReachXpLevel, 5, 100, 1000, isProgressive: G),
            new(AchievementType.ImportAnimalsFromPort, 1, 100, 200, permanentClaim: P),
            new(AchievementType.DliverFood, 1, 50, 200, permanentClaim: P),
            new(AchievementType.PurchaseAnimals, 1, 50, 300, permanentClaim: P),
            new(AchievementType.SaleMilk, 1, 50, 200, permanentClaim: P),
            new(AchievementType.SaleEggs, 1, 50, 200, permanentClaim: P),
            new(AchievementType.CowRescue, 1, 100, 200, permanentClaim: P),
            new(AchievementType.CatchThief, 1, 100, 300, permanentClaim: P),
            new(AchievementType.EmployeeHirring, 1, 50, 100, permanentClaim: P),
            new(AchievementType.UnlockSheep, 1, 50, 200, permanentClaim: P),
            new(AchievementType.UnlockHorse, 1, 50, 200, permanentClaim: P),
            new(AchievementType.SpendCash_10000, 10, 50, 200, permanentClaim: P),
            new(AchievementType.SpendCash_20000, 20, 100, 300, permanentClaim: P),
            new(AchievementType.SpendCash_30000, 30, 200, 500, permanentClaim: P),
            new(AchievementType.EarnCash_5000, 5, 50, 500, permanentClaim: P),
            new(AchievementType.EarnCash_10000, 10, 100, 700, permanentClaim: P),
            new(AchievementType.EarnCash_15000, 15, 200, 1000, permanentClaim: P),
            new(AchievementType.CompleteRaceChallenge, 3, 100, 500, resetOnClaim: R),
            new(AchievementType.CompleteDeliveryMode, 1, 100, 500, resetOnClaim: R),
        };
    }

    /// <summary>
    /// Keys start with the enum member's name, for example PurchaseForm_current. Renaming a member,
    /// even to correct its spelling, would cut players off from their stored progress.
    /// </summary>
    internal static string CurrentKey(AchievementType t) => t + "_current";
    internal static string TargetKey(AchievementType t) => t + "_target";
    internal static string ClaimedKey(AchievementType t) => t + "_claimed";

    private void LoadAchievements()
    {
        foreach (var a in achievements)
        {
            // No stored counter means this type was never saved, so the record keeps its table
            // values. Fields are set directly here, which raises no change event and triggers no
            // save.
            if (!Prefs.HasKey(CurrentKey(a.type))) continue;
            a.current = Prefs.GetInt(CurrentKey(a.type));
            // A counter stored without its target keeps the table's target rather than dropping to 0
            // (which would make the achievement claimable at once).
            if (Prefs.HasKey(TargetKey(a.type))) a.target = Prefs.GetInt(TargetKey(a.type));
            a.isClaimed = Prefs.GetInt(ClaimedKey(a.type)) == 1;
        }
    }

    public void SaveAchievements()
    {
        // Every record is written, not just the changed one, because Achievement calls this after
        // each increment or claim without saying which it was. The store is saved once, after the
        // loop.
        foreach (var a in achievements)
        {
            Prefs.SetInt(CurrentKey(a.type), a.current);
            Prefs.SetInt(TargetKey(a.type), a.target);
            Prefs.SetInt(ClaimedKey(a.type), a.isClaimed ? 1 : 0);
        }
        Prefs.Save();
    }

    /// <summary>Puts every record back to its table values without saving (after the stored progress was
    /// erased), so a later save on pause or quit cannot bring old values back. Rows refresh through the
    /// records' change event.</summary>
    internal void ResetToTable()
    {
        // A fresh table is needed because claims raise targets in the live records: a ReachXpLevel
        // target that has grown to 15 goes back to 5.
        var table = BuildTable();
        foreach (var a in achievements)
        {
            var fresh = table.Find(t => t.type == a.type);
            a.current = 0;
            a.isClaimed = false;
            if (fresh != null) a.target = fresh.target;
        }
        // Events are raised in a second loop, so a handler that looks at other records finds them
        // all reset already.
        foreach (var a in achievements) a.RaiseChanged();
    }

    /// <summary>
    /// Returns null for a type without a record, which includes any call before Awake has filled
    /// the list.
    /// </summary>
    public Achievement? GetAchievement(AchievementType type)
    {
        foreach (var a in achievements)
            if (a.type == type) return a;
        return null;
    }

    /// <summary>
    /// Adds one step and, through Increment, saves all records. Nothing happens when the record is
    /// missing or permanently claimed; otherwise the counter may run past its target.
    /// </summary>
    private void Count(AchievementType type) => GetAchievement(type)?.Increment(1);

    public void OnPurchaseForm() => Count(AchievementType.PurchaseForm);
    public void OnCompleteWoolEvent() => Count(AchievementType.CompleteWoolEvent);
    public void OnWinCropChallenge() => Count(AchievementType.WinCropChallenge);
    public void OnAdWatched() => Count(AchievementType.WatchAds);
    /// <summary>
    /// Counts calls, not the level number. After a claim at 5 the target is 10 and the counter
    /// still 5, so five more calls are needed.
    /// </summary>
    public void OnXpLevelReached() => Count(AchievementType.ReachXpLevel);
    public void OnImportAnimalsFromPort() => Count(AchievementType.ImportAnimalsFromPort);
    public void OnDliverFood() => Count(AchievementType.DliverFood);
    public void OnPurchaseAnimals() => Count(AchievementType.PurchaseAnimals);
    public void OnSaleMilk() => Count(AchievementType.SaleMilk);
    public void OnSaleEggs() => Count(AchievementType.SaleEggs);
    public void OnCowRescue() => Count(AchievementType.CowRescue);
    public void OnCatchThief() => Count(AchievementType.CatchThief);
    public void OnEmployeeHirring() => Count(AchievementType.EmployeeHirring);
    public void OnUnlockSheep() => Count(AchievementType.UnlockSheep);
    public void OnUnlockHorse() => Count(AchievementType.UnlockHorse);
    public void OnDailyReward() => Count(AchievementType.DailyReward);
    /// <summary>
    /// Called by RaceManager once per won race; three wins make the reward claimable, and claiming
    /// starts again from 0.
    /// </summary>
    public void OnCompleteRaceChallenge() => Count(AchievementType.CompleteRaceChallenge);
    public void OnCompleteDeliveryMode() => Count(AchievementType.CompleteDeliveryMode);

    /// <summary>Index 0, 1, 2 count the 5000, 10000 and 15000 earned-cash achievements.</summary>
    public void EarnCashAchievement(int index)
    {
        // Any other index is ignored rather than throwing; the bound must match the array's
        // length. Index 1 adds one step to EarnCash_10000.
        if (index is >= 0 and < 3) Count(EarnCashTypes[index]);
    }

    /// <summary>Index 0, 1, 2 count the 10000, 20000 and 30000 spent-cash achievements.</summary>
    public void SpendCashAchievement(int index)
    {
        // Same rule as for earned cash: index 2 adds one step to SpendCash_30000, while -1 or 3
        // does nothing.
        if (index is >= 0 and < 3) Count(SpendCashTypes[index]);
    }

    protected override void OnApplicationPause(bool paused)
    {
        // Saves only on the way into the pause; on return the records in memory are still current.
        if (paused) SaveAchievements();
    }

    protected override void OnApplicationQuit() => SaveAchievements();
}
