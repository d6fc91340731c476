using System.Collections;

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
public class MowGrassCutManager : Behaviour
{
    /// <summary>One stored layer: <see cref="width"/> is the map's first dimension (z), <see cref="height"/> its second (x).</summary>
    public sealed class SerializableDetailMap
    {
        public int width;
        public int height;
        public int[] flatData = Array.Empty<int>();
    }

    public MowGrassCutEffectLayerInfo[]? grassCutEffects;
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
        m_GrassCutEffectCache.Init(this, 16);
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
        m_GrassCutEffectCache.Clear();
        if (m_Terrain != null && m_Terrain.IsAlive()) m_GrassDetailMapCache.RestoreToBorn(m_Terrain);
        m_GrassDetailMapCache.ClearRuntimeCache();
        m_GrassDetailMapCache.ClearBornCache();
    }

    protected override void Update() => m_GrassCutEffectCache.UpdateLeavePoolEffects();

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

    /// <summary>The shared frame of a one-layer cut; <paramref name="visit"/> clears cells through the callback.</summary>
    private void Cut(int detailLayer, Vector3 position, Action<CutFrame> visit)
    {
        if (m_Terrain == null || !isActiveAndEnabled) return;
        var data = m_Terrain.terrainData;
        if (data == null) return;
        var map = m_GrassDetailMapCache.GetOrInsertDetailMap(m_Terrain, detailLayer);
        if (map == null || map.Length == 0) return;
        var tp = m_Terrain.GetPosition();
        var f = new CutFrame
        {
            map = map,
            terrain = m_Terrain,
            res = data.detailResolution,
            mx = data.detailResolution / data.size.X,
            mz = data.detailResolution / data.size.Z,
            lx = position.X - tp.X,
            lz = position.Z - tp.Z,
        };
        f.cx = (int)MathF.Floor(f.mx * f.lx);
        f.cz = (int)MathF.Floor(f.mz * f.lz);
        visit(f);
        if (f.points == null || f.points.Count == 0) return;
        data.SetDetailLayer(0, 0, detailLayer, map);
        m_GrassDetailMapCache.CacheDetailMap(detailLayer, map);
        SaveFullGrassCutProgress();
        PlayCutGrassEffect(detailLayer, f.points);
    }

    private sealed class CutFrame
    {
        public required int[,] map;
        public required Terrain terrain;
        public int res, cx, cz;
        public float mx, mz, lx, lz;
        public List<Vector3>? points;

        public void Clear(int i, int j)
        {
            int x = Math.Clamp(i, 0, res - 1), z = Math.Clamp(j, 0, res - 1);
            // a map loaded from an older state may be smaller than the terrain: cells outside it are skipped
            if (z >= map.GetLength(0) || x >= map.GetLength(1) || map[z, x] == 0) return;
            map[z, x] = 0;
            (points ??= new List<Vector3>()).Add(MowGrassCutUtils.GetWorldPositionOnTerrain(terrain, x, z, mx, mz));
        }
    }

    private static int Floor(float v) => (int)MathF.Floor(v);

    public void CutGrassByCircle(int detailLayer, Vector3 position, Vector3 forward, float radius) =>
        Cut(detailLayer, position, f =>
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
        });

    public void CutGrassBySector(int detailLayer, Vector3 position, Vector3 forward, float radius, float degree) =>
        Cut(detailLayer, position, f =>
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
        });

    public void CutGrassByRect(int detailLayer, Vector3 position, Vector3 forward, float width, float length) =>
        Cut(detailLayer, position, f =>
        {
            int h = Floor(width * 0.5f * f.mx);
            if (h < -h) return;
            int n = Floor(f.mz * length);
            var rotation = forward.LengthSquared() > 0f ? Quaternion.LookRotation(forward, Vector3.up) : Quaternion.Identity;
            for (int i = -h; i <= h; i++)
                for (int j = 0; j <= n; j++)
                {
                    var v = rotation * new Vector3(i / f.mx, 0f, j / f.mz);
                    f.Clear(f.cx + Floor(f.mx * v.X), f.cz + Floor(f.mz * v.Z));
                }
        });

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
                foreach (int v in map) if (v == 0) cleared++;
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
        StartCoroutine(waitTo());
    }

    private IEnumerator waitTo()
    {
        yield return new WaitForSeconds(0.5f);
        if (grassSource != null)
        {
            grassSource.Stop();
            grassSource.Play();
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

    public void SaveFullGrassCutProgress()
    {
        if (m_Terrain == null) return;
        var save = new GrassCutSaveData();
        for (int layer = 0; layer < CountedLayers; layer++)
        {
            var map = m_GrassDetailMapCache.GetOrInsertDetailMap(m_Terrain, layer);
            if (map == null) continue;
            int w = map.GetLength(0), h = map.GetLength(1);
            var flat = new int[w * h];
            Buffer.BlockCopy(map, 0, flat, 0, flat.Length * sizeof(int));
            save.layersJson.Add(JsonUtility.ToJson(new SerializableDetailMap { width = w, height = h, flatData = flat }));
        }
        Prefs.SetString(FullDataKey, JsonUtility.ToJson(save));
    }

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
        if (m_Terrain != null) m_GrassDetailMapCache.RestoreToBorn(m_Terrain);
        grassCutCounter = 0;
        Debug.Log("✅ Grass cutting progress has been reset.");
        if (grassCutProgressBar != null) grassCutProgressBar.fillAmount = 0f;
    }
}
