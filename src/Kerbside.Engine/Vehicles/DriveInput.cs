using Kerbside.Engine.Core;

namespace Kerbside.Engine.Vehicles;

/// <summary>
/// The keyboard and gamepad driving actions of one physics step, read once and shared by
/// every car (reading actions walks the key lists, which is not free for fifty cars).
/// </summary>
internal readonly record struct DriveInput(float Throttle, float Brake, float Steer, bool Handbrake)
{
    private static DriveInput cached;
    private static double cachedAt = double.NaN;
    private static int cachedFrame = -1;

    static DriveInput() => RunStatics.Register(static () =>
    {
        cachedAt = double.NaN;
        cachedFrame = -1;
    });

    public static DriveInput Current()
    {
        var t = Runtime.Current.Time;
        if (t.FrameCount == cachedFrame && t.FixedTime.Equals(cachedAt))
        {
            return cached;
        }
        var input = Runtime.Current.Input;
        cached = new DriveInput(
            input.GetAction(GameAction.Throttle),
            input.GetAction(GameAction.Brake),
            input.GetAction(GameAction.SteerRight) - input.GetAction(GameAction.SteerLeft),
            input.GetAction(GameAction.Handbrake) > 0.5f);
        cachedFrame = t.FrameCount;
        cachedAt = t.FixedTime;
        return cached;
    }
}
