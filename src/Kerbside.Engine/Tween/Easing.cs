/*
 * Turns a tween's time share into a value share without keeping any state. Ease scales the result
 * of Evaluate onto a from–to range, and Evaluate settles the ends before picking a formula by ease
 * type. Short curves are written in place, while the bounce, back and elastic in-out curves and
 * the spring have helpers. The in-out curves switch formula at t = 0.5, where both halves must
 * give 0.5 or the motion jumps.
 */
namespace Kerbside.Engine.Tween;

/// <summary>
/// Easing curves: progress in time (0 to 1) to progress in value. Every curve starts at
/// exactly 0 and ends at exactly 1; back, elastic and spring overshoot in between.
/// </summary>
internal static class Easing
{
    /// <summary>
    /// The cubic and square factors differ by exactly 1 (2.70158 and 1.70158), so the back curves
    /// still land on 1. This size makes EaseInBack dip to about -0.1 near t = 0.42.
    /// </summary>
    private const float BackOvershoot = 1.70158f;

    public static float Evaluate(EaseType ease, float t)
    {
        // NaN fails every comparison, so it needs its own test or it would reach the curves. The
        // two guards also make the ends exact: EaseInExpo alone would give 2^-10, about 0.001, at
        // t = 0.
        if (float.IsNaN(t) || t <= 0f)
        {
            return 0f;
        }
        if (t >= 1f)
        {
            return 1f;
        }
        // From here t lies strictly between 0 and 1, which keeps the square roots and the spring's
        // fractional power off negative numbers. An unlisted ease type runs as linear.
        return ease switch
        {
            EaseType.Linear => t,
            EaseType.EaseInQuad => t * t,
            EaseType.EaseOutQuad => 1f - ((1f - t) * (1f - t)),
            EaseType.EaseInOutQuad => t < 0.5f ? 2f * t * t : 1f - (Pow(2f - (2f * t), 2) / 2f),
            EaseType.EaseInCubic => t * t * t,
            EaseType.EaseOutCubic => 1f - Pow(1f - t, 3),
            EaseType.EaseInOutCubic => t < 0.5f ? 4f * t * t * t : 1f - (Pow(2f - (2f * t), 3) / 2f),
            EaseType.EaseInQuart => Pow(t, 4),
            EaseType.EaseOutQuart => 1f - Pow(1f - t, 4),
            EaseType.EaseInOutQuart => t < 0.5f ? 8f * Pow(t, 4) : 1f - (Pow(2f - (2f * t), 4) / 2f),
            EaseType.EaseInQuint => Pow(t, 5),
            EaseType.EaseOutQuint => 1f - Pow(1f - t, 5),
            EaseType.EaseInOutQuint => t < 0.5f ? 16f * Pow(t, 5) : 1f - (Pow(2f - (2f * t), 5) / 2f),
            EaseType.EaseInSine => 1f - MathF.Cos(t * MathF.PI / 2f),
            EaseType.EaseOutSine => MathF.Sin(t * MathF.PI / 2f),
            EaseType.EaseInOutSine => -(MathF.Cos(MathF.PI * t) - 1f) / 2f,
            EaseType.EaseInExpo => MathF.Pow(2f, (10f * t) - 10f),
            EaseType.EaseOutExpo => 1f - MathF.Pow(2f, -10f * t),
            EaseType.EaseInOutExpo => t < 0.5f
                ? MathF.Pow(2f, (20f * t) - 10f) / 2f
                : (2f - MathF.Pow(2f, (-20f * t) + 10f)) / 2f,
            EaseType.EaseInCirc => 1f - MathF.Sqrt(1f - (t * t)),
            EaseType.EaseOutCirc => MathF.Sqrt(1f - Pow(t - 1f, 2)),
            EaseType.EaseInOutCirc => t < 0.5f
                ? (1f - MathF.Sqrt(1f - Pow(2f * t, 2))) / 2f
                : (MathF.Sqrt(1f - Pow(2f - (2f * t), 2)) + 1f) / 2f,
            EaseType.EaseInBounce => 1f - BounceOut(1f - t),
            EaseType.EaseOutBounce => BounceOut(t),
            EaseType.EaseInOutBounce => t < 0.5f
                ? (1f - BounceOut(1f - (2f * t))) / 2f
                : (1f + BounceOut((2f * t) - 1f)) / 2f,
            EaseType.EaseInBack => ((BackOvershoot + 1f) * t * t * t) - (BackOvershoot * t * t),
            EaseType.EaseOutBack => 1f + ((BackOvershoot + 1f) * Pow(t - 1f, 3)) + (BackOvershoot * Pow(t - 1f, 2)),
            EaseType.EaseInOutBack => InOutBack(t),
            EaseType.EaseInElastic => -MathF.Pow(2f, (10f * t) - 10f) * MathF.Sin(((10f * t) - 10.75f) * (2f * MathF.PI / 3f)),
            EaseType.EaseOutElastic => (MathF.Pow(2f, -10f * t) * MathF.Sin(((10f * t) - 0.75f) * (2f * MathF.PI / 3f))) + 1f,
            EaseType.EaseInOutElastic => InOutElastic(t),
            EaseType.Spring => Spring(t),
            _ => t,
        };
    }

