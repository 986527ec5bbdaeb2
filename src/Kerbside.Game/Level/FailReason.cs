namespace Kerbside.Game.Level;

/// <summary>Why a level failed, as the fail panel tells the player.</summary>
public enum FailReason
{
    /// <summary>Not failed, or failed by a caller that gave no reason.</summary>
    None,
    TimeRanOut,
    Wrecked,
    BystanderHit,
}
