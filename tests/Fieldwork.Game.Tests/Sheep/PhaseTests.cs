/*
 * Follows a flock through the ranch: the walk along waypoints to a circle, shearing in turn at the
 * wool machine, the walk to the next circle and the return to herding. The Phases helper builds
 * the flock, the hub and the waypoints, with the phase manager on the same object as the flock
 * controller. A test starts a phase with one call and then advances game time or steps until
 * activeSheepTrimming and the number of bundles under the stack point show how far it has come.
 * Resting places are compared with CircleSpot, which has a test with fixed numbers of its own.
 * Several tests start one phase while another is still running, which has to leave the counter and
 * the machine in order.
 */
using Fieldwork.Engine.Testing;

namespace Fieldwork.Game.Tests.Sheep;

using Engine = Fieldwork.Engine.Engine;

/// <summary>The ranch walk, the shearing queue at the wool machine and herding switched back on.</summary>
public sealed class PhaseTests : IDisposable
{
    private readonly GameTestHost _host = new();

    public void Dispose()
    {
        _host.Dispose();
    }

    private static Transform Point(string name, Vector3 at)
    {
        var t = new GameObject(name).transform;
        t.position = at;
        return t;
    }

    /// <summary>
    /// With machine set to false, the machine, its audio source and its sound stay null, and
    /// shearing still has to run to the end.
    /// </summary>
    private SheepFlockPhaseManager Phases(int sheep, bool machine = true) => _host.Engine.Build(() =>
    {
        var go = new GameObject("Flock");
        var flock = go.AddComponent<SheepFlockController>();
        // The dog stands 50 units away, far outside the flock's fear radius, so fleeing does not
        // disturb the positions measured in the tests.
        flock.player = Point("Dog", new Vector3(0, 0, -50));
        for (int i = 0; i < sheep; i++)
        {
            var s = new GameObject("Sheep" + i);
            Props.Box("Fleece", s.transform, Vector3.Zero, Vector3.One, Color.white);
            s.AddComponent<SheepUnitController>();
            s.AddComponent<SheepWoolController>();
            s.transform.position = new Vector3(i, 0, 0);
            flock.sheepList.Add(s.transform);
        }
        var hub = new GameObject("Hub").AddComponent<AllManagers>();
        hub.sheepFlockController = flock;
        hub.checkPoints = new GameObject?[] { new GameObject("Cp0"), new GameObject("Cp1") };
        var p = go.AddComponent<SheepFlockPhaseManager>();
        p.normalMaterial = new Material(Color.white, "Wool");
        p.trimmedMaterial = new Material(Color.red, "Shorn");
        p.ranchWaypoints = new List<Transform?> { Point("R0", new Vector3(0, 0, 2)), Point("R1", new Vector3(0, 0, 4)) };
        p.trimmingWaypoints = new List<Transform?> { Point("T0", new Vector3(3, 0, 4)) };
        p.trimmingEntry = Point("Entry", new Vector3(4, 0, 4));
        p.trimmingExit = Point("Exit", new Vector3(5, 0, 4));
        p.nextRanchWaypoints = new List<Transform?> { Point("N0", new Vector3(8, 0, 4)) };
        p.woolPrefab = new Prefab("Wool", () => new GameObject("WoolBundle"));
        p.woolStackPoint = Point("Stack", new Vector3(4, 0, 6));
        if (machine)
        {
            p.woolMachine = Point("Machine", new Vector3(4, 0, 5));
            p.machineAudioSource = p.woolMachine.gameObject.AddComponent<AudioSource>();
            p.machineAudioSource.playOnAwake = false;
            p.shearingSound = ClipLibrary.Get("shear");
        }
        return p;
    });

    /// <summary>
    /// A spot lies at index / count of a full turn. Index 1 of 4 is a quarter turn, so x is 0 and z
    /// is 1, which puts it at (10, 11.5) for a radius of 1.5. A single sheep goes to the edge at
    /// plus x, not to the centre.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 1f, 0f)]
    [InlineData(1, 4, 0f, 1f)]
    [InlineData(2, 4, -1f, 0f)]
    [InlineData(3, 4, 0f, -1f)]
    public void Circle_spots_spread_evenly_counter_clockwise_from_plus_x(int index, int count, float x, float z)
    {
        var spot = SheepFlockPhaseManager.CircleSpot(new Vector3(10, 0, 10), 1.5f, index, count);
        Assert.Equal(10f + 1.5f * x, spot.X, 4);
        Assert.Equal(10f + 1.5f * z, spot.Z, 4);
    }

