/// <summary>Builders for the menu's interface objects, laid out on a 1920 × 1080 reference canvas.</summary>
public static class MenuUi
{
    public static readonly Vector2 ReferenceResolution = new(1920, 1080);

    public static readonly Color Cream = new(1f, 0.97f, 0.88f);
    public static readonly Color Ink = new(0.16f, 0.12f, 0.08f);
    public static readonly Color Shade = new(0.05f, 0.10f, 0.04f, 0.55f);
    public static readonly Color Gold = new(1f, 0.80f, 0.18f);
    public static readonly Color GoldDark = new(0.80f, 0.52f, 0.05f);
    public static readonly Color Leaf = new(0.36f, 0.70f, 0.20f);
    public static readonly Color LeafDark = new(0.20f, 0.45f, 0.12f);
    public static readonly Color Sky = new(0.25f, 0.60f, 0.92f);
    public static readonly Color SkyDark = new(0.12f, 0.36f, 0.66f);
    public static readonly Color Barn = new(0.82f, 0.25f, 0.18f);
    public static readonly Color BarnDark = new(0.55f, 0.14f, 0.10f);
    public static readonly Color Wood = new(0.58f, 0.38f, 0.20f);
    public static readonly Color Board = new(0.99f, 0.95f, 0.84f);

    /// <summary>A screen canvas scaled from the reference resolution, halfway between matching width and height.</summary>
    public static GameObject Canvas(string name, int sortingOrder = 0) => Ui.Canvas(name, sortingOrder, ReferenceResolution);

    public static RectTransform Rect(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax,
        Vector2 position = default, Vector2 size = default, Vector2? pivot = null) =>
        Ui.Rect(name, parent, anchorMin, anchorMax, position, size, pivot);

    public static RectTransform Stretch(string name, Transform parent) => Rect(name, parent, Vector2.Zero, Vector2.One);

    /// <summary>A fixed-size rectangle around an anchor point of its parent.</summary>
    public static RectTransform Box(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size) =>
        Rect(name, parent, anchor, anchor, position, size);

    /// <summary>A fixed-size rectangle centred on the parent's centre, offset by <paramref name="position"/>.</summary>
    public static RectTransform Centered(string name, Transform parent, Vector2 position, Vector2 size) =>
        Box(name, parent, new Vector2(0.5f, 0.5f), position, size);

    public static Image Paint(RectTransform rect, Color color, SpriteShape shape = SpriteShape.Rectangle, float roundness = 0.3f) =>
        Ui.Image(rect, color, shape, roundness);

    /// <summary>A shape with a darker copy a little below it, the way chunky game buttons and badges look.</summary>
    public static Image Raised(RectTransform rect, Color face, Color edge, SpriteShape shape = SpriteShape.Rounded,
        float roundness = 0.3f, float depth = 10f)
    {
        var under = Rect(rect.gameObject.name + "Edge", rect, Vector2.Zero, Vector2.One, new Vector2(0, -depth), Vector2.Zero);
        Paint(under, edge, shape, roundness);
        var top = Stretch(rect.gameObject.name + "Face", rect);
        return Paint(top, face, shape, roundness);
    }

    public static Text Label(RectTransform rect, string text, int fontSize, Color color,
        TextAnchor alignment = TextAnchor.MiddleCenter, FontStyle style = FontStyle.Bold) =>
        Ui.Label(rect, text, fontSize, color, alignment, style);

    /// <summary>A label with a soft dark copy behind it, readable over the bright sky.</summary>
    public static Text Shadowed(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string text,
        int fontSize, Color color, float offset = 5f)
    {
        var shadow = Box(name + "Shadow", parent, anchor, position + new Vector2(offset * 0.6f, -offset), size);
        Label(shadow, text, fontSize, Shade);
        return Label(Box(name, parent, anchor, position, size), text, fontSize, color);
    }

    /// <summary>A button on <paramref name="rect"/> whose picture is the raised face; the click runs <paramref name="onClick"/>.</summary>
    public static Button Button(RectTransform rect, Color face, Color edge, Action onClick, SpriteShape shape = SpriteShape.Rounded,
        float roundness = 0.35f, float depth = 10f)
    {
        var hit = Paint(rect, new Color(1, 1, 1, 0));
        hit.raycastTarget = true;
        var image = Raised(rect, face, edge, shape, roundness, depth);
        var button = rect.gameObject.AddComponent<Button>();
        button.targetGraphic = image;
        button.onClick.AddPersistent(onClick);
        return button;
    }

