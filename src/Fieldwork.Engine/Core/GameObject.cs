/*
 * Keeps a scene node's components and active flag, and runs searches and messages over the node
 * tree. A new object is registered with the engine before its listed components are created, and
 * those then pass through the engine's lifecycle. Component searches walk _components along the
 * transform's child or parent links and skip entries marked dead, while searches by name or tag
 * scan the engine's object list. SendMessage asks MessageCache for a public method that fits the
 * argument and invokes it through the engine's Safe wrapper.
 */
using System.Reflection;

namespace Fieldwork.Engine;

public enum PrimitiveType { Sphere, Capsule, Cylinder, Cube, Plane, Quad }

/// <summary>A node of the scene graph: a transform, components, tag, layer and the active flag.</summary>
public sealed class GameObject : EngineObject
{
    /// <summary>
    /// The transform goes in first, and the order of the list decides which component a search
    /// returns when several match.
    /// </summary>
    internal readonly List<Component> _components = new(4);
    internal bool _activeSelf = true;
    internal bool _activeInHierarchy;
    internal bool _dontDestroy;
    internal bool _pendingActivation;
    internal int _id;
    private string _tag = "Untagged";
    private int _layer;

    public GameObject(string name = "GameObject", params Type[] components)
    {
        this.name = name;
        var engine = Engine.Current;
        // The kind of transform is settled before anything else is added, so a RectTransform
        // anywhere in the list counts. The loop below skips both transform types because the node
        // already has its transform by then.
        bool rect = components.Contains(typeof(RectTransform));
        transform = rect ? new RectTransform() : new Transform();
        transform.gameObject = this;
        _components.Add(transform);
        // A new object has no parent yet, so its own flag alone makes it active. This must be set
        // before the components are added, since their lifecycle hook runs during AddComponent.
        _activeInHierarchy = true;
        engine.Register(this);
        foreach (var t in components)
            if (t != typeof(Transform) && t != typeof(RectTransform)) AddComponent(t);
    }

    public Transform transform { get; internal set; }
    public string tag { get => _tag; set => _tag = string.IsNullOrEmpty(value) ? "Untagged" : value; }
    /// <summary>
    /// Out-of-range values are clamped, not rejected: 40 becomes 31 and -1 becomes 0.
    /// </summary>
    public int layer { get => _layer; set => _layer = Math.Clamp(value, 0, 31); }
    public bool activeSelf => _activeSelf;
    public bool activeInHierarchy => _activeInHierarchy && !_dead;
    public GameObject gameObject => this;
    public Scene scene => Engine.Current.Scenes.GetActiveScene();
    public bool CompareTag(string t) => _tag == t;

    /// <summary>
    /// Writes only the object's own flag, then gives PropagateActive the parent's state to work out
    /// the effective one. A root counts as having an active parent. Setting the present value
    /// again, or calling this on a dead object, does nothing.
    /// </summary>
    public void SetActive(bool value)
    {
        if (_dead || _activeSelf == value) return;
        _activeSelf = value;
        var parent = transform.parent;
        bool parentActive = parent == null || parent.gameObject._activeInHierarchy;
        Engine.Current.Lifecycle.PropagateActive(this, parentActive);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a component type");
        // A node has one transform, so asking for a RectTransform returns the present one or swaps
        // the plain transform for a new one, without the creation and lifecycle steps below.
        if (type == typeof(RectTransform))
        {
            if (transform is RectTransform r) return r;
            return ReplaceTransformWithRect();
        }
        var c = (Component)Activator.CreateInstance(type)!;
        // The owner must be set before OnAddedInternal and the lifecycle hook, so that both find
        // the component attached and listed.
        c.gameObject = this;
        _components.Add(c);
        c.OnAddedInternal();
        Engine.Current.Lifecycle.OnComponentAdded(this, c);
        return c;
    }

    /// <summary>
    /// Puts the new transform in the old one's slot, so the component order holds. AdoptFrom must
    /// run while the old transform is still at hand. References to the old Transform taken earlier
    /// are not updated, so callers should read transform again afterwards.
    /// </summary>
    private RectTransform ReplaceTransformWithRect()
    {
        var old = transform;
        var rect = new RectTransform();
        rect.gameObject = this;
        rect.AdoptFrom(old);
        _components[_components.IndexOf(old)] = rect;
        transform = rect;
        return rect;
    }

