namespace Fieldwork.Game.Tests.Campaign;

/// <summary>The farm's fences and trees stop the tractor driven into them at full throttle.</summary>
public sealed class FarmObstacleTests
{
    public static TheoryData<string, float, float, float, float> Obstacles => new()
    {
        // name, start x, start z, yaw, the line along the way the tractor must not cross
        { "the pen's south fence", -17f, 26f, 0f, 36f },
        { "the yard's north fence", -16f, 32f, 180f, 22f },
        { "a tree by the farm road", 9f, 30f, 0f, 44f },
    };

    [Theory]
    [MemberData(nameof(Obstacles))]
    public void Driving_into_an_obstacle_stops_the_tractor_at_it(string obstacle, float x, float z, float yaw, float line)
    {
        using var bed = new CampaignBed(level: 1);
        var car = bed.TakeTractor();
        car.rigid!.velocity = Vector3.Zero;
        car.transform.SetPositionAndRotation(new Vector3(x, 0.9f, z), Quaternion.Euler(0, yaw, 0));
        bed.Host.Step(2);
        bed.Host.Input.KeyDown(KeyCode.W);
        bed.Host.AdvanceGame(4f);
        float reached = car.transform.position.Z;
        Assert.True(yaw == 0f ? reached < line : reached > line, $"{obstacle}: the tractor reached z {reached:F1} past {line}");
        Assert.InRange(MathF.Abs(reached - line), 0f, 4f);
    }
}
