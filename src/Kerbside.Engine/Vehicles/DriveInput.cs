using Kerbside.Engine.Core;

namespace Kerbside.Engine.Vehicles;

/// <summary>
/// The driving actions of one physics step as a car reads them: the bindable pedals, steering
/// and handbrake, and the on-screen controls' own, kept apart because they shift differently.
/// </summary>
internal readonly record struct DriveInput(
    float Throttle,
    float Brake,
    float Steer,
    bool Handbrake,
    float PedalAccelerate,
    float PedalBrake,
    float ScreenSteer,
    bool ScreenHandbrake)
{
    public static DriveInput Current()
    {
        var input = Runtime.Current.Input;
        return new DriveInput(
            input.GetAction(CarActions.Throttle),
            input.GetAction(CarActions.Brake),
            input.GetAction(CarActions.SteerRight) - input.GetAction(CarActions.SteerLeft),
            input.GetAction(CarActions.Handbrake) > 0.5f,
            input.GetAction(CarActions.PedalAccelerate),
            input.GetAction(CarActions.PedalBrake),
            input.GetAction(CarActions.ScreenSteer),
            input.GetAction(CarActions.ScreenHandbrake) > 0.5f);
    }
}
