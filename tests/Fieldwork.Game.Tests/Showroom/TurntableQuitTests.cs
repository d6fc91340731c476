/*
 * Launches whole scripted runs that open the garage and then end by the script's quit, a time
 * limit or a frame limit, and reads the save afterwards. Both turntable angles must have been
 * stored whichever way the run ended.
 */
using Fieldwork.Game.Tests.Hosting;

namespace Fieldwork.Game.Tests.Showroom;

/// <summary>The garage turntable keeps its angle in OnDisable; every way of ending the game must reach it.</summary>
public sealed class TurntableQuitTests
{
    [Theory]
    [InlineData("quit")]
    [InlineData("--seconds")]
    [InlineData("--frames")]
    public void The_turntable_angle_is_saved_however_the_run_ends(string how)
    {
        using var run = new LaunchedRun();
        var script = new List<string> { "ads fill off", "waitfor scene MainMenu 10", "click GarageButton", "wait 1" };
        // 720 frames are 12 s at 60 frames a second, so both limits fall at about the same point,
        // well after the garage is open.
        string[] options = how switch
        {
            "quit" => Array.Empty<string>(),
            "--seconds" => new[] { "--seconds", "12" },
            _ => new[] { "--frames", "720" },
        };
        if (how == "quit") script.Add("quit");
        else script.Add("wait 60"); // cut short by the limit
        var (code, _, stderr) = run.Run(script.ToArray(), options);
        Assert.True(code == 0, stderr);

        // Opened only after the run has ended, so it shows what was really written out.
        using var save = run.OpenSave();
        Assert.True(save.HasKey(RotationScript.CurrentKey), "the shown angle was not saved");
        Assert.True(save.HasKey(RotationScript.TargetKey), "the target angle was not saved");
        Assert.True(save.GetFloat(RotationScript.TargetKey) > 50f, $"target {save.GetFloat(RotationScript.TargetKey)}");
        Assert.True(save.GetFloat(RotationScript.CurrentKey) > 0f);
    }
}
