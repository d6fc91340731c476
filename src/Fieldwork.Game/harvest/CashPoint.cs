/// <summary>
/// A payment point on the farm: paying bursts cash piles out of the scene's <see cref="MoneyPool"/> in front of
/// it, one pile per sale, a little apart so their notes do not land on one another.
/// </summary>
public class CashPoint : Behaviour
{
    public MoneyPool? pool;
    public Transform? burstPoint;
    /// <summary>Metres between the piles of one payment.</summary>
    public float spread = 1.6f;
    /// <summary>The piles handed out and not yet emptied.</summary>
    public readonly List<GameObject> piles = new();

    public bool hasCashOut
    {
        get
        {
            piles.RemoveAll(p => !p.IsAlive() || !p.activeSelf);
            return piles.Count > 0;
        }
    }

    /// <summary>Bursts <paramref name="count"/> piles out at the point.</summary>
    public void Pay(int count)
    {
        if (pool == null || burstPoint == null)
        {
            Debug.LogError($"{name}: the payment point has no cash pool or burst point; nothing is paid out.");
            return;
        }
        for (int i = 0; i < count; i++)
        {
            var pile = pool.GetMoney();
            if (pile == null) return;
            float across = (i - (count - 1) * 0.5f) * spread;
            pile.transform.SetPositionAndRotation(burstPoint.position + burstPoint.right * across, burstPoint.rotation);
            piles.Add(pile);
        }
    }
}
