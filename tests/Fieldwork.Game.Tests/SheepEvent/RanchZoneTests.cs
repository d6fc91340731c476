/*
 * Places the dog or the farmer in named zones and checks what the zone handlers change in the hub,
 * the saved event point, the markers and the screen. A fresh bed per test starts in the herding
 * step, and later steps are reached either by visiting RanchZone and then TrimZone or by switching
 * the controls by hand. Most zone effects come after a wait, so the tests advance to just before
 * and just after each deadline.
 */
namespace Fieldwork.Game.Tests.SheepEvent;

using Engine = Fieldwork.Engine.Engine;

/// <summary>The zone dispatcher in the event scene: hand-overs, restarts, progress and the one-time win, each zone
/// only in its own step.</summary>
public sealed class RanchZoneTests : IDisposable
{
    private readonly SheepEventBed _bed = new();

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void The_shearing_zone_switches_controls_after_half_a_second_and_types_the_objective_after_the_second_wait()
    {
        var host = _bed.Host;
        var hub = _bed.Hub;
        host.AdvanceGame(6f);
        // RanchZone has to come first: while herding is the current step, TrimZone does nothing.
        _bed.Place(_bed.Dog, "RanchZone");
        _bed.Place(_bed.Dog, "TrimZone");
        // Counted from the entry, 0.45 s is before the first wait ends, 0.55 s is after it, and
        // 0.70 s is after the second.
        host.AdvanceGame(0.45f);
        Assert.True(hub.dogPlayer!.enabled);
        Assert.Equal(0, SheepEventBed.EventPoint);

        host.AdvanceGame(0.1f);
        Assert.False(hub.dogPlayer.enabled);
        // Between the two waits neither body has control, and the farmer still stands at his
        // start.
        Assert.False(hub.characterPlayer!.enabled);
        Assert.Equal(0, SheepEventBed.EventPoint);
        Assert.Equal(SheepScene.FarmerStart, _bed.Farmer.position);

        host.AdvanceGame(0.15f);
        Assert.True(hub.characterPlayer.enabled);
        Assert.Equal(1, SheepEventBed.EventPoint);
        Assert.Same(host.Get("TrimZone").GetComponent<PoistoinHandler>()!.viewTarget, hub.viewTarget);
        host.AdvanceGame(1f);
        // Only the first ten characters are compared, so the check holds while the rest of the
        // objective is still being typed.
        Assert.StartsWith(SheepEventParts.Objectives[2][..10], _bed.Screen.Objective!.uiText!.text);
    }

    [Fact]
    public void The_herding_zone_where_the_dog_starts_begins_the_herding_with_the_music_and_a_second_entry_starts_over()
    {
        var host = _bed.Host;
        var hub = _bed.Hub;
        var music = SoundManager.Instance!.musicSource!.gameObject;
        Assert.False(music.activeSelf);
        // Nobody is placed here: the dog already stands in the herding zone, so advancing time is
        // enough to start the step.
        host.AdvanceGame(1f);
        Assert.True(hub.dogPlayer!.enabled);
        Assert.False(hub.characterPlayer!.enabled);
        // This flag marks that herding has begun; the hub of the reloaded scene has it false
        // again, as the last check shows.
        Assert.True(hub.isLoadScebe);
        Assert.True(_bed.Phases.flockController!.enabled);
        Assert.True(music.activeSelf);
        Assert.False(host.Get("HerdStep").activeSelf);
        Assert.True(host.Get("CheckPoint0").activeSelf);

        // with its step made current again, the next entry loads the scene again and nobody is moved first
        var oldHub = hub;
        // The dog must leave the zone, and two steps must pass, before putting it back counts as a
        // new entry.
        _bed.Dog.position += new Vector3(0f, 0f, 5f);
        host.Step(2);
        host.Get("HerdStep").SetActive(true);
        var farmerAt = _bed.Farmer.position;
        _bed.Place(_bed.Dog, "HerdZone");
        var dogAt = _bed.Dog.position;
        host.AdvanceGame(0.45f);
        Assert.Same(oldHub, AllManagers.instance);
        host.AdvanceGame(0.1f);
        // Positions are read through oldHub because AllManagers.instance changes with the reload.
        // At 0.55 s both bodies must still be where they were on entry.
        Assert.True(Vector3.Distance(dogAt, oldHub.dogPlayer!.transform.position) < 0.2f);
        Assert.Equal(farmerAt, oldHub.characterPlayer!.transform.position);
        host.Step(3);
        Assert.NotSame(oldHub, AllManagers.instance);
        Assert.False(AllManagers.instance!.isLoadScebe);
    }

