using Kerbside.Engine.Vehicles;

namespace Kerbside.Game.Level;

/// <summary>Sets the vehicle package's global touch-control mode for the scheme the HUD chose.</summary>
internal static class ControlScheme
{
    public static void Apply(bool steeringWheel) =>
        TouchControls.Mode = steeringWheel ? TouchControlMode.SteeringWheel : TouchControlMode.Buttons;
}
