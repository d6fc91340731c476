/// <summary>
/// Builders for the interface objects every screen is made of. Positions and sizes are in the units of the
/// canvas's reference resolution: the HUDs are laid out on <see cref="HudResolution"/>, the menu on
/// <see cref="MenuResolution"/>.
/// </summary>
public static class Ui
{
    /// <summary>The reference resolution of the gameplay HUDs, the loading screen and the splash.</summary>
    public static readonly Vector2 HudResolution = new(1280, 720);

    /// <summary>The reference resolution of the main menu and its panels.</summary>
    public static readonly Vector2 MenuResolution = new(1920, 1080);

    /// <summary>
    /// The height kept clear at the top of the menu for its banner, in menu canvas units. The banner is 50 pixels
    /// high whatever the window; on a <see cref="MenuCanvas"/> that is 75 units at 1280 × 720, 107 at 900 × 600
    /// and 120 at 800 × 600.
    /// </summary>
    public const float MenuBannerStrip = 120f;

    /// <summary>A canvas of the main menu on <see cref="MenuResolution"/>: the whole 1920 × 1080 layout stays on
    /// screen in any window, the spare room going to the sides of a wide window and between the top and bottom
    /// rows of a tall one.</summary>
    public static GameObject MenuCanvas(string name, int sortingOrder = 0)
    {
        var go = Canvas(name, sortingOrder, MenuResolution);
        go.GetComponent<CanvasScaler>()!.screenMatchMode = CanvasScaler.ScreenMatchMode.Expand;
        return go;
    }

    /// <summary>A screen-space canvas scaled from a reference resolution (<see cref="HudResolution"/> unless
    /// given), halfway between matching width and height.</summary>
    public static GameObject Canvas(string name, int sortingOrder = 0, Vector2? referenceResolution = null)
    {
        var go = new GameObject(name, typeof(RectTransform));
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = referenceResolution ?? HudResolution;
        scaler.screenMatchMode = CanvasScaler.ScreenMatchMode.MatchWidthOrHeight;
        scaler.matchWidthOrHeight = 0.5f;
        go.AddComponent<GraphicRaycaster>();
        return go;
    }

    // ---- rectangles ----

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

    /// <summary>A rectangle of a fixed size around the parent's centre, offset by <paramref name="position"/>.</summary>
    public static RectTransform Centered(string name, Transform parent, Vector2 position, Vector2 size) =>
        Box(name, parent, new Vector2(0.5f, 0.5f), position, size);

    // ---- pictures and text ----

    /// <summary>A picture of <paramref name="shape"/> in <paramref name="color"/> on the rectangle; it lets the
    /// pointer through unless its raycastTarget is set.</summary>
    public static Image Image(RectTransform rect, Color color, SpriteShape shape = SpriteShape.Rectangle, float roundness = 0.3f)
    {
        var image = rect.gameObject.AddComponent<Image>();
        image.color = color;
        image.raycastTarget = false;
        if (shape != SpriteShape.Rectangle)
            image.sprite = new Sprite(rect.gameObject.name, shape) { roundness = roundness };
        return image;
    }

    /// <summary>A picture that catches the pointer without drawing anything.</summary>
    public static Image HitArea(RectTransform rect)
    {
        var hit = Image(rect, Palette.Clear);
        hit.raycastTarget = true;
        return hit;
    }

    /// <summary>A glyph (a star, an arrow) drawn as a picture.</summary>
    public static Image Glyph(RectTransform rect, string glyph, Color color)
    {
        var image = Image(rect, color, SpriteShape.Glyph);
        image.sprite = new Sprite(rect.gameObject.name, SpriteShape.Glyph, glyph: glyph);
        return image;
    }

