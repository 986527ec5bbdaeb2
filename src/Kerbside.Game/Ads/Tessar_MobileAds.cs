/*
 * Keeps an interstitial and a rewarded video requested from the caching network and carries a
 * rewarded video's outcome back to the game. Awake registers the instance, Start lets only the
 * registered one request ads and subscribe to events, and OnApplicationQuit unsubscribes it. The
 * readiness checks have a side effect: a miss asks the network to cache an ad, so a later check
 * may succeed. A rewarded show clears the completion flag and stores the reward type; the
 * completion event then sets the flag and grants the reward, and the dismissal event reads the
 * flag to decide whether the HUD takes its lost-video step.
 */
using Kerbside.Engine.Ads;
using Kerbside.Engine.Core;
using Kerbside.Engine.Storage;
using Kerbside.Game.Core;

namespace Kerbside.Game.Ads;

/// <summary>
/// Adapter of the caching interstitial and rewarded-video network. It answers readiness,
/// shows ads at the network's default place and turns the network's rewarded-video events
/// into the facade's reward or the HUD's lost-video step. Persistent manager.
/// </summary>
public sealed class Tessar_MobileAds : Behaviour
{
    public static Tessar_MobileAds? _Instance;
    private static bool isCreated;

    /// <summary>
    /// The empty start value matches no case in UltimatePluginManager.OnVideoComplete, so a
    /// completion event that came before any show would grant nothing.
    /// </summary>
    private string rewardType = "";
    private bool isVideoCompletedBeforeDismissed;
    /// <summary>
    /// The object the handlers were added to, kept so that removal reaches that same object even if
    /// AdServices.CachingNetwork has since changed; null while not subscribed.
    /// </summary>
    private ICachingAdNetwork? subscribed;

    static Tessar_MobileAds() => RunStatics.Register(static () =>
    {
        _Instance = null;
        isCreated = false;
    });

    public static Tessar_MobileAds? Instance => PersistentManager.Lookup(ref _Instance);

    /// <summary>The reward type of the rewarded video last shown.</summary>
    public string RewardType => rewardType;

    private static ICachingAdNetwork Network => AdServices.CachingNetwork;

    private static AdLocation Place => AdLocation.Default;

    protected override void Awake() => PersistentManager.Register(this, ref _Instance, ref isCreated);

    protected override void Start()
    {
        // A second subscribed instance would also answer the network's events, running the HUD's
        // lost-video step twice for one skipped video.
        if (_Instance != this || IsDestroyRequested)
        {
            return;
        }
        try
        {
            // If this raises, control jumps to the catch and the handlers are not added, so
            // IsSubscribed stays false.
            SetupTessar();
            SetupTessarDelegates();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The network's failures end the set-up silently.
        }
    }

    protected override void OnApplicationQuit()
    {
        try
        {
            RemoveTessarDelegates();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Silently, as every guarded network call.
        }
    }

    public bool HasTessarInterstial()
    {
        if (Ready(() => Network.HasInterstitial(Place)))
        {
            return true;
        }
        // Reached both when nothing is cached and when the query raised; either way the caller
        // gets false at once and the request serves a later check.
        Guarded(() => Network.CacheInterstitial(Place));
        return false;
    }

    public void ShowTessarInterstitial() => Guarded(() =>
    {
        if (HasTessarInterstial())
        {
            Network.ShowInterstitial(Place);
        }
        else
        {
            Network.CacheInterstitial(Place);
        }
    });

    public bool HasTessarRewarded()
    {
        if (Ready(() => Network.HasRewardedVideo(Place)))
        {
            return true;
        }
        Guarded(() => Network.CacheRewardedVideo(Place));
        return false;
    }

    public void ShowTessarRewarded(string reward) => _ = TryShowTessarRewarded(reward);

    /// <summary>The rewarded show, telling whether the video really started (a show that raises did not).</summary>
    internal bool TryShowTessarRewarded(string reward)
    {
        // Cleared before the readiness check so that an earlier video's result cannot leak into
        // this one: after a completed video the flag is still true, and without the reset a
        // skipped second video would not reach the HUD's lost-video step.
        isVideoCompletedBeforeDismissed = false;
        var shown = false;
        Guarded(() =>
        {
            if (HasTessarRewarded())
            {
                // Stored before the show, so a completion event raised during the call itself
                // already finds the right type. It keeps this value even when the show raises.
                rewardType = reward;
                Network.ShowRewardedVideo(Place);
                // Reached only when the show call returns; a raise leaves it false, which lets
                // UltimatePluginManager try the other network.
                shown = true;
            }
            else
            {
                Network.CacheRewardedVideo(Place);
            }
        });
        return shown;
    }

    private static void SetupTessar()
    {
        // Only the exact value "Consented" sends anything; any other value makes no consent call,
        // not even one with false. The call precedes the cache requests so that they are made with
        // consent already set.
        if (Prefs.GetString(PrefKeys.PrivacyPolicy) == "Consented")
        {
            Network.SetBehaviouralConsent(true);
        }
        Network.CacheInterstitial(Place);
        Network.CacheRewardedVideo(Place);
    }

