/*
 * Stores a wallet of 480 coins, makes the data folder read-only and runs the game to its menu,
 * expecting the coins on screen, one warning and no Prefs errors.
 */
using Fieldwork.Engine.Tests.Storage;

namespace Fieldwork.Game.Tests.Hosting;

/// <summary>A save on a medium that cannot be written still shows the player's progress.</summary>
public sealed class ReadOnlySaveTests
{
    [ReadOnlyDirFact]
    public void The_menu_shows_the_stored_wallet_and_the_run_warns_once_that_nothing_is_kept()
    {
        using var run = new LaunchedRun();
        // The store is closed at the end of this block, before the folder is locked and the
        // launched game opens the same save.
        using (var save = PrefsStore.Open(run.DataDir))
        {
            save.SetInt(DataHandler.firstTime, 1);
            save.SetInt(DataHandler.coins, 480);
            save.Save();
        }
        ReadOnlyDirectory.Apply(run.DataDir);
        try
        {
            var (code, _, stderr) = run.Run(new[]
            {
                "ads fill off",
                "waitfor scene MainMenu 10",
                "expect text CoinText 480",
                "wait 2",
            });
            Assert.True(code == 0, stderr);
            var warnings = stderr.Split('\n').Where(l => l.StartsWith("[W") && l.Contains("nothing", StringComparison.Ordinal)).ToList();
            Assert.Single(warnings);
            Assert.Contains("cannot be written", warnings[0]);
            Assert.DoesNotContain(stderr.Split('\n'), l => l.StartsWith("[E") && l.Contains("Prefs"));
        }
        finally { ReadOnlyDirectory.Undo(run.DataDir); }
        // Write access is back by now, so the save can be opened normally and the folder deleted
        // when the run is disposed.
        using var after = run.OpenSave();
        Assert.Equal(480, after.GetInt(DataHandler.coins));
    }
}
