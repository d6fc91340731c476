using System.Numerics;

namespace Fieldwork.Engine;

/// <summary>
/// A named placeholder picture: drawn as a coloured shape (rectangle, rounded rectangle, circle) or a glyph.
/// The image's colour multiplies with <see cref="color"/>.
/// </summary>
public sealed class Sprite
{
    public string name { get; set; }
    public SpriteShape shape { get; set; }
    public Color color { get; set; } = Color.white;
    public string? glyph { get; set; }
    /// <summary>Corner size of a rounded shape as a fraction of the shorter side.</summary>
    public float roundness { get; set; } = 0.3f;
    /// <summary>Native size in pixels (set-native-size and preserve-aspect use it).</summary>
    public Rect rect { get; set; } = new(0, 0, 100, 100);
    public Vector2 pivot { get; set; } = new(50, 50);
    public float pixelsPerUnit { get; set; } = 100f;
    public Vector4 border { get; set; }

    public Sprite(string name, SpriteShape shape = SpriteShape.Rectangle, Color? color = null, string? glyph = null)
    {
        this.name = name;
        this.shape = glyph != null && shape == SpriteShape.Rectangle ? SpriteShape.Glyph : shape;
        if (color.HasValue) this.color = color.Value;
        this.glyph = glyph;
    }

    public static Sprite Create(string name, SpriteShape shape = SpriteShape.Rectangle, Color? color = null, string? glyph = null,
        float width = 100, float height = 100)
    {
        var s = new Sprite(name, shape, color, glyph) { rect = new Rect(0, 0, width, height) };
        s.pivot = new Vector2(width / 2, height / 2);
        return s;
    }

    public override string ToString() => name;
}

/// <summary>A rectangle drawn with a placeholder sprite (or plain colour), optionally filled in part.</summary>
public class Image : Graphic
{
    public enum Type { Simple, Sliced, Tiled, Filled }
    public enum FillMethod { Horizontal, Vertical, Radial90, Radial180, Radial360 }
    public enum OriginHorizontal { Left, Right }
    public enum OriginVertical { Bottom, Top }
    public enum Origin90 { BottomLeft, TopLeft, TopRight, BottomRight }
    public enum Origin180 { Bottom, Left, Top, Right }
    public enum Origin360 { Bottom, Right, Top, Left }

    private float _fillAmount = 1f;
    public Sprite? sprite;
    public Sprite? overrideSprite;
    public Type type = Type.Simple;
    public bool preserveAspect;
    public bool fillCenter = true;
    public FillMethod fillMethod = FillMethod.Radial360;
    public int fillOrigin;
    public bool fillClockwise = true;
    public float pixelsPerUnitMultiplier = 1f;
    public float alphaHitTestMinimumThreshold;

    /// <summary>Clamped to 0..1.</summary>
    public float fillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Mathf.Clamp01(value);
    }

    /// <summary>The sprite drawn: the override when set.</summary>
    public Sprite? activeSprite => overrideSprite ?? sprite;

    public override void SetNativeSize()
    {
        var s = activeSprite;
        if (s == null) return;
        rectTransform.anchorMax = rectTransform.anchorMin;
        rectTransform.sizeDelta = new Vector2(s.rect.width, s.rect.height) * pixelsPerUnitMultiplier;
    }
}
