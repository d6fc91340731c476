namespace Fieldwork.Engine;

/// <summary>Tween shortcuts on UI components: fades, colours, fill amounts and slider values.</summary>
public static class UiTweens
{
    /// <summary>Fades the group's alpha.</summary>
    public static Tweener<float> DOFade(this CanvasGroup g, float endValue, float duration) =>
        new ValueTweener<float, FloatOps>(g, static o => ((CanvasGroup)o).alpha,
            static (o, v) => ((CanvasGroup)o).alpha = v, endValue, duration);

    /// <summary>Fades the alpha of an image's or a text's colour.</summary>
    public static Tweener<float> DOFade(this Graphic g, float endValue, float duration) =>
        new ValueTweener<float, FloatOps>(g, static o => ((Graphic)o).color.a,
            static (o, v) => { var gr = (Graphic)o; var c = gr.color; c.a = v; gr.color = c; }, endValue, duration);

    public static Tweener<Color> DOColor(this Graphic g, Color endValue, float duration) =>
        new ValueTweener<Color, ColorOps>(g, static o => ((Graphic)o).color,
            static (o, v) => ((Graphic)o).color = v, endValue, duration);

    public static Tweener<float> DOFillAmount(this Image image, float endValue, float duration) =>
        new ValueTweener<float, FloatOps>(image, static o => ((Image)o).fillAmount,
            static (o, v) => ((Image)o).fillAmount = v, Mathf.Clamp01(endValue), duration);

    /// <summary>Moves the slider's value (raising its value-changed event as a drag would).</summary>
    public static Tweener<float> DOValue(this Slider slider, float endValue, float duration, bool snapping = false) =>
        ShortcutTweens.Snap(new ValueTweener<float, FloatOps>(slider, static o => ((Slider)o).value,
            static (o, v) => ((Slider)o).value = v, endValue, duration), snapping);
}
