/// <summary>
/// The main menu's pager: a horizontal strip of full-width pages (achievements, home, daily rewards) slid so
/// that one page fills the view. The XP widget shows only on the home page.
/// </summary>
public class PanelSliderController : Behaviour
{
    public RectTransform? panelContainer;
    public RectTransform? viewport;
    public float slideDuration = 0.5f;
    public int currentIndex;
    public float panelWidth;

    private Tween? _slide;
    private bool _started;

    protected override void Start()
    {
        _started = true;
        RefreshWidth();
        MoveToPanel(1, true);
    }

    protected override void OnRectTransformDimensionsChange()
    {
        // A new size (a rotation, a window resize) realigns the current page at once.
        if (!_started) return;
        RefreshWidth();
        MoveToPanel(currentIndex, true);
    }

    public void OnAchievementButton() => MoveToPanel(0, false);
    public void OnHomeButton() => MoveToPanel(1, false);
    public void OnDailyRewardButton() => MoveToPanel(2, false);

    /// <summary>Page width: the first page's width, else the viewport's, else unchanged.</summary>
    private void RefreshWidth()
    {
        if (panelContainer != null && panelContainer.childCount > 0 && panelContainer.GetChild(0) is RectTransform first)
            panelWidth = first.rect.width;
        else if (viewport != null)
            panelWidth = viewport.rect.width;
    }

    public void MoveToPanel(int index, bool instant)
    {
        RefreshWidth();
        int count = panelContainer != null ? panelContainer.childCount : 0;
        currentIndex = Math.Clamp(index, 0, Math.Max(0, count - 1));
        if (panelContainer != null)
        {
            var target = new Vector2(-panelWidth * currentIndex, 0f);
            _slide.Kill();
            _slide = null;
            if (instant) panelContainer.anchoredPosition = target;
            else _slide = panelContainer.DOAnchorPos(target, slideDuration).SetEase(Ease.InOutCubic);
        }

        var xp = XPSystem.instance;
        if (!xp.IsAlive()) return;
        if (currentIndex == 1)
        {
            if (xp.xpPanel != null) xp.xpPanel.SetActive(true);
            xp.DefaultPosition();
        }
        else if (xp.xpPanel != null)
        {
            xp.xpPanel.SetActive(false);
        }
    }
}
