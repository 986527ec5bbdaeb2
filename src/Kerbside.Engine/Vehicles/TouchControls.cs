using Kerbside.Engine.Core;

namespace Kerbside.Engine.Vehicles;

/// <summary>
/// The global touch-control mode, which on-screen driving controls a touch player sees. It
/// stays for the whole run, across scene loads. What the controls hold goes into the run's
/// input as <see cref="CarActions"/> and walking actions.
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

    private static void Reset()
    {
        mode = TouchControlMode.Buttons;
        ModeChanged = null;
    }
}
