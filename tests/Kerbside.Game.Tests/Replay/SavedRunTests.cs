/*
 * Checks how BestRuns chooses, stores and recovers runs, and what ReplayCommand prints and returns
 * for a run file. The cases share one recorded tape of the first level, while each works in a
 * temporary folder of its own. Variants are made from a copy of the tape or by editing its saved
 * text, which leaves the shared tape as recorded.
 */
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;
using Kerbside.Game.Replay;

namespace Kerbside.Game.Tests.Replay;

/// <summary>Best runs kept in the data folder, and <c>--replay FILE</c> run headless on them.</summary>
[Collection("run")]
public sealed class SavedRunTests : IDisposable
{
    /// <summary>
    /// Static because xUnit creates a new instance for each case; an instance field would record
    /// the run again every time. Change only copies of it, or later cases see the change.
    /// </summary>
    private static RunTape? level1;
    private readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("kerbside-replays-");

    public void Dispose() => folder.Delete(recursive: true);

    // One autopilot run of the first level serves every case.
    private static RunTape Level1() => level1 ??= ReplayRun.Record(0, 60).Tape;

    /// <summary>
    /// Writing and reading the tape back gives a separate object, so setting Outcome here does not
    /// reach the shared tape.
    /// </summary>
    private static RunTape With(RunTape tape, float used, int stars)
    {
        var copy = RunTapeText.Read(RunTapeText.Write(tape));
        copy.Outcome = copy.Outcome with { UsedSeconds = used, Stars = stars };
        return copy;
    }

    /// <summary>
    /// Stars are compared before time: 20 s with 3 stars beats 12 s with 2, while 5 s with 2 stars
    /// loses to 12 s with 3. Time decides only between equal stars.
    /// </summary>
    [Theory]
    [InlineData(12f, 3, 11f, 3, true)]
    [InlineData(12f, 3, 13f, 3, false)]
    [InlineData(12f, 2, 20f, 3, true)]
    [InlineData(12f, 3, 5f, 2, false)]
    public void A_run_replaces_the_saved_best_only_when_it_earns_more_stars_or_as_many_sooner(float savedUsed, int savedStars, float used, int stars, bool replaces)
    {
        var best = new BestRuns(folder.FullName);
        // The folder is still empty, so the first offer must be taken whatever its stars and time.
        Assert.True(best.Offer(With(Level1(), savedUsed, savedStars)));
        Assert.Equal(replaces, best.Offer(With(Level1(), used, stars)));
        Assert.Equal(replaces ? used : savedUsed, best.Load(0)!.Outcome.UsedSeconds);
    }

    [Fact]
    public void A_failed_run_is_never_kept()
    {
        var best = new BestRuns(folder.FullName);
        var failed = With(Level1(), 3f, 0);
        failed.Outcome = failed.Outcome with { Result = TapeResult.Failed };
        // Nothing has been saved yet, so the refusal cannot come from a better run already in
        // place.
        Assert.False(best.Offer(failed));
        Assert.False(File.Exists(best.PathOf(0)));
    }

    [Theory]
    [InlineData("")]
    [InlineData("kerbside-replay 1\nlevel 0\n")]
    [InlineData("not a run at all")]
    public void A_damaged_saved_run_is_moved_aside_byte_for_byte_and_the_next_best_is_saved(string damaged)
    {
        var log = new LogCapture();
        using var host = Host.Start(rt => Log.AddSink(log));
        var best = new BestRuns(folder.FullName);
        // File.WriteAllText does not create missing folders, so the store's folder has to exist
        // first.
        Directory.CreateDirectory(best.Folder);
        File.WriteAllText(best.PathOf(0), damaged);
        // Takes the first name for a damaged file, which forces the next one to get the suffix .1
        // instead of overwriting it.
        File.WriteAllText(best.PathOf(0) + ".damaged", "an earlier one");

        Assert.Null(best.Load(0));
        Assert.Equal(damaged, File.ReadAllText(best.PathOf(0) + ".damaged.1"));
        Assert.Equal("an earlier one", File.ReadAllText(best.PathOf(0) + ".damaged"));
        Assert.Contains(log.Lines, l => l.Contains("level-01.txt is damaged (", StringComparison.Ordinal) && l.EndsWith("moved aside to level-01.txt.damaged.1", StringComparison.Ordinal));
        // With the damaged file moved away, the level has no best run again, so the next offer
        // succeeds.
        Assert.True(best.Offer(Level1()));
        Assert.NotNull(best.Load(0));
    }

