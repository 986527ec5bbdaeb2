namespace Kerbside.Engine.Vehicles;

/// <summary>
/// How loud the tyres squeal, 0 to 1: from sliding sideways past what grip holds at parking
/// speeds, or from braking hard at speed. Below the thresholds the tyres are silent.
/// </summary>
public static class TyreSqueal
{
    /// <summary>Sideways speed at which the tyres start to squeal, m/s, and the extra slide that makes it loudest.</summary>
    public const float SlipThreshold = 1.2f;

    public const float SlipRange = 2.5f;

    /// <summary>Brake pedal (0..1) above which braking counts as hard.</summary>
    public const float HardBrake = 0.7f;

    /// <summary>Road speed above which a hard stop squeals, m/s, and the extra speed that makes it loudest.</summary>
    public const float BrakeSpeed = 4f;

    public const float BrakeSpeedRange = 6f;

    /// <summary>The squeal for a sideways slide (m/s, either way), a brake pedal (0..1) and the road speed (m/s, either way).</summary>
    public static float Level(float sideSlip, float braking, float speed)
    {
        var slide = Math.Clamp((MathF.Abs(sideSlip) - SlipThreshold) / SlipRange, 0f, 1f);
        var pedal = Math.Clamp((braking - HardBrake) / (1f - HardBrake), 0f, 1f);
        var stop = pedal * Math.Clamp((MathF.Abs(speed) - BrakeSpeed) / BrakeSpeedRange, 0f, 1f);
        return MathF.Max(slide, stop);
    }
}
