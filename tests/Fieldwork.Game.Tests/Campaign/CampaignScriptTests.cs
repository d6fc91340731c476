using Fieldwork.Game.Tests.Hosting;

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
        Run("thief-level.script", (DataHandler.level, 2), (levelHandler.CutsceneShownKey, 1));

    private static void Run(string script, params (string key, int value)[] seed)
    {
        using var run = new LaunchedRun();
        if (seed.Length > 0)
        {
            using var store = run.OpenSave();
            foreach (var (key, value) in seed) store.SetInt(key, value);
            store.Save();
        }
        var (code, stdout, stderr) = run.Run(File.ReadAllLines(ScriptPath(script)));
        Assert.True(code == 0, stderr + stdout);
    }

    private static string ScriptPath(string name, [System.Runtime.CompilerServices.CallerFilePath] string here = "") =>
        Path.Combine(Path.GetDirectoryName(here)!, name);
}
