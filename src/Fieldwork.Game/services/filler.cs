// The class name is the one the scene content refers to.
#pragma warning disable CS8981
using System.Collections;

/// <summary>Fills its slider over <see cref="fillDuration"/> seconds of game time, then fires its list and, when
/// <see cref="isADShown"/>, asks for an interstitial.</summary>
public class filler : Behaviour
{
    public bool isADShown = true;
    public Slider? slider;
    public float fillDuration = 2f;
    public SceneEvent OnCompleteFilledBar = new();

    protected override void OnEnable()
    {
        if (slider != null) slider.value = 0f;
        StartCoroutine(FillSliderOverTime(fillDuration));
    }

    public IEnumerator FillSliderOverTime(float duration)
    {
        float elapsed = 0f;
        while (elapsed < duration)
        {
            elapsed += Time.deltaTime;
            if (slider != null) slider.value = Mathf.Clamp01(elapsed / duration);
            if (elapsed >= duration) break;
            yield return null;
        }
        if (slider != null) slider.value = 1f;
        OnCompleteFilledBar.Invoke();
        var ads = MaxAdsManager.instance;
        if (isADShown && ads.IsAlive()) ads.ShowInterstitial();
    }
}
