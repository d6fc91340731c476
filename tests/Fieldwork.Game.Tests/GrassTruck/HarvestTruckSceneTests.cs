using Fieldwork.Game.Tests.Harvest;

namespace Fieldwork.Game.Tests.GrassTruck;

/// <summary>The truck in the harvest scene: mowing loads it, the load survives a reload of the scene, and a sale at
/// the factory holds the vehicle while the camera is away, whatever the mowing does meanwhile.</summary>
public sealed class HarvestTruckSceneTests : IDisposable
{
    private readonly HarvestModeBed _bed = new();
    private GameTestHost Host => _bed.Host;

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void Mowing_loads_the_truck_and_a_reload_keeps_the_load()
    {
        var truck = _bed.Truck;
        Assert.True(truck.IsSetUp);                              // the whole farm is the truck's ground
        Assert.Equal(10, truck.allTruckSlots.Count);
        Assert.Equal(12, truck.stockVisuals.Count);
        Assert.NotNull(truck.actualCameraTransform);
        Assert.Single(GameObject.FindGameObjectsWithTag(GrassCutter_PlayerManager.StockAreaTag));
        Assert.Single(GameObject.FindGameObjectsWithTag(GrassCutter_PlayerManager.SellingTag));

        _bed.Choose("GrassButton");
        _bed.Place(new Vector3(0f, 0f, -20f));
        Host.Input.KeyDown(KeyCode.W);
        Host.AdvanceGame(4f);
        Host.Input.KeyUp(KeyCode.W);
        Host.AdvanceGame(1f);
        int loaded = truck.filledSlots.Count;
        Assert.True(loaded > 0, "no bundle reached the truck");
        Assert.Empty(Host.Errors);

        SceneManager.LoadScene(HarvestScene.Name);
        Host.Step(5);
        Assert.Equal(loaded, _bed.Truck.filledSlots.Count);     // on the vehicle again before the work is chosen
        Assert.All(_bed.Truck.filledSlots, s => Assert.True(s.visualObject!.activeSelf));
    }

    [Fact]
    public void A_sale_with_the_mowing_starting_and_stopping_holds_the_vehicle_and_sells_what_the_truck_held()
    {
        _bed.Choose("GrassButton");
        var truck = _bed.Truck;
        for (int i = 0; i < 10; i++) { truck.InstantiateGrassBundle(); Host.AdvanceGame(0.05f); }
        Host.AdvanceGame(0.6f);
        Assert.Equal(10, truck.filledSlots.Count);

        _bed.Place(GrassTruckContent.FactoryZoneAt + new Vector3(0f, 0f, -2.5f));
        Host.Input.KeyDown(KeyCode.W);                          // the player keeps pushing on
        Assert.True(Host.RunUntil(() => truck.isSellingInProgress, 3f));
        bool alwaysHeld = true, inside = true;
        int cuts = 0;
        while (truck.isSellingInProgress)
        {
            // the mowing comes and goes: the cutting mode starts and, 0.3 s after the last call, stops again
            if (cuts < 60 && (Time.frameCount / 40) % 2 == 0) { _bed.Player.TriggerGrassCutting(); cuts++; }
            // and bundles keep coming
            if (Time.frameCount % 45 == 0) truck.InstantiateGrassBundle();
            Host.Step();
            alwaysHeld &= _bed.Body.drag == GrassCutter_PlayerManager.HoldDamping || !truck.isSellingInProgress;
            var off = _bed.Vehicle.transform.position - GrassTruckContent.FactoryZoneAt;
            inside &= MathF.Abs(off.X) < 4f && MathF.Abs(off.Z) < 4f;
        }
        Host.Input.KeyUp(KeyCode.W);
        Assert.True(alwaysHeld, "the hold was let go while the camera was away");
        Assert.True(inside, $"the vehicle crept out of the zone while it was held: {_bed.Vehicle.transform.position - GrassTruckContent.FactoryZoneAt} drag {_bed.Body.drag} speed {_bed.Player.currentSpeed}");
        Assert.True(Host.HasLog("✅ Sold 10 grass bundles (recycled to stack)."));
        Assert.Equal(0f, _bed.Body.drag);
    }

    [Theory]
    [InlineData(KeyCode.W, 0f, -6.5f, false)]
    [InlineData(KeyCode.D, -6.5f, 0f, false)]
    [InlineData(KeyCode.S, 0f, 6.5f, false)]
    [InlineData(KeyCode.D, -6.5f, 0f, true)]
    public void With_the_key_held_in_the_factory_zone_the_vehicle_stays_inside_until_the_sale_ends(KeyCode key, float dx, float dz, bool mowing)
    {
        // a full truck from the last visit; with mowing, the cutting mode is kept on all through the sale
        Prefs.SetString(GrassCutter_PlayerManager.TruckStackKey, "0,1,2,3,4,5,6,7,8,9");
        SceneManager.LoadScene(HarvestScene.Name);
        Host.Step(5);
        _bed.Choose("GrassButton");
        var truck = _bed.Truck;
        Assert.Equal(10, truck.filledSlots.Count);
        var zone = GrassTruckContent.FactoryZoneAt;
        _bed.Place(new Vector3(zone.X + dx, 0f, zone.Z + dz));

        Host.Input.KeyDown(key);
        Assert.True(Host.RunUntil(() => truck.isSellingInProgress, 5f), "the sale did not start");
        double started = Time.timeAsDouble;
        while (truck.isSellingInProgress && Time.timeAsDouble - started < 20)
        {
            var p = _bed.Vehicle.transform.position;
            Assert.True(MathF.Abs(p.X - zone.X) < 4f && MathF.Abs(p.Z - zone.Z) < 4f,
                $"the vehicle left the zone at {p} after {Time.timeAsDouble - started:F2} s of the sale");
            if (mowing) _bed.Player.TriggerGrassCutting();
            Host.Step();
        }
        Host.Input.KeyUp(key);
        Assert.False(truck.isSellingInProgress);
        Assert.True(Time.timeAsDouble - started > 3, "the sale ended too early to tell");
    }
}
