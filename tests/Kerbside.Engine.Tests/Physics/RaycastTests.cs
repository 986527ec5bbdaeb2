/*
 * Tests PhysicsWorld.Raycast: which collider it picks, what it skips and what it allocates. Boxes
 * are laid out so that the expected distance is that of a near face, the box's centre less half
 * its depth. The world is taken from Runtime.Current, so the host must be started first.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;
using static Kerbside.Engine.Tests.Physics.PhysicsFixture;

namespace Kerbside.Engine.Tests.Physics;

[Collection("run")]
public class RaycastTests
{
    [Fact]
    public void RayFindsTheNearestSolidColliderAndPassesOverTriggersItsOwnBodyAndLowColliders()
    {
        using var host = StartHost();
        var world = Runtime.Current.GetSystem<PhysicsWorld>();
        var near = Box("Near", new Vector3(0, 0.5f, 5), new Vector3(2, 1, 1));
        Box("Far", new Vector3(0, 0.5f, 9), new Vector3(2, 1, 1));
        Box("Zone", new Vector3(0, 0.5f, 2), new Vector3(2, 1, 1), trigger: true);
        var car = Mover("Car", Vector3.Zero);
        var bumper = new GameObject("Bumper");
        bumper.transform.SetParent(car.transform, false);
        bumper.transform.localPosition = new Vector3(0, 0, 0.8f);
        bumper.AddComponent<BoxCollider>().size = new Vector3(1, 1, 0.2f);
        host.Step();

        // Near's face is at 5 - 0.5 = 4.5. The zone at z 2 is closer but a trigger, and ignoring
        // the car's transform also passes over its child bumper.
        Assert.True(world.Raycast(Vector3.Zero, Vector3.UnitZ, 20f, out var hit, ignore: car.transform));
        Assert.Same(near, hit.collider);
        Assert.Equal(4.5f, hit.distance, 3);
        Assert.Equal(4.5f, hit.point.Z, 3);
        Assert.Equal(-1f, hit.normal.Z, 3);

        // Its own bumper stops the ray when the car is not passed over.
        Assert.True(world.Raycast(Vector3.Zero, Vector3.UnitZ, 20f, out hit));
        Assert.Equal("Bumper", hit.collider.name);

        // Out of reach, and looking the other way, nothing.
        Assert.False(world.Raycast(Vector3.Zero, Vector3.UnitZ, 4f, out _, ignore: car.transform));
        Assert.False(world.Raycast(Vector3.Zero, -Vector3.UnitZ, 20f, out _, ignore: car.transform));

        // A 1 m high box does not block a line of sight at 2 m; the vertical part of the direction is dropped.
        Assert.False(world.Raycast(new Vector3(0, 2, 0), new Vector3(0, -1, 1), 20f, out _, car.transform, minTop: 2f));
        Assert.True(world.Raycast(new Vector3(0, 2, 0), new Vector3(0, -1, 1), 20f, out hit, car.transform, minTop: 0.5f));
        Assert.Same(near, hit.collider);
    }

    [Fact]
    public void ADisabledColliderIsNotHitAndACastAllocatesNothing()
    {
        using var host = StartHost();
        var world = Runtime.Current.GetSystem<PhysicsWorld>();
        var wall = Box("Wall", new Vector3(3, 0.5f, 0), new Vector3(1, 1, 4));
        host.Step();
        // This first cast also keeps one-time costs out of the measured loop.
        Assert.True(world.Raycast(Vector3.Zero, Vector3.UnitX, 10f, out _));
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            world.Raycast(Vector3.Zero, Vector3.UnitX, 10f, out _);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        wall.enabled = false;
        // No step runs in between, so disabling must take effect on the very next cast.
        Assert.False(world.Raycast(Vector3.Zero, Vector3.UnitX, 10f, out _));
    }
}
