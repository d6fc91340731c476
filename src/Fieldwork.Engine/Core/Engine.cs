using System.Collections.Concurrent;

namespace Fieldwork.Engine;

/// <summary>
/// A subsystem driven by the frame loop (physics, tweens, UI events, audio, animation). Created once per engine
/// by <see cref="Engine.GetSystem{T}"/>; each hook runs at its point of the frame.
/// </summary>
public abstract class EngineSystem
{
    public Engine Engine { get; internal set; } = null!;
    /// <summary>Lower runs first within a hook.</summary>
    public virtual int Order => 0;
    /// <summary>After input is polled and pending Start calls ran.</summary>
    protected internal virtual void EarlyUpdate() { }
    /// <summary>Each fixed step, after FixedUpdate and fixed-step routines.</summary>
    protected internal virtual void FixedStep(float dt) { }
    /// <summary>After every Update.</summary>
    protected internal virtual void PostUpdate() { }
    /// <summary>After routines and delayed calls (tweens advance here).</summary>
    protected internal virtual void TweenUpdate() { }
    /// <summary>After LateUpdate and OnGUI, right before rendering.</summary>
    protected internal virtual void PreRender() { }
    /// <summary>After end-of-frame routines, before deferred destroys.</summary>
    protected internal virtual void EndOfFrame() { }
    /// <summary>After the old scene's objects are destroyed and before the new scene is built.</summary>
    protected internal virtual void SceneUnloaded() { }
    protected internal virtual void Shutdown() { }
}

/// <summary>Draws a frame. The desktop host renders; tests and the headless host have none or a recorder.</summary>
public interface IRenderer
{
    void Render(Engine engine);
}

/// <summary>What the host machine offers the engine: links, quitting, the window size.</summary>
public interface IPlatformServices
{
    void OpenUrl(string url);
    void Quit();
    void SetResolution(int width, int height, bool fullScreen);
    bool IsNetworkReachable();
}

/// <summary>
/// The running engine: scene graph registries, the frame loop and its subsystems. One engine is current per
/// process at a time (the static API — Time, Input, SceneManager, find functions — reads the current one).
/// </summary>
public sealed class Engine : IDisposable
{
    [ThreadStatic] private static bool _isMainThread;
    private static Engine? _current;

    public static Engine Current => _current ?? throw new InvalidOperationException("no engine is running");
    public static Engine? CurrentOrNull => _current;
    public static bool IsMainThread => _isMainThread;

    internal readonly Lifecycle Lifecycle;
    internal readonly RoutineScheduler Routines;
    internal readonly Invoker Invoker = new();
    public SceneRegistry Scenes { get; }
    public InputState Input { get; } = new();
    public IInputSource? InputSource { get; set; }
    public IRenderer? Renderer { get; set; }
    public IPlatformServices? Platform { get; set; }
    /// <summary>Where the save, logs and simulated-service state live.</summary>
    public string DataDir { get; set; } = "";
    /// <summary>Where shipped configuration files (config/*.json) are read from.</summary>
    public string ConfigDir { get; set; } = Path.Combine(AppContext.BaseDirectory, "config");
    /// <summary>The simulated device reports no network while this is set.</summary>
    public bool Offline { get; set; }
    public bool QuitRequested { get; private set; }
    public bool IsFocused { get; private set; } = true;
    public double RealtimeNow => Time._realtime;

    private readonly List<GameObject> _objects = new();
    private int _deadObjects;
    private readonly List<Transform> _roots = new();
    private readonly List<EngineSystem> _systems = new();
    // what the frame loop iterates: replaced (never changed in place) when a system is added, so a system
    // created inside another system's hook does not break the pass
    private EngineSystem[] _systemOrder = Array.Empty<EngineSystem>();
    private readonly Dictionary<Type, EngineSystem> _systemByType = new();
    private readonly List<EngineObject> _destroyQueue = new();
    private readonly List<(EngineObject obj, double due)> _timedDestroys = new();
    private readonly ConcurrentQueue<Action> _mainThreadQueue = new();
    private double _fixedAccumulator;
    private int _nextId;

    public Engine()
    {
        if (_current != null) _current.Dispose();
        _current = this;
        _isMainThread = true;
        Time.Reset();
        Debug.TimeSource = () => Time._realtime;
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineScheduler(this);
        Scenes = new SceneRegistry(this);
        Haptics.Reset();
        Screen.Reset();
    }

