/*
 * Checks how CashStackingController picks wool up into a carried stack and lays it down as a grid.
 * The constructor builds one farmer and two trigger zones far apart, and the tests teleport the
 * farmer between them with Walk and Leave, so entering and leaving a zone is what drives the
 * controller. Zone items hang under a holder that is the zone's first child, and both the bundle
 * setup and the grid checks rely on that place. After a walk, the tests advance game time until
 * the timed transfers are done.
 */
using Fieldwork.Engine.Testing;

namespace Fieldwork.Game.Tests.SheepEvent;

using Engine = Fieldwork.Engine.Engine;

/// <summary>The farmer's wool stack on a bare bed: a kinematic carrier walked into a pick and a drop zone.</summary>
public sealed class WoolCarryTests : IDisposable
{
    private readonly GameTestHost _host = new();
    private readonly AllManagers _hub;
    private readonly CashStackingController _carrier;
    private readonly GameObject _pick;
    private readonly GameObject _drop;
    private readonly Transform _stack;
    private readonly List<int> _credited = new();

    public WoolCarryTests()
    {
        (_hub, _carrier, _pick, _drop, _stack) = _host.Engine.Build(() =>
        {
            var hub = new GameObject("Hub").AddComponent<AllManagers>();
            var body = new GameObject("Farmer");
            body.AddComponent<SphereCollider>().radius = 0.3f;
            // Kinematic, so the farmer stays exactly where a test puts him and still sets off the
            // triggers.
            body.AddComponent<Rigidbody>().isKinematic = true;
            // Clear of both zones, which sit at x 0 and x 20, so no transfer starts during setup.
            // Leave returns him to the same spot.
            body.transform.position = new Vector3(0, 0, -20);
            var stack = new GameObject("Carry").transform;
            stack.SetParent(body.transform, false);
            var carrier = body.AddComponent<CashStackingController>();
            carrier.stackParent = new Transform?[] { stack };
            var pick = Zone("Pick", CashStackingController.PickTag, new Vector3(0, 0, 0));
            pick.AddComponent<StackHeight>();
            var drop = Zone("Drop", CashStackingController.DropTag, new Vector3(20, 0, 0));
            drop.AddComponent<DropHeightStack>();
            return (hub, carrier, pick, drop, stack);
        });
        _host.Step();
    }

    public void Dispose()
    {
        _host.Dispose();
    }

    /// <summary>
    /// The holder is added right after the trigger box and must stay child 0, because the tests
    /// reach it by index.
    /// </summary>
    private static GameObject Zone(string name, string tag, Vector3 at)
    {
        var go = new GameObject(name) { tag = tag };
        go.transform.position = at;
        Props.TriggerBox(go, new Vector3(2, 2, 2));
        new GameObject(name + "Items").transform.SetParent(go.transform, false);
        return go;
    }

    private void Bundles(int n)
    {
        var items = _pick.transform.GetChild(0);
        for (int i = 0; i < n; i++)
        {
            var b = new GameObject("Wool" + i).transform;
            b.SetParent(items, false);
            b.localPosition = new Vector3(0, 0.2f * i, 0);
        }
    }

    private void Walk(GameObject zone)
    {
        // Setting the position alone tells the controller nothing; the steps that follow let the
        // physics report the overlap.
        _carrier.transform.position = zone.transform.position;
        _host.Step(2);
    }

    private void Leave()
    {
        _carrier.transform.position = new Vector3(0, 0, -20);
        _host.Step(2);
    }

    [Fact]
    public void Picking_adds_bundles_above_those_already_carried_and_pays_only_in_a_paying_zone()
    {
        _pick.GetComponent<StackHeight>()!.stackHieghtValue = 0.3f;
        // Only the number of held bundles matters here, since the next bundle's height is worked
        // out from the count.
        for (int i = 0; i < 3; i++) new GameObject("Held" + i).transform.SetParent(_stack, false);
        Bundles(2);
        Walk(_pick);
        _host.AdvanceGame(1f);
        Assert.Equal(5, _stack.childCount);
        // Three bundles are already held at 0.3 each, so the fourth sits at 3 * 0.3 = 0.9 and the
        // fifth at 4 * 0.3 = 1.2.
        Assert.Equal(0.9f, _stack.GetChild(3).localPosition.Y, 3);
        Assert.Equal(1.2f, _stack.GetChild(4).localPosition.Y, 3);
        Assert.Equal(0, DataHandler.GetIntPrefs(DataHandler.collectedCash));

        Leave();
        // The farmer has left, so the changed setting is met on a fresh entry. The two new bundles
        // then credit 20 in all, while the first two credited nothing.
        _pick.GetComponent<StackHeight>()!.isCashDeposit = true;
        Bundles(2);
        Walk(_pick);
        _host.AdvanceGame(1f);
        Assert.Equal(20, DataHandler.GetIntPrefs(DataHandler.collectedCash));
    }

