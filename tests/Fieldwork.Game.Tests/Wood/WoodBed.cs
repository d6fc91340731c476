/*
 * Builds the small world the wood tests play in and gives them short ways to act on it. The
 * constructor only registers the scene; Start loads it, and BuildScene then reads the public
 * settings and assigns new objects to the reference fields. So the order is settings, Start, then
 * actions such as Load, Cut and MoveTo, which change the world and advance the host so that the
 * manager can react. Calling Start again replaces the objects but leaves Prefs alone, which is how
 * a restart is played. Dispose ends the host and must run after each test.
 */
using Fieldwork.Engine.Testing;

namespace Fieldwork.Game.Tests.Wood;

using Engine = Fieldwork.Engine.Engine;

/// <summary>
/// A still vehicle at the origin facing +z with a blade trigger 2 m ahead, a truck bed of <see cref="Places"/>
/// places, a stock area of <see cref="StockPlaces"/> places, a row of trees far ahead at x = 10 m steps, and a sell
/// and a stock zone far to the sides. The scene "Wood" rebuilds it, so loading it again is a restart.
/// </summary>
public sealed class WoodBed : IDisposable
{
    public const string SceneName = "Wood";
    public static readonly Vector3 TreeRowAt = new(0f, 0f, 50f);
    public static readonly Vector3 SellAt = new(-100f, 1f, 0f);
    public static readonly Vector3 StockAt = new(100f, 1f, 0f);
    public static readonly Vector3 CameraAt = new(0f, 10f, -10f);

    /// <summary>
    /// These settings are read while the scene is built, so a change after Start shows only at the
    /// next Start.
    /// </summary>
    public int Places = 10;
    public int StockPlaces = 4;
    public int TreeCount = 3;
    public bool Enabled = true;
    public bool WithLogPrefab = true;

    public readonly GameTestHost Host;
    /// <summary>
    /// Null until the first Start, and replaced by each later one; an object kept from before a
    /// restart belongs to the old scene.
    /// </summary>
    public TreeCutterManager wood = null!;
    public PlayerControllerNew driver = null!;
    public Rigidbody body = null!;
    public Transform camera = null!;
    public Transform factory = null!;

    /// <summary>
    /// The prefab carries no LogIdentity; LooseLog adds one to the copy it makes.
    /// </summary>
    public static Prefab Log { get; } = new("Log", () =>
    {
        var go = new GameObject("Log") { tag = TreeCutterManager.LogTag, layer = WoodContent.LogLayer };
        go.AddComponent<BoxCollider>().size = new Vector3(0.3f, 0.3f, 1f);
        var rb = go.AddComponent<Rigidbody>();
        // Without gravity a log stays at the height a test gives it, so positions can be compared
        // exactly, as after a restart at (30, 0.5, 30).
        rb.useGravity = false;
        return go;
    });

    public WoodBed()
    {
        Host = new GameTestHost(e => e.Scenes.Register(SceneName, BuildScene));
    }

    public void Dispose()
    {
        Host.Dispose();
    }

    /// <summary>Loads the scene (again) and runs its first frames, so the loop is set up when enabled.</summary>
    public WoodBed Start()
    {
        SceneManager.LoadScene(SceneName);
        Host.Step(2);
        return this;
    }

