/*
 * Follows the game's opening through its registered scenes: pre-splash, splash, then main menu.
 * Two tests drive a GameTestHost directly, one online and one with the simulated connection cut,
 * and watch the active scene change as time advances. The third goes through the Launcher with a
 * script file, covering command line, data directory and exit code together. Simulated services
 * and game statics are shared state, so the connection is set before the engine starts and the
 * launcher test restores the statics around its run.
 */
using Fieldwork.Desktop;
using Fieldwork.Engine.Testing;

namespace Fieldwork.Game.Tests;

using Engine = Fieldwork.Engine.Engine;

public class StartupContentTests
{
    [Fact]
    public void The_game_starts_on_the_pre_splash_which_online_hands_over_to_the_splash_whose_bar_fills_before_the_menu()
    {
        using var host = new GameTestHost(GameContent.RegisterScenes);
        Assert.Equal(0, host.Engine.Scenes.IndexOf(PreSplashScene.Name));
        Assert.Equal(1, host.Engine.Scenes.IndexOf("Splash"));
        host.Engine.Start();
        Assert.Equal(PreSplashScene.Name, SceneManager.GetActiveScene().name);
        // The flag is set while the pre-splash shows and must be cleared once the splash has taken
        // over, which is checked below.
        Assert.True(ConnectionManager.isPresSplash);
        Assert.True(host.RunUntil(() => SceneManager.GetActiveScene().name == "Splash", 1f));
        Assert.False(ConnectionManager.isPresSplash);
        Assert.True(MaxAdsManager.instance.IsAlive(), "the run-long managers started with the first screen");
        var screen = EngineObject.FindObjectOfType<splash>()!;
        Assert.Equal("MainMenu", screen.sceneName);
        Assert.True(screen.timeTofill > 0);

        // Half the fill time should give half a bar; the range of 0.05 either way absorbs the
        // frames already spent on the scene change.
        host.AdvanceGame(screen.timeTofill / 2);
        Assert.InRange(screen.filler!.fillAmount, 0.45f, 0.55f);
        Assert.Equal(screen.filler.fillAmount, screen.sliderFiller!.value);
        Assert.True(screen.halfFiller!.activeInHierarchy);
        Assert.False(screen.fullFiller!.activeInHierarchy);

        // Only about half the fill time is left, so allowing all of it leaves slack for the scene
        // load.
        Assert.True(host.RunUntil(() => SceneManager.GetActiveScene().name == "MainMenu", screen.timeTofill));
        // The loading screen starts switched off, so a search without inactive objects would not
        // find it.
        var loading = EngineObject.FindObjectOfType<Loading>(includeInactive: true);
        Assert.NotNull(loading);
        Assert.False(loading!.gameObject.activeSelf);
        Assert.NotNull(loading.filler);
        Assert.NotNull(loading.slider);
        Assert.NotNull(loading.loadingText);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void Offline_the_pre_splash_keeps_its_no_internet_cover_until_the_connection_returns_and_then_loads_the_splash()
    {
        using var host = new GameTestHost(GameContent.RegisterScenes);
        // Set before the start, so the very first connection check already finds no network.
        Fieldwork.Engine.Services.SimulatedServices.Current.Offline = true;
        host.Engine.Start();
        // Online the splash must come within 1 s, so still being on the pre-splash after 5 s shows
        // that it is being held there.
        host.AdvanceGame(5f);
        Assert.Equal(PreSplashScene.Name, SceneManager.GetActiveScene().name);
        Assert.True(host.Get(ServiceObjects.PanelName).activeInHierarchy);
        host.Click(ServiceObjects.WifiButtonName);
        Assert.Contains(InternetCheck.WifiSettings, Fieldwork.Engine.Services.SimulatedServices.Current.Settings.Opened);

        Fieldwork.Engine.Services.SimulatedServices.Current.Offline = false;
        Assert.True(host.RunUntil(() => SceneManager.GetActiveScene().name == "Splash", 5f));
        Assert.True(host.RunUntil(() => SceneManager.GetActiveScene().name == "MainMenu", 10f));
    }

    [Fact]
    public void A_headless_script_reaches_the_menu_from_a_fresh_data_dir()
    {
        // The launcher runs inside the test process, so statics left by earlier tests would leak
        // into it; the restore at the end protects later ones.
        GameStatics.Restore();
        var dir = Path.Combine(Path.GetTempPath(), "fieldwork-start-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(dir);
            var script = Path.Combine(dir, "start.txt");
            // Each waitfor gives up after its number of seconds, so a stuck scene makes the script
            // fail instead of hanging the test.
            File.WriteAllText(script, "expect scene PreSplash\nwaitfor scene Splash 2\nwaitfor scene MainMenu 10\nexpect inactive Loading\n");
            var stdout = new StringWriter();
            var stderr = new StringWriter();
            // The data folder is named but not created here, so the run starts without any save.
            int code = Launcher.Run(new[] { "--headless", "--data-dir", Path.Combine(dir, "data"), "--script", script },
                stdout, stderr);
            Assert.True(code == 0, stderr.ToString());
        }
        finally
        {
            GameStatics.Restore();
            try { Directory.Delete(dir, true); } catch { /* the store may still hold its file briefly */ }
        }
    }
}
