using Fieldwork.Desktop;

namespace Fieldwork.Game.Tests.Campaign;

/// <summary>Campaign levels played from the menu by the headless scripts beside this file, each on a fresh data dir.</summary>
public sealed class CampaignScriptTests
{
    [Fact]
    public void The_first_level_is_bought_hired_and_won_from_the_menu() => Run("farm-hands-level.script");

    internal static void Run(string script, Action<string>? seed = null)
    {
        GameStatics.Restore();
        var dir = Path.Combine(Path.GetTempPath(), "fieldwork-campaign-" + Guid.NewGuid().ToString("N"));
        try
        {
            seed?.Invoke(dir);
            var stdout = new StringWriter();
            var stderr = new StringWriter();
            int code = Launcher.Run(new[] { "--headless", "--data-dir", dir, "--script", ScriptPath(script) }, stdout, stderr);
            Assert.True(code == 0, stderr.ToString() + stdout);
        }
        finally
        {
            GameStatics.Restore();
            try { Directory.Delete(dir, true); } catch { /* the store may still hold its file briefly */ }
        }
    }

    private static string ScriptPath(string name, [System.Runtime.CompilerServices.CallerFilePath] string here = "") =>
        Path.Combine(Path.GetDirectoryName(here)!, name);
}
