using Fieldwork.Game.Tests.Hosting;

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
        using var run = new LaunchedRun();
        var (code, stdout, stderr) = run.Run(File.ReadAllLines(ScriptPath(script)));
        Assert.True(code == 0, stderr + stdout);
    }

    private static string ScriptPath(string name, [System.Runtime.CompilerServices.CallerFilePath] string here = "") =>
        Path.Combine(Path.GetDirectoryName(here)!, name);
}
