/*
 * Holds the replay file named on the command line and registers the flag that sets it, with a rule
 * that refuses the file beside a script or a chosen level.
 */
using Kerbside.Engine.Hosting;
using static Kerbside.Engine.Hosting.FlagValues;

namespace Kerbside.Game.Replay;

/// <summary>What the command line asked to replay: a saved run's file (<c>--replay</c>), or nothing.</summary>
public sealed record ReplayOptions
{
    public const string Alone = "--replay plays the level of its file; it cannot be used with --script, --level or --autoplay";

    public string? File { get; init; }

    /// <summary>
    /// With no file the rule passes whatever else is set; with one, either a script or a level is
    /// enough to fail.
    /// </summary>
    public static void AddFlags(CommandLine commandLine) => commandLine.Add(
        "game",
        new FlagDefinition("--replay", "FILE", "play a saved run in the window, or headless: check that it reaches its recorded outcome (exit 1 with where it diverged)",
            (o, v) => o.Change<ReplayOptions>(r => r with { File = NonEmpty(v) })))
        .AddRule(o => o.Get<ReplayOptions>().File is not null && (o.Script is not null || o.Get<LaunchOptions>().Level is not null)
            ? CommandLineResult.Fail(o, Alone)
            : CommandLineResult.Fine(o));
}
