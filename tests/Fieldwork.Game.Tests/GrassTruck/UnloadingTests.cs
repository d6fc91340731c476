/*
 * Checks what happens when a loaded truck enters the barn or the factory zone. Each test builds a
 * rig, fills slots through Loaded, teleports the body into a zone to start the sequence and
 * advances game time until it ends. It then compares slots, saved values, camera and drag with the
 * state before. A sequence starts again only after the vehicle has fully left the zone, so tests
 * that go on move the body out first.
 */
using Fieldwork.Engine.Testing;

namespace Fieldwork.Game.Tests.GrassTruck;

using Engine = Fieldwork.Engine.Engine;

/// <summary>Emptying the truck into the barn's stock area and the factory.</summary>
public sealed class UnloadingTests : IDisposable
{
    private readonly GameTestHost _host = new();

    public void Dispose()
    {
        _host.Dispose();
    }

    /// <summary>
    /// Returns after the bundles have landed, so the slots already count as filled when the truck
    /// is moved. The truck holds 10.
    /// </summary>
    private TruckRig Loaded(int bundles, int stockGroups = 2)
    {
        var rig = TruckRig.Build(_host, stockGroups);
        rig.Request(_host, bundles);
        return rig;
    }

    /// <summary>
    /// Ten bundles meet 4 free places, so slots 9, 8, 7 and 6 are emptied and 0 to 5 stay filled.
    /// </summary>
    [Fact]
    public void Barn_takes_the_last_filled_slots_up_to_its_free_places()
    {
        var rig = Loaded(10);
        // A starting drag of 7 shows that the sequence ends by setting drag to 0 and does not put
        // the earlier value back.
        rig.body.drag = 7f;
        var camStart = rig.camera.position;
        rig.MoveTo(_host, TruckRig.StockAt);
        Assert.True(rig.truck.isStockingInProgress);
        Assert.Equal(200f, rig.body.drag);
        _host.AdvanceGame(1.0f);
        // One second in, the camera has reached the view 20 above the barn, within a small
        // tolerance for the eased movement.
        Assert.True(Vector3.Distance(TruckRig.StockAt + new Vector3(0f, 20f, 0f), rig.camera.position) < 0.01f);
        _host.AdvanceGame(3.5f);

        Assert.Equal(Enumerable.Range(0, 6), rig.FilledIndices);
        Assert.Equal(4, rig.truck.stockVisualsAll.Count(v => v.activeSelf));
        Assert.Equal(4, Prefs.GetInt(GrassCutter_PlayerManager.StockCountKey));
        Assert.Equal("0,1,2,3,4,5", rig.Stored);
        Assert.Equal(0f, rig.body.drag);
        Assert.False(rig.truck.isStockingInProgress);
        Assert.Equal(camStart, rig.camera.position);
        // the slot models are back in the truck, hidden
        var slot9 = rig.truck.allTruckSlots[9].visualObject!;
        Assert.False(slot9.activeSelf);
        // Slot 9 is 1 × 5 + 4, so its model belongs under the second group.
        Assert.Same(rig.truck.stackParent!.GetChild(1), slot9.transform.parent);

        // Out of the zone, the next bundle goes to slot 6, the one emptied last, because freed
        // slots are reused last in, first out.
        rig.MoveTo(_host, new Vector3(0f, 0f, 50f));
        rig.Request(_host, 1);
        Assert.True(rig.truck.allTruckSlots[6].isFilled);
        Assert.Equal(0, DataHandler.GetIntPrefs(DataHandler.coins));
    }

    [Fact]
    public void Full_barn_moves_nothing_but_still_swings_the_camera()
    {
        var rig = Loaded(3, stockGroups: 1);
        // Emptying the list of free places makes the barn full for the truck, whatever its size,
        // so the 3 bundles have nowhere to go.
        rig.truck.stockVisuals.Clear();
        rig.MoveTo(_host, TruckRig.StockAt);
        _host.AdvanceGame(0.9f);
        Assert.NotEqual(new Vector3(0f, 10f, -10f), rig.camera.position);
        _host.AdvanceGame(3f);
        Assert.Equal(new[] { 0, 1, 2 }, rig.FilledIndices);
        Assert.Equal(new Vector3(0f, 10f, -10f), rig.camera.position);
        Assert.Equal(0f, rig.body.drag);
    }

