using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Storage;
using Kerbside.Engine.UI;
using Kerbside.Game.Level;
using Kerbside.Game.Replay;
using Kerbside.Game.Scenes;

namespace Kerbside.Game.Tests.Replay;

/// <summary>Level runs of the real gameplay scene that record themselves, and replays of their tapes in fresh runs.</summary>
internal static class ReplayRun
{
    public static Host Start(RunOptions options, Action<Runtime>? setup = null) =>
        Host.Start(rt =>
        {
            Debugger.IsRethrowing = true;
            rt.SetService(options);
            Prefs.Install(rt, new MemoryPreferenceStore());
            UiModule.Install(rt);
            GameplayScene.Register(rt, LevelLibrary.Sections);
            rt.Scenes.Register(GameController.MenuScene, b => b.Step(() => new GameObject("MenuStandIn")));
            setup?.Invoke(rt);
        }, GameplayScene.Name);

    /// <summary>The autopilot plays the level at <paramref name="fps"/> frames a second; the tape and the world as it ended.</summary>
    public static (RunTape Tape, string State) Record(int level, int fps)
    {
        using var host = Start(LaunchOptions.Start(new RunOptions { Headless = true }, level, autoplay: true));
        host.Clock = new ManualClock(1.0 / fps);
        var recorder = host.Runtime.GetSystem<TapeRecorder>();
        var limit = (int)((LevelLibrary.Sections[level].TimeForLevel + 30f) * fps);
        Assert.True(host.StepUntil(() => recorder.Finished is not null, limit), $"level {level + 1} did not reach its panel");
        return (recorder.Finished!, WorldState.Describe());
    }

    /// <summary>Plays the tape in a fresh run, headless; the verdict and the world as it ended.</summary>
    public static (string Verdict, string State) Play(RunTape tape)
    {
        using var host = Start(LaunchOptions.Start(new RunOptions { Headless = true }, tape.Level, group: tape.Group),
            rt => rt.SetService(new PendingReplay { Tape = tape }));
        var player = host.Runtime.GetSystem<TapePlayer>();
        host.Clock = player;
        host.Input = player;
        Assert.True(host.StepUntil(() => player.Verdict is not null, tape.FrameCount + 10), "the replay did not end");
        return (player.Verdict!, WorldState.Describe());
    }

    /// <summary>The tape's text with the throttle pressed halfway where the run first pressed it fully.</summary>
    public static string HalfThrottle(string text)
    {
        var lines = text.Split('\n').ToList();
        var inputs = lines.First(l => l.StartsWith("inputs ", StringComparison.Ordinal)).Split(' ').Skip(1).ToList();
        var full = " " + inputs.IndexOf("Throttle") + "=1";
        var at = lines.FindIndex(l => l.StartsWith("c ", StringComparison.Ordinal) && (l + " ").Contains(full + " ", StringComparison.Ordinal));
        Assert.True(at > 0, "the run never pressed the throttle");
        lines[at] = (lines[at] + " ").Replace(full + " ", full.Replace("=1", "=0.5", StringComparison.Ordinal) + " ", StringComparison.Ordinal).TrimEnd();
        return string.Join('\n', lines);
    }
}
