namespace Fieldwork.Game.Tests.Hosting;

/// <summary>A run started in a mode scene (--scene) has the managers a run from the splash has.</summary>
public sealed class DirectSceneStartTests
{
    [Theory]
    [InlineData("HarvestMode")]
    [InlineData("FeedTheSheeps")]
    [InlineData("Race")]
    [InlineData("MainMenu")]
    public void The_run_long_managers_exist_whatever_scene_the_run_starts_in(string scene)
    {
        using var run = new LaunchedRun();
        var (code, _, stderr) = run.Run(new[]
        {
            "ads fill off",
            "wait 0.5",
            $"expect scene {scene}",
            "expect active XPSystem",
            "expect active MaxAdsManager",
            "expect active TimerChecker",
        }, "--scene", scene);
        Assert.True(code == 0, stderr);
    }
}
