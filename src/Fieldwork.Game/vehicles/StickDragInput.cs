/// <summary>Drives an on-screen stick (the vehicle joystick or the walking stick) by dragging from its centre;
/// the knob follows the finger inside the base.</summary>
public class StickDragInput : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public VehicleJoystick? joystick;
    public TouchStick? walkStick;
    public RectTransform? knob;
    public float radius = 80f;

    private Vector2 Offset(PointerEventData e) => e.position - RectTransformUtility.WorldToScreenPoint(null, transform.position);

    public void OnPointerDown(PointerEventData eventData) => Move(Offset(eventData));
    public void OnDrag(PointerEventData eventData) => Move(Offset(eventData));

    public void OnPointerUp(PointerEventData eventData)
    {
        joystick?.Release();
        walkStick?.Release();
        if (knob != null) knob.anchoredPosition = Vector2.Zero;
    }

    private void Move(Vector2 offset)
    {
        // offsets are in window pixels; the knob moves in canvas units
        float scale = transform.lossyScale.X > 0 ? transform.lossyScale.X : 1f;
        joystick?.Drag(offset);
        walkStick?.Drag(offset);
        var local = offset / scale;
        if (local.Length() > radius) local = Vector2.Normalize(local) * radius;
        if (knob != null) knob.anchoredPosition = local;
    }

    protected override void OnDisable()
    {
        joystick?.Release();
        walkStick?.Release();
        if (knob != null) knob.anchoredPosition = Vector2.Zero;
    }
}
