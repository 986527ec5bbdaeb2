namespace Kerbside.Game.Replay;

/// <summary>A run service: the tape the next level scene to come up plays instead of being played.</summary>
public sealed class PendingReplay
{
    public RunTape? Tape { get; set; }
}
