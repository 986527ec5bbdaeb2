using Kerbside.Engine.Hosting;
using static Kerbside.Engine.Hosting.FlagValues;

namespace Kerbside.Engine.Ads;

/// <summary>What the command line's ad flags ask of the local ad networks; each null leaves the settings' own.</summary>
public sealed record AdOptions
{
    public const string Owner = "ads";

    /// <summary>Share of ad load requests that find an ad (0 to 1), or null.</summary>
    public double? FillRate { get; init; }

    /// <summary>Real-time seconds an ad takes to load, or null.</summary>
    public double? LoadDelay { get; init; }

    /// <summary>An outcome forced on every ad, or null.</summary>
    public AdOutcome? Outcome { get; init; }

    /// <summary>Adds the ad flags, for a game that shows ads.</summary>
    public static void AddFlags(CommandLine commandLine)
    {
        ArgumentNullException.ThrowIfNull(commandLine);
        commandLine.Add(
            Owner,
            new("--ad-fill", "RATE", "share of ad requests that find an ad, 0 to 1 (default 1)",
                (o, v) => o.With(o.Get<AdOptions>() with { FillRate = Share(v) })) { IsSet = o => o.Get<AdOptions>().FillRate is not null },
            new("--ad-delay", "SECONDS", "real-time seconds an ad takes to load (default 1)",
                (o, v) => o.With(o.Get<AdOptions>() with { LoadDelay = NonNegative(v) })) { IsSet = o => o.Get<AdOptions>().LoadDelay is not null },
            new("--ad-outcome", "OUTCOME", "force every ad's end: finished, skipped, failed, none-ready, or none (nothing forced, the default)",
                (o, v) => o.With(o.Get<AdOptions>() with { Outcome = OutcomeOf(v) })) { IsSet = o => o.Get<AdOptions>().Outcome is not null });
    }

    private static AdOutcome OutcomeOf(string v) =>
        AdSettings.ParseOutcome(v) ?? throw new FormatException("expected finished, skipped, failed, none-ready or none");
}
