/// <summary>
/// The harvest scene's wood loop: a grove of trees in a "TreeGround" zone, a log bed on the vehicle, the loose log
/// template, a saw mill with its sell zone and a wood yard with its stock area, each with a camera view.
/// </summary>
public static class WoodContent
{
    public const int TreeLayer = 8;
    public const int LogLayer = 9;

    /// <summary>West of the field: the grove, and south of it the saw mill's and the wood yard's zones.</summary>
    public static readonly Vector3 GroveAt = new(-47f, HarvestScene.GroundY + 1.5f, 12f);
    public static readonly Vector3 GroveSize = new(22f, 6f, 18f);
    public static readonly Vector3 MillZoneAt = new(-44f, HarvestScene.GroundY + 1.5f, -10f);
    public static readonly Vector3 YardZoneAt = new(-44f, HarvestScene.GroundY + 1.5f, -24f);
    /// <summary>Where the vehicle starts in the wood mode, facing north up the line of zones to the grove.</summary>
    public static readonly Vector3 WoodStart = new(-44f, HarvestScene.VehicleStart.Y, -38f);

    /// <summary>A loose log: tagged, on the log layer, with a body and a collider.</summary>
    public static Prefab Log { get; } = new("WoodLog", () =>
    {
        var go = Props.Shape(PrimitiveType.Cylinder, "WoodLog", null, Vector3.Zero, new Vector3(0.35f, 0.6f, 0.35f), Palette.Bark,
            Quaternion.Euler(90f, 0f, 0f));
        var root = new GameObject("WoodLog") { tag = TreeCutterManager.LogTag, layer = LogLayer };
        go.transform.SetParent(root.transform, false);
        root.AddComponent<BoxCollider>().size = new Vector3(0.35f, 0.35f, 1.2f);
        root.AddComponent<Rigidbody>().mass = 30f;
        root.AddComponent<LogIdentity>();
        return root;
    });

    /// <summary>Wood chips thrown up where the blade meets a tree.</summary>
    public static Prefab Chips(Color color, int count) => new("WoodChips", () =>
    {
        var go = new GameObject("WoodChips");
        var ps = go.AddComponent<ParticleSystem>();
        ps.main.loop = false;
        ps.main.playOnAwake = false;
        ps.main.duration = 0.3f;
        ps.main.simulationSpace = ParticleSystemSimulationSpace.World;
        ps.main.startLifetime = new MinMaxCurve(0.4f, 0.8f);
        ps.main.startSpeed = new MinMaxCurve(2f, 4f);
        ps.main.startSize = new MinMaxCurve(0.08f, 0.18f);
        ps.main.startColor = new MinMaxGradient(color, color * 0.8f);
        ps.main.gravityModifier = 1f;
        ps.emission.rateOverTime = count / 0.3f;
        ps.shape.shapeType = ParticleSystemShapeType.Hemisphere;
        ps.shape.radius = 0.4f;
        return go;
    });

    /// <summary>Fits the wood loop to <paramref name="player"/> and builds its part of the scene; the grove goes under
    /// <paramref name="grove"/>.</summary>
    public static TreeCutterManager Fit(PlayerControllerNew player, Transform grove)
    {
        var t = player.transform;
        var wood = player.gameObject.AddComponent<TreeCutterManager>();
        wood.enabled = false;
        player._TreeCutter = wood;
        wood._PlayerController = player;
        wood.logPrefab = Log;
        wood.treeLayerMask = 1 << TreeLayer;
        wood.logLayerMask = 1 << LogLayer;
        wood.cutParticles = new Prefab?[] { Chips(Palette.Leaves, 14) };
        wood.WoodCuttingParticle = Chips(Palette.LogEnd, 10);
        wood.particleOffset = new Vector3(0f, 2.5f, 0f);

        // the blade: a trigger across the cutter head, and the fan of rays from its middle
        var front = player.frontOfTruck != null ? player.frontOfTruck : t;
        var blade = new GameObject("TreeBlade");
        blade.transform.SetParent(front, false);
        blade.transform.localPosition = new Vector3(0f, 0.2f, 0.9f);
        var bladeBox = Props.TriggerBox(blade, new Vector3(2.8f, 1.6f, 1.2f));
        wood.bladeColliders = new Collider?[] { bladeBox };
        wood.raycastOrigin = blade.transform;
        wood.raycastHeight = 0.5f;

        // the log bed on the truck: a pile of two rows of five logs, each with its landing anchor
        var bed = new GameObject("LogBed").transform;
        bed.SetParent(t, false);
        for (int row = 0; row < 2; row++)
        {
            var group = new GameObject("LogRow" + row).transform;
            group.SetParent(bed, false);
            for (int i = 0; i < 5; i++)
            {
                var log = Props.Shape(PrimitiveType.Cylinder, "TruckLog", group,
                    new Vector3(-0.72f + i * 0.36f + row * 0.18f, 1.05f + row * 0.3f, -1.95f), new Vector3(0.3f, 0.45f, 0.3f), Palette.Bark,
                    Quaternion.Euler(90f, 0f, 0f));
                new GameObject("Land").transform.SetParent(log.transform, false);
                // shown only once a log lands there
                log.SetActive(false);
            }
        }
        wood.mainLogParent = bed;

        BuildGrove(wood, grove);
        BuildMill(wood);
        BuildYard(wood);
        var cam = GameObject.FindWithTag("MainCamera");
        if (cam != null)
        {
            wood.actualCameraTransform = cam.transform;
            wood._cameraFollow = cam.GetComponent<CameraFollow>();
        }
        return wood;
    }

