/*
 * Plays small games through HeadlessRun and checks the exit code, the error text and what the game
 * itself saw. Execute gets a callback that registers the Start scene, whose build step records the
 * screen and a first roll, logs a line and adds a Clock that ticks once per frame. Exit codes seen
 * here are 0 for a good end, 1 for a script that failed or was cut short or a game that quit with
 * 1, and 2 for a run refused before registration. Results land in instance fields, which add up
 * only across runs inside one test, as xUnit builds a new instance per test.
 */
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;

namespace Kerbside.Engine.Tests.Hosting;

/// <summary>
/// The runs use static state such as Time, Screen, Log and Runtime.Current. Classes sharing this
/// xUnit collection name do not run in parallel, so they cannot disturb one another's state.
/// </summary>
[Collection("run")]
public sealed class HeadlessRunTests : IDisposable
{
    private readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("kerbside-headless");
    private readonly StringWriter errors = new();
    /// <summary>
    /// Set as soon as the callback is entered, so false after a run proves that it was refused
    /// before the game was set up.
    /// </summary>
    private bool registered;
    private int framesSeen;
    private (int, int) screen;
    private int firstRoll;

    private sealed class Clock : Behaviour
    {
        public Action? Tick;

        protected internal override void Update() => Tick?.Invoke();
    }

    public void Dispose()
    {
        dir.Delete(recursive: true);
        errors.Dispose();
    }

    /// <summary>
    /// Only registers the scene; the inner step runs when Start is built, so screen and firstRoll
    /// hold the values of the latest run.
    /// </summary>
    private void Register(Runtime rt)
    {
        registered = true;
        rt.Scenes.Register("Start", b => b.Step(() =>
        {
            screen = (Screen.width, Screen.height);
            firstRoll = Rng.Range(0, 1_000_000);
            Log.Line("ready");
            new GameObject("Clock").AddComponent<Clock>().Tick = () => framesSeen++;
        }));
    }