    /// <summary>The value between <paramref name="from"/> and <paramref name="to"/> at time share <paramref name="t"/>.</summary>
    public static float Ease(EaseType ease, float from, float to, float t) => from + ((to - from) * Evaluate(ease, t));

    /// <summary>
    /// Multiplies n times, so a negative x keeps its sign for odd n, as EaseOutBack needs; n of 0
    /// gives 1.
    /// </summary>
    private static float Pow(float x, int n)
    {
        var r = 1f;
        for (var i = 0; i < n; i++)
        {
            r *= x;
        }
        return r;
    }

    /// <summary>
    /// Four parabolas that meet at 1, since 7.5625 is 2.75 squared. Each later one moves t to its
    /// own centre and adds its lowest value: t = 0.5 becomes about -0.0455, giving 0.0156 + 0.75 =
    /// 0.7656.
    /// </summary>
    private static float BounceOut(float t)
    {
        const float n1 = 7.5625f;
        const float d1 = 2.75f;
        if (t < 1f / d1)
        {
            return n1 * t * t;
        }
        if (t < 2f / d1)
        {
            t -= 1.5f / d1;
            return (n1 * t * t) + 0.75f;
        }
        if (t < 2.5f / d1)
        {
            t -= 2.25f / d1;
            return (n1 * t * t) + 0.9375f;
        }
        t -= 2.625f / d1;
        return (n1 * t * t) + 0.984375f;
    }

    private static float InOutBack(float t)
    {
        // The larger factor, about 2.595, deepens the overshoot because each half is scaled to
        // half height.
        const float c2 = BackOvershoot * 1.525f;
        return t < 0.5f
            ? Pow(2f * t, 2) * (((c2 + 1f) * 2f * t) - c2) / 2f
            : ((Pow((2f * t) - 2f, 2) * (((c2 + 1f) * ((t * 2f) - 2f)) + c2)) + 2f) / 2f;
    }

    private static float InOutElastic(float t)
    {
        // One full sine swing takes 4.5 units of 20t, or 0.225 of the time. At t = 0.5 the sine is
        // -1, so both halves give 0.5.
        const float c5 = 2f * MathF.PI / 4.5f;
        return t < 0.5f
            ? -(MathF.Pow(2f, (20f * t) - 10f) * MathF.Sin(((20f * t) - 11.125f) * c5)) / 2f
            : (MathF.Pow(2f, (-20f * t) + 10f) * MathF.Sin(((20f * t) - 11.125f) * c5) / 2f) + 1f;
    }

    /// <summary>Overshoots and settles like a released spring.</summary>
    private static float Spring(float t) =>
        ((MathF.Sin(t * MathF.PI * (0.2f + (2.5f * t * t * t))) * MathF.Pow(1f - t, 2.2f)) + t) * (1f + (1.2f * (1f - t)));
}
