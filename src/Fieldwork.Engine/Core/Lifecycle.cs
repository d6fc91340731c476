/*
 * Moves behaviours through Awake, OnEnable, Start, the per-frame callbacks and OnDisable, using
 * flags kept on each behaviour. Creation, enabling and hierarchy changes lead to Activate or
 * Deactivate, which register the behaviour in the four callback lists or take it out again.
 * Activate also queues the first Start; RunPendingStarts drains that queue, and RunList skips
 * behaviours that have not started, so starts must run before a new behaviour gets its first
 * update. Unregistering leaves null holes, which Compact squeezes out between passes.
 */
namespace Fieldwork.Engine;

/// <summary>
/// Awake / OnEnable / Start / OnDisable bookkeeping. Objects created while a scene or template is being built
/// are awoken together when the build ends, so the builder can set fields first.
/// </summary>
internal sealed class Lifecycle
{
    internal const int UpdateList = 0, FixedList = 1, LateList = 2, GuiList = 3;

    private readonly Engine _engine;
    /// <summary>
    /// Indexed by the four constants above. A registered behaviour sits at index b._slot[k] of list
    /// k; null entries are holes left by Unregister.
    /// </summary>
    internal readonly List<Behaviour?>[] Lists = { new(), new(), new(), new() };
    /// <summary>
    /// Number of null entries per list, which lets Compact skip lists without any.
    /// </summary>
    private readonly int[] _holes = new int[4];
    private readonly List<Behaviour> _startQueue = new();
    private int _buildDepth;
    private readonly List<GameObject> _pending = new();

    public Lifecycle(Engine engine) => _engine = engine;

    public bool Building => _buildDepth > 0;

    public void BeginBuild() => _buildDepth++;

    public void EndBuild()
    {
        // Builds nest: only the outermost EndBuild releases the batch.
        if (--_buildDepth > 0) return;
        var batch = _pending.ToArray();
        _pending.Clear();
        // Clear the flag on the whole batch before activating anything, so that an Awake which
        // enables or hides another object of the batch takes effect at once.
        foreach (var go in batch) go._pendingActivation = false;
        foreach (var go in batch)
        {
            if (go._dead || !go._activeInHierarchy) continue;
            foreach (var c in go._components.ToArray())
                if (c is Behaviour b) Activate(b);
        }
    }

    public void OnObjectCreated(GameObject go)
    {
        if (_buildDepth > 0)
        {
            go._pendingActivation = true;
            _pending.Add(go);
        }
    }

    public void OnComponentAdded(GameObject go, Component c)
    {
        if (c is not Behaviour b || go._pendingActivation || !go._activeInHierarchy) return;
        Activate(b);
    }

    public void OnEnabledChanged(Behaviour b)
    {
        var go = b.gameObject;
        // A behaviour that has not been awoken is left alone here; when its object becomes active,
        // Activate reads the enabled flag itself.
        if (go._pendingActivation || !go._activeInHierarchy || !b._awoken) return;
        if (b.enabled) Activate(b);
        else Deactivate(b);
    }

    public void PropagateActive(GameObject go, bool parentActive)
    {
        bool now = go._activeSelf && parentActive;
        // An unchanged effective state ends the walk, since nothing below this object can change
        // either. A child with _activeSelf false stops it in the same way.
        if (now == go._activeInHierarchy) return;
        go._activeInHierarchy = now;
        if (!go._pendingActivation && !go._dead)
        {
            // callbacks may add or remove components and children: each pass walks a snapshot (pooled, as panels
            // are shown and hidden all the time)
            var components = PooledSnapshot.Take(go._components, out int count);
            try
            {
                if (now)
                {
                    for (int i = 0; i < count; i++)
                    {
                        if (components[i] is Behaviour b) Activate(b);
                        // a callback that hid this object (or an ancestor) already propagated that; stop here
                        if (go._activeInHierarchy != now) return;
                    }
                }
                else
                {
                    // Routines stop before any OnDisable runs, so one started inside OnDisable is
                    // not caught by this call.
                    RoutineScheduler.StopAllOn(go);
                    for (int i = 0; i < count; i++)
                        if (components[i] is Behaviour b) Deactivate(b);
                }
            }
            finally { PooledSnapshot.Return(components, count); }
            foreach (var c in go._components) c.OnActiveChangedInternal(now);
            if (go._activeInHierarchy != now) return;
        }
        // Children follow the object's own components, so a parent's callbacks run before those of
        // its descendants.
        var children = PooledSnapshot.Take(go.transform._children, out int childCount);
        try
        {
            for (int i = 0; i < childCount; i++)
            {
                if (go._activeInHierarchy != now) return;
                PropagateActive(children[i].gameObject, now);
            }
        }
        finally { PooledSnapshot.Return(children, childCount); }
    }

