/// <summary>One bank note of a cash pile: the player walking into it takes it, into the wallet and the
/// achievement points.</summary>
public class CashNote : Behaviour
{
    public int value = 25;
    public AudioClip? pickupClip;

    public const string PlayerTag = "Player";

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(PlayerTag) || !gameObject.activeSelf) return;
        gameObject.SetActive(false);
        DataHandler.AddCoins(value);
        var achievements = AchievementManager.Instance;
        if (achievements.IsAlive()) achievements.achievementPoints?.EarnCash(value);
        if (pickupClip != null) AudioSource.PlayClipAtPoint(pickupClip, transform.position, 0.8f);
    }
}
