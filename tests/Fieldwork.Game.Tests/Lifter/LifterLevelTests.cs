/*
 * Plays the silage level from the farmer's first step to the win, following the flow's stage
 * number: 0 on foot, 1 in the lifter, 2 with the trailer hitched, 3 once the full trailer is
 * reported. Each test builds its own CampaignBed and disposes of it through using. GetIn comes
 * first, then BackOntoTrailer puts the lifter in place by hand instead of driving it. The reward
 * is expected with the full report, before the win, and must not be paid again.
 */
using Fieldwork.Game.Tests.Campaign;

namespace Fieldwork.Game.Tests.Lifter;

using Engine = Fieldwork.Engine.Engine;

/// <summary>The campaign's lifter-and-silage level played through: get in, lift, hitch, fill the trailer, park.</summary>
public sealed class LifterLevelTests
{
    private static int SilageLevelIndex => Array.FindIndex(LevelTemplates.All, t => t.lifter);

    /// <summary>
    /// The caller owns the bed and has to dispose of it.
    /// </summary>
    private static CampaignBed Bed()
    {
        return new CampaignBed(SilageLevelIndex);
    }

    /// <summary>Walks the first step: the farmer climbs onto the lifter, which is handed over.</summary>
    private static void GetIn(CampaignBed bed)
    {
        // Fails unless the flow is still at its start, so call this once per bed and before
        // anything that moves the flow on.
        Assert.Equal(0, bed.Flow.stage);
        bed.TakeTractor();
        Assert.Equal(1, bed.Flow.stage);
    }

    /// <summary>Parks the lifter with its tow hitch on the trailer's and lets physics report the contact.</summary>
    private static void BackOntoTrailer(CampaignBed bed)
    {
        var parts = bed.Flow.silage!;
        var car = bed.Level.vehicles[0];
        var trailerHitch = parts.hitch.transform.position;
        // the lifter faces the way the trailer does, its back to the trailer's front
        var rot = Quaternion.Euler(0, parts.trailer.transform.rotation.eulerAngles.Y, 0);
        var towHitch = car.transform.Find("TowHitch")!.localPosition;
        car.rigid!.velocity = Vector3.Zero;
        // The lifter's origin is the trailer's hitch minus the turned offset of the tow hitch.
        // With no turn and an offset of (0, 0, -2), it would stand 2 units ahead of the hitch and
        // the two points would meet.
        car.transform.SetPositionAndRotation(trailerHitch - Vector3.Transform(towHitch, rot), rot);
        // Moving the transform hitches nothing by itself; the contact is reported only when
        // physics steps.
        bed.Host.Step(4);
    }

    [Fact]
    public void The_silage_level_has_a_lifter_a_trailer_a_grass_field_and_hidden_lifter_buttons()
    {
        // FindIndex gives -1 when no template has the flag, so this is checked before the bed uses
        // the index.
        Assert.True(SilageLevelIndex >= 0);
        using var bed = Bed();
        var parts = bed.Flow.silage;
        Assert.NotNull(parts);
        Assert.Same(bed.Level.vehicles[0].GetComponent<VehicleLifterController>(), VehicleLifterController.instance);
        Assert.Same(parts!.stacker, SilageStackController.instance);
        Assert.Same(parts.trailer, bed.Level.trolly);
        // A full trailer is reported through this link, so it has to lead to this very level.
        Assert.Same(bed.Level, parts.stacker.levelHandler);
        // The grid holds 5 columns by 3 rows by 3 layers, which makes 45.
        Assert.Equal(45, parts.stacker.maxStackCount);
        Assert.Equal(SilageLevel.GrassPieces, parts.field.transform.childCount);
        Assert.All(Enumerable.Range(0, parts.field.transform.childCount),
            i => Assert.Equal(SilageStackController.CuttableTag, parts.field.transform.GetChild(i).gameObject.tag));
        Assert.False(parts.panel.activeSelf);
        Assert.Empty(bed.Host.Errors);
    }

