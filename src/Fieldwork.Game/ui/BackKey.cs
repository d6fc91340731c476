using Fieldwork.Engine.Services;

/// <summary>
/// The back key of a screen (Esc on a keyboard): it closes the top-most open panel of <see cref="steps"/> (the
/// first open one in the list) as its own close button would; with none open it runs
/// <see cref="onNothingOpen"/> (the menu asks whether to quit). It does nothing while an ad or the loading screen covers the
/// screen.
/// </summary>
public class BackKey : Behaviour
{
    public KeyCode key = KeyCode.Escape;
    public List<BackStep> steps = new();
    public SceneEvent onNothingOpen = new();
    public GameObject? loadingScreen;

    protected override void Update()
    {
        if (!Input.GetKeyDown(key)) return;
        if (SimulatedServices.Current.Overlay.FullScreen != null) return;
        if (loadingScreen != null && loadingScreen.activeInHierarchy) return;
        foreach (var step in steps)
        {
            if (step.panel == null || !step.panel.activeInHierarchy) continue;
            if (step.close != null && step.close.IsInteractable()) step.close.onClick.Invoke();
            return;
        }
        onNothingOpen.Invoke();
    }
}
