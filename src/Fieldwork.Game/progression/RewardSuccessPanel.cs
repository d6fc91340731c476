/// <summary>
/// A pending reward of coins and XP waiting on the reward panel: filled by an achievement claim, the campaign
/// win or a daily reward, and paid out by the panel's claim button.
/// </summary>
public class RewardSuccessPanel : Behaviour
{
    public int cash;
    public int xp;
    public GameObject? cashIcon;
    public GameObject? xpIcon;
    public Text? cashText;
    public Text? xpText;
    /// <summary>[0] the coin particles, [1] the XP particles.</summary>
    public GameObject?[] coinParticles = Array.Empty<GameObject?>();

    /// <summary>The main menu's payout: the coin particles when the reward pays coins, the XP particles when it
    /// pays XP, and both when it pays neither.</summary>
    public void ShowMenuClaimParticles()
    {
        bool coins = cash > 0, points = xp > 0;
        if (!coins && !points) coins = points = true;
        SetParticle(0, coins);
        SetParticle(1, points);
    }

    /// <summary>The campaign's payout: the XP particles only for a reward of XP without coins, else the coin
    /// particles.</summary>
    public void ShowLevelClaimParticles()
    {
        if (xp > 0 && cash <= 0) SetParticle(1, true);
        else SetParticle(0, true);
    }

    public void HideClaimParticles()
    {
        SetParticle(0, false);
        SetParticle(1, false);
    }

    private void SetParticle(int index, bool show)
    {
        if (coinParticles == null || index >= coinParticles.Length) return;
        var p = coinParticles[index];
        if (p == null) return;
        p.SetActive(show);
    }
}
