/*
 * Keeps a node's local position, rotation and scale as the stored truth and derives its world
 * matrix and rotation on demand. Writes to local values go through MarkDirty, which invalidates
 * this node and its descendants; reads of world values go through EnsureWorld, which rebuilds from
 * the topmost stale ancestor down. World setters convert back into the parent's space and store
 * local values. SetParent and AdoptFrom rewire the tree, and must keep the parent link, the
 * parent's child list and the engine's root list in agreement.
 */
using System.Numerics;

namespace Fieldwork.Engine;

public enum Space { World, Self }

/// <summary>
/// Position, rotation and scale in a parent hierarchy. World values are derived from the local ones through
/// the parent chain and cached until something above changes.
/// </summary>
public class Transform : Component
{
    /// <summary>
    /// List order is sibling order. Each entry's _parent must point back here, so change membership
    /// through SetParent or AdoptFrom.
    /// </summary>
    internal readonly List<Transform> _children = new();
    private Transform? _parent;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    /// <summary>
    /// Starts true so the first world read builds the cache. When false, every ancestor is clean as
    /// well; MarkDirty relies on that to stop early.
    /// </summary>
    private bool _worldDirty = true;
    private Matrix4x4 _localToWorld;
    private Quaternion _worldRotation;
    /// <summary>Bumped on every local write to this transform (and when a change above first dirties it).</summary>
    internal int _version;

