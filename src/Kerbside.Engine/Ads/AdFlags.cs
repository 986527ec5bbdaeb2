namespace Kerbside.Engine.Ads;

/// <summary>The ad settings a run's command line asks for; each one given wins over the environment.</summary>
public sealed record AdFlags(double? FillRate, double? LoadDelay, AdOutcome? Outcome);
