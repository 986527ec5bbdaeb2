namespace Kerbside.Engine.Ads;

/// <summary>
/// An interstitial and rewarded-video network that caches ads ahead of time and reports
/// through events, delivered on the main thread. Any call may raise
/// <see cref="AdSdkException"/>. A rewarded video that closes reports, in this order:
/// completed (only when watched to the end), dismissed, closed.
/// </summary>
public interface ICachingAdNetwork
{
    event Action<bool>? DidInitialize;

    event Action<AdLocation>? DidCacheInterstitial;

    event Action<AdLocation, AdLoadError>? DidFailToLoadInterstitial;

    event Action<AdLocation>? DidDisplayInterstitial;

    event Action<AdLocation>? DidClickInterstitial;

    event Action<AdLocation>? DidCloseInterstitial;

    event Action<AdLocation>? DidDismissInterstitial;

    event Action<AdLocation>? DidCacheRewardedVideo;

    event Action<AdLocation, AdLoadError>? DidFailToLoadRewardedVideo;

    event Action<AdLocation>? DidDisplayRewardedVideo;

    event Action<AdLocation>? DidClickRewardedVideo;

    event Action<AdLocation>? DidCloseRewardedVideo;

    event Action<AdLocation>? DidDismissRewardedVideo;

    /// <summary>The video was watched to the end; the amount is the network's reward setting.</summary>
    event Action<AdLocation, int>? DidCompleteRewardedVideo;

    event Action<AdLocation, AdClickError>? DidFailToRecordClick;

    event Action<AdLocation>? DidCacheInPlay;

    event Action<AdLocation, AdLoadError>? DidFailToLoadInPlay;

    /// <summary>A video is about to appear (before its display event).</summary>
    event Action<AdLocation>? WillDisplayVideo;

    /// <summary>Whether the player allowed personal data to be used for behavioural advertising.</summary>
    void SetBehaviouralConsent(bool allowed);

    void CacheInterstitial(AdLocation location);

    bool HasInterstitial(AdLocation location);

    void ShowInterstitial(AdLocation location);

    void CacheRewardedVideo(AdLocation location);

    bool HasRewardedVideo(AdLocation location);

    void ShowRewardedVideo(AdLocation location);

    void CacheInPlay(AdLocation location);

    bool HasInPlay(AdLocation location);

    /// <summary>Takes the cached in-play ad, or null when none is cached.</summary>
    InPlayAd? GetInPlay(AdLocation location);
}
