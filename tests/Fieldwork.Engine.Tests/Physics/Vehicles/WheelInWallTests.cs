using Fieldwork.Engine.Testing;

namespace Fieldwork.Engine.Tests.PhysicsSuite.Vehicles;

/// <summary>A wheel whose hub is inside a wall (a tyre standing out past the body, scraping it) does not take the
/// wall for its ground, so it neither springs the car up nor tips it over; it stands on the ground below.</summary>
public class WheelInWallTests
{
    [Fact]
    public void A_hub_inside_a_thin_wall_finds_the_ground_under_it_and_the_car_stays_level()
    {
        using var host = new EngineTestHost();
        TestCar.Ground();
        var car = TestCar.Build(new Vector3(0, 0.9f, 0));
        host.Advance(1f);
        var fl = car.frontLeftWheel!.wheelCollider!;
        var hub = fl.transform.position;
        host.Engine.Build(() =>
        {
            var wall = new GameObject("Wall");
            wall.transform.position = new Vector3(hub.X, 1.5f, hub.Z);
            wall.AddComponent<BoxCollider>().size = new Vector3(0.2f, 3f, 1.2f);
            return wall;
        });
        float lowestUp = 1f;
        for (int i = 0; i < 120; i++)
        {
            host.Step();
            lowestUp = MathF.Min(lowestUp, car.transform.up.Y);
        }
        Assert.True(fl.GetGroundHit(out var hit));
        Assert.Equal("Ground", hit.collider!.name);
        Assert.True(lowestUp > 0.95f, $"the car heeled to up.y {lowestUp:0.00}");
    }
}
