/*
 * Tests how rigid bodies move, collide and stay matched to their transforms, with the physics run
 * through a real host. Hosts come from PhysicsFixture, where one step is 0.02 s, so 50 steps make
 * a second and distances can be worked out by hand. Contact messages are read back from recorders
 * placed on the objects. Ranges in the assertions leave room for damping and slight overlap, while
 * exact position checks mark coordinates that must not change.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;
using static Kerbside.Engine.Tests.Physics.PhysicsFixture;

namespace Kerbside.Engine.Tests.Physics;

[Collection("run")]
public class BodyTests
{
    [Fact]
    public void DisabledColliderTakesNoPartInContacts()
    {
        using var host = StartHost();
        var wall = Box("Wall", new Vector3(0, 0, 3), new Vector3(10, 2, 1));
        var wallEars = Ears(wall);
        wall.enabled = false;
        var car = Mover("Car", Vector3.Zero);
        host.Step();
        car.velocity = new Vector3(0, 0, 5);
        // Two seconds at 5 m/s would cover 10 m; the wall ends at z 3.5, so passing 8 m means the
        // car went through it.
        host.Step(100);
        Assert.True(car.transform.position.Z > 8f);
        Assert.Empty(wallEars.Heard);
    }

    [Fact]
    public void SolidWallStopsDynamicBodyAndBothSidesHearOneHit()
    {
        using var host = StartHost();
        var wall = Box("Wall", new Vector3(0, 0, 3), new Vector3(10, 2, 1), tag: "Environment");
        var wallEars = Ears(wall);
        var car = Mover("Car", Vector3.Zero);
        var carEars = Ears(car);
        host.Step();
        for (var i = 0; i < 100; i++)
        {
            // The push is renewed every step, so the car keeps pressing on the wall; the single
            // hit in the lists below shows that lasting contact is not reported again.
            car.AddForce(new Vector3(0, 0, 20), ForceMode.Acceleration);
            host.Step();
        }
        // Wall face at z 2.5, car half size 0.5.
        Assert.InRange(car.transform.position.Z, 1.9f, 2.05f);
        Assert.Equal(["hit:Wall"], carEars.Heard);
        Assert.Equal(["hit:Car"], wallEars.Heard);
        var hit = carEars.Collisions[0];
        Assert.Equal("Environment", hit.tag);
        Assert.Same(wall.gameObject, hit.gameObject);
        Assert.True(hit.normal.Z < -0.9f, $"normal {hit.normal} should point from the wall to the car");
        Assert.True(hit.relativeVelocity.Z > 0f);

        // Backing away parts them once.
        car.velocity = new Vector3(0, 0, -5);
        // Ten steps at 5 m/s clear about 1 m, enough to end the contact, and the full list also
        // shows no second hit.
        host.Step(10);
        Assert.Equal(["hit:Wall", "part:Wall"], carEars.Heard);
    }

    /// <summary>
    /// A step covers speed times 0.02 s: 0.16 m at 8 m/s, but 8 m at 400 m/s and 18 m at 900 m/s,
    /// so the fastest bodies would be beyond the wall after a single step if only end positions
    /// were tested for overlap.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 8f)]
    [InlineData(0.2f, 60f)]
    [InlineData(0.2f, 400f)]
    [InlineData(1.8f, 30f)]
    [InlineData(1.8f, 120f)]
    [InlineData(1.8f, 900f)]
    public void FastBodyDoesNotPassThroughAThinWall(float size, float speed)
    {
        // Time of impact is solved only for bodies fast enough to cross a wall between two
        // steps; from the slow to the absurd, none may come out on the far side.
        using var host = StartHost();
        var wall = Box("Wall", new Vector3(0, 0, 6), new Vector3(20, 2, 0.1f));
        var body = Mover("Shot", Vector3.Zero, size);
        var ears = Ears(body);
        host.Step();
        body.velocity = new Vector3(0, 0, speed);
        host.Step(60);
        Assert.True(body.transform.position.Z < 6f, $"at {speed} m/s a {size} m body ended at z {body.transform.position.Z}, past the wall at 6");
        Assert.Equal("hit:Wall", ears.Heard[0]);
    }

    [Fact]
    public void KinematicBodyIsNotPushedButPushesDynamicOnes()
    {
        using var host = StartHost();
        // The post's near face is at z 2.5, so the car, 0.5 m from centre to face, should come to
        // rest near 2.0.
        var post = Mover("Post", new Vector3(0, 0, 3), size: 1f, kinematic: true);
        var car = Mover("Car", Vector3.Zero);
        host.Step();
        for (var i = 0; i < 60; i++)
        {
            car.AddForce(new Vector3(0, 0, 30), ForceMode.Acceleration);
            host.Step();
        }
        Assert.Equal(new Vector3(0, 0, 3), post.transform.position);
        Assert.InRange(car.transform.position.Z, 1.9f, 2.05f);

        // Moving the kinematic body's transform sweeps the dynamic one along.
        for (var i = 0; i < 50; i++)
        {
            // Fifty moves of 0.05 m take the post from z 3 to 0.5 and its near face to 0, so the
            // car's centre must end around -0.5; the limit of -0.3 allows some overlap.
            post.transform.position -= new Vector3(0, 0, 0.05f);
            host.Step();
        }
        Assert.InRange(post.transform.position.Z, 0.49f, 0.51f);
        Assert.True(car.transform.position.Z < -0.3f, $"car at {car.transform.position}");
    }

    [Fact]
    public void TransformsAndBodiesStayInStepBothWays()
    {
        using var host = StartHost();
        var car = Mover("Car", Vector3.Zero);
        // Without angular damping, 90 degrees a second for 50 steps gives a full quarter turn.
        car.angularDamping = 0f;
        car.transform.position = new Vector3(0, 0.7f, 0);
        host.Step();
        car.velocity = new Vector3(3, 0, 0);
        car.angularVelocity = 90f;
        host.Step(50);
        var p = car.transform.position;
        Assert.InRange(p.X, 2.9f, 3.01f);
        Assert.Equal(0.7f, p.Y);
        // A positive turning rate raises the heading (towards +x from +z).
        Assert.InRange(Mathf.HeadingOf(car.transform.forward), 89f, 91f);

        // Moving the transform by hand teleports the body, keeping its velocity.
        car.angularVelocity = 0f;
        car.transform.position = new Vector3(-10, 0.7f, 4);
        // One step at about 3 m/s adds 0.06 m to the new x of -10.
        host.Step();
        Assert.InRange(car.position.X, -10f, -9.9f);
        Assert.InRange(car.velocity.X, 2.9f, 3.01f);

        // Switching to kinematic at run time freezes it in place.
        car.isKinematic = true;
        var held = car.transform.position;
        host.Step(20);
        Assert.Equal(held, car.transform.position);
    }

    [Fact]
    public void ChildCollidersFollowTheirBodyWithOffsetAndTurn()
    {
        using var host = StartHost();
        var root = new GameObject("Car");
        var rb = root.AddComponent<Rigidbody>();
        var nose = new GameObject("Nose");
        nose.transform.SetParent(root.transform, worldPositionStays: false);
        nose.transform.localPosition = new Vector3(0, 0, 2);
        // The nose has no Rigidbody of its own, so its collider joins the root's body and sits 2 m
        // ahead of it.
        var shape = nose.AddComponent<SphereCollider>();
        shape.radius = 0.5f;
        host.Step();
        Assert.True(shape.ContainsPoint(new Vector3(0, 0, 2)));
        root.transform.rotation = Mathf.Yaw(90f);
        host.Step();
        // Heading 90 puts the nose at +x.
        Assert.True(shape.ContainsPoint(new Vector3(2, 0, 0)));
        Assert.False(shape.ContainsPoint(new Vector3(0, 0, 2)));
        Assert.Same(rb, shape.attachedRigidbody);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ATeleportByHandSurvivesATurnOrMoveBeforeTheNextStep(bool turn)
    {
        // A character put down somewhere by a script, then turned by its controller in the
        // same step, must stay where it was put.
        using var host = PhysicsFixture.StartHost();
        var rb = PhysicsFixture.Mover("Walker", Vector3.Zero);
        host.Step();
        rb.transform.position = new Vector3(30f, 0f, -12f);
        rb.transform.rotation = Mathf.Yaw(90f);
        if (turn)
        {
            // Only the heading is asked for here, so the position must come from the transform
            // written above: 30 and -12, not the old origin.
            rb.MoveRotation(45f);
        }
        else
        {
            // Only the position is asked for here, so x becomes 31 and the heading of 90 set
            // through the transform must last.
            rb.MovePosition(new Vector3(31f, 0f, -12f));
        }
        host.Step(2);
        Assert.InRange(rb.position.X, turn ? 29.9f : 30.9f, turn ? 30.1f : 31.1f);
        Assert.InRange(rb.position.Z, -12.1f, -11.9f);
        Assert.InRange(rb.heading, turn ? 44f : 89f, turn ? 46f : 91f);
    }
}
