namespace Fieldwork.Engine;

/// <summary>A loaded scene's identity.</summary>
public readonly record struct Scene(string name, int buildIndex)
{
    public bool isLoaded => buildIndex >= 0;
    public bool IsValid() => buildIndex >= 0;
}

/// <summary>
/// A background scene load. Progress rises from 0 to 0.9 over a few frames while the scene is prepared, and
/// stays at 0.9 while <see cref="allowSceneActivation"/> is false; activation happens at the end of a frame,
/// after which progress is 1 and <see cref="isDone"/> is true.
/// </summary>
public sealed class AsyncOperation : CustomYieldInstruction
{
    internal readonly int BuildIndex;
    internal int FramesDone;
    public float progress { get; internal set; }
    public bool isDone { get; internal set; }
    public bool allowSceneActivation { get; set; } = true;
    public int priority { get; set; }
    public event Action<AsyncOperation>? completed;
    internal AsyncOperation(int buildIndex) => BuildIndex = buildIndex;
    public override bool keepWaiting => !isDone;
    internal void RaiseCompleted() => completed?.Invoke(this);
}

/// <summary>
/// The scenes of the build, by name and index, each with a builder that creates its objects. The builder runs
/// with awakening held back, after the previous scene's objects were destroyed.
/// </summary>
public sealed class SceneRegistry
{
    private readonly Engine _engine;
    private readonly List<(string name, Action build)> _scenes = new();
    private Scene _active = new("", -1);
    private int _pendingIndex = -1;
    // background loads run one at a time in request order; a later one starts once the one before it activated
    private readonly Queue<AsyncOperation> _async = new();

    /// <summary>Frames a background load takes to reach 0.9.</summary>
    public int AsyncLoadFrames { get; set; } = 6;

    internal SceneRegistry(Engine engine) => _engine = engine;

    public void Register(string name, Action build) => _scenes.Add((name, build));
    public int Count => _scenes.Count;
    public IEnumerable<string> Names => _scenes.Select(s => s.name);
    public int IndexOf(string name) => _scenes.FindIndex(s => s.name == name);
    public string NameOf(int index) => index >= 0 && index < _scenes.Count ? _scenes[index].name : "";
    public Scene GetActiveScene() => _active;
    /// <summary>Raised after a scene was built and awoken.</summary>
    public event Action<Scene>? SceneLoaded;

    public void LoadNow(string name)
    {
        int i = IndexOf(name);
        if (i < 0) throw new ArgumentException($"Scene '{name}' is not in the build");
        LoadNow(i);
    }

    public void LoadNow(int index)
    {
        if (index < 0 || index >= _scenes.Count) throw new ArgumentException($"Scene index {index} is not in the build");
        _engine.DestroySceneObjects();
        _active = new Scene(_scenes[index].name, index);
        Time._levelLoadTime = Time._time;
        try { _engine.Build(_scenes[index].build); }
        catch (Exception e) { Debug.LogException(e, $"building scene {_scenes[index].name}"); }
        SceneLoaded?.Invoke(_active);
    }

    internal bool Request(int index)
    {
        if (index < 0 || index >= _scenes.Count)
        {
            Debug.LogError($"Scene {index} is not in the build");
            return false;
        }
        _pendingIndex = index;
        return true;
    }

    internal AsyncOperation? RequestAsync(int index)
    {
        if (index < 0 || index >= _scenes.Count)
        {
            Debug.LogError($"Scene {index} is not in the build");
            return null;
        }
        var op = new AsyncOperation(index);
        _async.Enqueue(op);
        return op;
    }

    internal void EndOfFrame()
    {
        if (_pendingIndex >= 0)
        {
            int i = _pendingIndex;
            _pendingIndex = -1;
            LoadNow(i);
            return;
        }
        if (!_async.TryPeek(out var op)) return;
        if (op.progress < 0.9f)
        {
            op.FramesDone++;
            int frames = Math.Max(1, AsyncLoadFrames);
            op.progress = op.FramesDone >= frames ? 0.9f : 0.9f * op.FramesDone / frames;
            return;
        }
        if (!op.allowSceneActivation) return;
        _async.Dequeue();
        LoadNow(op.BuildIndex);
        op.progress = 1f;
        op.isDone = true;
        op.RaiseCompleted();
    }
}

/// <summary>Static access to the current engine's scenes.</summary>
public static class SceneManager
{
    public static Scene GetActiveScene() => Engine.Current.Scenes.GetActiveScene();
    public static int sceneCountInBuildSettings => Engine.Current.Scenes.Count;

    /// <summary>Replaces the scene at the end of this frame.</summary>
    public static void LoadScene(string name)
    {
        int i = Engine.Current.Scenes.IndexOf(name);
        if (i < 0) { Debug.LogError($"Scene '{name}' is not in the build"); return; }
        Engine.Current.Scenes.Request(i);
    }

    public static void LoadScene(int buildIndex) => Engine.Current.Scenes.Request(buildIndex);

    public static AsyncOperation? LoadSceneAsync(string name)
    {
        int i = Engine.Current.Scenes.IndexOf(name);
        if (i < 0) { Debug.LogError($"Scene '{name}' is not in the build"); return null; }
        return Engine.Current.Scenes.RequestAsync(i);
    }

    public static AsyncOperation? LoadSceneAsync(int buildIndex) => Engine.Current.Scenes.RequestAsync(buildIndex);
}
