using System.Runtime.CompilerServices;

namespace Fieldwork.Engine;

/// <summary>Gives primitives made with <see cref="GameObject.CreatePrimitive"/> their matching collider.</summary>
internal static class PrimitiveColliders
{
#pragma warning disable CA2255 // the engine library wires its own physics in on load
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Install() => GameObject.PrimitiveColliderFactory = Add;

    private static void Add(GameObject go, PrimitiveType type)
    {
        switch (type)
        {
            case PrimitiveType.Sphere: go.AddComponent<SphereCollider>(); break;
            case PrimitiveType.Capsule:
            case PrimitiveType.Cylinder: go.AddComponent<CapsuleCollider>(); break;
            case PrimitiveType.Cube: go.AddComponent<BoxCollider>(); break;
            default: go.AddComponent<MeshCollider>(); break;
        }
    }
}
