using System.Collections;

/// <summary>A full-screen overlay that fades in, holds and fades out each time it is shown, then hides itself.</summary>
public class FadeOverlay : Behaviour
{
    public float startAlpha;
    public float fadeIn = 0.3f;
    public float hold = 0.3f;
    public float fadeOut = 0.5f;

    protected override void OnEnable() => StartCoroutine(Play());

    private IEnumerator Play()
    {
        var group = GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();
        group.DOKill();
        group.alpha = startAlpha;
        if (fadeIn > 0f) yield return group.DOFade(1f, fadeIn).WaitForCompletion();
        yield return new WaitForSeconds(hold);
        yield return group.DOFade(0f, fadeOut).WaitForCompletion();
        gameObject.SetActive(false);
    }
}
