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

    public bool isKorvoAdLoaded() => Service.IsReady();

    public bool isKorvoRewardedVideoLoaded() => Service.IsReady(RewardedPlacement);

    public void ShowKorvoAd()
    {
        if (Service.IsReady())
        {
            Service.Show();
        }
    }

    public void ShowKorvoRewardedVideo(string reward)
    {
        rewardType = reward;
        if (!Service.IsReady(RewardedPlacement))
        {
            return;
        }
        Service.Show(RewardedPlacement, HandleShowResult);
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
