namespace Kerbside.Engine.Ads;

/// <summary>An analytics service with standard events and custom ones. Calls never wait on the disk.</summary>
public interface IAnalyticsService
{
    /// <summary>The standard screen-visit event, "screen_visit" with "screen_name".</summary>
    AnalyticsResult ScreenVisit(string screenName);

    /// <summary>The standard level-complete event, "level_complete" with "level_index".</summary>
    AnalyticsResult LevelComplete(int levelIndex);

    /// <summary>The standard level-failed event, "level_fail" with "level_index".</summary>
    AnalyticsResult LevelFail(int levelIndex);

    /// <summary>A custom event; parameters are texts, numbers or truth values.</summary>
    AnalyticsResult CustomEvent(string name, IReadOnlyDictionary<string, object>? parameters = null);

    /// <summary>Writes out everything recorded so far and waits for it (shutdown only, never in a frame).</summary>
    void Flush();
}
