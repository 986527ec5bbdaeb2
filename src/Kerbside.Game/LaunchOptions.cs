using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;
using static Kerbside.Engine.Hosting.FlagValues;

namespace Kerbside.Game;

/// <summary>What the command line chose to play: a level to start straight in, and whether it plays itself.</summary>
public sealed record LaunchOptions
{
    /// <summary>A level index (0-based) to start straight in, past the start scene and the menu, or null.</summary>
    public int? Level { get; init; }

    /// <summary>The mission group of <see cref="Level"/>, or null for the first group.</summary>
    public string? Group { get; init; }

    /// <summary>The level index that plays itself along its solution (<c>--autoplay</c>), or null.</summary>
    public int? Autoplay { get; init; }

    /// <summary>Autoplay drives a route the planner finds even where the level has a solution (<c>--planned</c>).</summary>
    public bool PlannedRoute { get; init; }

    /// <summary>This run's choices; the defaults when the run has no options.</summary>
    public static LaunchOptions Current =>
        (Runtime.HasCurrent ? Runtime.Current.GetService<RunOptions>() : null)?.Get<LaunchOptions>() ?? new LaunchOptions();

    /// <summary>Options that start in a level, playing it or played by itself.</summary>
    public static RunOptions Start(RunOptions options, int level, bool autoplay = false, string? group = null) =>
        options.With(new LaunchOptions { Level = level, Group = group, Autoplay = autoplay ? level : null });

    public static void AddFlags(CommandLine commandLine) => commandLine.Add(
        "game",
        new("--level", "N", "start straight in the level of index N (0 is the first level), past the start scene and the menu",
            (o, v) => o.Change<LaunchOptions>(l => l with { Level = WholeNumber(v, min: 0) })) { IsSet = o => o.Get<LaunchOptions>().Level is not null, Rivals = ["--autoplay"] },
        new("--group", "NAME", "the mission group of --level (default: the first group)",
            (o, v) => o.Change<LaunchOptions>(l => l with { Group = NonEmpty(v) })) { IsSet = o => o.Get<LaunchOptions>().Group is not null },
        new("--autoplay", "LEVEL", "play the level of index LEVEL by itself along its solution or a planned route (a demo; implies --level LEVEL)",
            (o, v) => o.Change<LaunchOptions>(l => l with { Autoplay = WholeNumber(v, min: 0) })) { IsSet = o => o.Get<LaunchOptions>().Autoplay is not null, Rivals = ["--level"] },
        new("--planned", null, "with --autoplay: drive a route the planner finds, even where the level has a solution",
            (o, _) => o.Change<LaunchOptions>(l => l with { PlannedRoute = true })))
        .AddRule(Check);

    private static CommandLineResult Check(RunOptions o)
    {
        var l = o.Get<LaunchOptions>();
        if (l.Autoplay is { } autoplay)
        {
            if (l.Level is { } level && level != autoplay)
            {
                return CommandLineResult.Fail(o, $"--autoplay {autoplay} plays level {autoplay}; it cannot be used with --level {level}");
            }
            l = l with { Level = autoplay };
            o = o.With(l);
        }
        if (l.PlannedRoute && l.Autoplay is null)
        {
            return CommandLineResult.Fail(o, "--planned needs --autoplay LEVEL");
        }
        if (l.Group is not null && l.Level is null)
        {
            return CommandLineResult.Fail(o, "--group needs --level N");
        }
        return CommandLineResult.Fine(o);
    }
}
