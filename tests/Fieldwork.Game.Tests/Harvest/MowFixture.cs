/*
 * Builds the small terrain the grass tests cut and reads its detail layers back. Field assembles
 * terrain data, collider and manager in one engine build, Filled supplies the starting densities,
 * and Layer and Cleared turn the result into something to assert on. The probes at the end record
 * calls made through two game interfaces.
 */
using Fieldwork.Engine.Testing;

namespace Fieldwork.Game.Tests.Harvest;

using Engine = Fieldwork.Engine.Engine;

/// <summary>A flat mowable terrain: one detail cell per metre unless told, every cell at density 1.</summary>
public static class MowFixture
{
    public static MowGrassCutManager Field(GameTestHost host, int cells = 16, int layers = 1, float size = -1f,
        string name = "Field", Action<MowGrassCutManager>? configure = null, Vector3 position = default)
    {
        // A negative size means one metre per cell; pass a size of your own to make cells larger
        // or smaller.
        if (size < 0) size = cells;
        return host.Engine.Build(() =>
        {
            var data = new TerrainData { heightmapResolution = 17, size = new Vector3(size, 1f, size) };
            data.detailPrototypes = Enumerable.Range(0, layers).Select(_ => new DetailPrototype()).ToArray();
            data.SetDetailResolution(cells, 8);
            for (int l = 0; l < layers; l++) data.SetDetailLayer(0, 0, l, Filled(cells, 1));
            var go = new GameObject(name);
            go.transform.position = position;
            go.AddComponent<Terrain>().terrainData = data;
            go.AddComponent<TerrainCollider>();
            var m = go.AddComponent<MowGrassCutManager>();
            // One effect entry per detail layer, matching the prototypes above.
            m.grassCutEffects = Enumerable.Range(0, layers).Select(_ => new MowGrassCutEffectLayerInfo()).ToArray();
            // Runs last, so a test can override anything set here.
            configure?.Invoke(m);
            return m;
        });
    }

    public static int[,] Filled(int cells, int value)
    {
        var d = new int[cells, cells];
        for (int z = 0; z < cells; z++) for (int x = 0; x < cells; x++) d[z, x] = value;
        return d;
    }

    /// <summary>
    /// Returns the whole layer indexed [z, x], row first.
    /// </summary>
    public static int[,] Layer(MowGrassCutManager m, int layer = 0)
    {
        var d = m.GetComponent<Terrain>()!.terrainData!;
        return d.GetDetailLayer(0, 0, d.detailWidth, d.detailHeight, layer);
    }

    /// <summary>
    /// Every cell starts at 1, so a zero is a cut cell.
    /// </summary>
    public static int Cleared(int[,] map) => map.Cast<int>().Count(v => v == 0);
}

public sealed class BundleProbe : IGrassBundleReceiver
{
    public int Bundles;
    public void InstantiateGrassBundle() => Bundles++;
}

public sealed class RanchProbe : ISheepRanchPhase
{
    /// <summary>
    /// Keeps the calls in order, so a test can check the sequence as well as the number.
    /// </summary>
    public readonly List<string> Calls = new();
    public void EnterRanchPhase() => Calls.Add("enter");
    public void FocusRanch() => Calls.Add("focus");
}
