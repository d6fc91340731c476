using System.Numerics;

namespace Fieldwork.Engine;

/// <summary>
/// A transform laid out inside its parent rectangle: anchors (fractions of the parent), a pivot, an offset of the
/// pivot from the anchor point (<see cref="anchoredPosition"/>) and a size added to the anchor span
/// (<see cref="sizeDelta"/>). Units are canvas units.
/// <para>The anchored position is the stored value: when the parent's rectangle changes (the window is resized,
/// a panel grows) the local position is derived again, so an element anchored to a corner stays at that corner,
/// and changing anchors or the pivot keeps the anchored position. Writing <c>localPosition</c> or
/// <c>position</c> re-derives the anchored position, so both views always agree.</para>
/// </summary>
public class RectTransform : Transform
{
    public enum Axis { Horizontal, Vertical }
    public enum Edge { Left, Right, Top, Bottom }

    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _sizeDelta = new(100f, 100f);
    private Vector2 _anchoredPosition;
    private bool _syncing;
    private Vector2 _lastSize = new(float.NaN, float.NaN);

    public Vector2 anchorMin { get => _anchorMin; set { if (_anchorMin == value) return; _anchorMin = value; LayoutChanged(); } }
    public Vector2 anchorMax { get => _anchorMax; set { if (_anchorMax == value) return; _anchorMax = value; LayoutChanged(); } }
    public Vector2 pivot { get => _pivot; set { if (_pivot == value) return; _pivot = value; LayoutChanged(); } }
    public Vector2 sizeDelta { get => _sizeDelta; set { if (_sizeDelta == value) return; _sizeDelta = value; LayoutChanged(); } }

    public Vector2 anchoredPosition
    {
        get => _anchoredPosition;
        set
        {
            _anchoredPosition = value;
            SyncLocal();
        }
    }

    public Vector3 anchoredPosition3D
    {
        get => new(_anchoredPosition.X, _anchoredPosition.Y, localPosition.Z);
        set
        {
            _anchoredPosition = new Vector2(value.X, value.Y);
            SyncLocal(value.Z);
        }
    }

    /// <summary>Rectangle in local space, relative to the pivot.</summary>
    public Rect rect
    {
        get
        {
            var size = Size();
            return new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    public Vector2 offsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var offsetChange = value - offsetMin;
            _sizeDelta -= offsetChange;
            _anchoredPosition += offsetChange * (Vector2.One - _pivot);
            LayoutChanged();
        }
    }

