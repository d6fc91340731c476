/*
 * Keeps a Jitter2 world in step with the engine's components and answers the scene queries.
 * Registration and geometry changes mostly just set dirty flags; SyncStructure builds or rebuilds
 * the simulation bodies at the start of the next step. StepOnce then moves state from components
 * to bodies, steps the world, copies results back and delivers callbacks, in that fixed order. A
 * map from shape id to collider links solver data back to components, in the pair filter and in
 * contact collection. Queries do not use the Jitter2 world: they test shapes freshly built from
 * the registered colliders.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Fieldwork.Engine;

/// <summary>Simulation state of one <see cref="Rigidbody"/>.</summary>
internal sealed class BodyState
{
    public readonly Rigidbody Rb;
    public JBody? Body;
    /// <summary>
    /// Asks SyncStructure to rebuild the body at the next step. It starts true so that a new entry
    /// gets its first body.
    /// </summary>
    public bool Dirty = true;
    public bool InWorld;
    public bool Sleeping;
    /// <summary>
    /// Centre of mass relative to the object's origin. The simulation body is positioned at this
    /// point, so every transfer between body and transform has to add or subtract it.
    /// </summary>
    public Vector3 Com;
    /// <summary>
    /// Transform pose as of the last transfer. A different pose at the next PreStep means other
    /// code has moved the object.
    /// </summary>
    public Vector3 LastPos;
    public Quaternion LastRot = Quaternion.Identity;
    /// <summary>
    /// PrePos and PreRot hold the pose before the world step, to restore frozen axes; the kinematic
    /// targets are where PostStep puts a kinematic body.
    /// </summary>
    public Vector3 PrePos, KinematicTargetPos;
    public Quaternion PreRot = Quaternion.Identity, KinematicTargetRot = Quaternion.Identity;
    public readonly List<Collider> Colliders = new();
    public BodyState(Rigidbody rb) => Rb = rb;
}

/// <summary>A solid collider without a body: one static simulation body that follows the transform when moved.</summary>
internal sealed class StaticState
{
    public readonly Collider Collider;
    public JBody? Body;
    /// <summary>
    /// The pose and scale the body was built for; SyncStructure compares them with the transform
    /// and rebuilds on any difference.
    /// </summary>
    public Vector3 LastPos;
    public Quaternion LastRot;
    public Vector3 LastScale;
    public StaticState(Collider c) => Collider = c;
}

/// <summary>
/// Rigid-body physics on Jitter2, stepped once per fixed step, single-threaded. Each step: bodies whose
/// transforms were written are placed there, kinematic bodies follow their transforms, wheels and joints add
/// their forces, the world is stepped, dynamic bodies are written back to their transforms, then trigger
/// overlaps and collisions are reported (Enter on the first step, Stay on each later one, Exit when they end).
/// Triggers and queries use exact convex tests on the colliders' current world shapes.
/// </summary>
public sealed class PhysicsSystem : EngineSystem, IBroadPhaseFilter
{
    /// <summary>
    /// Static and incremented atomically, so numbers are unique across systems and threads and grow
    /// with creation.
    /// </summary>
    private static long _orderCounter;
    internal static long NextOrder() => Interlocked.Increment(ref _orderCounter);

    private World? _world;
    /// <summary>
    /// Kept sorted by _order. Overlap queries depend on that, since they report colliders in list
    /// order without sorting.
    /// </summary>
    internal readonly List<Collider> _colliders = new();
    private readonly Dictionary<Rigidbody, BodyState> _bodies = new();
    private readonly List<BodyState> _bodyList = new();
    /// <summary>
    /// A collider keeps its entry even when no body could be made for it, so a failed build is not
    /// repeated every step.
    /// </summary>
    private readonly Dictionary<Collider, StaticState> _statics = new();
    /// <summary>
    /// Must hold every shape in the world: code that adds a shape enters its id, and RemoveBody
    /// takes it out again.
    /// </summary>
    private readonly Dictionary<ulong, Collider> _shapeOwner = new();
    internal readonly List<WheelCollider> _wheels = new();
    internal readonly List<Joint> _joints = new();
    private readonly List<WheelCollider> _wheelStep = new();
    private readonly List<Joint> _jointStep = new();
    private readonly List<(int kind, Collider a, Collider b)> _triggerEvents = new();
    private readonly List<(int kind, CollisionPair pair)> _collisionEvents = new();
    private readonly Stack<CollisionPair> _pairPool = new();
    private bool _structureDirty = true;
    private int _stepCount;

    internal Vector3 _gravity = new(0, -9.81f, 0);
    internal bool _queriesHitTriggers = true;
    /// <summary>
    /// A symmetric 32 by 32 table. Ignoring layers 3 and 5 sets entries 101 (3*32+5) and 163
    /// (5*32+3).
    /// </summary>
    private readonly bool[] _layerIgnore = new bool[32 * 32];
    private readonly HashSet<(Collider, Collider)> _ignoredPairs = new();

    /// <summary>
    /// Pairs of the previous and the current step, keyed by the lower and then the higher creation
    /// number. Comparing the two gives Enter, Stay and Exit; afterwards they swap roles instead of
    /// being allocated again.
    /// </summary>
    private Dictionary<(long, long), (Collider a, Collider b)> _triggerPairs = new(), _triggerNext = new();
    private Dictionary<(long, long), CollisionPair> _collisionPairs = new(), _collisionNext = new();

    public override int Order => -100;

    /// <summary>The simulation world (created on first use).</summary>
    internal World World
    {
        get
        {
            if (_world != null) return _world;
            _world = new World();
            _world.SubstepCount = 2;
            _world.SolverIterations = (8, 4);
            // Makes Jitter2 ask Filter below about each candidate pair, which is how ignored
            // layers and pairs take effect.
            _world.BroadPhaseFilter = this;
            _world.AllowDeactivation = true;
            return _world;
        }
    }

    public int StepCount => _stepCount;

    /// <summary>The solver lets resting contacts overlap by this much; the terrain's simulation mesh is raised by
    /// it so bodies come to rest on the sampled surface.</summary>
    internal const float RestingOverlap = ContactData.Contact.AllowedPenetration;

    // ---- registration ----

    internal void Register(Collider c)
    {
        if (c._registered) return;
        c._registered = true;
        // Searches from the end, where a newly created collider belongs. A re-enabled older one
        // moves further down: number 5 going into 3, 7, 9 ends at index 1.
        int i = _colliders.Count;
        while (i > 0 && _colliders[i - 1]._order > c._order) i--;
        _colliders.Insert(i, c);
        if (c is WheelCollider w) _wheels.Add(w);
        _structureDirty = true;
    }

    internal void Unregister(Collider c)
    {
        if (!c._registered) return;
        c._registered = false;
        _colliders.Remove(c);
        if (c is WheelCollider w) _wheels.Remove(w);
        // The static body goes at once, whereas a body that carried this collider is just marked
        // dirty and loses the shape when it is rebuilt.
        if (_statics.Remove(c, out var st) && st.Body != null) RemoveBody(st.Body);
        if (c._body?._state is { } bs) bs.Dirty = true;
        c._body = null;
        _structureDirty = true;
    }

    /// <summary>
    /// Drops the static entry altogether, so the next SyncStructure finds none and builds the shape
    /// anew; a carrying body is marked for a rebuild.
    /// </summary>
    internal void ColliderChanged(Collider c)
    {
        _structureDirty = true;
        if (_statics.Remove(c, out var st) && st.Body != null) RemoveBody(st.Body);
        if (c._body?._state is { } bs) bs.Dirty = true;
    }

    internal void Register(Rigidbody rb)
    {
        // A second registration must not replace the state, or the first simulation body would
        // stay in the world with nothing referring to it.
        if (_bodies.ContainsKey(rb)) return;
        var st = new BodyState(rb);
        rb._state = st;
        _bodies[rb] = st;
        _bodyList.Add(st);
        _structureDirty = true;
    }

    internal void Unregister(Rigidbody rb)
    {
        if (!_bodies.Remove(rb, out var st)) return;
        _bodyList.Remove(st);
        if (st.Body != null) RemoveBody(st.Body);
        rb._state = null;
        // Colliders still point at this Rigidbody until the next SyncStructure assigns them again,
        // and they may then become static.
        _structureDirty = true;
    }

    internal void Register(Joint j) { if (!_joints.Contains(j)) _joints.Add(j); }
    internal void Unregister(Joint j) { _joints.Remove(j); j.DestroyConstraint(); }

    private void RemoveBody(JBody b)
    {
        // Drops the ids while the body still lists its shapes, so no removed shape keeps pointing
        // at a collider.
        foreach (var s in b.Shapes) _shapeOwner.Remove(s.ShapeId);
        // Components may unregister after Shutdown has disposed the world; there is then nothing
        // to remove from.
        if (!b.World.IsDisposed) b.World.Remove(b);
    }

    internal JBody? BodyOf(Rigidbody? rb) => rb?._state?.Body;

    protected internal override void SceneUnloaded()
    {
        // Forgetting the previous pairs means that no Exit is reported for contacts of the
        // unloaded scene.
        _triggerPairs.Clear();
        _collisionPairs.Clear();
    }

    protected internal override void Shutdown()
    {
        _world?.Dispose();
        _world = null;
    }

    // ---- layers ----

    internal void IgnoreLayerCollision(int a, int b, bool ignore)
    {
        // Layers outside 0 to 31 are silently ignored; they would index outside the table or hit
        // another layer's row.
        if (a is < 0 or > 31 || b is < 0 or > 31) return;
        _layerIgnore[a * 32 + b] = _layerIgnore[b * 32 + a] = ignore;
    }

    internal bool GetIgnoreLayerCollision(int a, int b) => a is >= 0 and < 32 && b is >= 0 and < 32 && _layerIgnore[a * 32 + b];

    internal void IgnoreCollision(Collider a, Collider b, bool ignore)
    {
        // Stored in both orders, so PairIgnored needs a single lookup whichever way round it is
        // asked.
        if (ignore) { _ignoredPairs.Add((a, b)); _ignoredPairs.Add((b, a)); }
        else { _ignoredPairs.Remove((a, b)); _ignoredPairs.Remove((b, a)); }
    }

    /// <summary>
    /// The count test skips hashing when no pair is ignored, which helps because this runs for many
    /// candidate pairs.
    /// </summary>
    internal bool PairIgnored(Collider a, Collider b) =>
        _layerIgnore[a.gameObject.layer * 32 + b.gameObject.layer] || (_ignoredPairs.Count > 0 && _ignoredPairs.Contains((a, b)));

    /// <summary>
    /// Returning true lets the pair go on to contact generation. Proxies that are not body shapes,
    /// or have no known collider, pass.
    /// </summary>
    bool IBroadPhaseFilter.Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape sa || proxyB is not RigidBodyShape sb) return true;
        if (!_shapeOwner.TryGetValue(sa.ShapeId, out var ca) || !_shapeOwner.TryGetValue(sb.ShapeId, out var cb)) return true;
        // The pattern matches only an existing body with detection switched off; colliders without
        // a body go on to the layer and pair test.
        if (ca._body is { _detectCollisions: false } || cb._body is { _detectCollisions: false }) return false;
        return !PairIgnored(ca, cb);
    }

    // ---- shapes ----

    internal static WorldShape ShapeOf(Collider c) => c.BuildShape();

    /// <summary>
    /// Averages the collider centres in the body's local space, weighted by bounding-box volume.
    /// Volumes 1 at x = 0 and 3 at x = 4 give x = 3. Without usable colliders the result is the
    /// object's origin.
    /// </summary>
    internal static Vector3 DefaultCenterOfMass(Rigidbody rb)
    {
        Vector3 sum = Vector3.Zero;
        float vol = 0;
        var inv = rb.transform.worldToLocalMatrix;
        foreach (var c in rb.GetComponentsInChildren<Collider>(true))
        {
            // Colliders that belong to a nested Rigidbody, and those not simulated such as
            // triggers, must not shift this body's centre.
            if (c.attachedRigidbody != rb || !c.Simulated) continue;
            var s = c.BuildShape();
            if (s.Kind is ShapeKind.None or ShapeKind.Heightfield) continue;
            // The minimum keeps a completely flat shape from having no weight, and the later
            // division from being by zero.
            float v = MathF.Max(1e-6f, s.Bounds.size.X * s.Bounds.size.Y * s.Bounds.size.Z);
            sum += Vector3.Transform(s.Position, inv) * v;
            vol += v;
        }
        return vol > 0 ? sum / vol : Vector3.Zero;
    }

    /// <summary>
    /// Turns a torque into an angular acceleration in world space. Until a simulation body exists,
    /// the mass stands in for the inertia, with a lower bound to avoid dividing by zero.
    /// </summary>
    internal static Vector3 ApplyInverseInertia(Rigidbody rb, Vector3 torque)
    {
        var b = rb._state?.Body;
        if (b == null) return torque / MathF.Max(rb._mass, 1e-5f);
        var m = b.Data.InverseInertiaWorld.ToMatrix();
        return WorldShape.V(JVector.Transform(WorldShape.J(torque), m));
    }

    internal static Vector3 ApplyInertia(Rigidbody rb, Vector3 angularAcceleration)
    {
        var b = rb._state?.Body;
        if (b == null) return angularAcceleration * rb._mass;
        var m = b.Data.InverseInertiaWorld.ToMatrix();
        // The body stores just the inverse inertia, so it is inverted back; when that is
        // impossible the mass is used as a plain factor.
        if (!JMatrix.Inverse(in m, out var inv)) return angularAcceleration * rb._mass;
        return WorldShape.V(JVector.Transform(WorldShape.J(angularAcceleration), inv));
    }

    // ---- structure ----

    private void SyncStructure()
    {
        // which body carries each collider
        if (_structureDirty)
        {
            // Cleared before the work, so a change signalled while this pass runs is kept for the
            // next step.
            _structureDirty = false;
            foreach (var st in _bodyList) st.Colliders.Clear();
            foreach (var c in _colliders)
            {
                var rb = c.attachedRigidbody;
                // A parent Rigidbody that is not registered has no simulation body, so its
                // colliders are treated as having none.
                if (rb != null && !_bodies.ContainsKey(rb)) rb = null;
                // On a change of owner the old body must lose the shape and the new one gain it,
                // so both are rebuilt. A static body left in place would collide with the body
                // that now carries the collider.
                if (c._body != rb)
                {
                    if (c._body?._state is { } old) old.Dirty = true;
                    if (rb?._state is { } now) now.Dirty = true;
                    if (rb != null && _statics.Remove(c, out var s) && s.Body != null) RemoveBody(s.Body);
                }
                c._body = rb;
                if (rb != null) rb._state!.Colliders.Add(c);
            }
            foreach (var st in _bodyList)
            {
                bool active = st.Rb.gameObject.activeInHierarchy;
                if (active != st.InWorld) st.Dirty = true;
            }
        }

        foreach (var st in _bodyList)
        {
            // Checked in every step and not only when the structure is dirty, because switching an
            // object on or off does not have to set that flag.
            bool active = st.Rb.gameObject.activeInHierarchy && !st.Rb._dead;
            if (active != st.InWorld) st.Dirty = true;
            if (st.Dirty) RebuildBody(st, active);
        }

        foreach (var c in _colliders)
        {
            // What remains are solid colliders without a body. They get one static body each, on
            // first sight or after ColliderChanged dropped the entry.
            if (c._body != null || !c.Simulated) continue;
            if (!_statics.TryGetValue(c, out var ss))
            {
                ss = new StaticState(c);
                _statics[c] = ss;
                BuildStatic(ss);
            }
            else if (ss.Body != null && c.Field() == null)
            {
                // Rebuilt rather than moved, because scale is baked into the shape. Heightfields
                // are left out of this check.
                var t = c.transform;
                if (t.position != ss.LastPos || t.rotation != ss.LastRot || t.lossyScale != ss.LastScale)
                {
                    RemoveBody(ss.Body);
                    BuildStatic(ss);
                }
            }
        }
    }

    private void BuildStatic(StaticState ss)
    {
        var c = ss.Collider;
        var t = c.transform;
        // Recorded before anything can return early, so the stored pose is the one this build was
        // made for.
        ss.LastPos = t.position; ss.LastRot = t.rotation; ss.LastScale = t.lossyScale;
        var shape = c.BuildShape();
        var w = World;
        if (shape.Kind == ShapeKind.Heightfield)
        {
            var field = (IHeightfieldMesh)shape.Field!;
            var mesh = BuildTerrainMesh(field);
            if (mesh == null) return;
            var body = w.CreateRigidBody();
            body.MotionType = MotionType.Static;
            // materialised once: the shapes are made as the sequence is read, and the ids kept below must be the
            // ids of the shapes the body holds
            var tris = TriangleShape.CreateAllShapes(mesh).ToArray();
            body.AddShapes(tris, MassInertiaUpdateMode.Preserve);
            body.Friction = c.friction;
            foreach (var s in tris) _shapeOwner[s.ShapeId] = c;
            body.Tag = c;
            ss.Body = body;
            return;
        }
        // No offset is given to the shape, since the static body itself carries the collider's
        // position and rotation.
        var js = MakeShape(shape, Vector3.Zero, Quaternion.Identity);
        if (js == null) return;
        var b = w.CreateRigidBody();
        b.AddShape(js, MassInertiaUpdateMode.Preserve);
        b.Position = WorldShape.J(shape.Position);
        b.Orientation = WorldShape.J(shape.Rotation);
        b.MotionType = MotionType.Static;
        b.Friction = c.friction;
        b.Restitution = c.bounciness;
        b.Tag = c;
        _shapeOwner[js.ShapeId] = c;
        ss.Body = b;
    }

    /// <summary>
    /// Makes a triangle grid from the heightfield's points. With n = 3 there are 9 vertices and 4
    /// cells, hence 24 indices for 8 triangles. Fewer than 2 points per side form no cell, and null
    /// tells BuildStatic to leave the collider without a body.
    /// </summary>
    private static TriangleMesh? BuildTerrainMesh(IHeightfieldMesh f)
    {
        int n = f.GridCount;
        if (n < 2) return null;
        var verts = new JVector[n * n];
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
                verts[z * n + x] = WorldShape.J(f.GridPoint(x, z) + new Vector3(0, RestingOverlap, 0));
        var idx = new int[(n - 1) * (n - 1) * 6];
        int k = 0;
        for (int z = 0; z < n - 1; z++)
            for (int x = 0; x < n - 1; x++)
            {
                // Corners of one cell: a at (x, z), b one step along x, c one step along z, d
                // diagonal to a. For n = 3, x = 1, z = 0 they are 1, 2, 4 and 5, giving triangles
                // 1-5-2 and 1-4-5.
                int a = z * n + x, b = a + 1, c = a + n, d = c + 1;
                // split along (x, z)-(x+1, z+1), matching the height sampling; wound so normals face up
                idx[k++] = a; idx[k++] = d; idx[k++] = b;
                idx[k++] = a; idx[k++] = c; idx[k++] = d;
            }
        return new TriangleMesh(verts, idx, false);
    }

    private static RigidBodyShape? MakeShape(in WorldShape s, Vector3 offset, Quaternion rot)
    {
        // WorldShape keeps half sizes while Jitter2 takes full ones, so half extents (0.5, 1, 0.5)
        // become a 1 by 2 by 1 box. A capsule with hardly any straight part becomes a sphere.
        RigidBodyShape? js = s.Kind switch
        {
            ShapeKind.Box => new BoxShape(s.Size.X * 2f, s.Size.Y * 2f, s.Size.Z * 2f),
            ShapeKind.Sphere => new SphereShape(s.Size.X),
            ShapeKind.Capsule => s.Size.Y < 1e-4f ? new SphereShape(s.Size.X) : new CapsuleShape(s.Size.X, s.Size.Y * 2f),
            _ => null,
        };
        if (js == null) return null;
        bool moved = offset.LengthSquared() > 1e-12f;
        // W is near 1 or -1 for no turn, since q and -q are the same rotation. Turns below about
        // 0.16 degrees count as none, which avoids wrapping the shape for rounding noise.
        bool turned = MathF.Abs(rot.W) < 0.999999f;
        if (!moved && !turned) return js;
        var m = JMatrix.CreateFromQuaternion(WorldShape.J(rot));
        return new TransformedShape(js, WorldShape.J(offset), m);
    }

    /// <summary>
    /// Replaces the simulation body with a new one built from the current colliders, mass and pose.
    /// An inactive object just loses its body, and InWorld stays false so that activation is
    /// noticed later. Joints see the new reference and form again.
    /// </summary>
    private void RebuildBody(BodyState st, bool active)
    {
        st.Dirty = false;
        if (st.Body != null) { RemoveBody(st.Body); st.Body = null; }
        st.InWorld = false;
        if (!active) return;
        var rb = st.Rb;
        var t = rb.transform;
        var w = World;
        var body = w.CreateRigidBody();
        // Jitter2's own damping is switched off because PushVelocity applies drag; with both,
        // bodies would be slowed twice.
        body.Damping = (0f, 0f);
        body.Tag = rb;
        st.Com = rb._comSet ? rb._centerOfMass : DefaultCenterOfMass(rb);
        var rot = t.rotation;
        var comWorld = t.TransformPoint(st.Com);
        var invRot = Quaternion.Conjugate(rot);
        var shapes = new List<RigidBodyShape>();
        Bounds? localBounds = null;
        foreach (var c in st.Colliders)
        {
            if (!c.Simulated) continue;
            var s = c.BuildShape();
            if (s.Kind is ShapeKind.None or ShapeKind.Heightfield) continue;
            // Expresses the shape in the body's frame, measured from the centre of mass. A shape 2
            // units along world X from the centre, on a body turned 90 degrees about Y, ends up at
            // (0, 0, 2).
            var off = Vector3.Transform(s.Position - comWorld, invRot);
            var lr = Quaternion.Normalize(invRot * s.Rotation);
            var js = MakeShape(s, off, lr);
            if (js == null) continue;
            shapes.Add(js);
            _shapeOwner[js.ShapeId] = c;
            // Box around the shape in body space, used for the inertia below. A capsule of radius
            // 0.5 and half length 0.5 has half extents (0.5, 1, 0.5).
            var lb = WorldShape.Box(off, lr, s.Kind == ShapeKind.Box ? s.Size : new Vector3(s.Size.X, s.Size.X + s.Size.Y, s.Size.X)).Bounds;
            if (localBounds is { } acc) { acc.Encapsulate(lb); localBounds = acc; } else localBounds = lb;
        }
        if (shapes.Count > 0) body.AddShapes(shapes, MassInertiaUpdateMode.Preserve);
        // Without shapes a unit box is assumed, and no side goes below 0.05, so the inertia cannot
        // vanish and spin cannot become unbounded.
        var size = localBounds?.size ?? Vector3.One;
        size = Vector3.Max(size, new Vector3(0.05f));
        float m = rb._mass;
        // Inertia of a solid box with the bounds' size. Mass 12 and size (1, 2, 3) give 13, 10 and
        // 5 on the diagonal.
        var inertia = new JSymmetricMatrix(
            m / 12f * (size.Y * size.Y + size.Z * size.Z), 0, 0,
            m / 12f * (size.X * size.X + size.Z * size.Z), 0,
            m / 12f * (size.X * size.X + size.Y * size.Y));
        body.SetMassInertia(in inertia, m, false);
        body.Position = WorldShape.J(comWorld);
        body.Orientation = WorldShape.J(rot);
        // Friction is set per body, so the first collider in creation order decides it for the
        // whole compound.
        body.Friction = st.Colliders.Count > 0 ? st.Colliders[0].friction : 0.6f;
        body.MotionType = rb._isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.AffectedByGravity = rb._useGravity;
        body.EnableCcd = rb.collisionDetectionMode != CollisionDetectionMode.Discrete;
        // Carries the motion over, so a rebuild does not stop a moving body. A kinematic body gets
        // its velocity in PreStep instead.
        if (!rb._isKinematic)
        {
            body.Velocity = WorldShape.J(rb._velocity);
            body.AngularVelocity = WorldShape.J(rb._angularVelocity);
        }
        st.Body = body;
        st.InWorld = true;
        // Marks the transform as already transferred; otherwise PreStep would take it for a move
        // made by code and wake the body.
        st.LastPos = t.position;
        st.LastRot = rot;
    }

    // ---- stepping ----

    protected internal override void FixedStep(float dt) => StepOnce(dt);

    /// <summary>Runs one physics step of <paramref name="dt"/> seconds (the fixed-step hook; benchmarks call it directly).</summary>
    internal void StepOnce(float dt)
    {
        // Later code divides by dt, so an empty or negative step is skipped before the counter
        // changes.
        if (dt <= 0) return;
        _stepCount++;
        var w = World;
        w.Gravity = WorldShape.J(_gravity);
        // Comes first because wheels, joints and the transfer passes below all need up-to-date
        // bodies.
        SyncStructure();

        foreach (var st in _bodyList)
            if (st.Body != null) PreStep(st, dt);

        // snapshots into reused lists: a callback may add or remove wheels and joints during the step
        _wheelStep.Clear();
        _wheelStep.AddRange(_wheels);
        foreach (var wheel in _wheelStep)
        {
            // An exception is logged per wheel, so one failing wheel does not stop the others or
            // the step.
            try { wheel.StepWheel(this, dt); }
            catch (Exception e) { Debug.LogException(e, "wheel"); }
        }

        _jointStep.Clear();
        _jointStep.AddRange(_joints);
        foreach (var j in _jointStep)
        {
            try { j.StepJoint(this, dt); }
            catch (Exception e) { Debug.LogException(e, "joint"); }
        }

        // After wheels and joints, so that what they add to a body is included in the velocity the
        // solver receives.
        foreach (var st in _bodyList)
            if (st.Body != null && !st.Rb._isKinematic) PushVelocity(st, dt);

        w.Step(dt, false);
        CollectCollisions();

        foreach (var st in _bodyList)
            if (st.Body != null) PostStep(st, dt);

        // Reports come last, so callbacks see the transforms and velocities of the finished step.
        UpdateTriggers();
        UpdateCollisions();
    }

    private void PreStep(BodyState st, float dt)
    {
        var rb = st.Rb;
        var body = st.Body!;
        var t = rb.transform;
        body.AffectedByGravity = rb._useGravity;
        if (rb._isKinematic)
        {
            // A requested move target wins over the transform. It is not cleared here because
            // PostStep still has to know whether a move was requested.
            var targetPos = rb._movePosition ?? t.position;
            var targetRot = rb._moveRotation ?? t.rotation;
            var curCom = WorldShape.V(body.Position);
            var targetCom = targetPos + Vector3.Transform(st.Com, targetRot);
            var cur = WorldShape.Q(body.Orientation);
            // The velocity that covers the distance in exactly one step: 0.1 units with dt 0.02
            // gives 5 units per second. Bodies touched by a kinematic body are thus pushed at its
            // real speed instead of being jumped into.
            body.Velocity = WorldShape.J((targetCom - curCom) / dt);
            var dq = Quaternion.Normalize(targetRot * Quaternion.Conjugate(cur));
            // Of the two quaternions for the same turn, the one with W >= 0 goes the short way
            // round, at most 180 degrees.
            if (dq.W < 0) dq = -dq;
            float angle = 2f * MathF.Acos(Math.Clamp(dq.W, -1f, 1f));
            var axis = new Vector3(dq.X, dq.Y, dq.Z);
            // Axis times angle over time: a 90-degree turn in 0.02 seconds is about 78.5 radians
            // per second. When there is hardly any turn the axis cannot be normalised, so zero is
            // used.
            var av = axis.LengthSquared() > 1e-12f ? Vector3.Normalize(axis) * angle / dt : Vector3.Zero;
            body.AngularVelocity = WorldShape.J(av);
            rb._velocity = targetCom == curCom ? Vector3.Zero : (targetCom - curCom) / dt;
            rb._angularVelocity = av;
            if (!body.IsActive) body.SetActivationState(true);
            st.KinematicTargetPos = targetPos;
            st.KinematicTargetRot = targetRot;
            return;
        }

        // transform written by code (or MovePosition): place the body there
        var pos = rb._movePosition ?? t.position;
        var rot = rb._moveRotation ?? t.rotation;
        // Exact comparison with the pose stored after the last transfer; equal means nobody moved
        // the object and the solver's pose stands.
        if (pos != st.LastPos || rot != st.LastRot)
        {
            body.Position = WorldShape.J(pos + Vector3.Transform(st.Com, rot));
            body.Orientation = WorldShape.J(rot);
            if (rb._movePosition != null || rb._moveRotation != null) t.SetPositionAndRotation(pos, rot);
            rb._wakeRequest = true;
        }
        rb._movePosition = null;
        rb._moveRotation = null;

        // Handled after the move above, so a sleep request also cancels the wake that the move has
        // just raised. Velocities are zeroed so the body really rests.
        if (rb._sleepRequest)
        {
            rb._sleepRequest = false;
            rb._wakeRequest = false;
            rb._velocity = rb._angularVelocity = Vector3.Zero;
            body.Velocity = body.AngularVelocity = JVector.Zero;
            body.SetActivationState(false);
        }
    }

    private static void PushVelocity(BodyState st, float dt)
    {
        var rb = st.Rb;
        var body = st.Body!;
        // Turns the gathered force into a change of velocity: force 10 on mass 2 for 0.02 seconds
        // adds 0.1. It is then cleared, so a force acts for one step unless applied again.
        if (rb._force != Vector3.Zero || rb._torque != Vector3.Zero)
        {
            rb._velocity += rb._force / rb._mass * dt;
            rb._angularVelocity += ApplyInverseInertia(rb, rb._torque) * dt;
            rb._force = rb._torque = Vector3.Zero;
        }
        var c = rb.constraints;
        if (c != RigidbodyConstraints.None)
        {
            // Frozen axes are zeroed before the solver runs, so forces do not build up speed
            // there; PostStep removes what contacts add.
            var v = rb._velocity; var av = rb._angularVelocity;
            if ((c & RigidbodyConstraints.FreezePositionX) != 0) v.X = 0;
            if ((c & RigidbodyConstraints.FreezePositionY) != 0) v.Y = 0;
            if ((c & RigidbodyConstraints.FreezePositionZ) != 0) v.Z = 0;
            if ((c & RigidbodyConstraints.FreezeRotationX) != 0) av.X = 0;
            if ((c & RigidbodyConstraints.FreezeRotationY) != 0) av.Y = 0;
            if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) av.Z = 0;
            rb._velocity = v; rb._angularVelocity = av;
        }
        // damping before the body moves, so it also slows a body whose velocity a script writes every step
        if (rb.drag > 0) rb._velocity /= 1f + rb.drag * dt;
        // Dividing by 1 + drag*dt cannot reverse the motion, however large the drag: drag 1 and dt
        // 0.02 turn a speed of 10 into about 9.8.
        if (rb.angularDrag > 0) rb._angularVelocity /= 1f + rb.angularDrag * dt;
        float maxAv = rb.maxAngularVelocity;
        // Limits the spin rate but keeps its axis; a maximum of zero or less means no limit.
        if (maxAv > 0 && rb._angularVelocity.LengthSquared() > maxAv * maxAv) rb._angularVelocity = Vector3.Normalize(rb._angularVelocity) * maxAv;
        body.Velocity = WorldShape.J(rb._velocity);
        body.AngularVelocity = WorldShape.J(rb._angularVelocity);
        if (rb._wakeRequest)
        {
            rb._wakeRequest = false;
            if (!body.IsActive) body.SetActivationState(true);
        }
        // Taken after all placement and just before the world step, so PostStep restores frozen
        // axes to the right pose.
        st.PreRot = WorldShape.Q(body.Orientation);
        st.PrePos = WorldShape.V(body.Position);
    }

    private static void PostStep(BodyState st, float dt)
    {
        var rb = st.Rb;
        var body = st.Body!;
        var t = rb.transform;
        if (rb._isKinematic)
        {
            var tp = st.KinematicTargetPos;
            var tr = st.KinematicTargetRot;
            // Puts the body exactly on its target, so small integration errors do not add up over
            // many steps.
            body.Position = WorldShape.J(tp + Vector3.Transform(st.Com, tr));
            body.Orientation = WorldShape.J(tr);
            // a MovePosition target is written to the transform; otherwise the transform leads (a kinematic body
            // under a moving parent has moved with it during the step, and must not be put back)
            bool moved = rb._movePosition != null || rb._moveRotation != null;
            if (moved && (t.position != tp || t.rotation != tr)) t.SetPositionAndRotation(tp, tr);
            rb._movePosition = null;
            rb._moveRotation = null;
            // Read back from the transform, which may have moved with its parent and differ from
            // the target.
            st.LastPos = t.position;
            st.LastRot = t.rotation;
            st.Sleeping = false;
            return;
        }

        var v = WorldShape.V(body.Velocity);
        var av = WorldShape.V(body.AngularVelocity);
        var pos = WorldShape.V(body.Position);
        var rot = Quaternion.Normalize(WorldShape.Q(body.Orientation));
        var c = rb.constraints;
        if (c != RigidbodyConstraints.None)
        {
            // Puts the centre of mass back where it was on each frozen axis, undoing solver drift,
            // and drops the velocity gained there.
            if ((c & RigidbodyConstraints.FreezePositionX) != 0) { pos.X = st.PrePos.X; v.X = 0; }
            if ((c & RigidbodyConstraints.FreezePositionY) != 0) { pos.Y = st.PrePos.Y; v.Y = 0; }
            if ((c & RigidbodyConstraints.FreezePositionZ) != 0) { pos.Z = st.PrePos.Z; v.Z = 0; }
            var fr = c & RigidbodyConstraints.FreezeRotation;
            if (fr == RigidbodyConstraints.FreezeRotation) { rot = st.PreRot; av = Vector3.Zero; }
            else if (fr == (RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ))
            {
                // upright bodies keep only their heading
                var fwd = Vector3.Transform(Vector3.UnitZ, rot);
                fwd.Y = 0;
                // When the body's forward axis points almost straight up or down there is no
                // heading left, so the rotation from before the step is kept.
                rot = fwd.LengthSquared() > 1e-8f ? Quat.LookRotation(fwd, Vector3.UnitY) : st.PreRot;
                av.X = av.Z = 0;
            }
            else
            {
                // Other combinations just lose their spin about the frozen world axes; the
                // rotation the solver reached in this step stays.
                if ((c & RigidbodyConstraints.FreezeRotationX) != 0) av.X = 0;
                if ((c & RigidbodyConstraints.FreezeRotationY) != 0) av.Y = 0;
                if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) av.Z = 0;
            }
            body.Position = WorldShape.J(pos);
            body.Orientation = WorldShape.J(rot);
        }
        body.Velocity = WorldShape.J(v);
        body.AngularVelocity = WorldShape.J(av);
        rb._velocity = v;
        rb._angularVelocity = av;
        st.Sleeping = !body.IsActive;
        // Goes back from the centre of mass to the object's origin: with Com (0, 1, 0), an upright
        // body at (0, 3, 0) gives origin (0, 2, 0).
        var origin = pos - Vector3.Transform(st.Com, rot);
        t.SetPositionAndRotation(origin, rot);
        // Reads the values back instead of storing origin and rot, because a transform under a
        // parent can return slightly different numbers. PreStep compares exactly and would
        // otherwise see a false move.
        st.LastPos = t.position;
        st.LastRot = t.rotation;
    }

    // ---- triggers ----

    private void UpdateTriggers()
    {
        var list = _colliders;
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var c = list[i];
            // Builds each shape once before the pair loops, which would otherwise rebuild it for
            // every partner. Wheels get an empty shape and so take no part in triggers.
            c._shape = c is WheelCollider ? WorldShape.None(c.transform.position) : c.BuildShape();
        }
        _triggerNext.Clear();
        for (int i = 0; i < n; i++)
        {
            var a = list[i];
            if (!a.isTrigger || a._shape.Kind == ShapeKind.None) continue;
            for (int j = 0; j < n; j++)
            {
                if (i == j) continue;
                var b = list[j];
                if (b._shape.Kind == ShapeKind.None) continue;
                if (b.isTrigger && j < i) continue; // trigger pairs once
                // Colliders on the same object or in the same compound are not reported to each
                // other.
                if (a.gameObject == b.gameObject || (a._body != null && a._body == b._body)) continue;
                if (PairIgnored(a, b)) continue;
                if (!WorldShape.Overlap(in a._shape, in b._shape)) continue;
                // The key is the same whichever side is the trigger: numbers 7 and 3 give (3, 7)
                // both ways, so the pair is recognised in the next step.
                var key = a._order < b._order ? (a._order, b._order) : (b._order, a._order);
                _triggerNext[key] = (a, b);
            }
        }

        // Events are gathered before any callback runs, so callbacks cannot disturb the pair
        // tables while they are read. Kind 0 is Enter, 1 Stay and 2 Exit.
        var events = _triggerEvents;
        events.Clear();
        foreach (var (key, pair) in _triggerNext)
            events.Add((_triggerPairs.ContainsKey(key) ? 1 : 0, pair.a, pair.b));
        foreach (var (key, pair) in _triggerPairs)
        {
            if (_triggerNext.ContainsKey(key)) continue;
            // a side that left physics (disabled, hidden, destroyed) ends the pair without a report
            if (!pair.a._registered || !pair.b._registered) continue;
            events.Add((2, pair.a, pair.b));
        }
        (_triggerPairs, _triggerNext) = (_triggerNext, _triggerPairs);
        // A pair occurs once per step, so comparing both creation numbers gives a repeatable order
        // although List.Sort is not stable.
        events.Sort(static (x, y) =>
        {
            int c = Math.Min(x.a._order, x.b._order).CompareTo(Math.Min(y.a._order, y.b._order));
            if (c == 0) c = Math.Max(x.a._order, x.b._order).CompareTo(Math.Max(y.a._order, y.b._order));
            return c != 0 ? c : x.kind.CompareTo(y.kind);
        });
        foreach (var (kind, a, b) in events)
        {
            DeliverTrigger(kind, a, b);
            DeliverTrigger(kind, b, a);
        }
    }

    /// <summary>Calls the trigger callback on every behaviour of the collider's object and of its body's object,
    /// enabled or not.</summary>
    private void DeliverTrigger(int kind, Collider self, Collider other)
    {
        // Checked at delivery because an earlier callback in this step may have destroyed the
        // collider.
        if (self._dead) return;
        var go = self.gameObject;
        DeliverTriggerTo(go, kind, other);
        var rbGo = self._body?.gameObject;
        if (rbGo != null && rbGo != go) DeliverTriggerTo(rbGo, kind, other);
    }

    private void DeliverTriggerTo(GameObject go, int kind, Collider other)
    {
        if (go._dead) return;
        var comps = go._components;
        // Indexes the live list and reads Count again each time, since a callback may add or
        // remove components and a foreach would then throw.
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || b._dead || !b._awoken) continue;
            try
            {
                switch (kind)
                {
                    case 0: b.CallTriggerEnter(other); break;
                    case 1: b.CallTriggerStay(other); break;
                    default: b.CallTriggerExit(other); break;
                }
            }
            catch (Exception e) { Engine.LogCallbackError(b, kind == 0 ? "OnTriggerEnter" : kind == 1 ? "OnTriggerStay" : "OnTriggerExit", e); }
        }
    }

    // ---- collisions ----

    private sealed class CollisionPair
    {
        /// <summary>
        /// A owns the contact's first shape and B its second; the report for B's side is made by
        /// flipping the signs.
        /// </summary>
        public Collider A = null!, B = null!;
        public List<ContactPoint> Points = new();
        public Vector3 Impulse;
    }

    /// <summary>Reads the step's contacts straight after the solver: placing a constrained body afterwards (a frozen
    /// rotation written back) makes the world drop that body's contact data.</summary>
    private void CollectCollisions()
    {
        // the pairs of two steps ago are no longer referenced: reuse them
        foreach (var old in _collisionNext.Values)
        {
            old.Points.Clear();
            old.Impulse = Vector3.Zero;
            _pairPool.Push(old);
        }
        _collisionNext.Clear();
        foreach (var st in _bodyList)
        {
            var body = st.Body;
            if (body == null) continue;
            foreach (var arb in body.Contacts)
            {
                ref var data = ref arb.Handle.Data;
                if ((data.UsageMask & ContactData.MaskContactAll) == 0) continue;
                // The contact's keys are shape ids. Contacts whose shapes have no known collider
                // are skipped.
                if (!_shapeOwner.TryGetValue(data.Key.Key1, out var ca) || !_shapeOwner.TryGetValue(data.Key.Key2, out var cb)) continue;
                var key = ca._order < cb._order ? (ca._order, cb._order) : (cb._order, ca._order);
                // Two moving bodies both list the same contact, so the pair turns up twice. The
                // first entry found for a collider pair is kept.
                if (_collisionNext.ContainsKey(key)) continue;
                var pair = _pairPool.Count > 0 ? _pairPool.Pop() : new CollisionPair();
                pair.A = ca;
                pair.B = cb;
                // Contact points are stored relative to the first body's position, which is added
                // to get world coordinates.
                var p1 = WorldShape.V(arb.Body1.Position);
                AddContact(pair, in data.Contact0, data.UsageMask & ContactData.MaskContact0, p1, ca, cb);
                AddContact(pair, in data.Contact1, data.UsageMask & ContactData.MaskContact1, p1, ca, cb);
                AddContact(pair, in data.Contact2, data.UsageMask & ContactData.MaskContact2, p1, ca, cb);
                AddContact(pair, in data.Contact3, data.UsageMask & ContactData.MaskContact3, p1, ca, cb);
                if (pair.Points.Count == 0)
                {
                    _pairPool.Push(pair);
                    continue;
                }
                _collisionNext[key] = pair;
            }
        }
    }

    private void UpdateCollisions()
    {
        var events = _collisionEvents;
        events.Clear();
        foreach (var (key, pair) in _collisionNext) events.Add((_collisionPairs.ContainsKey(key) ? 1 : 0, pair));
        // Exit is reported for a pair that is gone, unless a side has left physics in the
        // meantime, the same rule as for triggers.
        foreach (var (key, pair) in _collisionPairs)
            if (!_collisionNext.ContainsKey(key) && pair.A._registered && pair.B._registered) events.Add((2, pair));
        (_collisionPairs, _collisionNext) = (_collisionNext, _collisionPairs);
        events.Sort((x, y) => Math.Min(x.pair.A._order, x.pair.B._order).CompareTo(Math.Min(y.pair.A._order, y.pair.B._order)));
        // After the swap the ended pairs lie in _collisionNext, which is not recycled before the
        // next CollectCollisions, so their points are still intact for the Exit reports.
        foreach (var (kind, pair) in events)
        {
            DeliverCollision(kind, pair.A, pair.B, pair, false);
            DeliverCollision(kind, pair.B, pair.A, pair, true);
        }
    }

    private static void AddContact(CollisionPair pair, in ContactData.Contact c, uint mask, Vector3 body1Pos, Collider a, Collider b)
    {
        if (mask == 0) return;
        pair.Points.Add(new ContactPoint
        {
            point = body1Pos + WorldShape.V(c.RelativePosition1),
            normal = WorldShape.V(c.Normal),
            separation = 0,
            thisCollider = a,
            otherCollider = b,
        });
        // Sums normal times impulse over the contacts, so the report carries one vector for the
        // whole pair.
        pair.Impulse += WorldShape.V(c.Normal) * c.Impulse;
    }

    private void DeliverCollision(int kind, Collider self, Collider other, CollisionPair pair, bool flip)
    {
        if (self._dead) return;
        var go = self.gameObject;
        var rbGo = self._body?.gameObject;
        // When the collider sits on the body's own object, a second delivery would call the same
        // components twice.
        if (rbGo == go) rbGo = null;
        // resting contacts report every step: build the report only when a component listens for it
        if (!Listens(go, kind) && (rbGo == null || !Listens(rbGo, kind))) return;
        // PostStep has already run, so these are velocities after the collision was solved; a side
        // without a body counts as at rest.
        var vSelf = self._body?.velocity ?? Vector3.Zero;
        var vOther = other._body?.velocity ?? Vector3.Zero;
        // a callback can make a report of its own (a body moved into another): the shared report and its arrays
        // serve the outermost one, a nested one gets its own
        bool outer = !_reportInUse;
        var pts = outer ? PointsOfLength(pair.Points.Count) : new ContactPoint[pair.Points.Count];
        for (int i = 0; i < pts.Length; i++)
        {
            var p = pair.Points[i];
            pts[i] = new ContactPoint { point = p.point, normal = flip ? -p.normal : p.normal, thisCollider = self, otherCollider = other };
        }
        var col = outer ? _report : new Collision(other, self, vOther - vSelf, pts, flip ? -pair.Impulse : pair.Impulse);
        if (outer) col.Set(other, self, vOther - vSelf, pts, flip ? -pair.Impulse : pair.Impulse);
        _reportInUse = true;
        try
        {
            DeliverCollisionTo(go, kind, col);
            if (rbGo != null) DeliverCollisionTo(rbGo, kind, col);
        }
        finally
        {
            // Only the outermost delivery releases the shared report; a nested one would free it
            // while the outer callbacks still read it.
            if (outer) _reportInUse = false;
        }
    }

    // the report handed to collision callbacks and its contact arrays (one per count: a report's array is as long
    // as its contacts), reused so that resting contacts cost nothing per step
    private readonly Collision _report = new(null!, null, Vector3.Zero, Array.Empty<ContactPoint>(), Vector3.Zero);
    private bool _reportInUse;
    private readonly List<ContactPoint[]> _pointArrays = new();

    /// <summary>
    /// The array of length n sits at index n - 1. Asking for 3 first creates lengths 1, 2 and 3.
    /// Above 64 a fresh array is made, which limits what is kept.
    /// </summary>
    private ContactPoint[] PointsOfLength(int n)
    {
        if (n == 0) return Array.Empty<ContactPoint>();
        if (n > 64) return new ContactPoint[n];
        while (_pointArrays.Count < n) _pointArrays.Add(new ContactPoint[_pointArrays.Count + 1]);
        return _pointArrays[n - 1];
    }

    private static readonly Type[] CollisionArgs = { typeof(Collision) };
    // per component type: bit 0..2 set when it overrides OnCollisionEnter, Stay, Exit
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, int> CollisionListeners = new();

    /// <summary>True when a live component of <paramref name="go"/> overrides the collision callback of <paramref name="kind"/>.</summary>
    private static bool Listens(GameObject go, int kind)
    {
        if (go._dead) return false;
        // Maps Enter, Stay and Exit to bits 1, 2 and 4, matching the masks stored per type.
        int bit = 1 << Math.Min(kind, 2);
        var comps = go._components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || b._dead || !b._awoken) continue;
            // Looking up overrides is costly, so the answer is cached per type; it cannot change
            // while the program runs.
            int mask = CollisionListeners.GetOrAdd(b.GetType(), static t =>
                (CallbackMask.Overrides(t, "OnCollisionEnter", CollisionArgs) ? 1 : 0) |
                (CallbackMask.Overrides(t, "OnCollisionStay", CollisionArgs) ? 2 : 0) |
                (CallbackMask.Overrides(t, "OnCollisionExit", CollisionArgs) ? 4 : 0));
            if ((mask & bit) != 0) return true;
        }
        return false;
    }

    private void DeliverCollisionTo(GameObject go, int kind, Collision col)
    {
        if (go._dead) return;
        var comps = go._components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || b._dead || !b._awoken) continue;
            try
            {
                switch (kind)
                {
                    case 0: b.CallCollisionEnter(col); break;
                    case 1: b.CallCollisionStay(col); break;
                    default: b.CallCollisionExit(col); break;
                }
            }
            catch (Exception e) { Engine.LogCallbackError(b, "OnCollision", e); }
        }
    }

    // ---- queries ----

    private bool Accept(Collider c, int mask, QueryTriggerInteraction q)
    {
        // Wheels are left out of casts and overlaps, whatever the mask.
        if (c is WheelCollider) return false;
        if ((mask & (1 << c.gameObject.layer)) == 0) return false;
        if (c.isTrigger)
        {
            // An explicit setting of the query wins; the global switch counts only for UseGlobal.
            bool hit = q == QueryTriggerInteraction.Collide || (q == QueryTriggerInteraction.UseGlobal && _queriesHitTriggers);
            if (!hit) return false;
        }
        return true;
    }

    /// <summary>
    /// Appends the hits and then sorts the whole list, so callers pass in an empty one. With
    /// skipBodyOf, colliders on that collider's body are passed over, so a cast can ignore the body
    /// it starts from.
    /// </summary>
    internal int RaycastAll(Vector3 origin, Vector3 dir, float maxDistance, int mask, QueryTriggerInteraction q, List<RaycastHit> hits, Collider? skipBodyOf = null)
    {
        dir = Vec.Normalize(dir);
        if (dir == Vector3.Zero) return 0;
        // Limited because infinity times a zero direction component is NaN, which would spoil the
        // end point and the box.
        if (float.IsInfinity(maxDistance) || maxDistance > 1e6f) maxDistance = 1e6f;
        var end = origin + dir * maxDistance;
        var rayBox = new Bounds(origin, Vector3.Zero);
        rayBox.Encapsulate(end);
        foreach (var c in _colliders)
        {
            if (!Accept(c, mask, q)) continue;
            if (skipBodyOf != null && c._body != null && c._body == skipBodyOf._body) continue;
            var s = c.BuildShape();
            // A cheap test against the box around the ray rejects most distant colliders before
            // the exact cast.
            if (!s.Bounds.Intersects(rayBox)) continue;
            if (!s.Raycast(origin, dir, maxDistance, out float d, out var n)) continue;
            hits.Add(new RaycastHit(c, origin + dir * d, n, d));
        }
        hits.Sort(static (a, b) => a.distance != b.distance ? a.distance.CompareTo(b.distance) : a.collider._order.CompareTo(b.collider._order));
        return hits.Count;
    }

    internal int SphereCastAll(Vector3 origin, float radius, Vector3 dir, float maxDistance, int mask, QueryTriggerInteraction q, List<RaycastHit> hits)
    {
        dir = Vec.Normalize(dir);
        if (dir == Vector3.Zero) return 0;
        if (float.IsInfinity(maxDistance) || maxDistance > 1e6f) maxDistance = 1e6f;
        // Box around the whole path of the sphere: one box of side 2 * radius at the start,
        // extended by the same box at the end.
        var sweep = new Bounds(origin, new Vector3(radius * 2));
        sweep.Encapsulate(new Bounds(origin + dir * maxDistance, new Vector3(radius * 2)));
        foreach (var c in _colliders)
        {
            if (!Accept(c, mask, q)) continue;
            var s = c.BuildShape();
            if (!s.Bounds.Intersects(sweep)) continue;
            if (!s.SphereCast(origin, radius, dir, maxDistance, out float d, out var p, out var n)) continue;
            hits.Add(new RaycastHit(c, p, n, d));
        }
        hits.Sort(static (a, b) => a.distance != b.distance ? a.distance.CompareTo(b.distance) : a.collider._order.CompareTo(b.collider._order));
        return hits.Count;
    }

    /// <summary>
    /// Adds matches in _colliders order, which is creation order, so no sort follows.
    /// </summary>
    internal void Overlap(in WorldShape probe, int mask, QueryTriggerInteraction q, List<Collider> result)
    {
        foreach (var c in _colliders)
        {
            if (!Accept(c, mask, q)) continue;
            var s = c.BuildShape();
            if (WorldShape.Overlap(in probe, in s)) result.Add(c);
        }
    }
}

/// <summary>
/// Gives the heightfield of a terrain collider and null for others, which lets SyncStructure tell
/// them apart.
/// </summary>
internal static class ColliderFieldExtensions
{
    public static IHeightfield? Field(this Collider c) => c is IHeightfieldSource h ? h.Heightfield : null;
}

/// <summary>A collider that is a terrain heightfield.</summary>
internal interface IHeightfieldSource
{
    IHeightfield? Heightfield { get; }
}

/// <summary>The grid a heightfield is meshed from for the simulation.</summary>
internal interface IHeightfieldMesh : IHeightfield
{
    /// <summary>
    /// Points per side, so indices run from 0 to GridCount - 1. GridPoint has to return world
    /// positions, because the terrain's static body stays at the origin.
    /// </summary>
    int GridCount { get; }
    Vector3 GridPoint(int x, int z);
}
