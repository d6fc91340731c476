/// <summary>Turns an on-screen steering wheel by dragging around its centre.</summary>
public class WheelDragInput : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public SteeringWheelInput? wheel;

    private Vector2 Offset(PointerEventData e) => e.position - RectTransformUtility.WorldToScreenPoint(null, transform.position);

    public void OnPointerDown(PointerEventData eventData) => wheel?.BeginDrag(Offset(eventData));
    public void OnDrag(PointerEventData eventData) => wheel?.Drag(Offset(eventData));
    public void OnPointerUp(PointerEventData eventData) => wheel?.EndDrag();

    protected override void LateUpdate()
    {
        // the wheel picture follows the wheel's angle (clockwise on screen steers right)
        if (wheel != null) transform.localRotation = Quaternion.Euler(0, 0, -wheel.angle);
    }
}
