namespace Fieldwork.Engine;

/// <summary>The per-graphic tint and alpha the selectables' colour transitions and cross-fades drive; it
/// multiplies into the graphic's own colour.</summary>
public sealed class CanvasRenderer
{
    private Color _color = Color.white;
    public bool cull;
    public Color GetColor() => _color;
    public void SetColor(Color c) => _color = c;
    public float GetAlpha() => _color.a;
    public void SetAlpha(float a) { _color.a = a; }

    // running cross-fade
    internal Color _fadeFrom, _fadeTo;
    internal float _fadeDuration, _fadeElapsed;
    internal bool _fadeRealtime, _fading, _fadeRgb, _fadeAlpha;
}

/// <summary>
/// Base of everything a canvas draws: a colour, whether pointers hit it, and the canvas-renderer tint.
/// Graphics are drawn in hierarchy order under their canvas.
/// </summary>
public abstract class Graphic : Behaviour
{
    private Color _color = Color.white;
    public bool raycastTarget = true;
    public CanvasRenderer canvasRenderer { get; } = new();

    public virtual Color color { get => _color; set => _color = value; }

    public RectTransform rectTransform => (RectTransform)transform;

    /// <summary>The nearest canvas above (or on) this object.</summary>
    public Canvas? canvas
    {
        get
        {
            for (var t = transform; t != null; t = t.parent)
            {
                var comps = t.gameObject._components;
                for (int i = 0; i < comps.Count; i++)
                    if (comps[i] is Canvas c && !c._dead) return c;
            }
            return null;
        }
    }

    internal override void OnAddedInternal()
    {
        if (gameObject.transform is not RectTransform) gameObject.AddComponent(typeof(RectTransform));
    }

    /// <summary>Fades the canvas-renderer tint to <paramref name="targetColor"/> over <paramref name="duration"/>
    /// seconds (at once when the duration is 0 or less).</summary>
    public void CrossFadeColor(Color targetColor, float duration, bool ignoreTimeScale, bool useAlpha, bool useRGB = true)
    {
        if (!useRGB && !useAlpha) return;
        var cr = canvasRenderer;
        var cur = cr.GetColor();
        var to = new Color(useRGB ? targetColor.r : cur.r, useRGB ? targetColor.g : cur.g, useRGB ? targetColor.b : cur.b, useAlpha ? targetColor.a : cur.a);
        if (duration <= 0f || !isActiveAndEnabled)
        {
            cr._fading = false;
            cr.SetColor(to);
            return;
        }
        cr._fadeFrom = cur;
        cr._fadeTo = to;
        cr._fadeDuration = duration;
        cr._fadeElapsed = 0f;
        cr._fadeRealtime = ignoreTimeScale;
        if (!cr._fading)
        {
            cr._fading = true;
            Engine.Current.GetSystem<UISystem>().AddFade(this);
        }
    }

    public void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale) =>
        CrossFadeColor(new Color(1, 1, 1, alpha), duration, ignoreTimeScale, true, false);

    /// <summary>Whether a pointer at <paramref name="screenPoint"/> (already inside the rectangle) hits this
    /// graphic.</summary>
    public virtual bool Raycast(System.Numerics.Vector2 screenPoint, Camera? eventCamera) => true;

    public virtual void SetAllDirty() { }
    public virtual void SetVerticesDirty() { }
    public virtual void SetLayoutDirty() { }
    public virtual void SetNativeSize() { }
}
