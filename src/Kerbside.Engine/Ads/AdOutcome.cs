namespace Kerbside.Engine.Ads;

/// <summary>
/// An outcome forced on every ad the local networks serve, so that each road of the game
/// can be played and scripted without a player in front of the ad.
/// </summary>
public enum AdOutcome
{
    /// <summary>Nothing forced: ads load by the fill rate and the player watches, skips or closes.</summary>
    None,

    /// <summary>Every ad runs to its end and closes itself.</summary>
    Finished,

    /// <summary>Every ad closes itself right after it appears, before its end.</summary>
    Skipped,

    /// <summary>Every show fails: nothing appears and the failure is reported.</summary>
    Failed,

    /// <summary>No ad is ever ready: every load request fails.</summary>
    NoneReady,
}
