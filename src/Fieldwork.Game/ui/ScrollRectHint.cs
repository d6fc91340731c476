using System.Collections;

/// <summary>
/// Scrolls a vertical list down and back up once to show that it scrolls. Positions are vertical normalised
/// scroll positions: 1 the top of the list, 0 the bottom.
/// </summary>
public class ScrollRectHint : Behaviour
{
    public ScrollRect? scrollRect;
    public float scrollDownValue;
    public float scrollUpValue = 1f;
    public float scrollDuration = 1f;
    public float waitBeforeScroll = 0.5f;
    public bool hasPlayedHint;

    /// <summary>Plays the hint (again at every call; two quick calls run two hints together).</summary>
    public void PlayScrolHint()
    {
        if (scrollRect == null) return;
        StartCoroutine(ScrollHintRoutine());
    }

    private IEnumerator ScrollHintRoutine()
    {
        hasPlayedHint = true;
        yield return new WaitForSeconds(waitBeforeScroll);
        yield return ScrollTo(scrollDownValue);
        yield return ScrollTo(scrollUpValue);
    }

    private IEnumerator ScrollTo(float target)
    {
        if (scrollRect == null) yield break;
        float start = scrollRect.verticalNormalizedPosition;
        float elapsed = 0f;
        while (elapsed < scrollDuration)
        {
            elapsed += Time.deltaTime;
            float t = scrollDuration > 0f ? Math.Clamp(elapsed / scrollDuration, 0f, 1f) : 1f;
            if (scrollRect == null) yield break;
            scrollRect.verticalNormalizedPosition = start + (target - start) * t;
            yield return null;
        }
        if (scrollDuration <= 0f && scrollRect != null) scrollRect.verticalNormalizedPosition = target;
    }
}