    public void Dispose()
    {
        if (_current != this) return;
        // whatever the engine held is gone with it: static instances left over from it must not read as alive
        foreach (var go in _objects)
        {
            go._dead = true;
            foreach (var c in go._components) c._dead = true;
        }
        foreach (var s in _systemOrder) { try { s.Shutdown(); } catch (Exception e) { Debug.LogException(e, "system shutdown"); } }
        _current = null;
    }

    // ---- systems ----

    public T GetSystem<T>() where T : EngineSystem, new()
    {
        if (_systemByType.TryGetValue(typeof(T), out var s)) return (T)s;
        var sys = new T { Engine = this };
        _systemByType[typeof(T)] = sys;
        _systems.Add(sys);
        _systems.Sort((a, b) => a.Order.CompareTo(b.Order));
        _systemOrder = _systems.ToArray();
        return sys;
    }

    public T? FindSystem<T>() where T : EngineSystem =>
        _systemByType.TryGetValue(typeof(T), out var s) ? (T)s : null;

    // ---- registries ----

    internal void Register(GameObject go)
    {
        go._id = ++_nextId;
        _objects.Add(go);
        _roots.Add(go.transform);
        Lifecycle.OnObjectCreated(go);
    }

    internal void AddRoot(Transform t) => _roots.Add(t);
    internal void RemoveRoot(Transform t) => _roots.Remove(t);
    internal void ReplaceRoot(Transform old, Transform now)
    {
        int i = _roots.IndexOf(old);
        if (i >= 0) _roots[i] = now;
    }
    internal int RootIndexOf(Transform t) => _roots.IndexOf(t);

    /// <summary>Root transforms of live objects, in creation order.</summary>
    public IReadOnlyList<Transform> Roots => _roots;

    /// <summary>Live objects in creation order. Objects created while iterating are included.</summary>
    public LiveObjects AllObjects() => new(_objects);

    public int ObjectCount => _objects.Count - _deadObjects;

    // ---- destroy ----

    internal void Destroy(EngineObject? obj, float delay)
    {
        if (obj == null || obj._dead) return;
        if (delay > 0f)
        {
            _timedDestroys.Add((obj, Time.timeAsDouble + delay));
            return;
        }
        Kill(obj);
    }

    internal void DestroyNow(EngineObject? obj)
    {
        if (obj == null || obj._dead) return;
        Kill(obj);
        ProcessDestroyQueue();
    }

    private void Kill(EngineObject obj)
    {
        switch (obj)
        {
            case GameObject go:
                MarkDead(go);
                _destroyQueue.Add(go);
                break;
            case Transform t:
                Debug.LogError($"{t.name}: a transform cannot be destroyed on its own; destroy its object");
                break;
            case Component c:
                c._dead = true;
                if (c is Behaviour b)
                {
                    Lifecycle.Unregister(b);
                    b.StopAllCoroutines();
                }
                _destroyQueue.Add(c);
                break;
        }
    }

    private void MarkDead(GameObject go)
    {
        go._dead = true;
        _deadObjects++;
        RoutineScheduler.StopAllOn(go);
        foreach (var c in go._components)
        {
            c._dead = true;
            if (c is Behaviour b) Lifecycle.Unregister(b);
        }
        foreach (var child in go.transform._children)
            if (!child.gameObject._dead) MarkDead(child.gameObject);
    }

    private void ProcessDestroyQueue()
    {
        while (_destroyQueue.Count > 0)
        {
            var batch = _destroyQueue.ToArray();
            _destroyQueue.Clear();
            foreach (var obj in batch)
            {
                if (obj is GameObject go) FinishObject(go, detach: true);
                else if (obj is Component c) FinishComponent(c);
            }
        }
    }

    private void FinishObject(GameObject go, bool detach)
    {
        foreach (var c in go._components.ToArray()) RunDestroyCallbacks(c);
        foreach (var child in go.transform._children.ToArray()) FinishObject(child.gameObject, detach: false);
        if (detach)
        {
            var p = go.transform.parent;
            if (p != null) p._children.Remove(go.transform);
            else _roots.Remove(go.transform);
        }
        else
        {
            // children of a destroyed parent leave with it; keep the parent's list consistent
        }
        go._activeInHierarchy = false;
    }

    private void FinishComponent(Component c)
    {
        RunDestroyCallbacks(c);
        c.gameObject._components.Remove(c);
    }

