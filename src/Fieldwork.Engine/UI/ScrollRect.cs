/*
 * Moves a content rectangle behind a view rectangle in response to drags, the wheel, scrollbars
 * and code. Each of these paths first calls UpdateBounds, which measures both rectangles in the
 * view's local space, and CalculateOffset then tells how far the content must move to cover the
 * view again. Drag and wheel handlers place the content directly, while LateUpdate adds glide and
 * spring-back, samples the velocity during a drag, and then updates the scrollbars and raises the
 * change event. The cached bounds are valid only for the content position at which they were
 * measured, so they must be refreshed after a move and before the next calculation.
 */
using System.Numerics;

namespace Fieldwork.Engine;

/// <summary>
/// A scroll view: dragging moves <see cref="content"/> inside <see cref="viewport"/> (horizontally and / or
/// vertically). After a release the content keeps its velocity and slows down by
/// <see cref="decelerationRate"/> per second; an elastic view springs back inside its bounds. Normalised
/// positions are 0 at the left / bottom and 1 at the right / top. <see cref="onValueChanged"/> runs with the
/// normalised position whenever the content or the bounds moved during the frame.
/// </summary>
public class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public enum MovementType { Unrestricted, Elastic, Clamped }
    public enum ScrollbarVisibility { Permanent, AutoHide, AutoHideAndExpandViewport }
    public class ScrollRectEvent : SceneEvent<Vector2> { }

    public RectTransform? content;
    public bool horizontal = true;
    public bool vertical = true;
    public MovementType movementType = MovementType.Elastic;
    public float elasticity = 0.1f;
    public bool inertia = true;
    public float decelerationRate = 0.135f;
    public float scrollSensitivity = 1f;
    public RectTransform? viewport;
    private Scrollbar? _horizontalScrollbar;
    private Scrollbar? _verticalScrollbar;
    public ScrollbarVisibility horizontalScrollbarVisibility;
    public ScrollbarVisibility verticalScrollbarVisibility;
    public ScrollRectEvent onValueChanged { get; set; } = new();

    private Vector2 _velocity;
    /// <summary>
    /// True from an accepted OnBeginDrag until the left button's OnEndDrag or OnDisable. While it
    /// is set, LateUpdate applies no glide or spring, so the content stays under the pointer.
    /// </summary>
    private bool _dragging;
    /// <summary>
    /// The pointer in view space and the content's anchored position at the start of the drag.
    /// OnDrag works from these two rather than from the last event, so rounding and clamping do not
    /// add up over a long drag.
    /// </summary>
    private Vector2 _pointerStartLocal;
    private Vector2 _contentStartPosition;
    private Bounds _contentBounds, _viewBounds, _prevContentBounds, _prevViewBounds;
    /// <summary>
    /// The content position at the end of the last recorded frame, used both to detect movement and
    /// to derive the drag velocity.
    /// </summary>
    private Vector2 _prevPosition;
    private bool _hasPrev;
    /// <summary>
    /// Reused by UpdateBounds on each call to avoid allocating an array every frame.
    /// </summary>
    private readonly Vector3[] _corners = new Vector3[4];

    public Vector2 velocity { get => _velocity; set => _velocity = value; }
    public RectTransform rectTransform => (RectTransform)transform;
    /// <summary>
    /// Without a live viewport the scroll view's own rectangle serves as the window.
    /// </summary>
    protected RectTransform viewRect => viewport.IsAlive() ? viewport : rectTransform;

    public Scrollbar? horizontalScrollbar
    {
        get => _horizontalScrollbar;
        set
        {
            // The old bar is unhooked first, or it would go on moving this content. The new one is
            // hooked only while enabled, because OnEnable subscribes it otherwise and a second
            // subscription would run the handler twice.
            _horizontalScrollbar?.onValueChanged.RemoveListener(SetHorizontalNormalizedPosition);
            _horizontalScrollbar = value;
            if (isActiveAndEnabled) _horizontalScrollbar?.onValueChanged.AddListener(SetHorizontalNormalizedPosition);
        }
    }

    public Scrollbar? verticalScrollbar
    {
        get => _verticalScrollbar;
        set
        {
            _verticalScrollbar?.onValueChanged.RemoveListener(SetVerticalNormalizedPosition);
            _verticalScrollbar = value;
            if (isActiveAndEnabled) _verticalScrollbar?.onValueChanged.AddListener(SetVerticalNormalizedPosition);
        }
    }

    internal override void OnAddedInternal()
    {
        // The cast in rectTransform depends on the object having a RectTransform, so one is added
        // when it is missing.
        if (gameObject.transform is not RectTransform) gameObject.AddComponent(typeof(RectTransform));
    }

    protected override void OnEnable()
    {
        _horizontalScrollbar?.onValueChanged.AddListener(SetHorizontalNormalizedPosition);
        _verticalScrollbar?.onValueChanged.AddListener(SetVerticalNormalizedPosition);
        // Makes the next LateUpdate record a fresh baseline and update the scrollbars without
        // raising onValueChanged.
        _hasPrev = false;
    }

    protected override void OnDisable()
    {
        _horizontalScrollbar?.onValueChanged.RemoveListener(SetHorizontalNormalizedPosition);
        _verticalScrollbar?.onValueChanged.RemoveListener(SetVerticalNormalizedPosition);
        _dragging = false;
        _velocity = Vector2.Zero;
    }

    /// <summary>
    /// Requires live content as well, which is what lets the drag and wheel handlers dereference
    /// content after this check.
    /// </summary>
    public virtual bool IsActive() => isActiveAndEnabled && content.IsAlive();

    public virtual void StopMovement() => _velocity = Vector2.Zero;

    // ---- pointer ----

    public virtual void OnInitializePotentialDrag(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        // Pressing on gliding content stops it at once, even if no drag follows.
        _velocity = Vector2.Zero;
    }

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left || !IsActive()) return;
        UpdateBounds();
        _pointerStartLocal = Vector2.Zero;
        RectTransformUtility.ScreenPointToLocalPointInRectangle(viewRect, eventData.position, eventData.pressEventCamera, out _pointerStartLocal);
        _contentStartPosition = content!.anchoredPosition;
        _dragging = true;
    }

    public virtual void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        _dragging = false;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || eventData.button != PointerEventData.InputButton.Left || !IsActive()) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(viewRect, eventData.position, eventData.pressEventCamera, out var local)) return;
        UpdateBounds();
        var pointerDelta = local - _pointerStartLocal;
        var position = _contentStartPosition + pointerDelta;
        // The cached bounds belong to the current position, so CalculateOffset is given the move
        // still to be made, not the absolute target. Adding the result puts the content exactly at
        // its limit.
        var offset = CalculateOffset(position - content!.anchoredPosition);
        position += offset;
        if (movementType == MovementType.Elastic)
        {
            // Gives back part of the overshoot just removed. With a view 100 wide and a pull 100
            // too far to the right, offset.X is -100, RubberDelta is about -35.5, and the content
            // ends about 35.5 past its edge.
            if (offset.X != 0) position.X -= RubberDelta(offset.X, _viewBounds.size.X);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, _viewBounds.size.Y);
        }
        SetContentAnchoredPosition(position);
    }

    public virtual void OnScroll(PointerEventData data)
    {
        if (!IsActive()) return;
        UpdateBounds();
        var delta = data.scrollDelta;
        // A positive vertical wheel delta must lower the content to reveal what lies above, hence
        // the flipped sign.
        delta.Y *= -1;
        // A view with one scroll axis takes whichever wheel component is larger. For a vertical
        // view, a delta of (3, -1) becomes (0, 3), so a sideways wheel still scrolls it.
        if (vertical && !horizontal) { if (MathF.Abs(delta.X) > MathF.Abs(delta.Y)) delta.Y = delta.X; delta.X = 0; }
        if (horizontal && !vertical) { if (MathF.Abs(delta.Y) > MathF.Abs(delta.X)) delta.X = delta.Y; delta.Y = 0; }
        var position = content!.anchoredPosition + delta * scrollSensitivity;
        // Only Clamped is limited here. An Elastic view may be wheeled past its edge, and
        // LateUpdate then pulls it back.
        if (movementType == MovementType.Clamped) position += CalculateOffset(position - content.anchoredPosition);
        SetContentAnchoredPosition(position);
        UpdateBounds();
    }

    /// <summary>
    /// Damps an overshoot: small pulls follow the pointer at about 0.55 of its movement, and larger
    /// ones approach the view size without reaching it. The sign of the overshoot is kept, and the
    /// lower limit on the divisor avoids dividing by zero for an empty view.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize) =>
        (1 - 1 / (MathF.Abs(overStretching) * 0.55f / MathF.Max(viewSize, 1e-5f) + 1)) * viewSize * MathF.Sign(overStretching);

    protected virtual void SetContentAnchoredPosition(Vector2 position)
    {
        var cur = content!.anchoredPosition;
        // A locked axis keeps its current coordinate, so callers can pass a full two-axis target.
        if (!horizontal) position.X = cur.X;
        if (!vertical) position.Y = cur.Y;
        if (position == cur) return;
        content.anchoredPosition = position;
        UpdateBounds();
    }

    // ---- per frame ----

    protected override void LateUpdate()
    {
        if (!content.IsAlive()) return;
        UpdateBounds();
        float dt = Time.unscaledDeltaTime;
        var offset = CalculateOffset(Vector2.Zero);
        // A non-zero offset is enough to enter, since content left outside its bounds must return
        // even when it has no velocity. A zero dt is skipped because no time has passed to move
        // in.
        if (!_dragging && (offset != Vector2.Zero || _velocity != Vector2.Zero) && dt > 0f)
        {
            var position = content.anchoredPosition;
            for (int axis = 0; axis < 2; axis++)
            {
                float off = axis == 0 ? offset.X : offset.Y;
                float vel = axis == 0 ? _velocity.X : _velocity.Y;
                float pos = axis == 0 ? position.X : position.Y;
                if (movementType == MovementType.Elastic && off != 0)
                {
                    float speed = vel;
                    // The target pos + off is the position at the edge, and elasticity is the
                    // smoothing time. The glide velocity is fed in as the starting speed, so a
                    // fling past the edge runs on into the spring without a jolt.
                    pos = Mathf.SmoothDamp(pos, pos + off, ref speed, elasticity, float.PositiveInfinity, dt);
                    if (MathF.Abs(speed) < 1) speed = 0;
                    vel = speed;
                }
                else if (inertia)
                {
                    // Raising the rate to the power dt makes the decay independent of frame rate:
                    // at 0.135, a speed of 1000 drops to 135 after one second however many frames
                    // that took.
                    vel *= MathF.Pow(decelerationRate, dt);
                    // Exponential decay never reaches zero by itself, so speeds below one unit per
                    // second are cut off and the movement ends.
                    if (MathF.Abs(vel) < 1) vel = 0;
                    pos += vel * dt;
                }
                else vel = 0;
                if (axis == 0) { _velocity.X = vel; position.X = pos; } else { _velocity.Y = vel; position.Y = pos; }
            }
            if (movementType == MovementType.Clamped)
            {
                // The offset is measured again for the glided position. It replaces the earlier
                // value, so UpdateScrollbars below also receives this correction.
                offset = CalculateOffset(position - content.anchoredPosition);
                position += offset;
            }
            SetContentAnchoredPosition(position);
        }

        if (_dragging && inertia && dt > 0f)
        {
            var newVelocity = (content.anchoredPosition - _prevPosition) / dt;
            // Blends the measured speed in over several frames so that one jerky frame does not
            // decide the fling. At dt = 0.02 the new sample weighs 0.2; from 0.1 seconds upwards
            // it replaces the old velocity.
            _velocity = Vector2.Lerp(_velocity, newVelocity, MathF.Min(1f, dt * 10));
        }

        if (!_hasPrev || !Same(_viewBounds, _prevViewBounds) || !Same(_contentBounds, _prevContentBounds) || content.anchoredPosition != _prevPosition)
        {
            UpdateScrollbars(offset);
            // The baseline is recorded only after the listeners have run, so a move they make
            // through normalizedPosition becomes part of it and raises no further event next
            // frame.
            if (_hasPrev) onValueChanged.Invoke(normalizedPosition);
            UpdatePrevData();
        }
    }

    private static bool Same(Bounds a, Bounds b) => a.center == b.center && a.extents == b.extents;

    private void UpdatePrevData()
    {
        _prevPosition = content.IsAlive() ? content.anchoredPosition : Vector2.Zero;
        _prevViewBounds = _viewBounds;
        _prevContentBounds = _contentBounds;
        _hasPrev = true;
    }

    private void UpdateScrollbars(Vector2 offset)
    {
        if (_horizontalScrollbar.IsAlive())
        {
            // Overshoot shortens the handle: a view of 100 over content of 400 gives 0.25, and 20
            // units past the edge give 80 / 400 = 0.2.
            _horizontalScrollbar.size = _contentBounds.size.X > 0
                ? Mathf.Clamp01((_viewBounds.size.X - MathF.Abs(offset.X)) / _contentBounds.size.X) : 1f;
            float v = horizontalNormalizedPosition;
            // Writing the bar's value calls back into SetNormalizedPosition, so it is written only
            // on a real difference. Comparing with the clamped value leaves a bar already at its
            // end alone during overshoot; a write would snap the content to the edge.
            if (MathF.Abs(_horizontalScrollbar.value - Mathf.Clamp01(v)) > 1e-4f) _horizontalScrollbar.value = v;
        }
        if (_verticalScrollbar.IsAlive())
        {
            _verticalScrollbar.size = _contentBounds.size.Y > 0
                ? Mathf.Clamp01((_viewBounds.size.Y - MathF.Abs(offset.Y)) / _contentBounds.size.Y) : 1f;
            float v = verticalNormalizedPosition;
            if (MathF.Abs(_verticalScrollbar.value - Mathf.Clamp01(v)) > 1e-4f) _verticalScrollbar.value = v;
        }
    }

    // ---- bounds and positions ----

    protected void UpdateBounds()
    {
        var vr = viewRect.rect;
        _viewBounds = new Bounds(new Vector3(vr.center, 0), new Vector3(vr.size, 0));
        if (!content.IsAlive()) { _contentBounds = default; return; }
        content.GetWorldCorners(_corners);
        var toLocal = viewRect.worldToLocalMatrix;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < 4; i++)
        {
            // Bringing the world corners into view space lets scaled or rotated content be
            // compared with the view as an axis-aligned box.
            var p = Vector3.Transform(_corners[i], toLocal);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        var b = new Bounds();
        b.SetMinMax(min, max);
        // content smaller than the view counts as filling it, placed by its pivot
        var size = b.size;
        var centre = b.center;
        var pivot = content.pivot;
        var excess = _viewBounds.size - size;
        // The padding goes to the side away from the pivot. With a view of 100, content of 60 and
        // pivot 0, the centre moves by +20 and the left edge stays put; with pivot 0.5 both sides
        // grow equally.
        if (excess.X > 0) { centre.X -= excess.X * (pivot.X - 0.5f); size.X = _viewBounds.size.X; }
        if (excess.Y > 0) { centre.Y -= excess.Y * (pivot.Y - 0.5f); size.Y = _viewBounds.size.Y; }
        b.size = size;
        b.center = centre;
        _contentBounds = b;
    }

    /// <summary>
    /// Returns the correction to add to the content after a proposed move of delta, or zero where
    /// it still covers the view. UpdateBounds pads the content to at least the view size, so a gap
    /// can open on one side of an axis but not on both. Differences within 0.001 are ignored to
    /// keep rounding noise from starting the spring.
    /// </summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (movementType == MovementType.Unrestricted) return offset;
        var min = _contentBounds.min;
        var max = _contentBounds.max;
        var vmin = _viewBounds.min;
        var vmax = _viewBounds.max;
        if (horizontal)
        {
            min.X += delta.X; max.X += delta.X;
            float maxOffset = vmax.X - max.X, minOffset = vmin.X - min.X;
            if (minOffset < -0.001f) offset.X = minOffset;
            else if (maxOffset > 0.001f) offset.X = maxOffset;
        }
        if (vertical)
        {
            min.Y += delta.Y; max.Y += delta.Y;
            float maxOffset = vmax.Y - max.Y, minOffset = vmin.Y - min.Y;
            if (maxOffset > 0.001f) offset.Y = maxOffset;
            else if (minOffset < -0.001f) offset.Y = minOffset;
        }
        return offset;
    }

    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set { SetNormalizedPosition(value.X, 0); SetNormalizedPosition(value.Y, 1); }
    }

    public float horizontalNormalizedPosition
    {
        get
        {
            UpdateBounds();
            // With nothing hidden the division below would be by about zero, so the result is 1 if
            // the content starts left of the view and 0 otherwise.
            if (_contentBounds.size.X <= _viewBounds.size.X || Mathf.Approximately(_contentBounds.size.X, _viewBounds.size.X))
                return _viewBounds.min.X > _contentBounds.min.X ? 1 : 0;
            // For a view starting at -50 with size 100 and content starting at -150 with size 300,
            // this is 100 / 200 = 0.5. During overshoot it leaves the 0..1 range.
            return (_viewBounds.min.X - _contentBounds.min.X) / (_contentBounds.size.X - _viewBounds.size.X);
        }
        set => SetNormalizedPosition(value, 0);
    }

    public float verticalNormalizedPosition
    {
        get
        {
            UpdateBounds();
            if (_contentBounds.size.Y <= _viewBounds.size.Y || Mathf.Approximately(_contentBounds.size.Y, _viewBounds.size.Y))
                return _viewBounds.min.Y > _contentBounds.min.Y ? 1 : 0;
            return (_viewBounds.min.Y - _contentBounds.min.Y) / (_contentBounds.size.Y - _viewBounds.size.Y);
        }
        set => SetNormalizedPosition(value, 1);
    }

    private void SetHorizontalNormalizedPosition(float value) => SetNormalizedPosition(value, 0);
    private void SetVerticalNormalizedPosition(float value) => SetNormalizedPosition(value, 1);

    /// <summary>
    /// Solves the getter's formula for the content's lower edge, then shifts the anchored position
    /// by the distance to it. The value is not clamped, and the horizontal and vertical flags are
    /// not consulted, so code can position a locked axis.
    /// </summary>
    protected virtual void SetNormalizedPosition(float value, int axis)
    {
        if (!content.IsAlive()) return;
        UpdateBounds();
        float contentSize = axis == 0 ? _contentBounds.size.X : _contentBounds.size.Y;
        float viewSize = axis == 0 ? _viewBounds.size.X : _viewBounds.size.Y;
        float viewMin = axis == 0 ? _viewBounds.min.X : _viewBounds.min.Y;
        float contentMin = axis == 0 ? _contentBounds.min.X : _contentBounds.min.Y;
        float hidden = contentSize - viewSize;
        float target = viewMin - value * hidden;
        var ap = content.anchoredPosition;
        float cur = axis == 0 ? ap.X : ap.Y;
        float next = cur + target - contentMin;
        // Ignores tiny moves, so the echo of a scrollbar update normally neither shifts the
        // content nor clears its velocity.
        if (MathF.Abs(cur - next) <= 0.01f) return;
        if (axis == 0) { ap.X = next; _velocity.X = 0; } else { ap.Y = next; _velocity.Y = 0; }
        content.anchoredPosition = ap;
        UpdateBounds();
    }
}
