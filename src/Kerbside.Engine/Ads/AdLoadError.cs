namespace Kerbside.Engine.Ads;

/// <summary>Why the caching network could not load or show an ad.</summary>
public enum AdLoadError
{
    /// <summary>The network had no ad to offer (fill).</summary>
    NoAdFound,

    /// <summary>A show was asked for with nothing cached.</summary>
    NoCachedAd,

    /// <summary>The network is not initialised (missing identifier or signature).</summary>
    NotInitialized,

    /// <summary>The ad could not be shown (forced failure, or another ad is on screen).</summary>
    ShowFailed,
}