    private void RunDestroyCallbacks(Component c)
    {
        if (c is Behaviour b)
        {
            if (b._onEnabledCalled)
            {
                b._onEnabledCalled = false;
                try { b.CallOnDisable(); } catch (Exception e) { LogCallbackError(b, "OnDisable", e); }
            }
            if (b._awoken)
            {
                b._awoken = false;
                try { b.CallOnDestroy(); } catch (Exception e) { LogCallbackError(b, "OnDestroy", e); }
            }
        }
        try { c.OnRemovedInternal(); } catch (Exception e) { Debug.LogException(e, "component teardown"); }
    }

    /// <summary>Destroys every object that is not kept across loads, running its callbacks now.</summary>
    internal void DestroySceneObjects() => DestroyObjects(includeKept: false);

    private void DestroyObjects(bool includeKept)
    {
        foreach (var root in _roots.ToArray())
        {
            var go = root.gameObject;
            if (go._dead || (go._dontDestroy && !includeKept)) continue;
            Kill(go);
        }
        ProcessDestroyQueue();
        foreach (var s in _systemOrder) { try { s.SceneUnloaded(); } catch (Exception e) { Debug.LogException(e, "scene unload"); } }
    }

    // ---- building ----

    /// <summary>Runs <paramref name="build"/> with awakening held back; every object it creates is awoken
    /// (Awake, OnEnable) in creation order once it returns.</summary>
    public T Build<T>(Func<T> build)
    {
        Lifecycle.BeginBuild();
        try { return build(); }
        finally { Lifecycle.EndBuild(); }
    }

    public void Build(Action build)
    {
        Lifecycle.BeginBuild();
        try { build(); }
        finally { Lifecycle.EndBuild(); }
    }

    // ---- threads ----

    /// <summary>Queues work from any thread to run on the main thread during the next frame.</summary>
    public void PostToMainThread(Action work) => _mainThreadQueue.Enqueue(work);

    // ---- errors ----

    internal void LogCallbackError(EngineObject owner, string callback, Exception e)
    {
        string n;
        try { n = owner.name; } catch { n = "(detached)"; }
        Debug.LogError($"{n}: {callback} failed: {e}");
        ExceptionRecorded?.Invoke(e);
    }

    /// <summary>Every exception the frame loop caught (the crash reporter listens).</summary>
    public event Action<Exception>? ExceptionRecorded;

    internal void Safe(EngineObject owner, Action call)
    {
        try { call(); }
        catch (Exception e) { LogCallbackError(owner, "call", e is System.Reflection.TargetInvocationException t && t.InnerException != null ? t.InnerException : e); }
    }

    // ---- frame loop ----

    /// <summary>Starts the game in the first scene of the build order (or the named one).</summary>
    public void Start(string? sceneName = null)
    {
        EngineWarmUp.RunOnce();
        if (sceneName == null) Scenes.LoadNow(0);
        else Scenes.LoadNow(sceneName);
    }

