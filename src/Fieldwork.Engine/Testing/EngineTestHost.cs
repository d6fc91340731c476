using System.Numerics;

namespace Fieldwork.Engine.Testing;

/// <summary>
/// A fresh engine for one test: a temporary data dir with its own preferences store, the virtual clock with a
/// fixed step, injected input and a captured log. Dispose it at the end of the test.
/// </summary>
public sealed class EngineTestHost : IDisposable
{
    public Engine Engine { get; }
    public VirtualInput Input { get; } = new();
    public List<LogEntry> Logs { get; } = new();
    public string DataDir { get; }
    public float FrameStep { get; set; }
    private readonly Action<LogEntry> _sink;
    private readonly bool _ownsDir;

    /// <param name="registerScenes">registers the scenes of the build (the first one is index 0)</param>
    /// <param name="startScene">scene to start in; null starts nothing (objects can be built by the test)</param>
    public EngineTestHost(Action<Engine>? registerScenes = null, string? startScene = null, float frameStep = 1f / 60f,
        string? dataDir = null)
    {
        FrameStep = frameStep;
        _ownsDir = dataDir == null;
        DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "fieldwork-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        _sink = e => { lock (Logs) Logs.Add(e); };
        Debug.AddSink(_sink);
        Engine = new Engine { DataDir = DataDir, InputSource = Input };
        // the same random sequence in every test run, so a test cannot pass or fail by chance
        Random.InitState(20261227);
        Clock.UseSystem();
        Application.OpenedUrls.Clear();
        Prefs.Open(DataDir);
        registerScenes?.Invoke(Engine);
        if (startScene != null) Engine.Start(startScene);
    }

    /// <summary>Runs <paramref name="frames"/> frames of <see cref="FrameStep"/> seconds each.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Engine.Tick(FrameStep);
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of real (unscaled) time have passed.</summary>
    public void Advance(float seconds)
    {
        double end = Time.realtimeSinceStartupAsDouble + seconds - 1e-6;
        while (Time.realtimeSinceStartupAsDouble < end) Engine.Tick(FrameStep);
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of scaled game time have passed (at most
    /// <paramref name="maxFrames"/> frames, so a frozen time scale cannot hang a test).</summary>
    public void AdvanceGame(float seconds, int maxFrames = 1_000_000)
    {
        double end = Time.timeAsDouble + seconds - 1e-6;
        for (int i = 0; i < maxFrames && Time.timeAsDouble < end; i++) Engine.Tick(FrameStep);
    }

    /// <summary>Steps until <paramref name="condition"/> holds; false when it did not within the time.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds = 30f)
    {
        double end = Time.realtimeSinceStartupAsDouble + maxSeconds;
        while (!condition())
        {
            if (Time.realtimeSinceStartupAsDouble >= end) return false;
            Engine.Tick(FrameStep);
        }
        return true;
    }

    /// <summary>A live object by name or path, active or not.</summary>
    public GameObject? Find(string nameOrPath) => ObjectLookup.Find(nameOrPath, includeInactive: true);

    public GameObject Get(string nameOrPath) =>
        Find(nameOrPath) ?? throw new InvalidOperationException($"no object named {nameOrPath}");

    /// <summary>Presses and releases pointer 0 on the centre of the active UI element <paramref name="name"/>.</summary>
    public void Click(string name)
    {
        var at = HostHooks.UiCenter(name) ?? throw new InvalidOperationException($"no active UI element named {name}");
        Input.PointerDown(0, at);
        Step();
        Input.PointerUp(0, at);
        Step();
    }

    public void Tap(Vector2 at)
    {
        Input.PointerDown(0, at);
        Step();
        Input.PointerUp(0, at);
        Step();
    }

    /// <summary>Managed heap bytes still reachable after full collections (for tests that what is unloaded is freed).</summary>
    public static long HeapAfterFullCollection()
    {
        for (int i = 0; i < 3; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    public bool HasLog(string text, LogLevel? level = null)
    {
        lock (Logs) return Logs.Any(l => l.Message.Contains(text, StringComparison.Ordinal) && (level == null || l.Level == level));
    }

    public IEnumerable<LogEntry> Errors
    {
        get { lock (Logs) return Logs.Where(l => l.Level == LogLevel.Error).ToArray(); }
    }

    public void Dispose()
    {
        try { Prefs.Close(); } catch (Exception e) { Console.Error.WriteLine(e); }
        Engine.Dispose();
        Debug.RemoveSink(_sink);
        Clock.UseSystem();
        Time.Reset();
        if (_ownsDir)
        {
            try { Directory.Delete(DataDir, true); } catch { /* temp files may still be held briefly */ }
        }
    }
}

/// <summary>
/// What the hosts and tests ask of the running engine by name: where a UI element is, what it shows, and the
/// simulated ad fill (the script commands "click", "expect text" and "ads fill").
/// </summary>
public static class HostHooks
{
    /// <summary>Centre (pixels, origin bottom-left) of the active UI element with that name or path, or null.</summary>
    public static Vector2? UiCenter(string nameOrPath) => UiLookup.CenterOf(nameOrPath);

    /// <summary>The text shown by the element with that name, or null.</summary>
    public static string? UiText(string nameOrPath) => UiLookup.TextOf(nameOrPath);

    /// <summary>Switches the simulated ad fill on or off.</summary>
    public static void SetAdsFill(bool on) => Services.SimulatedServices.Current.AdsFill = on;
}

/// <summary>Finds objects by name or slash path, optionally including inactive ones.</summary>
public static class ObjectLookup
{
    public static GameObject? Find(string nameOrPath, bool includeInactive)
    {
        var parts = nameOrPath.Trim('/').Split('/');
        foreach (var go in Engine.Current.AllObjects())
        {
            if (!includeInactive && !go.activeInHierarchy) continue;
            if (go.name != parts[^1]) continue;
            if (parts.Length == 1 || PathMatches(go.transform, parts)) return go;
        }
        return null;
    }

    private static bool PathMatches(Transform t, string[] parts)
    {
        var cur = t;
        for (int i = parts.Length - 1; i >= 0; i--)
        {
            if (cur == null || cur.gameObject.name != parts[i]) return false;
            cur = cur.parent!;
        }
        return true;
    }
}