    public Vector2 offsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var offsetChange = value - offsetMax;
            _sizeDelta += offsetChange;
            _anchoredPosition += offsetChange * _pivot;
            LayoutChanged();
        }
    }

    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var parentSize = ParentSize();
        var sd = _sizeDelta;
        if (axis == Axis.Horizontal) sd.X = size - parentSize.X * (_anchorMax.X - _anchorMin.X);
        else sd.Y = size - parentSize.Y * (_anchorMax.Y - _anchorMin.Y);
        sizeDelta = sd;
    }

    public void SetSizeWithCurrentAnchors(int axis, float size) => SetSizeWithCurrentAnchors((Axis)axis, size);

    /// <summary>Anchors the element to one edge of the parent, <paramref name="inset"/> from it, with the given
    /// size along that axis.</summary>
    public void SetInsetAndSizeFromParentEdge(Edge edge, float inset, float size)
    {
        int axis = edge is Edge.Top or Edge.Bottom ? 1 : 0;
        bool end = edge is Edge.Top or Edge.Right;
        float a = end ? 1f : 0f;
        var amin = _anchorMin; var amax = _anchorMax; var sd = _sizeDelta; var ap = _anchoredPosition;
        if (axis == 0) { amin.X = a; amax.X = a; sd.X = size; ap.X = end ? -inset - size * (1 - _pivot.X) : inset + size * _pivot.X; }
        else { amin.Y = a; amax.Y = a; sd.Y = size; ap.Y = end ? -inset - size * (1 - _pivot.Y) : inset + size * _pivot.Y; }
        _anchorMin = amin; _anchorMax = amax; _sizeDelta = sd; _anchoredPosition = ap;
        LayoutChanged();
    }

    /// <summary>Layout is always current; kept for callers that ask for it.</summary>
    public void ForceUpdateRectTransforms() => LayoutChanged();

    /// <summary>Size in canvas units.</summary>
    public Vector2 Size() => float.IsNaN(_lastSize.X) ? ComputeSize() : _lastSize;

    // the size is kept current by the change propagation below; this computes it from the parent chain
    private Vector2 ComputeSize()
    {
        if (parent is not RectTransform p) return _sizeDelta;
        var ps = p.Size();
        return new Vector2(ps.X * (_anchorMax.X - _anchorMin.X) + _sizeDelta.X, ps.Y * (_anchorMax.Y - _anchorMin.Y) + _sizeDelta.Y);
    }

    /// <summary>Local position of the anchor reference point relative to the parent's pivot.</summary>
    internal Vector2 AnchorOffset()
    {
        if (parent is not RectTransform p) return Vector2.Zero;
        var pr = p.rect;
        var anchorRef = new Vector2(
            Mathf.LerpUnclamped(_anchorMin.X, _anchorMax.X, _pivot.X),
            Mathf.LerpUnclamped(_anchorMin.Y, _anchorMax.Y, _pivot.Y));
        return new Vector2(pr.x + pr.width * anchorRef.X, pr.y + pr.height * anchorRef.Y);
    }

    private Vector2 ParentSize() => parent is RectTransform p ? p.Size() : Vector2.Zero;

    /// <summary>World corners: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        var r = rect;
        var m = localToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.xMin, r.yMin, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.xMin, r.yMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.xMax, r.yMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.xMax, r.yMin, 0), m);
    }

    public void GetLocalCorners(Vector3[] corners)
    {
        var r = rect;
        corners[0] = new Vector3(r.xMin, r.yMin, 0);
        corners[1] = new Vector3(r.xMin, r.yMax, 0);
        corners[2] = new Vector3(r.xMax, r.yMax, 0);
        corners[3] = new Vector3(r.xMax, r.yMin, 0);
    }

    // ---- keeping local position, anchored position and sizes in step ----

    /// <summary>Derives the local position from the anchored position.</summary>
    private void SyncLocal(float? z = null)
    {
        var off = AnchorOffset();
        var lp = localPosition;
        var want = new Vector3(_anchoredPosition.X + off.X, _anchoredPosition.Y + off.Y, z ?? lp.Z);
        if (want == lp) return;
        _syncing = true;
        try { localPosition = want; }
        finally { _syncing = false; }
    }

    internal override void OnLocalPositionWritten()
    {
        if (_syncing) return;
        // a plain transform just turned into this one: its rect children now lie in a rectangle
        if (float.IsNaN(_lastSize.X)) CheckSize(rectMoved: true);
        var off = AnchorOffset();
        var lp = localPosition;
        _anchoredPosition = new Vector2(lp.X - off.X, lp.Y - off.Y);
    }

    internal override void OnParentChanged()
    {
        SyncLocal();
        CheckSize(rectMoved: true);
    }

    /// <summary>Anchors, pivot or size changed: this rectangle may have moved or resized.</summary>
    private void LayoutChanged()
    {
        SyncLocal();
        CheckSize(rectMoved: true);
    }

    /// <summary>The parent's rectangle moved or resized.</summary>
    private void ParentRectChanged()
    {
        SyncLocal();
        CheckSize(rectMoved: false);
    }

    private void CheckSize(bool rectMoved)
    {
        var size = ComputeSize();
        bool resized = size != _lastSize;
        _lastSize = size;
        if (resized || rectMoved)
            foreach (var c in _children)
                if (c is RectTransform rc) rc.ParentRectChanged();
        if (resized) NotifyDimensionsChanged();
    }

    private void NotifyDimensionsChanged()
    {
        var go = gameObject;
        if (!go.activeInHierarchy) return;
        var comps = go._components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || !b._awoken || b._dead) continue;
            if (b is IRectDimensionsListener l) l.OnRectDimensionsChanged();
            if (!CallbackMask.Overrides(b.GetType(), "OnRectTransformDimensionsChange")) continue;
            try { b.CallRectTransformDimensionsChange(); }
            catch (Exception e) { Engine.Current.LogCallbackError(b, "OnRectTransformDimensionsChange", e); }
        }
    }

    /// <summary>Sets the layout of a root canvas rectangle (the canvas drives it from the screen).</summary>
    internal void DriveRoot(Vector2 size, Vector3 worldPosition, Quaternion worldRotation, Vector3 scale)
    {
        bool layout = _anchorMin != Vector2.Zero || _anchorMax != Vector2.Zero || _pivot != new Vector2(0.5f, 0.5f) || _sizeDelta != size;
        _anchorMin = Vector2.Zero; _anchorMax = Vector2.Zero; _pivot = new Vector2(0.5f, 0.5f); _sizeDelta = size;
        if (localScale != scale) localScale = scale;
        if (rotation != worldRotation) rotation = worldRotation;
        if (position != worldPosition) position = worldPosition;
        if (layout) LayoutChanged();
    }
}

/// <summary>Engine UI components that react to their own rectangle being resized.</summary>
internal interface IRectDimensionsListener
{
    void OnRectDimensionsChanged();
}
