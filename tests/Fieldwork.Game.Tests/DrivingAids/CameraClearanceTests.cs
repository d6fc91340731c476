/*
 * Checks that obstacles limit the follow cameras and do not trap the crop tractor. Each test
 * builds its own world, puts a wall or tree behind or beside the vehicle, lets physics and camera
 * settle for some frames, and then compares positions. The two tests with a removable obstacle
 * also clear the view and expect the camera back at its full distance.
 */
using Fieldwork.Game.Tests.Crop;
using Fieldwork.Game.Tests.Harvest;

namespace Fieldwork.Game.Tests.DrivingAids;

/// <summary>The follow cameras keep out of the scenery between them and the vehicle, and the crop tractor slides
/// along the field's wall instead of sticking to it.</summary>
public sealed class CameraClearanceTests
{
    [Fact]
    public void The_vehicle_camera_stops_short_of_a_wall_behind_the_car_and_glides_back_once_it_is_gone()
    {
        using var host = new GameTestHost();
        var (car, rig, wall) = host.Engine.Build(() =>
        {
            var ground = new GameObject("Ground");
            ground.AddComponent<BoxCollider>().size = new Vector3(200f, 1f, 200f);
            ground.transform.position = new Vector3(0f, -0.5f, 0f);
            var c = GarageTractor.Build(0, "Tractor", null, new Vector3(0f, 0.9f, 0f), 0f);
            // The rig wants to sit 10 behind the car and 4 above it, which is beyond the wall
            // placed at z -5.
            var (r, _) = Props.VehicleCameraRig(c, 10f, 4f, 14f);
            var w = Props.Box("Wall", null, new Vector3(0f, 2f, -5f), new Vector3(20f, 4f, 0.4f), Color.white, solid: true);
            return (c, r.GetComponent<VehicleCamera>()!, w);
        });
        host.Step(5);
        var cam = rig.transform.position;
        // The wall is 0.4 thick, so its near face lies at -4.8; the camera has to stay on the
        // car's side of it.
        Assert.True(cam.Z > -5f + 0.2f, $"camera at z {cam.Z:0.00}, the wall at -5");
        Assert.True(cam.Z < -1f, "the camera went past the car");

        EngineObject.Destroy(wall);
        host.Step(2);
        // Two frames after the wall has gone the camera may have started back but must not have
        // reached its place at -10; it gets there within the next two seconds.
        Assert.True(rig.transform.position.Z > -9f, "the camera jumped back out");
        host.AdvanceGame(2f);
        Assert.Equal(-10f, rig.transform.position.Z, 1);
        Assert.Equal(car.transform.position.Y + 4f, rig.transform.position.Y, 1);
    }

    [Fact]
    public void The_harvest_camera_keeps_out_of_a_tree_crown_between_it_and_the_vehicle()
    {
        using var bed = new HarvestModeBed();
        bed.Choose("WoodButton");
        var tree = bed.Host.Get("Trees").transform.GetChild(1);
        var crown = tree.Find("Crown")!;
        // The camera trails towards negative z, so standing 4 beyond the tree puts the crown in
        // its line of sight.
        bed.Place(tree.position + new Vector3(0f, 0f, 4f));
        bed.Host.AdvanceGame(2f);
        var camera = bed.Camera.transform.position;
        var toCamera = camera - (bed.Vehicle.transform.position + Vector3.UnitY * 1.5f);
        Assert.True(toCamera.Length() < 20f, $"the camera stayed {toCamera.Length():0.0} m out, behind the crown");
        Assert.True(Vector3.Distance(camera, crown.position) > 1.2f, "the camera is inside the crown");

        bed.Place(tree.position + new Vector3(0f, 0f, 40f));
        bed.Host.AdvanceGame(4f);
        var off = bed.Camera.transform.position - bed.Vehicle.transform.position;
        // At 40 from the tree nothing blocks the view, and the full follow distance returns,
        // compared to the nearest whole unit.
        Assert.Equal(-bed.Follow.CamDistance, off.Z, 0);
    }

    [Fact]
    public void The_crop_tractor_slides_along_the_field_wall_and_its_camera_stays_inside_the_fence()
    {
        using var bed = new CropBed(coins: 100, upgraded: true);
        var host = bed.Host;
        var car = bed.CM.tractor!;
        float wallZ = CropScene.FieldSize / 2f + 8f;
        // driven into the north wall at a shallow angle, the tractor scrapes along it upright
        car.rigid!.velocity = Vector3.Zero;
        // A heading of 75 degrees points mostly along the wall: about 0.97 of the motion runs
        // along x and 0.26 into the wall.
        car.transform.SetPositionAndRotation(new Vector3(-10f, 0.9f, wallZ - 3f), Quaternion.Euler(0f, 75f, 0f));
        host.Step(2);
        host.Input.KeyDown(KeyCode.W);
        float lowest = 1f;
        for (int i = 0; i < 300; i++)
        {
            host.Step();
            // The y part of the up vector is the cosine of the tilt, so 0.9 allows about 26
            // degrees. Keeping the minimum catches a brief tip that has righted itself by the end.
            lowest = MathF.Min(lowest, car.transform.up.Y);
        }
        host.Input.KeyUp(KeyCode.W);
        Assert.True(car.transform.position.X > -2f, $"only got to x {car.transform.position.X:0.0} along the wall");
        Assert.True(lowest > 0.9f, $"the tractor heeled over to up.y {lowest:0.00} against the wall");
        var cam = host.Get("VehicleCamera").transform.position;
        Assert.True(cam.Z < wallZ, $"camera at z {cam.Z:0.0} beyond the wall at {wallZ}");
    }
}