    /// <summary>
    /// Each handler added here has its matching removal in RemoveTessarDelegates; change both lists
    /// together.
    /// </summary>
    private void SetupTessarDelegates()
    {
        var n = Network;
        n.DidInitialize += didInitialize;
        n.DidCacheInterstitial += didCacheInterstitial;
        n.DidFailToLoadInterstitial += didFailToLoadInterstitial;
        n.DidDisplayInterstitial += didDisplayInterstitial;
        n.DidClickInterstitial += didClickInterstitial;
        n.DidCloseInterstitial += didCloseInterstitial;
        n.DidDismissInterstitial += didDismissInterstitial;
        n.DidCacheRewardedVideo += didCacheRewardedVideo;
        n.DidFailToLoadRewardedVideo += didFailToLoadRewardedVideo;
        n.DidDisplayRewardedVideo += didDisplayRewardedVideo;
        n.DidClickRewardedVideo += didClickRewardedVideo;
        n.DidCloseRewardedVideo += didCloseRewardedVideo;
        n.DidDismissRewardedVideo += didDismissRewardedVideo;
        n.DidCompleteRewardedVideo += didCompleteRewardedVideo;
        n.DidFailToRecordClick += didFailToRecordClick;
        n.DidCacheInPlay += didCacheInPlay;
        n.DidFailToLoadInPlay += didFailToLoadInPlay;
        n.WillDisplayVideo += willDisplayVideo;
        subscribed = n;
    }

    private void RemoveTessarDelegates()
    {
        if (subscribed is not { } n)
        {
            return;
        }
        // Cleared before the removals, so a repeated call returns early even if one of them
        // raises.
        subscribed = null;
        n.DidInitialize -= didInitialize;
        n.DidCacheInterstitial -= didCacheInterstitial;
        n.DidFailToLoadInterstitial -= didFailToLoadInterstitial;
        n.DidDisplayInterstitial -= didDisplayInterstitial;
        n.DidClickInterstitial -= didClickInterstitial;
        n.DidCloseInterstitial -= didCloseInterstitial;
        n.DidDismissInterstitial -= didDismissInterstitial;
        n.DidCacheRewardedVideo -= didCacheRewardedVideo;
        n.DidFailToLoadRewardedVideo -= didFailToLoadRewardedVideo;
        n.DidDisplayRewardedVideo -= didDisplayRewardedVideo;
        n.DidClickRewardedVideo -= didClickRewardedVideo;
        n.DidCloseRewardedVideo -= didCloseRewardedVideo;
        n.DidDismissRewardedVideo -= didDismissRewardedVideo;
        n.DidCompleteRewardedVideo -= didCompleteRewardedVideo;
        n.DidFailToRecordClick -= didFailToRecordClick;
        n.DidCacheInPlay -= didCacheInPlay;
        n.DidFailToLoadInPlay -= didFailToLoadInPlay;
        n.WillDisplayVideo -= willDisplayVideo;
    }

    /// <summary>Whether this instance hears the network's events.</summary>
    internal bool IsSubscribed => subscribed is not null;

    private void didInitialize(bool status) => Log.Line("didInitialize: " + (status ? "True" : "False"));

    private void didCacheInterstitial(AdLocation location) => Log.Line("didCacheInterstitial: " + location.Name);

    private void didDisplayInterstitial(AdLocation location) => Log.Line("didDisplayInterstitial: " + location.Name);

    private void didClickInterstitial(AdLocation location) => Log.Line("didClickInterstitial: " + location.Name);

    /// <summary>
    /// Requests the next interstitial as soon as this one closes, so that one can be ready by the
    /// next check.
    /// </summary>
    private void didCloseInterstitial(AdLocation location) => Guarded(() => Network.CacheInterstitial(Place));

    private void didDismissRewardedVideo(AdLocation location)
    {
        // Relies on the completion event arriving before the dismissal; a dismissal that came
        // first would count as a lost video.
        if (!isVideoCompletedBeforeDismissed)
        {
            AdsGameLinks.FailHudAfterLostVideo();
        }
    }

    private void didCloseRewardedVideo(AdLocation location) => Guarded(() => Network.CacheRewardedVideo(Place));

    private void didCompleteRewardedVideo(AdLocation location, int reward)
    {
        // Set before the reward is granted, so the dismissal sees a completed video even if
        // granting raises. The reward granted follows the stored type, not the network's number:
        // "FreeCash200" adds 200 cash whatever amount arrives here.
        isVideoCompletedBeforeDismissed = true;
        UltimatePluginManager.Instance?.OnVideoComplete(rewardType);
    }

    /// <summary>
    /// A failed load is not retried here; the next request comes from a later readiness check, show
    /// or close event.
    /// </summary>
    private void didFailToLoadInterstitial(AdLocation location, AdLoadError error)
    {
    }

    private void didDismissInterstitial(AdLocation location)
    {
    }

    private void didCacheRewardedVideo(AdLocation location)
    {
    }

    private void didFailToLoadRewardedVideo(AdLocation location, AdLoadError error)
    {
    }

    private void didDisplayRewardedVideo(AdLocation location)
    {
    }

    private void didClickRewardedVideo(AdLocation location)
    {
    }

    private void didFailToRecordClick(AdLocation location, AdClickError error)
    {
    }

    private void didCacheInPlay(AdLocation location)
    {
    }

    private void didFailToLoadInPlay(AdLocation location, AdLoadError error)
    {
    }

    private void willDisplayVideo(AdLocation location)
    {
    }

    /// <summary>
    /// A readiness query that raises answers "not ready": the loading screen, the level's end
    /// and the free-cash offer all ask it from routines that must run on.
    /// </summary>
    private static bool Ready(Func<bool> query)
    {
        try
        {
            // Callers read the Network property inside the lambda, so a failure to obtain the
            // service is caught here as well as a failing query.
            return query();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return false;
        }
    }

    /// <summary>A network call whose failure ends the block silently; the request then simply has no effect.</summary>
    private static void Guarded(Action call)
    {
        try
        {
            call();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Swallowed without a log: the network raises freely and the game goes on.
        }
    }
}
