using Kerbside.Engine.Hosting;
using Kerbside.Game;
using static Kerbside.Engine.Hosting.FlagValues;

namespace Kerbside.Reliability;

/// <summary>What <c>--monkey</c> asks for: random input drawn from a seed, so many events of it.</summary>
public sealed record MonkeyOptions
{
    public const string Owner = "reliability";

    /// <summary>The seed of a monkey run, or null for a normal run.</summary>
    public int? Seed { get; init; }

    /// <summary>The number of random events, or null for the default.</summary>
    public int? Events { get; init; }

    public static void AddFlags(CommandLine commandLine)
    {
        ArgumentNullException.ThrowIfNull(commandLine);
        commandLine.Add(
            Owner,
            new("--monkey", "SEED", "play the game headless with random input drawn from SEED; every event is printed as a script line (exit 1 on a fault)",
                (o, v) => o.With(o.Get<MonkeyOptions>() with { Seed = WholeNumber(v, min: int.MinValue) })),
            new("--events", "N", "the number of random events of --monkey (default 2000)",
                (o, v) => o.With(o.Get<MonkeyOptions>() with { Events = WholeNumber(v, min: 1) })))
            .AddRule(Check);
    }

    private static CommandLineResult Check(RunOptions o)
    {
        var m = o.Get<MonkeyOptions>();
        if (m.Events is not null && m.Seed is null)
        {
            return CommandLineResult.Fail(o, "--events needs --monkey SEED");
        }
        if (m.Seed is not null && (o.Script is not null || o.Screenshot is not null || o.Get<LaunchOptions>().Level is not null))
        {
            return CommandLineResult.Fail(o, "--monkey plays the game by itself; it cannot be used with --script, --screenshot, --level or --autoplay");
        }
        return CommandLineResult.Fine(o);
    }
}
