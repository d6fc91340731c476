/*
 * Checks which service components are alive as the game goes from the splash scene to the menu and
 * on to play. The scene builders registered in the field call ServiceObjects, and the test loads
 * the scenes in that order, stepping frames after each load before it counts components by type. A
 * count of one after the second load shows both that the component outlived the first scene and
 * that it was not built twice.
 */
using Fieldwork.Engine.Services;

namespace Fieldwork.Game.Tests.ServicesGame;

using Engine = Fieldwork.Engine.Engine;

/// <summary>What the scenes get from <see cref="ServiceObjects"/>, and what survives a scene load.</summary>
public sealed class ServiceObjectsTests : IDisposable
{
    private readonly ServiceTestBed _bed = new(e =>
    {
        e.Scenes.Register("Splash", () => ServiceObjects.AddToScene(ServiceObjects.SceneKind.Startup));
        e.Scenes.Register("MainMenu", () =>
        {
            ServiceObjects.AddToScene(ServiceObjects.SceneKind.MainMenu);
            ServiceObjects.AddTo(new GameObject("AnotherRoot")); // a second call in the run adds nothing
        });
        e.Scenes.Register("Field", () => ServiceObjects.AddToScene(ServiceObjects.SceneKind.Gameplay));
    }, "Splash");

    public void Dispose() => _bed.Dispose();

    private static int Count<T>() where T : Behaviour => EngineObject.FindObjectsOfType<T>().Length;

    [Fact]
    public void First_scene_starts_every_service_and_later_scenes_get_their_own_holder_and_gate()
    {
        _bed.Host.Step();
        Assert.Equal(1, Count<AdMobManager>());
        Assert.NotNull(FirebaseManager.instance);
        Assert.Equal(1, Count<FireBaseCustomManager>());
        Assert.Equal(1, Count<NotificationPermission>());
        Assert.Equal(1, Count<SolarEngineIntergration>());
        Assert.Equal(1, Count<ConnectionManager>());
        Assert.NotNull(RemoteConfigManager.instance);
        Assert.Equal("fake-app-open-network-unit", EngineObject.FindObjectOfType<AdMobManager>()!.AppOpenAdUnitId);
        // Four seconds give delayed start-up work time to run, so the empty error list covers that
        // work too.
        _bed.Host.AdvanceGame(4f);
        Assert.True(_bed.Services.Attribution.Initialized);
        Assert.Empty(_bed.Host.Errors);

        // Kept for comparison after the load: the holder is replaced with the scene, while the ad
        // and backend managers stay at one instance.
        var splashHolder = RemoteConfigManager.instance;
        SceneManager.LoadScene("MainMenu");
        _bed.Host.Step(3);
        Assert.Equal(1, Count<AdMobManager>());
        Assert.Equal(1, Count<FirebaseManager>());
        Assert.Equal(0, Count<FireBaseCustomManager>());
        Assert.Equal(1, Count<ConnectionManager>());
        Assert.Equal(1, Count<ShowBannersAfterSplash>());
        Assert.NotSame(splashHolder, RemoteConfigManager.instance);

        SceneManager.LoadScene("Field");
        _bed.Host.Step(3);
        // IsAlive is asked instead of a plain null check because a static field can still refer to
        // a destroyed component.
        Assert.True(RepeatedAds.instance.IsAlive());
        Assert.True(RepeatedAds.instance.istimerinc);
        Assert.Equal(0, Count<ShowBannersAfterSplash>());
        Assert.Empty(_bed.Host.Errors);
    }
}
