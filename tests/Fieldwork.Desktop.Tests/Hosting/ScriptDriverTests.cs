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
            if (Input.GetMouseButtonUp(0)) Debug.Log("pointer released at " + Input.mousePosition.X);
        }
    }

    [Fact]
    public void Script_drag_releases_the_pointer_before_the_next_line_runs()
    {
        new GameObject("w").AddComponent<ReleaseWatcher>();
        var driver = ScriptDriver.Load("drag 10 10 100 10 0.1\nexpect log pointer released at 100\n", _host.Input, _host.Logs, out var error)!;
        Assert.Null(error);
        for (int i = 0; i < 60 && !driver.Finished; i++)
        {
            driver.BeforeFrame();
            _host.Step();
        }
        Assert.True(driver.Finished);
        Assert.False(driver.Failed, driver.FailureMessage);
    }
}
