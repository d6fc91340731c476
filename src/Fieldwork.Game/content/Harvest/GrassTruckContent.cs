/// <summary>
/// The harvest scene's grass-bundle loop: a bed of ten bales behind the vehicle's cab, the loose bale template,
/// a barn with its stock area and a factory with its intake, each with a zone and a camera view.
/// </summary>
public static class GrassTruckContent
{

    public static readonly Vector3 BarnZoneAt = new(-15f, HarvestScene.GroundY + 1.5f, -43f);
    public static readonly Vector3 FactoryZoneAt = new(15f, HarvestScene.GroundY + 1.5f, -43f);

    /// <summary>The loose bale: tagged, with a body and a collider.</summary>
    public static Prefab Bale { get; } = new("GrassBundle", () =>
    {
        var go = Props.Box("GrassBundle", null, Vector3.Zero, new Vector3(0.5f, 0.5f, 0.8f), Palette.Straw);
        go.tag = GrassCutter_PlayerManager.BundleTag;
        go.AddComponent<BoxCollider>();
        go.AddComponent<Rigidbody>().mass = 20f;
        Props.Box("Band", go.transform, Vector3.Zero, new Vector3(0.52f, 0.52f, 0.08f), Palette.StrawDark);
        return go;
    });

    /// <summary>Fits the truck to <paramref name="player"/> with the harvest farm's barn and factory, and links it to
    /// the mower and the scene's camera.</summary>
    public static GrassCutter_PlayerManager Fit(PlayerControllerNew player, MowGrassCutManager field)
    {
        var truck = FitBed(player, field);
        BuildBarn(truck);
        BuildFactory(truck);
        var cam = GameObject.FindWithTag("MainCamera");
        if (cam != null) truck.actualCameraTransform = cam.transform;
        return truck;
    }

    /// <summary>
    /// The truck alone: its bed of ten bales behind the cab, fed by the mower, for a scene that places its own
    /// unloading zones (or none). With <paramref name="level"/> set (a campaign level's script) the truck's first
    /// overflow pays that level's bundle reward through <see cref="levelHandler.WinAfterBundle"/>.
    /// </summary>
    public static GrassCutter_PlayerManager FitBed(PlayerControllerNew player, MowGrassCutManager field, levelHandler? level = null)
    {
        var t = player.transform;
        var truck = player.gameObject.AddComponent<GrassCutter_PlayerManager>();
        truck.enabled = false;
        player._GrassCutter = truck;
        field.grassCutterPlayerManager = truck;

        // the bed behind the cab: two layers of five bales
        Props.Box("Bed", t, new Vector3(0f, 0.45f, -1.95f), new Vector3(1.9f, 0.12f, 1.0f), Palette.Wood);
        var stack = new GameObject("GrassStack").transform;
        stack.SetParent(t, false);
        for (int layer = 0; layer < 2; layer++)
        {
            var group = new GameObject("Layer" + layer).transform;
            group.SetParent(stack, false);
            for (int i = 0; i < 5; i++)
            {
                var bale = Props.Box("Bale", group, new Vector3(-0.72f + i * 0.36f, 0.68f + layer * 0.36f, -1.95f),
                    new Vector3(0.34f, 0.34f, 0.8f), Palette.Straw);
                new GameObject("Land").transform.SetParent(bale.transform, false);
                // shown once a bundle lands there (or the stored load is restored)
                bale.SetActive(false);
            }
        }
        truck.stackParent = stack;
        truck.spawnPosition = player.frontOfTruck;
        truck.grassBundlePrefab = Bale;
        var source = player.gameObject.AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.volume = DataHandler.SoundOn ? 0.7f : 0f;
        truck.audioSource = source;
        truck.collectSound = ClipLibrary.Get("collect_bale");
        truck.levelHandler = level;
        return truck;
    }

    private static void BuildBarn(GrassCutter_PlayerManager truck)
    {
        var zoneAt = BarnZoneAt;
        var barn = new GameObject("GrassBarn").transform;
        // west of its zone, the door to the east
        barn.SetPositionAndRotation(new Vector3(zoneAt.X - 9f, HarvestScene.GroundY, zoneAt.Z), Quaternion.Euler(0f, 90f, 0f));
        Props.Box("Walls", barn, new Vector3(0f, 2.2f, 0f), new Vector3(9f, 4.4f, 5f), Palette.BarnRed, solid: true);
        Props.Box("Roof", barn, new Vector3(0f, 4.6f, 0f), new Vector3(9.6f, 0.4f, 5.6f), Palette.Roof);
        Props.Box("Door", barn, new Vector3(0f, 1.6f, 2.55f), new Vector3(3f, 3.2f, 0.1f), Palette.Trim);

        // the stock area beside the barn door: three rows of four places
        var stock = new GameObject("StockArea").transform;
        stock.position = new Vector3(zoneAt.X - 7.8f, HarvestScene.GroundY + 0.3f, zoneAt.Z + 5.5f);
        for (int row = 0; row < 3; row++)
        {
            var group = new GameObject("Row" + row).transform;
            group.SetParent(stock, false);
            for (int i = 0; i < 4; i++)
                Props.Box("Stocked", group, new Vector3(i * 0.6f + (row == 2 ? 0.3f : 0f), row == 2 ? 0.5f : 0f, row == 1 ? -0.9f : 0f),
                    new Vector3(0.5f, 0.5f, 0.8f), Palette.Straw);
        }
        truck.stockAreaParent = stock;

        Props.UnloadZone("BarnZone", zoneAt, GrassCutter_PlayerManager.StockAreaTag, Palette.Gold, 0.6f, "BARN", Camera.main);
        truck.cameraStockViewTarget = Props.ViewPoint("StockView", zoneAt + new Vector3(7f, 7f, -7f), zoneAt + new Vector3(-6f, -1f, 3f));
    }

    private static void BuildFactory(GrassCutter_PlayerManager truck)
    {
        var zoneAt = FactoryZoneAt;
        var factory = new GameObject("GrassFactory").transform;
        // east of its zone, the intake to the west
        factory.SetPositionAndRotation(new Vector3(zoneAt.X + 8f, HarvestScene.GroundY, zoneAt.Z), Quaternion.Euler(0f, -90f, 0f));
        Props.Box("Hall", factory, new Vector3(0f, 2.5f, 0f), new Vector3(7f, 5f, 5f), new Color(0.55f, 0.58f, 0.62f), solid: true);
        Props.Box("Hopper", factory, new Vector3(0f, 5.6f, 1.2f), new Vector3(2.2f, 1.2f, 2.2f), Palette.TractorYellow);
        Props.Shape(PrimitiveType.Cylinder, "Chimney", factory, new Vector3(2.4f, 6f, -1.2f), new Vector3(0.6f, 1.6f, 0.6f), Palette.Roof);
        truck.factoryVisual = factory;
        var intake = new GameObject("Intake").transform;
        intake.SetParent(factory, false);
        intake.localPosition = new Vector3(0f, 6.2f, 1.2f);
        truck.sellTargetPoint = intake;

        Props.UnloadZone("FactoryZone", zoneAt, GrassCutter_PlayerManager.SellingTag, Palette.Gold, 0.6f, "FACTORY", Camera.main);
        truck.cameraSellViewTarget = Props.ViewPoint("SellView", zoneAt + new Vector3(-8f, 8f, -8f), zoneAt + new Vector3(5f, 2f, 0f));
    }
}
