/// <summary>Holds a vehicle button pressed while the pointer is down on this element.</summary>
public class HoldToPress : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public VehicleButton? target;
    public void OnPointerDown(PointerEventData eventData) => target?.Press();
    public void OnPointerUp(PointerEventData eventData) => target?.Release();
}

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

/// <summary>A keyboard key that presses a button while the button is shown and can be pressed.</summary>
public class KeyShortcut : Behaviour
{
    public KeyCode key;
    public Button? button;

    protected override void Update()
    {
        if (button == null || !Input.GetKeyDown(key)) return;
        if (button.isActiveAndEnabled && button.IsInteractable()) button.onClick.Invoke();
    }
}

/// <summary>Shows the gear the driven car is in on the gear selector (D drive, R reverse).
/// The selector works the car the player was handed.</summary>
public class GearReadout : Behaviour
{
    public GearSelector? selector;
    public Text? gearText;

    protected override void Update()
    {
        var car = GameManager.instance?.SelecPlayer;
        if (car == null) return;
        if (selector != null && selector.car != car) selector.car = car;
        if (gearText != null) gearText.text = car.direction < 0 ? "R" : "D";
    }
}
