/*
 * Pins the numbers that Easing.Evaluate returns. The first test compares chosen points inside the
 * range, and the second walks the whole Ease enum for the start, the end and inputs outside 0 to
 * 1. Both call the evaluator directly, with no scene or tween, so a failure here points to a curve
 * and not to the timing of a tween. Together they tie the enum to the rows: an ease added later is
 * caught by the count in the second test.
 */
using Engine.Tweens;

namespace Engine.Tests.Tweens;

/// <summary>
/// Each ease between its ends, against the textbook formula worked out apart from the engine (double precision), at
/// points inside every branch: both halves of the in-out eases and all four arcs of the bounce.
/// </summary>
public class EaseCurveTests
{
    /// <summary>
    /// Results are compared to four decimals. InOutQuad shows the two halves: 2 * 0.3² = 0.18 at
    /// 0.3, and 1 - 2 * 0.3² = 0.82 at 0.7. An Out ease mirrors its In ease, as in OutCubic at 0.1,
    /// which is 1 - 0.9³ = 0.271. OutBounce has a sixth row because its last arc starts at 2.5 /
    /// 2.75, about 0.909, so 0.9 is still in the third. The back and elastic eases leave the 0 to 1
    /// range, for example 1.25 for OutElastic at 0.1, so the result must not be clamped.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.1f, 0.100000f)]
    [InlineData(Ease.Linear, 0.3f, 0.300000f)]
    [InlineData(Ease.Linear, 0.5f, 0.500000f)]
    [InlineData(Ease.Linear, 0.7f, 0.700000f)]
    [InlineData(Ease.Linear, 0.9f, 0.900000f)]
    [InlineData(Ease.InQuad, 0.1f, 0.010000f)]
    [InlineData(Ease.InQuad, 0.3f, 0.090000f)]
    [InlineData(Ease.InQuad, 0.5f, 0.250000f)]
    [InlineData(Ease.InQuad, 0.7f, 0.490000f)]
    [InlineData(Ease.InQuad, 0.9f, 0.810000f)]
    [InlineData(Ease.OutQuad, 0.1f, 0.190000f)]
    [InlineData(Ease.OutQuad, 0.3f, 0.510000f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.750000f)]
    [InlineData(Ease.OutQuad, 0.7f, 0.910000f)]
    [InlineData(Ease.OutQuad, 0.9f, 0.990000f)]
    [InlineData(Ease.InOutQuad, 0.1f, 0.020000f)]
    [InlineData(Ease.InOutQuad, 0.3f, 0.180000f)]
    [InlineData(Ease.InOutQuad, 0.5f, 0.500000f)]
    [InlineData(Ease.InOutQuad, 0.7f, 0.820000f)]
    [InlineData(Ease.InOutQuad, 0.9f, 0.980000f)]
    [InlineData(Ease.InCubic, 0.1f, 0.001000f)]
    [InlineData(Ease.InCubic, 0.3f, 0.027000f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125000f)]
    [InlineData(Ease.InCubic, 0.7f, 0.343000f)]
    [InlineData(Ease.InCubic, 0.9f, 0.729000f)]
    [InlineData(Ease.OutCubic, 0.1f, 0.271000f)]
    [InlineData(Ease.OutCubic, 0.3f, 0.657000f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875000f)]
    [InlineData(Ease.OutCubic, 0.7f, 0.973000f)]
    [InlineData(Ease.OutCubic, 0.9f, 0.999000f)]
    [InlineData(Ease.InOutCubic, 0.1f, 0.004000f)]
    [InlineData(Ease.InOutCubic, 0.3f, 0.108000f)]
    [InlineData(Ease.InOutCubic, 0.5f, 0.500000f)]
    [InlineData(Ease.InOutCubic, 0.7f, 0.892000f)]
    [InlineData(Ease.InOutCubic, 0.9f, 0.996000f)]
    [InlineData(Ease.InSine, 0.1f, 0.012312f)]
    [InlineData(Ease.InSine, 0.3f, 0.108993f)]
    [InlineData(Ease.InSine, 0.5f, 0.292893f)]
    [InlineData(Ease.InSine, 0.7f, 0.546010f)]
    [InlineData(Ease.InSine, 0.9f, 0.843566f)]
    [InlineData(Ease.OutSine, 0.1f, 0.156434f)]
    [InlineData(Ease.OutSine, 0.3f, 0.453990f)]
    [InlineData(Ease.OutSine, 0.5f, 0.707107f)]
    [InlineData(Ease.OutSine, 0.7f, 0.891007f)]
    [InlineData(Ease.OutSine, 0.9f, 0.987688f)]
    [InlineData(Ease.InOutSine, 0.1f, 0.024472f)]
    [InlineData(Ease.InOutSine, 0.3f, 0.206107f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.500000f)]
    [InlineData(Ease.InOutSine, 0.7f, 0.793893f)]
    [InlineData(Ease.InOutSine, 0.9f, 0.975528f)]
    [InlineData(Ease.InBack, 0.1f, -0.014314f)]
    [InlineData(Ease.InBack, 0.3f, -0.080200f)]
    [InlineData(Ease.InBack, 0.5f, -0.087698f)]
    [InlineData(Ease.InBack, 0.7f, 0.092868f)]
    [InlineData(Ease.InBack, 0.9f, 0.591172f)]
    [InlineData(Ease.OutBack, 0.1f, 0.408828f)]
    [InlineData(Ease.OutBack, 0.3f, 0.907132f)]
    [InlineData(Ease.OutBack, 0.5f, 1.087697f)]
    [InlineData(Ease.OutBack, 0.7f, 1.080200f)]
    [InlineData(Ease.OutBack, 0.9f, 1.014314f)]
    [InlineData(Ease.InOutBack, 0.1f, -0.037519f)]
    [InlineData(Ease.InOutBack, 0.3f, -0.078833f)]
    [InlineData(Ease.InOutBack, 0.5f, 0.500000f)]
    [InlineData(Ease.InOutBack, 0.7f, 1.078833f)]
    [InlineData(Ease.InOutBack, 0.9f, 1.037519f)]
    [InlineData(Ease.OutBounce, 0.1f, 0.075625f)]
    [InlineData(Ease.OutBounce, 0.3f, 0.680625f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.OutBounce, 0.7f, 0.930625f)]
    [InlineData(Ease.OutBounce, 0.9f, 0.988125f)]
    [InlineData(Ease.OutBounce, 0.95f, 0.984531f)]
    [InlineData(Ease.OutElastic, 0.1f, 1.250000f)]
    [InlineData(Ease.OutElastic, 0.3f, 0.875000f)]
    [InlineData(Ease.OutElastic, 0.5f, 1.015625f)]
    [InlineData(Ease.OutElastic, 0.7f, 1.003906f)]
    [InlineData(Ease.OutElastic, 0.9f, 0.998047f)]
    public void Every_ease_follows_its_formula_inside_the_range(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);

    [Fact]
    public void Every_ease_is_in_the_table_and_holds_its_ends_and_clamps_outside_them()
    {
        foreach (var ease in Enum.GetValues<Ease>())
        {
            Assert.Equal(0f, Easing.Evaluate(ease, 0f), 4);
            Assert.Equal(1f, Easing.Evaluate(ease, 1f), 4);
            // Compared without a tolerance, because it is the input that is clamped: -3 and 0 must
            // take the same path to the same number, as must 7 and 1.
            Assert.Equal(Easing.Evaluate(ease, 0f), Easing.Evaluate(ease, -3f));
            Assert.Equal(Easing.Evaluate(ease, 1f), Easing.Evaluate(ease, 7f));
        }
        // The rows above cover these fifteen eases. When this count fails after an ease is added,
        // add its rows there as well as raising the number.
        Assert.Equal(15, Enum.GetValues<Ease>().Length);
    }
}
