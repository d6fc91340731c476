/// <summary>The leaf effect of one detail layer and how long it stays out.</summary>
public sealed class MowGrassCutEffectLayerInfo
{
    public float life = 2f;
    public Prefab? effectTemplate;
}

/// <summary>The stored cut state of one terrain: one JSON text per counted layer.</summary>
public sealed class GrassCutSaveData
{
    public List<string> layersJson = new();
}

/// <summary>
/// Mows one terrain: clears detail cells under circle, sector and rectangle cuts on a cached working copy of
/// each layer, plays leaf effects at the cleared cells, counts cuts into grass bundles, keeps the progress bar
/// with its 90 % and full-cut tasks, and stores the cut state so cut grass stays cut across restarts.
/// </summary>
public partial class MowGrassCutManager : Behaviour
{
    /// <summary>One stored layer: <see cref="width"/> is the map's first dimension (z), <see cref="height"/> its second (x).</summary>
    public sealed class SerializableDetailMap
    {
        public int width;
        public int height;
        public int[] flatData = Array.Empty<int>();
    }

    public MowGrassCutEffectLayerInfo[]? grassCutEffects;

    /// <summary>Leaf effects made per layer when the field loads; the pool grows past this when a cut needs more.</summary>
    public int effectPoolSize = 16;
    public bool isSaveCutGrass = true;
    public bool isChallengeMode;
    public float multipalerBar = 0.01f;
    public GameObject? barParent;
    public Image? grassCutProgressBar;
    public AudioSource? grassSource;
    public GameObject? resultObj;
    /// <summary>Set only in the sheep event.</summary>
    public ISheepRanchPhase? manager;
    public Terrain? m_Terrain;
    public MowGrassDetailMapCache m_GrassDetailMapCache = new();
    public MowGrassCutEffectCache m_GrassCutEffectCache = new();
    public int grassCutCounter;
    public IGrassBundleReceiver? grassCutterPlayerManager;
    /// <summary>The field's own cells ([z, x] of the detail map) that the progress counts; none: every cell. A
    /// field that covers part of its terrain counts only its part, so bare ground is not progress.</summary>
    public bool[,]? fieldCells;
    public bool taskTriggered;
    public bool finalTaskTriggered;

    public const string FullDataKeyPrefix = "FullGrassCutData_";
    public const string CounterKeyPrefix = "GrassCutCounter_";
    public const string ProgressKey = "GrassCutProgress";
    public const string Task90Key = "Grass90TaskDone";
    public const string LaunchedKey = "HasLaunchedBefore";
    public const string CutRewardKey = "cut";
    public const int FullCutReward = 500;

    private string FullDataKey => FullDataKeyPrefix + name;
    private string CounterKey => CounterKeyPrefix + name;

    /// <summary>The layers that are cut, counted and saved: the effect entries the terrain actually has.</summary>
    private int CountedLayers
    {
        get
        {
            int n = grassCutEffects?.Length ?? 0;
            var data = m_Terrain != null ? m_Terrain.terrainData : null;
            return data == null ? 0 : Math.Min(n, data.detailLayerCount);
        }
    }

    protected override void OnEnable()
    {
        Prefs.SetInt(CutRewardKey, 0);
        m_Terrain = GetComponent<Terrain>();
        _cutStateSavedAt = Time.unscaledTime;
        m_GrassCutEffectCache.Init(this, effectPoolSize);
        if (!Prefs.HasKey(LaunchedKey))
        {
            ResetGrassCutProgress();
            Prefs.SetInt(LaunchedKey, 1);
        }
        if (Prefs.HasKey(Task90Key)) taskTriggered = true;
        if (!isSaveCutGrass || isChallengeMode) return;
        LoadGrassCutProgress();
        LoadFullGrassCutProgress();
        LoadGrassProgressBar();
    }

    protected override void OnDisable()
    {
        // the cut state goes to the store before the terrain gets its born grass back
        FlushCutState();
        _soundRestarts.Clear();
        m_GrassCutEffectCache.Clear();
        if (m_Terrain != null && m_Terrain.IsAlive()) m_GrassDetailMapCache.RestoreToBorn(m_Terrain);
        m_GrassDetailMapCache.ClearRuntimeCache();
        m_GrassDetailMapCache.ClearBornCache();
    }

