/*
 * Checks which lifecycle messages a component gets, in what order and how often, as objects are
 * created, enabled, shown, hidden and finally shut down with the run. Recorders write each message
 * into a journal and can run a hook inside it, which lets a test change the scene in the middle of
 * a frame. A manual clock fixes the length of a frame, and with it the number of physics steps the
 * expected lists contain.
 */
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;

namespace Kerbside.Engine.Tests.Core;

[Collection("run")]
public class LifecycleTests
{
    private readonly List<string> journal = new();

    /// <summary>
    /// At the default 1/60 s a frame is shorter than a 0.02 s physics step, so some frames have no
    /// FixedUpdate at all. Tests that are not about physics drop those entries to get a fixed list.
    /// </summary>
    private List<string> WithoutPhysics(List<string> j) => j.Where(m => !m.EndsWith(":FixedUpdate", StringComparison.Ordinal)).ToList();

    private static Host StartRun(double frameSeconds = 1.0 / 60.0) => Host.Start(clock: new ManualClock(frameSeconds));

    [Fact]
    public void Messages_come_in_order_and_start_precedes_the_first_physics_step_and_update()
    {
        using var host = StartRun(frameSeconds: 0.05); // two physics steps a frame
        var a = journal.Recorded("a");
        Assert.Equal(["a:Awake", "a:OnEnable"], journal);
        host.Step();
        Assert.Equal(
            ["a:Awake", "a:OnEnable", "a:Start", "a:FixedUpdate", "a:FixedUpdate", "a:Update", "a:LateUpdate"],
            journal);
        journal.Clear();
        a.gameObject.SetActive(false);
        a.gameObject.SetActive(true);
        host.Step();
        // Three physics steps this time: the first frame used 0.04 of its 0.05 s, and the 0.01 s
        // left over makes 0.06 s. Awake and Start are not sent again when an object is hidden and
        // shown.
        Assert.Equal(["a:OnDisable", "a:OnEnable", "a:FixedUpdate", "a:FixedUpdate", "a:FixedUpdate", "a:Update", "a:LateUpdate"], journal);
    }

    [Fact]
    public void A_disabled_component_awakes_but_starts_only_once_enabled()
    {
        using var host = StartRun();
        // The setup runs while the object is still inactive, so the component is already disabled
        // when Awake comes and gets no OnEnable.
        var d = journal.Recorded("d", setup: r => r.enabled = false);
        host.Step(3);
        Assert.Equal(["d:Awake"], journal);
        d.enabled = true;
        Assert.Equal(["d:Awake", "d:OnEnable"], journal);
        host.Step();
        Assert.Equal(["d:Awake", "d:OnEnable", "d:Start", "d:Update", "d:LateUpdate"], WithoutPhysics(journal));
        d.enabled = false;
        d.enabled = true;
        host.Step();
        Assert.Equal(1, journal.Count(j => j == "d:Start"));
    }

    [Fact]
    public void Creation_waits_until_the_object_is_active_in_the_hierarchy()
    {
        using var host = StartRun();
        var parent = new GameObject("parent");
        parent.SetActive(false);
        var child = journal.Recorded("child", parent: parent.transform);
        Assert.Empty(journal);
        // The object's own flag stays true; only the inactive parent holds back its messages.
        Assert.True(child.gameObject.activeSelf);
        Assert.False(child.gameObject.activeInHierarchy);
        parent.SetActive(true);
        Assert.Equal(["child:Awake", "child:OnEnable"], journal);
    }

    [Fact]
    public void An_object_activated_during_a_physics_step_starts_before_its_first_fixed_update()
    {
        using var host = StartRun(frameSeconds: 0.04); // exactly two physics steps a frame
        var late = journal.Recorded("late", active: false);
        var trigger = journal.Recorded("trigger");
        host.Step();
        journal.Clear();
        // The hook fires in both physics steps of the frame, and the flag limits the activation to
        // the first.
        var once = true;
        trigger.On["FixedUpdate"] = _ =>
        {
            if (once)
            {
                once = false;
                late.gameObject.SetActive(true);
            }
        };
        host.Step();
        var lateMessages = journal.Where(j => j.StartsWith("late:", StringComparison.Ordinal)).ToList();
        // A single FixedUpdate: the object was shown during the first of the two steps and joins
        // in from the second, after its Start.
        Assert.Equal(["late:Awake", "late:OnEnable", "late:Start", "late:FixedUpdate", "late:Update", "late:LateUpdate"], lateMessages);
    }

