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
