/// <summary>The shape a mower cuts.</summary>
public enum MowGrassCutShape { Circle = 0, Sector = 1, Rect = 2 }

/// <summary>Whether a cut clears every counted layer or one layer.</summary>
public enum MowGrassCutTpye { AllLayers = 0, OneLayer = 1 }

/// <summary>When a cutter cuts: once when enabled, each frame, after each frame's updates, or only on request.</summary>
public enum MowGrassProcessingType { OnEnable = 0, Update = 1, LateUpdate = 2, Manual = 3 }

/// <summary>
/// The working copy of each detail layer read from a terrain, and an untouched copy of it as first read.
/// </summary>
public sealed class MowGrassDetailMapCache
{
    public readonly Dictionary<int, int[,]> m_RuntimeDetailMaps = new();
    public readonly Dictionary<int, int[,]> m_BornDetailMaps = new();

    /// <summary>The working map of <paramref name="layer"/>, read from the terrain on first use; null when the
    /// terrain has no such layer.</summary>
    public int[,]? GetOrInsertDetailMap(Terrain terrain, int layer)
    {
        if (m_RuntimeDetailMaps.TryGetValue(layer, out var map)) return map;
        var data = terrain.terrainData;
        if (data == null || layer < 0 || layer >= data.detailLayerCount) return null;
        map = data.GetDetailLayer(0, 0, data.detailWidth, data.detailHeight, layer);
        m_RuntimeDetailMaps[layer] = map;
        m_BornDetailMaps[layer] = (int[,])map.Clone();
        return map;
    }

    public void CacheDetailMap(int layer, int[,] map) => m_RuntimeDetailMaps[layer] = map;

    /// <summary>Writes every born map back to the terrain; the caches keep their contents.</summary>
    public void RestoreToBorn(Terrain terrain)
    {
        var data = terrain.terrainData;
        if (data == null) return;
        foreach (var (layer, map) in m_BornDetailMaps)
            if (layer < data.detailLayerCount) data.SetDetailLayer(0, 0, layer, map);
    }

    public void ClearRuntimeCache() => m_RuntimeDetailMaps.Clear();
    public void ClearBornCache() => m_BornDetailMaps.Clear();
}

/// <summary>Terrain look-ups for the mower.</summary>
public static class MowGrassCutUtils
{
    /// <summary>Shared hit buffer of every terrain search, so a search allocates no hit array.</summary>
    public static readonly RaycastHit[] raycastHits = new RaycastHit[8];

    /// <summary>The terrains met by a sphere swept straight down from <paramref name="point"/>, in hit order.</summary>
    public static List<Terrain> DetectTerrain(Vector3 point, float radius, float distance, int layerMask)
    {
        var result = new List<Terrain>();
        int n = Physics.SphereCastNonAlloc(point, radius, Vector3.down, raycastHits, distance, layerMask, QueryTriggerInteraction.UseGlobal);
        for (int i = 0; i < n; i++)
        {
            var c = raycastHits[i].collider;
            var t = c != null ? c.GetComponent<Terrain>() : null;
            if (t != null) result.Add(t);
        }
        return result;
    }

    public static List<Terrain> DetectTerrain(GameObject obj, float radius, float distance, int layerMask) =>
        DetectTerrain(obj.transform.position + new Vector3(0f, 2f, 0f), radius, distance, layerMask);

    public static Vector3 GetWorldPositionOnTerrain(Terrain terrain, int x, int z, float multiplierX, float multiplierZ)
    {
        var tp = terrain.GetPosition();
        float wx = x / multiplierX + tp.X, wz = z / multiplierZ + tp.Z;
        return new Vector3(wx, terrain.SampleHeight(new Vector3(wx, 0f, wz)) + tp.Y, wz);
    }

    public static float GetWorldHeightOnTerrain(Terrain terrain, Vector3 point) => terrain.SampleHeight(point) + terrain.GetPosition().Y;
}

/// <summary>
/// The mower's cutting head: finds the terrains under it and asks their managers to cut at its cut point.
/// </summary>
public class MowGrassCutter : Behaviour
{
    public int terrainLayer = ~0;
    public MowGrassProcessingType processingType = MowGrassProcessingType.OnEnable;
    public float updateStep = 0.1f;
    public MowGrassCutTpye cutType = MowGrassCutTpye.AllLayers;
    public int cutLayer;
    public MowGrassCutShape cutShape = MowGrassCutShape.Circle;
    public float radius = 3f;
    public float degree = 90f;
    public float width = 2f;
    public float length = 4f;
    public float maxHeight = 3f;
    public float centerOffsetX;
    public float centerOffsetZ;
    public float m_LastUpdateTime;

    protected override void OnEnable()
    {
        m_LastUpdateTime = Time.time;
        if (processingType == MowGrassProcessingType.OnEnable) CutGrassByType();
    }

    protected override void Update()
    {
        if (processingType == MowGrassProcessingType.Update) Step();
    }

    protected override void LateUpdate()
    {
        if (processingType == MowGrassProcessingType.LateUpdate) Step();
    }

    private void Step()
    {
        if (Time.time - m_LastUpdateTime <= updateStep) return;
        CutGrassByType();
        m_LastUpdateTime = Time.time;
    }

    /// <summary>One cutting pass at the mower's current place.</summary>
    public void Cut() => CutGrassByType();

    public void CutGrassByType()
    {
        var terrains = MowGrassCutUtils.DetectTerrain(gameObject, 10f, 1000f, terrainLayer);
        foreach (var terrain in terrains)
        {
            var manager = terrain.GetComponent<MowGrassCutManager>();
            if (manager == null || !manager.isActiveAndEnabled) return;
            var t = transform;
            var point = t.position + t.forward * centerOffsetZ + t.right * centerOffsetX;
            if (MathF.Abs(point.Y - MowGrassCutUtils.GetWorldHeightOnTerrain(terrain, point)) > maxHeight) return;
            switch (cutShape)
            {
                case MowGrassCutShape.Circle: CutGrassByCircle(manager, point); break;
                case MowGrassCutShape.Sector: CutGrassBySector(manager, point); break;
                case MowGrassCutShape.Rect: CutGrassByRect(manager, point); break;
            }
        }
    }

    public void CutGrassByCircle(MowGrassCutManager manager, Vector3 point)
    {
        if (cutType == MowGrassCutTpye.AllLayers) manager.CutAllGrassByCircle(point, transform.forward, radius);
        else manager.CutGrassByCircle(cutLayer, point, transform.forward, radius);
    }

    public void CutGrassBySector(MowGrassCutManager manager, Vector3 point)
    {
        if (cutType == MowGrassCutTpye.AllLayers) manager.CutAllGrassBySector(point, transform.forward, radius, degree);
        else manager.CutGrassBySector(cutLayer, point, transform.forward, radius, degree);
    }

    public void CutGrassByRect(MowGrassCutManager manager, Vector3 point)
    {
        if (cutType == MowGrassCutTpye.AllLayers) manager.CutAllGrassByRect(point, transform.forward, width, length);
        else manager.CutGrassByRect(cutLayer, point, transform.forward, width, length);
    }
}