    [Fact]
    public void A_component_added_during_awake_awakes_at_once_and_starts_once()
    {
        using var host = StartRun();
        Recorder? added = null;
        journal.Recorded("host", setup: r => r.On["Awake"] = self =>
        {
            added = self.gameObject.AddComponent<Recorder>();
        });
        host.Step(2);
        Assert.Equal(["host:Awake", "host:OnEnable", "host:Start", "host:Update", "host:LateUpdate", "host:Update", "host:LateUpdate"], WithoutPhysics(journal));
        // The added component writes into its own list, since it was not made by Recorded, but
        // under the same object name. Its messages match those of the component that added it,
        // with one Awake and one Start.
        Assert.Equal(["host:Awake", "host:OnEnable", "host:Start", "host:Update", "host:LateUpdate", "host:Update", "host:LateUpdate"], WithoutPhysics(added!.Journal));
    }

    [Fact]
    public void An_object_that_deactivates_itself_in_awake_leaves_its_other_components_asleep_until_shown()
    {
        using var host = StartRun();
        var first = journal.Recorded("o", active: false, setup: r => r.On["Awake"] = self => self.gameObject.SetActive(false));
        var second = first.gameObject.AddComponent<Recorder>();
        second.Journal = journal;
        first.gameObject.SetActive(true);
        host.Step();
        // The first component hid the object inside its Awake, so it got no OnEnable and the
        // second component did not even wake.
        Assert.Equal(["o:Awake"], journal);
        first.On.Clear();
        first.gameObject.SetActive(true);
        host.Step();
        // Both components write under the name o. The first has had its Awake and gets only
        // OnEnable; the second Awake and OnEnable belong to the other component, and then both
        // start.
        Assert.Equal(["o:Awake", "o:OnEnable", "o:Awake", "o:OnEnable", "o:Start", "o:Start", "o:Update", "o:Update"],
            WithoutPhysics(journal).Where(j => !j.EndsWith("LateUpdate", StringComparison.Ordinal)));
    }

    [Fact]
    public void Quitting_the_run_sends_the_quit_message_once()
    {
        // Disposed by hand and not with a using, because the checks come after the run has ended.
        var host = StartRun();
        journal.Recorded("q");
        host.Step();
        host.Dispose();
        Assert.Equal(1, journal.Count(j => j == "q:OnApplicationQuit"));
        Assert.False(Runtime.HasCurrent);
    }

    [Fact]
    public void Focus_changes_reach_started_enabled_components_once_each_between_input_and_updates()
    {
        using var host = StartRun();
        var a = journal.Recorded("a");
        var off = journal.Recorded("off", setup: r => r.enabled = false);
        // The script acts as the input source, so its focus changes arrive with the frame's input.
        // The second focus on changes nothing and must send no message.
        var runner = new ScriptRunner(ScriptParser.Parse("wait 1 frames\nfocus off\nwait 2 frames\nfocus on\nfocus on", "t.txt"), host.Runtime, new LogCapture());
        host.Input = runner;
        Assert.True(host.StepUntil(() => runner.Finished, 50));
        host.Step(2);
        // Any focus message to the disabled component would also pass this filter and break the
        // comparison.
        var heard = journal.Where(j => j.Contains("Focus", StringComparison.Ordinal) || j == "a:Start").ToList();
        Assert.Equal(["a:Start", "a:OnApplicationFocus(False)", "a:OnApplicationFocus(True)"], heard);
        Assert.False(off.enabled);
        var i = journal.IndexOf("a:OnApplicationFocus(False)");
        Assert.Equal("a:LateUpdate", journal[i - 1]);
        // The frame may have no physics step, so either message can come next.
        Assert.Contains(journal[i + 1], new[] { "a:FixedUpdate", "a:Update" });
    }
}
