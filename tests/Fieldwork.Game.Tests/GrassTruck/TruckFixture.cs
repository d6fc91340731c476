/*
 * Sets up the small world the truck tests run in and drives it for them. Build creates the
 * vehicle, its slots, the two zones and the camera views inside one engine build call and hands
 * them back as a rig. A test then loads bundles with Request, teleports the body with MoveTo and
 * reads the outcome from FilledIndices, Stored or the exposed objects. Slot state lives in the
 * truck and the saved list in Prefs, and both change as host time passes, so advance the host
 * before reading them.
 */
using Fieldwork.Engine.Testing;

namespace Fieldwork.Game.Tests.GrassTruck;

using Engine = Fieldwork.Engine.Engine;

/// <summary>A truck on a still body at the origin facing +z: 2 slot groups of 5, a barn of <c>stockGroups</c> × 2
/// places, a factory model and camera poses, plus two zones far apart that tests drive into.</summary>
public sealed class TruckRig
{
    public required GrassCutter_PlayerManager truck;
    public required Rigidbody body;
    public required GameObject stockZone;
    public required GameObject sellZone;
    public required Transform camera;
    public required Transform factory;
    public required levelHandler level;

    /// <summary>
    /// Each zone box is 10 wide, so the barn covers x from 95 to 105 and the factory x from -105 to
    /// -95. A vehicle at the origin touches neither, and nothing starts until a test moves it.
    /// </summary>
    public static readonly Vector3 StockAt = new(100f, 0f, 0f);
    public static readonly Vector3 SellAt = new(-100f, 0f, 0f);

    /// <summary>
    /// The delegate builds a new object for each instance. Gravity is off, so a bundle does not
    /// fall by itself on its way to a slot.
    /// </summary>
    public static Prefab Bundle { get; } = new("Bundle", () =>
    {
        var go = new GameObject("Bundle") { tag = GrassCutter_PlayerManager.BundleTag };
        go.AddComponent<BoxCollider>().size = new Vector3(0.8f, 0.8f, 0.8f);
        var rb = go.AddComponent<Rigidbody>();
        rb.useGravity = false;
        return go;
    });

