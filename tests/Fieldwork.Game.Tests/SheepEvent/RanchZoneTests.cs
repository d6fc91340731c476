namespace Fieldwork.Game.Tests.SheepEvent;

using Engine = Fieldwork.Engine.Engine;

/// <summary>The zone dispatcher in the event scene: hand-overs, restarts, progress and the one-time win.</summary>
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
        _bed.Place(_bed.Dog, "TrimZone");
        host.AdvanceGame(0.45f);
        Assert.True(hub.dogPlayer!.enabled);
        Assert.Equal(0, SheepEventBed.EventPoint);

        host.AdvanceGame(0.1f);
        Assert.False(hub.dogPlayer.enabled);
        Assert.False(hub.characterPlayer!.enabled);
        Assert.Equal(0, SheepEventBed.EventPoint);
        Assert.Equal(SheepScene.FarmerStart, _bed.Farmer.position);

        host.AdvanceGame(0.15f);
        Assert.True(hub.characterPlayer.enabled);
        Assert.Equal(1, SheepEventBed.EventPoint);
        Assert.Same(host.Get("TrimZone").GetComponent<PoistoinHandler>()!.viewTarget, hub.viewTarget);
        host.AdvanceGame(1f);
        Assert.StartsWith(SheepEventParts.Objectives[2][..10], _bed.Screen.Objective!.uiText!.text);
    }

    [Fact]
    public void The_herding_zone_gives_the_dog_back_once_and_starts_the_event_over_the_second_time()
    {
        var host = _bed.Host;
        var hub = _bed.Hub;
        hub.EnableDisableDogControles(false);
        hub.EnableDisableCharacterControles(true);
        _bed.Place(_bed.Farmer, "HerdZone");
        host.AdvanceGame(0.8f);
        Assert.True(hub.dogPlayer!.enabled);
        Assert.False(hub.characterPlayer!.enabled);
        Assert.True(hub.isLoadScebe);
        Assert.True(_bed.Phases.flockController!.enabled);
        Assert.True(SoundManager.Instance!.musicSource!.gameObject.activeSelf);

        // the dog walks in: the scene is loaded again and nobody is moved first
        var oldHub = hub;
        var farmerAt = _bed.Farmer.position;
        _bed.Place(_bed.Dog, "HerdZone");
        host.AdvanceGame(0.45f);
        Assert.Same(oldHub, AllManagers.instance);
        host.AdvanceGame(0.1f);
        var dogPos = host.Get("HerdZone").GetComponent<PoistoinHandler>()!.dogPos!.position;
        Assert.True(Vector3.Distance(dogPos, oldHub.dogPlayer!.transform.position) > 3f);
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
        DataHandler.SetIntPrefs(DataHandler.eventPoint, 3);
        _bed.Place(_bed.Farmer, "DropWoolZone");
        Assert.Equal(2, SheepEventBed.EventPoint);

        hub.currentWoolBundles = hub.totalWoolBundles - 1;
        host.AdvanceGame(4f);
        Assert.False(_bed.Screen.winPanel!.activeSelf);

        hub.currentWoolBundles = hub.totalWoolBundles;
        host.AdvanceGame(2.9f);
        Assert.False(_bed.Screen.winPanel.activeSelf);
        host.AdvanceGame(0.2f);
        Assert.True(_bed.Screen.winPanel.activeSelf);
        int wins = DataHandler.GetIntPrefs(DataHandler.woolLevel);

        // still standing there, then walking out and back in: no second win, but the progress mark is written again
        host.AdvanceGame(5f);
        _bed.Farmer.position += new Vector3(0, 0, 10);
        host.Step(2);
        DataHandler.SetIntPrefs(DataHandler.eventPoint, 3);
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
        hub.currentWoolBundles = hub.totalWoolBundles + 2;
        _bed.Place(_bed.Farmer, "DropWoolZone");
        _bed.Host.AdvanceGame(3.2f);
        Assert.True(_bed.Screen.winPanel!.activeSelf);
    }
}
