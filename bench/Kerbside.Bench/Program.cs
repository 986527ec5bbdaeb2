/*
 * Picks one benchmark by the first command-line argument, falling back to "frame" when there is
 * none, runs it to its end and returns 0, or returns 2 after listing the names on standard error
 * when the argument matches no case.
 */
namespace Kerbside.Bench;

internal static class Program
{
    private static int Main(string[] args)
    {
        var which = args.Length == 0 ? "frame" : args[0];
        switch (which)
        {
            case "frame":
                // The optional count is parsed with the invariant culture, so text that is not an
                // integer throws before the benchmark starts.
                FrameBench.Run(objects: args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 10_000, frames: 1_000, withRoutines: false);
                return 0;
            case "frame-routines":
                FrameBench.Run(objects: 10_000, frames: 1_000, withRoutines: true);
                return 0;
            case "analytics":
                AnalyticsBench.Run(events: 5_000);
                return 0;
            case "prefs":
                PrefsBench.Run(writes: 1_000);
                return 0;
            case "levels":
                LevelAllocBench.Run(frames: args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 1_200, only: args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : null);
                return 0;
            case "ui":
                UiBench.Run(frames: 2_000);
                return 0;
            // The guard must come before the plain "car-sound" case: with a second argument this
            // one records, and without it the match falls through to the timed run.
            case "car-sound" when args.Length > 1:
                CarSoundBench.Record(args[1], seconds: 24);
                return 0;
            case "replay":
                ReplayBench.Run(args.Length > 1 ? args[1] : null);
                return 0;
            case "car-sound":
                CarSoundBench.Run(frames: 20_000);
                return 0;
            default:
                Console.Error.WriteLine($"unknown benchmark \"{which}\"; known: frame, frame-routines, analytics, prefs, ui, car-sound, levels, replay");
                return 2;
        }
    }
}