    private string Write(string name, string text)
    {
        var path = Path.Combine(dir.FullName, name);
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>
    /// Returns the exit code. Error text goes to the shared writer, so a second run in the same
    /// test appends to what the first one wrote.
    /// </summary>
    private int Run(RunOptions options) =>
        new HeadlessRun(options) { Errors = errors, LogToConsole = false }.Execute(Register, "Start");

    [Fact]
    public void A_script_that_ends_exits_0_and_one_that_fails_an_expectation_exits_1_with_one_line()
    {
        var ok = Write("ok.txt", "expect log \"ready\" within 0\nwait 10 frames\nexpect active Clock\n");
        Assert.Equal(0, Run(new RunOptions { Headless = true, Script = ok }));
        Assert.Equal("", errors.ToString());
        Assert.Equal(11, framesSeen); // ten waited, and the frame in which the script ended

        var bad = Write("bad.txt", "wait 2 frames\nexpect inactive Clock\nwait 100 frames\n");
        Assert.Equal(1, Run(new RunOptions { Headless = true, Script = bad }));
        Assert.Equal($"{bad}:2: expected \"Clock\" inactive, but it is active (Clock){Environment.NewLine}", errors.ToString());
    }

    [Fact]
    public void A_malformed_script_is_refused_before_anything_runs()
    {
        var bad = Write("bad.txt", "wait 1\nexpect scene Menu\n");
        Assert.Equal(2, Run(new RunOptions { Headless = true, Script = bad }));
        Assert.False(registered);
        Assert.StartsWith($"kerbside: {bad}:2: ", errors.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_frame_limit_ends_the_run_and_fails_a_script_still_running()
    {
        Assert.Equal(0, Run(new RunOptions { Headless = true, Seconds = 0.5 }));
        // Half a second is 30 frames, that is 60 to the second. This is checked before the second
        // run, which would add to the same counter.
        Assert.Equal(30, framesSeen);

        var slow = Write("slow.txt", "wait 10\n");
        Assert.Equal(1, Run(new RunOptions { Headless = true, Script = slow, Frames = 5 }));
        Assert.Contains("slow.txt:1: the run ended at its frame limit (5 frames) before the script did", errors.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_game_that_quits_ends_the_run_and_fails_a_script_cut_short()
    {
        // Read by the Tick closure when a frame runs, so it must be set before RunQuitting is
        // called.
        var quitAt = 0;
        void QuitAtFrame(Runtime rt)
        {
            Register(rt);
            // Registers Start again under the same name. The test relies on this later step taking
            // effect, since it holds the only quit request.
            rt.Scenes.Register("Start", b => b.Step(() =>
                new GameObject("Clock").AddComponent<Clock>().Tick = () =>
                {
                    if (Time.frameCount == quitAt)
                    {
                        Runtime.Current.RequestQuit();
                    }
                }));
        }
        int RunQuitting(RunOptions o) => new HeadlessRun(o) { Errors = errors, LogToConsole = false }.Execute(QuitAtFrame, "Start");

        quitAt = 3;
        Assert.Equal(0, RunQuitting(new RunOptions { Headless = true }));
        var script = Write("long.txt", "wait 2 frames\nwait 100 frames\n");
        Assert.Equal(1, RunQuitting(new RunOptions { Headless = true, Script = script }));
        Assert.Equal($"{script}:2: the game quit before the script ended{Environment.NewLine}", errors.ToString());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_game_that_quits_with_an_exit_code_ends_the_run_with_it(int code)
    {
        void QuitWithCode(Runtime rt)
        {
            Register(rt);
            rt.Scenes.Register("Start", b => b.Step(() =>
                new GameObject("Clock").AddComponent<Clock>().Tick = () => Runtime.Current.RequestQuit(code)));
        }
        Assert.Equal(code, new HeadlessRun(new RunOptions { Headless = true, Frames = 100 }) { Errors = errors, LogToConsole = false }.Execute(QuitWithCode, "Start"));
        // A code of 1 chosen by the game comes with no error line, unlike a 1 caused by a script.
        Assert.Equal("", errors.ToString());
    }

    [Fact]
    public void Seed_size_and_log_file_reach_the_run()
    {
        // The logs folder does not exist yet, so the run has to create it before it can write the
        // file.
        var logFile = Path.Combine(dir.FullName, "logs", "run.log");
        Assert.Equal(0, Run(new RunOptions { Headless = true, Seed = 9, Frames = 1, Size = new ScreenSize(800, 600), LogFile = logFile }));
        // Kept aside because the next run overwrites firstRoll; equal rolls then show that seed 9
        // repeats the sequence.
        var roll = firstRoll;
        Assert.Equal((800, 600), screen);
        Assert.Equal(["ready"], File.ReadAllLines(logFile));
        Assert.Equal(0, Run(new RunOptions { Headless = true, Seed = 9, Frames = 1 }));
        Assert.Equal(roll, firstRoll);
        Assert.Equal((1920, 1080), screen);
    }

    [Fact]
    public void A_log_file_that_cannot_be_written_is_one_line_and_exit_2()
    {
        // An ordinary file stands where the log path needs a folder, so run.log cannot be created
        // beneath it.
        var blocked = Write("file", "");
        Assert.Equal(2, Run(new RunOptions { Headless = true, Frames = 1, LogFile = Path.Combine(blocked, "run.log") }));
        Assert.StartsWith("kerbside: cannot write the log file", errors.ToString(), StringComparison.Ordinal);
        Assert.False(registered);
    }

    [Fact]
    public void A_folder_given_for_the_script_or_the_log_is_named_as_a_folder()
    {
        var folder = dir.CreateSubdirectory("shots").FullName;
        Assert.Equal(2, Run(new RunOptions { Headless = true, Frames = 1, LogFile = folder }));
        Assert.Equal($"kerbside: cannot write the log file {folder}: it is a folder; name a file in it{Environment.NewLine}", errors.ToString());
        // Emptied so that the exact comparison below sees only the second run's line.
        errors.GetStringBuilder().Clear();
        Assert.Equal(2, Run(new RunOptions { Headless = true, Frames = 1, Script = folder }));
        Assert.Equal($"kerbside: {folder}: is a folder, not a script file{Environment.NewLine}", errors.ToString());
        Assert.False(registered);
    }
}
