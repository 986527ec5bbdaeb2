using System.Globalization;
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;
using Kerbside.Game.Level;
using Kerbside.Game.Scenes;

namespace Kerbside.Game.Replay;

/// <summary>
/// <c>--replay FILE</c>: reads and checks the saved run, then plays it. Headless, the run checks
/// that the recorded outcome is reached: exit 0 after one line saying so, or 1 after one line
/// saying where it diverged. A file that cannot be read, or one recorded on another version of
/// its level, is refused with one line (exit 2).
/// </summary>
public static class ReplayCommand
{
    /// <summary>The tape of the file and the options to play it with; null after one line on <paramref name="errors"/>.</summary>
    public static (RunTape Tape, RunOptions Options)? Open(RunOptions options, TextWriter errors)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(errors);
        var path = options.Get<ReplayOptions>().File ?? throw new ArgumentException("no --replay file", nameof(options));
        RunTape tape;
        try
        {
            if (Directory.Exists(path))
            {
                errors.WriteLine($"kerbside: --replay {path}: it is a folder; name a saved run in it");
                return null;
            }
            if (!File.Exists(path))
            {
                errors.WriteLine($"kerbside: --replay {path}: no such file");
                return null;
            }
            tape = RunTapeText.Read(File.ReadAllText(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"kerbside: --replay {path}: cannot be read: {e.Message}");
            return null;
        }
        catch (TapeFormatException e)
        {
            errors.WriteLine($"kerbside: --replay {path}: {e.Message}");
            return null;
        }
        var sections = LevelLibrary.Sections;
        if (tape.Level >= sections.Count)
        {
            errors.WriteLine($"kerbside: --replay {path}: a run of level {tape.Level + 1}, and the game has levels 1 to {sections.Count}");
            return null;
        }
        if (LevelFingerprint.Of(sections[tape.Level]) != tape.Content)
        {
            errors.WriteLine($"kerbside: --replay {path}: recorded on another version of level {tape.Level + 1} (its content differs), so it cannot be replayed");
            return null;
        }
        return (tape, LaunchOptions.Start(options, tape.Level, group: tape.Group.Length == 0 ? null : tape.Group));
    }

    /// <summary>Plays the tape without a window; the exit code of the run.</summary>
    public static int RunHeadless(RunTape tape, RunOptions options, Action<Runtime> register, TextWriter output, TextWriter errors)
    {
        ArgumentNullException.ThrowIfNull(tape);
        ArgumentNullException.ThrowIfNull(register);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(errors);
        using var setUp = RunSetUp.Open(options, errors);
        if (setUp is null)
        {
            return HeadlessRun.ExitUsage;
        }
        TapePlayer? player = null;
        using var host = Host.Start(rt =>
        {
            setUp.Install(rt, logToConsole: false);
            var size = options.Size ?? ScreenSize.Default;
            rt.Screen.Resize(size.Width, size.Height);
            register(rt);
            rt.SetService(new PendingReplay { Tape = tape });
            player = rt.GetSystem<TapePlayer>();
        }, GameplayScene.Name);
        host.Clock = player!;
        host.Input = player;
        // A little past the recording, so that a run that goes on longer is told as such.
        var limit = tape.FrameCount + 120;
        for (var i = 0; i < limit && host.Running && player!.Verdict is null; i++)
        {
            host.Step();
        }
        var name = options.Get<ReplayOptions>().File;
        if (player!.Verdict is not { } verdict)
        {
            errors.WriteLine($"kerbside: --replay {name}: the replay did not end (frame {player.Frame} of {tape.FrameCount})");
            return HeadlessRun.ExitFailed;
        }
        if (verdict.Length > 0)
        {
            errors.WriteLine($"kerbside: --replay {name}: {verdict}");
            return HeadlessRun.ExitFailed;
        }
        var o = tape.Outcome;
        var used = o.Result == TapeResult.Completed ? $" in {o.UsedSeconds.ToString("0.0", CultureInfo.InvariantCulture)} s" : "";
        output.WriteLine($"Replay: level {tape.Level + 1} {o}{used}, as recorded");
        return HeadlessRun.ExitOk;
    }
}
