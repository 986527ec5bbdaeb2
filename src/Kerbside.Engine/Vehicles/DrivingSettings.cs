using Kerbside.Engine.Core;

namespace Kerbside.Engine.Vehicles;

/// <summary>
/// The player's driving choices that every car follows: the auto-reverse convention and the
/// steering sensitivities. They hold for the whole run; the game sets them from its saved
/// settings. At their defaults the cars drive exactly as without them.
/// </summary>
public static class DrivingSettings
{
    public const float MinSensitivity = 0.25f;
    public const float MaxSensitivity = 4f;

    private static float keySteer = 1f;
    private static float wheelSteer = 1f;

    static DrivingSettings() => RunStatics.Register(Reset);

    /// <summary>
    /// Brake held at a standstill reverses at once and throttle goes forward, from the keys and
    /// the on-screen pedals alike. Off: the brake has to be held a moment to shift, and the
    /// on-screen pedals drive in the gear the gear bar sets.
    /// </summary>
    public static bool AutoReverse { get; set; }

    /// <summary>How fast the wheels turn in under the keys, the gamepad and the steer buttons (1 as tuned).</summary>
    public static float KeySteerSensitivity
    {
        get => keySteer;
        set => keySteer = Clamp(value);
    }

    /// <summary>How little the on-screen wheel must turn for full lock (1 as tuned; 2 halves the turn).</summary>
    public static float WheelSteerSensitivity
    {
        get => wheelSteer;
        set => wheelSteer = Clamp(value);
    }

    private static float Clamp(float v) => float.IsFinite(v) ? Math.Clamp(v, MinSensitivity, MaxSensitivity) : 1f;

    private static void Reset()
    {
        AutoReverse = false;
        keySteer = 1f;
        wheelSteer = 1f;
    }
}
