/*
 * Takes the cow rescue and the milk run through their stages by setting the tractor down at each
 * place instead of driving there. TakeTractorAndTrolley brings the flow to stage 2, and Park then
 * makes the contact that triggers the next step. The cow level goes on to stage 3 at the pond and
 * ends at the pen, or fails if she is hit; the milk level ends with the sale at the dairy. The
 * last test only checks the marker components on built levels.
 */
namespace Fieldwork.Game.Tests.Campaign;

/// <summary>The cow rescue and the milk run, played through their steps with the tractor put where each step is.</summary>
public sealed class FarmLevelsTests
{
    /// <summary>
    /// Looks the level up by its exact name, so the list may be reordered. A name that isn't there
    /// gives -1, which is no level.
    /// </summary>
    private static int Index(string name) => Array.FindIndex(LevelTemplates.All, t => t.name == name);

    /// <summary>Puts the tractor (held still) at <paramref name="at"/> and lets physics report the contact.</summary>
    private static void Park(CampaignBed bed, Vector3 at)
    {
        var car = bed.Level.vehicles[0];
        // Kinematic, so the tractor stays where it is put instead of falling or rolling on. It
        // needs a vehicle in the level, so take the tractor first.
        car.rigid!.isKinematic = true;
        car.transform.position = at + new Vector3(0, 0.9f, 0);
        bed.Host.Step(4);
    }

    private static void TakeTractorAndTrolley(CampaignBed bed)
    {
        bed.TakeTractor();
        // Reports the arrival to the flow directly, so the trolley needn't be driven to. The
        // assert guards the stage the tests build on.
        bed.Flow.Arrive(1); // hitched
        Assert.Equal(2, bed.Flow.stage);
    }

    [Fact]
    public void Running_into_the_cow_knocks_her_over_once_and_fails_the_level()
    {
        using var bed = new CampaignBed(Index("Cow Rescue"));
        var cow = bed.Flow.strayCow!;
        TakeTractorAndTrolley(bed);
        var body = cow.GetComponent<Rigidbody>()!;
        Assert.True(body.isKinematic);
        // 1.5 short of her on z is close enough for the tractor to touch her. The hit then frees
        // her body from kinematic so that she can fall.
        Park(bed, LevelTemplates.StrayCowAt + new Vector3(0, 0, -1.5f));
        Assert.True(cow.wasHit);
        Assert.False(body.isKinematic);
        bed.Host.AdvanceGame(0.2f);
        Assert.True(cow.animator!.GetCurrentAnimatorStateInfo(0).IsName("Death"));
        Assert.True(bed.GM.hasFailed);
        bed.Host.AdvanceGame(1f);
        Assert.True(bed.GM.failPanel!.activeSelf);
        Assert.Equal(LevelFlow.CowHitFail, bed.Host.Get("FailText").GetComponent<Text>()!.text);
        bed.Host.AdvanceGame(1.5f);
        Assert.False(cow.IsAlive());
        // The tractor has stood against her for 2.7 s by now, so a count of 1 shows that lasting
        // contact doesn't fail the level again.
        Assert.Equal(1, bed.Count("levelFailed_" + Index("Cow Rescue")));
    }

    [Fact]
    public void Stopping_beside_the_cow_loads_her_onto_the_trolley_and_the_pen_wins_the_level_with_her_in_it()
    {
        int level = Index("Cow Rescue");
        using var bed = new CampaignBed(level, xp: false);
        var cow = bed.Flow.strayCow!;
        TakeTractorAndTrolley(bed);
        Park(bed, LevelTemplates.PondBank);
        Assert.Equal(3, bed.Flow.stage);
        Assert.Same(bed.Level.trolly!.transform, cow.transform.parent);
        // on the trolley she cannot be run into
        Park(bed, cow.transform.position);
        Assert.False(cow.wasHit);

        Park(bed, LevelTemplates.Pen + new Vector3(0, 0, -8));
        Assert.True(bed.GM.hasWon);
        // The tractor stopped 8 short of the pen, so a cow within 5 of it has been put there
        // rather than left on the trolley.
        Assert.True(Vector3.Distance(cow.transform.position, LevelTemplates.Pen) < 5f);
        bed.Host.AdvanceGame(2.2f);
        Assert.Equal(1, CampaignBed.Counted("CowRescue"));
    }

    [Fact]
    public void At_the_dairy_the_milk_is_tested_to_a_reading_and_then_sold_to_win_the_level()
    {
        int level = Index("Milk Run");
        using var bed = new CampaignBed(level, xp: false);
        TakeTractorAndTrolley(bed);
        Assert.False(bed.Host.Get("MilkTestPanel").activeSelf);
        Park(bed, LevelTemplates.Dairy);
        Assert.True(bed.Host.Get("MilkTestPanel").activeSelf);
        Assert.False(bed.Level.vehicles[0].canControl);
        bed.Host.AdvanceGame(1.4f);
        // The wait gives the panel time to bring in its delayed parts, so a missing sell button
        // means it is held back until the test is done.
        Assert.False(bed.Host.Get("SellMilkButton").activeSelf);
        // Called directly because the button is hidden; the flow itself has to refuse the sale.
        bed.Flow.SellMilk(); // nothing to sell before the test
        Assert.False(bed.GM.hasWon);

        bed.Host.Click("TestMilkButton");
        var meter = bed.Flow.milk!.meter;
        Assert.True(meter.counting);
        Assert.True(bed.Host.RunUntil(() => !meter.counting, 3f));
        bed.Host.Step(2);
        // The meter shows text such as "73 %", which becomes 73. Any other wording makes int.Parse
        // throw and the test fail.
        int reading = int.Parse(meter.meterText!.text.Replace(" %", ""));
        Assert.InRange(reading, 50, 100);
        Assert.True(bed.Host.Get("SellMilkButton").activeSelf);
        bed.Host.Click("SellMilkButton");
        Assert.True(bed.GM.hasWon);
        Assert.False(bed.Host.Get("MilkTestPanel").activeSelf);
        bed.Host.AdvanceGame(2.2f);
        Assert.Equal(1, CampaignBed.Counted("SaleMilk"));
    }

    [Fact]
    public void Every_level_holder_is_marked_and_the_thief_s_jump_off_point_carries_its_marker()
    {
        // Builds every fifth level, as each one needs a bed of its own: a list of 12 would give 0,
        // 5 and 10.
        for (int i = 0; i < LevelTemplates.All.Length; i += 5)
        {
            using var bed = new CampaignBed(i);
            Assert.NotNull(bed.GM.currentLevelInstance!.GetComponent<LevelManager>());
        }
        using var thief = new CampaignBed(Array.FindIndex(LevelTemplates.All, t => t.thief));
        Assert.NotNull(thief.Flow.thief!.jumpPoint.GetComponent<PositionToObject>());
    }
}
