/*
 * Pins the order of work inside one frame: input, systems, physics steps, updates, routines,
 * posted callbacks, drawing and removal. Small engine systems, an input source, a draw hook and a
 * Recorder all append to one journal, whose sequence is then compared. Systems are created by type
 * through GetSystem, so they reach the journal as a static field, and each test has to clear it
 * before use.
 */
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;

namespace Kerbside.Engine.Tests.Core;

[Collection("run")]
public class FrameOrderTests
{
    private static readonly List<string> Journal = new();

    private sealed class Phases : IEngineSystem
    {
        public int Order => 0;

        public void AfterInput() => Journal.Add("system:AfterInput");

        public void PhysicsStep(float stepSeconds) => Journal.Add("system:PhysicsStep");

        public void AfterRoutines() => Journal.Add("system:AfterRoutines");

        public void EndOfFrame() => Journal.Add("system:EndOfFrame");
    }

    private class Turn(int order) : IEngineSystem
    {
        public int Order => order;

        /// <summary>
        /// GetType gives the name of the derived class, so one body serves all the ordered systems
        /// below.
        /// </summary>
        public virtual void AfterInput() => Journal.Add(GetType().Name);
    }

    private sealed class Zero() : Turn(0);

    private sealed class Middle() : Turn(3);

    private sealed class Late() : Turn(5);

    /// <summary>Its first turn brings in one system placed before it and one after.</summary>
    private sealed class Early() : Turn(1)
    {
        public override void AfterInput()
        {
            // The base call comes first so that Early is written before it brings in the others.
            base.AfterInput();
            Runtime.Current.GetSystem<Zero>();
            Runtime.Current.GetSystem<Late>();
        }
    }

    private sealed class Keys : IInputSource
    {
        public void Poll(InputState state) => Journal.Add("input");
    }

    [Fact]
    public void One_frame_runs_its_phases_in_the_documented_order()
    {
        Journal.Clear();
        // A frame of 0.04 s holds exactly two physics steps, which is why the FixedUpdate and
        // PhysicsStep pair is expected twice.
        using var host = Host.Start(clock: new ManualClock(0.04));
        host.Runtime.GetSystem<Phases>();
        host.Input = new Keys();
        host.Draw = () => Journal.Add("draw");
        var r = Journal.Recorded("r");
        // The cast makes an array with one null wait; a bare null would be taken as the array
        // itself and Steps would fail on its length. The routine writes routine0 right here, which
        // the Clear below removes, and routine1 in the stepped frame.
        r.StartCoroutine(r.Steps("routine", (object?)null));
        r.Invoke(nameof(Recorder.Ping), 0f);
        // Only the component is destroyed, not its object. It still gets messages in this frame,
        // so the comparison leaves out its entries.
        EngineObject.Destroy(Journal.Recorded("gone"));
        Journal.Clear();
        host.Step();
        Assert.Equal(
        [
            "input", "system:AfterInput",
            "r:Start",
            "r:FixedUpdate", "system:PhysicsStep", "r:FixedUpdate", "system:PhysicsStep",
            "r:Update",
            "routine1", "r:Ping", "system:AfterRoutines",
            "r:LateUpdate",
            "draw",
            "system:EndOfFrame",
        ], Journal.Where(j => !j.StartsWith("gone", StringComparison.Ordinal)));
        // The destroyed component left before the systems' end-of-frame turn.
        Assert.True(Journal.IndexOf("gone:OnDestroy") is var i && i > Journal.IndexOf("draw") && i < Journal.IndexOf("system:EndOfFrame"));
    }

    [Fact]
    public void Systems_take_their_turns_in_their_declared_order_not_in_the_order_they_were_made()
    {
        Journal.Clear();
        using var host = Host.Start();
        host.Runtime.GetSystem<Middle>();
        host.Runtime.GetSystem<Early>();
        // Early has order 1 and runs before Middle at 3. During its turn it makes Zero, whose
        // place 0 has passed, and Late, whose place 5 is still to come.
        host.Step();
        // One made during the walk joins it if its place is still ahead, else from the next frame.
        Assert.Equal(["Early", "Middle", "Late"], Journal);
        Journal.Clear();
        host.Step();
        // Early asks for both systems again in this frame, yet each is listed once: GetSystem
        // hands back the one that exists.
        Assert.Equal(["Zero", "Early", "Middle", "Late"], Journal);
    }

    [Fact]
    public void Callbacks_posted_from_another_thread_run_on_the_main_thread_after_the_routines()
    {
        Journal.Clear();
        var capture = new LogCapture();
        using var host = Host.Start(_ => Log.AddSink(capture));
        var main = Environment.CurrentManagedThreadId;
        var r = Journal.Recorded("r");
        host.Step();
        var ran = new List<int>();
        var poster = new Thread(() =>
        {
            host.Runtime.MainThread.Post("first", () => ran.Add(Environment.CurrentManagedThreadId));
            // Placed between two good callbacks to show that a failing one is logged and does not
            // keep the last from running.
            host.Runtime.MainThread.Post("broken", () => throw new InvalidOperationException("sdk fault"));
            host.Runtime.MainThread.Post("last", () => Journal.Add("posted"));
        });
        poster.Start();
        // Waiting for the thread to end guarantees that all three posts are queued before the
        // step, and that the list checked next can only be empty because posting runs nothing.
        poster.Join();
        Assert.Empty(ran);
        r.StartCoroutine(r.Steps("routine", (object?)null));
        Journal.Clear();
        host.Step();
        Assert.Equal([main], ran);
        Assert.True(Journal.IndexOf("posted") > Journal.IndexOf("routine1"));
        Assert.True(Journal.IndexOf("posted") < Journal.IndexOf("r:LateUpdate"));
        Assert.True(capture.Contains("main thread: handler of broken failed: InvalidOperationException: sdk fault"));
    }
}