    [Fact]
    public void A_completed_level_saves_its_run_as_the_best_and_a_replay_plays_nothing_into_the_saved_game()
    {
        // Both hosts use this one store: the replay must leave it empty, which lets the second
        // half show that the player's own run created the file.
        var best = new BestRuns(folder.FullName);
        var tape = Level1();
        using (var host = ReplayRun.Start(LaunchOptions.Start(new RunOptions { Headless = true }, 0), rt =>
        {
            rt.SetService(best);
            rt.SetService(new PendingReplay { Tape = tape });
        }))
        {
            var player = host.Runtime.GetSystem<TapePlayer>();
            // The player serves as clock and input alike, so the replay gets the tape's frame
            // lengths together with its inputs.
            host.Clock = player;
            host.Input = player;
            Assert.True(host.StepUntil(() => player.Verdict is not null, tape.FrameCount + 10));
            Assert.Equal("", player.Verdict);
            // Runs on past the verdict, so that a reward or save made shortly after the end would
            // show up in the checks.
            host.Step(120);
            // No reward, no stars, no unlock, and no run saved from a replay.
            Assert.Equal(100, Kerbside.Game.Shop.StoreManager.Instance!.GetTotalCash());
            Assert.False(Engine.Storage.Prefs.HasKey("StarsOf0"));
            Assert.False(File.Exists(best.PathOf(0)));
        }
        // A player's own run (not the autopilot's) is kept.
        using (var host = ReplayRun.Start(LaunchOptions.Start(new RunOptions { Headless = true }, 0), rt => rt.SetService(best)))
        {
            host.Step(5);
            var recorder = host.Runtime.GetSystem<TapeRecorder>();
            var hud = Kerbside.Game.Level.UIHandler.instance!;
            hud.LetsStart();
            // Completes the level directly, without driving; the recorder then gets up to 200
            // frames to finish its tape.
            hud.Func_Complete();
            Assert.True(host.StepUntil(() => recorder.Finished is not null, 200));
            Assert.True(File.Exists(best.PathOf(0)));
        }
    }

    /// <summary>
    /// Exit code 0 means the replay matched, 1 that it ran but diverged, and 2 that the file was
    /// refused.
    /// </summary>
    public static TheoryData<string, int, string> Files() => new()
    {
        { "as recorded", 0, "Replay: level 1 completed with 3 stars in " },
        { "tampered", 1, "kerbside: --replay FILE: diverged at " },
        { "another version", 2, "kerbside: --replay FILE: recorded on another version of level 1 (its content differs), so it cannot be replayed" },
        { "cut short", 2, "kerbside: --replay FILE: cut short: the \"end\" line is missing" },
        { "folder", 2, "kerbside: --replay FILE: it is a folder; name a saved run in it" },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void Replay_headless_exits_0_when_the_run_comes_out_as_recorded_and_else_with_one_line(string kind, int exit, string line)
    {
        var text = RunTapeText.Write(Level1());
        var file = Path.Combine(folder.FullName, "run.txt");
        switch (kind)
        {
            case "tampered":
                text = ReplayRun.HalfThrottle(text);
                break;
            case "another version":
                text = text.Replace("content " + Level1().Content, "content 0123456789abcdef", StringComparison.Ordinal);
                break;
            case "cut short":
                // Cuts after the last line break in the first half, so the remaining lines are
                // whole and only the rest, with its "end" line, is gone. For 1000 characters with
                // that break at index 480, the first 481 are kept.
                text = text[..(text.LastIndexOf('\n', text.Length / 2) + 1)];
                break;
        }
        if (kind == "folder")
        {
            // A folder takes the run file's own path, so the command is given a name that exists
            // but cannot be read as a file.
            Directory.CreateDirectory(file);
        }
        else
        {
            File.WriteAllText(file, text);
        }
        var output = new StringWriter();
        var errors = new StringWriter();
        var options = new RunOptions { Headless = true, DataDir = folder.FullName }.With(new ReplayOptions { File = file });
        // Open gives null when it refuses the file, having written the reason to errors; that case
        // counts as a usage error.
        var code = ReplayCommand.Open(options, errors) is { } replay
            ? ReplayCommand.RunHeadless(replay.Tape, replay.Options, GameEntry.Register, output, errors)
            : HeadlessRun.ExitUsage;
        // Output and errors are joined so that the single line is counted across both, and the
        // temporary path becomes FILE to match the table.
        var said = (output.ToString() + errors.ToString()).Replace(file, "FILE", StringComparison.Ordinal).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(exit, code);
        var one = Assert.Single(said);
        Assert.StartsWith(line, one);
    }
}
