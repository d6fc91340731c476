/// <summary>
/// Turns coins earned and coins spent into achievement points (1000 coins per point on each side by default);
/// each point counts the three earned-cash or spent-cash achievements. Coins short of a point are kept as a
/// remainder for the next payment.
/// </summary>
public class AchievementPoints : Behaviour
{
    public int cashPerPoint = 1000;
    public int cashSpendPerPoint = 1000;
    public int currentPoints;
    public int cashRemainder;
    public int currentspendPoints;
    public int cashspendRemainder;

    // The stored counters are read before anything writes them: a component that is destroyed (or quits)
    // before its first update must not overwrite the stored points with zeros, and cash reported before the
    // first update is added to the stored remainder rather than lost when the counters load.
    private bool _loaded;

    protected override void Start() => EnsureLoaded();

    private void EnsureLoaded()
    {
        if (_loaded) return;
        _loaded = true;
        currentPoints = DataHandler.GetIntPrefs(DataHandler.achievementPoints);
        cashRemainder = DataHandler.GetIntPrefs(DataHandler.cashRemainder);
        currentspendPoints = DataHandler.GetIntPrefs(DataHandler.achievementSpendPoints);
        cashspendRemainder = DataHandler.GetIntPrefs(DataHandler.cashSpendRemainder);
    }

    public void EarnCash(int amount)
    {
        EnsureLoaded();
        long total = (long)cashRemainder + amount;
        long points = total / cashPerPoint;
        cashRemainder = (int)(total % cashPerPoint);
        for (long i = 0; i < points; i++)
        {
            currentPoints++;
            var manager = AchievementManager.Instance;
            if (manager.IsAlive())
            {
                manager.EarnCashAchievement(0);
                manager.EarnCashAchievement(1);
                manager.EarnCashAchievement(2);
            }
            SaveEarned();
        }
    }

    public void SpendCash(int amount)
    {
        EnsureLoaded();
        long total = (long)cashspendRemainder + amount;
        long points = total / cashSpendPerPoint;
        cashspendRemainder = (int)(total % cashSpendPerPoint);
        for (long i = 0; i < points; i++)
        {
            currentspendPoints++;
            var manager = AchievementManager.Instance;
            if (manager.IsAlive())
            {
                manager.SpendCashAchievement(0);
                manager.SpendCashAchievement(1);
                manager.SpendCashAchievement(2);
            }
            SaveSpent();
        }
    }

    /// <summary>Zeroes the live counters without writing them (after the stored progress was erased).</summary>
    internal void ResetCounters()
    {
        _loaded = true;
        currentPoints = cashRemainder = currentspendPoints = cashspendRemainder = 0;
    }

    private void SaveEarned()
    {
        DataHandler.SetIntPrefs(DataHandler.achievementPoints, currentPoints);
        DataHandler.SetIntPrefs(DataHandler.cashRemainder, cashRemainder);
    }

    private void SaveSpent()
    {
        DataHandler.SetIntPrefs(DataHandler.achievementSpendPoints, currentspendPoints);
        DataHandler.SetIntPrefs(DataHandler.cashSpendRemainder, cashspendRemainder);
    }

    private void SaveAll()
    {
        if (!_loaded) return;
        SaveEarned();
        SaveSpent();
    }

    protected override void OnApplicationQuit() => SaveAll();
    protected override void OnDestroy() => SaveAll();
}
