namespace Kerbside.Game.Ads;

/// <summary>The interstitial rules at the three fixed moments of a mission: loading, complete, failed.</summary>
public static class AdsOnMissionStatus
{
    // The rules themselves are the ad work's; the HUD and the menu call them from here.
    public static void LevelLoadingAd()
    {
    }

    public static void AdOnMissionComplete(int completedLevel)
    {
    }

    public static void AdOnMissionFailed(int failedLevel)
    {
    }
}
