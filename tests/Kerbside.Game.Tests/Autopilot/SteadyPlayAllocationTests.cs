using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Physics;
using Kerbside.Game.Level;
using AutopilotComponent = Kerbside.Game.Autopilot.Autopilot;

namespace Kerbside.Game.Tests.Autopilot;

/// <summary>
/// Steady play allocates nothing: in every level, played along its solution, the frames of
/// driving make no garbage. Frames in which something happens may allocate and are left out:
/// a contact begins or ends, the car shifts, stands (parks) or is left, the driver has not been
/// driving for <see cref="Settle"/> frames (a get-in, a shift, a wait at a gate or for traffic
/// and what they start), the level ends, or the runtime compiled code on the game's thread
/// (a path run for the first time in the process, whose allocation is the runtime's, not the
/// game's, and depends on which tests ran first). The rest must come to exactly 0 bytes.
/// </summary>
[Collection("run")]
public class SteadyPlayAllocationTests
{
    private const int Settle = 90;
    private const int Frames = 2400;
    private const int AtLeast = 200;

    [Theory]
    [MemberData(nameof(AutoplayTests.Indexes), MemberType = typeof(AutoplayTests))]
    public void SteadyDrivingAllocatesNothing(int index)
    {
        var log = new LogCapture();
        using var host = AutoplayTests.Start(index, log);
        host.Step(2);
        var pilot = ScenePaths.FindAll("Autopilot", activeOnly: true).First().GetComponent<AutopilotComponent>()!;
        var physics = host.Runtime.GetSystem<PhysicsWorld>();
        var hud = UIHandler.instance!;
        var steady = 0;
        var driving = 0;
        long bytes = 0;
        var where = new List<string>();
        for (var i = 0; i < Frames && !hud.isGameComplete && !hud.isGameFail; i++)
        {
            var car = pilot.vehicles.FirstOrDefault(v => v.isActiveAndEnabled);
            var (gear, contacts) = (car?.gear, physics.EnterCount + physics.ExitCount);
            var compiled = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
            var before = GC.GetAllocatedBytesForCurrentThread();
            host.Step();
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            var firstRun = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) != compiled;
            driving = pilot.state is "drive" or "reverse" && car is not null && car.isActiveAndEnabled ? driving + 1 : 0;
            var calm = driving > Settle && car!.gear == gear && physics.EnterCount + physics.ExitCount == contacts
                && MathF.Abs(car.forwardSpeed) > 0.3f && !hud.isGameComplete && !hud.isGameFail && !firstRun;
            if (!calm)
            {
                continue;
            }
            steady++;
            bytes += allocated;
            if (allocated != 0)
            {
                where.Add($"frame {i} ({pilot.state}): {allocated} bytes");
            }
        }
        Assert.True(steady >= AtLeast, $"only {steady} steady frames to measure");
        Assert.True(bytes == 0, $"{LevelLibrary.Sections[index].FileName}: {bytes} bytes over {steady} steady frames; {string.Join("; ", where)}");
    }

    private static bool Moving(string state) => state is "drive" or "reverse";
}
