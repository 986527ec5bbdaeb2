/*
 * Provides two ad networks that do nothing but answer from flags and write short strings into a
 * call list. The rig hands the same list to both, so a test can follow the order of calls across
 * networks. A test sets the flags, calls the ad code and then filters the list for words such as
 * "query" or "show". Caching and showing leave the flags alone, so a network that is ready stays
 * ready until the test changes it.
 */
using Kerbside.Engine.Ads;

namespace Kerbside.Game.Tests.Ads;

/// <summary>A caching network whose readiness the test sets; it records queries and shows.</summary>
internal sealed class ScriptedCachingNetwork(List<string> calls) : ICachingAdNetwork
{
    /// <summary>
    /// False until a test sets it, so a fresh rig has no interstitial to show.
    /// </summary>
    public bool InterstitialReady { get; set; }

    /// <summary>Readiness queries raise, as an outside SDK may.</summary>
    public bool QueriesRaise { get; set; }

    /// <summary>Show requests raise.</summary>
    public bool ShowsRaise { get; set; }

    public bool RewardedReady { get; set; }

#pragma warning disable CS0067 // the adapter subscribes to every event; the script raises none of them
    public event Action<bool>? DidInitialize;

    public event Action<AdLocation>? DidCacheInterstitial;

    public event Action<AdLocation, AdLoadError>? DidFailToLoadInterstitial;

    public event Action<AdLocation>? DidDisplayInterstitial;

    public event Action<AdLocation>? DidClickInterstitial;

    public event Action<AdLocation>? DidCloseInterstitial;

    public event Action<AdLocation>? DidDismissInterstitial;

    public event Action<AdLocation>? DidCacheRewardedVideo;

    public event Action<AdLocation, AdLoadError>? DidFailToLoadRewardedVideo;

    public event Action<AdLocation>? DidDisplayRewardedVideo;

    public event Action<AdLocation>? DidClickRewardedVideo;

    public event Action<AdLocation>? DidCloseRewardedVideo;

    public event Action<AdLocation>? DidDismissRewardedVideo;

    public event Action<AdLocation, int>? DidCompleteRewardedVideo;

    public event Action<AdLocation, AdClickError>? DidFailToRecordClick;

    public event Action<AdLocation>? DidCacheInPlay;

    public event Action<AdLocation, AdLoadError>? DidFailToLoadInPlay;

    public event Action<AdLocation>? WillDisplayVideo;
#pragma warning restore CS0067

    public void SetBehaviouralConsent(bool allowed) => calls.Add("tessar consent");

    /// <summary>
    /// Only the request is recorded: no event follows and InterstitialReady stays as it was.
    /// </summary>
    public void CacheInterstitial(AdLocation location) => calls.Add("tessar cache interstitial");

    public bool HasInterstitial(AdLocation location)
    {
        // The query is recorded before it may raise, so a failed query can still be found in the
        // list.
        calls.Add("tessar query interstitial");
        return QueriesRaise ? throw new InvalidOperationException("query failed") : InterstitialReady;
    }

    public void ShowInterstitial(AdLocation location) => calls.Add("tessar show interstitial");

    public void CacheRewardedVideo(AdLocation location) => calls.Add("tessar cache rewarded");

    public bool HasRewardedVideo(AdLocation location)
    {
        calls.Add("tessar query rewarded");
        return QueriesRaise ? throw new InvalidOperationException("query failed") : RewardedReady;
    }

    public void ShowRewardedVideo(AdLocation location)
    {
        // Recorded first, so a show that raises still counts as attempted. ShowsRaise is read here
        // and not in ShowInterstitial.
        calls.Add("tessar show rewarded");
        if (ShowsRaise)
        {
            throw new InvalidOperationException("show failed");
        }
    }

    /// <summary>
    /// In-play ads are left out of the script: the request leaves no record, and the two methods
    /// below answer that there is none.
    /// </summary>
    public void CacheInPlay(AdLocation location)
    {
    }

    public bool HasInPlay(AdLocation location) => false;

    public InPlayAd? GetInPlay(AdLocation location) => null;
}

/// <summary>A video-ad service whose readiness the test sets; it records queries and shows.</summary>
internal sealed class ScriptedVideoService(List<string> calls) : IVideoAdService
{
    public bool InterstitialReady { get; set; }

    /// <summary>Every call to the service raises.</summary>
    public bool Raises { get; set; }

    public bool RewardedReady { get; set; }

    /// <summary>
    /// Keeps the callback of the latest show made with a placement, so a test can deliver a result
    /// itself. It stays unchanged when that show raises.
    /// </summary>
    public Action<ShowResult>? LastCallback { get; private set; }

    public string DefaultPlacement => "video";

    /// <summary>
    /// The service counts as started from the beginning, so Initialize has nothing to change and
    /// only records the call.
    /// </summary>
    public bool IsInitialized => true;

    public bool TestMode => true;

    public void Initialize(string gameId, bool testMode) => calls.Add("korvo start");

    /// <summary>
    /// Goes through the default placement, "video", and is therefore recorded as an interstitial
    /// query.
    /// </summary>
    public bool IsReady() => IsReady(DefaultPlacement);

    public bool IsReady(string placementId)
    {
        // Any placement other than "rewardedVideo" is treated as an interstitial.
        var rewarded = placementId == "rewardedVideo";
        calls.Add(rewarded ? "korvo query rewarded" : "korvo query interstitial");
        if (Raises)
        {
            throw new InvalidOperationException("service failed");
        }
        return rewarded ? RewardedReady : InterstitialReady;
    }

    /// <summary>
    /// Records the call without looking at Raises and without touching LastCallback.
    /// </summary>
    public void Show() => calls.Add("korvo show interstitial");

    public void Show(string placementId, Action<ShowResult>? resultCallback)
    {
        calls.Add(placementId == "rewardedVideo" ? "korvo show rewarded" : "korvo show interstitial");
        if (Raises)
        {
            throw new InvalidOperationException("service failed");
        }
        LastCallback = resultCallback;
    }
}
