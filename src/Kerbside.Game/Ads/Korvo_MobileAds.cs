using Kerbside.Engine.Ads;
using Kerbside.Engine.Core;
using Kerbside.Game.Core;

namespace Kerbside.Game.Ads;

/// <summary>
/// Adapter of the video-ad service: interstitials at the service's default placement,
/// rewarded videos at "rewardedVideo" with a result callback. Persistent manager; only the
/// registered instance starts the service.
/// </summary>
public sealed class Korvo_MobileAds : Behaviour
{
    public const string RewardedPlacement = "rewardedVideo";

    public static Korvo_MobileAds? _Instance;
    private static bool isCreated;

    /// <summary>Starts the service in test mode (configuration).</summary>
    public bool activateTestingADs = AdsConfig.KorvoTestModeOn;

    /// <summary>The identifier under which the service knows this game (configuration).</summary>
    public string KorvoAdsID = AdsConfig.KorvoGameId;

    private string rewardType = "";

    static Korvo_MobileAds() => RunStatics.Register(static () =>
    {
        _Instance = null;
        isCreated = false;
    });

    public static Korvo_MobileAds? Instance => PersistentManager.Lookup(ref _Instance);

    /// <summary>The reward type of the rewarded video last asked for.</summary>
    public string RewardType => rewardType;

    private static IVideoAdService Service => AdServices.VideoAds;

    protected override void Awake()
    {
        if (PersistentManager.Register(this, ref _Instance, ref isCreated) && _Instance == this)
        {
            Service.Initialize(KorvoAdsID, activateTestingADs);
        }
    }

    public bool isKorvoAdLoaded() => Ready(null);

    public bool isKorvoRewardedVideoLoaded() => Ready(RewardedPlacement);

    public void ShowKorvoAd()
    {
        if (Ready(null))
        {
            Guarded(Service.Show);
        }
    }

    public void ShowKorvoRewardedVideo(string reward) => _ = TryShowKorvoRewardedVideo(reward);

    /// <summary>The rewarded show, telling whether the video really started (a show that raises did not).</summary>
    internal bool TryShowKorvoRewardedVideo(string reward)
    {
        rewardType = reward;
        if (!Ready(RewardedPlacement))
        {
            return false;
        }
        return Guarded(() => Service.Show(RewardedPlacement, HandleShowResult));
    }

    // The service is outside code: a query that raises answers "not ready" and a show that
    // raises shows nothing, so no routine of the game that asks them is cut off.
    private static bool Ready(string? placement)
    {
        try
        {
            return placement is null ? Service.IsReady() : Service.IsReady(placement);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return false;
        }
    }

    private static bool Guarded(Action call)
    {
        try
        {
            call();
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return false;
        }
    }

    public void HandleShowResult(ShowResult result)
    {
        switch (result)
        {
            case ShowResult.Finished:
                Log.Line("The ad was successfully shown.");
                UltimatePluginManager.Instance?.OnVideoComplete(rewardType);
                break;
            case ShowResult.Skipped:
                AdsGameLinks.FailHudAfterLostVideo();
                Log.Line("The ad was skipped before reaching the end.");
                break;
            default:
                AdsGameLinks.FailHudAfterLostVideo();
                Log.Error("The ad failed to be shown.");
                break;
        }
    }
}
