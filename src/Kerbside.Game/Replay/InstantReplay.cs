using Kerbside.Engine.Core;
using Kerbside.Engine.UI;
using Kerbside.Game.Core;
using Kerbside.Game.Level;

namespace Kerbside.Game.Replay;

/// <summary>
/// The REPLAY buttons of the complete and fail panels: the level comes up again and plays the
/// run just finished from its start, and ends back on the same panel. The buttons show only
/// while there is a run to play (the one just recorded, or the one just replayed).
/// </summary>
public sealed class InstantReplay : Behaviour
{
    public List<Button> buttons = new();

    private RunTape? Available()
    {
        var rt = Runtime.Current;
        if (rt.FindSystem<TapePlayer>() is { } player && TapePlayer.IsReplaying)
        {
            return player.Playing ? null : player.LastTape;
        }
        return rt.FindSystem<TapeRecorder>()?.Finished;
    }

    protected override void Update()
    {
        var shown = Available() is not null;
        for (var i = 0; i < buttons.Count; i++)
        {
            if (buttons[i] is { } b && b.gameObject.activeSelf != shown)
            {
                b.gameObject.SetActive(shown);
            }
        }
    }

    /// <summary>Plays the run again from its start: the level scene is loaded anew and the tape drives it.</summary>
    public void WatchReplay()
    {
        if (Available() is not { } tape || UIHandler.instance is not { } hud)
        {
            return;
        }
        var rt = Runtime.Current;
        if (rt.GetService<PendingReplay>() is not { } pending)
        {
            pending = new PendingReplay();
            rt.SetService(pending);
        }
        pending.Tape = tape;
        ReplayControls.StartAfresh();
        // The finished level may have moved the selection on to the next one.
        MissionManager.Instance?.SelectedLevel = tape.Level;
        Log.Line($"replay of level {tape.Level + 1}");
        hud.Restart();
    }
}
