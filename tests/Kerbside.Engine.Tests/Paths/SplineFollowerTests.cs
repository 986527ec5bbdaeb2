/*
 * Checks that a spline runs through its points in world space and that a follower moves along it
 * by speed times frame time. Square builds the shared path, 10 units a side and shifted 100 along
 * x; left open, it lacks the fourth side. The follower tests drive the host with a manual clock of
 * 0.02 s a frame, so the expected distances follow from counting frames.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Paths;

namespace Kerbside.Engine.Tests.Paths;

[Collection("run")]
public class SplineFollowerTests
{
    private static SplinePath Square(bool closed)
    {
        var path = new GameObject("Path").AddComponent<SplinePath>();
        path.transform.position = new Vector3(100, 0, 0);
        path.points = [new(0, 0, 0), new(10, 0, 0), new(10, 0, 10), new(0, 0, 10)];
        path.closed = closed;
        return path;
    }

    [Fact]
    public void PathPassesThroughItsPointsInWorldSpace()
    {
        using var host = Host.Start();
        var path = Square(closed: true);
        Assert.Equal(new Vector3(110, 0, 0), path.Evaluate(1, 0f));
        Assert.Equal(new Vector3(100, 0, 10), path.Evaluate(3, 0f));
        // Closing the loop adds the fourth side, and the corners are rounded but not wild.
        Assert.InRange(path.length, 36f, 44f);
        var open = Square(closed: false);
        Assert.InRange(open.length, 27f, 33f);
        // A distance past the end of an open path gives its last point.
        Assert.Equal(new Vector3(100, 0, 10), open.PointAtDistance(1000f));
    }

    [Fact]
    public void FollowerLoopsAClosedPathHoldsWhilePausedAndResumesWhereItStopped()
    {
        using var host = Host.Start(clock: new ManualClock(0.02));
        var path = Square(closed: true);
        var car = new GameObject("Traffic").AddComponent<SplineFollower>();
        car.path = path;
        car.speed = 5f;
        host.Step();
        // Placed at the start, then one frame of travel.
        Assert.InRange(Vector3.Distance(car.transform.position, new Vector3(100, 0, 0)), 0.09f, 0.11f);
        // Facing on towards the second point (+x), cutting the corner.
        Assert.True(car.transform.forward.X > 0.6f, $"facing {car.transform.forward}");

        // Fifty frames in all, at 5 units/s and 0.02 s each, come to 5.0 units.
        host.Step(49);
        var before = car.transform.position;
        var at = car.distance;
        Assert.InRange(at, 4.9f, 5.1f);

        // A pause of 0 does not run out at once: 200 frames are 4 s, and the car still waits for
        // Resume.
        car.Pause(0f);
        host.Step(200);
        Assert.Equal(before, car.transform.position);
        Assert.True(car.isPaused);

        car.Resume();
        host.Step();
        Assert.InRange(car.distance, at + 0.09f, at + 0.11f);

        // Once round the loop it is back near the start.
        var lap = path.length / car.speed;
        // 51 moving frames have used 1.02 s of the lap; the paused frames count for nothing.
        host.StepSeconds(lap - 1.02);
        Assert.InRange(Vector3.Distance(car.transform.position, new Vector3(100, 0, 0)), 0f, 0.3f);
    }

    [Fact]
    public void TimedPauseEndsByItselfAndOpenPathStopsAtItsEnd()
    {
        using var host = Host.Start(clock: new ManualClock(0.02));
        var car = new GameObject("Traffic").AddComponent<SplineFollower>();
        car.path = Square(closed: false);
        car.speed = 10f;
        host.Step();
        car.Pause(1f);
        // 49 frames are 0.98 s, just short of the 1 s pause; two more make 1.02 s.
        host.Step(49);
        Assert.True(car.isPaused);
        host.Step(2);
        Assert.False(car.isPaused);
        // 300 frames at 0.2 units each would cover 60, well past the end.
        host.Step(300);
        Assert.True(car.reachedEnd);
        Assert.Equal(new Vector3(100, 0, 10), car.transform.position);

        // A zero time scale holds it too.
        car.distance = 0f;
        Time.timeScale = 0f;
        host.Step(10);
        Assert.Equal(0f, car.distance);
    }
}
