namespace Kerbside.Engine.Ads;

/// <summary>One analytics event as the outbox keeps it.</summary>
public sealed record AnalyticsEvent(long Sequence, double RunSeconds, string Name, IReadOnlyDictionary<string, object> Parameters);
