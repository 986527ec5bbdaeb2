namespace Kerbside.Engine.Vehicles;

/// <summary>
/// What the engine of a car with an automatic gearbox is doing, for its sound: the revs from
/// the road speed through four forward gears (or reverse), the torque converter letting the
/// engine rev ahead of the wheels under throttle, and shifts chosen by speed and throttle.
/// Revs and load move smoothly towards their targets, so a shift is heard as a quick drop in
/// pitch, never a jump, and nothing restarts when the gear changes.
/// </summary>
public sealed class EngineRevs
{
    public const float IdleRpm = 850f;
    public const float RedlineRpm = 6200f;

    private static readonly float[] Ratios = [5.5f, 10f, 15f, 21f];

    /// <summary>Road speed per 1000 rpm in each forward gear, km/h.</summary>
    public static IReadOnlyList<float> KmhPer1000Rpm => Ratios;

    /// <summary>Road speed per 1000 rpm in reverse, km/h.</summary>
    public const float ReverseKmhPer1000Rpm = 5f;

    /// <summary>How far the converter lets the engine rev above the wheels at full throttle.</summary>
    public const float ConverterRiseRpm = 1500f;

    /// <summary>Upshift at this many revs with a light foot, rising with throttle by <see cref="UpshiftThrottleRpm"/>.</summary>
    public const float UpshiftRpm = 2400f;

    public const float UpshiftThrottleRpm = 1800f;

    /// <summary>Downshift when the revs in the gear fall below this.</summary>
    public const float DownshiftRpm = 1300f;

    /// <summary>Time constants of the revs rising and falling, and of the load, seconds.</summary>
    public const float RiseSeconds = 0.15f;

    public const float FallSeconds = 0.18f;

    public const float LoadSeconds = 0.08f;

    /// <summary>For this long after a shift the revs glide to the new gear at this time constant, seconds.</summary>
    public const float ShiftSeconds = 0.3f;

    private float rpm = IdleRpm;
    private float load;
    private int gear = 1;
    private float sinceShift = ShiftSeconds;

    /// <summary>Engine revs per minute now.</summary>
    public float Rpm => rpm;

    /// <summary>Smoothed throttle, 0 to 1: how hard the engine is pulling.</summary>
    public float Load => load;

    /// <summary>The gearbox's gear: 1 to 4 forward, -1 reverse.</summary>
    public int Gear => gear;

    /// <summary>The playback pitch of a loop recorded at <paramref name="clipRpm"/> revs.</summary>
    public float Pitch(float clipRpm) => rpm / clipRpm;

    /// <summary>Loudness 0 to 1: a steady idle, louder with throttle and with revs.</summary>
    public float Volume => Math.Clamp(0.45f + (0.3f * load) + (0.25f * Rev), 0f, 1f);

    /// <summary>Where the revs sit between idle (0) and the redline (1).</summary>
    public float Rev => Math.Clamp((rpm - IdleRpm) / (RedlineRpm - IdleRpm), 0f, 1f);

    /// <summary>Back to idle in first, as an engine just started.</summary>
    public void Reset()
    {
        rpm = IdleRpm;
        load = 0f;
        gear = 1;
        sinceShift = ShiftSeconds;
    }

    /// <summary>Moves the engine on by <paramref name="dt"/> seconds at a road speed (km/h, either way), a throttle (0..1) and the selector in reverse or not.</summary>
    public void Update(float speedKmh, float throttle, bool reverse, float dt)
    {
        speedKmh = MathF.Abs(speedKmh);
        throttle = Math.Clamp(throttle, 0f, 1f);
        dt = MathF.Max(0f, dt);
        load += (throttle - load) * (1f - MathF.Exp(-dt / LoadSeconds));
        var before = gear;
        var target = TargetRpm(speedKmh, throttle, reverse);
        sinceShift = gear != before ? 0f : sinceShift + dt;
        var tau = sinceShift < ShiftSeconds ? ShiftSeconds : target > rpm ? RiseSeconds : FallSeconds;
        rpm += (target - rpm) * (1f - MathF.Exp(-dt / tau));
    }

    /// <summary>Chooses the gear for the speed (moving it at most as far as needed) and gives the revs the engine heads for.</summary>
    private float TargetRpm(float speedKmh, float throttle, bool reverse)
    {
        float wheelRpm;
        if (reverse)
        {
            gear = -1;
            wheelRpm = speedKmh / ReverseKmhPer1000Rpm * 1000f;
        }
        else
        {
            if (gear < 1)
            {
                gear = 1;
            }
            var upshift = UpshiftRpm + (UpshiftThrottleRpm * throttle);
            while (gear < Ratios.Length && InGear(speedKmh, gear) > upshift)
            {
                gear++;
            }
            while (gear > 1 && InGear(speedKmh, gear) < DownshiftRpm && InGear(speedKmh, gear - 1) < upshift)
            {
                gear--;
            }
            wheelRpm = InGear(speedKmh, gear);
        }
        var converter = IdleRpm + (throttle * ConverterRiseRpm);
        return Math.Clamp(MathF.Max(wheelRpm, converter), IdleRpm, RedlineRpm);
    }

    private static float InGear(float speedKmh, int gear) => speedKmh / Ratios[gear - 1] * 1000f;
}
