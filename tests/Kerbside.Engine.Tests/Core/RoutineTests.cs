/*
 * Tests coroutines on a component: when they start and resume, how the two kinds of timed wait
 * behave, how they nest, and what stops them. Most routines come from Recorder.Steps, which writes
 * its label with a rising number at the start and after each wait, so the journal shows how far a
 * routine has come. The tests alternate host steps with checks for the next number being there or
 * still missing.
 */
using System.Collections;
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;

namespace Kerbside.Engine.Tests.Core;

[Collection("run")]
public class RoutineTests
{
    private readonly List<string> journal = new();

    [Fact]
    public void A_routine_runs_at_once_up_to_its_first_wait_and_resumes_on_the_next_frame()
    {
        using var host = Host.Start();
        var r = journal.Recorded("r");
        r.StartCoroutine(r.Steps("s", null, null));
        // The body runs inside StartCoroutine up to its first yield, so s0 is there before any
        // frame. Start is missing because it comes with the first step.
        Assert.Equal(["r:Awake", "r:OnEnable", "s0"], journal);
        host.Step();
        Assert.Equal("s1", journal[^2]); // after this frame's Update, before LateUpdate
        Assert.Equal("r:LateUpdate", journal[^1]);
        host.Step();
        Assert.Contains("s2", journal);
    }

    [Fact]
    public void A_zero_second_wait_started_in_update_resumes_on_the_next_frame()
    {
        using var host = Host.Start();
        var r = journal.Recorded("r");
        var once = true;
        r.On["Update"] = self =>
        {
            if (once)
            {
                once = false;
                // Routines resume after Update in the same frame, so a zero wait begun here would
                // end at once if it did not hold for at least a frame. The expected steps are z0
                // now, z1 in the next frame and z2 in the one after.
                self.StartCoroutine(self.Steps("z", new WaitForSeconds(0f), new WaitForSecondsRealtime(0f)));
            }
        };
        host.Step();
        Assert.Contains("z0", journal);
        Assert.DoesNotContain("z1", journal);
        host.Step();
        Assert.Contains("z1", journal);
        Assert.DoesNotContain("z2", journal);
        host.Step();
        Assert.Contains("z2", journal);
    }

    [Fact]
    public void A_game_time_wait_stands_still_at_time_scale_zero_while_a_real_time_wait_runs_out()
    {
        using var host = Host.Start();
        var r = journal.Recorded("r");
        Time.timeScale = 0f;
        r.StartCoroutine(r.Steps("game", new WaitForSeconds(0.5f)));
        r.StartCoroutine(r.Steps("real", new WaitForSecondsRealtime(0.5f)));
        // Two seconds are plenty for both waits of 0.5 s, but game time does not move, so only the
        // real-time one ends.
        host.StepSeconds(2);
        Assert.Contains("real1", journal);
        Assert.DoesNotContain("game1", journal);
        Time.timeScale = 1f;
        // The game-time wait begins counting from zero here: 0.45 s is too little, 0.55 s is
        // enough.
        host.StepSeconds(0.45);
        Assert.DoesNotContain("game1", journal);
        host.StepSeconds(0.1);
        Assert.Contains("game1", journal);
    }

    [Fact]
    public void Deactivating_the_object_stops_its_routines_but_disabling_the_component_does_not()
    {
        using var host = Host.Start();
        var r = journal.Recorded("r");
        r.StartCoroutine(r.Steps("a", null, null, null));
        r.enabled = false;
        host.Step();
        Assert.Contains("a1", journal);
        r.gameObject.SetActive(false);
        // Showing the object again does not bring its routines back, so a2 stays missing even
        // after three more frames.
        r.gameObject.SetActive(true);
        host.Step(3);
        Assert.DoesNotContain("a2", journal);
    }

    [Fact]
    public void Nested_routines_run_inside_their_caller_and_can_be_stopped()
    {
        using var host = Host.Start();
        var r = journal.Recorded("r");
        // Waits once on a bare enumerator and once on a routine started separately; both hold up
        // the outer routine until they end.
        IEnumerator Outer()
        {
            journal.Add("outer0");
            yield return r.Steps("inner", (object?)null);
            journal.Add("outer1");
            yield return r.StartCoroutine(r.Steps("started", new WaitForSeconds(0.1f)));
            journal.Add("outer2");
        }
        r.StartCoroutine(Outer());
        // Skips the Awake and OnEnable entries that creation wrote.
        Assert.Equal(["outer0", "inner0"], journal.Skip(2));
        host.Step();
        // One frame carries the routine through the end of inner, on to outer1 and into the next
        // routine: returning to the caller costs no extra frame.
        Assert.Equal(["outer0", "inner0", "inner1", "outer1", "started0"], journal.Skip(2).Where(j => !j.StartsWith("r:", StringComparison.Ordinal)));
        host.StepSeconds(0.12);
        Assert.Contains("outer2", journal);

        var stopped = r.StartCoroutine(r.Steps("x", null, null));
        host.Step();
        // Stopped after x1 with one wait still open. It counts as finished although its body did
        // not reach the end.
        r.StopCoroutine(stopped);
        host.Step(2);
        Assert.Contains("x1", journal);
        Assert.DoesNotContain("x2", journal);
        Assert.True(stopped.IsFinished);
    }

    [Fact]
    public void A_routine_started_in_on_disable_runs_when_only_the_component_is_disabled_and_is_refused_on_deactivation()
    {
        using var host = Host.Start();
        var capture = new LogCapture();
        Log.AddSink(capture);
        // The hook runs for both kinds of disabling; what differs is whether the object is still
        // active when the routine is started.
        var r = journal.Recorded("r", setup: x => x.On["OnDisable"] = self => self.StartCoroutine(self.Steps("fade", (object?)null)));
        r.enabled = false;
        host.Step();
        Assert.Contains("fade1", journal);
        // Removes the fade0 of the accepted routine, which would otherwise spoil the check after
        // the deactivation.
        journal.Clear();
        r.enabled = true;
        r.gameObject.SetActive(false);
        host.Step(2);
        Assert.DoesNotContain("fade0", journal);
        // The refusal is logged and not thrown, so the deactivation itself goes through.
        Assert.True(capture.Contains("inactive"));
    }
}
