/*
 * Turns calls on transforms, cameras, rectangles and materials into running tweens by pairing a
 * getter and a setter for one property with an end value and a duration. Building the tweener is
 * what starts it: the Tween base constructor adds it to TweenSystem.Current, so it runs even if
 * the caller drops the returned handle. The start value is read from the object at the tween's
 * startup, after any delay, and not when the shortcut is called. Single-axis moves go through Axis
 * and its two accessor tables, jumps through Jump, which wraps a tweener in a sequence, and the
 * snapping flag through Snap.
 */
using System.Numerics;

namespace Fieldwork.Engine;

/// <summary>
/// Tween shortcuts on transforms, cameras, rectangles and materials. Each tween's target is the object it is
/// called on, so <c>obj.DOKill()</c> stops it and it dies with the object. Shakes and punches act on the local
/// position or scale and end exactly at the value they started from.
/// </summary>
public static class ShortcutTweens
{
    // ---- position ----

    public static Tweener<Vector3> DOMove(this Transform t, Vector3 endValue, float duration, bool snapping = false) =>
        Snap(new ValueTweener<Vector3, Vector3Ops>(t, JumpTweener.GetWorld, JumpTweener.SetWorld, endValue, duration), snapping);

    /// <summary>
    /// The setter writes the whole local position on each render, so a single-axis local tween
    /// running on the same transform at the same time is overwritten or overwrites it. Combine
    /// DOLocalMoveX, DOLocalMoveY and DOLocalMoveZ when the axes need separate timing.
    /// </summary>
    public static Tweener<Vector3> DOLocalMove(this Transform t, Vector3 endValue, float duration, bool snapping = false) =>
        Snap(new ValueTweener<Vector3, Vector3Ops>(t, JumpTweener.GetLocal, JumpTweener.SetLocal, endValue, duration), snapping);

    public static Tweener<float> DOMoveX(this Transform t, float endValue, float duration, bool snapping = false) =>
        Axis(t, 0, false, endValue, duration, snapping);
    public static Tweener<float> DOMoveY(this Transform t, float endValue, float duration, bool snapping = false) =>
        Axis(t, 1, false, endValue, duration, snapping);
    public static Tweener<float> DOMoveZ(this Transform t, float endValue, float duration, bool snapping = false) =>
        Axis(t, 2, false, endValue, duration, snapping);
    public static Tweener<float> DOLocalMoveX(this Transform t, float endValue, float duration, bool snapping = false) =>
        Axis(t, 0, true, endValue, duration, snapping);
    public static Tweener<float> DOLocalMoveY(this Transform t, float endValue, float duration, bool snapping = false) =>
        Axis(t, 1, true, endValue, duration, snapping);
    public static Tweener<float> DOLocalMoveZ(this Transform t, float endValue, float duration, bool snapping = false) =>
        Axis(t, 2, true, endValue, duration, snapping);

    /// <summary>
    /// Indexed by axis + (local ? 3 : 0): slots 0 to 2 read world X, Y, Z and slots 3 to 5 read
    /// local X, Y, Z. AxisSet must keep the same order, or a tween would start from one component
    /// and write another. The lambdas are static and capture nothing, so tweens share these
    /// delegates.
    /// </summary>
    private static readonly Func<object, float>[] AxisGet =
    {
        static o => ((Transform)o).position.X, static o => ((Transform)o).position.Y, static o => ((Transform)o).position.Z,
        static o => ((Transform)o).localPosition.X, static o => ((Transform)o).localPosition.Y, static o => ((Transform)o).localPosition.Z,
    };

    /// <summary>
    /// Each setter reads the current vector again, replaces one component and writes it back. The
    /// other two components therefore keep whatever was last written to them, which lets DOMoveX
    /// and DOMoveY with different durations run together on one transform.
    /// </summary>
    private static readonly Action<object, float>[] AxisSet =
    {
        static (o, v) => { var t = (Transform)o; var p = t.position; p.X = v; t.position = p; },
        static (o, v) => { var t = (Transform)o; var p = t.position; p.Y = v; t.position = p; },
        static (o, v) => { var t = (Transform)o; var p = t.position; p.Z = v; t.position = p; },
        static (o, v) => { var t = (Transform)o; var p = t.localPosition; p.X = v; t.localPosition = p; },
        static (o, v) => { var t = (Transform)o; var p = t.localPosition; p.Y = v; t.localPosition = p; },
        static (o, v) => { var t = (Transform)o; var p = t.localPosition; p.Z = v; t.localPosition = p; },
    };

    /// <summary>
    /// Expects axis to be 0, 1 or 2; the value is not checked, and a wrong one would select another
    /// slot or fall outside the tables.
    /// </summary>
    private static Tweener<float> Axis(Transform t, int axis, bool local, float end, float duration, bool snapping)
    {
        // World Y gives 1 + 0 = 1; local Z gives 2 + 3 = 5, the last slot.
        int i = axis + (local ? 3 : 0);
        return Snap(new ValueTweener<float, FloatOps>(t, AxisGet[i], AxisSet[i], end, duration), snapping);
    }

