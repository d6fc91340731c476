/// <summary>
/// A field of grass (or crop) that the cutters mow out of a terrain's detail layers: the terrain with its
/// heights and detail layers, its collider, the mowing sound and the <see cref="MowGrassCutManager"/> with one
/// clippings effect per layer. The harvest field, the crop challenge and the sheep pasture are built from it.
/// </summary>
public sealed class MowableField
{
    /// <summary>The terrain object's name (also the terrain data's).</summary>
    public required string name;
    /// <summary>Width, height range and length in metres.</summary>
    public required Vector3 size;
    public int heightmapResolution = 33;
    /// <summary>The height (0..1 of <see cref="size"/>.y) at heightmap cell x, z; flat when not given.</summary>
    public Func<int, int, float>? height;
    /// <summary>The grass layers, each with the colour of its clippings.</summary>
    public required (DetailPrototype prototype, Color clippings)[] layers;
    public int detailResolution = 128;
    /// <summary>Blades in detail cell x, z of a layer, drawn from the field's seeded random sequence.</summary>
    public required Func<int, int, int, System.Random, int> density;
    public int seed = 11;
    public Color surfaceColor = new(0.42f, 0.50f, 0.26f);
    public float detailObjectDistance = 60f;
    /// <summary>Whether the field has the mowing sound, played while the cutters clear grass.</summary>
    public bool mowSound = true;

    /// <summary>Builds the field with its corner at <paramref name="corner"/> under <paramref name="parent"/>.</summary>
    public MowGrassCutManager Build(Vector3 corner, Transform? parent = null)
    {
        int res = heightmapResolution;
        var data = new TerrainData { name = name, heightmapResolution = res, size = size };
        var h = new float[res, res];
        if (height != null)
            for (int z = 0; z < res; z++)
                for (int x = 0; x < res; x++)
                    h[z, x] = height(x, z);
        data.SetHeights(0, 0, h);
        data.detailPrototypes = layers.Select(l => l.prototype).ToArray();
        data.SetDetailResolution(detailResolution, 16);
        var rng = new System.Random(seed);
        for (int layer = 0; layer < layers.Length; layer++)
        {
            var d = new int[detailResolution, detailResolution];
            for (int z = 0; z < detailResolution; z++)
                for (int x = 0; x < detailResolution; x++)
                    d[z, x] = density(layer, x, z, rng);
            data.SetDetailLayer(0, 0, layer, d);
        }

        var go = new GameObject(name);
        if (parent != null) go.transform.SetParent(parent, false);
        go.transform.position = corner;
        var terrain = go.AddComponent<Terrain>();
        terrain.surfaceColor = surfaceColor;
        terrain.maxBladesPerCell = 5;
        terrain.detailObjectDistance = detailObjectDistance;
        terrain.terrainData = data;
        go.AddComponent<TerrainCollider>();

        AudioSource? source = null;
        if (mowSound)
        {
            source = go.AddComponent<AudioSource>();
            source.clip = ClipLibrary.Get("mow_grass");
            source.playOnAwake = false;
            source.volume = DataHandler.SoundOn ? 0.6f : 0f;
        }

        var manager = go.AddComponent<MowGrassCutManager>();
        if (source != null) manager.grassSource = source;
        // a cut puts one leaf effect out per cleared point for its life: a drive through a field has up to ~125 out
        // at once per layer, made here with the field rather than in the middle of the drive
        manager.effectPoolSize = 128;
        manager.grassCutEffects = layers
            .Select(l => new MowGrassCutEffectLayerInfo { life = 0.8f, effectTemplate = GrassLeafBurst.Template(l.clippings) })
            .ToArray();
        return manager;
    }
}