    /// <summary>A shape with a darker copy a little below it, the way chunky game buttons and badges look.</summary>
    public static Image Raised(RectTransform rect, Color face, Color edge, SpriteShape shape = SpriteShape.Rounded,
        float roundness = 0.3f, float depth = 10f)
    {
        var under = Rect(rect.gameObject.name + "Edge", rect, Vector2.Zero, Vector2.One, new Vector2(0, -depth), Vector2.Zero);
        Image(under, edge, shape, roundness);
        var top = Stretch(rect.gameObject.name + "Face", rect);
        return Image(top, face, shape, roundness);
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

    /// <summary>A text on the rectangle; it overflows the rectangle rather than being cut.</summary>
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

    /// <summary>A label with a soft dark copy a little below it, readable over a bright picture.</summary>
    public static Text ShadowedLabel(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size,
        string text, int fontSize, Color color, FontStyle style = FontStyle.Bold, float offset = 5f)
    {
        var shadow = Box(name + "Shadow", parent, anchor, position + new Vector2(offset * 0.8f, -offset), size);
        Label(shadow, text, fontSize, Palette.Shade, TextAnchor.MiddleCenter, style);
        return Label(Box(name, parent, anchor, position, size), text, fontSize, color, TextAnchor.MiddleCenter, style);
    }

    // ---- controls ----

    /// <summary>A flat rounded button with a bold label, as the HUDs use them.</summary>
    public static Button Button(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Color color,
        string label, int fontSize)
    {
        var rect = Box(name, parent, anchor, position, size);
        var img = Image(rect, color, SpriteShape.Rounded, 0.35f);
        img.raycastTarget = true;
        var b = rect.gameObject.AddComponent<Button>();
        b.targetGraphic = img;
        if (label.Length > 0)
            Label(Stretch("Label", rect), label, fontSize, Palette.Cream, TextAnchor.MiddleCenter, FontStyle.Bold);
        return b;
    }

    /// <summary>A button on <paramref name="rect"/> whose picture is a raised face (the menu's chunky buttons);
    /// the click runs <paramref name="onClick"/>.</summary>
    public static Button RaisedButton(RectTransform rect, Color face, Color edge, Action onClick, SpriteShape shape = SpriteShape.Rounded,
        float roundness = 0.35f, float depth = 10f)
    {
        HitArea(rect);
        var image = Raised(rect, face, edge, shape, roundness, depth);
        var button = rect.gameObject.AddComponent<Button>();
        button.targetGraphic = image;
        button.onClick.AddPersistent(onClick);
        return button;
    }

    /// <summary>A raised button with a bold label filling it.</summary>
    public static Button RaisedButton(RectTransform rect, string label, int fontSize, Color face, Color edge, Action onClick,
        float depth = 10f)
    {
        var button = RaisedButton(rect, face, edge, onClick, SpriteShape.Rounded, 0.4f, depth);
        Label(Stretch("Label", rect), label, fontSize, Palette.Cream, style: FontStyle.Bold);
        return button;
    }

    /// <summary>A round close button with a cross at the top-right corner of <paramref name="card"/>.</summary>
    public static Button CloseButton(RectTransform card, Action onClick)
    {
        var rect = Box("CloseButton", card, new Vector2(1, 1), new Vector2(-20, -20), new Vector2(96, 96));
        var b = RaisedButton(rect, Palette.Red, Palette.RedDark, onClick, SpriteShape.Circle, 1f, 7f);
        Label(Stretch("Cross", rect), "✕", 52, Palette.Cream, style: FontStyle.Bold);
        return b;
    }

    /// <summary>A thin rounded bar the player cannot drag, filled from the left by its value (0 to 1): a track in
    /// <paramref name="track"/> and the filled part in <paramref name="fill"/>.</summary>
    public static Slider BarSlider(RectTransform rect, Color track, Color fill)
    {
        Image(rect, track, SpriteShape.Rounded, 1f);
        var filled = Stretch("Fill", Stretch("FillArea", rect));
        Image(filled, fill, SpriteShape.Rounded, 1f);
        var slider = DisplaySlider(rect, Box("Handle", Stretch("HandleArea", rect), new Vector2(0, 0.5f), Vector2.Zero, Vector2.Zero));
        slider.fillRect = filled;
        return slider;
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

    /// <summary>A slider with a rounded track, a filled part and a round knob, from 0 to 1.</summary>
    public static Slider Slider(RectTransform rect, Color fill)
    {
        var track = Rect("Track", rect, new Vector2(0, 0.5f), new Vector2(1, 0.5f), Vector2.Zero, new Vector2(0, 30));
        Image(track, new Color(0.78f, 0.72f, 0.60f), SpriteShape.Rounded, 1f);
        var fillArea = Rect("FillArea", rect, new Vector2(0, 0.5f), new Vector2(1, 0.5f), Vector2.Zero, new Vector2(0, 30));
        var fillRect = Rect("Fill", fillArea, Vector2.Zero, Vector2.One);
        Image(fillRect, fill, SpriteShape.Rounded, 1f);
        var handleArea = Rect("HandleArea", rect, Vector2.Zero, Vector2.One);
        var handle = Rect("Handle", handleArea, new Vector2(0, 0), new Vector2(0, 1), Vector2.Zero, new Vector2(64, 0));
        var knob = Image(handle, Palette.Cream, SpriteShape.Circle);
        Image(Centered("Dot", handle, Vector2.Zero, new Vector2(30, 30)), fill, SpriteShape.Circle);

        HitArea(rect);
        var slider = rect.gameObject.AddComponent<Slider>();
        slider.minValue = 0f;
        slider.maxValue = 1f;
        slider.fillRect = fillRect;
        slider.handleRect = handle;
        slider.targetGraphic = knob;
        return slider;
    }

    // ---- badges and cards ----

    /// <summary>A coin: gold disc, darker rim, a star stamped in the middle.</summary>
    public static RectTransform Coin(string name, Transform parent, Vector2 anchor, Vector2 position, float size)
    {
        var coin = Box(name, parent, anchor, position, new Vector2(size, size));
        Image(coin, Palette.GoldDark, SpriteShape.Circle);
        Image(Rect("Face", coin, Vector2.Zero, Vector2.One, new Vector2(0, size * 0.05f), new Vector2(-size * 0.14f, -size * 0.14f)),
            Palette.Gold, SpriteShape.Circle);
        Label(Rect("Stamp", coin, Vector2.Zero, Vector2.One, new Vector2(0, size * 0.04f)), "★", (int)(size * 0.5f), Palette.GoldDark,
            style: FontStyle.Bold);
        return coin;
    }

    /// <summary>A level badge: a green star-like medal with a number on it.</summary>
    public static RectTransform XpGem(string name, Transform parent, Vector2 anchor, Vector2 position, float size)
    {
        var gem = Box(name, parent, anchor, position, new Vector2(size, size));
        var back = Centered("Back", gem, Vector2.Zero, new Vector2(size * 0.82f, size * 0.82f));
        back.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4);
        Image(back, Palette.LeafDark, SpriteShape.Rounded, 0.25f);
        Image(Centered("Front", gem, Vector2.Zero, new Vector2(size * 0.82f, size * 0.82f)), Palette.Leaf, SpriteShape.Rounded, 0.25f);
        Label(Stretch("Letters", gem), "XP", (int)(size * 0.34f), Palette.Cream, style: FontStyle.Bold);
        return gem;
    }

    /// <summary>A card: a rounded light board with a coloured header strip and a title.</summary>
    public static RectTransform Card(string name, Transform parent, Vector2 size, string title, Color header, Color headerEdge)
    {
        var card = Centered(name, parent, Vector2.Zero, size);
        Image(Rect("Shadow", card, Vector2.Zero, Vector2.One, new Vector2(0, -14), Vector2.Zero), Palette.Shade, SpriteShape.Rounded, 0.12f);
        Image(Stretch("Board", card), Palette.Board, SpriteShape.Rounded, 0.12f);
        var strip = Rect("Header", card, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -70), new Vector2(-40, 110));
        Raised(strip, header, headerEdge, SpriteShape.Rounded, 0.5f, 8f);
        Label(Stretch("Title", strip), title, 58, Palette.Cream, style: FontStyle.Bold);
        return card;
    }
}
