namespace Fieldwork.Engine;

/// <summary>
/// An ordered list of calls: persistent ones set by the scene content and run-time listeners added by code.
/// A call that throws is logged and the rest still run.
/// </summary>
public class SceneEvent
{
    private readonly List<Action> _persistent = new();
    private readonly List<Action> _runtime = new();

    /// <summary>Content-authored call (kept by <see cref="RemoveAllListeners"/>).</summary>
    public SceneEvent AddPersistent(Action call) { _persistent.Add(call); return this; }
    public void AddListener(Action call) => _runtime.Add(call);
    public void RemoveListener(Action call) => _runtime.Remove(call);
    /// <summary>Removes the run-time listeners only.</summary>
    public void RemoveAllListeners() => _runtime.Clear();
    public int GetPersistentEventCount() => _persistent.Count;
    public int ListenerCount => _persistent.Count + _runtime.Count;

    public void Invoke()
    {
        if (_persistent.Count + _runtime.Count == 0) return;
        RunAll(_persistent);
        RunAll(_runtime);
    }

    // each list as it stands when its turn comes (a call may add or remove listeners)
    private static void RunAll(List<Action> calls)
    {
        var copy = PooledSnapshot.Take(calls, out int count);
        try { for (int i = 0; i < count; i++) Run(copy[i]); }
        finally { PooledSnapshot.Return(copy, count); }
    }

    private static void Run(Action call)
    {
        try { call(); }
        catch (Exception e) { Debug.LogError($"event call failed: {e}"); }
    }
}

public class SceneEvent<T>
{
    private readonly List<Action<T>> _persistent = new();
    private readonly List<Action<T>> _runtime = new();

    public SceneEvent<T> AddPersistent(Action<T> call) { _persistent.Add(call); return this; }
    public void AddListener(Action<T> call) => _runtime.Add(call);
    public void RemoveListener(Action<T> call) => _runtime.Remove(call);
    public void RemoveAllListeners() => _runtime.Clear();
    public int GetPersistentEventCount() => _persistent.Count;

    public void Invoke(T value)
    {
        if (_persistent.Count + _runtime.Count == 0) return;
        RunAll(_persistent, value);
        RunAll(_runtime, value);
    }

    private static void RunAll(List<Action<T>> calls, T value)
    {
        var copy = PooledSnapshot.Take(calls, out int count);
        try { for (int i = 0; i < count; i++) Run(copy[i], value); }
        finally { PooledSnapshot.Return(copy, count); }
    }

    private static void Run(Action<T> call, T value)
    {
        try { call(value); }
        catch (Exception e) { Debug.LogError($"event call failed: {e}"); }
    }
}