    /// <summary>Jumps to <paramref name="endValue"/> (world space) in <paramref name="numJumps"/> arcs of
    /// <paramref name="jumpPower"/> metres. Returned as a sequence; its ease (default OutQuad) drives the path.</summary>
    public static Sequence DOJump(this Transform t, Vector3 endValue, float jumpPower, int numJumps, float duration,
        bool snapping = false) => Jump(t, false, endValue, jumpPower, numJumps, duration, snapping);

    /// <summary>A jump in the parent's space, arcing along the parent's up.</summary>
    public static Sequence DOLocalJump(this Transform t, Vector3 endValue, float jumpPower, int numJumps, float duration,
        bool snapping = false) => Jump(t, true, endValue, jumpPower, numJumps, duration, snapping);

    /// <summary>
    /// The path is shaped by two parts: the sequence eases time, and JumpTweener, which sets its
    /// own ease to linear, adds the arcs to the straight path. With power 2 and two jumps, an eased
    /// fraction of 0.25 gives 0.5 * 2 = 0.5 jumps done... that is s = 0.5, f = 0.5 and a height of
    /// 2 * 4 * 0.5 * 0.5 = 2, the top of the first arc. A jump count below 1 is treated as 1.
    /// </summary>
    private static Sequence Jump(Transform t, bool local, Vector3 end, float power, int jumps, float duration, bool snapping)
    {
        var jump = new JumpTweener(t, local, end, power, jumps, duration) { _snapping = snapping };
        // The sequence gets t as its own target because a nested tween ignores DoKill, and because
        // LogFailure looks first at the root's target for the object to report. The default ease
        // is read here, at the call, so changing it later leaves this jump alone.
        var s = DOTween.Sequence().SetTarget(t).SetEase(DOTween.defaultEaseType);
        s.Append(jump);
        return s;
    }

    // ---- rotation ----

    public static Tweener<Vector3> DORotate(this Transform t, Vector3 endValue, float duration, RotateMode mode = RotateMode.Fast) =>
        new EulerTweener(t, false, endValue, duration, mode);

    /// <summary>
    /// In Fast mode each axis takes the shorter way round: from 350 to 10 degrees the difference of
    /// -340 becomes +20, and the end value is stored as 370. Any other mode keeps the full
    /// difference of -340.
    /// </summary>
    public static Tweener<Vector3> DOLocalRotate(this Transform t, Vector3 endValue, float duration, RotateMode mode = RotateMode.Fast) =>
        new EulerTweener(t, true, endValue, duration, mode);

    /// <summary>
    /// Works on the quaternion itself rather than on Euler angles, so there is no RotateMode and no
    /// per-axis turn count to keep.
    /// </summary>
    public static Tweener<Quaternion> DORotateQuaternion(this Transform t, Quaternion endValue, float duration) =>
        new ValueTweener<Quaternion, QuaternionOps>(t, static o => ((Transform)o).rotation,
            static (o, v) => ((Transform)o).rotation = v, endValue, duration);

    public static Tweener<Quaternion> DOLocalRotateQuaternion(this Transform t, Quaternion endValue, float duration) =>
        new ValueTweener<Quaternion, QuaternionOps>(t, static o => ((Transform)o).localRotation,
            static (o, v) => ((Transform)o).localRotation = v, endValue, duration);

    // ---- scale ----

    public static Tweener<Vector3> DOScale(this Transform t, Vector3 endValue, float duration) =>
        new ValueTweener<Vector3, Vector3Ops>(t, GetScale, SetScale, endValue, duration);

    /// <summary>
    /// One number becomes the same end value on all three axes, so 2 means (2, 2, 2). A scale that
    /// starts uneven ends up even, with each axis starting from its own current value.
    /// </summary>
    public static Tweener<Vector3> DOScale(this Transform t, float endValue, float duration) =>
        t.DOScale(new Vector3(endValue), duration);

    /// <summary>
    /// Shared with SetScale by DOScale and DOPunchScale. The parameter is an object because the
    /// tweener's accessor delegates are typed that way; the cast requires the target to be a
    /// Transform.
    /// </summary>
    private static Vector3 GetScale(object o) => ((Transform)o).localScale;
    private static void SetScale(object o, Vector3 v) => ((Transform)o).localScale = v;

    // ---- punch and shake ----

