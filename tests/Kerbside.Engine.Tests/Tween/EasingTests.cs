/*
 * Pins down the easing curves by calling Easing.Evaluate directly, with no host or running tween.
 * One test holds for the whole enum and covers the ends and clamping; the others check chosen
 * values and the overshoot of the springy curves. Tweens rely on the exact end value to land on
 * their target.
 */
using Kerbside.Engine.Tween;

namespace Kerbside.Engine.Tests.Tween;

public class EasingTests
{
    public static TheoryData<EaseType> AllCurves()
    {
        var data = new TheoryData<EaseType>();
        // Reads the enum itself, so a newly added curve is tested at its ends without any change
        // here.
        foreach (var e in Enum.GetValues<EaseType>())
        {
            data.Add(e);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(AllCurves))]
    public void Every_curve_starts_at_exactly_0_and_ends_at_exactly_1(EaseType ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        // Times outside 0 to 1 are clamped: -0.5 gives the start value and 2 the end value.
        Assert.Equal(0f, Easing.Evaluate(ease, -0.5f));
        Assert.Equal(1f, Easing.Evaluate(ease, 2f));
        // Continuous at both ends: no jump in the first or last hundredth.
        Assert.InRange(Easing.Evaluate(ease, 0.001f), -0.05f, 0.05f);
        Assert.InRange(Easing.Evaluate(ease, 0.999f), 0.95f, 1.05f);
    }

    /// <summary>
    /// For example, EaseInOutCubic at 0.75 is 1 - (2 * 0.25)^3 / 2 = 1 - 0.0625 = 0.9375. Values
    /// are compared to four decimal places.
    /// </summary>
    [Theory]
    [InlineData(EaseType.Linear, 0.3f, 0.3f)]
    [InlineData(EaseType.EaseInQuad, 0.5f, 0.25f)]
    [InlineData(EaseType.EaseOutQuad, 0.5f, 0.75f)]
    [InlineData(EaseType.EaseInOutQuad, 0.25f, 0.125f)]
    [InlineData(EaseType.EaseInCubic, 0.5f, 0.125f)]
    [InlineData(EaseType.EaseInOutCubic, 0.75f, 0.9375f)]
    [InlineData(EaseType.EaseOutQuart, 0.5f, 0.9375f)]
    [InlineData(EaseType.EaseInQuint, 0.5f, 0.03125f)]
    [InlineData(EaseType.EaseInSine, 0.5f, 0.29289f)]
    [InlineData(EaseType.EaseOutSine, 0.5f, 0.70711f)]
    [InlineData(EaseType.EaseInOutSine, 0.5f, 0.5f)]
    [InlineData(EaseType.EaseInExpo, 0.5f, 0.03125f)]
    [InlineData(EaseType.EaseOutExpo, 0.5f, 0.96875f)]
    [InlineData(EaseType.EaseOutCirc, 0.5f, 0.86603f)]
    [InlineData(EaseType.EaseOutBounce, 0.5f, 0.765625f)]
    [InlineData(EaseType.EaseInBounce, 0.5f, 0.234375f)]
    [InlineData(EaseType.EaseOutElastic, 0.5f, 1.015625f)]
    [InlineData(EaseType.EaseInBack, 0.5f, -0.0876975f)]
    [InlineData(EaseType.EaseInOutBack, 0.5f, 0.5f)]
    public void Curves_take_their_known_values(EaseType ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);

    [Fact]
    public void Ease_out_back_overshoots_by_about_ten_percent_then_settles()
    {
        var peak = 0f;
        for (var i = 0; i <= 1000; i++)
        {
            peak = MathF.Max(peak, Easing.Evaluate(EaseType.EaseOutBack, i / 1000f));
        }
        Assert.Equal(1.0998f, peak, 3);
    }

    [Theory]
    [InlineData(EaseType.EaseOutElastic)]
    [InlineData(EaseType.Spring)]
    public void Springy_curves_pass_the_target_before_they_settle(EaseType ease)
    {
        // Leaves out both ends and asks for more than 1.001, so a rounding error near 1 does not
        // count as overshoot.
        var above = Enumerable.Range(1, 99).Any(i => Easing.Evaluate(ease, i / 100f) > 1.001f);
        Assert.True(above);
    }
}
