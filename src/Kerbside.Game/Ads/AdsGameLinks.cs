using Kerbside.Engine.Core;

namespace Kerbside.Game.Ads;

/// <summary>Where the ad code reaches the HUD: its revive and lost-video steps.</summary>
internal static class AdsGameLinks
{
    static AdsGameLinks() => RunStatics.Register(static () => Hud = null);

    internal static IAdsHud? Hud { get; set; }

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
}

/// <summary>The HUD's entry points that the ad code calls.</summary>
internal interface IAdsHud
{
    bool IsLive { get; }

    void CallBackAfterVideo();

    void Func_FailIfVideoFailedToComplete();
}
