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
        // The content becomes panelCount viewports wide and one high, whatever its anchors stretch over; each page
        // spans the content's height (its own height delta 0), so a page is exactly the viewport's size rather
        // than its height again on top of the content's.
        var parentSize = contentTransform.parent is RectTransform p ? p.rect.size : Vector2.Zero;
        var span = contentTransform.anchorMax - contentTransform.anchorMin;
        contentTransform.sizeDelta = new Vector2(w * panelCount - parentSize.X * span.X, h - parentSize.Y * span.Y);
        for (int i = 0; i < contentTransform.childCount; i++)
        {
            if (contentTransform.GetChild(i) is not RectTransform page) continue;
            page.anchorMin = Vector2.Zero;
            page.anchorMax = new Vector2(0f, 1f);
            page.pivot = new Vector2(0f, 0.5f);
            page.sizeDelta = new Vector2(w, 0f);
            page.anchoredPosition = new Vector2(w * i, 0f);
        }
    }
}
