/*
 * Plays the two unloading sequences by loading the truck and placing the vehicle on a zone's
 * centre. The vehicle is then held by a high drag, the camera swings to its view point, logs leave
 * one at a time, and the camera returns before the hold ends. The checks are tied to game time, so
 * a changed duration in the manager means working out the AdvanceGame steps again. Other cases
 * cover when no hold may start and how it is released.
 */
namespace Fieldwork.Game.Tests.Wood;

using Engine = Fieldwork.Engine.Engine;

/// <summary>Selling logs at the factory and stocking them in the yard.</summary>
public sealed class WoodUnloadingTests : IDisposable
{
    private readonly WoodBed _bed = new();

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// Allows 1 cm, so the end of a camera movement need not match to the last bit.
    /// </summary>
    private static bool Near(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 0.01f;

    [Fact]
    public void Selling_holds_the_vehicle_watches_the_factory_and_empties_the_truck()
    {
        _bed.Start();
        _bed.Load(10);
        _bed.MoveTo(WoodBed.SellAt);
        Assert.True(_bed.wood.IsOperationActive);
        Assert.Equal(200f, _bed.body.drag);
        _bed.Host.AdvanceGame(1f);
        Assert.True(Near(WoodBed.SellAt + new Vector3(0f, 20f, 0f), _bed.camera.position));
        // ten logs, one after another: 0.2 s flight + 0.2 s pause each
        _bed.Host.AdvanceGame(3.6f);
        Assert.Equal(1, _bed.wood.CurrentTruckLogCount);
        _bed.Host.AdvanceGame(0.5f);
        Assert.Equal(0, _bed.wood.CurrentTruckLogCount);
        // Leaves time for the camera to travel back, after which the hold is released.
        _bed.Host.AdvanceGame(1.6f);
        Assert.False(_bed.wood.IsOperationActive);
        Assert.True(Near(WoodBed.CameraAt, _bed.camera.position));
        Assert.Equal(0f, _bed.body.drag);
        Assert.Empty(_bed.Filled);
        Assert.Equal("", WoodBed.Stored(TreeCutterManager.KEY_TRUCK_STACK));
        // the places went back hidden under their rows; the lowest freed place is filled next
        var place9 = _bed.wood.AllWoodTruckSlots[9].visualObject!;
        Assert.False(place9.activeSelf);
        // Place 9 was built in Row1, so this shows it returned to its own row and not simply to
        // the bed.
        Assert.Equal("Row1", place9.transform.parent!.name);
        Assert.Same(_bed.wood.AllWoodTruckSlots[0], _bed.wood.NextFreeSlot);
        Assert.Equal(new Vector3(2f, 2f, 2f), _bed.factory.localScale);
        Assert.Equal(0, DataHandler.GetIntPrefs(DataHandler.coins));
        Assert.Empty(_bed.Host.Errors);
    }

    /// <summary>
    /// Seven logs meet four stock places, so places 6 down to 3 are emptied and 0 to 2 stay filled,
    /// which makes 3 the next free one.
    /// </summary>
    [Fact]
    public void Stocking_moves_the_latest_logs_onto_the_free_places_only()
    {
        _bed.Start();
        _bed.Load(7);
        _bed.MoveTo(WoodBed.StockAt);
        // Adds up to 3.9 s: the swing out, four logs at 0.2 s, the pauses and the way back.
        _bed.Host.AdvanceGame(1f + 4 * 0.2f + 0.5f + 0.5f + 1.1f);
        Assert.Equal(new[] { 0, 1, 2 }, _bed.Filled);
        Assert.Equal(4, _bed.wood.WoodStockVisualsAll.Count(v => v.activeSelf));
        Assert.Equal(0, _bed.wood.FreeStockCount);
        Assert.Equal(4, Prefs.GetInt(TreeCutterManager.KEY_STOCK_COUNT));
        Assert.Same(_bed.wood.AllWoodTruckSlots[3], _bed.wood.NextFreeSlot);

        // a full stock moves nothing, but the camera still goes out and back while the vehicle stays
        _bed.Host.AdvanceGame(2.6f);
        Assert.Equal(3, _bed.wood.CurrentTruckLogCount);
        Assert.Equal(200f, _bed.body.drag);
    }

    [Fact]
    public void A_vehicle_far_from_the_centre_or_with_an_empty_truck_is_not_held()
    {
        _bed.Start();
        _bed.MoveTo(WoodBed.SellAt);
        Assert.False(_bed.wood.IsOperationActive);
        _bed.MoveTo(Vector3.Zero);
        _bed.Load(2);
        // 3.5 m off the centre is still inside the zone, whose box reaches 5 m, so it is the
        // distance from the centre that prevents the hold, even with two logs aboard.
        _bed.MoveTo(WoodBed.SellAt + new Vector3(3.5f, 0f, 0f));
        _bed.Host.AdvanceGame(1f);
        Assert.False(_bed.wood.IsOperationActive);
        Assert.Equal(0f, _bed.body.drag);
        Assert.Equal(2, _bed.wood.CurrentTruckLogCount);
    }

    [Fact]
    public void Leaving_a_zone_releases_the_damping_once_fully_outside()
    {
        _bed.Start();
        _bed.Load(1);
        _bed.MoveTo(WoodBed.SellAt);
        _bed.Host.AdvanceGame(3f);
        // Set by hand after the sale has had its time, so the zero checked below is not simply
        // what the sale left behind.
        _bed.body.drag = 50f;
        _bed.MoveTo(new Vector3(0f, 1f, 0f));
        _bed.Host.AdvanceGame(0.2f);
        Assert.Equal(0f, _bed.body.drag);
        Assert.True(_bed.Host.HasLog("✅ Fully exited: " + TreeCutterManager.SellTag));
    }

    [Fact]
    public void Selling_an_empty_truck_still_swings_the_camera()
    {
        _bed.Start();
        // Called directly because driving an empty truck into the zone does not start the
        // sequence. It must still bring the camera back when there is nothing to sell.
        _bed.wood.StartWoodSellingSequence();
        _bed.Host.AdvanceGame(1.05f);
        Assert.True(_bed.Host.HasLog("❌ No wood logs to sell."));
        _bed.Host.AdvanceGame(1.6f);
        Assert.True(Near(WoodBed.CameraAt, _bed.camera.position));
    }
}
