/*
 * Plays scripts with ScriptRunner against a small hosted game, frame by frame, and checks what the
 * game received and how the script ended. Start must come first: it hosts a Menu scene and fills
 * the widgets and complete fields. Runner then parses the text and installs the runner as the
 * host's input, and RunOut steps the host until the script finishes. Tests read Failure, which is
 * null for a script that passed and otherwise one line naming the script line. Frame numbers in
 * the expected values rest on 60 frames to the second.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Storage;
using Kerbside.Engine.Tests.Core;

namespace Kerbside.Engine.Tests.Hosting;

[Collection("run")]
public class ScriptRunnerTests
{
    /// <summary>Notes keys as the game sees them each frame.</summary>
    private sealed class KeyWatcher : Behaviour
    {
        /// <summary>
        /// Entries read as event#frame, in the order the checks below are made, so a frame with
        /// both a key press and throttle lists the press first.
        /// </summary>
        public readonly List<string> Seen = new();

        protected internal override void Update()
        {
            var f = Time.frameCount;
            if (Input.GetKeyDown(Key.W))
            {
                Seen.Add($"down#{f}");
            }
            if (Input.GetKeyUp(Key.W))
            {
                Seen.Add($"up#{f}");
            }
            // Reads the action and not the key, which shows that scripted keys also pass through
            // the bindings set by TestKeys.Bind.
            if (Input.GetAction(Kerbside.Engine.Vehicles.CarActions.Throttle) > 0)
            {
                Seen.Add($"throttle#{f}");
            }
        }
    }

    /// <summary>
    /// Serves twice: it is a sink for the game's log, and the runner gets it to look for the lines
    /// that expect log waits for.
    /// </summary>
    private readonly LogCapture log = new();
    /// <summary>
    /// Stays null when Start is called without widgets, so those tests must not touch it.
    /// </summary>
    private FakeWidgets widgets = null!;
    private GameObject complete = null!;

    private Host Start(bool withWidgets = true) => Host.Start(rt =>
    {
        TestKeys.Bind(rt);
        Log.AddSink(log);
        if (withWidgets)
        {
            widgets = FakeWidgets.Install(rt);
        }
        rt.Scenes.Register("Menu", b => b.Step(() =>
        {
            var canvas = new GameObject("Canvas");
            foreach (var n in new[] { "Home", "Pager", "CashText" })
            {
                new GameObject(n).transform.SetParent(canvas.transform);
            }
            complete = new GameObject("Complete");
            complete.transform.SetParent(canvas.transform);
            // Switched off so that tests can tell an inactive object from a missing one, and see a
            // click activate it.
            complete.SetActive(false);
            new GameObject("Watcher").AddComponent<KeyWatcher>();
        }));
        // No test here loads this scene; it gives the failing scene check a name that is
        // registered but not current.
        rt.Scenes.Register("Gameplay", b => b.Step(() => new GameObject("Road")));
    }, "Menu");

    /// <summary>
    /// Parses under the name t.txt, which is why failures begin with it. Without the Input
    /// assignment the scripted keys and pointer would not reach the game.
    /// </summary>
    private static ScriptRunner Runner(Host host, string text, LogCapture log)
    {
        var runner = new ScriptRunner(ScriptParser.Parse(text, "t.txt"), host.Runtime, log);
        host.Input = runner;
        return runner;
    }

    /// <summary>
    /// The frame limit turns a script that hangs into a failed test instead of an endless loop.
    /// </summary>
    private static void RunOut(Host host, ScriptRunner runner, int maxFrames = 2000) =>
        Assert.True(host.StepUntil(() => runner.Finished, maxFrames), "the script did not finish");

    [Fact]
    public void A_click_is_a_press_then_a_release_through_the_pointer_events_and_the_next_line_sees_its_effect()
    {
        using var host = Start();
        // The action stands for the button's click handler. It activates Complete, which the
        // script's last line then expects.
        widgets.Buttons["Home"] = (new Vector2(300, 200), () => complete.SetActive(true));
        var runner = Runner(host, "wait 2 frames\nclick Canvas/Home\nexpect active Complete", log);
        RunOut(host, runner);
        Assert.Null(runner.Failure);
        // The wait takes frames 1 and 2, the press falls in frame 3 and the release in frame 4.
        Assert.Equal(["PointerDown@300,200#3", "PointerUp@300,200#4"], widgets.Pointer);
    }

    [Fact]
    public void A_drag_presses_moves_over_its_time_and_releases_at_the_offset()
    {
        using var host = Start();
        widgets.Buttons["Pager"] = (new Vector2(1000, 500), () => { });
        var runner = Runner(host, "drag Pager by -600,0 over 0.1", log);
        RunOut(host, runner);
        Assert.Null(runner.Failure);
        Assert.Equal("PointerDown@1000,500#1", widgets.Pointer[0]);
        // 0.1 s is 6 frames. The press is in frame 1, then frames 2 to 7 move by -100 each, from
        // 900 to 400, and the release shares frame 7 with the last move.
        Assert.Equal("PointerUp@400,500#7", widgets.Pointer[^1]);
        var moves = widgets.Pointer.Where(p => p.StartsWith("PointerMove", StringComparison.Ordinal)).ToList();
        Assert.Equal(6, moves.Count);
        Assert.Equal("PointerMove@400,500#7", moves[^1]);
        Assert.Equal("PointerMove@900,500#2", moves[0]);
    }

    [Fact]
    public void Keys_are_fed_to_the_frames_the_script_names_and_map_to_actions()
    {
        using var host = Start();
        var runner = Runner(host, "key tap W\nhold W 0.05\nkey down W\nwait 1 frames\nkey up W", log);
        RunOut(host, runner);
        // One more frame after the script has finished, which would expose a key still held.
        host.Step();
        var seen = EngineObject.FindObjectOfType<KeyWatcher>()!.Seen;
        // The tap is down in frame 1 and up in 2. Holding for 0.05 s is 3 frames, 3 to 5, with the
        // release in 6. The last press is in frame 7, the wait takes 8 and the release comes in 9.
        Assert.Equal(
            ["down#1", "throttle#1", "up#2",
             "down#3", "throttle#3", "throttle#4", "throttle#5", "up#6",
             "down#7", "throttle#7", "throttle#8", "up#9"],
            seen);
    }

    [Fact]
    public void Waits_count_real_time_of_the_game_loop_even_at_time_scale_zero()
    {
        using var host = Start();
        Time.timeScale = 0f;
        var runner = Runner(host, "wait 1.5\nwait 30 frames", log);
        RunOut(host, runner);
        // 1.5 s is 90 frames, then 30 more, and one frame in which the script ends. Waits measured
        // in scaled time would never finish at scale zero.
        Assert.Equal(1 + 90 + 30, Time.frameCount);
    }

    [Fact]
    public void Expectations_that_hold_pass_and_the_script_ends_cleanly()
    {
        using var host = Start();
        var prefs = new FakePrefs();
        // Controls is left out on purpose, so that its expectation meets a key with no value.
        prefs.Values["TotalCash"] = "100";
        host.Runtime.SetService<IPreferenceReader>(prefs);
        // The script asks for "100" only, so the check is for contained text, not for equality.
        widgets.Texts["CashText"] = "Cash: 100";
        widgets.Disabled.Add("Pager");
        var runner = Runner(host, """
            expect scene "Menu"
            expect active Canvas/Home
            expect inactive Complete
            expect pref "TotalCash" = "100"
            expect pref "Controls" absent
            expect text CashText "100"
            expect interactable Home
            expect not-interactable Pager
            expect log "ping" within 1
            expect log "ping" within 1
            """, log);
        // The state checks pass without waiting, and the script then stops at the first expect
        // log, as nothing has logged "ping" yet.
        host.Step(10);
        Log.Line("one ping");
        host.Step(10);
        Assert.False(runner.Finished); // the second expect log wants a second line
        // A log line satisfies one expectation only. Both pings come well inside the limit, as 10
        // frames are about 0.17 s of the 1 s allowed.
        Log.Line("two pings");
        host.Step(2);
        Assert.True(runner.Finished);
        Assert.Null(runner.Failure);
    }

    [Theory]
    [InlineData("expect scene \"Gameplay\"", "t.txt:1: expected scene \"Gameplay\", but the scene is \"Menu\"")]
    [InlineData("expect active Complete", "t.txt:1: expected \"Complete\" active, but it is inactive (Canvas/Complete)")]
    [InlineData("expect inactive Home", "t.txt:1: expected \"Home\" inactive, but it is active (Canvas/Home)")]
    [InlineData("expect inactive Nothing", "t.txt:1: expected \"Nothing\" inactive, but there is no object at that path")]
    [InlineData("expect active Nothing", "t.txt:1: expected \"Nothing\" active, but there is no object at that path")]
    [InlineData("wait 1\nexpect log \"mission failed\" within 0.5", "t.txt:2: expected a log line containing \"mission failed\" within 0.5 s; none came")]
    [InlineData("click Complete", "t.txt:1: no active object at \"Complete\" (inactive: Canvas/Complete)")]
    [InlineData("click Nothing", "t.txt:1: no object at \"Nothing\"")]
    [InlineData("expect text CashText \"200\"", "t.txt:1: expected the text at \"CashText\" to contain \"200\", but it is \"100\"")]
    [InlineData("expect not-interactable Home", "t.txt:1: expected \"Home\" not to be interactable, but it is")]
    [InlineData("expect pref \"TotalCash\" = \"100\"", "t.txt:1: expect pref needs the preference store, which this run does not have")]
    [InlineData("screenshot shots/menu.png", "t.txt:1: screenshot needs a window; this run is headless")]
    public void A_failed_line_stops_the_script_with_one_line_naming_it(string script, string expected)
    {
        using var host = Start();
        widgets.Texts["CashText"] = "100";
        // The quit added at the end would set QuitRequested if the script went on after its
        // failing line.
        var runner = Runner(host, script + "\nquit", log);
        RunOut(host, runner);
        Assert.Equal(expected, runner.Failure);
        Assert.False(host.Runtime.QuitRequested);
    }

    [Fact]
    public void Two_objects_at_one_path_are_an_error_listing_both()
    {
        using var host = Start();
        // A second Home at the top level. A path matches at any depth, so "Home" fits this object
        // and Canvas/Home alike.
        new GameObject("Home");
        var runner = Runner(host, "click Home", log);
        RunOut(host, runner);
        Assert.Equal("t.txt:1: \"Home\" matches 2 active objects: Canvas/Home, Home; name a parent to tell them apart", runner.Failure);
    }

    [Theory]
    [InlineData("click Home", "t.txt:1: click needs the widget toolkit, which this run does not have")]
    [InlineData("drag Home by 1,1 over 0", "t.txt:1: drag needs the widget toolkit, which this run does not have")]
    [InlineData("expect text Home \"x\"", "t.txt:1: expect text needs the widget toolkit, which this run does not have")]
    [InlineData("expect interactable Home", "t.txt:1: expect interactable needs the widget toolkit, which this run does not have")]
    public void Widget_commands_without_the_widget_toolkit_fail_with_one_line(string script, string expected)
    {
        // The scene still has an object called Home, so the missing toolkit is the only reason for
        // these lines to fail.
        using var host = Start(withWidgets: false);
        var runner = Runner(host, script, log);
        RunOut(host, runner);
        Assert.Equal(expected, runner.Failure);
    }

    private sealed class BrokenPrefs : IPreferenceReader
    {
        public string? Read(string key) => throw new IOException("disk gone");
    }

    [Fact]
    public void A_fault_behind_a_service_fails_the_line_instead_of_the_run()
    {
        using var host = Start();
        host.Runtime.SetService<IPreferenceReader>(new BrokenPrefs());
        // The exception must end up in Failure with its type name and message. If it escaped the
        // runner, stepping the host would throw here.
        var runner = Runner(host, "wait 1 frames\nexpect pref \"Cash\" absent", log);
        RunOut(host, runner);
        Assert.Equal("t.txt:2: IOException: disk gone", runner.Failure);
    }

    [Fact]
    public void Quit_ends_the_run()
    {
        using var host = Start();
        // The line after quit would fail if it were played, so a null Failure shows that the
        // script stopped at quit.
        var runner = Runner(host, "wait 3 frames\nquit\nexpect scene \"Nowhere\"", log);
        RunOut(host, runner);
        Assert.Null(runner.Failure);
        Assert.False(host.Running);
    }
}