    [Fact]
    public void Standing_in_the_drop_zone_wins_only_with_every_bundle_counted_and_only_once()
    {
        var host = _bed.Host;
        var hub = _bed.Hub;
        _bed.Hub.EnableDisableDogControles(false);
        hub.EnableDisableCharacterControles(true);
        // The zone writes 2, so storing 3 first makes that write visible.
        DataHandler.SetIntPrefs(DataHandler.eventPoint, 3);
        // CheckPoint3 is the marker a pick-up leaves shown; showing it by hand sets up the drop
        // step without any carrying.
        host.Get("CheckPoint3").SetActive(true);
        _bed.Place(_bed.Farmer, "DropWoolZone");
        Assert.Equal(2, SheepEventBed.EventPoint);

        // One bundle short, 4 s pass, longer than the 3 s win delay, and no win may come.
        hub.currentWoolBundles = hub.totalWoolBundles - 1;
        host.AdvanceGame(4f);
        Assert.False(_bed.Screen.winPanel!.activeSelf);

        hub.currentWoolBundles = hub.totalWoolBundles;
        // The farmer never left the zone, so the delay runs from the moment the count is complete:
        // nothing at 2.9 s, the panel at 3.1 s.
        host.AdvanceGame(2.9f);
        Assert.False(_bed.Screen.winPanel.activeSelf);
        host.AdvanceGame(0.2f);
        Assert.True(_bed.Screen.winPanel.activeSelf);
        // Win toggles woolLevel between 0 and 1, so a second win would flip this value back. Two
        // extra wins would restore it, which is why the analytics event is counted as well.
        int wins = DataHandler.GetIntPrefs(DataHandler.woolLevel);

        // still standing there, then walking out and back in: no second win, but the progress mark is written again
        host.AdvanceGame(5f);
        _bed.Farmer.position += new Vector3(0, 0, 10);
        host.Step(2);
        DataHandler.SetIntPrefs(DataHandler.eventPoint, 3);
        host.Get("CheckPoint3").SetActive(true);
        _bed.Place(_bed.Farmer, "DropWoolZone");
        Assert.Equal(2, SheepEventBed.EventPoint);
        host.AdvanceGame(4f);
        Assert.Equal(wins, DataHandler.GetIntPrefs(DataHandler.woolLevel));
        Assert.Equal(1, _bed.Events.Count(e => e == "completed_sheepevent"));
    }

    [Fact]
    public void More_bundles_than_sheep_still_win()
    {
        var hub = _bed.Hub;
        hub.EnableDisableDogControles(false);
        hub.EnableDisableCharacterControles(true);
        // The win needs at least the total, not an exact match: two bundles too many still open
        // the panel after 3 s.
        hub.currentWoolBundles = hub.totalWoolBundles + 2;
        _bed.Place(_bed.Farmer, "DropWoolZone");
        _bed.Host.AdvanceGame(3.2f);
        Assert.True(_bed.Screen.winPanel!.activeSelf);
    }

    /// <summary>
    /// Names the state the theory brings the scene to before the zone is entered: Herding is the
    /// scene after its first second, Shearing is reached through the ranch and shearing zones.
    /// </summary>
    public enum Step { Herding, Shearing }

