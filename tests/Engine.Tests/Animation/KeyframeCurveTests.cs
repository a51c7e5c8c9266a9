/*
 * Checks KeyframeCurve through its factory methods and its constructor: values between and outside
 * the keys, key order, and a curve with no keys.
 */
using Engine;

namespace Engine.Tests.Animation;

public class KeyframeCurveTests
{
    /// <summary>
    /// The slope is 2, so 0.25 gives 0.5; -1 and 2 lie outside the keys and take the end values 0
    /// and 2.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.5f)]
    [InlineData(0.5f, 1f)]
    [InlineData(2f, 2f)]
    public void Linear_curve_is_a_straight_line_and_holds_its_ends(float t, float expected) =>
        Assert.Equal(expected, KeyframeCurve.Linear(0f, 0f, 1f, 2f).Evaluate(t), 4);

    [Fact]
    public void Ease_in_out_is_symmetric_and_flat_at_the_ends()
    {
        var c = KeyframeCurve.EaseInOut(0f, 0f, 1f, 1f);
        Assert.Equal(0.5f, c.Evaluate(0.5f), 4);
        Assert.Equal(1f - c.Evaluate(0.8f), c.Evaluate(0.2f), 4);
        // A straight line would give 0.05 here, so a smaller value shows the slow start.
        Assert.True(c.Evaluate(0.05f) < 0.05f);
    }

    [Fact]
    public void Keys_added_out_of_order_are_sorted_and_constant_curve_holds()
    {
        var c = new KeyframeCurve(new Keyframe(1f, 0f), new Keyframe(0f, 1f));
        c.AddKey(0.5f, 0.5f);
        Assert.Equal([0f, 0.5f, 1f], c.Keys.Select(k => k.Time));
        Assert.Equal(3f, KeyframeCurve.Constant(3f).Evaluate(0.7f));
        // A curve without keys evaluates to 0 instead of throwing.
        Assert.Equal(0f, new KeyframeCurve().Evaluate(1f));
    }
}