    protected override void Update()
    {
        m_GrassCutEffectCache.UpdateLeavePoolEffects();
        RestartSoundWhenDue();
        SaveCutStateWhenDue();
    }

    // ---- cuts ----

    public void CutAllGrassByCircle(Vector3 position, Vector3 forward, float radius)
    {
        for (int layer = 0; layer < (grassCutEffects?.Length ?? 0); layer++) CutGrassByCircle(layer, position, forward, radius);
    }

    public void CutAllGrassBySector(Vector3 position, Vector3 forward, float radius, float degree)
    {
        for (int layer = 0; layer < (grassCutEffects?.Length ?? 0); layer++) CutGrassBySector(layer, position, forward, radius, degree);
    }

    public void CutAllGrassByRect(Vector3 position, Vector3 forward, float width, float length)
    {
        for (int layer = 0; layer < (grassCutEffects?.Length ?? 0); layer++) CutGrassByRect(layer, position, forward, width, length);
    }

    // one frame and one list of cleared points, reused by every cut so that mowing allocates nothing
    private readonly CutFrame _frame = new();
    private readonly List<Vector3> _cutPoints = new();

    /// <summary>Sets up the shared frame of a one-layer cut; false when there is nothing to cut on.</summary>
    private bool BeginCut(int detailLayer, Vector3 position, out CutFrame f)
    {
        f = _frame;
        if (m_Terrain == null || !isActiveAndEnabled) return false;
        var data = m_Terrain.terrainData;
        if (data == null) return false;
        var map = m_GrassDetailMapCache.GetOrInsertDetailMap(m_Terrain, detailLayer);
        if (map == null || map.Length == 0) return false;
        var tp = m_Terrain.GetPosition();
        f.map = map;
        f.terrain = m_Terrain;
        f.res = data.detailResolution;
        f.mx = data.detailResolution / data.size.X;
        f.mz = data.detailResolution / data.size.Z;
        f.lx = position.X - tp.X;
        f.lz = position.Z - tp.Z;
        f.cx = (int)MathF.Floor(f.mx * f.lx);
        f.cz = (int)MathF.Floor(f.mz * f.lz);
        _cutPoints.Clear();
        f.points = _cutPoints;
        return true;
    }

    /// <summary>Writes what the cut cleared to the terrain, marks the stored state stale and plays the effects.</summary>
    private void EndCut(int detailLayer, CutFrame f)
    {
        var map = f.map!;
        f.map = null;
        f.terrain = null;
        if (_cutPoints.Count == 0) return;
        m_Terrain!.terrainData!.SetDetailLayer(0, 0, detailLayer, map);
        m_GrassDetailMapCache.CacheDetailMap(detailLayer, map);
        MarkCutStateDirty();
        PlayCutGrassEffect(detailLayer, _cutPoints);
    }

    private sealed class CutFrame
    {
        public int[,]? map;
        public Terrain? terrain;
        public int res, cx, cz;
        public float mx, mz, lx, lz;
        public List<Vector3>? points;

        public void Clear(int i, int j)
        {
            var m = map!;
            int x = Math.Clamp(i, 0, res - 1), z = Math.Clamp(j, 0, res - 1);
            // a map loaded from an older state may be smaller than the terrain: cells outside it are skipped
            if (z >= m.GetLength(0) || x >= m.GetLength(1) || m[z, x] == 0) return;
            m[z, x] = 0;
            points!.Add(MowGrassCutUtils.GetWorldPositionOnTerrain(terrain!, x, z, mx, mz));
        }
    }

    private static int Floor(float v) => (int)MathF.Floor(v);

    public void CutGrassByCircle(int detailLayer, Vector3 position, Vector3 forward, float radius)
    {
        if (!BeginCut(detailLayer, position, out var f)) return;
        {
            int i0 = Floor(f.mx * (f.lx - radius)), i1 = Floor(f.mx * (f.lx + radius));
            int j0 = Floor(f.mz * (f.lz - radius)), j1 = Floor(f.mz * (f.lz + radius));
            float r2 = radius * radius;
            for (int i = i0; i <= i1; i++)
                for (int j = j0; j <= j1; j++)
                {
                    float dx = (i - f.cx) / f.mx, dz = (j - f.cz) / f.mz;
                    if (dx * dx + dz * dz <= r2) f.Clear(i, j);
                }
        }
        EndCut(detailLayer, f);
    }

