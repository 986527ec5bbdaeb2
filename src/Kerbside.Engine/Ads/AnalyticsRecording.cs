namespace Kerbside.Engine.Ads;

/// <summary>Run service asking the analytics service to keep every event in memory as well (tests).</summary>
internal sealed record AnalyticsRecording;
