using Kerbside.Engine.Hosting;
using Kerbside.Game;
using static Kerbside.Engine.Hosting.FlagValues;

namespace Kerbside.Reliability;

/// <summary>What <c>--monkey</c> asks for: random input drawn from a seed, so many events of it.</summary>
/// <param name="Seed">The seed of a monkey run, or null for a normal run.</param>
/// <param name="Events">The number of random events, or null for the default.</param>
public sealed record MonkeyOptions(int? Seed, int? Events)
{
    public MonkeyOptions()
        : this(null, null)
    {
    }

    /// <summary>The line that refuses what a monkey run cannot be combined with.</summary>
    public const string Alone = "--monkey plays the game by itself; it cannot be used with --script, --screenshot, --level or --autoplay";

    public static void AddFlags(CommandLine commandLine) => commandLine.Add(
        "reliability",
        new("--monkey", "SEED", "play the game headless with random input drawn from SEED; every event is printed as a script line (exit 1 on a fault)",
            (o, v) => o.Change<MonkeyOptions>(m => m with { Seed = WholeNumber(v, min: int.MinValue) })),
        new("--events", "N", "the number of random events of --monkey (default 2000)",
            (o, v) => o.Change<MonkeyOptions>(m => m with { Events = WholeNumber(v, min: 1) })))
        .AddRule(Check);

    private static CommandLineResult Check(RunOptions o)
    {
        var m = o.Get<MonkeyOptions>();
        if (m.Events is not null && m.Seed is null)
        {
            return CommandLineResult.Fail(o, "--events needs --monkey SEED");
        }
        if (m.Seed is not null && (o.Script is not null || o.Get<LaunchOptions>().Level is not null))
        {
            return CommandLineResult.Fail(o, Alone);
        }
        return CommandLineResult.Fine(o);
    }
}
