/// <summary>
/// The scene's pool of cash piles: made in advance from <see cref="moneyPrefab"/>, hidden and queued under the
/// pool. When it runs dry it makes five more and remembers a larger start size ("MoneyPoolSize", at most 55) for
/// the next visit.
/// </summary>
public class MoneyPool : Behaviour
{
    public Prefab? moneyPrefab;
    public int initialPoolSize = 10;
    public Queue<GameObject> moneyPool = new();

    public const string SizeKey = "MoneyPoolSize";
    /// <summary>Piles added when the pool runs dry.</summary>
    public const int GrowBy = 5;
    /// <summary>The stored start size is raised only while it is at most this.</summary>
    public const int GrowStoredUpTo = 50;

    protected override void Start()
    {
        initialPoolSize = Prefs.GetInt(SizeKey, initialPoolSize);
        InitializeMoneyPool();
    }

    /// <summary>The start fill: <see cref="initialPoolSize"/> hidden piles.</summary>
    public void InitializeMoneyPool() => Make(initialPoolSize);

    private void Make(int count)
    {
        if (moneyPrefab == null)
        {
            Debug.LogError($"{name}: the cash pool has no pile template; no piles are made.");
            return;
        }
        for (int i = 0; i < count; i++)
        {
            var pile = Instantiate(moneyPrefab, Vector3.Zero, Quaternion.Identity, transform);
            pile.SetActive(false);
            moneyPool.Enqueue(pile);
        }
    }

    /// <summary>A pile taken from the pool and shown (its notes burst out as it shows).</summary>
    public GameObject? GetMoney()
    {
        if (moneyPool.Count == 0)
        {
            Make(GrowBy);
            int stored = Prefs.GetInt(SizeKey, initialPoolSize);
            if (stored <= GrowStoredUpTo)
            {
                Prefs.SetInt(SizeKey, stored + GrowBy);
                Prefs.Save();
            }
        }
        if (moneyPool.Count == 0) return null;
        Debug.Log("Customer Gave Money");
        var pile = moneyPool.Dequeue();
        pile.SetActive(true);
        return pile;
    }

    /// <summary>Queues <paramref name="moneyToReturn"/> and hides it.</summary>
    public void ReturnMoneyToPool(GameObject moneyToReturn)
    {
        if (moneyToReturn == null || !moneyToReturn.IsAlive() || moneyPool.Contains(moneyToReturn)) return;
        moneyPool.Enqueue(moneyToReturn);
        moneyToReturn.SetActive(false);
    }
}