    /// <summary>
    /// The sequence is sampled twice: at 1.5 s, while the model is being scaled, and at 5.5 s, when
    /// its scale must be back at exactly 2.
    /// </summary>
    [Fact]
    public void Factory_sells_every_bundle_pays_nothing_and_punches_the_model()
    {
        var rig = Loaded(10);
        rig.MoveTo(_host, TruckRig.SellAt);
        Assert.True(rig.truck.isSellingInProgress);
        _host.AdvanceGame(1.5f);
        Assert.NotEqual(new Vector3(2f, 2f, 2f), rig.factory.localScale);
        _host.AdvanceGame(4f);
        Assert.True(_host.HasLog("✅ Sold 10 grass bundles (recycled to stack)."));
        Assert.Empty(rig.FilledIndices);
        Assert.Equal("", rig.Stored);
        // Each of the 10 slots is available again, so the truck can take a full load after the
        // sale.
        Assert.Equal(10, rig.truck.stackSlots.Count);
        Assert.Equal(new Vector3(2f, 2f, 2f), rig.factory.localScale);
        Assert.Equal(0, DataHandler.GetIntPrefs(DataHandler.coins));
        Assert.Equal(0f, rig.body.drag);
        // slots refill from the one emptied last (the first filled)
        rig.MoveTo(_host, new Vector3(0f, 0f, 50f));
        rig.Request(_host, 1);
        Assert.Equal(new[] { 0 }, rig.FilledIndices);
    }

    /// <summary>
    /// The barn has 4 free places here, so its message comes from the empty truck and not from a
    /// lack of room.
    /// </summary>
    [Theory]
    [InlineData(GrassCutter_PlayerManager.SellingTag, "🟡 No grass stacked. Skipping selling sequence.")]
    [InlineData(GrassCutter_PlayerManager.StockAreaTag, "🟡 No grass to stock.")]
    public void Empty_truck_in_a_zone_only_logs(string tag, string line)
    {
        var rig = TruckRig.Build(_host);
        rig.MoveTo(_host, tag == GrassCutter_PlayerManager.SellingTag ? TruckRig.SellAt : TruckRig.StockAt);
        Assert.True(_host.HasLog(line));
        Assert.False(rig.truck.isSellingInProgress || rig.truck.isStockingInProgress);
        Assert.Equal(0f, rig.body.drag);
    }

    /// <summary>
    /// Entering is judged by the vehicle's centre, leaving by its whole shape. The 8 barn places
    /// hold both loads, 4 and then 2, so a full barn cannot be why a sequence fails to start.
    /// </summary>
    [Theory]
    [InlineData(GrassCutter_PlayerManager.SellingTag)]
    [InlineData(GrassCutter_PlayerManager.StockAreaTag)]
    public void Zone_waits_for_the_centre_and_again_for_a_full_exit(string tag)
    {
        bool sell = tag == GrassCutter_PlayerManager.SellingTag;
        var at = sell ? TruckRig.SellAt : TruckRig.StockAt;
        var rig = Loaded(4, stockGroups: 4);
        bool Running() => sell ? rig.truck.isSellingInProgress : rig.truck.isStockingInProgress;
        bool Exited() => sell ? rig.truck.hasExitedSellingZone : rig.truck.hasExitedStockArea;

        // The zone reaches 5 to the side and already overlaps the vehicle at an offset of 3, yet
        // that is not deep enough; 2.9 is.
        rig.MoveTo(_host, at + new Vector3(3f, 0f, 0f));
        Assert.False(Running());
        rig.MoveTo(_host, at + new Vector3(2.9f, 0f, 0f));
        Assert.True(Running());
        _host.AdvanceGame(5f);
        Assert.False(Running());
        Assert.Empty(rig.FilledIndices);

        // Reloaded while still in the zone, so that an empty truck cannot explain why nothing
        // starts further down.
        rig.truck.Request(_host, 2);
        // a boom reaching 3 m to the side keeps part of the vehicle in the zone after its body has left
        Props.Box("Boom", rig.body.transform, new Vector3(-2f, 0f, 0f), new Vector3(2f, 0.2f, 0.2f), Color.white);
        // The body now spans 5.2 to 7.2 from the zone's centre, past its edge at 5, while the boom
        // spans 3.2 to 5.2 and still overlaps it.
        rig.MoveTo(_host, at + new Vector3(6.2f, 0f, 0f));
        _host.Step(3);
        Assert.False(Exited());
        // Back at the centre with a load, but without a full exit in between, so no new sequence
        // may begin.
        rig.MoveTo(_host, at);
        _host.Step(3);
        Assert.False(Running());

        rig.MoveTo(_host, at + new Vector3(20f, 0f, 0f));
        _host.Step(3);
        Assert.True(Exited());
        Assert.True(_host.HasLog("✅ Fully exited: " + tag));
        rig.MoveTo(_host, at);
        Assert.True(Running());
    }
}

internal static class TruckRequests
{
    /// <summary>
    /// Same timing as the rig's own Request, offered on the truck itself so that a test can load it
    /// in the middle of a scenario.
    /// </summary>
    public static void Request(this GrassCutter_PlayerManager truck, GameTestHost host, int n)
    {
        for (int i = 0; i < n; i++) { truck.InstantiateGrassBundle(); host.AdvanceGame(0.05f); }
        host.AdvanceGame(0.6f);
    }
}
