using Kerbside.Game.Audio;

namespace Kerbside.Desktop.Platform;

/// <summary>
/// Makes the game's sound clips on a worker once the first scene is up. A clip is synthesized
/// where it is first asked for, and a level asks for its engine, tyres and ambience as it
/// starts: the first level's start would wait some tens of milliseconds for them.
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
            _ = StockClips.Hit;
            _ = StockClips.Blast;
            _ = StockClips.Collect;
            _ = StockClips.MissionComplete;
        });
    }
}
