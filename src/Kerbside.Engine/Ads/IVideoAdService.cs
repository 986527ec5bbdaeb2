namespace Kerbside.Engine.Ads;

/// <summary>
/// A video-ad service with placements that load by themselves once the service is started.
/// Result callbacks arrive on the main thread.
/// </summary>
public interface IVideoAdService
{
    /// <summary>The placement used when none is named (interstitials).</summary>
    string DefaultPlacement { get; }

    bool IsInitialized { get; }

    bool TestMode { get; }

    /// <summary>Starts the service for a game; later calls change nothing.</summary>
    void Initialize(string gameId, bool testMode);

    bool IsReady();

    bool IsReady(string placementId);

    /// <summary>Shows an ad at the default placement, without a result callback.</summary>
    void Show();

    /// <summary>Shows an ad at the placement; the callback hears how it ended (failed when nothing is ready).</summary>
    void Show(string placementId, Action<ShowResult>? resultCallback);
}
