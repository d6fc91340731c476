/*
 * Chooses a collider by primitive type and adds it to the object, with a mesh collider for the
 * types not named.
 */
namespace Fieldwork.Engine;

/// <summary>Gives primitives made with <see cref="GameObject.CreatePrimitive"/> their matching collider.</summary>
internal static class PrimitiveColliders
{
    internal static void Add(GameObject go, PrimitiveType type)
    {
        switch (type)
        {
            case PrimitiveType.Sphere: go.AddComponent<SphereCollider>(); break;
            case PrimitiveType.Capsule:
            // A cylinder shares the capsule collider, so its ends collide as rounded.
            case PrimitiveType.Cylinder: go.AddComponent<CapsuleCollider>(); break;
            case PrimitiveType.Cube: go.AddComponent<BoxCollider>(); break;
            default: go.AddComponent<MeshCollider>(); break;
        }
    }
}
