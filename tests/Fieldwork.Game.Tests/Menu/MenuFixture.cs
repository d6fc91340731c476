using Fieldwork.Engine.Services;
using Fieldwork.Engine.Testing;

namespace Fieldwork.Game.Tests.Menu;

using Engine = Fieldwork.Engine.Engine;

/// <summary>The game's scenes on a fresh store, started at the main menu on a 1280 × 720 screen.</summary>
public abstract class MenuFixture : IDisposable
{
    protected readonly GameTestHost Host;

    protected MenuFixture(string startScene = "MainMenu", string? dataDir = null)
    {
        Screen.SetSize(1280, 720);
        Host = new GameTestHost(GameContent.RegisterScenes, startScene, dataDir: dataDir);
        Host.Step(2);
    }

    public virtual void Dispose()
    {
        Host.Dispose();
        Screen.SetSize(1280, 720);
    }

    protected static MenuManager Menu => MenuManager.instance ?? throw new InvalidOperationException("no menu");

    protected static string ActiveScene => SceneManager.GetActiveScene().name;

    protected static IEnumerable<string> Events => SimulatedServices.Current.Analytics.EventNames;

    /// <summary>Loads the menu again, as a second start of the game would.</summary>
    protected void ReloadMenu()
    {
        SceneManager.LoadScene("MainMenu");
        Host.Step(2);
    }
}
