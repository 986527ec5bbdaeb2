/*
 * Pins down how scenes are built, switched and searched. Tests register builders made of steps,
 * load by name, advance the host frame by frame, and then read a shared journal of "name:Message"
 * entries written by recorder objects. A requested load takes effect only when a frame is stepped,
 * so asserts placed before and after host.Step check different states. Async loads spread their
 * build steps over frames and switch at the end, and objects marked with DontDestroyOnLoad outlive
 * the switch.
 */
using System.Collections;
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;

namespace Kerbside.Engine.Tests.Core;

[Collection("run")]
public class SceneTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the journal starts empty
    /// every time.
    /// </summary>
    private readonly List<string> journal = new();

    /// <summary>
    /// Starts in scene A, which holds one recorder "a". B makes one recorder per build step, named
    /// b0, b1 and so on, so buildSteps sets how long an async load of B can be spread out.
    /// </summary>
    private Host StartWithScenes(int buildSteps = 3) => Host.Start(rt =>
    {
        rt.Scenes.Register("A", b => b.Step(() => journal.Recorded("a")));
        rt.Scenes.Register("B", b =>
        {
            for (var i = 0; i < buildSteps; i++)
            {
                // A for loop has one shared variable. Without this copy, a step run after the loop
                // would read its final value and name its recorder b3 instead of b0, b1 or b2.
                var n = i;
                b.Step(() => journal.Recorded($"b{n}"));
            }
        });
    }, "A");

    [Fact]
    public void A_load_switches_at_the_end_of_the_frame_and_the_old_scene_goes()
    {
        using var host = StartWithScenes();
        var a = (Recorder)EngineObject.FindObjectOfType<Recorder>()!;
        a.On["Update"] = _ =>
        {
            // The handler removes itself first, so the load is requested once.
            a.On.Remove("Update");
            SceneManager.LoadScene("B");
            // The request alone changes nothing: A stays active for the rest of the frame.
            Assert.Equal("A", SceneManager.GetActiveScene().Name);
        };
        host.Step(2);
        Assert.Equal("B", SceneManager.GetActiveScene().Name);
        Assert.True(a.IsDestroyed);
        // The order must be the last message of the old frame, then the teardown of A, then the
        // first Awake in B, so the two scenes are never awake together.
        var firstFrame = journal.IndexOf("a:LateUpdate");
        Assert.True(firstFrame < journal.IndexOf("a:OnDestroy"));
        Assert.True(journal.IndexOf("a:OnDestroy") < journal.IndexOf("b0:Awake"));
        // An unregistered name is reported by the return value, not by an exception.
        Assert.False(SceneManager.LoadScene("Nowhere"));
    }

    [Fact]
    public void Objects_kept_across_loads_survive_and_stay_found()
    {
        using var host = StartWithScenes();
        var keeper = journal.Recorded("keeper");
        EngineObject.DontDestroyOnLoad(keeper);
        host.Step();
        SceneManager.LoadScene("B");
        host.Step();
        Assert.False(keeper.IsDestroyed);
        // B also builds b1 and b2, so the filter names just the two recorders of interest. The
        // count is 2 only if the kept object is still found by type next to the new scene's
        // objects.
        Assert.Equal(2, EngineObject.FindObjectsOfType<Recorder>().Count(r => r.name is "keeper" or "b0"));
        Assert.NotNull(GameObject.Find("keeper"));
        SceneManager.LoadScene("A");
        host.Step();
        Assert.False(keeper.IsDestroyed);
        // Being kept means no interruption at all: the object is not switched off and on again
        // during either load.
        Assert.DoesNotContain("keeper:OnDisable", journal);
    }

    [Fact]
    public void An_object_a_builder_keeps_across_loads_survives_the_next_load()
    {
        using var host = Host.Start(rt =>
        {
            // The object is marked as kept while its own scene is still being built, before the
            // load of K has finished.
            rt.Scenes.Register("K", b => b.Step(() => EngineObject.DontDestroyOnLoad(journal.Recorded("keeper"))));
            rt.Scenes.Register("B", b => b.Step(() => journal.Recorded("b")));
        }, "K");
        var keeper = GameObject.Find("keeper")!;
        SceneManager.LoadScene("B");
        host.Step();
        Assert.False(keeper.IsDestroyed);
        Assert.Same(host.Runtime.Scenes.Kept, keeper.Scene);
        // Moving to the kept scene in the middle of a build must neither skip Awake nor run it
        // twice.
        Assert.Equal(1, journal.Count(j => j == "keeper:Awake"));
    }

    [Fact]
    public void What_on_destroy_spawns_while_a_scene_unloads_goes_with_that_scene()
    {
        using var host = StartWithScenes();
        var a = EngineObject.FindObjectOfType<Recorder>()!;
        Recorder? spawned = null;
        // Creates a new object while A is being torn down. If it landed in B or in no scene, it
        // would outlive the scene that spawned it.
        a.On["OnDestroy"] = _ => spawned = journal.Recorded("spawned");
        SceneManager.LoadScene("B");
        host.Step();
        Assert.NotNull(spawned);
        Assert.True(spawned!.IsDestroyed);
        // Clears the entries from the unload, so anything found after three more frames would come
        // from a spawned object that is still running.
        journal.Clear();
        host.Step(3);
        Assert.DoesNotContain(journal, j => j.StartsWith("spawned:", StringComparison.Ordinal));
        Assert.Equal("B", SceneManager.GetActiveScene().Name);
    }

    [Fact]
    public void An_async_load_builds_over_frames_with_rising_progress_and_no_messages_until_done()
    {
        using var host = StartWithScenes(buildSteps: 4);
        var a = (Recorder)EngineObject.FindObjectOfType<Recorder>()!;
        var op = SceneManager.LoadSceneAsync("B")!;
        var seen = new List<float>();
        IEnumerator Watch()
        {
            yield return op;
            journal.Add("loaded");
        }
        // The routine belongs to a, which lives in the scene being replaced, so it ends with that
        // object before it can resume.
        a.StartCoroutine(Watch());
        while (!op.isDone)
        {
            host.Step();
            seen.Add(op.progress);
            if (!op.isDone)
            {
                // Objects already built for B stay silent until the switch, so no b entry of any
                // kind may appear yet.
                Assert.DoesNotContain(journal, j => j.StartsWith('b'));
                Assert.Equal("A", SceneManager.GetActiveScene().Name);
            }
            // Fails at the tenth frame, so a load that never finishes cannot hang the test run.
            Assert.True(seen.Count < 10);
        }
        Assert.True(seen.Count >= 4);
        // Equality with the sorted copy shows that progress never falls, and the distinct count
        // below rules out repeats. Together they mean it rises on every frame.
        Assert.Equal(seen.OrderBy(p => p), seen);
        Assert.True(seen.Distinct().Count() == seen.Count);
        Assert.Equal(1f, seen[^1]);
        Assert.Equal("B", SceneManager.GetActiveScene().Name);
        Assert.Contains("b3:Awake", journal);
        Assert.True(a.IsDestroyed); // the watcher went with its scene
        Assert.DoesNotContain("loaded", journal);
    }

    [Fact]
    public void With_a_frame_budget_an_async_load_runs_the_steps_that_fit_and_its_progress_follows()
    {
        // Each step takes 3 ms of the clock: an 8 ms budget fits three a frame (the third ends past it).
        var now = 0.0;
        using var host = Host.Start(rt =>
        {
            rt.Scenes.Register("A", b => b.Step(() => journal.Recorded("a")));
            rt.Scenes.Register("B", b =>
            {
                for (var i = 0; i < 7; i++)
                {
                    var n = i;
                    b.Step(() =>
                    {
                        now += 0.003;
                        journal.Recorded($"b{n}");
                    });
                }
            });
            // The budget is measured with this clock, which moves only when a build step adds 3
            // ms, so the result does not depend on the speed of the machine.
            rt.Scenes.SetBuildBudget(0.008, () => now);
        }, "A");
        var op = SceneManager.LoadSceneAsync("B")!;
        host.Step();
        // Progress counts seven build steps plus one part for the switch, hence eighths. The first
        // frame runs steps at 3, 6 and 9 ms and stops at 3/8, the second reaches 6/8, and the
        // third runs the last step and switches.
        Assert.Equal(3f / 8f, op.progress);
        Assert.Equal("A", SceneManager.GetActiveScene().Name);
        host.Step();
        Assert.Equal(6f / 8f, op.progress);
        host.Step();
        Assert.True(op.isDone);
        Assert.Equal(1f, op.progress);
        Assert.Equal("B", SceneManager.GetActiveScene().Name);

        // A step longer than the whole budget still runs, one a frame.
        journal.Clear();
        now = 0.0;
        Runtime.Current.Scenes.SetBuildBudget(0.002, () => now);
        op = SceneManager.LoadSceneAsync("B")!;
        host.Step();
        // The first step ends at 3 ms, already past the 2 ms budget, so one step of eight parts is
        // done. Running at least one step a frame keeps a load from stalling.
        Assert.Equal(1f / 8f, op.progress);
    }

    [Fact]
    public void A_routine_on_a_kept_object_waits_for_the_async_load()
    {
        using var host = StartWithScenes();
        var keeper = journal.Recorded("keeper");
        EngineObject.DontDestroyOnLoad(keeper);
        var op = SceneManager.LoadSceneAsync("B")!;
        // The keeper is not destroyed by the switch, so its routine can resume once the operation
        // is done, unlike one started on an object of the old scene.
        keeper.StartCoroutine(keeper.Steps("wait", op));
        // StepUntil returns false if the condition is not met within ten frames, which fails the
        // assert instead of looping on.
        Assert.True(host.StepUntil(() => journal.Contains("wait1"), maxFrames: 10));
        Assert.True(op.isDone);
        Assert.Contains("b2:Awake", journal);
    }

    [Fact]
    public void Find_of_type_skips_inactive_and_destroyed_objects()
    {
        using var host = Host.Start();
        var hidden = journal.Recorded("hidden", active: false);
        Assert.Null(EngineObject.FindObjectOfType<Recorder>());
        var shown = journal.Recorded("shown");
        Assert.Same(shown, EngineObject.FindObjectOfType<Recorder>());
        EngineObject.Destroy(shown.gameObject);
        // No frame is stepped after Destroy, so the object must drop out of searches at once.
        Assert.Empty(EngineObject.FindObjectsOfType<Recorder>());
        hidden.gameObject.SetActive(true);
        Assert.Same(hidden, EngineObject.FindObjectOfType<Recorder>());
    }

    /// <summary>
    /// A path matches when its segments are the last ones of the full path, whole and without gaps.
    /// "Pause/Home" leaves out Panel, so it finds nothing, while "Home" alone matches at any depth.
    /// </summary>
    [Theory]
    [InlineData("Panel/Home", "Canvas/Pause/Panel/Home")]
    [InlineData("Home", "Canvas/Pause/Panel/Home")]
    [InlineData("Pause/Panel/Home", "Canvas/Pause/Panel/Home")]
    [InlineData("Pause/Home", null)]
    [InlineData("Canvas/Home", null)]
    public void Paths_match_the_tail_of_the_full_path(string path, string? expected)
    {
        using var host = Host.Start();
        var canvas = new GameObject("Canvas");
        var pause = new GameObject("Pause");
        pause.transform.SetParent(canvas.transform);
        var panel = new GameObject("Panel");
        panel.transform.SetParent(pause.transform);
        new GameObject("Home").transform.SetParent(panel.transform);
        Assert.Equal(expected, GameObject.Find(path)?.transform.Path());
    }
}
