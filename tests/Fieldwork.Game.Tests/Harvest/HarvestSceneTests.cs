using Fieldwork.Engine.Testing;

namespace Fieldwork.Game.Tests.Harvest;

using Engine = Fieldwork.Engine.Engine;

/// <summary>The harvest scene end to end: drive with the keyboard, mow, keep the cut, leave for the menu.</summary>
public sealed class HarvestSceneTests : IDisposable
{
    private readonly GameTestHost _host = new(e =>
    {
        e.Scenes.Register(HarvestScene.Name, HarvestScene.Build);
        e.Scenes.Register("MainMenu", () => new GameObject("menu"));
    }, HarvestScene.Name);

    public void Dispose()
    {
        _host.Dispose();
    }

    [Fact]
    public void Driving_forward_mows_the_field_and_the_cut_stays_after_a_reload()
    {
        _host.Step(5);
        var car = _host.Get("HarvestVehicle");
        float z0 = car.transform.position.Z;
        _host.Input.KeyDown(KeyCode.W);
        _host.Advance(3f);
        _host.Input.KeyUp(KeyCode.W);
        _host.Advance(0.5f);
        Assert.True(car.transform.position.Z - z0 > 3f, $"moved {car.transform.position.Z - z0}");
        var manager = _host.Get("HarvestField").GetComponent<MowGrassCutManager>()!;
        float cut = manager.CutFraction();
        Assert.True(cut > 0.002f, $"cut {cut}");
        Assert.Empty(_host.Errors);

        SceneManager.LoadScene(HarvestScene.Name);
        _host.Step(3);
        var again = _host.Get("HarvestField").GetComponent<MowGrassCutManager>()!;
        Assert.Equal(cut, again.CutFraction(), 5);
        Assert.Equal("HarvestMode", SceneManager.GetActiveScene().name);

        _host.Click("HomeButton");
        Assert.True(_host.RunUntil(() => SceneManager.GetActiveScene().name == "MainMenu", 5f));
    }
}