    /// <summary>A round close button with a cross at the top-right corner of <paramref name="card"/>.</summary>
    public static Button CloseButton(RectTransform card, Action onClick)
    {
        var rect = Box("CloseButton", card, new Vector2(1, 1), new Vector2(-20, -20), new Vector2(96, 96));
        var b = Button(rect, Barn, BarnDark, onClick, SpriteShape.Circle, 1f, 7f);
        Label(Stretch("Cross", rect), "✕", 52, Cream);
        return b;
    }

    /// <summary>A coin: gold disc, darker rim, a star stamped in the middle.</summary>
    public static RectTransform Coin(string name, Transform parent, Vector2 anchor, Vector2 position, float size)
    {
        var coin = Box(name, parent, anchor, position, new Vector2(size, size));
        Paint(coin, GoldDark, SpriteShape.Circle);
        Paint(Rect("Face", coin, Vector2.Zero, Vector2.One, new Vector2(0, size * 0.05f), new Vector2(-size * 0.14f, -size * 0.14f)),
            Gold, SpriteShape.Circle);
        Label(Rect("Stamp", coin, Vector2.Zero, Vector2.One, new Vector2(0, size * 0.04f)), "★", (int)(size * 0.5f), GoldDark);
        return coin;
    }

    /// <summary>A level badge: a green star-like medal with a number on it.</summary>
    public static RectTransform XpGem(string name, Transform parent, Vector2 anchor, Vector2 position, float size)
    {
        var gem = Box(name, parent, anchor, position, new Vector2(size, size));
        var back = Centered("Back", gem, Vector2.Zero, new Vector2(size * 0.82f, size * 0.82f));
        back.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4);
        Paint(back, LeafDark, SpriteShape.Rounded, 0.25f);
        Paint(Centered("Front", gem, Vector2.Zero, new Vector2(size * 0.82f, size * 0.82f)), Leaf, SpriteShape.Rounded, 0.25f);
        Label(Stretch("Letters", gem), "XP", (int)(size * 0.34f), Cream);
        return gem;
    }

    /// <summary>An image that shows only the part <see cref="Image.fillAmount"/> of itself, filling from the left.</summary>
    public static Image FillBar(RectTransform rect, Color color, float roundness = 0.5f) => Ui.FillBar(rect, color, roundness);

    /// <summary>A card: a rounded board with a coloured header strip and a title.</summary>
    public static RectTransform Card(string name, Transform parent, Vector2 size, string title, Color header, Color headerEdge)
    {
        var card = Centered(name, parent, Vector2.Zero, size);
        Paint(Rect("Shadow", card, Vector2.Zero, Vector2.One, new Vector2(0, -14), Vector2.Zero), Shade, SpriteShape.Rounded, 0.12f);
        Paint(Stretch("Board", card), Board, SpriteShape.Rounded, 0.12f);
        var strip = Rect("Header", card, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -70), new Vector2(-40, 110));
        Raised(strip, header, headerEdge, SpriteShape.Rounded, 0.5f, 8f);
        Label(Stretch("Title", strip), title, 58, Cream);
        return card;
    }

    /// <summary>A slider with a rounded track, a filled part and a round knob, from 0 to 1.</summary>
    public static Slider Slider(RectTransform rect, Color fill)
    {
        var track = Rect("Track", rect, new Vector2(0, 0.5f), new Vector2(1, 0.5f), Vector2.Zero, new Vector2(0, 30));
        Paint(track, new Color(0.78f, 0.72f, 0.60f), SpriteShape.Rounded, 1f);
        var fillArea = Rect("FillArea", rect, new Vector2(0, 0.5f), new Vector2(1, 0.5f), Vector2.Zero, new Vector2(0, 30));
        var fillRect = Rect("Fill", fillArea, Vector2.Zero, Vector2.One);
        Paint(fillRect, fill, SpriteShape.Rounded, 1f);
        var handleArea = Rect("HandleArea", rect, Vector2.Zero, Vector2.One);
        var handle = Rect("Handle", handleArea, new Vector2(0, 0), new Vector2(0, 1), Vector2.Zero, new Vector2(64, 0));
        var knob = Paint(handle, Cream, SpriteShape.Circle);
        Paint(Centered("Dot", handle, Vector2.Zero, new Vector2(30, 30)), fill, SpriteShape.Circle);

        var hit = Paint(rect, new Color(1, 1, 1, 0));
        hit.raycastTarget = true;
        var slider = rect.gameObject.AddComponent<Slider>();
        slider.minValue = 0f;
        slider.maxValue = 1f;
        slider.fillRect = fillRect;
        slider.handleRect = handle;
        slider.targetGraphic = knob;
        return slider;
    }
}
