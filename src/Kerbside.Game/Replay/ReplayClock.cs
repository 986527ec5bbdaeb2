using Kerbside.Engine.Core;

namespace Kerbside.Game.Replay;

/// <summary>The run's clock: a replay's frames take their recorded lengths while it plays, the live clock's otherwise.</summary>
public sealed class ReplayClock(IFrameClock live) : IFrameClock
{
    public double NextFrameDelta() =>
        Runtime.HasCurrent && Runtime.Current.FindSystem<TapePlayer>() is { Playing: true } player
            ? player.NextFrameDelta()
            : live.NextFrameDelta();
}