    /// <summary>A body walks into a zone whose step is not the current one: nothing of the zone happens.</summary>
    [Theory]
    [InlineData("TrimZone", Step.Herding)]
    [InlineData("PickWoolZone", Step.Herding)]
    [InlineData("DropWoolZone", Step.Herding)]
    [InlineData("RanchZone", Step.Shearing)]
    [InlineData("TrimZone", Step.Shearing)]
    [InlineData("HerdZone", Step.Shearing)]
    public void A_zone_does_nothing_outside_its_step(string zone, Step step)
    {
        var host = _bed.Host;
        var hub = _bed.Hub;
        host.AdvanceGame(1f);
        var body = _bed.Dog;
        if (step == Step.Shearing)
        {
            // the event has moved on to the farmer; the carry marker is shown
            _bed.Place(_bed.Dog, "RanchZone");
            _bed.Place(_bed.Dog, "TrimZone");
            // Waits for both the farmer's control and a sheep being shorn, so the shearing step is
            // really under way.
            Assert.True(host.RunUntil(() => hub.characterPlayer!.enabled && _bed.Phases.activeSheepTrimming > 0, 40f));
            host.AdvanceGame(1.5f);
            body = _bed.Farmer;
        }
        // Gives one digit per marker, such as 0,0,1,0 when only the third of four is shown, so a
        // single comparison covers them all.
        string Shown() => string.Join(",", hub.checkPoints.Select(c => c!.activeSelf ? "1" : "0"));
        var markers = Shown();
        int point = SheepEventBed.EventPoint;
        bool dog = hub.dogPlayer!.enabled, flock = _bed.Phases.flockController!.enabled;
        int shearing = _bed.Phases.activeSheepTrimming;
        // The earlier hand-over switched the fade panel on. With it off, a zone that wrongly
        // starts another hand-over shows up.
        _bed.Screen.fadePanel!.SetActive(false);

        _bed.Place(body, zone);
        // One second outlasts both hand-over waits, so a delayed effect would be seen too.
        host.AdvanceGame(1f);
        Assert.Equal(markers, Shown());
        Assert.Equal(point, SheepEventBed.EventPoint);
        Assert.Equal(dog, hub.dogPlayer.enabled);
        Assert.Equal(flock, _bed.Phases.flockController.enabled);
        Assert.False(_bed.Screen.fadePanel.activeSelf);
        // More sheep may start on their own during that second, so the count may rise but must not
        // fall.
        if (step == Step.Shearing) Assert.True(_bed.Phases.activeSheepTrimming >= shearing && _bed.Phases.activeSheepTrimming > 0);
    }

    [Fact]
    public void Each_step_shows_one_marker_and_the_guide_arrow_of_the_body_in_control_points_at_it()
    {
        var host = _bed.Host;
        var hub = _bed.Hub;
        // SingleOrDefault throws when two markers are active, so each call also checks that there
        // is at most one.
        GameObject? Shown() => hub.checkPoints.SingleOrDefault(c => c!.activeSelf);
        var dogArrow = _bed.Dog.Find("GuideArrow")!.gameObject;
        var farmerArrow = _bed.Farmer.Find("GuideArrow")!.gameObject;
        host.AdvanceGame(1.2f);
        Assert.Equal("CheckPoint0", Shown()!.name);
        Assert.True(dogArrow.activeSelf);
        Assert.False(farmerArrow.activeSelf);
        Assert.Same(Shown()!.transform, dogArrow.GetComponent<NavigationArrowController>()!.destinationPoint);

        _bed.Place(_bed.Dog, "RanchZone");
        Assert.Equal("CheckPoint1", Shown()!.name);
        _bed.Place(_bed.Dog, "TrimZone");
        host.AdvanceGame(2f);
        Assert.Equal("CheckPoint2", Shown()!.name);
        Assert.False(dogArrow.activeSelf);
        Assert.True(farmerArrow.activeSelf);
        Assert.Same(Shown()!.transform, farmerArrow.GetComponent<NavigationArrowController>()!.destinationPoint);

        // a round of carrying: the pick marker hands on to the drop pad and, with wool still owed, comes back
        Assert.True(host.RunUntil(() => _bed.Phases.woolStackPoint!.childCount >= 2, 60f));
        _bed.Place(_bed.Farmer, "PickWoolZone");
        Assert.Equal("CheckPoint3", Shown()!.name);
        host.AdvanceGame(1f);
        // Shearing goes on during the pick-up, so the number carried is read rather than assumed
        // to be two.
        int carried = _bed.CarryStack.childCount;
        Assert.True(carried >= 2);
        _bed.Place(_bed.Farmer, "DropWoolZone");
        // Allows 0.1 s per bundle plus 0.2 s to spare: three bundles get 0.5 s.
        host.AdvanceGame(0.1f * carried + 0.2f);
        Assert.Equal(carried, hub.currentWoolBundles);
        Assert.Equal("CheckPoint2", Shown()!.name);
    }
}
