/*
 * Gives components an enabled flag, overridable callbacks, routines and delayed calls, handing the
 * work to the current engine's Lifecycle, Routines and Invoker. Constructing a component makes
 * CallbackMask find by reflection which per-frame callbacks its runtime type overrides, and the
 * answer is cached per type. The engine reaches the protected callbacks through the internal Call
 * forwarders. Starting a routine and queuing or cancelling a call need a running engine, because
 * Engine.Current throws without one.
 */
using System.Collections;
using System.Reflection;

namespace Fieldwork.Engine;

/// <summary>
/// Base of every game component: the enabled flag, lifecycle callbacks, routines and delayed calls.
/// Callbacks are protected virtuals; the engine calls only those a type overrides.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;
    /// <summary>
    /// Engine.RunDestroyCallbacks calls OnDestroy only while this is true and clears it first, so a
    /// repeated teardown does not call it twice. _onEnabledCalled guards OnDisable in the same way.
    /// </summary>
    internal bool _awoken;
    internal bool _onEnabledCalled;
    internal bool _started;
    internal bool _startQueued;
    internal readonly int[] _slot = { -1, -1, -1, -1 };
    /// <summary>
    /// Null until RoutineScheduler.Start adds the first routine. Stopped routines can stay listed
    /// until the scheduler's Compact removes them.
    /// </summary>
    internal List<Coroutine>? _routines;
    internal CallbackMask _mask;

    /// <summary>
    /// GetType returns the most derived type even while this base constructor runs, so the mask
    /// already reflects the subclass's overrides.
    /// </summary>
    protected Behaviour() => _mask = CallbackMask.Of(GetType());

    public bool enabled
    {
        get => _enabled;
        set
        {
            // Setting the same value again returns here, so the lifecycle hears only of real
            // changes. A dead component still stores the new value but notifies nobody.
            if (_enabled == value) return;
            _enabled = value;
            if (_dead) return;
            Engine.Current.Lifecycle.OnEnabledChanged(this);
        }
    }

    /// <summary>
    /// The dead check comes first, so a destroyed component answers false without touching
    /// gameObject, which throws when nothing is attached.
    /// </summary>
    public bool isActiveAndEnabled => !_dead && _enabled && gameObject.activeInHierarchy && _awoken;

    /// <summary>
    /// CallbackMask and Engine.Broadcast look up some of these callbacks by name as strings, so
    /// renaming one means changing those strings too. The empty bodies mean an override need not
    /// call its base.
    /// </summary>
    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void FixedUpdate() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnGUI() { }
    protected virtual void OnTriggerEnter(Collider other) { }
    protected virtual void OnTriggerStay(Collider other) { }
    protected virtual void OnTriggerExit(Collider other) { }
    protected virtual void OnCollisionEnter(Collision collision) { }
    protected virtual void OnCollisionStay(Collision collision) { }
    protected virtual void OnCollisionExit(Collision collision) { }
    protected virtual void OnApplicationPause(bool paused) { }
    protected virtual void OnApplicationFocus(bool focused) { }
    protected virtual void OnApplicationQuit() { }
    protected virtual void OnAnimatorIK(int layerIndex) { }
    protected virtual void OnRectTransformDimensionsChange() { }

    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallUpdate() => Update();
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();
    internal void CallOnGUI() => OnGUI();
    internal void CallTriggerEnter(Collider c) => OnTriggerEnter(c);
    internal void CallTriggerStay(Collider c) => OnTriggerStay(c);
    internal void CallTriggerExit(Collider c) => OnTriggerExit(c);
    internal void CallCollisionEnter(Collision c) => OnCollisionEnter(c);
    internal void CallCollisionStay(Collision c) => OnCollisionStay(c);
    internal void CallCollisionExit(Collision c) => OnCollisionExit(c);
    internal void CallApplicationPause(bool p) => OnApplicationPause(p);
    internal void CallApplicationFocus(bool f) => OnApplicationFocus(f);
    internal void CallApplicationQuit() => OnApplicationQuit();
    internal void CallAnimatorIK(int layer) => OnAnimatorIK(layer);
    internal void CallRectTransformDimensionsChange() => OnRectTransformDimensionsChange();

    // ---- routines ----

    /// <summary>Runs <paramref name="routine"/> at once up to its first yield. On an inactive object it logs a
    /// warning and returns a handle that never runs.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => Engine.Current.Routines.Start(this, routine);

    public Coroutine? StartCoroutine(string methodName)
    {
        // The search starts at the runtime type and takes public or non-public methods without
        // parameters. A missing method or a return type that is not an IEnumerator is logged and
        // gives null instead of throwing.
        var m = GetType().GetMethod(methodName, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        if (m == null || !typeof(IEnumerator).IsAssignableFrom(m.ReturnType))
        {
            Debug.LogError($"{name}: no routine named {methodName}");
            return null;
        }
        return StartCoroutine((IEnumerator)m.Invoke(this, null)!);
    }

    public void StopCoroutine(Coroutine? routine)
    {
        // A handle owned by another behaviour is ignored, so a component can stop only its own
        // routines here.
        if (routine != null && routine.Owner == this) routine.Stop();
    }

    public void StopCoroutine(IEnumerator? routine)
    {
        if (routine == null || _routines == null) return;
        // Matches by reference against the enumerator the routine was started with. An enumerator
        // yielded from inside a routine is not a Root and is not found.
        foreach (var r in _routines.ToArray())
            if (r.Root == routine) r.Stop();
    }

    public void StopAllCoroutines()
    {
        if (_routines == null) return;
        // Stop only marks the handle as done. The scheduler still holds it in its own list and
        // drops it at its next Compact.
        foreach (var r in _routines.ToArray()) r.Stop();
        _routines.Clear();
    }

    // ---- delayed calls ----

    public void Invoke(string methodName, float time) => Engine.Current.Invoker.Add(this, methodName, null, time, -1f);
    /// <summary>
    /// The delegate's method name becomes the key for cancelling and querying, so CancelInvoke with
    /// a delegate also cancels calls queued by a string of the same name. The rate of -1 marks a
    /// call that fires once.
    /// </summary>
    public void Invoke(Action action, float time) => Engine.Current.Invoker.Add(this, action.Method.Name, action, time, -1f);
    public void InvokeRepeating(string methodName, float time, float repeatRate) =>
        Engine.Current.Invoker.Add(this, methodName, null, time, repeatRate);
    public void InvokeRepeating(Action action, float time, float repeatRate) =>
        Engine.Current.Invoker.Add(this, action.Method.Name, action, time, repeatRate);
    public void CancelInvoke() => Engine.Current.Invoker.Cancel(this, null);
    public void CancelInvoke(string methodName) => Engine.Current.Invoker.Cancel(this, methodName);
    /// <summary>
    /// Compares names and not delegates, so two delegates whose methods share a name are cancelled
    /// together.
    /// </summary>
    public void CancelInvoke(Action action) => Engine.Current.Invoker.Cancel(this, action.Method.Name);
    public bool IsInvoking() => Engine.Current.Invoker.IsInvoking(this, null);
    public bool IsInvoking(string methodName) => Engine.Current.Invoker.IsInvoking(this, methodName);
    public bool IsInvoking(Action action) => Engine.Current.Invoker.IsInvoking(this, action.Method.Name);

    public static void print(object? message) => Debug.Log(message);
}

