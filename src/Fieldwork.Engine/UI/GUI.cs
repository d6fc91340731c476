/*
 * Turns immediate-mode label and box calls into draw commands queued on the UI system, together
 * with the style objects that describe the text. Nothing is retained per call, so a caller repeats
 * its calls each frame to keep something visible. The static tints persist between calls and
 * affect whatever is drawn after they are set. Commands use the highest sorting order.
 */
namespace Fieldwork.Engine;

public sealed class GUIStyleState
{
    public Color textColor = Color.black;
}

/// <summary>Text settings of an immediate-mode label.</summary>
public sealed class GUIStyle
{
    /// <summary>
    /// Zero or less makes Label fall back to 12.
    /// </summary>
    public int fontSize;
    public FontStyle fontStyle;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public GUIStyleState normal { get; set; } = new();
    public bool wordWrap;
    public bool richText = true;

    public GUIStyle() { }
    /// <summary>
    /// Builds a new state object, so changing the copy's text colour leaves the source style
    /// untouched.
    /// </summary>
    public GUIStyle(GUIStyle other)
    {
        fontSize = other.fontSize; fontStyle = other.fontStyle; alignment = other.alignment;
        normal = new GUIStyleState { textColor = other.normal.textColor }; wordWrap = other.wordWrap; richText = other.richText;
    }

    /// <summary>The default label style (white, 12 px).</summary>
    public static GUIStyle label => new() { fontSize = 12, normal = new GUIStyleState { textColor = Color.white } };
}

/// <summary>
/// Immediate-mode drawing for OnGUI: each call records a command for this frame only. Rectangles are in
/// window pixels with the origin at the top left.
/// </summary>
public static class GUI
{
    /// <summary>
    /// Tints text and box backgrounds alike, whereas contentColor reaches only text.
    /// </summary>
    public static Color color { get; set; } = Color.white;
    public static Color contentColor { get; set; } = Color.white;

    public static void Label(Rect position, string? text) => Label(position, text, GUIStyle.label);

    public static void Label(Rect position, string? text, GUIStyle? style)
    {
        if (string.IsNullOrEmpty(text)) return;
        style ??= GUIStyle.label;
        // The three colours multiply, so a text alpha of 1 with both tints at 0.5 draws at 0.25.
        var c = style.normal.textColor * color * contentColor;
        Engine.Current.GetSystem<UISystem>().AddImmediate(new UIDrawCommand
        {
            kind = UIDrawKind.Text,
            rect = position,
            color = c,
            text = style.richText ? Text.StripTags(text) : text,
            fontSize = style.fontSize > 0 ? style.fontSize : 12,
            alignment = style.alignment,
            fontStyle = style.fontStyle,
            lineSpacing = 1f,
            fillAmount = 1f,
            sortingOrder = int.MaxValue,
        });
    }

    /// <summary>A filled box drawn in <see cref="color"/>.</summary>
    public static void Box(Rect position, string? text = null)
    {
        // The background is queued before its text. Its base alpha of 0.5 is multiplied by the
        // tint, so a tint alpha of 0.5 gives 0.25.
        Engine.Current.GetSystem<UISystem>().AddImmediate(new UIDrawCommand
        {
            kind = UIDrawKind.Rect, rect = position, color = new Color(0, 0, 0, 0.5f) * color, fillAmount = 1f, sortingOrder = int.MaxValue,
        });
        // Goes through Label, so the white text takes both tints.
        if (!string.IsNullOrEmpty(text)) Label(position, text, new GUIStyle { alignment = TextAnchor.MiddleCenter, fontSize = 12, normal = new GUIStyleState { textColor = Color.white } });
    }
}
