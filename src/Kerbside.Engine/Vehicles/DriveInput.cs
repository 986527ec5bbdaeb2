using System.Numerics;
using Kerbside.Engine.Core;

namespace Kerbside.Engine.Vehicles;

/// <summary>
/// Everything the driving and walking controllers read in one physics step: the keyboard and
/// gamepad actions, the on-screen controls and the walking stick. Read once per step and
/// shared by every car (reading actions walks the key lists, which is not free for fifty cars),
/// and the one place a replay records or replaces what the controllers see.
/// </summary>
public readonly record struct DriveInput(
    float Throttle,
    float Brake,
    float Steer,
    bool Handbrake,
    float TouchAccelerate,
    float TouchBrake,
    float TouchSteer,
    bool TouchHandbrake,
    Vector2 Walk)
{
    private static DriveInput cached;
    private static double cachedAt = double.NaN;
    private static int cachedFrame = -1;

    static DriveInput() => RunStatics.Register(static () =>
    {
        cachedAt = double.NaN;
        cachedFrame = -1;
        Tap = null;
    });

    /// <summary>Sees each step's reading first: a recorder passes it on, a replay hands back the recorded one.</summary>
    public static IDriveInputTap? Tap { get; set; }

    public static DriveInput Current()
    {
        var t = Runtime.Current.Time;
        if (t.FrameCount == cachedFrame && t.FixedTime.Equals(cachedAt))
        {
            return cached;
        }
        var input = Runtime.Current.Input;
        var live = new DriveInput(
            input.GetAction(GameAction.Throttle),
            input.GetAction(GameAction.Brake),
            input.GetAction(GameAction.SteerRight) - input.GetAction(GameAction.SteerLeft),
            input.GetAction(GameAction.Handbrake) > 0.5f,
            TouchControls.Accelerate,
            TouchControls.Brake,
            TouchControls.Steer,
            TouchControls.Handbrake,
            new Vector2(
                input.GetAction(GameAction.MoveRight) - input.GetAction(GameAction.MoveLeft) + TouchControls.Walk.X,
                input.GetAction(GameAction.MoveForward) - input.GetAction(GameAction.MoveBack) + TouchControls.Walk.Y));
        cached = Tap is null ? live : Tap.Pass(live);
        cachedFrame = t.FrameCount;
        cachedAt = t.FixedTime;
        return cached;
    }
}

/// <summary>Stands between the devices and the controllers for one step's reading.</summary>
public interface IDriveInputTap
{
    /// <summary>What the controllers read this step, given what the devices hold.</summary>
    DriveInput Pass(in DriveInput live);
}
