using System.Numerics;

namespace Fieldwork.Engine;

/// <summary>
/// Base of every collider. A collider takes part in physics while it is enabled on an active object: it then
/// collides (solid) or reports overlaps (<see cref="isTrigger"/>), and queries see it. Colliders below a
/// <see cref="Rigidbody"/> move with that body and form one compound with its other colliders.
/// </summary>
public abstract partial class Collider : Behaviour
{
    private bool _isTrigger;
    internal bool _registered;
    /// <summary>Creation order: overlap queries report colliders in this order.</summary>
    internal long _order;
    internal Rigidbody? _body;
    /// <summary>World shape cached for the current physics state (refreshed by the physics system).</summary>
    internal WorldShape _shape;
    internal int _shapeStamp = -1;
    /// <summary>Friction of the surface (used with the friction of the other side, averaged).</summary>
    public float friction = 0.6f;
    public float bounciness;

    public bool isTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            ShapeChanged();
        }
    }

    /// <summary>The nearest rigid body among this collider's object and its parents, or none.</summary>
    public Rigidbody? attachedRigidbody
    {
        get
        {
            for (var t = transform; t != null; t = t.parent)
            {
                var rb = t.gameObject.GetComponent<Rigidbody>();
                if (rb != null) return rb;
            }
            return null;
        }
    }

    /// <summary>World-space bounding box of the collider.</summary>
    public Bounds bounds => PhysicsSystem.ShapeOf(this).Bounds;

    /// <summary>The point of the collider nearest to <paramref name="position"/> (the position itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 position) => PhysicsSystem.ShapeOf(this).ClosestPoint(position);

    public Vector3 ClosestPointOnBounds(Vector3 position) => bounds.ClosestPoint(position);

    /// <summary>Casts a ray against this collider only.</summary>
    public bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance)
    {
        hitInfo = default;
        var s = PhysicsSystem.ShapeOf(this);
        if (!s.Raycast(ray.origin, ray.direction, maxDistance, out float d, out var n)) return false;
        hitInfo = new RaycastHit(this, ray.origin + ray.direction * d, n, d);
        return true;
    }

    /// <summary>The shape in world space for the current transform.</summary>
    internal abstract WorldShape BuildShape();

    /// <summary>Solid colliders that the rigid-body simulation should carry.</summary>
    internal virtual bool Simulated => !_isTrigger;

    /// <summary>Tells the physics system the geometry changed (sizes, trigger flag).</summary>
    protected void ShapeChanged()
    {
        _shapeStamp = -1;
        if (_registered) Engine.CurrentOrNull?.FindSystem<PhysicsSystem>()?.ColliderChanged(this);
    }

    internal override void OnAddedInternal()
    {
        _order = PhysicsSystem.NextOrder();
    }

    protected override void OnEnable() => Engine.Current.GetSystem<PhysicsSystem>().Register(this);
    protected override void OnDisable() => Engine.CurrentOrNull?.FindSystem<PhysicsSystem>()?.Unregister(this);
}

/// <summary>A contact report between two colliders. The engine reuses reports: one is valid during the callback
/// that receives it; copy what must be kept.</summary>
public sealed partial class Collision
{
    internal Collision(Collider collider, Collider? own, Vector3 relativeVelocity, ContactPoint[] contacts, Vector3 impulse) =>
        Set(collider, own, relativeVelocity, contacts, impulse);

    internal void Set(Collider collider, Collider? own, Vector3 relativeVelocity, ContactPoint[] contacts, Vector3 impulse)
    {
        this.collider = collider;
        thisCollider = own;
        this.relativeVelocity = relativeVelocity;
        this.contacts = contacts;
        this.impulse = impulse;
    }

    /// <summary>The other collider.</summary>
    public Collider collider { get; private set; } = null!;
    /// <summary>This side's collider.</summary>
    public Collider? thisCollider { get; private set; }
    public Rigidbody? rigidbody => collider.attachedRigidbody;
    public Rigidbody? body => rigidbody;
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
    /// <summary>Velocity of the other side relative to this one, at the moment of the report.</summary>
    public Vector3 relativeVelocity { get; private set; }
    public Vector3 impulse { get; private set; }
    public ContactPoint[] contacts { get; private set; } = Array.Empty<ContactPoint>();
    public int contactCount => contacts.Length;
    public ContactPoint GetContact(int index) => contacts[index];
    public int GetContacts(ContactPoint[] buffer)
    {
        int n = Math.Min(buffer.Length, contacts.Length);
        Array.Copy(contacts, buffer, n);
        return n;
    }
}

public struct ContactPoint
{
    public Vector3 point;
    /// <summary>Surface normal pointing towards this side.</summary>
    public Vector3 normal;
    public float separation;
    public Collider thisCollider;
    public Collider otherCollider;
}

