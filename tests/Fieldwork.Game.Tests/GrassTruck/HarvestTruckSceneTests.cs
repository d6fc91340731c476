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
}
