namespace Kerbside.Engine.Ads;

/// <summary>The answer of the analytics service to one event; callers may ignore it.</summary>
public enum AnalyticsResult
{
    Ok,

    /// <summary>The event name is empty or too long, or a parameter is not a text, number or truth value.</summary>
    InvalidData,

    /// <summary>The service has been shut down.</summary>
    NotInitialized,
}
