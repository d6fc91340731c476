namespace Fieldwork.Engine;

/// <summary>Something attached to a game object.</summary>
public abstract class Component : EngineObject
{
    private GameObject? _gameObject;

    public GameObject gameObject
    {
        get => _gameObject ?? throw new InvalidOperationException("component is not attached");
        internal set => _gameObject = value;
    }

    public Transform transform => gameObject.transform;
    public override string name { get => gameObject.name; set => gameObject.name = value; }
    public string tag { get => gameObject.tag; set => gameObject.tag = value; }
    public bool CompareTag(string t) => gameObject.CompareTag(t);

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public Component? GetComponent(Type type) => gameObject.GetComponent(type);
    public bool TryGetComponent<T>(out T component) where T : class => gameObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInParent<T>(includeInactive);
    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInParent<T>(includeInactive);
    public void SendMessage(string methodName, object? value = null) => gameObject.SendMessage(methodName, value);

    /// <summary>Called right after the component is attached, before any callback (engine components set up here).</summary>
    internal virtual void OnAddedInternal() { }
    /// <summary>Called when the object's activeInHierarchy changes (after the behaviour callbacks).</summary>
    internal virtual void OnActiveChangedInternal(bool active) { }
    /// <summary>Called when the component leaves the engine for good (engine components tear down here).</summary>
    internal virtual void OnRemovedInternal() { }
}