    public Transform? parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            var t = this;
            while (t._parent != null) t = t._parent;
            return t;
        }
    }

    public int childCount => _children.Count;
    public Transform GetChild(int index) => _children[index];
    public int GetSiblingIndex() => _parent == null ? Engine.Current.RootIndexOf(this) : _parent._children.IndexOf(this);
    /// <summary>
    /// Does nothing for a root. The index applies to the list after removal: with A, B, C, moving A
    /// to 1 gives B, A, C, and anything past the end is clamped to last, which is how
    /// SetAsLastSibling works.
    /// </summary>
    public void SetSiblingIndex(int index)
    {
        if (_parent == null) return;
        _parent._children.Remove(this);
        _parent._children.Insert(Math.Clamp(index, 0, _parent._children.Count), this);
    }
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public IEnumerable<Transform> Children() => _children;

    /// <summary>Direct child by name, or a slash-separated path below this transform.</summary>
    public Transform? Find(string path)
    {
        // For "Body/Arm" the first pass matches "Body" among the children, the second finds no
        // slash, matches "Arm" below it and returns. Names compare exactly, dead children are
        // skipped, the first match in sibling order wins, and a missing part gives null.
        var t = this;
        // walked part by part on the path itself: animators look their targets up every frame
        var rest = path.AsSpan();
        while (true)
        {
            int slash = rest.IndexOf('/');
            var part = slash < 0 ? rest : rest[..slash];
            Transform? next = null;
            foreach (var c in t._children)
                if (!c._dead && part.SequenceEqual(c.gameObject.name)) { next = c; break; }
            if (next == null) return null;
            t = next;
            if (slash < 0) return t;
            rest = rest[(slash + 1)..];
        }
    }

    /// <summary>
    /// Counts a transform as a child of itself, which lets SetParent refuse both itself and its
    /// descendants with one test.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t._parent)
            if (t == other) return true;
        return false;
    }

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == _parent) return;
        // A cycle would make the upward walks in root, IsChildOf and lossyScale run forever.
        if (newParent != null && newParent.IsChildOf(this)) throw new InvalidOperationException("cannot parent a transform under itself");
        Vector3 wp = default; Quaternion wr = default; Vector3 ws = default;
        // World values are read before the links change, because the getters walk the current
        // parent chain.
        if (worldPositionStays) { wp = position; wr = rotation; ws = lossyScale; }
        var engine = Engine.Current;
        if (_parent != null) _parent._children.Remove(this);
        else engine.RemoveRoot(this);
        _parent = newParent;
        if (_parent != null) _parent._children.Add(this);
        else engine.AddRoot(this);
        if (worldPositionStays)
        {
            var pr = _parent?.rotation ?? Quaternion.Identity;
            // World rotation is parent times local, so local is the parent's inverse times world.
            _localRotation = Quaternion.Normalize(Quaternion.Inverse(pr) * wr);
            _localPosition = _parent == null ? wp : _parent.InverseTransformPoint(wp);
            var ps = _parent?.lossyScale ?? Vector3.One;
            // Divides out the new parent's scale per axis: a world scale of 6 under a parent scale
            // of 2 is stored as 3.
            _localScale = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
            OnLocalPositionWritten();
        }
        // Needed even when the local values were kept, since the same local values give a
        // different world result under the new parent.
        MarkDirty();
        bool parentActive = _parent == null || _parent.gameObject._activeInHierarchy;
        // The object may have moved between active and inactive branches; a root counts as having
        // an active parent.
        engine.Lifecycle.PropagateActive(gameObject, parentActive);
        OnParentChanged();
    }

    /// <summary>
    /// A divisor near zero returns the dividend unchanged instead of infinity or NaN.
    /// </summary>
    private static float Div(float a, float b) => MathF.Abs(b) < 1e-8f ? a : a / b;

    internal virtual void OnParentChanged() { }
    /// <summary>Called after the local position was written from outside (rect transforms re-derive their
    /// anchored position here).</summary>
    internal virtual void OnLocalPositionWritten() { }

    public Vector3 localPosition
    {
        get => _localPosition;
        // Dirty first, then the hook, so an override that reads world values gets the new
        // position.
        set { _localPosition = value; MarkDirty(); OnLocalPositionWritten(); }
    }

    public Quaternion localRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 localScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    public Vector3 localEulerAngles
    {
        get => Quat.ToEuler(_localRotation);
        set => localRotation = Quat.Euler(value.X, value.Y, value.Z);
    }

    public Vector3 position
    {
        get { EnsureWorld(); return _localToWorld.Translation; }
        set
        {
            // The parent's inverse matrix turns the world point into a local one: under an
            // unrotated, unscaled parent at (10,0,0), world (12,0,0) is stored as (2,0,0).
            _localPosition = _parent == null ? value : _parent.InverseTransformPoint(value);
            MarkDirty();
            OnLocalPositionWritten();
        }
    }

    public Quaternion rotation
    {
        get { EnsureWorld(); return _worldRotation; }
        set
        {
            var q = Quaternion.Normalize(value);
            _localRotation = _parent == null ? q : Quaternion.Normalize(Quaternion.Inverse(_parent.rotation) * q);
            MarkDirty();
        }
    }

    public Vector3 eulerAngles
    {
        get => Quat.ToEuler(rotation);
        set => rotation = Quat.Euler(value.X, value.Y, value.Z);
    }

    /// <summary>
    /// Multiplies scales per axis up the chain and ignores rotation, so under a rotated parent with
    /// uneven scale it only approximates what the matrix does.
    /// </summary>
    public Vector3 lossyScale
    {
        get
        {
            var s = _localScale;
            for (var p = _parent; p != null; p = p._parent) s *= p._localScale;
            return s;
        }
    }

    public Vector3 forward
    {
        get => Vector3.Transform(Vector3.UnitZ, rotation);
        set => rotation = Quat.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 right
    {
        get => Vector3.Transform(Vector3.UnitX, rotation);
        // Replaces the whole rotation with one computed from the world axis, so the previous
        // orientation has no influence on the result.
        set => rotation = Quat.FromToRotation(Vector3.UnitX, value);
    }

    public Vector3 up
    {
        get => Vector3.Transform(Vector3.UnitY, rotation);
        set => rotation = Quat.FromToRotation(Vector3.UnitY, value);
    }

    /// <summary>Row-vector matrix: <c>Vector3.Transform(local, localToWorldMatrix)</c> gives world.</summary>
    public Matrix4x4 localToWorldMatrix
    {
        get { EnsureWorld(); return _localToWorld; }
    }

    public Matrix4x4 worldToLocalMatrix
    {
        // Inverted anew on each read, not cached; keep the result when converting many points.
        get
        {
            Matrix4x4.Invert(localToWorldMatrix, out var inv);
            return inv;
        }
    }

    public void SetPositionAndRotation(Vector3 p, Quaternion r)
    {
        position = p;
        rotation = r;
    }

    public void SetLocalPositionAndRotation(Vector3 p, Quaternion r)
    {
        // Writes the fields directly so that both changes cost one version bump and one hook call.
        _localPosition = p;
        _localRotation = Quaternion.Normalize(r);
        MarkDirty();
        OnLocalPositionWritten();
    }

    /// <summary>
    /// Points take scale, rotation and translation, directions only rotation, vectors rotation and
    /// scale. For an unrotated root at (5,0,0) with scale 2, (1,0,0) becomes (7,0,0) as a point,
    /// (1,0,0) as a direction and (2,0,0) as a vector.
    /// </summary>
    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, localToWorldMatrix);
    public Vector3 TransformPoint(float x, float y, float z) => TransformPoint(new Vector3(x, y, z));
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, worldToLocalMatrix);
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(rotation));
    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, localToWorldMatrix);
    public Vector3 InverseTransformVector(Vector3 v) => Vector3.TransformNormal(v, worldToLocalMatrix);

    /// <summary>
    /// A Self delta is turned by the rotation but not scaled, so its length is in world units.
    /// </summary>
    public void Translate(Vector3 delta, Space relativeTo = Space.Self) =>
        position += relativeTo == Space.Self ? TransformDirection(delta) : delta;
    public void Translate(float x, float y, float z, Space relativeTo = Space.Self) => Translate(new Vector3(x, y, z), relativeTo);

    public void Rotate(Vector3 eulers, Space relativeTo = Space.Self)
    {
        var q = Quat.Euler(eulers.X, eulers.Y, eulers.Z);
        // In a quaternion product the right operand acts first: q on the right turns about the
        // object's own axes, q on the left about the world's.
        if (relativeTo == Space.Self) localRotation = _localRotation * q;
        else rotation = q * rotation;
    }

    public void Rotate(float x, float y, float z, Space relativeTo = Space.Self) => Rotate(new Vector3(x, y, z), relativeTo);

    public void Rotate(Vector3 axis, float angle, Space relativeTo = Space.Self)
    {
        if (relativeTo == Space.Self) localRotation = _localRotation * Quat.AngleAxis(angle, axis);
        else rotation = Quat.AngleAxis(angle, axis) * rotation;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float angle)
    {
        var q = Quat.AngleAxis(angle, axis);
        // Turns the offset from the pivot, then adds the pivot back: 180 degrees about Y around
        // (1,0,0) takes (3,0,0) to (-1,0,0). The next line turns the object by the same amount.
        position = point + Vector3.Transform(position - point, q);
        rotation = q * rotation;
    }

    public void LookAt(Vector3 worldPosition) => LookAt(worldPosition, Vector3.UnitY);

    public void LookAt(Vector3 worldPosition, Vector3 worldUp)
    {
        var dir = worldPosition - position;
        // A target at practically the same position gives no direction, so the rotation is kept.
        if (dir.LengthSquared() < 1e-12f) return;
        rotation = Quat.LookRotation(dir, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.position, Vector3.UnitY);

    public void DetachChildren()
    {
        // Iterates over a copy because SetParent removes each child from _children during the
        // loop.
        foreach (var c in _children.ToArray()) c.SetParent(null, true);
    }

    internal void MarkDirty()
    {
        // Bumped before the early return, so a write to an already dirty transform still changes
        // the version.
        _version++;
        // A dirty transform's descendants are dirty too (a clean child needs clean ancestors), so stop here.
        if (_worldDirty) return;
        _worldDirty = true;
        foreach (var c in _children) c.MarkDirty();
    }

    private void EnsureWorld()
    {
        if (!_worldDirty) return;
        // With row vectors the leftmost matrix acts first: scale, then rotate, then translate.
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) *
                    Matrix4x4.CreateTranslation(_localPosition);
        if (_parent == null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
        }
        else
        {
            // Reading the parent's matrix makes the parent clean first, recursively, which upholds
            // the rule that a clean child has clean ancestors.
            _localToWorld = local * _parent.localToWorldMatrix;
            _worldRotation = Quaternion.Normalize(_parent.rotation * _localRotation);
        }
        _worldDirty = false;
    }

    /// <summary>
    /// Puts this transform in the place of old, taking over its local values, parent and children
    /// without recomputing anything.
    /// </summary>
    internal void AdoptFrom(Transform old)
    {
        _parent = old._parent;
        _localPosition = old._localPosition;
        _localRotation = old._localRotation;
        _localScale = old._localScale;
        _children.AddRange(old._children);
        foreach (var c in _children) c._parent = this;
        // Overwrites the same slot rather than removing and adding, so sibling order is unchanged.
        if (_parent != null) _parent._children[_parent._children.IndexOf(old)] = this;
        else Engine.Current.ReplaceRoot(old, this);
        MarkDirty();
        // this transform starts dirty, so MarkDirty stopped here; the adopted children may still be clean
        foreach (var c in _children) c.MarkDirty();
        // Runs last, so an override sees the adopted parent and children already linked.
        OnLocalPositionWritten();
    }
}
