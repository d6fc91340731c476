using Fieldwork.Desktop;

namespace Fieldwork.Game.Tests;

/// <summary>The modes played from the menu as a new player would, each from a fresh data dir: the headless scripts
/// beside each mode's tests, run through the whole launcher.</summary>
public sealed class ModeScriptTests
{
    [Theory]
    [InlineData("SheepEvent/sheep-ordinary.script")]
    [InlineData("SheepEvent/sheep-early.script")]
    [InlineData("Crop/crop-win.script")]
    [InlineData("Race/race-standstill.script")]
    [InlineData("Delivery/delivery-win.script")]
    public void The_script_from_the_menu_holds_every_check(string script)
    {
        GameStatics.Restore();
        var dir = Path.Combine(Path.GetTempPath(), "fieldwork-mode-" + Guid.NewGuid().ToString("N"));
        try
        {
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