    private void BuildScene()
    {
        var driverGo = new GameObject("Driver");
        driver = driverGo.AddComponent<PlayerControllerNew>();

        var go = new GameObject("Vehicle");
        go.transform.position = new Vector3(0f, 1f, 0f);
        body = go.AddComponent<Rigidbody>();
        // Kinematic and without gravity, the vehicle keeps the position MoveTo writes, and drag
        // can be checked as a plain value without altering the movement.
        body.isKinematic = true;
        body.useGravity = false;
        go.AddComponent<BoxCollider>().size = new Vector3(2f, 1f, 3f);
        Props.Box("Hull", go.transform, Vector3.Zero, new Vector3(2f, 1f, 3f), Color.white);
        var blade = new GameObject("Blade");
        blade.transform.SetParent(go.transform, false);
        blade.transform.localPosition = new Vector3(0f, 0f, 2f);
        var bladeBox = Props.TriggerBox(blade, new Vector3(2f, 1f, 1f));

        var bed = new GameObject("Bed").transform;
        bed.SetParent(go.transform, false);
        // The index n runs on across the rows, five places to a row, so place n sits in row n / 5:
        // 12 places give rows of 5, 5 and 2, and place 9 is the last of Row1. The tests rely on
        // this order matching the manager's slot indices.
        for (int row = 0, n = 0; n < Places; row++)
        {
            var group = new GameObject("Row" + row).transform;
            group.SetParent(bed, false);
            // The second condition ends the last row early when the number of places is not a
            // multiple of five.
            for (int i = 0; i < 5 && n < Places; i++, n++)
            {
                var place = Props.Box("Place" + n, group, new Vector3(-0.8f + i * 0.4f, 0.8f + row * 0.4f, -1f), new Vector3(0.3f, 0.3f, 0.3f), Color.white);
                new GameObject("Land").transform.SetParent(place.transform, false);
            }
        }

        var stock = new GameObject("Stock").transform;
        // The places stand 8 m beyond the zone's centre, while the zone's box reaches only 5 m, so
        // they stay clear of the trigger.
        stock.position = StockAt + new Vector3(0f, 0f, 8f);
        // Same scheme with two places to a row: the usual 4 make two full rows, and an odd number
        // leaves one place in the last.
        for (int row = 0, n = 0; n < StockPlaces; row++)
        {
            var group = new GameObject("StockRow" + row).transform;
            group.SetParent(stock, false);
            for (int i = 0; i < 2 && n < StockPlaces; i++, n++) Props.Box("StockPlace" + n, group, new Vector3(i, row, 0f), Vector3.One, Color.white);
        }

        var trees = new GameObject("Trees").transform;
        // The order of creation fixes the child index, which TreeAt uses and which saved tree
        // records refer to as treeID.
        for (int i = 0; i < TreeCount; i++) Tree(trees, "Tree" + i, TreeRowAt + new Vector3(i * 10f, 0f, 0f));

        var sell = new GameObject("SellZone") { tag = TreeCutterManager.SellTag };
        sell.transform.position = SellAt;
        Props.TriggerBox(sell, new Vector3(10f, 4f, 10f));
        var stockZone = new GameObject("StockZone") { tag = TreeCutterManager.StockTag };
        stockZone.transform.position = StockAt;
        Props.TriggerBox(stockZone, new Vector3(10f, 4f, 10f));
        factory = new GameObject("Factory").transform;
        factory.position = SellAt + new Vector3(0f, 0f, 8f);
        // A scale other than one lets a test tell a factory returned to its own size from one
        // merely reset to one.
        factory.localScale = new Vector3(2f, 2f, 2f);
        var intake = new GameObject("Intake").transform;
        intake.position = SellAt + new Vector3(0f, 3f, 8f);
        camera = new GameObject("Cam").transform;
        camera.position = CameraAt;
        var sellView = new GameObject("SellView").transform;
        sellView.position = SellAt + new Vector3(0f, 20f, 0f);
        var stockView = new GameObject("StockView").transform;
        stockView.position = StockAt + new Vector3(0f, 20f, 0f);

        // The references are assigned after AddComponent returns, so whatever the manager runs
        // inside that call still sees them unset.
        wood = go.AddComponent<TreeCutterManager>();
        wood.enabled = Enabled;
        wood._PlayerController = driver;
        wood.bladeColliders = new Collider?[] { bladeBox };
        wood.raycastOrigin = blade.transform;
        // Masks hold one bit per layer, so the layer number has to be shifted: layer 3 would
        // become 8. The bare number would select other layers.
        wood.treeLayerMask = 1 << WoodContent.TreeLayer;
        wood.logLayerMask = 1 << WoodContent.LogLayer;
        wood.logPrefab = WithLogPrefab ? Log : null;
        wood.AllTreesParent = trees;
        wood.mainLogParent = bed;
        wood.woodStockAreaParent = stock;
        wood.factoryTransform = factory;
        wood.woodSellTargetPoint = intake;
        wood.actualCameraTransform = camera;
        wood.cameraSellViewTarget = sellView;
        wood.cameraStockViewTarget = stockView;
    }

