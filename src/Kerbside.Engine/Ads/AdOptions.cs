using Kerbside.Engine.Hosting;
using static Kerbside.Engine.Hosting.FlagValues;

namespace Kerbside.Engine.Ads;

/// <summary>What the command line's ad flags ask of the local ad networks; each null leaves the settings' own.</summary>
/// <param name="FillRate">Share of ad load requests that find an ad (0 to 1).</param>
/// <param name="LoadDelay">Real-time seconds an ad takes to load.</param>
/// <param name="Outcome">An outcome forced on every ad.</param>
public sealed record AdOptions(double? FillRate, double? LoadDelay, AdOutcome? Outcome)
{
    public AdOptions()
        : this(null, null, null)
    {
    }

    /// <summary>Adds the ad flags, for a game that shows ads.</summary>
    public static void AddFlags(CommandLine commandLine) => commandLine.Add(
        "ads",
        new("--ad-fill", "RATE", "share of ad requests that find an ad, 0 to 1 (default 1)",
            (o, v) => o.Change<AdOptions>(a => a with { FillRate = Share(v) })) { IsSet = o => o.Get<AdOptions>().FillRate is not null },
        new("--ad-delay", "SECONDS", "real-time seconds an ad takes to load (default 1)",
            (o, v) => o.Change<AdOptions>(a => a with { LoadDelay = NonNegative(v) })) { IsSet = o => o.Get<AdOptions>().LoadDelay is not null },
        new("--ad-outcome", "OUTCOME", "force every ad's end: finished, skipped, failed, none-ready, or none (nothing forced, the default)",
            (o, v) => o.Change<AdOptions>(a => a with { Outcome = OutcomeOf(v) })) { IsSet = o => o.Get<AdOptions>().Outcome is not null });

    private static AdOutcome OutcomeOf(string v) =>
        AdSettings.ParseOutcome(v) ?? throw new FormatException("expected finished, skipped, failed, none-ready or none");
}
