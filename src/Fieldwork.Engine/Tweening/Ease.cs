/*
 * Names the easing, loop and rotation options of tweens and computes the easing curves.
 * EaseCurves.Evaluate is a pure function: it pins both ends, then picks one formula by the Ease
 * value, with small helpers for powers and the bounce shape. In curves start gently, Out curves
 * are their mirror image, and InOut curves join a half-size copy of each at the midpoint, where
 * both give 0.5.
 */
namespace Fieldwork.Engine;

/// <summary>Easing curves. Each maps 0 to 0 and 1 to 1; Back and Elastic overshoot in between.</summary>
public enum Ease
{
    Linear,
    InSine, OutSine, InOutSine,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InQuint, OutQuint, InOutQuint,
    InExpo, OutExpo, InOutExpo,
    InCirc, OutCirc, InOutCirc,
    InElastic, OutElastic, InOutElastic,
    InBack, OutBack, InOutBack,
    InBounce, OutBounce, InOutBounce,
}

/// <summary>What a tween does at the end of each loop.</summary>
public enum LoopType
{
    /// <summary>Jump back to the start value and play again.</summary>
    Restart,
    /// <summary>Play forward, then backward, and so on.</summary>
    Yoyo,
    /// <summary>Each loop starts where the previous one ended and adds the same change again.</summary>
    Incremental,
}

/// <summary>How an Euler-angle rotation tween reaches its end angles.</summary>
public enum RotateMode
{
    /// <summary>The shortest way on each axis; never more than 180° per axis.</summary>
    Fast,
    /// <summary>The literal difference of the angles, so 0 → 360 is one full turn.</summary>
    FastBeyond360,
}

/// <summary>The easing equations (normalised time in, eased fraction out).</summary>
public static class EaseCurves
{
    /// <summary>
    /// Read by the Back curves only; with this value InBack dips to about -0.1 before it rises.
    /// </summary>
    public const float DefaultOvershoot = 1.70158f;

