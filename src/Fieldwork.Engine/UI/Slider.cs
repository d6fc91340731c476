/*
 * Implements two draggable value controls on top of Selectable: a slider over an arbitrary range
 * and a scrollbar over 0..1 with a sized handle. In both, input is converted to a point local to
 * the track, turned into a fraction of its length and passed to Set, which limits and stores it,
 * calls UpdateVisuals and then raises the event. UpdateVisuals positions parts only through their
 * anchors, which are fractions of the parent, so the parts need a RectTransform parent. Both keep
 * the point where the handle was grabbed in _offset, so the handle does not jump to the pointer
 * when a drag begins.
 */
using System.Numerics;

namespace Fieldwork.Engine;

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/> shown by a fill rectangle and a handle and
/// set by pressing or dragging along it. <see cref="onValueChanged"/> runs only when the value actually
/// changes.
/// </summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler, IRectDimensionsListener
{
    public enum Direction { LeftToRight, RightToLeft, BottomToTop, TopToBottom }
    public class SliderEvent : SceneEvent<float> { }

    private RectTransform? _fillRect;
    private RectTransform? _handleRect;
    private Direction _direction = Direction.LeftToRight;
    private float _minValue;
    private float _maxValue = 1f;
    private bool _wholeNumbers;
    private float _value;
    /// <summary>
    /// The grab point in the handle's own space, or zero when the press landed on the track.
    /// </summary>
    private Vector2 _offset;

    public SliderEvent onValueChanged { get; set; } = new();

    public RectTransform? fillRect { get => _fillRect; set { _fillRect = value; UpdateVisuals(); } }
    public RectTransform? handleRect { get => _handleRect; set { _handleRect = value; UpdateVisuals(); } }
    public Direction direction { get => _direction; set { _direction = value; UpdateVisuals(); } }

    /// <summary>
    /// Set fits the value into the new range and reports it if that changed it. The visuals need
    /// their own update because an unchanged value may sit elsewhere: 5 is at 0.5 in 0..10 but at
    /// 0.25 in 0..20.
    /// </summary>
    public float minValue { get => _minValue; set { if (_minValue == value) return; _minValue = value; Set(_value); UpdateVisuals(); } }
    public float maxValue { get => _maxValue; set { if (_maxValue == value) return; _maxValue = value; Set(_value); UpdateVisuals(); } }
    public bool wholeNumbers { get => _wholeNumbers; set { if (_wholeNumbers == value) return; _wholeNumbers = value; Set(_value); UpdateVisuals(); } }

    public virtual float value
    {
        get => _wholeNumbers ? MathF.Round(_value) : _value;
        set => Set(value);
    }

    public float normalizedValue
    {
        // An empty range has no meaningful fraction, so it reads as 0.
        get => Mathf.Approximately(_minValue, _maxValue) ? 0f : Mathf.InverseLerp(_minValue, _maxValue, value);
        set => this.value = Mathf.Lerp(_minValue, _maxValue, value);
    }

    public virtual void SetValueWithoutNotify(float input) => Set(input, false);

    private float ClampValue(float input)
    {
        if (float.IsNaN(input)) input = _minValue;
        // The limits are sorted first, so minValue may be larger than maxValue.
        float v = Mathf.Clamp(input, MathF.Min(_minValue, _maxValue), MathF.Max(_minValue, _maxValue));
        // MathF.Round takes halves to the nearest even number: 2.5 becomes 2 and 3.5 becomes 4.
        if (_wholeNumbers) v = MathF.Round(v);
        return v;
    }

    protected virtual void Set(float input, bool sendCallback = true)
    {
        float v = ClampValue(input);
        // Compares after clamping, so pushing beyond the end reports nothing, and a listener that
        // writes the same value back does not cause a loop.
        if (_value == v) return;
        _value = v;
        UpdateVisuals();
        if (sendCallback) onValueChanged.Invoke(v);
    }

    private int Axis => _direction is Direction.LeftToRight or Direction.RightToLeft ? 0 : 1;
    private bool Reverse => _direction is Direction.RightToLeft or Direction.TopToBottom;

    protected override void OnEnable()
    {
        base.OnEnable();
        // Applied silently, so enabling a slider does not report a change. Set returns early when
        // the value already fits, hence the separate visual update.
        Set(_value, false);
        UpdateVisuals();
    }

    void IRectDimensionsListener.OnRectDimensionsChanged() => UpdateVisuals();

    /// <summary>Puts the fill and the handle where the value says.</summary>
    private void UpdateVisuals()
    {
        float n = normalizedValue;
        int axis = Axis;
        if (_fillRect.IsAlive() && _fillRect.parent is RectTransform)
        {
            var amin = Vector2.Zero;
            var amax = Vector2.One;
            var fillImage = _fillRect.GetComponent<Image>();
            // A filled image draws its own portion, so its rectangle stays stretched over the
            // whole parent. Other fills are resized by moving one anchor: at n = 0.25 they span
            // 0..0.25, or 0.75..1 when reversed.
            if (fillImage != null && fillImage.type == Image.Type.Filled) fillImage.fillAmount = n;
            else if (Reverse) Set(ref amin, axis, 1f - n);
            else Set(ref amax, axis, n);
            _fillRect.anchorMin = amin;
            _fillRect.anchorMax = amax;
        }
        if (_handleRect.IsAlive() && _handleRect.parent is RectTransform)
        {
            var amin = Vector2.Zero;
            var amax = Vector2.One;
            float p = Reverse ? 1f - n : n;
            // Both anchors meet at one point on the track, so the handle moves with the value
            // while its length along the axis does not depend on the parent's size.
            Set(ref amin, axis, p);
            Set(ref amax, axis, p);
            _handleRect.anchorMin = amin;
            _handleRect.anchorMax = amax;
        }
    }

    private static void Set(ref Vector2 v, int axis, float x) { if (axis == 0) v.X = x; else v.Y = x; }
    private static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    /// <summary>
    /// The track is the handle's parent if there is one, otherwise the fill's parent. Without
    /// either, dragging has no effect.
    /// </summary>
    private RectTransform? ClickRect =>
        _handleRect.IsAlive() && _handleRect.parent is RectTransform h ? h :
        _fillRect.IsAlive() && _fillRect.parent is RectTransform f ? f : null;

    private bool MayDrag(PointerEventData e) => IsActive() && IsInteractable() && e.button == PointerEventData.InputButton.Left;

    private void UpdateDrag(PointerEventData e, Camera? cam)
    {
        var clickRect = ClickRect;
        if (clickRect == null) return;
        var size = clickRect.rect.size;
        float len = Get(size, Axis);
        if (len <= 0f) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(clickRect, e.position, cam, out var local)) return;
        local -= clickRect.rect.min;
        // On a track 200 long starting at local -100, a pointer at 50 with a grab offset of 10
        // gives (150 - 10) / 200 = 0.7, or 0.3 when reversed. Clamping lets the pointer run past
        // the ends.
        float v = Mathf.Clamp01(Get(local - _offset, Axis) / len);
        normalizedValue = Reverse ? 1f - v : v;
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        // Checked before the base call, so a press that cannot drag is not counted as a press or
        // used for selection.
        if (!MayDrag(eventData)) return;
        base.OnPointerDown(eventData);
        _offset = Vector2.Zero;
        // Pressing the handle only records the grab point and leaves the value alone; pressing
        // elsewhere moves the value to the pointer at once.
        if (_handleRect.IsAlive() && RectTransformUtility.RectangleContainsScreenPoint(_handleRect, eventData.position, eventData.pressEventCamera))
        {
            if (RectTransformUtility.ScreenPointToLocalPointInRectangle(_handleRect, eventData.position, eventData.pressEventCamera, out var lp))
                _offset = lp;
        }
        else UpdateDrag(eventData, eventData.pressEventCamera);
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!MayDrag(eventData)) return;
        UpdateDrag(eventData, eventData.pressEventCamera);
    }

    /// <summary>
    /// Turning the threshold off lets even the smallest pointer movement count as a drag, which
    /// fine adjustment needs.
    /// </summary>
    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;
}

