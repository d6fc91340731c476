/*
 * Converts the live wood scene to preference entries and rebuilds it from them. SaveGameData
 * gathers truck slots, stock, tagged logs and trees; LoadGameData resets the truck, applies
 * whichever entries exist, and finishes by calling SaveGameData. Truck slots and trees are stored
 * by list index, so allWoodTruckSlots and allTrees must be filled before loading and keep the same
 * order between sessions.
 */
using System.Globalization;

/// <summary>The wood state in the preferences store: truck places, stock count, loose logs and every tree.</summary>
public partial class TreeCutterManager
{
    public sealed class WoodBundleData
    {
        public string logID = "";
        public Vector3 position;
        public Quaternion rotation;
        /// <summary>
        /// Written as 0 by SaveGameData and not read by LoadGameData.
        /// </summary>
        public int treeID;
    }

    public sealed class WoodBundleDataList
    {
        public List<WoodBundleData> bundles = new();
    }

    public sealed class TreeData
    {
        /// <summary>
        /// Index into allTrees, not an identity of the tree itself; reordering that list would
        /// apply stored states to different trees.
        /// </summary>
        public int treeID;
        public bool isActive;
        public float regrowTimeRemaining;
    }

    public sealed class TreeDataList
    {
        public List<TreeData> trees = new();
    }

    /// <summary>
    /// Loading checks for these exact names, so renaming one makes existing saved data under the
    /// old name be ignored.
    /// </summary>
    public const string KEY_TRUCK_STACK = "WOOD_TRUCK_STACK";
    public const string KEY_STOCK_COUNT = "WOOD_STOCK_COUNT";
    public const string KEY_FALLBACK_LOGS = "WOOD_FALLBACK_LOGS";
    public const string KEY_TREE_DATA = "WOOD_TREE_DATA";
    public const string KEY_WOOD_BUNDLES = "WOOD_BUNDLES_DATA";

    public WoodBundleDataList woodBundleDataList = new();

    public void SaveGameData()
    {
        // before set-up nothing is loaded: a save now would overwrite the stored state with an empty scene
        if (!_started) return;
        var filled = new List<int>();
        for (int i = 0; i < allWoodTruckSlots.Count; i++)
            if (allWoodTruckSlots[i].isFilled) filled.Add(i);
        Prefs.SetString(KEY_TRUCK_STACK, string.Join(",", filled.Select(i => i.ToString(CultureInfo.InvariantCulture))));
        // woodStockVisuals holds the stock pieces not yet shown, so the difference is the number
        // on display: 10 in total with 6 waiting stores 4.
        Prefs.SetInt(KEY_STOCK_COUNT, woodStockVisualsAll.Count - woodStockVisuals.Count);

        woodBundleDataList.bundles.Clear();
        foreach (var go in GameObject.FindGameObjectsWithTag(LogTag))
        {
            if (!go.IsAlive() || !go.activeInHierarchy) continue;
            var id = go.GetComponent<LogIdentity>();
            // A log is recreated from its logID, so one without an identity is left out of the
            // save.
            if (id == null) continue;
            woodBundleDataList.bundles.Add(new WoodBundleData
            {
                logID = id.logID, position = go.transform.position, rotation = go.transform.rotation, treeID = 0,
            });
        }
        string logsJson = JsonUtility.ToJson(woodBundleDataList);
        // The same JSON goes under two keys; LoadGameData spawns logs from KEY_WOOD_BUNDLES only.
        Prefs.SetString(KEY_FALLBACK_LOGS, logsJson);

        var trees = new TreeDataList();
        for (int i = 0; i < allTrees.Count; i++)
        {
            var tree = allTrees[i];
            bool active = tree.IsAlive() && tree.activeSelf;
            // Only an inactive tree with a running timer stores a remaining time; otherwise 0 is
            // stored, which loading treats as no timer.
            float left = !active && treeRegrowTimers.TryGetValue(tree, out var v) ? v : 0f;
            trees.trees.Add(new TreeData { treeID = i, isActive = active, regrowTimeRemaining = left });
        }
        Prefs.SetString(KEY_TREE_DATA, JsonUtility.ToJson(trees));
        Prefs.SetString(KEY_WOOD_BUNDLES, logsJson);
        Prefs.Save();
        Debug.Log("✅ Game data saved.");
    }

    /// <summary>
    /// Turns a parsing exception into null, so callers can warn and carry on with the rest of the
    /// load.
    /// </summary>
    private static T? ReadJson<T>(string key) where T : class
    {
        try { return JsonUtility.FromJson<T>(Prefs.GetString(key)); }
        catch (Exception) { return null; }
    }