    public void CutGrassBySector(int detailLayer, Vector3 position, Vector3 forward, float radius, float degree)
    {
        if (!BeginCut(detailLayer, position, out var f)) return;
        {
            int i0 = Floor(f.mx * (f.lx - radius)), i1 = Floor(f.mx * (f.lx + radius));
            int j0 = Floor(f.mz * (f.lz - radius)), j1 = Floor(f.mz * (f.lz + radius));
            float r2 = radius * radius, c = 1f - degree / 180f;
            for (int i = i0; i <= i1; i++)
                for (int j = j0; j <= j1; j++)
                {
                    float dx = (i - f.cx) / f.mx, dz = (j - f.cz) / f.mz, d2 = dx * dx + dz * dz;
                    if (c > -0.99f)
                    {
                        float d = MathF.Sqrt(d2);
                        float ux = d > 0.00001f ? dx / d : 0f, uz = d > 0.00001f ? dz / d : 0f;
                        if (forward.X * ux + forward.Z * uz <= c) continue;
                    }
                    if (d2 <= r2) f.Clear(i, j);
                }
        }
        EndCut(detailLayer, f);
    }

    public void CutGrassByRect(int detailLayer, Vector3 position, Vector3 forward, float width, float length)
    {
        if (!BeginCut(detailLayer, position, out var f)) return;
        int h = Floor(width * 0.5f * f.mx);
        if (h >= -h)
        {
            int n = Floor(f.mz * length);
            var rotation = forward.LengthSquared() > 0f ? Quaternion.LookRotation(forward, Vector3.up) : Quaternion.Identity;
            for (int i = -h; i <= h; i++)
                for (int j = 0; j <= n; j++)
                {
                    var v = rotation * new Vector3(i / f.mx, 0f, j / f.mz);
                    f.Clear(f.cx + Floor(f.mx * v.X), f.cz + Floor(f.mz * v.Z));
                }
        }
        EndCut(detailLayer, f);
    }

    // ---- effects, bundles and progress ----

    public void PlayCutGrassEffect(int layer, List<Vector3> points)
    {
        var info = grassCutEffects != null && layer >= 0 && layer < grassCutEffects.Length ? grassCutEffects[layer] : null;
        if (info?.effectTemplate != null)
            foreach (var p in points)
            {
                var effect = m_GrassCutEffectCache.Get(layer, info.life);
                if (effect == null) continue;
                effect.transform.SetParent(null);
                effect.transform.position = p;
                effect.SetActive(true);
            }
        grassCutCounter++;
        if (grassCutCounter >= 5)
        {
            grassCutterPlayerManager?.InstantiateGrassBundle();
            grassCutCounter = 0;
        }
        SaveGrassCutProgress();
        UpdateGrassCutProgressUI();
    }

    /// <summary>The cleared share of every counted cell (before the bar's factor).</summary>
    public float CutFraction()
    {
        if (m_Terrain == null) return 0f;
        long total = 0, cleared = 0;
        for (int layer = 0; layer < CountedLayers; layer++)
        {
            var map = m_GrassDetailMapCache.GetOrInsertDetailMap(m_Terrain, layer);
            if (map == null) continue;
            var field = fieldCells;
            if (field == null || field.GetLength(0) != map.GetLength(0) || field.GetLength(1) != map.GetLength(1))
            {
                total += map.Length;
                cleared += System.Runtime.InteropServices.MemoryMarshal.CreateReadOnlySpan(ref map[0, 0], map.Length).Count(0);
                continue;
            }
            for (int z = 0; z < map.GetLength(0); z++)
                for (int x = 0; x < map.GetLength(1); x++)
                {
                    if (!field[z, x]) continue;
                    total++;
                    if (map[z, x] == 0) cleared++;
                }
        }
        return total == 0 ? -1f : (float)((double)cleared / total);
    }

