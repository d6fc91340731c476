/// <summary>Runs one call when the pointer goes down on this element and another when it is let go.</summary>
public class HoldEvents : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public SceneEvent onPress = new();
    public SceneEvent onRelease = new();

    public static HoldEvents Attach(Component element, Action press, Action release)
    {
        var h = element.gameObject.AddComponent<HoldEvents>();
        h.onPress.AddPersistent(press);
        h.onRelease.AddPersistent(release);
        return h;
    }

    public void OnPointerDown(PointerEventData eventData) => onPress.Invoke();
    public void OnPointerUp(PointerEventData eventData) => onRelease.Invoke();
    protected override void OnDisable() => onRelease.Invoke();
}
