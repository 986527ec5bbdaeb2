namespace Kerbside.Game.Level;

/// <summary>The vehicle control scheme the HUD chose: touch-screen buttons or the steering wheel.</summary>
internal static class ControlScheme
{
    static ControlScheme() => Kerbside.Engine.Core.RunStatics.Register(static () => SteeringWheel = false);

    public static bool SteeringWheel { get; private set; }

    public static void Apply(bool steeringWheel) => SteeringWheel = steeringWheel;
}
