/*
 * Tests the enter, stay and exit messages between trigger colliders and bodies. A body is brought
 * into a trigger by velocity, MovePosition or placement, steps are run, and the recorders'
 * messages are counted. The step that finds a new overlap sends enter and then stay, each later
 * step inside sends one more stay, and the end of the overlap sends one exit. PhysicsFixture makes
 * a frame equal one physics step, so stays can be counted in frames. The "run" collection keeps
 * its classes from running in parallel, as they use static state such as Time.timeScale.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;
using static Kerbside.Engine.Tests.Physics.PhysicsFixture;

namespace Kerbside.Engine.Tests.Physics;

[Collection("run")]
public class TriggerTests
{
    [Fact]
    public void BodyThroughTriggerGetsOneEnterStaysEveryStepAndOneExitOnBothSides()
    {
        using var host = StartHost();
        var zone = Box("Zone", new Vector3(0, 0, 5), new Vector3(4, 1, 2), trigger: true);
        var car = Mover("Car", Vector3.Zero);
        var zoneEars = Ears(zone);
        var carEars = Ears(car);
        host.Step();
        car.velocity = new Vector3(0, 0, 5);

        // The condition is met by the entry step itself, when one enter and one stay have been
        // sent.
        Assert.True(host.StepUntil(() => zoneEars.Count("enter") > 0, 200));
        Assert.Equal(["enter:Car", "stay:Car"], zoneEars.Heard);
        Assert.Equal(["enter:Zone", "stay:Zone"], carEars.Heard);

        // Every fixed step inside brings exactly one stay.
        host.Step(3);
        // One stay from the entry step and three from the steps after it.
        Assert.Equal(4, zoneEars.Count("stay"));

        Assert.True(host.StepUntil(() => zoneEars.Count("exit") > 0, 200));
        host.Step(20);
        Assert.Equal(1, zoneEars.Count("enter"));
        Assert.Equal(1, zoneEars.Count("exit"));
        Assert.Equal(1, carEars.Count("exit"));
        Assert.Equal(zoneEars.Count("stay"), carEars.Count("stay"));
        // Crossing 3 m (zone 2 m plus the car's 1 m) at 5 m/s takes about 30 steps.
        Assert.InRange(zoneEars.Count("stay"), 27, 33);
    }

    [Fact]
    public void NoStepsAndNoStaysWhileTimeScaleIsZero()
    {
        using var host = StartHost();
        var zone = Box("Zone", Vector3.Zero, new Vector3(4, 1, 4), trigger: true);
        var car = Mover("Car", Vector3.Zero);
        var ears = Ears(zone);
        host.Step(5);
        var stays = ears.Count("stay");
        Assert.True(stays >= 4);
        var steps = Runtime.Current.GetSystem<PhysicsWorld>().StepCount;

        Time.timeScale = 0f;
        // At 50 m/s a single step would move the car 1 m, so a position of exactly 0 shows that no
        // step ran.
        car.velocity = new Vector3(0, 0, 50);
        host.Step(100);
        Assert.Equal(stays, ears.Count("stay"));
        Assert.Equal(steps, Runtime.Current.GetSystem<PhysicsWorld>().StepCount);
        Assert.Equal(0f, car.transform.position.Z);

        Time.timeScale = 1f;
        // This one step moves the car to about z 1, still inside the zone that reaches to z 2, so
        // another stay follows.
        host.Step();
        Assert.Equal(stays + 1, ears.Count("stay"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void BodyAsleepInATriggerLeavesWhenMovedAway(bool byMovePosition)
    {
        using var host = StartHost();
        var zone = Box("Zone", Vector3.Zero, new Vector3(4, 1, 4), trigger: true);
        var car = Mover("Car", Vector3.Zero);
        var ears = Ears(zone);
        // A body at rest falls asleep within these 200 steps, and the stays must go on regardless,
        // one for each step.
        host.Step(200);
        Assert.True(car.IsSleeping());
        Assert.Equal(200, ears.Count("stay"));

        // Either way of moving must be noticed although the body sleeps, or the exit would not
        // come.
        if (byMovePosition)
        {
            car.MovePosition(new Vector3(50, 0, 0));
        }
        else
        {
            car.transform.position = new Vector3(50, 0, 0);
        }
        host.Step(2);
        Assert.Equal(1, ears.Count("exit"));
    }

    [Fact]
    public void BodyInTwoTriggersHearsBothAndBothHearIt()
    {
        using var host = StartHost();
        // A covers x -1.5 to 0.5 and B -0.5 to 1.5, so they overlap each other, and a car at the
        // origin is in both.
        var a = Box("A", new Vector3(-0.5f, 0, 0), new Vector3(2, 1, 2), trigger: true);
        var b = Box("B", new Vector3(0.5f, 0, 0), new Vector3(2, 1, 2), trigger: true);
        var car = Mover("Car", new Vector3(0, 0, -5));
        var carEars = Ears(car);
        var aEars = Ears(a);
        var bEars = Ears(b);
        host.Step();
        car.MovePosition(Vector3.Zero);
        host.Step(2);

        Assert.Contains("enter:A", carEars.Heard);
        Assert.Contains("enter:B", carEars.Heard);
        Assert.Equal(1, aEars.Count("enter"));
        Assert.Equal(1, bEars.Count("enter"));
        // One stay per step from each trigger.
        Assert.Equal(2, carEars.Heard.Count(h => h == "stay:A"));
        Assert.Equal(2, carEars.Heard.Count(h => h == "stay:B"));
        // Two static triggers never meet each other.
        Assert.DoesNotContain("enter:B", aEars.Heard);
    }

    [Fact]
    public void ChildColliderMessagesAlsoReachTheBodysObject()
    {
        using var host = StartHost();
        var zone = Box("Zone", Vector3.Zero, new Vector3(4, 1, 4), trigger: true);
        var root = new GameObject("CarRoot");
        root.transform.position = new Vector3(0, 0, -10);
        var rb = root.AddComponent<Rigidbody>();
        var body = Box("Body", Vector3.Zero, Vector3.One);
        // Keeping the local position of zero puts the box at the root, z -10, outside the zone
        // until the move.
        body.transform.SetParent(root.transform, worldPositionStays: false);
        var rootEars = root.AddComponent<ContactRecorder>();
        var bodyEars = Ears(body);
        var zoneEars = Ears(zone);
        host.Step();
        Assert.Same(rb, body.attachedRigidbody);

        rb.MovePosition(Vector3.Zero);
        host.Step();
        Assert.Equal(["enter:Zone", "stay:Zone"], rootEars.Heard);
        Assert.Equal(["enter:Zone", "stay:Zone"], bodyEars.Heard);
        // The zone names the collider it touched, Body, not the root that owns the Rigidbody, and
        // hears it once.
        Assert.Equal(["enter:Body", "stay:Body"], zoneEars.Heard);
    }

    [Fact]
    public void DisabledComponentsOfActiveObjectsStillHear()
    {
        using var host = StartHost();
        var zone = Box("Zone", Vector3.Zero, new Vector3(4, 1, 4), trigger: true);
        var ears = Ears(zone);
        // Only the recorder is switched off; its object stays active, and that is enough for
        // messages to arrive.
        ears.enabled = false;
        Mover("Car", Vector3.Zero);
        host.Step();
        Assert.Equal(["enter:Car", "stay:Car"], ears.Heard);
    }

    /// <summary>
    /// Each label needs a case in the switch below: without one nothing would end the overlap, and
    /// the zone would count 8 stays instead of 3.
    /// </summary>
    public static TheoryData<string> WaysToLeave => new() { "disable zone collider", "disable car collider", "deactivate car", "destroy car" };

    [Theory]
    [MemberData(nameof(WaysToLeave))]
    public void LeavingByDisablingEndsWithOneExitAndNoMoreStays(string how)
    {
        using var host = StartHost();
        var zone = Box("Zone", Vector3.Zero, new Vector3(4, 1, 4), trigger: true);
        var car = Mover("Car", Vector3.Zero);
        var zoneEars = Ears(zone);
        var carEars = Ears(car);
        host.Step(3);
        Assert.Equal(3, zoneEars.Count("stay"));

        switch (how)
        {
            case "disable zone collider":
                zone.enabled = false;
                break;
            case "disable car collider":
                car.GetComponent<BoxCollider>()!.enabled = false;
                break;
            case "deactivate car":
                car.gameObject.SetActive(false);
                break;
            case "destroy car":
                EngineObject.Destroy(car.gameObject);
                break;
        }
        host.Step(5);

        // A destroyed object leaves at the end of its frame, so that frame's step still counts it.
        var stays = how == "destroy car" ? 4 : 3;
        Assert.Equal(stays, zoneEars.Count("stay"));
        Assert.Equal(1, zoneEars.Count("exit"));
        // The car's side hears its exit only while its object is still active.
        var carActive = how is "disable zone collider" or "disable car collider";
        Assert.Equal(carActive ? 1 : 0, carEars.Count("exit"));
        Assert.Equal(stays, carEars.Count("stay"));

        if (how == "disable zone collider")
        {
            // The car has not moved, so turning the collider back on counts as a new overlap and
            // gives a second enter.
            zone.enabled = true;
            host.Step();
            Assert.Equal(2, zoneEars.Count("enter"));
        }
    }
}
