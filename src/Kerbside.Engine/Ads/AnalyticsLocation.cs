namespace Kerbside.Engine.Ads;

/// <summary>Run service naming the data folder in which the analytics outbox lives.</summary>
internal sealed record AnalyticsLocation(string Folder);
