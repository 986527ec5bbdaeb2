using System.Numerics;
using Kerbside.Engine.Characters;
using Kerbside.Engine.Core;
using Kerbside.Engine.Tests.Physics;

namespace Kerbside.Engine.Tests.Characters;

[Collection("run")]
public class FollowCameraTests
{
    [Fact]
    public void AWallInTheLineOfSightPullsTheCameraInButACarItLooksOverOrAWallItStandsInDoesNot()
    {
        using var host = PhysicsFixture.StartHost();
        var walker = new GameObject("Walker");
        var cam = new GameObject("View").AddComponent<FollowCamera>();
        cam.target = walker.transform;
        host.Step();
        var usual = new Vector3(0f, cam.height, -cam.distance);
        Assert.Equal(usual, cam.transform.position);

        // A parked car halfway back: the view from above passes over its roof.
        var car = PhysicsFixture.Box("Car", new Vector3(0f, 0.72f, -3f), new Vector3(4.4f, 1.45f, 1.8f));
        host.Step();
        Assert.False(cam.IsPulledIn);
        car.enabled = false;

        // A wall behind the walker, its face 2.3 m back: from the usual place it would hide them.
        var wall = PhysicsFixture.Box("Wall", new Vector3(0f, 1.1f, -2.5f), new Vector3(8f, 2.2f, 0.4f));
        host.Step(120);
        Assert.True(cam.IsPulledIn);
        Assert.Equal(-2.3f + cam.wallMargin, cam.transform.position.Z, 0.02f);
        Assert.True(cam.transform.position.Y > cam.height, "the camera pulled in looks down on the walker from higher up");
        Assert.True(cam.transform.forward.Y < -0.5f && cam.transform.forward.Z > 0.3f, $"the camera looks along {cam.transform.forward}, not at the walker");

        wall.enabled = false;

        // A thick outer wall that the camera's own place lies inside: seen from within, all its
        // faces turn away and it hides nothing, so the view stays where it is.
        var outer = PhysicsFixture.Box("Outer", new Vector3(0f, 2f, -6f), new Vector3(20f, 4f, 6f));
        host.Step(300);
        Assert.False(cam.IsPulledIn);
        Assert.Equal(usual.Y, cam.transform.position.Y, 0.05f);
        Assert.Equal(usual.Z, cam.transform.position.Z, 0.05f);
        outer.enabled = false;
    }
}
