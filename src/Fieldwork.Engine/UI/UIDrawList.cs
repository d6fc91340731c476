namespace Fieldwork.Engine;

/// <summary>What a <see cref="UIDrawCommand"/> draws.</summary>
public enum UIDrawKind : byte
{
    /// <summary>A plain filled rectangle (an image without a sprite).</summary>
    Rect,
    /// <summary>A placeholder sprite: a coloured <see cref="SpriteShape"/> (or a glyph) filling the rectangle.</summary>
    Sprite,
    /// <summary>A text block laid out inside the rectangle.</summary>
    Text,
    /// <summary>A camera's picture (<see cref="UIDrawCommand.texture"/>) stretched over the rectangle.</summary>
    Texture,
}

/// <summary>How a placeholder sprite is drawn.</summary>
public enum SpriteShape : byte
{
    Rectangle,
    /// <summary>A rectangle with rounded corners; <see cref="UIDrawCommand.roundness"/> is the corner size.</summary>
    Rounded,
    /// <summary>An ellipse inscribed in the rectangle.</summary>
    Circle,
    /// <summary>A text glyph (an icon such as "★" or "⚙") centred in the rectangle, sized to its height.</summary>
    Glyph,
}

/// <summary>
/// One thing the host draws for the user interface, already resolved to window pixels. A list of these, in
/// drawing order (back to front), is produced by <see cref="UISystem.BuildDrawList"/> for the screen-space
/// canvases and immediate-mode labels, and by <see cref="UISystem.BuildWorldDrawList"/> for world-space
/// canvases seen through a camera. The host draws each command in list order and needs nothing else from the
/// UI objects.
/// <para>Coordinates: window pixels with the origin at the TOP-left, y growing downwards (as the window
/// draws). <see cref="rect"/> is the element's unrotated rectangle placed so that its centre is the element's
/// centre on screen; <see cref="rotation"/> turns it about that centre, in degrees clockwise on the window
/// (0 for almost everything).</para>
/// <para>Colour: <see cref="color"/> is final — the graphic colour, the sprite's base colour, the button tint
/// and the alpha of every enclosing fade group are multiplied in. Commands that would be invisible (alpha 0,
/// empty rectangle, empty fill, empty text) are left out.</para>
/// <para>Fill (only when <see cref="imageType"/> is <see cref="Image.Type.Filled"/>): only the part
/// <see cref="fillAmount"/> (0..1) of the shape is drawn. Horizontal: <see cref="fillOrigin"/> 0 fills from
/// the left, 1 from the right. Vertical: 0 from the bottom, 1 from the top. Radial90: a quarter-circle sweep
/// about the corner 0 bottom-left, 1 top-left, 2 top-right, 3 bottom-right. Radial180: a half-circle sweep
/// about the middle of edge 0 bottom, 1 left, 2 top, 3 right. Radial360: a full sweep about the centre
/// starting from 0 bottom, 1 right, 2 top, 3 left. <see cref="fillClockwise"/> gives the radial sweep
/// direction as seen on screen. Fill directions are in the element's own (unrotated) frame.</para>
/// <para>Clipping: when <see cref="clipped"/> is set, only the part inside <see cref="clipRect"/> (window
/// pixels, top-left origin, axis-aligned) is visible — scroll views mask their content this way.</para>
/// </summary>
public struct UIDrawCommand
{
    public UIDrawKind kind;
    /// <summary>Window pixels, origin top-left; unrotated, centred on the element's centre.</summary>
    public Rect rect;
    /// <summary>Degrees clockwise on the window about the centre of <see cref="rect"/>.</summary>
    public float rotation;
    /// <summary>Final colour, alpha included.</summary>
    public Color color;

    // ---- sprites and shapes ----
    /// <summary>Shape of a <see cref="UIDrawKind.Sprite"/> command.</summary>
    public SpriteShape shape;
    /// <summary>Corner size of a rounded shape as a fraction (0..1) of the shorter side, as Raylib's
    /// rounded rectangles take it.</summary>
    public float roundness;
    /// <summary>The placeholder sprite's name (for logs and debugging; the host draws the shape).</summary>
    public string? spriteName;
    /// <summary>Text of a <see cref="SpriteShape.Glyph"/> sprite.</summary>
    public string? glyph;

    // ---- fill ----
    public Image.Type imageType;
    public Image.FillMethod fillMethod;
    public int fillOrigin;
    public float fillAmount;
    public bool fillClockwise;

    // ---- text ----
    public string? text;
    /// <summary>Font size in window pixels (canvas scaling already applied).</summary>
    public int fontSize;
    public TextAnchor alignment;
    public FontStyle fontStyle;
    /// <summary>Line spacing factor (1 = the font's own line height).</summary>
    public float lineSpacing;

    // ---- texture ----
    /// <summary>The picture of a <see cref="UIDrawKind.Texture"/> command.</summary>
    public RenderTexture? texture;

    // ---- clipping and order ----
    public bool clipped;
    /// <summary>Visible region when <see cref="clipped"/>: window pixels, top-left origin.</summary>
    public Rect clipRect;
    /// <summary>Sorting order of the canvas the command came from (the list is already sorted).</summary>
    public int sortingOrder;
    /// <summary>World-space commands: distance from the camera (the list is sorted far to near). 0 otherwise.</summary>
    public float depth;
    /// <summary>The object that produced the command (null for immediate-mode labels).</summary>
    public GameObject? source;
}
