/// <summary>
/// Pre-made copies of object templates by tag, handed out in a circle: after a pool's size of spawns its first
/// object comes round again.
/// </summary>
public class ObjectPooler : Behaviour
{
    [Serializable]
    public class Pool
    {
        public string tag = "";
        public Prefab? itemTemplate;
        public int size;
    }

    public List<Pool> pools = new();
    public Dictionary<string, Queue<GameObject>> poolDictionary = new();

    protected override void Start()
    {
        poolDictionary = new Dictionary<string, Queue<GameObject>>();
        foreach (var pool in pools)
        {
            if (poolDictionary.ContainsKey(pool.tag))
            {
                Debug.LogWarning("Pool with tag " + pool.tag + " is listed twice; the first one is used.");
                continue;
            }
            var queue = new Queue<GameObject>();
            if (pool.itemTemplate != null)
            {
                for (int i = 0; i < pool.size; i++)
                {
                    var copy = Instantiate(pool.itemTemplate);
                    copy.SetActive(false);
                    queue.Enqueue(copy);
                }
            }
            poolDictionary.Add(pool.tag, queue);
        }
    }

    public GameObject? SpawnFromPool(string tag, Vector3 position, Quaternion rotation)
    {
        if (!poolDictionary.TryGetValue(tag, out var queue))
        {
            Debug.LogWarning("Pool with tag " + tag + " doesn't exist.");
            return null;
        }
        // copies destroyed by their users are dropped; an empty pool hands out nothing
        while (queue.Count > 0 && !queue.Peek().IsAlive()) queue.Dequeue();
        if (queue.Count == 0)
        {
            Debug.LogWarning("Pool with tag " + tag + " is empty.");
            return null;
        }
        var obj = queue.Dequeue();
        obj.SetActive(true);
        obj.transform.position = position;
        obj.transform.rotation = rotation;
        queue.Enqueue(obj);
        return obj;
    }
}
