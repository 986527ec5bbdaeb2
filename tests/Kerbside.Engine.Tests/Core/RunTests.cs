/*
 * Checks that a run starts clean and that random numbers, logging and message faults behave as the
 * rest of the engine tests rely on. Each test opens a Host in a using statement, acts through
 * static entry points such as Log, Rng and Time, and steps frames by hand. Those entry points are
 * shared state, so a value left behind by one test would show in another. The class sits in the
 * "run" collection, whose test classes xUnit does not run in parallel with each other.
 */
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;

namespace Kerbside.Engine.Tests.Core;

[Collection("run")]
public class RunTests
{
    /// <summary>
    /// The first instance to awake claims the static field, and a later one destroys its own object
    /// and returns before it can replace the first.
    /// </summary>
    internal sealed class Singleton : Behaviour
    {
        public static Singleton? instance;

        public static int Starts { get; private set; }

        /// <summary>
        /// Runs once per process, on first use of the type, so the registered callback has to serve
        /// every later run. It resets only Starts, yet the test also expects instance to be null
        /// when a run begins.
        /// </summary>
        static Singleton() => RunStatics.Register(() => Starts = 0);

        protected internal override void Awake()
        {
            if (instance is not null)
            {
                Destroy(gameObject);
                return;
            }
            instance = this;
        }

        protected internal override void Start() => Starts++;
    }

    // Run twice: each run must look like a freshly started program.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Each_run_starts_with_fresh_statics(int attempt)
    {
        Assert.True(attempt > 0);
        using var host = Host.Start();
        Assert.Null(Singleton.instance);
        Assert.Equal(0, Singleton.Starts);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(0, Time.frameCount);
        var capture = new LogCapture();
        Log.AddSink(capture);

        new GameObject("first").AddComponent<Singleton>();
        new GameObject("second").AddComponent<Singleton>();
        host.Step();
        Assert.Equal("first", Singleton.instance!.name);
        Assert.Equal(1, Singleton.Starts);
        Assert.Null(GameObject.Find("second"));
        // Leaves a stopped clock, a claimed instance and an added sink behind on purpose.
        // Whichever case runs second fails its opening asserts if any of the checked values
        // survive.
        Time.timeScale = 0f;
        Log.Line("leaks?");
        host.Step(5);
    }

    [Fact]
    public void A_seeded_source_repeats_its_sequence_and_stays_in_range()
    {
        using var host = Host.Start();
        Rng.Seed(42);
        var first = Enumerable.Range(0, 50).Select(_ => Rng.Range(0, 6)).ToList();
        Rng.Seed(42);
        var second = Enumerable.Range(0, 50).Select(_ => Rng.Range(0, 6)).ToList();
        Assert.Equal(first, second);
        Assert.All(first, v => Assert.InRange(v, 0, 5));
        // The seed fixes the 50 draws, so seeing all six values is a repeatable result and not a
        // matter of luck.
        Assert.Equal(6, first.Distinct().Count());
        // An empty range returns its lower bound instead of throwing.
        Assert.Equal(3, Rng.Range(3, 3));
    }

    [Fact]
    public void Log_lines_reach_every_sink_and_a_file()
    {
        using var host = Host.Start();
        var dir = Directory.CreateTempSubdirectory("kerbside-log");
        try
        {
            // The "sub" folder does not exist yet, so the sink has to create it.
            var path = Path.Combine(dir.FullName, "sub", "run.log");
            var capture = new LogCapture();
            // The inner using closes the file before it is read back and before its folder is
            // deleted.
            using (var file = new FileLogSink(path))
            {
                Log.AddSink(capture);
                Log.AddSink(file);
                Log.Line("mission failed");
                Log.Warning("page missing");
                Log.Error("broken");
            }
            // The capture keeps level and bare text apart, while the file puts the level in front
            // of warnings and errors only.
            Assert.Equal([(LogLevel.Info, "mission failed"), (LogLevel.Warning, "page missing"), (LogLevel.Error, "broken")], capture.Entries);
            Assert.Equal(["mission failed", "warning: page missing", "error: broken"], File.ReadAllLines(path));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Theory]
    [InlineData("Awake")]
    [InlineData("OnEnable")]
    [InlineData("Start")]
    [InlineData("Update")]
    [InlineData("OnDisable")]
    [InlineData("OnDestroy")]
    public void A_fault_in_a_message_is_logged_and_the_scene_and_frame_go_on(string message)
    {
        var journal = new List<string>();
        using var host = Host.Start(rt =>
        {
            rt.Scenes.Register("A", b => b.Step(() =>
            {
                journal.Recorded("bad", setup: r => r.On[message] = _ => throw new InvalidOperationException("boom"));
                journal.Recorded("good");
            }));
            rt.Scenes.Register("B", b => b.Step(() => journal.Recorded("next")));
        });
        // Scene A is loaded by hand only after the sink is added, since a fault in Awake or
        // OnEnable is raised during the load itself.
        var capture = new LogCapture();
        Log.AddSink(capture);
        host.Runtime.Scenes.Load("A");
        // Two frames take A through Start and Update. OnDisable and OnDestroy faults come only
        // when B replaces A.
        host.Step(2);
        SceneManager.LoadScene("B");
        host.Step(2);
        Assert.Contains("good:Update", journal);
        Assert.Contains("good:OnDestroy", journal);
        Assert.Contains("next:Update", journal);
        // An Update fault is logged without the message name: "Recorder on bad: ..." against
        // "Recorder on bad in Awake: ...".
        var where = message == "Update" ? "" : $" in {message}";
        Assert.True(capture.Contains($"Recorder on bad{where}: InvalidOperationException: boom"), string.Join("\n", capture.Lines));
    }
}
