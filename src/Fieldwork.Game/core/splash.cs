// The class name is the one the scene content and the other screens refer to.
#pragma warning disable CS8981
using System.Collections;

/// <summary>
/// The first screen: fills its bar over <see cref="timeTofill"/> seconds of game time and then loads
/// <see cref="sceneName"/>. Game time stands still while the time scale is 0, and so does the bar.
/// </summary>
public class splash : Behaviour
{
    public Image? filler;
    public GameObject? fullFiller;
    public GameObject? halfFiller;
    public Slider? sliderFiller;
    public float timeTofill;
    public string sceneName = "";

    private Coroutine? _fill;

    protected override void OnEnable()
    {
        // Each enable starts the fill over; a fill still running from before would load the scene twice.
        if (_fill != null) StopCoroutine(_fill);
        _fill = StartCoroutine(FillBarOverTime(timeTofill));
    }

    public IEnumerator FillBarOverTime(float duration)
    {
        SetProgress(0f);
        float elapsed = 0f;
        while (elapsed < duration)
        {
            elapsed += Time.deltaTime;
            SetProgress(Mathf.Clamp01(elapsed / duration));
            yield return null;
        }

        SetProgress(1f);
        if (fullFiller != null) fullFiller.SetActive(true);
        if (halfFiller != null) halfFiller.SetActive(false);
        _fill = null;
        LoadNextScene();
    }

    public void LoadNextScene() => SceneManager.LoadScene(sceneName);

    private void SetProgress(float value)
    {
        if (filler != null) filler.fillAmount = value;
        if (sliderFiller != null) sliderFiller.value = value;
    }
}
