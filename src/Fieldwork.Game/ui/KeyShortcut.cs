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
