using System.Collections;

/// <summary>Fills its image from empty to full over <see cref="sec"/> seconds of game time.</summary>
public class FillBarAd : Behaviour
{
    public Image? filler;
    public float sec = 2f;

    protected override void OnEnable()
    {
        if (filler != null) filler.fillAmount = 0f;
        StartCoroutine(FillBarOverTime(sec));
    }

    public IEnumerator FillBarOverTime(float duration)
    {
        float elapsed = 0f;
        while (elapsed < duration)
        {
            elapsed += Time.deltaTime;
            if (filler != null) filler.fillAmount = Mathf.Clamp01(elapsed / duration);
            if (elapsed >= duration) break;
            yield return null;
        }
        if (filler != null) filler.fillAmount = 1f;
    }
}
