/// <summary>Small builders for the interface objects the scenes are made of.</summary>
public static class Ui
{
    public static readonly Vector2 ReferenceResolution = new(1280, 720);

    /// <summary>A screen-space canvas scaled from a reference resolution (this one unless given), halfway between
    /// matching width and height.</summary>
    public static GameObject Canvas(string name, int sortingOrder = 0, Vector2? referenceResolution = null)
    {
        var go = new GameObject(name, typeof(RectTransform));
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = referenceResolution ?? ReferenceResolution;
        scaler.screenMatchMode = CanvasScaler.ScreenMatchMode.MatchWidthOrHeight;
        scaler.matchWidthOrHeight = 0.5f;
        go.AddComponent<GraphicRaycaster>();
        return go;
    }

    /// <summary>A rectangle between two anchor points of its parent, offset and sized in canvas units.</summary>
    public static RectTransform Rect(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax,
        Vector2 position = default, Vector2 size = default, Vector2? pivot = null)
    {
        var go = new GameObject(name, typeof(RectTransform));
        var rect = (RectTransform)go.transform;
        rect.SetParent(parent, false);
        rect.anchorMin = anchorMin;
        rect.anchorMax = anchorMax;
        rect.pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rect.sizeDelta = size;
        rect.anchoredPosition = position;
        return rect;
    }

    /// <summary>A rectangle filling its parent.</summary>
    public static RectTransform Stretch(string name, Transform parent) => Rect(name, parent, Vector2.Zero, Vector2.One);

    /// <summary>A rectangle of a fixed size around an anchor point.</summary>
    public static RectTransform Box(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size) =>
        Rect(name, parent, anchor, anchor, position, size);

    public static Image Image(RectTransform rect, Color color, SpriteShape shape = SpriteShape.Rectangle, float roundness = 0.3f)
    {
        var image = rect.gameObject.AddComponent<Image>();
        image.color = color;
        image.raycastTarget = false;
        if (shape != SpriteShape.Rectangle)
            image.sprite = new Sprite(rect.gameObject.name, shape) { roundness = roundness };
        return image;
    }

    /// <summary>An image that shows only the part <see cref="Image.fillAmount"/> of itself, filling from the left.</summary>
    public static Image FillBar(RectTransform rect, Color color, float roundness = 0.5f)
    {
        var image = Image(rect, color, SpriteShape.Rounded, roundness);
        image.type = Fieldwork.Engine.Image.Type.Filled;
        image.fillMethod = Fieldwork.Engine.Image.FillMethod.Horizontal;
        image.fillOrigin = 0;
        image.fillAmount = 0f;
        return image;
    }

    public static Text Label(RectTransform rect, string text, int fontSize, Color color,
        TextAnchor alignment = TextAnchor.MiddleCenter, FontStyle style = FontStyle.Normal)
    {
        var label = rect.gameObject.AddComponent<Text>();
        label.text = text;
        label.fontSize = fontSize;
        label.color = color;
        label.alignment = alignment;
        label.fontStyle = style;
        label.raycastTarget = false;
        label.horizontalOverflow = HorizontalWrapMode.Overflow;
        label.verticalOverflow = VerticalWrapMode.Overflow;
        return label;
    }

    /// <summary>A label with a soft dark copy behind it, for titles over a bright picture.</summary>
    public static Text ShadowedLabel(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size,
        string text, int fontSize, Color color, FontStyle style = FontStyle.Bold)
    {
        var shadow = Box(name + "Shadow", parent, anchor, position + new Vector2(4, -5), size);
        Label(shadow, text, fontSize, new Color(0.08f, 0.16f, 0.05f, 0.55f), TextAnchor.MiddleCenter, style);
        return Label(Box(name, parent, anchor, position, size), text, fontSize, color, TextAnchor.MiddleCenter, style);
    }

    /// <summary>A slider the player cannot drag, showing a value with its handle only.</summary>
    public static Slider DisplaySlider(RectTransform rect, RectTransform handle)
    {
        var slider = rect.gameObject.AddComponent<Slider>();
        slider.interactable = false;
        slider.handleRect = handle;
        slider.minValue = 0f;
        slider.maxValue = 1f;
        return slider;
    }
}