    [Fact]
    public void Leaving_the_pick_zone_clears_its_state_so_a_bound_collect_does_nothing()
    {
        Walk(_pick);
        Leave();
        Assert.False(_carrier.isInZone);
        Assert.Null(_carrier.currentCashZone);
        Bundles(2);
        // Called directly, as a bound button would do it. With the current zone cleared on
        // leaving, the two waiting bundles must stay where they are.
        _carrier.CollectBricksFromZone();
        _host.AdvanceGame(1f);
        Assert.Equal(0, _stack.childCount);
    }

    [Fact]
    public void Ten_bundles_fill_a_three_by_three_layer_and_start_the_next_one_counting_each_deposit_a_tenth_apart()
    {
        for (int i = 0; i < 10; i++) new GameObject("Held" + i).transform.SetParent(_stack, false);
        // The order is noted before the walk, because each deposit moves a bundle out of the
        // carried stack and shifts the child indices.
        var held = Enumerable.Range(0, 10).Select(i => _stack.GetChild(i)).ToArray();
        var counted = new List<float>();
        Walk(_drop);
        float t0 = Time.time;
        // Read after the walk, so a deposit already counted during its two steps gets no time
        // stamp and cannot distort the first gap.
        int last = _hub.currentWoolBundles;
        while (Time.time - t0 < 1.5f)
        {
            if (_hub.currentWoolBundles != last) { counted.Add(Time.time); last = _hub.currentWoolBundles; }
            _host.Step();
        }
        // Gives the last bundles time to finish moving before their resting places are compared.
        _host.AdvanceGame(1.2f);

        Assert.Equal(10, _hub.currentWoolBundles);
        // Pairs each time with its successor. The comparison rounds to one decimal, which leaves
        // room for deposits landing on whole frames.
        var gaps = counted.Zip(counted.Skip(1), (a, b) => b - a);
        Assert.All(gaps, g => Assert.Equal(0.1f, g, 1));
        var grid = _drop.transform.GetChild(0);
        Assert.Equal(10, grid.childCount);
        // x runs fastest in steps of 0.5, then z, and y rises by 2 after nine places. Bundle 5 has
        // column 5 % 3 = 2 and row 5 / 3 = 1, giving (1, 0, 0.5); bundle 9 starts the next layer
        // at (0, 2, 0).
        var expected = new[]
        {
            (0f, 0f, 0f), (0.5f, 0f, 0f), (1f, 0f, 0f), (0f, 0f, 0.5f), (0.5f, 0f, 0.5f), (1f, 0f, 0.5f),
            (0f, 0f, 1f), (0.5f, 0f, 1f), (1f, 0f, 1f), (0f, 2f, 0f),
        };
        // the top of the carried stack goes down first
        for (int k = 0; k < 10; k++)
        {
            var p = held[9 - k].localPosition;
            Assert.Same(grid, held[9 - k].parent);
            Assert.Equal(expected[k], (MathF.Round(p.X, 3), MathF.Round(p.Y, 3), MathF.Round(p.Z, 3)));
        }
        Assert.Empty(_host.Errors);
    }

    [Fact]
    public void A_zone_without_its_settings_is_reported_and_picks_nothing()
    {
        // Removed at once rather than at the end of the frame, so the component is already gone
        // when the farmer walks in.
        EngineObject.DestroyImmediate(_pick.GetComponent<StackHeight>()!);
        Bundles(1);
        Walk(_pick);
        _host.AdvanceGame(0.5f);
        Assert.Equal(0, _stack.childCount);
        Assert.Contains(_host.Errors, e => e.Message.Contains("StackHeight"));
    }
}