    [Fact]
    public void Start_takes_the_flocks_sheep_and_gives_them_the_woolly_look()
    {
        var p = Phases(2);
        _host.Step();
        // The helper never fills the manager's own sheepList, so this shows that it is taken from
        // the flock controller at start.
        Assert.Equal(p.flockController!.sheepList, p.sheepList);
        Assert.All(p.sheepList, s => Assert.Equal("Wool", s!.GetComponentInChildren<Renderer>()!.material.name));
    }

    [Fact]
    public void The_ranch_walk_stops_herding_sets_off_one_sheep_every_0_3_s_and_ends_on_the_circle()
    {
        var p = Phases(3);
        _host.Step();
        p.EnterRanchPhase();
        // Herding has to be off during the walk; otherwise the flock controller and the phase
        // manager would both be steering the same sheep.
        Assert.False(p.flockController!.enabled);
        Assert.True(AllManagers.instance!.checkPoints[1]!.activeSelf);
        Assert.False(AllManagers.instance.checkPoints[0]!.activeSelf);

        var start = p.sheepList.Select(s => s!.position).ToArray();
        var setOff = new float?[3];
        float t0 = Time.time;
        while (Time.time - t0 < 1f)
        {
            _host.Step();
            // Notes, for each sheep, the first frame in which it has left its starting position.
            for (int i = 0; i < 3; i++)
                if (setOff[i] == null && p.sheepList[i]!.position != start[i]) setOff[i] = Time.time - t0;
        }
        // The third sheep leaves two gaps after the first, 2 · 0.3 = 0.6 s. Measuring from the
        // first sheep cancels any delay they share.
        Assert.Equal(0.6f, setOff[2]!.Value - setOff[0]!.Value, 1);
        _host.AdvanceGame(10f);
        for (int i = 0; i < 3; i++)
        {
            // The circle lies around the last ranch waypoint, so the first sheep ends at (1.5, 0,
            // 4). A sheep within 0.1 of its spot counts as arrived.
            var spot = SheepFlockPhaseManager.CircleSpot(new Vector3(0, 0, 4), 1.5f, i, 3);
            Assert.True(Vector3.Distance(spot, p.sheepList[i]!.position) <= 0.1f, $"sheep {i} at {p.sheepList[i]!.position}");
            Assert.False(p.sheepList[i]!.GetComponent<SheepUnitController>()!.isRunning);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Shearing_stacks_each_sheeps_wool_and_walks_it_on_to_the_next_circle(bool machine)
    {
        var p = Phases(3, machine);
        _host.Step();
        p.StartTrimmingPhase();
        Assert.True(_host.RunUntil(() => p.activeSheepTrimming == 1, 10f));
        var first = p.sheepList[0]!;
        // The shorn look is there as soon as the sheep counts as being shorn, well before its wool
        // reaches the stack.
        Assert.Equal("Shorn", first.GetComponentInChildren<Renderer>()!.material.name);
        if (machine)
        {
            Assert.True(p.machineAudioSource!.isPlaying);
            Assert.True(p.machineAudioSource.loop);
            // By 1.45 s the sound must have stopped and its loop flag must be cleared, while the
            // bundle has not yet arrived on the stack.
            _host.AdvanceGame(1.45f);
            Assert.False(p.machineAudioSource.isPlaying);
            Assert.False(p.machineAudioSource.loop);
            Assert.Equal(0, p.woolStackPoint!.childCount);
        }
        // No single condition would do: the counter is also 0 before the first sheep and can be
        // between two, so the bundles and the queue are checked with it. One entry is still in
        // trimmingQueue at this point, so waiting for an empty queue would be wrong.
        Assert.True(_host.RunUntil(() => p.trimmingQueue.Count == 1 && p.activeSheepTrimming == 0 && p.woolStackPoint!.childCount == 3, 60f));
        var heights = Enumerable.Range(0, p.woolStackPoint!.childCount).Select(i => p.woolStackPoint.GetChild(i).position.Y).OrderBy(y => y).ToArray();
        // Bundles are stacked 0.2 apart, starting at the height of the stack point. Sorting makes
        // the check independent of child order, and rounding removes floating-point noise.
        Assert.Equal(new[] { 0f, 0.2f, 0.4f }, heights.Select(h => MathF.Round(h, 3)));
        for (int i = 0; i < 3; i++)
        {
            var spot = SheepFlockPhaseManager.CircleSpot(new Vector3(8, 0, 4), 1.5f, i, 3);
            Assert.True(Vector3.Distance(spot, p.sheepList[i]!.position) <= 0.1f, $"sheep {i} at {p.sheepList[i]!.position}");
            Assert.True(p.sheepList[i]!.GetComponent<SheepWoolController>()!.isTrimmed);
        }
        // The machine has to be back exactly where it started, so any movement while it works must
        // not add up over three sheep.
        if (machine) Assert.Equal(new Vector3(4, 0, 5), p.woolMachine!.position);
        Assert.Empty(_host.Errors);
    }

    [Fact]
    public void A_new_ranch_walk_during_shearing_leaves_no_shearing_counted_and_the_queue_can_finish_later()
    {
        var p = Phases(2);
        _host.Step();
        p.StartTrimmingPhase();
        Assert.True(_host.RunUntil(() => p.activeSheepTrimming == 1, 10f));
        Assert.True(p.machineAudioSource!.isPlaying);
        p.EnterRanchPhase();
        // Checked without stepping a frame: the call itself has to clear the counter and stop the
        // machine, not leave that to work which has just been cut off.
        Assert.Equal(0, p.activeSheepTrimming);
        // the machine falls silent with the shearing it belonged to
        Assert.False(p.machineAudioSource.isPlaying);
        Assert.False(p.machineAudioSource.loop);
        _host.AdvanceGame(10f);
        // Bundles from the interrupted run may already lie on the stack, so the second run is
        // measured as two more than this count.
        int stacked = p.woolStackPoint!.childCount;
        p.StartTrimmingPhase();
        Assert.True(_host.RunUntil(() => p.activeSheepTrimming == 0 && p.woolStackPoint.childCount == stacked + 2, 60f));
        // One more second would reveal leftover work from the first run changing the counter after
        // the queue has finished.
        _host.AdvanceGame(1f);
        Assert.Equal(0, p.activeSheepTrimming);
    }

    [Fact]
    public void Herding_again_switches_the_flock_on_and_marks_the_next_herd_zone_for_a_restart()
    {
        var p = Phases(1);
        _host.Step();
        // The ranch walk switches the flock controller off first, so finding it enabled below
        // proves that the next call did it.
        p.EnterRanchPhase();
        p.EnableHerdingAgain();
        Assert.True(p.flockController!.enabled);
        Assert.True(AllManagers.instance!.isLoadScebe);
    }

    [Fact]
    public void Shearing_started_during_the_ranch_walk_waits_for_each_sheep_to_reach_the_ranch_then_shears_them_all()
    {
        var p = Phases(3);
        _host.Step();
        p.EnterRanchPhase();
        // 0.1 s is shorter than the 0.3 s between departures, so the second and third sheep have
        // not set off when shearing is requested.
        _host.AdvanceGame(0.1f);
        p.StartTrimmingPhase();
        // the first sheep ends its walk on the ranch circle before the shearing path takes it
        var ranchSpot = SheepFlockPhaseManager.CircleSpot(new Vector3(0, 0, 4), 1.5f, 0, 3);
        Assert.True(_host.RunUntil(() => Vector3.Distance(p.sheepList[0]!.position, ranchSpot) <= 0.1f, 10f));
        // The first sheep has reached its ranch spot and nobody is being shorn yet, so the request
        // did not cut its walk short.
        Assert.Equal(0, p.activeSheepTrimming);
        Assert.True(_host.RunUntil(() => p.woolStackPoint!.childCount == 3 && p.activeSheepTrimming == 0, 60f));
        for (int i = 0; i < 3; i++)
            Assert.True(Vector3.Distance(SheepFlockPhaseManager.CircleSpot(new Vector3(8, 0, 4), 1.5f, i, 3), p.sheepList[i]!.position) <= 0.1f);
    }

    [Fact]
    public void The_grazed_pasture_calls_the_flock_back_only_before_the_shearing()
    {
        var p = Phases(2);
        // The instance is read before the first frame, which works because the hub registers while
        // it is being built.
        var hub = AllManagers.instance!;
        var station = _host.Engine.Build(() => new GameObject("Station"));
        // The camera's object starts hidden, so activeSelf shows whether FocusRanch did anything.
        station.SetActive(false);
        hub.viewCamera = station.AddComponent<Camera>();
        _host.Step();
        // The interface is needed here: EnterRanchPhase called through it is ignored once shearing
        // has begun, while the same name called on p restarts the walk and sets the counter to 0.
        ISheepRanchPhase grass = p;
        grass.EnterRanchPhase();
        grass.FocusRanch();
        Assert.False(p.flockController!.enabled);
        Assert.True(station.activeSelf);

        station.SetActive(false);
        p.StartTrimmingPhase();
        Assert.True(_host.RunUntil(() => p.activeSheepTrimming == 1, 20f));
        grass.EnterRanchPhase();
        grass.FocusRanch();
        // Neither call through the interface may have an effect now: the sheep is still being
        // shorn and the camera stays hidden.
        Assert.Equal(1, p.activeSheepTrimming);
        Assert.False(station.activeSelf);
        // the ranch zone's own call still restarts the walk, as it always did
        p.EnterRanchPhase();
        Assert.Equal(0, p.activeSheepTrimming);
    }
}
