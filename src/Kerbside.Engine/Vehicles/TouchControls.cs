using Kerbside.Engine.Core;

namespace Kerbside.Engine.Vehicles;

/// <summary>
/// What the on-screen controls hold right now, and the global touch-control mode. The
/// on-screen widgets write here; the driving and walking controllers read it beside the
/// keyboard and gamepad. The mode stays for the whole run, across scene loads.
/// </summary>
public static class TouchControls
{
    private static TouchControlMode mode;

    static TouchControls() => RunStatics.Register(Reset);

    /// <summary>Raised after the mode changes, with the new mode.</summary>
    public static event Action<TouchControlMode>? ModeChanged;

    public static TouchControlMode Mode
    {
        get => mode;
        set
        {
            if (mode == value)
            {
                return;
            }
            mode = value;
            ModeChanged?.Invoke(value);
        }
    }

    /// <summary>The accelerate pedal, 0 to 1: drives in the selected gear.</summary>
    public static float Accelerate { get; set; }

    /// <summary>The brake pedal, 0 to 1.</summary>
    public static float Brake { get; set; }

    /// <summary>Steering, -1 (full left) to 1 (full right), from the buttons or the wheel.</summary>
    public static float Steer { get; set; }

    public static bool Handbrake { get; set; }

    /// <summary>The walking joystick: x right, y forward, each -1 to 1.</summary>
    public static System.Numerics.Vector2 Walk { get; set; }

    /// <summary>Lets go of every on-screen control (the mode stays).</summary>
    public static void Release()
    {
        Accelerate = 0f;
        Brake = 0f;
        Steer = 0f;
        Handbrake = false;
        Walk = default;
    }

    private static void Reset()
    {
        mode = TouchControlMode.Buttons;
        ModeChanged = null;
        Release();
    }
}