    /// <summary>Runs one frame that advanced <paramref name="unscaledDelta"/> seconds of real time.</summary>
    public void Tick(float unscaledDelta)
    {
        if (unscaledDelta < 0f || float.IsNaN(unscaledDelta)) unscaledDelta = 0f;
        Time._frameCount++;
        Time._unscaledDeltaTime = unscaledDelta;
        Time._unscaledTime += unscaledDelta;
        Time._realtime += unscaledDelta;
        float scaled = MathF.Min(unscaledDelta, Time.maximumDeltaTime) * Time.timeScale;
        Time._deltaTime = scaled;
        Time._time += scaled;

        // 1. input, pending starts
        Input.BeginFrame();
        InputSource?.Poll(Input);
        Input.EndPoll();
        Lifecycle.RunPendingStarts();
        foreach (var s in _systemOrder) RunHook(s, static x => x.EarlyUpdate());

        // 2. fixed steps
        float fdt = Time.fixedDeltaTime;
        if (fdt > 0f)
        {
            _fixedAccumulator += scaled;
            while (_fixedAccumulator >= fdt - 1e-7)
            {
                _fixedAccumulator -= fdt;
                Time._fixedTime += fdt;
                Time._inFixedStep = true;
                Lifecycle.RunList(Lifecycle.FixedList);
                Routines.ResumeStage(Coroutine.Wait.Fixed);
                foreach (var s in _systemOrder)
                {
                    try { s.FixedStep(fdt); }
                    catch (Exception e) { Debug.LogException(e, "fixed step"); }
                }
                Time._inFixedStep = false;
            }
        }

        // 3. update
        Lifecycle.RunList(Lifecycle.UpdateList);
        foreach (var s in _systemOrder) RunHook(s, static x => x.PostUpdate());

        // 4. routines, delayed calls, main-thread work
        Routines.ResumeFrameStage();
        Invoker.Fire(this);
        while (_mainThreadQueue.TryDequeue(out var work))
        {
            try { work(); }
            catch (Exception e) { Debug.LogException(e, "main-thread work"); ExceptionRecorded?.Invoke(e); }
        }

        // 5. tweens
        foreach (var s in _systemOrder) RunHook(s, static x => x.TweenUpdate());

        // 6. late update, immediate-mode GUI
        Lifecycle.RunList(Lifecycle.LateList);
        Lifecycle.RunList(Lifecycle.GuiList);
        foreach (var s in _systemOrder) RunHook(s, static x => x.PreRender());

        // 7. render
        if (Renderer != null)
        {
            try { Renderer.Render(this); }
            catch (Exception e) { Debug.LogException(e, "render"); }
        }

        // 8. end of frame
        Routines.ResumeStage(Coroutine.Wait.EndOfFrame);
        foreach (var s in _systemOrder) RunHook(s, static x => x.EndOfFrame());
        FireTimedDestroys();
        ProcessDestroyQueue();
        Scenes.EndOfFrame();
        Routines.Compact();
        Lifecycle.Compact();
        CompactObjects();
    }

    private static void RunHook(EngineSystem s, Action<EngineSystem> hook)
    {
        try { hook(s); }
        catch (Exception e) { Debug.LogException(e, s.GetType().Name); }
    }

    private void FireTimedDestroys()
    {
        if (_timedDestroys.Count == 0) return;
        for (int i = _timedDestroys.Count - 1; i >= 0; i--)
        {
            var (obj, due) = _timedDestroys[i];
            if (obj._dead) { _timedDestroys.RemoveAt(i); continue; }
            if (Time.timeAsDouble >= due - 1e-9)
            {
                _timedDestroys.RemoveAt(i);
                Kill(obj);
            }
        }
    }

    private void CompactObjects()
    {
        if (_deadObjects < 64 && _deadObjects * 4 < _objects.Count) return;
        _objects.RemoveAll(o => o._dead);
        _deadObjects = 0;
    }

    // ---- application events ----

    public void SendApplicationPause(bool paused) => Broadcast(b => b.CallApplicationPause(paused), "OnApplicationPause", typeof(bool));

    public void SendApplicationFocus(bool focused)
    {
        IsFocused = focused;
        Broadcast(b => b.CallApplicationFocus(focused), "OnApplicationFocus", typeof(bool));
    }

    public void SendApplicationQuit() => Broadcast(b => b.CallApplicationQuit(), "OnApplicationQuit");

    private void Broadcast(Action<Behaviour> call, string what, params Type[] args)
    {
        foreach (var go in AllObjects().ToArray())
        {
            if (!go.activeInHierarchy) continue;
            foreach (var c in go._components.ToArray())
                if (c is Behaviour b && b._awoken && !b._dead && CallbackMask.Overrides(b.GetType(), what, args))
                {
                    try { call(b); }
                    catch (Exception e) { LogCallbackError(b, what, e); }
                }
        }
    }

    /// <summary>True once <see cref="Quit"/> ran: the objects are gone and no more frames should run.</summary>
    public bool HasQuit { get; private set; }

    /// <summary>
    /// Ends the run the way the hosts do on quit (window closed, Application.Quit, end of a headless run):
    /// OnApplicationQuit to every live component, then every object torn down as a scene switch does (OnDisable,
    /// OnDestroy; persistent objects included), then the preferences store is saved and flushed, so what the
    /// objects saved on the way out is on disk. Runs once.
    /// </summary>
    public void Quit()
    {
        if (HasQuit) return;
        HasQuit = true;
        SendApplicationQuit();
        DestroyObjects(includeKept: true);
        if (Prefs.IsOpen)
        {
            Prefs.Save();
            if (!Prefs.Flush()) Debug.LogError("Prefs: what was saved on quit could not all be written.");
        }
    }

    /// <summary>Asks the host to stop after this frame.</summary>
    public void RequestQuit()
    {
        QuitRequested = true;
        Platform?.Quit();
    }
}