/// <summary>
/// A handle sliding along a track, value 0..1 with a handle <see cref="size"/>. Unlike a slider, every write
/// of <see cref="value"/> from code runs <see cref="onValueChanged"/>, also when the value stays the same.
/// </summary>
public class Scrollbar : Selectable, IBeginDragHandler, IDragHandler, IInitializePotentialDragHandler, IRectDimensionsListener
{
    public enum Direction { LeftToRight, RightToLeft, BottomToTop, TopToBottom }
    public class ScrollEvent : SceneEvent<float> { }

    private RectTransform? _handleRect;
    private Direction _direction = Direction.LeftToRight;
    private float _value;
    private float _size = 0.2f;
    private int _numberOfSteps;
    /// <summary>
    /// The grab point measured from the handle's centre, unlike the slider's, because OnDrag
    /// calculates from the centre.
    /// </summary>
    private Vector2 _offset;

    public ScrollEvent onValueChanged { get; set; } = new();

    public RectTransform? handleRect { get => _handleRect; set { _handleRect = value; UpdateVisuals(); } }
    public Direction direction { get => _direction; set { _direction = value; UpdateVisuals(); } }
    public float size { get => _size; set { _size = Mathf.Clamp01(value); UpdateVisuals(); } }
    public int numberOfSteps { get => _numberOfSteps; set { _numberOfSteps = Math.Max(0, value); UpdateVisuals(); } }

