using Kerbside.Engine.Ads;
using Kerbside.Engine.Core;
using Kerbside.Game.Core;
using Kerbside.Game.Shop;

namespace Kerbside.Game.Ads;

/// <summary>
/// The one place through which the HUD and the front end ask for ads and report
/// analytics: it picks the network of a rewarded video, hands out rewards, keeps the
/// pause-menu ad to one per 15 s of game time and forwards events to analytics.
/// Persistent manager.
/// </summary>
public sealed class UltimatePluginManager : Behaviour
{
    public const string Revive = "Revive";
    public const string FreeCash200 = "FreeCash200";
    public const float PauseAdCooldown = 15f;

    public static UltimatePluginManager? _Instance;
    private static bool isCreated;

    private bool disableSomeAds;

    static UltimatePluginManager() => RunStatics.Register(static () =>
    {
        _Instance = null;
        isCreated = false;
    });

    public static UltimatePluginManager? Instance => PersistentManager.Lookup(ref _Instance);

    /// <summary>Whether the pause-menu ad is in its cool-down.</summary>
    public bool PauseAdCoolingDown => disableSomeAds;

    private static IAnalyticsService Analytics => AnalyticsService.Current;

    protected override void Awake() => PersistentManager.Register(this, ref _Instance, ref isCreated);

    /// <summary>However the run ends (the window closed included), the events reported so far reach the outbox.</summary>
    protected override void OnApplicationQuit()
    {
        if (_Instance != this)
        {
            return;
        }
        if (Analytics is AnalyticsService own)
        {
            own.Shutdown();
        }
        else
        {
            Analytics.Flush();
        }
    }

    /// <summary>
    /// Shows a rewarded video of either network that has one ready, picked at random when
    /// both have. True means a video has started; its outcome comes back later.
    /// </summary>
    public bool isAnyRewardedVideoAvailable(string rewardType)
    {
        var tessar = Tessar_MobileAds.Instance;
        var korvo = Korvo_MobileAds.Instance;
        var r = Rng.Range(0, 4);
        if (r <= 1)
        {
            return TryTessar(tessar, rewardType) || TryKorvo(korvo, rewardType);
        }
        return TryKorvo(korvo, rewardType) || TryTessar(tessar, rewardType);
    }

    // A network whose show raised has started no video: the caller falls back to the other
    // network, or to "not available", instead of waiting for a video that never comes.
    private static bool TryTessar(Tessar_MobileAds? tessar, string rewardType) =>
        tessar is not null && tessar.HasTessarRewarded() && tessar.TryShowTessarRewarded(rewardType);

    private static bool TryKorvo(Korvo_MobileAds? korvo, string rewardType) =>
        korvo is not null && korvo.isKorvoRewardedVideoLoaded() && korvo.TryShowKorvoRewardedVideo(rewardType);

    /// <summary>A rewarded video was watched to the end: grants its reward.</summary>
    public void OnVideoComplete(string rewardType)
    {
        switch (rewardType)
        {
            case Revive:
                AdsGameLinks.ReviveHud();
                break;
            case FreeCash200:
                StoreManager.Instance?.addCash(200);
                break;
        }
    }

    public void ShowPauseMenuAd()
    {
        if (disableSomeAds || Korvo_MobileAds.Instance is not { } korvo || !korvo.isKorvoAdLoaded())
        {
            return;
        }
        CallToDisableInvokeFun(PauseAdCooldown);
        ShowKorvoAd();
    }

    /// <summary>Starts the pause-ad cool-down, measured in game time.</summary>
    public void CallToDisableInvokeFun(float delay)
    {
        disableSomeAds = true;
        CancelInvoke(nameof(DisableAdsForWhile));
        Invoke(nameof(DisableAdsForWhile), delay);
    }

    public void DisableAdsForWhile() => disableSomeAds = false;

    public void ShowKorvoAd() => Korvo_MobileAds.Instance?.ShowKorvoAd();

    public void ShowTessarinterstitial() => Tessar_MobileAds.Instance?.ShowTessarInterstitial();

    public void ShowAds_Korvo_Quill_Tessar() => KorvoThenTessar();

    public void ShowAds_Korvo_Tessar_Quill() => KorvoThenTessar();

    public void ShowAds_Tessar_Korvo_Quill()
    {
        if (Tessar_MobileAds.Instance is { } tessar && tessar.HasTessarInterstial())
        {
            tessar.ShowTessarInterstitial();
        }
        else if (Korvo_MobileAds.Instance is { } korvo && korvo.isKorvoAdLoaded())
        {
            korvo.ShowKorvoAd();
        }
    }

    /// <summary>Has no caller and shows nothing: it only reads the selected group's progress.</summary>
    public void ShowSettingMenuAd()
    {
        if (MissionManager.Instance is { } missions)
        {
            _ = missions.GetunLockedLevels(missions.GetSelectedMission());
        }
    }

    public void KorvoAnalyticsScreenVisit(string screenName) => Report(() => Analytics.ScreenVisit(screenName));

    public void KorvoAnalytics_LevelComplete(int levelIndex) => Report(() => Analytics.LevelComplete(levelIndex));

    public void KorvoAnalytics_LevelFailed(int levelIndex) => Report(() => Analytics.LevelFail(levelIndex));

    public void KorvoAnalytics_CustomEvent(string eventName, string parameterName, string parameterValue) =>
        Report(() => Analytics.CustomEvent(eventName, new Dictionary<string, object> { [parameterName] = parameterValue }));

    public void KorvoAnalytics_CustomEvent(string eventName) => Report(() => Analytics.CustomEvent(eventName));

    /// <summary>An analytics service that raises loses that one report; the screen or level that sent it goes on.</summary>
    private static void Report(Action send)
    {
        try
        {
            send();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Line("analytics report lost: " + e.Message);
        }
    }

    private static void KorvoThenTessar()
    {
        if (Korvo_MobileAds.Instance is { } korvo && korvo.isKorvoAdLoaded())
        {
            korvo.ShowKorvoAd();
        }
        else if (Tessar_MobileAds.Instance is { } tessar && tessar.HasTessarInterstial())
        {
            tessar.ShowTessarInterstitial();
        }
    }
}