    public static float Evaluate(Ease ease, float t, float overshoot = DefaultOvershoot)
    {
        // Pins the ends exactly and limits the input. Without it InExpo would start at 2^-10,
        // about 0.001, instead of 0, and the Circ curves would take roots of negative numbers
        // outside 0 to 1.
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        const float HalfPi = MathF.PI / 2f;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InSine: return 1f - MathF.Cos(t * HalfPi);
            case Ease.OutSine: return MathF.Sin(t * HalfPi);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            case Ease.InQuad: return t * t;
            // Equals 1 - (1 - t)²: at 0.25 it gives 0.4375, where InQuad gives 0.0625.
            case Ease.OutQuad: return t * (2f - t);
            // The second half mirrors the first, so values at t and 1 - t add up to 1: 0.125 at
            // 0.25 and 0.875 at 0.75.
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - Sq(-2f * t + 2f) / 2f;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: { float u = 1f - t; return 1f - u * u * u; }
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - Cube(-2f * t + 2f) / 2f;
            // Squaring the square gives the fourth power; the Quint curves multiply by t once
            // more.
            case Ease.InQuart: return Sq(t * t);
            case Ease.OutQuart: return 1f - Sq(Sq(1f - t));
            case Ease.InOutQuart: return t < 0.5f ? 8f * Sq(t * t) : 1f - Sq(Sq(-2f * t + 2f)) / 2f;
            case Ease.InQuint: return Sq(t * t) * t;
            case Ease.OutQuint: { float u = 1f - t; return 1f - Sq(u * u) * u; }
            case Ease.InOutQuint: { if (t < 0.5f) return 16f * Sq(t * t) * t; float u = -2f * t + 2f; return 1f - Sq(u * u) * u / 2f; }
            case Ease.InExpo: return MathF.Pow(2f, 10f * t - 10f);
            case Ease.OutExpo: return 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo: return t < 0.5f ? MathF.Pow(2f, 20f * t - 10f) / 2f : (2f - MathF.Pow(2f, -20f * t + 10f)) / 2f;
            // Follows a quarter circle: at 0.6 it gives 1 - √0.64 = 0.2.
            case Ease.InCirc: return 1f - MathF.Sqrt(1f - t * t);
            case Ease.OutCirc: return MathF.Sqrt(1f - Sq(t - 1f));
            case Ease.InOutCirc:
                return t < 0.5f ? (1f - MathF.Sqrt(1f - Sq(2f * t))) / 2f : (MathF.Sqrt(1f - Sq(-2f * t + 2f)) + 1f) / 2f;
            // A sine of period 0.3 inside a growing exponential. The 10.75 shift puts the sine at
            // -1 when t is 1, so the curve arrives at exactly 1.
            case Ease.InElastic:
                return -MathF.Pow(2f, 10f * t - 10f) * MathF.Sin((10f * t - 10.75f) * (2f * MathF.PI / 3f));
            case Ease.OutElastic:
                return MathF.Pow(2f, -10f * t) * MathF.Sin((10f * t - 0.75f) * (2f * MathF.PI / 3f)) + 1f;
            case Ease.InOutElastic:
            {
                // At t = 0.5 the angle is -1.125 · c5 = -π/2, so both branches give 0.5 and meet
                // without a jump.
                const float c5 = 2f * MathF.PI / 4.5f;
                return t < 0.5f
                    ? -(MathF.Pow(2f, 20f * t - 10f) * MathF.Sin((20f * t - 11.125f) * c5)) / 2f
                    : MathF.Pow(2f, -20f * t + 10f) * MathF.Sin((20f * t - 11.125f) * c5) / 2f + 1f;
            }
            case Ease.InBack: return t * t * ((overshoot + 1f) * t - overshoot);
            case Ease.OutBack: { float u = t - 1f; return 1f + (overshoot + 1f) * u * u * u + overshoot * u * u; }
            case Ease.InOutBack:
            {
                // Each half is drawn at half height, so the overshoot is enlarged to keep the dip
                // near 0.1 for the default value.
                float s = overshoot * 1.525f;
                return t < 0.5f
                    ? Sq(2f * t) * ((s + 1f) * 2f * t - s) / 2f
                    : (Sq(2f * t - 2f) * ((s + 1f) * (2f * t - 2f) + s) + 2f) / 2f;
            }
            // Flips time and value of OutBounce, so the small bounces come first.
            case Ease.InBounce: return 1f - OutBounce(1f - t);
            case Ease.OutBounce: return OutBounce(t);
            case Ease.InOutBounce: return t < 0.5f ? (1f - OutBounce(1f - 2f * t)) / 2f : (1f + OutBounce(2f * t - 1f)) / 2f;
            // A value outside the enum eases linearly.
            default: return t;
        }
    }

    private static float Sq(float x) => x * x;
    private static float Cube(float x) => x * x * x;

    /// <summary>
    /// Four arcs of one parabola. Because d1² equals n1, the first reaches 1 at t = 1/2.75, about
    /// 0.364, and the next two return to 1 at about 0.727 and 0.909. Change n1 or d1 alone and the
    /// arcs no longer join.
    /// </summary>
    private static float OutBounce(float t)
    {
        const float n1 = 7.5625f, d1 = 2.75f;
        if (t < 1f / d1) return n1 * t * t;
        // Shifts t to the middle of the arc, where the value is lowest: 0.75 here at t ≈ 0.545,
        // then 0.9375 and 0.984375 as the bounces shrink.
        if (t < 2f / d1) { t -= 1.5f / d1; return n1 * t * t + 0.75f; }
        if (t < 2.5f / d1) { t -= 2.25f / d1; return n1 * t * t + 0.9375f; }
        t -= 2.625f / d1;
        return n1 * t * t + 0.984375f;
    }
}
