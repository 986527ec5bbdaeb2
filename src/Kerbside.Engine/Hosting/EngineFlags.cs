/*
 * Fills a command line's table with the engine's own flags and one rule about how they combine.
 * AddTo runs from the CommandLine constructor, so these rows and this rule come ahead of those a
 * module adds. Each row's function returns changed options and leaves bad text to the FlagValues
 * readers, whose FormatException becomes the error line. Parsing applies a flag once to scratch
 * options as a test and again for real, so these functions must have no side effects.
 */
using static Kerbside.Engine.Hosting.FlagValues;

namespace Kerbside.Engine.Hosting;

/// <summary>The flags of the run itself, which every command line has.</summary>
internal static class EngineFlags
{
    public static void AddTo(CommandLine commandLine) => commandLine.Add(
        CommandLine.EngineOwner,
        new("--headless", null, "run without a window, 60 frames per simulated second, as fast as possible",
            (o, _) => o with { Headless = true }),
        new("--script", "FILE", "feed scripted input and check expectations (see README); exit 1 when one fails",
            (o, v) => o with { Script = NonEmpty(v) }),
        new("--data-dir", "DIR", "keep saved preferences in DIR instead of the user's data folder",
            (o, v) => o with { DataDir = NonEmpty(v) }),
        new("--seed", "N", "seed the random source with the integer N",
            (o, v) => o with { Seed = WholeNumber(v, min: int.MinValue) }) { IsSet = o => o.Seed is not null },
        new("--log", "FILE", "also write every log line to FILE",
            (o, v) => o with { LogFile = NonEmpty(v) }),
        new("--frames", "N", "end the run after N frames",
            (o, v) => o with { Frames = WholeNumber(v, min: 0) }) { IsSet = o => o.Frames is not null, Rivals = ["--seconds"] },
        new("--seconds", "N", "end the run after N seconds of simulated time",
            (o, v) => o with { Seconds = NonNegative(v) }) { IsSet = o => o.Seconds is not null, Rivals = ["--frames"] },
        new("--size", "WxH", "screen size in pixels (default 1920x1080 headless, a 1280x720 window otherwise)",
            (o, v) => o with { Size = Size(v) }) { IsSet = o => o.Size is not null },
        new("--help", null, "show this help",
            (o, _) => o with { Help = true }))
        .AddRule(Check);

    /// <summary>
    /// Runs after all flags are read, so their order doesn't matter. Without it FrameLimit would
    /// take Frames and silently ignore Seconds.
    /// </summary>
    private static CommandLineResult Check(RunOptions o) =>
        o.Frames is not null && o.Seconds is not null
            ? CommandLineResult.Fail(o, "--frames and --seconds cannot be used together")
            : CommandLineResult.Fine(o);
}
