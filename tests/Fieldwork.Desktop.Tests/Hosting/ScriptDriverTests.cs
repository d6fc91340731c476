/*
 * Loads short scripts into a ScriptDriver and steps a test engine by hand, calling BeforeFrame and
 * then Step for one frame, so that input set by the script is there when the frame updates. The
 * tests look at when a line is allowed to finish, above all when game time is frozen. The host
 * supplies the input and the logs that the driver reads, and a new one is made for each test and
 * disposed after it.
 */
using Fieldwork.Engine.Testing;

namespace Fieldwork.Desktop.Tests.Hosting;

/// <summary>The script driver against a bare engine, frame by frame.</summary>
public class ScriptDriverTests : IDisposable
{
    private readonly EngineTestHost _host = new();
    public void Dispose() => _host.Dispose();

    private sealed class ReleaseWatcher : Behaviour
    {
        protected override void Update()
        {
            // The log line can appear only if a frame runs with the button just released, which is
            // what the script's expect line depends on.
            if (Input.GetMouseButtonUp(0)) Debug.Log("pointer released at " + Input.mousePosition.X);
        }
    }

    [Fact]
    public void Script_drag_releases_the_pointer_before_the_next_line_runs()
    {
        new GameObject("w").AddComponent<ReleaseWatcher>();
        var driver = ScriptDriver.Load("drag 10 10 100 10 0.1\nexpect log pointer released at 100\n", _host.Input, _host.Logs, out var error)!;
        Assert.Null(error);
        // The 60-frame cap makes a stuck driver fail the assertion below instead of looping
        // forever.
        for (int i = 0; i < 60 && !driver.Finished; i++)
        {
            driver.BeforeFrame();
            _host.Step();
        }
        Assert.True(driver.Finished);
        Assert.False(driver.Failed, driver.FailureMessage);
    }

    /// <summary>Runs the driver frame by frame until it finishes or <paramref name="maxSeconds"/> of unscaled time pass.</summary>
    private ScriptDriver RunScript(string text, float maxSeconds)
    {
        var driver = ScriptDriver.Load(text, _host.Input, _host.Logs, out var error)!;
        Assert.Null(error);
        // Measured on the real-time clock, because game time stands still at time scale 0 and
        // would not end the loop.
        double end = Time.realtimeSinceStartupAsDouble + maxSeconds;
        while (!driver.Finished && Time.realtimeSinceStartupAsDouble < end)
        {
            driver.BeforeFrame();
            _host.Step();
        }
        return driver;
    }

    /// <summary>
    /// The limits lie just above the time the driver needs to give up: 6 seconds for a waitfor of
    /// 5, and 31.5 for a plain wait, which has no timeout of its own in the script.
    /// </summary>
    [Theory]
    [InlineData("timescale 0\nwait 1\n", 31.5f, "game time is frozen (time scale 0) at line 2: wait 1")]
    [InlineData("timescale 0\nwaitfor object Nothing 5\n", 6f, "script line 2: object Nothing did not appear in 5 s: waitfor object Nothing 5")]
    public void With_game_time_frozen_a_waiting_line_fails_on_unscaled_time_instead_of_hanging(string script, float within, string message)
    {
        var driver = RunScript(script, within);
        Assert.True(driver.Finished, "the script was still waiting");
        Assert.True(driver.Failed);
        Assert.Equal(message, driver.FailureMessage);
    }

    [Fact]
    public void A_wait_that_game_time_resumes_in_time_is_not_a_failure()
    {
        // frozen for 20 s of unscaled time, then time runs again: the wait ends normally
        var driver = ScriptDriver.Load("wait 1\nexpect scene Nowhere\n", _host.Input, _host.Logs, out _)!;
        Time.timeScale = 0f;
        for (int i = 0; i < 60 * 20; i++) { driver.BeforeFrame(); _host.Step(); }
        Assert.False(driver.Finished);
        Time.timeScale = 1f;
        for (int i = 0; i < 120 && !driver.Finished; i++) { driver.BeforeFrame(); _host.Step(); }
        Assert.True(driver.Failed);
        Assert.StartsWith("script line 2:", driver.FailureMessage);
    }
}
