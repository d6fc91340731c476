/*
 * Follows one whole visit to the harvest scene: choose grass, hold W through the gate, measure the
 * cut share, load the scene again and leave by the home button. The measured share is the link
 * between the two halves, so it is read only after the key is up.
 */
namespace Fieldwork.Game.Tests.Harvest;

/// <summary>The harvest scene end to end: choose grass, drive through the gate with the keyboard, mow, keep the cut,
/// leave for the menu.</summary>
public sealed class HarvestSceneTests : IDisposable
{
    private readonly HarvestModeBed _bed = new();

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void Driving_forward_mows_the_field_and_the_cut_stays_after_a_reload()
    {
        var host = _bed.Host;
        _bed.Choose("GrassButton");
        float z0 = _bed.Vehicle.transform.position.Z;
        host.Input.KeyDown(KeyCode.W);
        host.AdvanceGame(9f);
        host.Input.KeyUp(KeyCode.W);
        host.AdvanceGame(0.5f);
        Assert.True(_bed.Vehicle.transform.position.Z - z0 > 25f, $"moved {_bed.Vehicle.transform.position.Z - z0}");
        float cut = _bed.Field.CutFraction();
        Assert.True(cut > 0.01f, $"cut {cut}");
        Assert.Empty(host.Errors);

        SceneManager.LoadScene(HarvestScene.Name);
        host.Step(3);
        // The reloaded scene opens on its start panel again, so the work is chosen anew before the
        // field is compared.
        _bed.Choose("GrassButton");
        Assert.Equal(cut, _bed.Field.CutFraction(), 5);
        Assert.Equal("HarvestMode", SceneManager.GetActiveScene().name);

        host.Click("HomeButton");
        Assert.True(host.RunUntil(() => SceneManager.GetActiveScene().name == "MainMenu", 5f));
    }
}
