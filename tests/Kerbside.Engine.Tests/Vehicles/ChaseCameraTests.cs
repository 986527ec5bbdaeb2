/*
 * Takes one ChaseCamera through following a car, switching to another and cycling its views. All
 * of it runs on a single host, so each stage starts from the state the previous one left. Expected
 * positions come from the camera's own distance and height fields, so they follow those values
 * when tuned.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Tests.Physics;
using Kerbside.Engine.Vehicles;

namespace Kerbside.Engine.Tests.Vehicles;

[Collection("run")]
public class ChaseCameraTests
{
    [Fact]
    public void FollowsBehindSwitchesTargetAndCyclesViewsWithTheKey()
    {
        using var host = PhysicsFixture.StartHost();
        var car = new GameObject("Car");
        var other = new GameObject("Other");
        other.transform.position = new Vector3(50, 0, 0);
        other.transform.rotation = Mathf.Yaw(90f);
        var cam = new GameObject("CamManager").AddComponent<ChaseCamera>();
        cam.SetTarget(car);
        host.Step();
        // An exact match after one frame: a newly set target is not approached gradually.
        Assert.Equal(new Vector3(0, cam.nearHeight, -cam.nearDistance), cam.transform.position);

        // Behind means opposite the heading: the other car faces +x, so the camera sits at lower x.
        cam.SetTarget(other);
        host.Step();
        Assert.InRange(cam.transform.position.X, 50f - cam.nearDistance - 0.01f, 50f - cam.nearDistance + 0.01f);

        var keys = new QueuedInput();
        host.Input = keys;
        keys.Tap(Key.C);
        host.Step();
        Assert.Equal(ChaseView.Far, cam.view);
        keys.Tap(Key.C);
        host.Step(200);
        Assert.Equal(ChaseView.TopDown, cam.view);
        Assert.InRange(cam.transform.position.Y, cam.topDownHeight - 0.1f, cam.topDownHeight + 0.1f);
        Assert.True(cam.transform.forward.Y < -0.99f);
        // Top-down keeps the car's nose up the screen.
        Assert.True(cam.transform.up.X > 0.99f);
        // Called directly, the change needs no frame, and top-down wraps round to near.
        cam.CycleView();
        Assert.Equal(ChaseView.Near, cam.view);
    }
}
