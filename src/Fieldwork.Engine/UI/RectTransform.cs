using System.Numerics;

namespace Fieldwork.Engine;

/// <summary>
/// A transform laid out inside its parent rectangle: anchors (fractions of the parent), a pivot, an offset of the
/// pivot from the anchor point and a size added to the anchor span. Units are canvas units.
/// </summary>
public class RectTransform : Transform
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _sizeDelta = new(100f, 100f);

    public Vector2 anchorMin { get => _anchorMin; set { _anchorMin = value; Changed(); } }
    public Vector2 anchorMax { get => _anchorMax; set { _anchorMax = value; Changed(); } }
    public Vector2 pivot { get => _pivot; set { _pivot = value; Changed(); } }
    public Vector2 sizeDelta { get => _sizeDelta; set { _sizeDelta = value; Changed(); } }

    public Vector2 anchoredPosition
    {
        get => new(localPosition.X - AnchorOffset().X, localPosition.Y - AnchorOffset().Y);
        set
        {
            var off = AnchorOffset();
            localPosition = new Vector3(value.X + off.X, value.Y + off.Y, localPosition.Z);
        }
    }

    public Vector3 anchoredPosition3D
    {
        get { var a = anchoredPosition; return new Vector3(a.X, a.Y, localPosition.Z); }
        set { anchoredPosition = new Vector2(value.X, value.Y); localPosition = new Vector3(localPosition.X, localPosition.Y, value.Z); }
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
        get => anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var offsetChange = value - offsetMin;
            sizeDelta -= offsetChange;
            anchoredPosition += offsetChange * (Vector2.One - _pivot);
        }
    }

    public Vector2 offsetMax
    {
        get => anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var offsetChange = value - offsetMax;
            sizeDelta += offsetChange;
            anchoredPosition += offsetChange * _pivot;
        }
    }

    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var parentSize = ParentSize();
        var sd = _sizeDelta;
        if (axis == 0) sd.X = size - parentSize.X * (_anchorMax.X - _anchorMin.X);
        else sd.Y = size - parentSize.Y * (_anchorMax.Y - _anchorMin.Y);
        sizeDelta = sd;
    }

    /// <summary>Size in canvas units.</summary>
    public Vector2 Size()
    {
        var ps = ParentSize();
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
        corners[0] = TransformPoint(new Vector3(r.xMin, r.yMin, 0));
        corners[1] = TransformPoint(new Vector3(r.xMin, r.yMax, 0));
        corners[2] = TransformPoint(new Vector3(r.xMax, r.yMax, 0));
        corners[3] = TransformPoint(new Vector3(r.xMax, r.yMin, 0));
    }

    public void GetLocalCorners(Vector3[] corners)
    {
        var r = rect;
        corners[0] = new Vector3(r.xMin, r.yMin, 0);
        corners[1] = new Vector3(r.xMin, r.yMax, 0);
        corners[2] = new Vector3(r.xMax, r.yMax, 0);
        corners[3] = new Vector3(r.xMax, r.yMin, 0);
    }

    /// <summary>Keeps the anchored position when the layout inputs change; raises size-change callbacks.</summary>
    private void Changed()
    {
        MarkDirty();
        DimensionsChanged?.Invoke(this);
    }

    /// <summary>Raised when anchors, pivot or size change (the UI layer forwards OnRectTransformDimensionsChange).</summary>
    internal static event Action<RectTransform>? DimensionsChanged;
}
