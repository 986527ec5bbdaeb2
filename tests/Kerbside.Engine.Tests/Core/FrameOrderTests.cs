using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;

namespace Kerbside.Engine.Tests.Core;

[Collection("run")]
public class FrameOrderTests
{
    private static readonly List<string> Journal = new();

    private sealed class Phases : IEngineSystem
    {
        public void AfterInput() => Journal.Add("system:AfterInput");

        public void PhysicsStep(float stepSeconds) => Journal.Add("system:PhysicsStep");

        public void AfterRoutines() => Journal.Add("system:AfterRoutines");

        public void EndOfFrame() => Journal.Add("system:EndOfFrame");
    }

    private sealed class Keys : IInputSource
    {
        public void Poll(InputState state) => Journal.Add("input");
    }

    [Fact]
    public void One_frame_runs_its_phases_in_the_documented_order()
    {
        Journal.Clear();
        using var host = Host.Start(clock: new ManualClock(0.04));
        host.Runtime.GetSystem<Phases>();
        host.Input = new Keys();
        host.Draw = () => Journal.Add("draw");
        var r = Journal.Recorded("r");
        r.StartCoroutine(r.Steps("routine", (object?)null));
        r.Invoke(nameof(Recorder.Ping), 0f);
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
}