    /// <summary>
    /// T may be an interface, since the constraint asks only for a reference type. The first live
    /// match in list order wins.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (!c._dead && c is T t) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (!c._dead && type.IsInstanceOfType(c)) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
            if (!c._dead && c is T t) list.Add(t);
        return list.ToArray();
    }

    /// <summary>
    /// Searches depth first, this object before its children. With children A and B, a match on A's
    /// own child is returned before one on B. Unless includeInactive is set, an inactive object
    /// ends the search of its whole branch.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in transform._children)
        {
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>
    /// Appends to one shared list through the whole recursion, in the same depth-first order as
    /// GetComponentInChildren, so no list is built per node.
    /// </summary>
    internal void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        foreach (var c in _components)
            if (!c._dead && c is T t) list.Add(t);
        foreach (var child in transform._children)
            child.gameObject.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = transform; t != null; t = t.parent)
        {
            // An inactive node is passed over but the climb goes on, so an object that is switched
            // off itself can still find a component on an active parent.
            if (!includeInactive && !t.gameObject.activeInHierarchy) continue;
            var c = t.gameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        for (var t = transform; t != null; t = t.parent)
        {
            if (!includeInactive && !t.gameObject.activeInHierarchy) continue;
            foreach (var c in t.gameObject._components)
                if (!c._dead && c is T x) list.Add(x);
        }
        return list.ToArray();
    }

    /// <summary>Calls the public method <paramref name="methodName"/> on every component of this object.
    /// A missing receiver is not an error.</summary>
    public void SendMessage(string methodName, object? value = null)
    {
        // Iterates over a copy because a receiver may add or remove components. The dead check
        // sits inside the loop so that a component destroyed by an earlier receiver gets no call.
        foreach (var c in _components.ToArray())
        {
            if (c._dead) continue;
            var m = MessageCache.Find(c.GetType(), methodName, value);
            if (m == null) continue;
            Engine.Current.Safe(c, () => m.Invoke(c, m.GetParameters().Length == 0 ? null : new[] { value }));
        }
    }

    public void SendMessageUpwards(string methodName, object? value = null)
    {
        for (var t = transform; t != null; t = t.parent) t.gameObject.SendMessage(methodName, value);
    }

    public void BroadcastMessage(string methodName, object? value = null)
    {
        SendMessage(methodName, value);
        // The children are copied after this object's own receivers have run, so a child they
        // attach is included, while changes made during the loop do not disturb it. Inactive
        // objects receive the message too.
        foreach (var child in transform._children.ToArray()) child.gameObject.BroadcastMessage(methodName, value);
    }

    /// <summary>The first active object with this name, or a slash-separated path from a root ("A/B/C").</summary>
    public static GameObject? Find(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        if (name.Contains('/'))
        {
            var parts = name.Trim('/').Split('/');
            foreach (var go in Engine.Current.AllObjects())
            {
                // Without a leading slash the first part may match an active object at any depth;
                // with one, only a root. "/A/B" splits into A and B, looks for a root named A,
                // then for B beneath it.
                if (!go.activeInHierarchy || go.name != parts[0] || (name[0] == '/' && go.transform.parent != null)) continue;
                var t = go.transform;
                for (int i = 1; i < parts.Length && t != null; i++) t = t.Find(parts[i]);
                // A broken path or an inactive end does not stop the search: the next object whose
                // name matches the first part is tried.
                if (t != null && t.gameObject.activeInHierarchy) return t.gameObject;
            }
            return null;
        }
        foreach (var go in Engine.Current.AllObjects())
            if (go.activeInHierarchy && go.name == name) return go;
        return null;
    }

    public static GameObject? FindWithTag(string tag)
    {
        foreach (var go in Engine.Current.AllObjects())
            if (go.activeInHierarchy && go._tag == tag) return go;
        return null;
    }

    public static GameObject? FindGameObjectWithTag(string tag) => FindWithTag(tag);

    public static GameObject[] FindGameObjectsWithTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (var go in Engine.Current.AllObjects())
            if (go.activeInHierarchy && go._tag == tag) list.Add(go);
        return list.ToArray();
    }

    /// <summary>A primitive with its mesh renderer and a matching collider.</summary>
    public static GameObject CreatePrimitive(PrimitiveType type)
    {
        var go = new GameObject(type.ToString());
        var mf = go.AddComponent<MeshFilter>();
        mf.mesh = Mesh.Primitive(type);
        go.AddComponent<MeshRenderer>();
        PrimitiveColliders.Add(go, type);
        return go;
    }
}

internal static class MessageCache
{
    /// <summary>
    /// Keyed by type and method name. An empty result is stored as well, so a type without the
    /// method is searched by reflection only once. The arrays are not changed after being stored,
    /// so they are read outside the lock.
    /// </summary>
    private static readonly Dictionary<(Type, string), MethodInfo[]> Cache = new();

    public static MethodInfo? Find(Type type, string name, object? arg)
    {
        MethodInfo[] candidates;
        lock (Cache)
        {
            if (!Cache.TryGetValue((type, name), out candidates!))
            {
                candidates = type.GetMethods(BindingFlags.Instance | BindingFlags.Public)
                    .Where(m => m.Name == name && m.GetParameters().Length <= 1).ToArray();
                Cache[(type, name)] = candidates;
            }
        }
        foreach (var m in candidates)
        {
            var ps = m.GetParameters();
            // A one-parameter overload that accepts the argument is preferred. Null fits only
            // parameters that are not value types, and no numeric conversion is made: the int 5
            // does not match a float parameter.
            if (ps.Length == 1 && (arg == null ? !ps[0].ParameterType.IsValueType : ps[0].ParameterType.IsInstanceOfType(arg))) return m;
        }
        // Falls back to the overload without parameters, dropping the argument. Given Hit(int) and
        // Hit(), 5 picks Hit(int), while "x" or null picks Hit().
        foreach (var m in candidates)
            if (m.GetParameters().Length == 0) return m;
        return null;
    }
}
