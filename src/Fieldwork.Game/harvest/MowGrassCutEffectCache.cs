/// <summary>An effect that is out, with the game time at which it goes back.</summary>
public sealed class MowGrassLeavePoolEffect
{
    /// <summary>
    /// Null while the entry waits in the cache's free stack.
    /// </summary>
    public GameObject? effect;
    public float backTime;
    public int layer;
}

/// <summary>Per-layer pools of hidden leaf effects under the manager's object.</summary>
public sealed class MowGrassCutEffectCache
{
    public MowGrassCutManager? m_GrassCutManager;
    /// <summary>
    /// Hidden effects ready for use, by layer. An effect handed out moves from here to
    /// m_LeavePoolEffectList until its time is up.
    /// </summary>
    public readonly Dictionary<int, Queue<GameObject>> m_GrassCutEffectCache = new();
    public readonly List<MowGrassLeavePoolEffect> m_LeavePoolEffectList = new();

    /// <summary>
    /// Clears first, so a repeated call destroys the earlier effects instead of leaving them
    /// behind. A layer without a template still gets a queue, which stays empty.
    /// </summary>
    public void Init(MowGrassCutManager manager, int count)
    {
        Clear();
        m_GrassCutManager = manager;
        var infos = manager.grassCutEffects;
        if (infos == null) return;
        for (int layer = 0; layer < infos.Length; layer++)
        {
            var queue = new Queue<GameObject>();
            for (int i = 0; i < count; i++) AddNewInstanceToPool(manager, layer, queue);
            m_GrassCutEffectCache[layer] = queue;
        }
    }

    /// <summary>
    /// Takes a hidden effect, making one more if the queue is empty, and books its return: life 2
    /// at time 10 gives backTime 12. The caller must detach, place and show it. Null means an
    /// unknown layer or no template to copy.
    /// </summary>
    public GameObject? Get(int layer, float life)
    {
        if (!m_GrassCutEffectCache.TryGetValue(layer, out var queue)) return null;
        if (queue.Count == 0 && m_GrassCutManager != null) AddNewInstanceToPool(m_GrassCutManager, layer, queue);
        if (queue.Count == 0) return null;
        var effect = queue.Dequeue();
        if (effect != null) CreateLeavePoolEffect(effect, layer, life);
        return effect;
    }

    // entries of effects that went back, handed out again so that cutting allocates none
    private readonly Stack<MowGrassLeavePoolEffect> _freeEntries = new();

    private void CreateLeavePoolEffect(GameObject effect, int layer, float life)
    {
        // All three fields are overwritten below, so nothing carries over from the entry's earlier
        // use.
        var entry = _freeEntries.Count > 0 ? _freeEntries.Pop() : new MowGrassLeavePoolEffect();
        entry.effect = effect;
        entry.backTime = Time.time + life;
        entry.layer = layer;
        m_LeavePoolEffectList.Add(entry);
    }

    /// <summary>
    /// Leaves the entry in m_LeavePoolEffectList; the caller removes it. An entry whose effect is
    /// null is dropped, so no null gets queued here.
    /// </summary>
    public void Put(MowGrassLeavePoolEffect entry)
    {
        if (entry.effect == null || !m_GrassCutEffectCache.TryGetValue(entry.layer, out var queue)) return;
        queue.Enqueue(entry.effect);
        if (m_GrassCutManager != null) SetEffectParent(m_GrassCutManager, entry.effect);
    }

    /// <summary>Returns every effect whose time is up, walking from the newest.</summary>
    public void UpdateLeavePoolEffects()
    {
        float t = Time.time;
        // Going backwards, RemoveAt shifts only entries already visited, so none is skipped.
        for (int i = m_LeavePoolEffectList.Count - 1; i >= 0; i--)
        {
            var entry = m_LeavePoolEffectList[i];
            if (entry.backTime >= t) continue;
            m_LeavePoolEffectList.RemoveAt(i);
            Put(entry);
            // Only after Put, which still needs the reference; a free entry must not hold on to an
            // effect.
            entry.effect = null;
            _freeEntries.Push(entry);
        }
    }

    /// <summary>
    /// Destroys waiting effects and those still out, which are no longer children of the manager
    /// once shown. With the queues gone, Get returns null until Init runs again.
    /// </summary>
    public void Clear()
    {
        foreach (var queue in m_GrassCutEffectCache.Values)
            foreach (var e in queue)
                if (e.IsAlive()) EngineObject.Destroy(e);
        foreach (var entry in m_LeavePoolEffectList)
            if (entry.effect.IsAlive()) EngineObject.Destroy(entry.effect!);
        m_GrassCutEffectCache.Clear();
        m_LeavePoolEffectList.Clear();
    }

    /// <summary>
    /// Leaves the queue unchanged when the layer is out of range or has no template, which is why
    /// Get checks the count a second time.
    /// </summary>
    public void AddNewInstanceToPool(MowGrassCutManager manager, int layer, Queue<GameObject> queue)
    {
        var infos = manager.grassCutEffects;
        if (infos == null || layer < 0 || layer >= infos.Length) return;
        var template = infos[layer]?.effectTemplate;
        if (template == null) return;
        var effect = EngineObject.Instantiate(template);
        SetEffectParent(manager, effect);
        queue.Enqueue(effect);
    }

    public void SetEffectParent(MowGrassCutManager manager, GameObject effect)
    {
        effect.transform.SetParent(manager.transform, false);
        effect.transform.localPosition = Vector3.Zero;
        // Hiding matters for replay too: the next SetActive(true) runs OnEnable, where a script
        // such as GrassLeafBurst resets its age.
        effect.SetActive(false);
    }
}
