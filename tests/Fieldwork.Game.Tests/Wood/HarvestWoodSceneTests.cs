/*
 * Checks the wood loop in the real harvest scene, where entering the grove enables
 * TreeCutterManager and a felled tree's log ends up in the truck. The scene is then loaded again
 * and the vehicle brought back to the grove, where the load and the felled tree must both be
 * restored from the save.
 */
using Fieldwork.Game.Tests.Harvest;

namespace Fieldwork.Game.Tests.Wood;

/// <summary>The wood loop in the harvest scene: the grove switches it on, the blade fells, the load is kept.</summary>
public sealed class HarvestWoodSceneTests : IDisposable
{
    private readonly HarvestModeBed _bed = new();

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void Driving_into_the_grove_fells_a_tree_into_the_truck_and_the_load_survives_a_reload()
    {
        var host = _bed.Host;
        _bed.Choose("WoodButton");
        var car = _bed.Vehicle;
        var wood = car.GetComponent<TreeCutterManager>()!;
        Assert.False(wood.enabled);
        var tree = host.Get("Trees").transform.GetChild(5);

        // Kinematic, so the physics cannot push the vehicle off the spot set next.
        _bed.Body.isKinematic = true;
        // Parked 2.2 short of the trunk and facing +z, which brings the blade at the front onto
        // the tree.
        car.transform.position = new Vector3(tree.position.X, HarvestScene.VehicleStart.Y, tree.position.Z - 2.2f);
        car.transform.rotation = Quaternion.Identity;
        host.Step(2);
        Assert.True(wood.enabled);
        Assert.True(wood.IsCutting);
        host.AdvanceGame(1.5f);
        Assert.False(tree.gameObject.activeSelf);
        Assert.Equal(1, wood.CurrentTruckLogCount);
        Assert.Empty(host.Errors);

        SceneManager.LoadScene(HarvestScene.Name);
        host.Step(3);
        _bed.Choose("WoodButton");
        // The reload made a new vehicle, so the manager has to be fetched again.
        var wood2 = _bed.Vehicle.GetComponent<TreeCutterManager>()!;
        _bed.Place(WoodContent.GroveAt + new Vector3(0f, 0f, -7f));
        host.Step(3);
        Assert.True(wood2.enabled);
        Assert.Equal(1, wood2.CurrentTruckLogCount);
        Assert.False(host.Get("Trees").transform.GetChild(5).gameObject.activeSelf);
    }
}