    public float value
    {
        get
        {
            float v = _value;
            // Snaps on reading and leaves the stored value as it is. With 5 steps, 0.3 becomes
            // Round(1.2) / 4 = 0.25. One step or none means continuous movement.
            if (_numberOfSteps > 1) v = MathF.Round(v * (_numberOfSteps - 1)) / (_numberOfSteps - 1);
            return v;
        }
        set => Set(value);
    }

    public virtual void SetValueWithoutNotify(float input) => Set(input, false);

    /// <summary>
    /// Has no equality check, so callers that synchronise a bar must compare first, as ScrollRect
    /// does. Listeners receive the snapped value, not the stored one.
    /// </summary>
    protected virtual void Set(float input, bool sendCallback = true)
    {
        _value = float.IsNaN(input) ? 0f : Mathf.Clamp01(input);
        UpdateVisuals();
        if (sendCallback) onValueChanged.Invoke(value);
    }

    private int Axis => _direction is Direction.LeftToRight or Direction.RightToLeft ? 0 : 1;
    private bool Reverse => _direction is Direction.RightToLeft or Direction.TopToBottom;

    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    void IRectDimensionsListener.OnRectDimensionsChanged() => UpdateVisuals();

    private void UpdateVisuals()
    {
        if (!_handleRect.IsAlive() || _handleRect.parent is not RectTransform) return;
        var amin = Vector2.Zero;
        var amax = Vector2.One;
        // The handle can travel only the part of the track it does not cover. With value 0.25 and
        // size 0.2, movement is 0.2 and the anchors are 0.2..0.4, or 0.6..0.8 when reversed.
        float movement = value * (1f - _size);
        int axis = Axis;
        if (Reverse) { SetAxis(ref amin, axis, 1f - movement - _size); SetAxis(ref amax, axis, 1f - movement); }
        else { SetAxis(ref amin, axis, movement); SetAxis(ref amax, axis, movement + _size); }
        _handleRect.anchorMin = amin;
        _handleRect.anchorMax = amax;
    }

    private static void SetAxis(ref Vector2 v, int axis, float x) { if (axis == 0) v.X = x; else v.Y = x; }

    private bool MayDrag(PointerEventData e) => IsActive() && IsInteractable() && e.button == PointerEventData.InputButton.Left;

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (!MayDrag(eventData) || !_handleRect.IsAlive()) return;
        // Cleared first, so a drag that begins off the handle centres the handle on the pointer.
        _offset = Vector2.Zero;
        if (RectTransformUtility.RectangleContainsScreenPoint(_handleRect, eventData.position, eventData.pressEventCamera) &&
            RectTransformUtility.ScreenPointToLocalPointInRectangle(_handleRect, eventData.position, eventData.pressEventCamera, out var lp))
            _offset = lp - _handleRect.rect.center;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!MayDrag(eventData) || !_handleRect.IsAlive() || _handleRect.parent is not RectTransform container) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(container, eventData.position, eventData.pressEventCamera, out var local)) return;
        var cr = container.rect;
        // Goes from the wanted handle centre to its lower corner, measured from the track's start.
        // The rectangle size less sizeDelta is the span between the anchors, so extra size from
        // sizeDelta does not distort the value.
        var handleCorner = local - _offset - cr.min - (_handleRect.rect.size - _handleRect.sizeDelta) * 0.5f;
        float parentSize = Axis == 0 ? cr.width : cr.height;
        float remaining = parentSize * (1f - _size);
        // A handle of size 1 fills the track and has nowhere to go; this also prevents a division
        // by zero.
        if (remaining <= 0f) return;
        float c = Axis == 0 ? handleCorner.X : handleCorner.Y;
        // On a track of 200 with size 0.2, 160 units remain, so a corner at 80 gives 0.5.
        Set(Reverse ? Mathf.Clamp01(1f - c / remaining) : Mathf.Clamp01(c / remaining));
    }

    /// <summary>A press on the track outside the handle moves the value one handle size towards it.</summary>
    public override void OnPointerDown(PointerEventData eventData)
    {
        if (!MayDrag(eventData)) return;
        base.OnPointerDown(eventData);
        if (!_handleRect.IsAlive() || RectTransformUtility.RectangleContainsScreenPoint(_handleRect, eventData.position, eventData.pressEventCamera)) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(_handleRect, eventData.position, eventData.pressEventCamera, out var lp)) return;
        float c = Axis == 0 ? lp.X : lp.Y;
        // With discrete steps the jump is exactly one step, 0.25 for 5 steps, because a jump of
        // the handle size could round back to the same value.
        float step = _numberOfSteps > 1 ? 1f / (_numberOfSteps - 1) : _size;
        // The point is local to the handle, so its sign tells which side of the pivot was pressed.
        // A reversed bar grows towards negative coordinates.
        bool towardsEnd = Reverse ? c < 0 : c > 0;
        Set(Mathf.Clamp01(value + (towardsEnd ? step : -step)));
    }

    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;
}
