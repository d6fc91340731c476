/// <summary>Sizes the pages of a horizontal scroll view to its viewport, side by side.</summary>
public class ScrollRectResizer : Behaviour
{
    public ScrollRect? scrollRect;
    public RectTransform? contentTransform;
    public int panelCount;

    protected override void Awake()
    {
        scrollRect ??= GetComponent<ScrollRect>();
        contentTransform ??= scrollRect?.content;
        panelCount = contentTransform != null ? contentTransform.childCount : 0;
        Resize();
    }

    protected override void OnEnable() => Resize();

    protected override void OnRectTransformDimensionsChange()
    {
        if (gameObject.activeInHierarchy) Resize();
    }

    public void Resize()
    {
        if (scrollRect == null || contentTransform == null) return;
        var view = scrollRect.viewport != null ? scrollRect.viewport : scrollRect.rectTransform;
        float w = view.rect.width, h = view.rect.height;
        for (int i = 0; i < contentTransform.childCount; i++)
        {
            if (contentTransform.GetChild(i) is not RectTransform page) continue;
            page.anchorMin = Vector2.Zero;
            page.anchorMax = new Vector2(0f, 1f);
            page.pivot = new Vector2(0f, 0.5f);
            page.sizeDelta = new Vector2(w, h);
            page.anchoredPosition = new Vector2(w * i, 0f);
        }
        contentTransform.sizeDelta = new Vector2(w * panelCount, h);
    }
}
