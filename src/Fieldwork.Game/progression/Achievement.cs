/// <summary>
/// One achievement: a progress counter, the target at which its reward can be claimed, and the rule that a
/// claim applies (restart the counter, close it for good, or raise the target by 5).
/// </summary>
[Serializable]
public class Achievement
{
    public AchievementType type;
    public int current;
    public int target;
    public bool isClaimed;
    public bool resetOnClaim;
    public bool permanentClaim;
    public bool isProgressive;
    public int rewardXP;
    public int rewardCash;

    /// <summary>Raised after each change of the counter or of the claim state.</summary>
    public event Action<Achievement>? OnProgressChanged;

    /// <summary>The manager that saves this record after each change.</summary>
    [NonSerialized] internal AchievementManager? owner;

    public Achievement(AchievementType type, int target, int rewardXP, int rewardCash,
        bool resetOnClaim = false, bool permanentClaim = false, bool isProgressive = false)
    {
        this.type = type;
        this.target = target;
        this.rewardXP = rewardXP;
        this.rewardCash = rewardCash;
        this.resetOnClaim = resetOnClaim;
        this.permanentClaim = permanentClaim;
        this.isProgressive = isProgressive;
    }

    public void Increment(int amount)
    {
        if (permanentClaim && isClaimed) return;
        current += amount;
        RaiseChanged();
        Save();
    }

    public bool CanClaim() => !(permanentClaim && isClaimed) && current >= target && !isClaimed;

    public void Claim()
    {
        if (!CanClaim()) return;
        if (resetOnClaim)
        {
            current = 0;
            isClaimed = false;
        }
        else if (permanentClaim)
        {
            isClaimed = true;
        }
        else if (isProgressive)
        {
            target += 5;
        }
        RaiseChanged();
        Save();
    }

    internal void RaiseChanged() => OnProgressChanged?.Invoke(this);

    private void Save()
    {
        var manager = owner.IsAlive() ? owner : AchievementManager.Instance;
        if (manager.IsAlive()) manager.SaveAchievements();
    }
}
