using System.Collections;
using System.Globalization;

/// <summary>
/// The scene's loading screen. It stays hidden until a controller writes the wanted entry of
/// <see cref="sceneName"/> into <see cref="sceneNo"/> and shows it; it then loads that scene in the background
/// with a progress bar and lets it replace the current scene.
/// </summary>
public class Loading : Behaviour
{
    public Image? filler;
    public Slider? slider;
    public GameObject? fullFiller;
    public GameObject? halfFiller;
    public Text? loadingText;
    public List<string> sceneName = new();
    public int sceneNo = 0;
    public float fakeDelay = 0.4f;

    private bool _started;

    protected override void OnEnable()
    {
        // One load per scene: the screen is replaced together with the scene it belongs to.
        if (_started) return;
        _started = true;
        StartCoroutine(LoadSceneAsync());
    }

    public IEnumerator LoadSceneAsync()
    {
        yield return new WaitForSeconds(fakeDelay);

        if (sceneNo < 0 || sceneNo >= sceneName.Count)
        {
            Debug.LogError($"Loading: entry {sceneNo} is not in this screen's list of {sceneName.Count} scenes; nothing loaded.");
            GiveBack();
            yield break;
        }
        var operation = SceneManager.LoadSceneAsync(sceneName[sceneNo]);
        if (operation == null)
        {
            // The name is not in the build (already logged).
            GiveBack();
            yield break;
        }
        operation.allowSceneActivation = false;

        // The engine reports 0..0.9 while preparing; 0.9 means ready and waiting for activation.
        while (operation.progress < 0.9f)
        {
            UpdateUI(Mathf.Clamp01(operation.progress / 0.9f));
            yield return null;
        }

        UpdateUI(1f);
        if (fullFiller != null) fullFiller.SetActive(true);
        if (halfFiller != null) halfFiller.SetActive(false);
        yield return new WaitForSeconds(0.2f);
        operation.allowSceneActivation = true;
    }

    /// <summary>Hides the screen so the player keeps the scene; a later show may try again.</summary>
    private void GiveBack()
    {
        _started = false;
        gameObject.SetActive(false);
    }

    public void UpdateUI(float progress)
    {
        if (filler != null) filler.fillAmount = progress;
        if (slider != null) slider.value = progress;
        if (loadingText != null) loadingText.text = (progress * 100f).ToString("F0", CultureInfo.InvariantCulture) + "%";
    }
}
