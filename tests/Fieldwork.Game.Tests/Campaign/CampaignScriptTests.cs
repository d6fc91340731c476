using Fieldwork.Desktop;

namespace Fieldwork.Game.Tests.Campaign;

/// <summary>Campaign levels played from the menu by the headless scripts beside this file, each on a fresh data dir.</summary>
public sealed class CampaignScriptTests
{
    [Fact]
    public void The_first_level_is_bought_hired_and_won_from_the_menu() => Run("farm-hands-level.script");

    /// <summary>The thief level, its van chase in the level-three scene and its second part, from the menu on a data
    /// dir whose story has reached that level (the menu seeds the wallet at its first start as usual).</summary>
    [Fact]
    public void The_thief_level_is_mowed_the_van_stopped_and_the_thief_caught_from_the_menu() =>
        Run("thief-level.script", dir => Seed(dir, (DataHandler.level, 2), (levelHandler.CutsceneShownKey, 1)));

    private static void Seed(string dir, params (string key, int value)[] prefs)
    {
        Directory.CreateDirectory(dir);
        using var store = Fieldwork.Engine.PrefsStore.Open(dir);
        foreach (var (key, value) in prefs) store.SetInt(key, value);
        store.Save();
    }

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