    public void LoadGameData()
    {
        foreach (var slot in allWoodTruckSlots)
        {
            slot.visualObject?.SetActive(false);
            slot.isFilled = false;
        }
        woodStackSlots.Clear();
        filledWoodSlots.Clear();
        currentTruckLogCount = 0;

        if (Prefs.HasKey(KEY_TRUCK_STACK))
        {
            foreach (var part in Prefs.GetString(KEY_TRUCK_STACK).Split(','))
            {
                if (!int.TryParse(part, NumberStyles.Integer, CultureInfo.InvariantCulture, out int i)) continue;
                // Out-of-range and repeated indexes are dropped: with 5 slots, "0,2,2,99" fills
                // slots 0 and 2, and the count becomes 2.
                if (i < 0 || i >= allWoodTruckSlots.Count || allWoodTruckSlots[i].isFilled) continue;
                var slot = allWoodTruckSlots[i];
                slot.visualObject?.SetActive(true);
                slot.isFilled = true;
                filledWoodSlots.Add(slot);
            }
            currentTruckLogCount = filledWoodSlots.Count;
        }

        woodBundleDataList = new WoodBundleDataList();
        if (Prefs.HasKey(KEY_WOOD_BUNDLES))
        {
            var list = ReadJson<WoodBundleDataList>(KEY_WOOD_BUNDLES);
            if (list == null) Debug.LogWarning("❌ Stored loose logs could not be read; none are restored.");
            else
            {
                woodBundleDataList = list;
                foreach (var rec in list.bundles)
                {
                    if (rec == null || string.IsNullOrEmpty(rec.logID))
                    {
                        Debug.LogWarning("Skipped spawning log without ID.");
                        continue;
                    }
                    if (logPrefab == null) continue;
                    // A record lacking a rotation can hold an all-zero quaternion, which cannot be
                    // normalized, so it falls back to no rotation.
                    var rot = rec.rotation.LengthSquared() > 1e-6f ? Quaternion.Normalize(rec.rotation) : Quaternion.Identity;
                    var log = EngineObject.Instantiate(logPrefab, rec.position, rot);
                    // SaveGameData finds logs by this tag and by their LogIdentity, so a restored
                    // log needs both to be saved again.
                    log.tag = LogTag;
                    var id = log.GetComponent<LogIdentity>() ?? log.AddComponent<LogIdentity>();
                    id.logID = rec.logID;
                }
            }
        }

        // Must run after the filled slots are restored. Pushing from the end leaves the lowest
        // empty slot on top: with slots 0 and 2 of 5 filled, 4, 3 and 1 are pushed and 1 is popped
        // first.
        for (int i = allWoodTruckSlots.Count - 1; i >= 0; i--)
            if (!allWoodTruckSlots[i].isFilled) woodStackSlots.Push(allWoodTruckSlots[i]);

        if (Prefs.HasKey(KEY_STOCK_COUNT))
        {
            // The clamp keeps the index valid when the stored count exceeds the visuals now in the
            // scene.
            int n = Math.Clamp(Prefs.GetInt(KEY_STOCK_COUNT), 0, woodStockVisualsAll.Count);
            for (int i = 0; i < n; i++) woodStockVisualsAll[i].SetActive(true);
            woodStockVisuals.Clear();
            // Reverse order again, so with 4 of 10 shown the next piece popped is index 4,
            // directly after the visible ones.
            for (int i = woodStockVisualsAll.Count - 1; i >= n; i--) woodStockVisuals.Push(woodStockVisualsAll[i]);
        }

        if (Prefs.HasKey(KEY_FALLBACK_LOGS))
        {
            Prefs.DeleteKey(KEY_FALLBACK_LOGS);
            Debug.Log("Cleared fallback logs data to avoid duplicates.");
        }

        if (Prefs.HasKey(KEY_TREE_DATA))
        {
            var trees = ReadJson<TreeDataList>(KEY_TREE_DATA);
            if (trees == null) Debug.LogWarning("❌ Stored tree state could not be read; trees stay as placed.");
            else
            {
                // Old timers are cleared only once the stored trees have been read, so unreadable
                // data leaves the current timers in place.
                treeRegrowTimers.Clear();
                foreach (var rec in trees.trees)
                {
                    if (rec == null || rec.treeID < 0 || rec.treeID >= allTrees.Count) continue;
                    var tree = allTrees[rec.treeID];
                    tree.SetActive(rec.isActive);
                    // An inactive tree stored with no time left stays hidden and gets no timer
                    // here.
                    if (!rec.isActive && rec.regrowTimeRemaining > 0f) treeRegrowTimers[tree] = rec.regrowTimeRemaining;
                }
            }
        }

        // Writes the cleaned-up result back, without any dropped slot indexes; it has no effect
        // while _started is still false.
        SaveGameData();
        Debug.Log("✅ Game data loaded.");
    }
}
