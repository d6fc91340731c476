/*
 * Checks the easing curves at single points against known values, then checks the ends and the
 * smoothness of each curve over its whole range.
 */
namespace Fieldwork.Engine.Tests.Tweening;

public class EaseTests
{
    /// <summary>
    /// The values compare to five decimals. OutQuad at 0.5 is 1 - 0.5² = 0.75, and InOutQuad at
    /// 0.75 is 1 - (2 × 0.25)² / 2 = 0.875. An in-out curve passes through 0.5 at its middle, so a
    /// quarter point tells more about its shape.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289322f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70710677f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.14644662f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.OutQuart, 0.5f, 0.9375f)]
    [InlineData(Ease.InOutQuart, 0.75f, 0.96875f)]
    [InlineData(Ease.InQuint, 0.5f, 0.03125f)]
    [InlineData(Ease.OutQuint, 0.5f, 0.96875f)]
    [InlineData(Ease.InOutQuint, 0.25f, 0.015625f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.InOutExpo, 0.5f, 0.5f)]
    [InlineData(Ease.InCirc, 0.5f, 0.1339746f)]
    [InlineData(Ease.OutCirc, 0.5f, 0.8660254f)]
    [InlineData(Ease.InOutCirc, 0.25f, 0.0669873f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.InOutBack, 0.5f, 0.5f)]
    [InlineData(Ease.InElastic, 0.5f, -0.015625f)]
    [InlineData(Ease.OutElastic, 0.5f, 1.015625f)]
    [InlineData(Ease.InOutElastic, 0.5f, 0.5f)]
    [InlineData(Ease.InBounce, 0.5f, 0.234375f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.InOutBounce, 0.25f, 0.1171875f)]
    public void Eases_match_their_equations(Ease ease, float t, float expected) =>
        Assert.Equal(expected, EaseCurves.Evaluate(ease, t), 5);

    [Fact]
    public void Every_ease_maps_zero_to_zero_and_one_to_one_and_is_continuous()
    {
        foreach (Ease ease in Enum.GetValues<Ease>())
        {
            // The ends are compared without a tolerance, so a curve that only comes close to 0 or
            // 1 fails.
            Assert.Equal(0f, EaseCurves.Evaluate(ease, 0f));
            Assert.Equal(1f, EaseCurves.Evaluate(ease, 1f));
            float prev = 0f;
            for (int i = 1; i <= 1000; i++)
            {
                float v = EaseCurves.Evaluate(ease, i / 1000f);
                // The limit must leave room for steep but continuous curves: InCirc rises by about
                // 0.0447 in its last step of 0.001, just under 0.05.
                Assert.True(MathF.Abs(v - prev) < 0.05f, $"{ease} jumps at {i / 1000f}: {prev} -> {v}");
                prev = v;
            }
        }
    }
}
