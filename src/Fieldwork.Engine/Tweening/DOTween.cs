using System.Numerics;

namespace Fieldwork.Engine;

/// <summary>Entry points of the tweening library: generic value tweens, sequences and operations by target.</summary>
public static class DOTween
{
    /// <summary>The ease of new tweeners (sequences start Linear).</summary>
    public static Ease defaultEaseType { get; set; } = Ease.OutQuad;

    public static Sequence Sequence() => new();

    public static Tweener<float> To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        new ValueTweener<float, FloatOps>(getter, setter, endValue, duration);

    public static Tweener<int> To(Func<int> getter, Action<int> setter, int endValue, float duration) =>
        new ValueTweener<int, IntOps>(getter, setter, endValue, duration);

    public static Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        new ValueTweener<Vector2, Vector2Ops>(getter, setter, endValue, duration);

    public static Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        new ValueTweener<Vector3, Vector3Ops>(getter, setter, endValue, duration);

    public static Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        new ValueTweener<Color, ColorOps>(getter, setter, endValue, duration);

    /// <summary>A float from <paramref name="startValue"/> to <paramref name="endValue"/> handed to
    /// <paramref name="setter"/> each frame (no getter: the start is fixed).</summary>
    public static Tweener<float> To(Action<float> setter, float startValue, float endValue, float duration)
    {
        float v = startValue;
        return new ValueTweener<float, FloatOps>(() => v, x => { v = x; setter(x); }, endValue, duration);
    }

    /// <summary>Kills the tweens whose target or id is <paramref name="targetOrId"/> and the sequences that contain
    /// one; with <paramref name="complete"/> they jump to their end first. Returns how many were killed.</summary>
    public static int Kill(object targetOrId, bool complete = false) => Sys?.Kill(targetOrId, complete) ?? 0;

    public static int KillAll(bool complete = false) => Sys?.KillAll(complete) ?? 0;

    public static bool IsTweening(object targetOrId) => Sys?.IsTweening(targetOrId) ?? false;

    private static TweenSystem? Sys => Engine.CurrentOrNull?.GetSystem<TweenSystem>();
}
