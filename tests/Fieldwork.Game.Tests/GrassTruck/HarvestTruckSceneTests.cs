using Fieldwork.Engine.Testing;

namespace Fieldwork.Game.Tests.GrassTruck;

using Engine = Fieldwork.Engine.Engine;

/// <summary>The truck in the harvest scene: mowing loads it, and the load survives a reload of the scene.</summary>
public sealed class HarvestTruckSceneTests : IDisposable
{
    private readonly GameTestHost _host = new(e =>
    {
        e.Scenes.Register(HarvestScene.Name, HarvestScene.Build);
        e.Scenes.Register("MainMenu", () => new GameObject("menu"));
    }, HarvestScene.Name);

    public void Dispose()
    {
        _host.Dispose();
    }

    [Fact]
    public void Mowing_loads_the_truck_and_a_reload_keeps_the_load()
    {
        _host.Step(5);
        var truck = _host.Get("HarvestVehicle").GetComponent<GrassCutter_PlayerManager>()!;
        Assert.True(truck.IsSetUp);
        Assert.Equal(10, truck.allTruckSlots.Count);
        Assert.Equal(12, truck.stockVisuals.Count);
        Assert.NotNull(truck.actualCameraTransform);
        Assert.Single(GameObject.FindGameObjectsWithTag(GrassCutter_PlayerManager.StockAreaTag));
        Assert.Single(GameObject.FindGameObjectsWithTag(GrassCutter_PlayerManager.SellingTag));

        _host.Input.KeyDown(KeyCode.W);
        _host.Advance(3f);
        _host.Input.KeyUp(KeyCode.W);
        _host.Advance(1f);
        int loaded = truck.filledSlots.Count;
        Assert.True(loaded > 0, "no bundle reached the truck");
        Assert.Empty(_host.Errors);

        SceneManager.LoadScene(HarvestScene.Name);
        _host.Step(5);
        var again = _host.Get("HarvestVehicle").GetComponent<GrassCutter_PlayerManager>()!;
        Assert.Equal(loaded, again.filledSlots.Count);
    }

    [Theory]
    [InlineData(KeyCode.W, 0f, -6.5f, false)]
    [InlineData(KeyCode.D, -6.5f, 0f, false)]
    [InlineData(KeyCode.A, 6.5f, 0f, false)]
    [InlineData(KeyCode.D, -6.5f, 0f, true)]
    public void With_the_key_held_in_the_factory_zone_the_vehicle_stays_inside_until_the_sale_ends(KeyCode key, float dx, float dz, bool mowing)
    {
        // a full truck from the last visit; the grass around the factory already mowed, or still there so the
        // vehicle mows while it is held
        Prefs.SetString(GrassCutter_PlayerManager.TruckStackKey, "0,1,2,3,4,5,6,7,8,9");
        SceneManager.LoadScene(HarvestScene.Name);
        _host.Step(5);
        var vehicle = _host.Get("HarvestVehicle");
        var truck = vehicle.GetComponent<GrassCutter_PlayerManager>()!;
        Assert.Equal(10, truck.filledSlots.Count);
        var zone = GrassTruckContent.FactoryZoneAt;
        if (!mowing) _host.Get("HarvestField").GetComponent<MowGrassCutManager>()!.CutAllGrassByCircle(zone, Vector3.UnitZ, 10f);
        vehicle.transform.SetPositionAndRotation(new Vector3(zone.X + dx, vehicle.transform.position.Y, zone.Z + dz), Quaternion.Identity);

        _host.Input.KeyDown(key);
        Assert.True(_host.RunUntil(() => truck.isSellingInProgress, 5f), "the sale did not start");
        double started = Time.timeAsDouble;
        while (truck.isSellingInProgress && Time.timeAsDouble - started < 20)
        {
            var p = vehicle.transform.position;
            Assert.True(MathF.Abs(p.X - zone.X) < 4f && MathF.Abs(p.Z - zone.Z) < 4f,
                $"the vehicle left the zone at {p} after {Time.timeAsDouble - started:F2} s of the sale");
            _host.Step();
        }
        _host.Input.KeyUp(key);
        Assert.False(truck.isSellingInProgress);
        Assert.True(Time.timeAsDouble - started > 3, "the sale ended too early to tell");
    }
}
