using System.Reflection;
using System.Runtime.CompilerServices;
using Fieldwork.Engine.Testing;

namespace Fieldwork.Game.Tests;

using Engine = Fieldwork.Engine.Engine;

/// <summary>
/// The host of every game test: a fresh engine (<see cref="EngineTestHost"/>: its own data dir and store, the
/// virtual clock, injected input, the captured log) with the game's static state put back as it was when the
/// tests began, before the engine starts and again after it is torn down. The game keeps its singletons in
/// static fields (<c>instance</c>, <c>Instance</c>, <c>current</c>) and a few flags; none of them can leak from
/// one test into the next, a new one included.
/// </summary>
public sealed class GameTestHost : IDisposable
{
    private readonly EngineTestHost _host;

    /// <param name="registerScenes">registers the scenes of the build (the first one is index 0)</param>
    /// <param name="startScene">scene to start in; null starts nothing (objects can be built by the test)</param>
    public GameTestHost(Action<Engine>? registerScenes = null, string? startScene = null, float frameStep = 1f / 60f,
        string? dataDir = null)
    {
        GameStatics.Restore();
        _host = new EngineTestHost(registerScenes, startScene, frameStep, dataDir);
    }

    public Engine Engine => _host.Engine;
    public VirtualInput Input => _host.Input;
    public List<LogEntry> Logs => _host.Logs;
    public string DataDir => _host.DataDir;
    public float FrameStep { get => _host.FrameStep; set => _host.FrameStep = value; }

    public void Step(int frames = 1) => _host.Step(frames);
    public void Advance(float seconds) => _host.Advance(seconds);
    public void AdvanceGame(float seconds, int maxFrames = 1_000_000) => _host.AdvanceGame(seconds, maxFrames);
    public bool RunUntil(Func<bool> condition, float maxSeconds = 30f) => _host.RunUntil(condition, maxSeconds);
    public GameObject? Find(string nameOrPath) => _host.Find(nameOrPath);
    public GameObject Get(string nameOrPath) => _host.Get(nameOrPath);
    public void Click(string name) => _host.Click(name);
    public void Tap(Vector2 at) => _host.Tap(at);
    public bool HasLog(string text, LogLevel? level = null) => _host.HasLog(text, level);
    public IEnumerable<LogEntry> Errors => _host.Errors;

    /// <summary>
    /// The XP system a gameplay scene finds already running (its panel and stars hidden); kept across scene loads
    /// when <paramref name="keepOnLoad"/>, as the menu's own one is.
    /// </summary>
    public XPSystem BuildXp(bool keepOnLoad = false) => Engine.Build(() =>
    {
        var go = new GameObject("XP");
        if (keepOnLoad) EngineObject.DontDestroyOnLoad(go);
        var x = go.AddComponent<XPSystem>();
        x.xpPanel = new GameObject("XpPanel");
        x.xpPanel.transform.SetParent(go.transform);
        x.starsImg = new GameObject("StarsImg");
        x.starsImg.transform.SetParent(go.transform);
        x.starsImg.SetActive(false);
        return x;
    });

    /// <summary>The engine host underneath, for helpers written against it.</summary>
    public static implicit operator EngineTestHost(GameTestHost host) => host._host;

    public void Dispose()
    {
        try { _host.Dispose(); }
        finally { GameStatics.Restore(); }
    }
}

/// <summary>
/// Every static field the game can change while it runs — each writable static field of the game assembly,
/// and the engine's render settings that the scenes set — with the value it held when the tests began.
/// </summary>
internal static class GameStatics
{
    private static readonly (FieldInfo field, object? value)[] Initial = Capture();

    public static void Restore()
    {
        foreach (var (field, value) in Initial) field.SetValue(null, value);
    }

    private static (FieldInfo, object?)[] Capture()
    {
        var types = typeof(GameManager).Assembly.GetTypes().Append(typeof(RenderSettings));
        var fields = new List<(FieldInfo, object?)>();
        foreach (var type in types)
        {
            if (type.ContainsGenericParameters || type.IsDefined(typeof(CompilerGeneratedAttribute), false)) continue;
            RuntimeHelpers.RunClassConstructor(type.TypeHandle);
            foreach (var f in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!f.IsLiteral && !f.IsInitOnly) fields.Add((f, f.GetValue(null)));
        }
        return fields.ToArray();
    }
}
