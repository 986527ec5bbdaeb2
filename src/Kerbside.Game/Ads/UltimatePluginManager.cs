using Kerbside.Engine.Core;
using Kerbside.Game.Core;

namespace Kerbside.Game.Ads;

/// <summary>The ad and analytics facade; one instance for the whole run.</summary>
public sealed class UltimatePluginManager : Behaviour
{
    public static UltimatePluginManager? _Instance;
    private static bool isCreated;

    static UltimatePluginManager() => RunStatics.Register(static () =>
    {
        _Instance = null;
        isCreated = false;
    });

    public static UltimatePluginManager? Instance => PersistentManager.Lookup(ref _Instance);

    protected override void Awake() => PersistentManager.Register(this, ref _Instance, ref isCreated);

    // The ad and analytics operations are the ad work's; the HUD and the menu call them from here.
    public void ShowPauseMenuAd()
    {
    }

    /// <summary>Shows a rewarded video of the reward type when one is ready; true when it started.</summary>
    public bool isAnyRewardedVideoAvailable(string rewardType) => false;

    public void KorvoAnalyticsScreenVisit(string screenName)
    {
    }

    public void KorvoAnalytics_LevelComplete(int level)
    {
    }

    public void KorvoAnalytics_LevelFailed(int level)
    {
    }
}
