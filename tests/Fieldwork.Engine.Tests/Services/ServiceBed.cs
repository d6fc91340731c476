/*
 * Gives the service tests an engine whose clock moves only when they tick it. The constructor
 * writes the settings files and registers the log sink before it creates the engine; tests then
 * call Step, Run or RunUntil to advance frames of 1/60 s and read results through S, Lines and the
 * log helpers. Dispose undoes the process-wide changes, so a bed belongs in a using statement.
 * Much of the engine's state is reached through statics, which is why the test collection at the
 * end turns parallel runs off.
 */
using Fieldwork.Engine.Services;

namespace Fieldwork.Engine.Tests.Services;

/// <summary>A fresh engine with temporary data and config dirs holding small, deterministic service settings.</summary>
internal sealed class ServiceBed : IDisposable
{
    public Engine Engine { get; }
    public string DataDir { get; }
    public string ConfigDir { get; }
    public List<LogEntry> Logs { get; } = new();
    /// <summary>
    /// Kept in a field so that Dispose removes the same delegate instance that was added.
    /// </summary>
    private readonly Action<LogEntry> _sink;

    /// <summary>
    /// The tests time their waits against these numbers: a load of 1.5 s is probed at 1.4 s and 1.6
    /// s, for instance. Changing a delay or an eCPM here means changing the expectations too.
    /// </summary>
    public const string AdsJson = """
    {
      "units": { "inter": "unit-inter", "rewarded": "unit-rewarded", "banner": "unit-banner" },
      "seed": 7,
      "mediation": {
        "networkName": "Sim Network", "initSeconds": 0.2, "isTablet": false, "screenDensity": 2.0,
        "bannerRefreshSeconds": 0, "bannerRetrySeconds": 10,
        "formats": {
          "banner":       { "fillRate": 1, "loadSeconds": 0.5, "ecpmUsd": 0.8 },
          "mrec":         { "fillRate": 1, "loadSeconds": 0.5, "ecpmUsd": 1.5 },
          "interstitial": { "fillRate": 1, "loadSeconds": 1.0, "ecpmUsd": 12.5, "countdownSeconds": 3 },
          "rewarded":     { "fillRate": 1, "loadSeconds": 1.0, "ecpmUsd": 20.0, "countdownSeconds": 5 },
          "appOpen":      { "fillRate": 1, "loadSeconds": 1.0, "ecpmUsd": 4.0,  "countdownSeconds": 2 }
        }
      },
      "appOpenNetwork": {
        "initSeconds": 0.5, "adapters": { "AdapterA": "ready", "AdapterB": "not ready" },
        "fillRate": 1, "loadSeconds": 1.5, "ecpmUsd": 4.0, "countdownSeconds": 2
      }
    }
    """;

    public const string ServicesJson = """
    {
      "mediation": { "sdkKey": "test-sdk-key-not-secret" },
      "attribution": { "appKey": "test-app-key-secret", "accountId": "00112233aabbccdd", "mediationPlatform": "testmed" },
      "backend": { "projectId": "test-project", "dependencyStatus": "Available", "dependencyCheckSeconds": 0.3, "activateSeconds": 0.05 },
      "messaging": { "tokenDelaySeconds": 1.0 },
      "onlineCheck": { "intervalSeconds": 2.0 },
      "permissions": { "granted": ["android.permission.VIBRATE"], "denied": ["android.permission.CAMERA"] }
    }
    """;

    /// <summary>
    /// "Broken" holds text that is not a boolean so the warning can be tested, and the spelling of
    /// "Min_Ads_Inteval" is part of the key the tests read.
    /// </summary>
    public const string RemoteJson = """
    { "latencySeconds": 1.5, "values": { "Min_Ads_Inteval": 45, "Hide_Ads": true, "Hide_MREC": false, "Name": "x", "Broken": "maybe" } }
    """;