    /// <summary>
    /// Barn capacity is two places per stock group, so the default is 4. With enable false the
    /// truck component stays off, and with withPrefab false it has no bundle to create.
    /// </summary>
    public static TruckRig Build(GameTestHost host, int stockGroups = 2, bool enable = true, bool withPrefab = true)
    {
        var rig = host.Engine.Build(() =>
        {
            var levelGo = new GameObject("Level");
            // Deactivated before the component is added, so that under Unity's activation rules
            // the level's start-up callbacks do not run in these tests.
            levelGo.SetActive(false);
            var level = levelGo.AddComponent<levelHandler>();

            var go = new GameObject("Vehicle");
            var rb = go.AddComponent<Rigidbody>();
            // A kinematic body stays where MoveTo puts it, so tests can check drag as a plain
            // value without the physics moving the vehicle.
            rb.isKinematic = true;
            rb.useGravity = false;
            go.AddComponent<BoxCollider>().size = new Vector3(2f, 1f, 3f);
            Props.Box("Body", go.transform, Vector3.Zero, new Vector3(2f, 1f, 3f), Color.white);
            var spawn = new GameObject("Spawn").transform;
            spawn.SetParent(go.transform, false);
            spawn.localPosition = new Vector3(0f, 0f, 2f);

            var stack = new GameObject("Stack").transform;
            stack.SetParent(go.transform, false);
            for (int g = 0; g < 2; g++)
            {
                var group = new GameObject("Group" + g).transform;
                group.SetParent(stack, false);
                for (int i = 0; i < 5; i++)
                {
                    // Slot order is g * 5 + i. Slot 9, for example, is the last of Group1 and sits
                    // at (0.8, 1.2, -1).
                    var slot = Props.Box("Slot", group, new Vector3(-0.8f + i * 0.4f, 0.8f + g * 0.4f, -1f), new Vector3(0.3f, 0.3f, 0.3f), Color.white);
                    new GameObject("Land").transform.SetParent(slot.transform, false);
                }
            }

            var stock = new GameObject("Stock").transform;
            stock.position = StockAt + new Vector3(0f, 0f, 8f);
            for (int g = 0; g < stockGroups; g++)
            {
                var group = new GameObject("StockGroup" + g).transform;
                group.SetParent(stock, false);
                for (int i = 0; i < 2; i++) Props.Box("Place", group, new Vector3(i, g, 0f), Vector3.One, Color.white);
            }

            var stockZone = new GameObject("Barn") { tag = GrassCutter_PlayerManager.StockAreaTag };
            stockZone.transform.position = StockAt;
            Props.TriggerBox(stockZone, new Vector3(10f, 4f, 10f));
            var sellZone = new GameObject("Factory") { tag = GrassCutter_PlayerManager.SellingTag };
            sellZone.transform.position = SellAt;
            Props.TriggerBox(sellZone, new Vector3(10f, 4f, 10f));
            var factory = new GameObject("FactoryModel").transform;
            factory.position = SellAt + new Vector3(0f, 0f, 8f);
            // A scale other than 1 lets a test tell a return to the model's own size from a reset
            // to one.
            factory.localScale = new Vector3(2f, 2f, 2f);
            var intake = new GameObject("Intake").transform;
            intake.position = SellAt + new Vector3(0f, 3f, 8f);

            var cam = new GameObject("Cam").transform;
            cam.position = new Vector3(0f, 10f, -10f);
            var stockView = new GameObject("StockView").transform;
            stockView.position = StockAt + new Vector3(0f, 20f, 0f);
            var sellView = new GameObject("SellView").transform;
            sellView.position = SellAt + new Vector3(0f, 20f, 0f);

            var truck = go.AddComponent<GrassCutter_PlayerManager>();
            truck.enabled = enable;
            truck.levelHandler = level;
            truck.grassBundlePrefab = withPrefab ? Bundle : null;
            truck.spawnPosition = spawn;
            truck.stackParent = stack;
            truck.stockAreaParent = stock;
            truck.factoryVisual = factory;
            truck.sellTargetPoint = intake;
            truck.actualCameraTransform = cam;
            truck.cameraStockViewTarget = stockView;
            truck.cameraSellViewTarget = sellView;
            return new TruckRig
            {
                truck = truck, body = rb, stockZone = stockZone, sellZone = sellZone, camera = cam, factory = factory, level = level,
            };
        });
        // One frame passes with the references assigned before a test touches the truck.
        host.Step(1);
        return rig;
    }

    /// <summary>Asks for <paramref name="n"/> bundles and lets each land.</summary>
    public void Request(GameTestHost host, int n)
    {
        for (int i = 0; i < n; i++)
        {
            truck.InstantiateGrassBundle();
            host.AdvanceGame(0.05f);
        }
        // The last bundle still needs time to reach its slot. Ten requests take 10 × 0.05 + 0.6 =
        // 1.1 s of game time.
        host.AdvanceGame(0.6f);
    }

    public void MoveTo(GameTestHost host, Vector3 at)
    {
        // The body jumps without crossing the ground between, then two steps let the zone triggers
        // notice the new place.
        body.transform.position = at;
        host.Step(2);
    }

    /// <summary>
    /// The fallback text tells a key that was never written from a list that was saved.
    /// </summary>
    public string Stored => Prefs.GetString(GrassCutter_PlayerManager.TruckStackKey, "<none>");

    /// <summary>
    /// Indices come out in ascending slot order, not in the order the slots were filled.
    /// </summary>
    public int[] FilledIndices => truck.allTruckSlots.Select((s, i) => (s, i)).Where(p => p.s.isFilled).Select(p => p.i).ToArray();

    public static int Loose => GameObject.FindGameObjectsWithTag(GrassCutter_PlayerManager.BundleTag).Length;
}
