using Kerbside.Game.Audio;

namespace Kerbside.Desktop.Platform;

/// <summary>
/// Makes the game's sound clips on a worker from the start. A clip is synthesized where it is
/// first asked for: the sound player takes its clips as the first scenes are built, and a level
/// asks for its engine, tyres and ambience as it starts, each some tens of milliseconds of
/// waiting on the game's thread.
/// </summary>
internal static class SoundWarmer
{
    private static int started;

    /// <summary>Starts making the clips once per process; a clip asked for meanwhile waits only for what is left of it.</summary>
    public static void Start()
    {
        if (Interlocked.Exchange(ref started, 1) != 0)
        {
            return;
        }
        _ = Task.Run(static () =>
        {
            // The ones the sound player and the menu take as they are built.
            _ = StockClips.ButtonClick;
            _ = StockClips.TypingTick;
            _ = StockClips.Hit;
            _ = StockClips.Blast;
            _ = StockClips.Collect;
            _ = StockClips.MissionComplete;
            // The ones every level plays first.
            _ = CarClips.EnginePulling;
            _ = CarClips.EngineCoasting;
            _ = AmbienceClips.Street;
            _ = AmbienceClips.CarPark;
            _ = AmbienceClips.Underground;
            _ = CarClips.TyreSqueal;
            _ = CarClips.DoorOpen;
            _ = CarClips.DoorClose;
            _ = CarClips.ReverseBeeper;
            _ = StockClips.SensorBeep;
            _ = StockClips.SensorTone;
        });
    }
}