    private static void BuildGrove(TreeCutterManager wood, Transform grove)
    {
        var zone = new GameObject("TreeGround") { tag = PlayerControllerNew.TreeGroundTag };
        zone.transform.SetParent(grove, false);
        zone.transform.position = GroveAt;
        Props.TriggerBox(zone, GroveSize);
        Props.Box("GroveFloor", zone.transform, new Vector3(0f, -1.49f, 0f), new Vector3(GroveSize.X, 0.04f, GroveSize.Z), Palette.GrassDark);

        var parent = new GameObject("Trees").transform;
        parent.SetParent(grove, false);
        parent.position = new Vector3(GroveAt.X, HarvestScene.GroundY - 0.5f, GroveAt.Z);
        var rng = new System.Random(11);
        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 4; col++)
            {
                var tree = new GameObject($"Tree{row * 4 + col}").transform;
                tree.SetParent(parent, false);
                tree.localPosition = new Vector3(-7.5f + col * 5f + (float)rng.NextDouble(), 0.5f, -5f + row * 5f + (float)rng.NextDouble());
                // child 0 grows back in scale; the visual with the "Tree" collider shakes
                var crown = Props.Shape(PrimitiveType.Sphere, "Crown", tree, new Vector3(0f, 3.4f, 0f), new Vector3(2.2f, 2.4f, 2.2f), Palette.Leaves);
                Props.CameraBlocker(crown, 0.5f);
                var visual = new GameObject("Trunk") { tag = TreeCutterManager.TreeTag, layer = TreeLayer };
                visual.transform.SetParent(tree, false);
                Props.Shape(PrimitiveType.Cylinder, "Bark", visual.transform, new Vector3(0f, 1.2f, 0f), new Vector3(0.4f, 1.2f, 0.4f), Palette.Bark);
                Props.TriggerBox(visual, new Vector3(0.6f, 2.4f, 0.6f), new Vector3(0f, 1.2f, 0f));
                crown.transform.SetSiblingIndex(0);
            }
        wood.AllTreesParent = parent;
    }

    private static void BuildMill(TreeCutterManager wood)
    {
        var at = MillZoneAt;
        var mill = new GameObject("SawMill").transform;
        // west of its zone, the chute to the east
        mill.SetPositionAndRotation(new Vector3(at.X - 8f, HarvestScene.GroundY, at.Z), Quaternion.Euler(0f, 180f, 0f));
        Props.Box("Hall", mill, new Vector3(0f, 2.2f, 0f), new Vector3(5f, 4.4f, 6f), Palette.Wood, solid: true);
        Props.Box("Roof", mill, new Vector3(0f, 4.6f, 0f), new Vector3(5.6f, 0.4f, 6.6f), Palette.Roof);
        Props.Box("Chute", mill, new Vector3(-2.8f, 3.6f, 0f), new Vector3(1.2f, 0.8f, 2f), Palette.TractorYellow);
        wood.factoryTransform = mill;
        var intake = new GameObject("LogIntake").transform;
        intake.SetParent(mill, false);
        intake.localPosition = new Vector3(-2.8f, 4.2f, 0f);
        wood.woodSellTargetPoint = intake;
        var burst = EngineObject.Instantiate(Chips(Palette.LogEnd, 20));
        wood.woodSellParticle = burst.GetComponent<ParticleSystem>();

        Props.UnloadZone("WoodSellZone", at, TreeCutterManager.SellTag, Palette.LogEnd, 0.5f, "SELL LOGS", Camera.main);
        wood.cameraSellViewTarget = Props.ViewPoint("WoodSellView", at + new Vector3(9f, 8f, -8f), at + new Vector3(-5f, 2f, 0f));
    }

    private static void BuildYard(TreeCutterManager wood)
    {
        var at = YardZoneAt;
        var stock = new GameObject("WoodStockArea").transform;
        stock.position = new Vector3(at.X - 7f, HarvestScene.GroundY + 0.3f, at.Z - 1.5f);
        for (int row = 0; row < 3; row++)
        {
            var group = new GameObject("StockRow" + row).transform;
            group.SetParent(stock, false);
            for (int i = 0; i < 6; i++)
                Props.Shape(PrimitiveType.Cylinder, "StockedLog", group, new Vector3(0f, row * 0.42f, i * 0.45f + (row % 2) * 0.22f),
                    new Vector3(0.4f, 0.9f, 0.4f), Palette.Bark, Quaternion.Euler(0f, 0f, 90f)).SetActive(false);
        }
        Props.Box("YardFloor", stock, new Vector3(0f, -0.28f, 1.2f), new Vector3(2.6f, 0.05f, 3.6f), Palette.Soil);
        wood.woodStockAreaParent = stock;

        Props.UnloadZone("WoodStockZone", at, TreeCutterManager.StockTag, Palette.LogEnd, 0.5f, "LOG STOCK", Camera.main);
        wood.cameraStockViewTarget = Props.ViewPoint("WoodStockView", at + new Vector3(8f, 7f, -8f), at + new Vector3(-6f, 0f, 0f));
    }
}