/// <summary>Which callbacks a component type overrides, so the frame loop skips the rest.</summary>
internal readonly struct CallbackMask
{
    private static readonly Dictionary<Type, CallbackMask> Cache = new();
    public readonly bool Update, FixedUpdate, LateUpdate, OnGUI;

    private CallbackMask(bool u, bool f, bool l, bool g) { Update = u; FixedUpdate = f; LateUpdate = l; OnGUI = g; }

    public static CallbackMask Of(Type t)
    {
        // Held while the four lookups run, so a type's mask is built once. Overrides takes its own
        // lock inside this one and never asks for this one, which keeps the lock order one-way.
        lock (Cache)
        {
            if (Cache.TryGetValue(t, out var m)) return m;
            m = new CallbackMask(Overrides(t, "Update"), Overrides(t, "FixedUpdate"), Overrides(t, "LateUpdate"), Overrides(t, "OnGUI"));
            Cache[t] = m;
            return m;
        }
    }

    /// <summary>
    /// Separate from the mask cache because Engine.Broadcast also asks about callbacks that have no
    /// mask field. The key leaves out the parameter types, so a given name must be asked with the
    /// same ones each time.
    /// </summary>
    private static readonly Dictionary<(Type, string), bool> OverrideCache = new();

    public static bool Overrides(Type t, string method, params Type[] args)
    {
        lock (OverrideCache)
        {
            if (OverrideCache.TryGetValue((t, method), out var known)) return known;
        }
        // Runs outside the lock, so two threads may both do the lookup, but they store the same
        // result.
        var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, args);
        // Without an override, reflection finds the empty virtual declared on Behaviour, which
        // counts as false. An override in any class between Behaviour and t counts as true.
        bool result = m != null && m.DeclaringType != typeof(Behaviour);
        lock (OverrideCache) OverrideCache[(t, method)] = result;
        return result;
    }
}