    /// <summary>A tree: child 0 the crown that grows back, child 1 the trunk with the "Tree" trigger.</summary>
    public static Transform Tree(Transform parent, string name, Vector3 at, string tag = TreeCutterManager.TreeTag, int layer = WoodContent.TreeLayer)
    {
        var tree = new GameObject(name).transform;
        tree.SetParent(parent, false);
        tree.position = at;
        Props.Box("Crown", tree, new Vector3(0f, 3f, 0f), new Vector3(2f, 2f, 2f), Color.white);
        var trunk = new GameObject("Trunk") { tag = tag, layer = layer };
        trunk.transform.SetParent(tree, false);
        // The trigger is 2.4 m high around a centre at 1.2 m, so it stands on the ground and spans
        // the blade's height of 1 m.
        Props.TriggerBox(trunk, new Vector3(0.6f, 2.4f, 0.6f), new Vector3(0f, 1.2f, 0f));
        return tree;
    }

    /// <summary>
    /// Goes by child index, which a felled tree keeps because it is only deactivated and not
    /// removed.
    /// </summary>
    public GameObject TreeAt(int i) => wood.AllTreesParent!.GetChild(i).gameObject;

    /// <summary>Puts the blade on tree <paramref name="i"/> for a couple of frames, then backs away.</summary>
    public void Cut(int i, bool backOff = true)
    {
        var at = TreeAt(i).transform.position;
        // The blade sits 2 m ahead of the vehicle, so the vehicle stops 2 m short: for a tree at z
        // = 50 it goes to 48, which puts the blade on the trunk.
        MoveTo(new Vector3(at.X, 1f, at.Z - 2f));
        if (backOff) MoveTo(new Vector3(0f, 1f, 0f));
    }

    /// <summary>
    /// Jumps straight to the spot without passing through what lies between, then runs two frames
    /// so that triggers entered or left are noticed before the caller checks anything.
    /// </summary>
    public void MoveTo(Vector3 at)
    {
        body.transform.position = at;
        Host.Step(2);
    }

    /// <summary>A loose log on the ground at <paramref name="at"/>.</summary>
    public GameObject LooseLog(Vector3 at, int layer = WoodContent.LogLayer)
    {
        var log = EngineObject.Instantiate(Log, at, Quaternion.Identity);
        log.layer = layer;
        // The ID has to be unique and not empty, since a saved log without one is skipped on
        // loading and tests recognise a log by it after a restart.
        log.AddComponent<LogIdentity>().logID = Guid.NewGuid().ToString("D");
        return log;
    }

    /// <summary>Queues <paramref name="n"/> logs into the truck and lets them land.</summary>
    public void Load(int n)
    {
        for (int i = 0; i < n; i++) wood.EnqueueLogToMove(LooseLog(new Vector3(0f, 1f, 10f + i)));
        // Allows 0.45 s for each log and 0.2 s on top, so four logs get 2 s. With a full truck the
        // surplus logs are still loose afterwards.
        Host.AdvanceGame(0.45f * n + 0.2f);
    }

    /// <summary>
    /// Indices come out in ascending order whatever order the places were filled in, so tests can
    /// compare them with a sorted list.
    /// </summary>
    public int[] Filled => wood.AllWoodTruckSlots.Select((s, i) => (s, i)).Where(p => p.s.isFilled).Select(p => p.i).ToArray();

    /// <summary>
    /// Searches by tag alone, so logs on other layers count as well.
    /// </summary>
    public static GameObject[] LooseLogs => GameObject.FindGameObjectsWithTag(TreeCutterManager.LogTag);

    /// <summary>
    /// Keeps a key that was never written apart from one holding an empty text, which is what an
    /// empty truck is stored as.
    /// </summary>
    public static string Stored(string key) => Prefs.HasKey(key) ? Prefs.GetString(key) : "<none>";
}