/// <summary>One query hit.</summary>
public struct RaycastHit
{
    internal RaycastHit(Collider c, Vector3 point, Vector3 normal, float distance)
    {
        collider = c;
        this.point = point;
        this.normal = normal;
        this.distance = distance;
    }

    public Vector3 point;
    public Vector3 normal;
    public float distance;
    public Collider collider;
    public readonly Transform transform => collider.transform;
    public readonly Rigidbody? rigidbody => collider.attachedRigidbody;
    public readonly GameObject gameObject => collider.gameObject;
}

public enum QueryTriggerInteraction { UseGlobal = 0, Ignore = 1, Collide = 2 }

public enum ForceMode { Force = 0, Impulse = 1, VelocityChange = 2, Acceleration = 5 }

public enum CollisionDetectionMode { Discrete = 0, Continuous = 1, ContinuousDynamic = 2, ContinuousSpeculative = 3 }

public enum RigidbodyInterpolation { None, Interpolate, Extrapolate }

[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 2, FreezePositionY = 4, FreezePositionZ = 8,
    FreezeRotationX = 16, FreezeRotationY = 32, FreezeRotationZ = 64,
    FreezePosition = 14, FreezeRotation = 112, FreezeAll = 126,
}

/// <summary>An axis-aligned box in the object's space, scaled with the object.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _center, _size = Vector3.One;
    private bool _sized;
    public Vector3 center { get => _center; set { _center = value; _sized = true; ShapeChanged(); } }
    public Vector3 size { get => _size; set { _size = value; _sized = true; ShapeChanged(); } }

    /// <summary>A box added at run time fits the bounds of the object's renderer, when it has one.</summary>
    protected override void Awake()
    {
        if (_sized) return;
        var mf = GetComponent<MeshFilter>();
        if (mf?.mesh is { } mesh)
        {
            var b = mesh.bounds;
            _center = b.center;
            _size = mesh.primitive == PrimitiveType.Plane ? new Vector3(b.size.X, 0.01f, b.size.Z) : b.size;
        }
    }

    internal override WorldShape BuildShape()
    {
        var t = transform;
        var s = Vec3Abs(t.lossyScale);
        return WorldShape.Box(t.TransformPoint(_center), t.rotation, Vector3.Max(_size * s * 0.5f, new Vector3(1e-4f)));
    }

    internal static Vector3 Vec3Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));
}

public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;
    public Vector3 center { get => _center; set { _center = value; ShapeChanged(); } }
    public float radius { get => _radius; set { _radius = value; ShapeChanged(); } }

    internal override WorldShape BuildShape()
    {
        var t = transform;
        var s = BoxCollider.Vec3Abs(t.lossyScale);
        float r = MathF.Max(1e-4f, _radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z)));
        return WorldShape.Sphere(t.TransformPoint(_center), r);
    }
}

/// <summary>A capsule along the object's X (0), Y (1) or Z (2) axis; <see cref="height"/> includes the caps.</summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f, _height = 2f;
    private int _direction = 1;
    public Vector3 center { get => _center; set { _center = value; ShapeChanged(); } }
    public float radius { get => _radius; set { _radius = value; ShapeChanged(); } }
    public float height { get => _height; set { _height = value; ShapeChanged(); } }
    public int direction { get => _direction; set { _direction = Math.Clamp(value, 0, 2); ShapeChanged(); } }

    internal override WorldShape BuildShape()
    {
        var t = transform;
        var s = BoxCollider.Vec3Abs(t.lossyScale);
        float axisScale = _direction switch { 0 => s.X, 2 => s.Z, _ => s.Y };
        float radScale = _direction switch { 0 => MathF.Max(s.Y, s.Z), 2 => MathF.Max(s.X, s.Y), _ => MathF.Max(s.X, s.Z) };
        float r = MathF.Max(1e-4f, _radius * radScale);
        float half = MathF.Max(0f, _height * axisScale * 0.5f - r);
        var axisRot = _direction switch
        {
            0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f),
            2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
            _ => Quaternion.Identity,
        };
        return WorldShape.Capsule(t.TransformPoint(_center), Quaternion.Normalize(t.rotation * axisRot), r, half);
    }
}

/// <summary>A collider of a mesh. It collides and answers queries as the mesh's bounding box.</summary>
public sealed class MeshCollider : Collider
{
    private Mesh? _mesh;
    public bool convex = true;
    public Mesh? sharedMesh { get => _mesh ?? GetComponent<MeshFilter>()?.mesh; set { _mesh = value; ShapeChanged(); } }

    internal override WorldShape BuildShape()
    {
        var t = transform;
        var b = sharedMesh?.bounds ?? new Bounds(Vector3.Zero, Vector3.One);
        var s = BoxCollider.Vec3Abs(t.lossyScale);
        return WorldShape.Box(t.TransformPoint(b.center), t.rotation, Vector3.Max(b.size * s * 0.5f, new Vector3(0.005f)));
    }
}
