using System.Text.Json;
using Fieldwork.Engine.Services;
using Fieldwork.Engine.Testing;

namespace Fieldwork.Game.Tests.ServicesGame;

using Engine = Fieldwork.Engine.Engine;

/// <summary>
/// One engine with the simulated services, its own copy of the configuration files (so a test can set the
/// remote values) and every static instance of the service components cleared before and after.
/// </summary>
public sealed class ServiceTestBed : IDisposable
{
    public GameTestHost Host { get; }
    public SimulatedServices Services => SimulatedServices.Current;

    public ServiceTestBed(Action<Engine>? registerScenes = null, string? startScene = null)
    {
        Host = new GameTestHost(registerScenes, startScene);
        string config = Path.Combine(Host.DataDir, "config");
        Directory.CreateDirectory(config);
        foreach (var f in Directory.GetFiles(Host.Engine.ConfigDir)) File.Copy(f, Path.Combine(config, Path.GetFileName(f)));
        Host.Engine.ConfigDir = config;
    }

    public void Dispose()
    {
        Time.timeScale = 1f;
        Host.Dispose();
    }

    /// <summary>The values on the simulated remote configuration service.</summary>
    public void SetRemote(object values, double latencySeconds = 1.0) =>
        File.WriteAllText(Path.Combine(Host.Engine.ConfigDir, RemoteConfigService.FileName),
            JsonSerializer.Serialize(new { latencySeconds, values }));

    public T Add<T>(string name) where T : Behaviour, new() => Host.Engine.Build(() => new GameObject(name).AddComponent<T>());

    /// <summary>An ad manager whose placements are created, with loads completed by hand, and a cool-down timer.</summary>
    public MaxAdsManager AdsReady(float coolDown = 0f)
    {
        Services.Ads.AutoCompleteLoads = false;
        var m = Host.Engine.Build(() =>
        {
            var go = new GameObject("Ads");
            go.AddComponent<TimerChecker>().AdsTimer = coolDown;
            return go.AddComponent<MaxAdsManager>();
        });
        m.loadAllAds();
        Host.Step();
        return m;
    }

    public void CompleteAdLoad(string unit)
    {
        Services.Ads.CompleteLoad(unit, 0.01);
        Host.Step();
    }

    /// <summary>Steps until the worker-thread start-up task exists and has run.</summary>
    public void RunStartup(Func<Task?> startup)
    {
        Assert.True(Host.RunUntil(() => startup() != null, 5f));
        Assert.True(Host.RunUntil(() => Services.Backend.PendingChecks == 0, 5f));
        Assert.True(startup()!.Wait(TimeSpan.FromSeconds(10)));
        Host.Step(2);
    }

    /// <summary>Steps one frame at a time, giving worker threads real time between frames, until the condition
    /// holds (answers that hop through a worker thread land a few frames later).</summary>
    public bool WaitFor(Func<bool> condition, double realSeconds = 10)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > realSeconds) return false;
            Host.Step();
            Thread.Sleep(1);
        }
        return true;
    }

    public int LogCount(string text)
    {
        lock (Host.Logs) return Host.Logs.Count(l => l.Message.Contains(text, StringComparison.Ordinal));
    }
}