    /// <summary>Punches the local scale towards scale + <paramref name="punch"/> and back.</summary>
    public static Tweener<Vector3> DOPunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10,
        float elasticity = 1f) => new PunchTweener(t, GetScale, SetScale, punch, duration, vibrato, elasticity);

    /// <summary>Punches the local position towards position + <paramref name="punch"/> and back.</summary>
    public static Tweener<Vector3> DOPunchPosition(this Transform t, Vector3 punch, float duration, int vibrato = 10,
        float elasticity = 1f, bool snapping = false) =>
        Snap(new PunchTweener(t, JumpTweener.GetLocal, JumpTweener.SetLocal, punch, duration, vibrato, elasticity), snapping);

    /// <summary>Shakes the local position by up to <paramref name="strength"/> on every axis.</summary>
    public static Tweener<Vector3> DOShakePosition(this Transform t, float duration, float strength = 1f, int vibrato = 10,
        float randomness = 90f, bool snapping = false, bool fadeOut = true) =>
        t.DOShakePosition(duration, new Vector3(strength), vibrato, randomness, snapping, fadeOut);

    /// <summary>Shakes the local position by up to <paramref name="strength"/> per axis.</summary>
    public static Tweener<Vector3> DOShakePosition(this Transform t, float duration, Vector3 strength, int vibrato = 10,
        float randomness = 90f, bool snapping = false, bool fadeOut = true) =>
        Snap(new ShakeTweener(t, JumpTweener.GetLocal, JumpTweener.SetLocal, duration, strength, vibrato, randomness, fadeOut), snapping);

    // ---- camera, rectangle, material ----

    public static Tweener<float> DOFieldOfView(this Camera c, float endValue, float duration) =>
        new ValueTweener<float, FloatOps>(c, static o => ((Camera)o).fieldOfView,
            static (o, v) => ((Camera)o).fieldOfView = v, endValue, duration);

    /// <summary>
    /// Writes both components together, so it competes with DOAnchorPosX or DOAnchorPosY running on
    /// the same rectangle.
    /// </summary>
    public static Tweener<Vector2> DOAnchorPos(this RectTransform r, Vector2 endValue, float duration, bool snapping = false) =>
        Snap(new ValueTweener<Vector2, Vector2Ops>(r, static o => ((RectTransform)o).anchoredPosition,
            static (o, v) => ((RectTransform)o).anchoredPosition = v, endValue, duration), snapping);

    /// <summary>
    /// Reads the anchored position again at each write and changes only X, so a DOAnchorPosY tween
    /// can run alongside without either undoing the other.
    /// </summary>
    public static Tweener<float> DOAnchorPosX(this RectTransform r, float endValue, float duration, bool snapping = false) =>
        Snap(new ValueTweener<float, FloatOps>(r, static o => ((RectTransform)o).anchoredPosition.X,
            static (o, v) => { var rt = (RectTransform)o; var a = rt.anchoredPosition; a.X = v; rt.anchoredPosition = a; },
            endValue, duration), snapping);

    public static Tweener<float> DOAnchorPosY(this RectTransform r, float endValue, float duration, bool snapping = false) =>
        Snap(new ValueTweener<float, FloatOps>(r, static o => ((RectTransform)o).anchoredPosition.Y,
            static (o, v) => { var rt = (RectTransform)o; var a = rt.anchoredPosition; a.Y = v; rt.anchoredPosition = a; },
            endValue, duration), snapping);

    public static Tweener<Vector2> DOSizeDelta(this RectTransform r, Vector2 endValue, float duration, bool snapping = false) =>
        Snap(new ValueTweener<Vector2, Vector2Ops>(r, static o => ((RectTransform)o).sizeDelta,
            static (o, v) => ((RectTransform)o).sizeDelta = v, endValue, duration), snapping);

    /// <summary>
    /// Writes the whole colour, alpha included, so a DOFade running on the same material at the
    /// same time competes with it for the alpha.
    /// </summary>
    public static Tweener<Color> DOColor(this Material m, Color endValue, float duration) =>
        new ValueTweener<Color, ColorOps>(m, static o => ((Material)o).color, static (o, v) => ((Material)o).color = v,
            endValue, duration);

    /// <summary>
    /// Only alpha is animated. The colour is read again at each write, so changes made to red,
    /// green and blue during the fade are kept.
    /// </summary>
    public static Tweener<float> DOFade(this Material m, float endValue, float duration) =>
        new ValueTweener<float, FloatOps>(m, static o => ((Material)o).color.a,
            static (o, v) => { var mat = (Material)o; var c = mat.color; c.a = v; mat.color = c; }, endValue, duration);

    // ---- killing by target ----

    /// <summary>Kills every tween on this object (and every sequence holding one). Returns how many.</summary>
    public static int DOKill(this EngineObject target, bool complete = false) => DOTween.Kill(target, complete);

    /// <summary>
    /// Matches tweens by the material they were created on, such as those from DOColor and DOFade.
    /// As in Tween.DoKill, completing first moves a tween to its end and fires its callbacks, while
    /// an endless one is killed where it stands.
    /// </summary>
    public static int DOKill(this Material target, bool complete = false) => DOTween.Kill(target, complete);

    /// <summary>
    /// The flag lives on the typed Tweener, so the switch has to find the value type first;
    /// tweeners of other types, such as Quaternion or Color, pass through unchanged. It is set
    /// after construction but before the tween's first advance, so the first rendered value already
    /// respects it. Being generic, the method returns the same instance under its concrete type,
    /// which keeps call chains typed.
    /// </summary>
    internal static TTweener Snap<TTweener>(TTweener t, bool snapping) where TTweener : Tweener
    {
        switch (t)
        {
            case Tweener<Vector3> v3: v3._snapping = snapping; break;
            case Tweener<Vector2> v2: v2._snapping = snapping; break;
            case Tweener<float> f: f._snapping = snapping; break;
        }
        return t;
    }
}