    [Fact]
    public void Played_through_the_lifter_lifts_the_trailer_hitches_fills_and_the_level_is_won_with_one_reward()
    {
        using var bed = Bed();
        var host = bed.Host;
        var parts = bed.Flow.silage!;
        var lifter = parts.lifter;
        // Read before play, so the later checks see only what this level adds.
        int coins = CampaignBed.Coins;
        int reward = LevelTemplates.All[SilageLevelIndex].reward;

        GetIn(bed);
        Assert.True(parts.panel.activeSelf);
        Assert.Same(lifter.GetComponent<CarController>(), bed.GM.SelecPlayer);

        // the Up button lifts while held, the keyboard lowers
        var up = host.Get("LiftUpButton").GetComponent<HoldEvents>()!;
        up.onPress.Invoke();
        host.AdvanceGame(1f);
        up.onRelease.Invoke();
        // One second at a lift speed of 1, with 0.05 either way for the length of a frame.
        Assert.InRange(lifter.currentHeight, 0.95f, 1.05f);
        Assert.InRange(lifter.lifter!.localPosition.Y, 0.95f, 1.05f);
        host.Input.KeyDown(KeyCode.G);
        // Lowering from 1 needs only a second; the rest shows that the fork stops at exactly 0.
        host.AdvanceGame(1.5f);
        host.Input.KeyUp(KeyCode.G);
        host.Step(1);
        Assert.Equal(0f, lifter.currentHeight);
        host.Click("CutterButton");
        Assert.All(lifter.cutterBlads, b => Assert.True(b.enabled));

        // back onto the trailer: it hitches and the next step begins
        var trailer = parts.trailer.GetComponent<Trailer>()!;
        Assert.False(trailer.attached);
        BackOntoTrailer(bed);
        Assert.True(trailer.attached);
        Assert.Same(lifter.GetComponent<CarController>(), trailer.towingCar);
        Assert.Equal(2, bed.Flow.stage);

        // hold Stack until the trailer is full and reported
        var stack = host.Get("StackButton").GetComponent<HoldEvents>()!;
        stack.onPress.Invoke();
        // At about 0.32 s a bale, 45 bales take some 14.4 s, so 25 s leaves room for the last
        // landing and the report.
        Assert.True(host.RunUntil(() => bed.Flow.stage == 3, 25f));
        stack.onRelease.Invoke();
        Assert.Equal(45, parts.stacker.stackedBundles.Count);
        Assert.Equal(45f, parts.stacker.stackProgressBar!.value);
        Assert.Equal(coins + reward, CampaignBed.Coins);
        // The reward is already in, yet the level is not won until the lifter is parked.
        Assert.False(bed.GM.hasWon);

        // more requests while full report nothing more
        host.Input.KeyDown(KeyCode.Q);
        host.AdvanceGame(1f);
        host.Input.KeyUp(KeyCode.Q);
        Assert.Equal(coins + reward, CampaignBed.Coins);

        // park by the barn: the win pays nothing twice
        bed.Flow.Arrive(3);
        // Tells the flow of the arrival directly instead of driving to the barn.
        Assert.True(bed.GM.hasWon);
        // Gives whatever the win sets off later time to run before the coins are counted again.
        host.AdvanceGame(3.2f);
        Assert.Equal(coins + reward, CampaignBed.Coins);
        Assert.Equal(1, bed.Count("levelCompleted_" + SilageLevelIndex));
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void Grass_the_cutter_runs_over_becomes_bales_on_the_trailer()
    {
        using var bed = Bed();
        var parts = bed.Flow.silage!;
        GetIn(bed);
        var head = parts.stacker.transform;
        var tufts = Enumerable.Range(0, 3).Select(i => parts.field.transform.GetChild(i)).ToList();
        foreach (var tuft in tufts)
        {
            // the tuft reaches the cutter
            tuft.position = head.position;
            // Long enough for the tuft to be pulled in and for the stacker's spacing to pass, so
            // the next tuft is not ignored.
            bed.Host.AdvanceGame(0.4f);
            Assert.False(tuft.gameObject.activeSelf);
        }
        // The last bale is still in the air and counts only when it lands.
        bed.Host.AdvanceGame(0.6f);
        Assert.Equal(3, parts.stacker.stackedBundles.Count);
        Assert.All(parts.stacker.stackedBundles, b => Assert.Same(parts.stacker.trailerStackPoint, b.transform.parent));
    }

    [Fact]
    public void A_trailer_filled_before_the_hitch_still_moves_the_level_on_once_it_is_hitched()
    {
        using var bed = Bed();
        var parts = bed.Flow.silage!;
        int coins = CampaignBed.Coins;
        GetIn(bed);
        var stack = bed.Host.Get("StackButton").GetComponent<HoldEvents>()!;
        stack.onPress.Invoke();
        // oneTime turns false when the full report is made. Waiting for 45 bales would stop too
        // early, as the report comes with the request after the last landing.
        Assert.True(bed.Host.RunUntil(() => !parts.stacker.oneTime, 25f));
        stack.onRelease.Invoke();
        // The full report alone must not skip the hitching step.
        Assert.Equal(1, bed.Flow.stage);
        BackOntoTrailer(bed);
        // The hitch takes the flow past stage 2 straight to 3, because the trailer was already
        // reported full.
        Assert.Equal(3, bed.Flow.stage);
        Assert.Equal(coins + LevelTemplates.All[SilageLevelIndex].reward, CampaignBed.Coins);
    }
}
