namespace Kerbside.Engine.Vehicles;

/// <summary>
/// How a parking sensor's distance reads: four steps of bars, and a beep that repeats faster
/// as the gap closes and holds as one tone inside <see cref="ToneDistance"/>.
/// </summary>
public static class SensorSteps
{
    /// <summary>The farthest gap a sensor reports, metres.</summary>
    public const float Range = 2.5f;

    /// <summary>Closer than this the beep becomes one steady tone, metres.</summary>
    public const float ToneDistance = 0.3f;

    /// <summary>Beep intervals at the edge of the range and just outside the tone, seconds.</summary>
    public const float SlowestInterval = 0.8f;
    public const float FastestInterval = 0.12f;

    /// <summary>Where each step begins: a gap at most this long lights that many bars.</summary>
    private static readonly float[] StepLimits = [Range, 1.5f, 0.8f, ToneDistance];

    public const int MaxStep = 4;

    /// <summary>Bars lit for a gap: 0 for nothing in range, 4 for under <see cref="ToneDistance"/>.</summary>
    public static int Step(float distance)
    {
        var step = 0;
        for (var i = 0; i < StepLimits.Length; i++)
        {
            if (distance <= StepLimits[i])
            {
                step = i + 1;
            }
        }
        return step;
    }

    /// <summary>Seconds between beeps for a gap: 0 for the steady tone, infinity for silence.</summary>
    public static float BeepInterval(float distance)
    {
        if (!(distance <= Range))
        {
            return float.PositiveInfinity;
        }
        if (distance <= ToneDistance)
        {
            return 0f;
        }
        var share = (distance - ToneDistance) / (Range - ToneDistance);
        return FastestInterval + (share * (SlowestInterval - FastestInterval));
    }
}
