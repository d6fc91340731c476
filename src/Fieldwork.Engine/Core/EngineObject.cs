using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Fieldwork.Engine;

/// <summary>
/// Base of game objects and components: a name, liveness and the static object operations
/// (destroy, instantiate, persist across scene loads, find by type).
/// </summary>
public abstract class EngineObject
{
    private string _name = "";
    internal bool _dead;

    public virtual string name { get => _name; set => _name = value ?? ""; }

    /// <summary>Kills <paramref name="obj"/> now (or after <paramref name="t"/> seconds of game time). It stops
    /// being alive at once; OnDisable/OnDestroy run at the end of the frame.</summary>
    public static void Destroy(EngineObject? obj, float t = 0f) => Engine.Current.Destroy(obj, t);

    /// <summary>Like <see cref="Destroy"/> but runs OnDisable/OnDestroy immediately.</summary>
    public static void DestroyImmediate(EngineObject? obj) => Engine.Current.DestroyNow(obj);

    public static void DontDestroyOnLoad(EngineObject? target)
    {
        var go = target as GameObject ?? (target as Component)?.gameObject;
        if (go == null) return;
        go.transform.root.gameObject._dontDestroy = true;
    }

    public static GameObject Instantiate(Prefab prefab) => prefab.Instantiate(null, null, null, false);
    public static GameObject Instantiate(Prefab prefab, Transform? parent, bool worldPositionStays = false) =>
        prefab.Instantiate(null, null, parent, worldPositionStays);
    public static GameObject Instantiate(Prefab prefab, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        prefab.Instantiate(position, rotation, parent, true);

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var go in Engine.Current.AllObjects())
        {
            if (!includeInactive && !go.activeInHierarchy) continue;
            foreach (var c in go._components)
                if (!c._dead && c is T t) return t;
        }
        return null;
    }

    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        FindObjectsOfType(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>The same objects as <see cref="FindObjectsOfType{T}(bool)"/>, into <paramref name="results"/> (cleared
    /// first), so a search made every frame allocates nothing.</summary>
    public static void FindObjectsOfType<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        foreach (var go in Engine.Current.AllObjects())
        {
            if (!includeInactive && !go.activeInHierarchy) continue;
            foreach (var c in go._components)
                if (!c._dead && c is T t) results.Add(t);
        }
    }

    public static T? FindAnyObjectByType<T>(bool includeInactive = false) where T : class => FindObjectOfType<T>(includeInactive);

    public override string ToString() => name;
}

public static class EngineObjectExtensions
{
    /// <summary>True for a non-null object that has not been destroyed.</summary>
    public static bool IsAlive([NotNullWhen(true)] this EngineObject? obj) => obj is not null && !obj._dead;
}
