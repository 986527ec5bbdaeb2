using Kerbside.Engine.Core;

namespace Kerbside.Game.Replay;

/// <summary>
/// Stands between the live devices and the game: while a replay plays, the devices are not
/// read for the game at all (the window's replay controls read them), nothing held before
/// stays held, and the replay's recorded input goes in instead.
/// </summary>
public sealed class ReplayGate(IInputSource live) : IInputSource
{
    public void Poll(InputState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        if (Runtime.Current.FindSystem<TapePlayer>() is { Playing: true } player)
        {
            state.ReleaseAll();
            state.DiscardPointer();
            player.Poll(state);
            return;
        }
        live.Poll(state);
    }
}