    /// <summary>
    /// Null for an argument leaves that file out, which lets a test see how a missing file is
    /// handled.
    /// </summary>
    public ServiceBed(string? ads = AdsJson, string? services = ServicesJson, string? remote = RemoteJson)
    {
        // A new GUID for each bed keeps files from one test out of the next.
        string root = Path.Combine(Path.GetTempPath(), "fieldwork-services-" + Guid.NewGuid().ToString("N"));
        DataDir = Path.Combine(root, "data");
        ConfigDir = Path.Combine(root, "config");
        Directory.CreateDirectory(DataDir);
        Directory.CreateDirectory(ConfigDir);
        if (ads != null) File.WriteAllText(Path.Combine(ConfigDir, "ads.json"), ads);
        if (services != null) File.WriteAllText(Path.Combine(ConfigDir, "services.json"), services);
        if (remote != null) File.WriteAllText(Path.Combine(ConfigDir, "remote-config.json"), remote);
        _sink = e => { lock (Logs) Logs.Add(e); };
        // Added before the engine is created, so that lines logged during its start-up are
        // captured as well.
        Debug.AddSink(_sink);
        // Input is already set here, because property initialisers run before the constructor
        // body.
        Engine = new Engine { DataDir = DataDir, ConfigDir = ConfigDir, InputSource = Input };
    }

    /// <summary>
    /// Looked up through a static at each access, so it stands for this bed only while this bed's
    /// engine is the current one.
    /// </summary>
    public SimulatedServices S => SimulatedServices.Current;
    public VirtualInput Input { get; } = new();

    /// <summary>Presses and releases the pointer on the centre of an active UI element.</summary>
    public void Click(string name)
    {
        var at = Fieldwork.Engine.Testing.HostHooks.UiCenter(name) ?? throw new InvalidOperationException($"no active UI element named {name}");
        // Press and release get a frame each, so the engine sees the pointer down before it sees
        // it up.
        Input.PointerDown(0, at);
        Step();
        Input.PointerUp(0, at);
        Step();
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Engine.Tick(1f / 60f);
    }

    /// <summary>Runs frames for this much real time.</summary>
    public void Run(double seconds)
    {
        // The tiny allowance absorbs rounding in the summed frame times, so that 0.6 s takes 36
        // frames and not a 37th.
        double end = Time.realtimeSinceStartupAsDouble + seconds - 1e-6;
        while (Time.realtimeSinceStartupAsDouble < end) Engine.Tick(1f / 60f);
    }

    /// <summary>Steps frames until the condition holds; worker threads get a moment between frames.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 2000)
    {
        // The default of 2000 frames is about 33 s of engine time. Real sleeping starts after
        // frame 60, so quick conditions cost no waiting and slow workers still get almost 2 s.
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Engine.Tick(1f / 60f);
            if (i > 60) Thread.Sleep(1);
        }
        // The last tick may have made the condition true, so it is tested once more.
        return condition();
    }

    public bool HasLog(string text)
    {
        // Worker threads may be adding lines, so reads take the same lock as the sink.
        lock (Logs) return Logs.Any(l => l.Message.Contains(text, StringComparison.Ordinal));
    }

    public string AllLogText()
    {
        lock (Logs) return string.Join("\n", Logs.Select(l => l.Message));
    }

    public string[] Lines(string file)
    {
        string p = Path.Combine(DataDir, file);
        // A file not yet written counts as no lines, which lets tests assert that nothing was
        // recorded.
        return File.Exists(p) ? File.ReadAllLines(p) : Array.Empty<string>();
    }

    public void Dispose()
    {
        // The engine goes first, so its shutdown can still log to the sink and finish with its
        // files before they are deleted.
        Engine.Dispose();
        Debug.RemoveSink(_sink);
        // Tests set the static timeScale to 0; without the reset the next bed would start frozen.
        Time.Reset();
        try { Directory.Delete(Path.GetDirectoryName(DataDir)!, true); } catch { /* best effort */ }
    }
}

/// <summary>
/// An empty carrier for the attribute. Test classes join by the name "services" and then do not run
/// alongside other tests, since they share static state.
/// </summary>
[CollectionDefinition("services", DisableParallelization = true)]
public sealed class ServicesCollection { }
