/*
 * Drives the sheep scene through one continuous run on a GameTestHost that knows two scenes, the
 * real one and a bare MainMenu for the way out. Its stages build on each other: the dog must move,
 * the flock must reach the ranch, and only then does shearing start. The ranch phase and the
 * trimming are called directly on the phase manager instead of through zones, so the test hands
 * control from dog to farmer itself. State is read through AllManagers.instance once the first
 * steps have run.
 */
using Fieldwork.Engine.Services;
using Fieldwork.Engine.Testing;

namespace Fieldwork.Game.Tests.Sheep;

using Engine = Fieldwork.Engine.Engine;

/// <summary>The event scene end to end: the dog herds, the grazed pasture sends the flock to the ranch, the
/// farmer's shearing stacks one bundle per sheep, and the menu button leaves through the loading screen.</summary>
public sealed class SheepSceneTests : IDisposable
{
    private readonly GameTestHost _host;

    public SheepSceneTests()
    {
        _host = new GameTestHost(e =>
        {
            e.Scenes.Register(SheepScene.Name, SheepScene.Build);
            e.Scenes.Register("MainMenu", () => new GameObject("menu"));
        }, SheepScene.Name);
    }

    public void Dispose()
    {
        _host.Dispose();
    }

    [Fact]
    public void The_dog_herds_then_the_flock_walks_to_the_ranch_and_is_shorn_into_one_bundle_per_sheep()
    {
        // no ad comes in to pause the game
        SimulatedServices.Current.AdsFill = false;
        _host.Step(3);
        var hub = AllManagers.instance!;
        Assert.Equal(SheepScene.SheepCount, hub.totalWoolBundles);
        Assert.True(hub.dogPlayer!.enabled);
        Assert.False(hub.characterPlayer!.enabled);
        Assert.Same(hub.dogVehPlayer, hub.playerCamera!.playerCar);
        Assert.Equal(new[] { "MainMenu", "FeedTheSheeps", "Gameplay" }, EngineObject.FindObjectOfType<Loading>(true)!.sceneName);

        var dog = hub.dogPlayer.transform;
        var z0 = dog.position.Z;
        _host.Input.KeyDown(KeyCode.W);
        _host.AdvanceGame(1.5f);
        _host.Input.KeyUp(KeyCode.W);
        // The threshold is 2 units along Z after 1.5 s of W; the message adds the body's state and
        // input, to tell a blocked dog from an unread key.
        Assert.True(dog.position.Z - z0 > 2f, $"dog moved {dog.position - new Vector3(dog.position.X, dog.position.Y, z0)} to {dog.position} kin {dog.GetComponent<Rigidbody>()!.isKinematic} in {hub.dogPlayer.GetComponent<ThirdPersonInput>()!.move}");

        var phases = EngineObject.FindObjectOfType<SheepFlockPhaseManager>()!;
        ((ISheepRanchPhase)phases).EnterRanchPhase();
        ((ISheepRanchPhase)phases).FocusRanch();
        Assert.True(hub.viewCamera!.gameObject.activeSelf);
        Assert.True(_host.RunUntil(() => phases.sheepList.All(s =>
            Vector3.Distance(s!.position, SheepScene.RanchCentre) < 1.6f), 40f),
            string.Join(" ", phases.sheepList.Select(s => s!.position.ToString())));

        hub.EnableDisableDogControles(false);
        hub.EnableDisableCharacterControles(true);
        phases.StartTrimmingPhase();
        // A full stack alone is not enough; the last sheep must also have left the trimming count.
        Assert.True(_host.RunUntil(() => phases.woolStackPoint!.childCount == SheepScene.SheepCount && phases.activeSheepTrimming == 0, 120f));
        Assert.Same(hub.characterVehPlayer, hub.playerCamera.playerCar);
        // AdsFill is off, so "No fill" errors are expected and are the only ones let through.
        Assert.DoesNotContain(_host.Errors, e => !e.Message.Contains("No fill"));

        _host.Click("HomeButton");
        Assert.True(_host.RunUntil(() => SceneManager.GetActiveScene().name == "MainMenu", 5f));
    }
}
