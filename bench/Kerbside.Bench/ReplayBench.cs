/*
 * Times the game with its recorder on and off and times replays of the tapes that result. For each
 * level, Run alternates recorded and unrecorded calls to Play, keeps the best of each, passes the
 * first tape to Replay, then prints a row and adds to the totals. Play and Replay each start a
 * host of their own and time only the stepping loop, so start-up is left out. All runs share one
 * temporary data directory, deleted at the end. A script, when given, adds a keyboard run whose
 * saved file is measured.
 */
using System.Diagnostics;
using System.Globalization;
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Vehicles;
using Kerbside.Game;
using Kerbside.Game.Level;
using Kerbside.Game.Replay;
using Kerbside.Game.Scenes;

namespace Kerbside.Bench;

/// <summary>
/// What recording and replaying cost, headless, on every level played by its autopilot:
/// the frame time and bytes a frame with the recorder on against the same run with it off
/// (runs alternate, best of three each), how fast a replay runs against the plain run, and how
/// large a saved run is a minute of play, for the autopilot's runs and for a run played on
/// the keyboard (the level 1 script).
/// </summary>
internal static class ReplayBench
{
    private const int Rounds = 3;

    public static void Run(string? script)
    {
        var dataDir = Directory.CreateTempSubdirectory("kerbside-replay-bench-").FullName;
        try
        {
            Console.WriteLine("level  frames  on µs/frame  off µs/frame  recording µs/frame  recording B/frame  replay frames/s  plain frames/s  saved bytes  KB/min");
            double sumOn = 0, sumOff = 0, bytesOn = 0, bytesOff = 0, sumKb = 0, sumMinutes = 0;
            long frames = 0;
            double replayFps = 0, plainFps = 0;
            for (var level = 0; level < LevelLibrary.Sections.Count; level++)
            {
                // Zero frames count as one in Best, so this start value costs double.MaxValue a
                // frame and the first real run replaces it.
                var on = new Measure(double.MaxValue, 0, 0);
                var off = new Measure(double.MaxValue, 0, 0);
                RunTape? tape = null;
                for (var r = 0; r < Rounds; r++)
                {
                    // Recorded and plain runs take turns, so a slow drift in machine speed falls
                    // on both sides of the comparison.
                    var (m1, t) = Play(level, recording: true, dataDir);
                    tape ??= t;
                    on = on.Best(m1);
                    off = off.Best(Play(level, recording: false, dataDir).Measure);
                }
                var replay = double.MaxValue;
                for (var r = 0; r < Rounds; r++)
                {
                    replay = Math.Min(replay, Replay(tape!, dataDir));
                }
                var text = RunTapeText.Write(tape!);
                var minutes = tape!.Seconds / 60.0;
                var usOn = on.Seconds * 1e6 / on.Frames;
                var usOff = off.Seconds * 1e6 / off.Frames;
                var bOn = on.Bytes / (double)on.Frames;
                var bOff = off.Bytes / (double)off.Frames;
                var fpsReplay = tape.FrameCount / replay;
                var fpsPlain = off.Frames / off.Seconds;
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{level + 1,5}  {on.Frames,6}  {usOn,11:0.0}  {usOff,12:0.0}  {usOn - usOff,18:0.00}  {bOn - bOff,17:0.0}  {fpsReplay,15:0}  {fpsPlain,14:0}  {text.Length,11}  {text.Length / 1024.0 / minutes,6:0.0}"));
                sumOn += on.Seconds;
                // Plain runs may last a different number of frames, so their time is scaled to the
                // recorded count before the totals are subtracted: 2 s over 1,000 frames counts as
                // 2.2 s against 1,100.
                sumOff += off.Seconds * on.Frames / off.Frames;
                bytesOn += on.Bytes;
                bytesOff += off.Bytes * (double)on.Frames / off.Frames;
                frames += on.Frames;
                sumKb += text.Length / 1024.0;
                sumMinutes += minutes;
                // Both of these totals are seconds, not rates, for the tape's frame count. Plain
                // over replay therefore gives the speed-up: 3 s against 1.5 s prints 2.00x.
                replayFps += replay;
                plainFps += off.Seconds * tape.FrameCount / off.Frames;
            }
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"all levels: recording {(sumOn - sumOff) * 1e6 / frames:0.000} µs a frame and {(bytesOn - bytesOff) / frames:0.0} B a frame; replay {plainFps / replayFps:0.00}x the plain run's speed; autopilot runs {sumKb / sumMinutes:0.0} KB a minute of play"));
            if (script is not null)
            {
                Keyboard(script, dataDir);
            }
        }
        finally
        {
            // Pooled SQLite connections can keep database files open after use, which would make
            // the delete fail on Windows, so the pools are emptied first.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(dataDir, recursive: true);
        }
    }

    private readonly record struct Measure(double Seconds, long Bytes, int Frames)
    {
        /// <summary>
        /// Compares time per frame, because runs can differ in length, and keeps the whole winner
        /// so that seconds, bytes and frames come from the same run. A tie keeps the current one.
        /// </summary>
        public Measure Best(Measure other) => other.Seconds / Math.Max(1, other.Frames) < Seconds / Math.Max(1, Frames) ? other : this;
    }

    /// <summary>The autopilot plays the level to its panel; the recorder stops at once when <paramref name="recording"/> is off.</summary>
    private static (Measure Measure, RunTape? Tape) Play(int level, bool recording, string dataDir)
    {
        var options = LaunchOptions.Start(new RunOptions { Headless = true, DataDir = dataDir, Seed = 1 }, level, autoplay: true);
        using var host = Host.Start(rt =>
        {
            rt.SetService(options);
            GameEntry.Register(rt);
        }, GameEntry.FirstSceneFor(options));
        var recorder = host.Runtime.GetSystem<TapeRecorder>();
        if (!recording)
        {
            recorder.Stop();
        }
        // Ends a run whose panel never appears: the level's time plus 30 s, at 60 frames a second.
        // A 90 s level gets (90 + 30) * 60 = 7,200 frames.
        var limit = (int)((LevelLibrary.Sections[level].TimeForLevel + 30f) * 60f);
        var clock = Stopwatch.StartNew();
        // This counter covers the current thread only and is not lowered by collections, so the
        // difference is what the stepping thread allocated.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var n = 0;
        // To the frame the panel shows, as the recording does.
        while (n < limit && host.Running && !(UIHandler.instance is { } hud && TapePlayer.PanelShows(hud)))
        {
            host.Step();
            n++;
        }
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        clock.Stop();
        return (new Measure(clock.Elapsed.TotalSeconds, bytes, n), recorder.Finished);
    }

    /// <summary>Seconds a headless replay of the tape takes.</summary>
    private static double Replay(RunTape tape, string dataDir)
    {
        var options = LaunchOptions.Start(new RunOptions { Headless = true, DataDir = dataDir }, tape.Level, group: tape.Group);
        TapePlayer? player = null;
        using var host = Host.Start(rt =>
        {
            rt.SetService(options);
            GameEntry.Register(rt);
            rt.SetService(new PendingReplay { Tape = tape });
            player = rt.GetSystem<TapePlayer>();
        }, GameplayScene.Name);
        // The player supplies both time and input, so it has to be in place before the first step.
        // The start callback has already set it.
        host.Clock = player!;
        host.Input = player;
        var clock = Stopwatch.StartNew();
        while (player!.Verdict is null && host.Running)
        {
            host.Step();
        }
        clock.Stop();
        // An empty verdict is a pass; text is a failure and throws, so the time of a failed replay
        // never reaches the table.
        if (player.Verdict is { Length: > 0 })
        {
            throw new InvalidOperationException($"level {tape.Level + 1}: {player.Verdict}");
        }
        return clock.Elapsed.TotalSeconds;
    }

    /// <summary>The size a minute of a run played on the keyboard, saved as the best run by the script.</summary>
    private static void Keyboard(string script, string dataDir)
    {
        // A separate folder keeps the best run loaded below from being one the autopilot runs left
        // in the shared directory.
        var folder = Path.Combine(dataDir, "keyboard");
        var exit = new HeadlessRun(LaunchOptions.Start(new RunOptions { Headless = true, Script = script, DataDir = folder }, 0)) { LogToConsole = false }
            .Execute(GameEntry.Register, GameplayScene.Name);
        var best = new BestRuns(folder);
        // A failed script only prints a message, since the level results are already out.
        if (exit != 0 || best.Load(0) is not { } tape)
        {
            Console.WriteLine($"{script}: the script did not save a best run (exit {exit})");
            return;
        }
        // Takes the size on disk: 30,720 bytes for 90 s is 30 KB over 1.5 minutes, or 20.0 KB a
        // minute.
        var bytes = new FileInfo(best.PathOf(0)).Length;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"keyboard run ({script}): {bytes} bytes for {tape.Seconds:0.0} s, {bytes / 1024.0 / (tape.Seconds / 60.0):0.0} KB a minute ({tape.Changes.Count} input changes, {tape.Poses.Count} ghost poses)"));
    }
}
