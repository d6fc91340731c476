/*
 * Drives the truck bed through a WoodBed: a test sets its fields, calls Start to build the scene,
 * brings in logs through Load, Cut or LooseLog, and lets game time run. Results are read from the
 * filled places, the logs still loose and the host's log. Fields the scene is built from must be
 * set before Start, while changes to the manager itself must come after it, because Start creates
 * a new one.
 */
namespace Fieldwork.Game.Tests.Wood;

using Engine = Fieldwork.Engine.Engine;

/// <summary>Logs flying into the truck bed: the queue, a full truck and the periodic pick-up.</summary>
public sealed class LogTruckTests : IDisposable
{
    /// <summary>
    /// xUnit creates the test class anew for each test, so no truck, log or host is carried from
    /// one test to the next.
    /// </summary>
    private readonly WoodBed _bed = new();

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void Queued_logs_fill_places_in_order_and_a_full_truck_pushes_the_rest_away()
    {
        _bed.Places = 3;
        _bed.Start();
        _bed.Load(4);
        Assert.Equal(new[] { 0, 1, 2 }, _bed.Filled);
        Assert.Equal(3, _bed.wood.CurrentTruckLogCount);
        Assert.True(_bed.wood.AllWoodTruckSlots.All(s => s.visualObject!.activeSelf));
        Assert.Single(WoodBed.LooseLogs);
        Assert.True(_bed.Host.HasLog("🟡 Truck full — extra log remains on ground."));
        Assert.Equal("0,1,2", WoodBed.Stored(TreeCutterManager.KEY_TRUCK_STACK));
    }

    /// <summary>
    /// With 12 places only 0 to 9 fill, so the manager's own limit decides here; with 3 places in
    /// the test above, the places do.
    /// </summary>
    [Fact]
    public void The_capacity_is_the_smaller_of_the_limit_and_the_places()
    {
        _bed.Places = 12;
        _bed.Start();
        _bed.Load(12);
        Assert.Equal(Enumerable.Range(0, 10), _bed.Filled);
        Assert.Equal(2, WoodBed.LooseLogs.Length);
    }

    [Fact]
    public void Felled_logs_wait_on_the_ground_when_the_truck_is_already_full()
    {
        _bed.Start();
        _bed.wood.maxTruckLogCount = 1;
        _bed.Load(1);
        _bed.Cut(0);
        _bed.Host.AdvanceGame(1.5f);
        var log = Assert.Single(WoodBed.LooseLogs);
        Assert.False(log.GetComponent<LogIdentity>()!.isBeingMoved);
        // The message belongs to a log that was queued and then found no place; its absence shows
        // that the felled log was not handled that way.
        Assert.False(_bed.Host.HasLog("🟡 Truck full — extra log remains on ground."));
    }

    [Fact]
    public void The_pick_up_takes_nearby_logs_on_the_log_layer_only_while_enabled()
    {
        _bed.Enabled = false;
        _bed.Start();
        var near = _bed.LooseLog(new Vector3(1.5f, 1f, 0f));
        var otherLayer = _bed.LooseLog(new Vector3(-1.5f, 1f, 0f), layer: 0);
        var far = _bed.LooseLog(new Vector3(0f, 1f, -8f));
        _bed.Host.AdvanceGame(2f);
        Assert.Equal(3, WoodBed.LooseLogs.Length);

        _bed.wood.enabled = true;
        _bed.Host.AdvanceGame(1.5f);
        Assert.False(near.IsAlive());
        Assert.True(otherLayer.IsAlive());
        Assert.True(far.IsAlive());
        Assert.Equal(new[] { 0 }, _bed.Filled);

        _bed.wood.enabled = false;
        // Now within reach and on the log layer, so only the disabled manager keeps this log out
        // of the truck.
        far.transform.position = new Vector3(0f, 1f, 1.5f);
        _bed.Host.AdvanceGame(2f);
        Assert.True(far.IsAlive());
    }

    [Fact]
    public void One_pick_up_turn_fills_only_the_free_places()
    {
        _bed.Places = 3;
        _bed.Enabled = false;
        _bed.Start();
        _bed.Load(1);
        for (int i = 0; i < 3; i++) _bed.LooseLog(new Vector3(-1f + i, 1f, 1.5f));
        // Enabled only once the three logs lie in reach, so they compete for the two free places:
        // 1 + 3 logs less 3 places leaves one.
        _bed.wood.enabled = true;
        _bed.Host.AdvanceGame(1.5f);
        Assert.Equal(new[] { 0, 1, 2 }, _bed.Filled);
        Assert.Single(WoodBed.LooseLogs);
        Assert.Equal(3, _bed.wood.CurrentTruckLogCount);
    }
}
