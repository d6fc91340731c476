/*
 * Checks when the county road's cars appear, drive and halt. A traffic level activates the traffic
 * groups, but their holder stays off until the player's vehicle is beyond the farm, so the tests
 * move a parked tractor about and watch the holder and the cars.
 */
namespace Fieldwork.Game.Tests.Campaign;

/// <summary>The county road's traffic in the levels that switch it on.</summary>
public sealed class TrafficTests
{
    private static int TrafficLevel => Array.FindIndex(LevelTemplates.All, t => t.traffic);

    /// <summary>
    /// Holds the car kinematic so it stays where it is put, then runs four frames so the traffic
    /// can react to the new position.
    /// </summary>
    private static void Park(CampaignBed bed, CarController car, Vector3 at)
    {
        car.rigid!.isKinematic = true;
        car.transform.position = at;
        bed.Host.Step(4);
    }

    [Fact]
    public void A_traffic_level_switches_the_groups_on_and_the_cars_show_only_while_the_player_is_beyond_the_farm()
    {
        using var bed = new CampaignBed(TrafficLevel);
        var gm = bed.GM;
        Assert.Equal(2, gm.traffics.Count);
        Assert.All(gm.traffics, g => Assert.True(g.activeSelf));
        Assert.All(gm.traffics, g => Assert.NotNull(g.GetComponent<TrafficData>()));
        Assert.False(gm.trafficHolder!.activeSelf);

        var car = bed.TakeTractor();
        var cars = gm.trafficComponent!.cars;
        Assert.Equal(6, cars.Count);
        // The groups are active themselves, yet the holder is off, so activeInHierarchy is the
        // value that tells whether a car shows.
        Assert.All(cars, c => Assert.False(c.activeInHierarchy));

        // On this road z = 50 lies beyond the farm and z = 20 within it; the second crossing below
        // proves that the switch works repeatedly.
        Park(bed, car, new Vector3(0, 1, 50));
        Assert.True(gm.trafficHolder.activeSelf);
        Assert.All(cars, c => Assert.True(c.activeInHierarchy));
        var van = cars[0].transform;
        var was = van.position;
        bed.Host.AdvanceGame(2f);
        Assert.True(Vector3.Distance(was, van.position) > 4f);

        Park(bed, car, new Vector3(0, 1, 20));
        Assert.False(gm.trafficHolder.activeSelf);
        Park(bed, car, new Vector3(0, 1, 50));
        Assert.True(gm.trafficHolder.activeSelf);
    }

    [Fact]
    public void A_car_halts_for_the_tractor_standing_in_its_lane()
    {
        using var bed = new CampaignBed(TrafficLevel);
        var car = bed.TakeTractor();
        Park(bed, car, new Vector3(0, 1, 50));
        var van = bed.GM.trafficComponent!.cars[0].GetComponent<TrafficCar>()!;
        bed.Host.AdvanceGame(2f);
        Assert.True(van.currentSpeed > 1f);
        // The tractor is put 7 units ahead along the van's own heading, which places it in its
        // lane whichever way the van is facing.
        var ahead = van.transform.position + van.transform.forward * 7f;
        Park(bed, car, new Vector3(ahead.X, 1f, ahead.Z));
        bed.Host.AdvanceGame(3f);
        // Speed is compared to two decimals, so a tiny remainder from braking still counts as
        // standing.
        Assert.Equal(0f, van.currentSpeed, 2);
    }

    [Fact]
    public void Levels_without_traffic_keep_the_road_empty()
    {
        using var bed = new CampaignBed(2);
        Assert.False(LevelTemplates.All[2].traffic);
        Assert.All(bed.GM.traffics, g => Assert.False(g.activeSelf));
        Assert.Null(bed.GM.currentLevelInstance!.transform.Find("TrafficArea"));
    }
}
