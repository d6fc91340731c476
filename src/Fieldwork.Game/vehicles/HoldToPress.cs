/// <summary>Holds a vehicle button pressed while the pointer is down on this element.</summary>
public class HoldToPress : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public VehicleButton? target;
    public void OnPointerDown(PointerEventData eventData) => target?.Press();
    public void OnPointerUp(PointerEventData eventData) => target?.Release();
}
