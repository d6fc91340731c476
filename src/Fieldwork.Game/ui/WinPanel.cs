/// <summary>A panel that fades and glides its content box (child 0) in and out.</summary>
public class WinPanel : Behaviour
{
    public float duration = 0.5f;
    public float moveDistance = 100f;
    public Vector3 originalPos;

    private bool _remembered;
    private Sequence? _glide;

    /// <summary>
    /// Null when there is no child or child 0 has no RectTransform, so both glides check it before
    /// moving anything.
    /// </summary>
    private RectTransform? Content => transform.childCount > 0 ? transform.GetChild(0) as RectTransform : null;

    public void OpenPanelGlide()
    {
        var rect = Content;
        var group = rect?.gameObject.GetComponent<CanvasGroup>();
        if (rect != null)
        {
            // Running tweens must end before alpha and position are set below, or they would
            // overwrite them. Killing a closing glide also drops its completion callback, which
            // would otherwise deactivate the reopened panel.
            Stop(rect, group);
            // the resting place is taken once, so an open during a glide does not keep the lowered position
            if (!_remembered)
            {
                originalPos = new Vector3(rect.anchoredPosition.X, rect.anchoredPosition.Y, 0f);
                _remembered = true;
            }
        }
        gameObject.SetActive(true);
        if (group != null) group.alpha = 0f;
        if (rect == null) return;
        // With a resting Y of 20 and moveDistance 100, the box starts at -80 and rises to 20.
        rect.anchoredPosition = new Vector2(originalPos.X, originalPos.Y - moveDistance);
        var seq = DOTween.Sequence();
        if (group != null) seq.Join(group.DOFade(1f, duration));
        seq.Join(rect.DOAnchorPosY(originalPos.Y, duration));
        _glide = seq;
    }

    public void ClosePanelGlide()
    {
        // Set before the early return, so time runs again even when there is nothing to animate.
        Time.timeScale = 1f;
        var rect = Content;
        var group = rect?.gameObject.GetComponent<CanvasGroup>();
        if (rect == null || group == null) return;
        Stop(rect, group);
        // A panel closed before any glide opened it takes its resting place here.
        if (!_remembered)
        {
            originalPos = new Vector3(rect.anchoredPosition.X, rect.anchoredPosition.Y, 0f);
            _remembered = true;
        }
        var seq = DOTween.Sequence();
        seq.Join(group.DOFade(0f, duration));
        seq.Join(rect.DOAnchorPosY(originalPos.Y - moveDistance, duration));
        // Deactivation waits for the fade to finish; the box then returns to its resting place
        // while hidden.
        seq.OnComplete(() =>
        {
            gameObject.SetActive(false);
            rect.anchoredPosition = new Vector2(originalPos.X, originalPos.Y);
        });
        _glide = seq;
    }

    private void Stop(RectTransform rect, CanvasGroup? group)
    {
        _glide.Kill();
        _glide = null;
        group?.DOKill();
        rect.DOKill();
    }
}
