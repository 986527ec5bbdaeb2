using Kerbside.Engine.Core;

namespace Kerbside.Game.Ads;

/// <summary>
/// Where the ad code reaches the rest of the game: the HUD's revive and lost-video steps,
/// the wallet, the saved preferences and the mission progress.
/// </summary>
internal static class AdsGameLinks
{
    static AdsGameLinks() => RunStatics.Register(() =>
    {
        Hud = null;
        Wallet = null;
        Preferences = null;
        UnlockedLevels = null;
        LinkOpener = null;
    });

    internal static IAdsHud? Hud { get; set; }

    internal static Action<int>? Wallet { get; set; }

    internal static Func<string, string?>? Preferences { get; set; }

    internal static Func<int>? UnlockedLevels { get; set; }

    internal static Action<string>? LinkOpener { get; set; }

    /// <summary>The HUD fail call, shared by both adapters: only a live HUD of the loaded gameplay scene hears it.</summary>
    public static void FailHudAfterLostVideo()
    {
        if (Hud is { IsLive: true } hud)
        {
            hud.Func_FailIfVideoFailedToComplete();
        }
    }

    public static void ReviveHud()
    {
        if (Hud is { IsLive: true } hud)
        {
            hud.CallBackAfterVideo();
        }
    }

    public static void AddCash(int amount) => Wallet?.Invoke(amount);

    public static string? ReadPreference(string key) => Preferences?.Invoke(key);

    public static void OpenLink(string url) => LinkOpener?.Invoke(url);

    public static int ReadUnlockedLevels() => UnlockedLevels?.Invoke() ?? 0;
}

/// <summary>The HUD's entry points that the ad code calls.</summary>
internal interface IAdsHud
{
    bool IsLive { get; }

    void CallBackAfterVideo();

    void Func_FailIfVideoFailedToComplete();
}
