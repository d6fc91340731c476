/// <summary>
/// The harvest farm's smaller goings-on: loose hay in the yard that flies onto the haystack when the vehicle drives
/// over it, dead trees at the grove's edge that topple one by one as the vehicle comes into the grove, a wild boar
/// from the grove that trots after the vehicle, and the camera's jolt when the vehicle bumps a fence.
/// </summary>
public static class HarvestExtras
{
    public const int HayPiles = 6;
    public const int DeadTrees = 4;

    /// <summary>A loose hay bale of the haystack (no body: it stays where it lands).</summary>
    public static Prefab HayBale { get; } = new("HayBale", () =>
    {
        var go = Props.Box("HayBale", null, Vector3.Zero, new Vector3(0.8f, 0.5f, 0.5f), Palette.Straw);
        Props.Box("Band", go.transform, Vector3.Zero, new Vector3(0.08f, 0.52f, 0.52f), Palette.StrawDark);
        return go;
    });

    public static void Build(PlayerControllerNew player, Transform grass, Transform grove)
    {
        BuildHay(grass);
        BuildDeadTrees(player, grove);
        BuildBoar(player, grove);
        foreach (var c in EngineObject.FindObjectsOfType<BoxCollider>(true))
            if (c.name is "FarmFence" or "FieldFence")
            {
                var relay = c.gameObject.AddComponent<TriggerScript>();
                relay.isDestroy = false;
                relay.onCollisionEnter.AddPersistent(player.VibrateCamera);
            }
    }

    /// <summary>Hay piles around the haystack by the barn; each goes onto the stack once, in the grass mode.</summary>
    private static void BuildHay(Transform grass)
    {
        var stackGo = new GameObject("Haystack");
        stackGo.transform.SetParent(grass, false);
        stackGo.transform.position = HarvestScene.HaystackAt;
        Props.Box("StackBase", stackGo.transform, new Vector3(0f, 0.05f, 0f), new Vector3(1.6f, 0.1f, 1.2f), Palette.Wood);
        var top = new GameObject("StackTop").transform;
        top.SetParent(stackGo.transform, false);
        top.localPosition = new Vector3(0f, 0.35f, 0f);
        var stacking = stackGo.AddComponent<GrassStacking>();
        stacking.grassBundlePrefab = HayBale;
        stacking.playerBack = top;
        stacking.stackHeight = 0.5f;

        for (int i = 0; i < HayPiles; i++)
        {
            float a = 0.6f + i * 0.42f;
            var at = HarvestScene.HaystackAt + new Vector3(MathF.Cos(a) * 9f, 0f, MathF.Sin(a) * 7f);
            var pile = new GameObject("HayPile" + i);
            pile.transform.SetParent(grass, false);
            pile.transform.position = at;
            Props.Shape(PrimitiveType.Sphere, "Hay", pile.transform, new Vector3(0f, 0.15f, 0f), new Vector3(1.4f, 0.5f, 1.1f), Palette.Straw);
            Props.TriggerBox(pile, new Vector3(1.8f, 2f, 1.8f), new Vector3(0f, 1f, 0f));
            var relay = pile.AddComponent<TriggerScript>();
            // the pile goes as its bale flies off
            relay.isDestroy = true;
            relay.onTriggerEnter.AddPersistent(() => stacking.StackGrass(at + new Vector3(0f, 0.5f, 0f)));
        }
    }

    /// <summary>
    /// Dead trees along the grove's west edge, held by a <see cref="TreeManager"/>: each time the vehicle comes into
    /// the grove the next one shakes, falls and is gone, and the camera jolts with it.
    /// </summary>
    private static void BuildDeadTrees(PlayerControllerNew player, Transform grove)
    {
        var managerGo = new GameObject("DeadWood");
        managerGo.transform.SetParent(grove, false);
        var row = new GameObject("DeadTrees").transform;
        row.SetParent(managerGo.transform, false);
        var g = WoodContent.GroveAt;
        for (int i = 0; i < DeadTrees; i++)
        {
            var tree = new GameObject("DeadTree" + i);
            tree.transform.SetParent(row, false);
            tree.transform.position = new Vector3(g.X - 6f + i * 4f, HarvestScene.GroundY, g.Z + WoodContent.GroveSize.Z / 2f + 2.5f);
            var snag = new GameObject("Snag").transform;
            snag.SetParent(tree.transform, false);
            Props.Shape(PrimitiveType.Cylinder, "DeadTrunk", snag, new Vector3(0f, 1.6f, 0f), new Vector3(0.45f, 1.6f, 0.45f), Palette.Bark);
            Props.Shape(PrimitiveType.Cylinder, "DeadBranch", snag, new Vector3(0.45f, 2.4f, 0f), new Vector3(0.16f, 0.6f, 0.16f), Palette.Bark,
                Quaternion.Euler(0f, 0f, -50f));
            var fall = tree.AddComponent<TreeCuttable>();
            fall.treeVisual = snag;
            // along the grove's edge, out of the vehicle's way
            fall.fallDirection = new Vector3(0f, 0f, 1f);
        }
        var manager = managerGo.AddComponent<TreeManager>();

        var entry = new GameObject("GroveEntry");
        entry.transform.SetParent(grove, false);
        entry.transform.position = g;
        Props.TriggerBox(entry, WoodContent.GroveSize);
        var relay = entry.AddComponent<TriggerScript>();
        relay.isDestroy = false;
        relay.onTriggerEnter.AddPersistent(() =>
        {
            var next = manager.GetNextTree();
            var cuttable = next != null ? next.GetComponent<TreeCuttable>() : null;
            if (cuttable == null) return;
            cuttable.CutTree();
            player.VibrateCamera();
        });
    }

    /// <summary>A wild boar that trots after the vehicle once it is out in the wood mode; it keeps 5 m off.</summary>
    private static void BuildBoar(PlayerControllerNew player, Transform grove)
    {
        var boar = new GameObject("WildBoar");
        boar.transform.SetParent(grove, false);
        // the pivot at the vehicle's height, so the chase stays level; the body hangs below it
        boar.transform.position = new Vector3(WoodContent.GroveAt.X + 8f, HarvestScene.VehicleStart.Y, WoodContent.GroveAt.Z - 8f);
        var coat = new Color(0.33f, 0.24f, 0.18f);
        float down = HarvestScene.GroundY - HarvestScene.VehicleStart.Y;
        var t = boar.transform;
        Props.Box("Body", t, new Vector3(0f, down + 0.55f, 0f), new Vector3(0.6f, 0.55f, 1.1f), coat);
        Props.Box("Head", t, new Vector3(0f, down + 0.5f, 0.65f), new Vector3(0.42f, 0.4f, 0.45f), coat);
        Props.Box("Snout", t, new Vector3(0f, down + 0.42f, 0.92f), new Vector3(0.2f, 0.16f, 0.12f), new Color(0.55f, 0.40f, 0.35f));
        foreach (float x in new[] { -0.14f, 0.14f })
            Props.Box("Tusk", t, new Vector3(x, down + 0.4f, 0.98f), new Vector3(0.04f, 0.12f, 0.04f), Palette.Cream);
        foreach (var (x, z) in new[] { (-0.2f, 0.35f), (0.2f, 0.35f), (-0.2f, -0.35f), (0.2f, -0.35f) })
            Props.Box("Leg", t, new Vector3(x, down + 0.14f, z), new Vector3(0.12f, 0.3f, 0.12f), coat);
        var follow = boar.AddComponent<AIFollowEnemy>();
        follow.enemyTarget = player.transform;
    }
}
