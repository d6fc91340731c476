namespace Fieldwork.Game.Tests.SheepEvent;

using Engine = Fieldwork.Engine.Engine;

/// <summary>The event played through in its scene: herd, hand over, shear, carry, drop, win.</summary>
public sealed class SheepEventPlayTests : IDisposable
{
    private readonly SheepEventBed _bed = new(() => DataHandler.SetIntPrefs(DataHandler.coins, 1000));

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void The_event_plays_through_to_its_win()
    {
        var host = _bed.Host;
        var hub = _bed.Hub;
        var screen = _bed.Screen;
        Assert.Equal(0, DataHandler.GetIntPrefs(DataHandler.woolCash));
        host.AdvanceGame(0.6f);
        Assert.True(screen.Objective!.gameObject.activeSelf);

        // the dog reaches the ranch zone: the flock walks into the ranch
        _bed.Place(_bed.Dog, "RanchZone");
        Assert.False(_bed.Phases.flockController!.enabled);
        Assert.True(host.RunUntil(() => _bed.Phases.sheepList.All(s => Vector3.Distance(s!.position, SheepScene.RanchCentre) < 1.6f), 40f));

        // the shearing zone hands control to the farmer and flies the station camera
        _bed.Place(_bed.Dog, "TrimZone");
        Assert.True(screen.fadePanel!.activeSelf);
        host.AdvanceGame(0.7f);
        Assert.False(hub.dogPlayer!.enabled);
        Assert.True(hub.characterPlayer!.enabled);
        Assert.Equal(1, SheepEventBed.EventPoint);
        Assert.Contains("completed_grazingbydog", _bed.Events);
        var main = hub.playerCamera!.GetComponentInChildren<Camera>()!;
        Assert.True(hub.viewCamera!.gameObject.activeSelf);
        Assert.False(main.enabled);
        host.AdvanceGame(6.2f);
        Assert.False(hub.viewCamera.gameObject.activeSelf);
        Assert.True(main.enabled);
        Assert.True(hub.characterControlCanvase!.enabled);

        // every sheep's wool lands on the stack beside the machine; the farmer takes it all
        var woolStack = _bed.Phases.woolStackPoint!;
        Assert.True(host.RunUntil(() => woolStack.childCount == SheepScene.SheepCount, 120f));
        _bed.Place(_bed.Farmer, "PickWoolZone");
        host.AdvanceGame(1f);
        Assert.Equal(SheepScene.SheepCount, _bed.CarryStack.childCount);
        Assert.Equal(0, woolStack.childCount);

        // laying it into the drop grid pays 10 coins a bundle and counts it; the win follows 3 s after the last
        int coins = SheepEventBed.Coins;
        _bed.Place(_bed.Farmer, "DropWoolZone");
        Assert.Equal(2, SheepEventBed.EventPoint);
        Assert.True(host.RunUntil(() => hub.currentWoolBundles == hub.totalWoolBundles, 5f));
        float counted = Time.time;
        host.AdvanceGame(2.5f);
        Assert.Equal(coins + 10 * SheepScene.SheepCount, SheepEventBed.Coins);
        Assert.Equal(10 * SheepScene.SheepCount, DataHandler.GetIntPrefs(DataHandler.woolCash));
        Assert.False(screen.winPanel!.activeSelf);
        Assert.True(host.RunUntil(() => screen.winPanel.activeSelf, 1f));
        Assert.InRange(Time.time - counted, 2.95f, 3.1f);

        Assert.Equal(1, DataHandler.GetIntPrefs(DataHandler.woolLevel));
        Assert.Equal(3, SheepEventBed.EventPoint);
        Assert.Equal(coins + 10 * SheepScene.SheepCount + 5000, SheepEventBed.Coins);
        Assert.Equal("5000", screen.levelCash!.text);
        Assert.Equal("300", screen.xpText!.text);
        Assert.Equal("80", screen.woolRewardText!.text);
        Assert.Contains("completed_sheepevent", _bed.Events);
        Assert.Equal(1, Prefs.GetInt("CompleteWoolEvent_current"));
        int xp = _bed.Xp.currentXP;
        host.AdvanceGame(2.1f);
        Assert.Equal(xp + 300, _bed.Xp.currentXP);

        var grid = host.Get("DropGrid").transform;
        Assert.Equal(SheepScene.SheepCount, grid.childCount);
        Assert.Equal(0, _bed.CarryStack.childCount);
        Assert.DoesNotContain(host.Errors, e => !e.Message.Contains("No fill"));

        // story button (entered from the menu) goes on to the campaign
        Assert.True(screen.storyBtn!.activeSelf);
        Assert.False(screen.nextBtn!.activeSelf);
        host.Click("WinStoryButton");
        Assert.True(host.RunUntil(() => SceneManager.GetActiveScene().name == CampaignScene.Name, 5f));
    }
}
