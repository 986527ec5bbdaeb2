using Kerbside.Engine.Core;

namespace Kerbside.Game.Replay;

/// <summary>
/// Stands between the live devices and the game: while a replay plays, nothing the player
/// presses, clicks or switches to reaches the game (the window's own replay controls read the
/// devices themselves), and the replay's recorded input goes in instead.
/// </summary>
public sealed class ReplayGate(IInputSource live) : IInputSource
{
    public void Poll(InputState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        live.Poll(state);
        if (Runtime.Current.FindSystem<TapePlayer>() is { Playing: true } player)
        {
            state.ReleaseAll();
            state.DiscardPointer();
            player.Poll(state);
        }
    }
}
