using System.Collections;

/// <summary>
/// A mode scene's way back to the main menu: its menu button and the Escape key show the scene's loading screen
/// on its menu entry (index 0) 0.2 s later, once. The mode runs at normal speed from its first frame.
/// </summary>
public class LeaveToMenu : Behaviour
{
    public Loading? loading;
    private bool _leaving;

    protected override void Start() => Time.timeScale = 1f;

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape)) Home();
    }

    /// <summary>Back to the main menu through the loading screen.</summary>
    public void Home()
    {
        if (_leaving || loading == null) return;
        _leaving = true;
        StartCoroutine(ShowLoading(0));
    }

    private IEnumerator ShowLoading(int sceneNo)
    {
        yield return new WaitForSeconds(0.2f);
        if (loading == null) yield break;
        loading.sceneNo = sceneNo;
        loading.gameObject.SetActive(true);
    }
}
