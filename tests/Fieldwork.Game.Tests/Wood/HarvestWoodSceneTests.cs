using Fieldwork.Engine.Testing;

namespace Fieldwork.Game.Tests.Wood;

using Engine = Fieldwork.Engine.Engine;

/// <summary>The wood loop in the harvest scene: the grove switches it on, the blade fells, the load is kept.</summary>
public sealed class HarvestWoodSceneTests : IDisposable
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
    public void Driving_into_the_grove_fells_a_tree_into_the_truck_and_the_load_survives_a_reload()
    {
        _host.Step(3);
        var car = _host.Get("HarvestVehicle");
        var wood = car.GetComponent<TreeCutterManager>()!;
        Assert.False(wood.enabled);
        var tree = _host.Get("Trees").transform.GetChild(5);

        var rb = car.GetComponent<Rigidbody>()!;
        rb.isKinematic = true;
        car.transform.position = new Vector3(tree.position.X, 1.6f, tree.position.Z - 2.2f);
        car.transform.rotation = Quaternion.Identity;
        _host.Step(2);
        Assert.True(wood.enabled);
        Assert.True(wood.IsCutting);
        _host.AdvanceGame(1.5f);
        Assert.False(tree.gameObject.activeSelf);
        Assert.Equal(1, wood.CurrentTruckLogCount);
        Assert.Empty(_host.Errors);

        SceneManager.LoadScene(HarvestScene.Name);
        _host.Step(3);
        var again = _host.Get("HarvestVehicle");
        var wood2 = again.GetComponent<TreeCutterManager>()!;
        again.transform.position = WoodContent.GroveAt + new Vector3(0f, 0.1f, -7f);
        _host.Step(3);
        Assert.True(wood2.enabled);
        Assert.Equal(1, wood2.CurrentTruckLogCount);
        Assert.False(_host.Get("Trees").transform.GetChild(5).gameObject.activeSelf);
    }
}
