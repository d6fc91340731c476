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
        foreach (var call in _persistent.ToArray()) Run(call);
        foreach (var call in _runtime.ToArray()) Run(call);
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
        foreach (var call in _persistent.ToArray()) Run(call, value);
        foreach (var call in _runtime.ToArray()) Run(call, value);
    }

    private static void Run(Action<T> call, T value)
    {
        try { call(value); }
        catch (Exception e) { Debug.LogError($"event call failed: {e}"); }
    }
}
