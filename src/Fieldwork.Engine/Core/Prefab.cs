using System.Numerics;

namespace Fieldwork.Engine;

/// <summary>
/// An object template: a builder that creates a fresh object graph each time. A root built inactive stays
/// inactive and awakes when shown, so the caller can set fields first.
/// </summary>
public sealed class Prefab
{
    private readonly Func<GameObject> _build;
    public string name { get; }

    public Prefab(string name, Func<GameObject> build)
    {
        this.name = name;
        _build = build;
    }

    internal GameObject Instantiate(Vector3? position, Quaternion? rotation, Transform? parent, bool worldPositionStays)
    {
        return Engine.Current.Build(() =>
        {
            var go = _build();
            go.name = name + "(Clone)";
            if (parent != null) go.transform.SetParent(parent, worldPositionStays && position.HasValue);
            if (position.HasValue) go.transform.position = position.Value;
            if (rotation.HasValue) go.transform.rotation = rotation.Value;
            return go;
        });
    }

    public override string ToString() => name;
}