    public void UpdateGrassCutProgressUI()
    {
        float fill = CutFraction();
        if (fill < 0f) return;
        if (!isSaveCutGrass) fill *= multipalerBar;
        if (grassCutProgressBar != null)
        {
            if (barParent != null) barParent.SetActive(true);
            grassCutProgressBar.fillAmount = fill;
            SaveGrassProgressBar(fill);
        }
        if (!taskTriggered && fill >= 0.9f)
        {
            taskTriggered = true;
            Prefs.SetInt(Task90Key, 1);
            Trigger90PercentTask();
        }
        if (!finalTaskTriggered && fill >= 0.99f)
        {
            finalTaskTriggered = true;
            OnFullGrassCut();
            if (manager != null)
            {
                manager.EnterRanchPhase();
                manager.FocusRanch();
            }
            if (grassSource != null) grassSource.enabled = false;
            return;
        }
        if (grassSource != null) grassSource.enabled = true;
        // the mowing sound starts again half a second after each cut
        _soundRestarts.Enqueue(Time.time + 0.5f);
    }

    private readonly Queue<float> _soundRestarts = new();

    private void RestartSoundWhenDue()
    {
        float now = Time.time;
        while (_soundRestarts.Count > 0 && _soundRestarts.Peek() <= now)
        {
            _soundRestarts.Dequeue();
            if (grassSource != null)
            {
                grassSource.Stop();
                grassSource.Play();
            }
        }
    }

    public void Trigger90PercentTask() => Debug.Log("🎯 Grass cut reached 90%! Triggering special task...");

    public void OnFullGrassCut()
    {
        if (Prefs.GetInt(CutRewardKey, 0) == 0)
        {
            Prefs.SetInt(CutRewardKey, 1);
            if (resultObj != null) resultObj.SetActive(true);
            DataHandler.SetIntPrefs(DataHandler.coins, DataHandler.GetIntPrefs(DataHandler.coins) + FullCutReward);
            DataHandler.SetIntPrefs(DataHandler.levelThreeOneTime, 1);
        }
        Debug.Log("🌟 100% Grass Cut! Performing final task...");
    }

    // ---- saved state ----

    public void SaveGrassCutProgress() => Prefs.SetInt(CounterKey, grassCutCounter);

    public void LoadGrassCutProgress() => grassCutCounter = Prefs.GetInt(CounterKey, 0);

    /// <summary>Puts the stored cut state on the terrain. A layer whose stored size does not match the terrain,
    /// or a document that cannot be read, is skipped with a warning and the terrain's own grass is kept.</summary>
    public void LoadFullGrassCutProgress()
    {
        if (m_Terrain == null || !Prefs.HasKey(FullDataKey)) return;
        var data = m_Terrain.terrainData;
        if (data == null) return;
        var save = JsonUtility.FromJson<GrassCutSaveData>(Prefs.GetString(FullDataKey));
        if (save == null)
        {
            Debug.LogWarning($"❌ Stored grass cut state of {name} could not be read; the field starts uncut.");
            return;
        }
        int n = Math.Min(save.layersJson.Count, CountedLayers);
        for (int layer = 0; layer < n; layer++)
        {
            var entry = JsonUtility.FromJson<SerializableDetailMap>(save.layersJson[layer]);
            if (entry == null || entry.width != data.detailHeight || entry.height != data.detailWidth
                || entry.flatData.Length != entry.width * entry.height)
            {
                Debug.LogWarning($"❌ Stored grass cut layer {layer} of {name} does not fit the terrain; it starts uncut.");
                continue;
            }
            var map = new int[entry.width, entry.height];
            Buffer.BlockCopy(entry.flatData, 0, map, 0, entry.flatData.Length * sizeof(int));
            data.SetDetailLayer(0, 0, layer, map);
            m_GrassDetailMapCache.CacheDetailMap(layer, map);
        }
        Debug.Log("🌿 Grass cut progress loaded.");
    }

    public void SaveGrassProgressBar(float fillAmount) => Prefs.SetFloat(ProgressKey, fillAmount);

    public void LoadGrassProgressBar()
    {
        if (Prefs.HasKey(ProgressKey) && grassCutProgressBar != null) grassCutProgressBar.fillAmount = Prefs.GetFloat(ProgressKey);
    }

    public void ResetGrassCutProgress()
    {
        Prefs.DeleteKey(CounterKey);
        Prefs.DeleteKey(FullDataKey);
        Prefs.DeleteKey(Task90Key);
        _cutStateDirty = false;
        if (m_Terrain != null) m_GrassDetailMapCache.RestoreToBorn(m_Terrain);
        grassCutCounter = 0;
        Debug.Log("✅ Grass cutting progress has been reset.");
        if (grassCutProgressBar != null) grassCutProgressBar.fillAmount = 0f;
    }
}