    public void Activate(Behaviour b)
    {
        var go = b.gameObject;
        // a sibling's Awake/OnEnable may have hidden or destroyed the object part-way through its components
        if (b._dead || go._dead || !go._activeInHierarchy) return;
        if (!b._awoken)
        {
            // Set before the call so that Awake runs once, even if it throws or toggles enabled
            // and re-enters Activate.
            b._awoken = true;
            try { b.CallAwake(); }
            catch (Exception e) { _engine.LogCallbackError(b, "Awake", e); }
            if (b._dead || go._dead || !go._activeInHierarchy) return;
        }
        if (!b.enabled || b._onEnabledCalled) return;
        // Set before registering and before the callback: a nested Activate then returns early
        // instead of adding a second list entry.
        b._onEnabledCalled = true;
        Register(b);
        try { b.CallOnEnable(); }
        catch (Exception e) { _engine.LogCallbackError(b, "OnEnable", e); }
        // OnEnable runs on every enabling but Start once, so a behaviour that has started or is
        // already waiting is not queued again.
        if (!b._started && !b._startQueued && !b._dead)
        {
            b._startQueued = true;
            _startQueue.Add(b);
        }
    }

    public void Deactivate(Behaviour b)
    {
        if (!b._onEnabledCalled) return;
        // The flag and the list entries go first, so an OnDisable that disables the behaviour
        // again returns at the check above.
        b._onEnabledCalled = false;
        Unregister(b);
        try { b.CallOnDisable(); }
        catch (Exception e) { _engine.LogCallbackError(b, "OnDisable", e); }
    }

    public void RunPendingStarts()
    {
        // Count is read again on each turn, so behaviours enabled by a Start callback get their
        // own Start in this same pass.
        for (int i = 0; i < _startQueue.Count; i++)
        {
            var b = _startQueue[i];
            // Cleared even when Start is skipped: a behaviour disabled while waiting leaves the
            // queue, and its next Activate queues it again.
            b._startQueued = false;
            if (b._dead || b._started || !b.isActiveAndEnabled) continue;
            b._started = true;
            try { b.CallStart(); }
            catch (Exception e) { _engine.LogCallbackError(b, "Start", e); }
        }
        _startQueue.Clear();
    }

    private void Register(Behaviour b)
    {
        var m = b._mask;
        if (m.Update) Add(UpdateList, b);
        if (m.FixedUpdate) Add(FixedList, b);
        if (m.LateUpdate) Add(LateList, b);
        if (m.OnGUI) Add(GuiList, b);
    }

    public void Unregister(Behaviour b)
    {
        for (int k = 0; k < 4; k++)
        {
            int s = b._slot[k];
            if (s < 0) continue;
            // Blank the entry rather than remove it: RunList may be walking this list by index,
            // and a removal would shift later behaviours and skip one.
            Lists[k][s] = null;
            b._slot[k] = -1;
            _holes[k]++;
        }
    }

    private void Add(int k, Behaviour b)
    {
        b._slot[k] = Lists[k].Count;
        Lists[k].Add(b);
    }

    /// <summary>
    /// Closes the holes while keeping the order: [A, null, B] becomes [A, B] and B's slot changes
    /// from 2 to 1. Must not run during RunList, whose index and saved count would no longer fit
    /// the list.
    /// </summary>
    public void Compact()
    {
        for (int k = 0; k < 4; k++)
        {
            if (_holes[k] == 0) continue;
            var list = Lists[k];
            int w = 0;
            for (int r = 0; r < list.Count; r++)
            {
                var b = list[r];
                if (b == null) continue;
                b._slot[k] = w;
                list[w++] = b;
            }
            list.RemoveRange(w, list.Count - w);
            _holes[k] = 0;
        }
    }

    /// <summary>Runs one callback list. The count is taken at the start, so components enabled during the pass
    /// wait for the next frame; components not yet started are skipped.</summary>
    public void RunList(int k)
    {
        var list = Lists[k];
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var b = list[i];
            // Null means the behaviour was unregistered, possibly by an earlier callback in this
            // very pass.
            if (b == null || !b._started || b._dead) continue;
            try
            {
                switch (k)
                {
                    case UpdateList: b.CallUpdate(); break;
                    case FixedList: b.CallFixedUpdate(); break;
                    case LateList: b.CallLateUpdate(); break;
                    default: b.CallOnGUI(); break;
                }
            }
            catch (Exception e)
            {
                _engine.LogCallbackError(b, k switch { UpdateList => "Update", FixedList => "FixedUpdate", LateList => "LateUpdate", _ => "OnGUI" }, e);
            }
        }
    }
}
