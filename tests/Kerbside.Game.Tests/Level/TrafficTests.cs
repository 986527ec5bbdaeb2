/*
 * Drives one traffic car along a path and moves tagged bodies in and out of its sensor to see when
 * TrafficHandler halts and releases it. A last test does the same with the zone that starts the
 * parker's animation. Start gives each test a clock of 0.02 seconds a step, so 50 steps are one
 * second, and the step counts below rest on that. TrafficHandler.isStoped is static, which is one
 * reason these tests must not run beside others.
 */
using System.Numerics;
using Kerbside.Engine.Animation;
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Paths;
using Kerbside.Engine.Physics;
using Kerbside.Game.Level;

namespace Kerbside.Game.Tests.Level;

[Collection("run")]
public class TrafficTests
{
    /// <summary>A traffic car on a long straight path, with its sensor zone 5 m ahead.</summary>
    internal static (SplineFollower Car, BoxCollider Sensor) TrafficCar(string name, Vector3 start)
    {
        // At 5 m/s the car needs 100 seconds for these 500 metres, more than any test here lasts,
        // so it stops only when it is halted.
        var path = new GameObject(name + "Path").AddComponent<SplinePath>();
        path.points = [start, start + new Vector3(0, 0, 500)];
        var car = new GameObject(name) { tag = "OtherVehicles" };
        car.transform.position = start;
        car.AddComponent<Rigidbody>().isKinematic = true;
        car.AddComponent<BoxCollider>().size = new Vector3(1.8f, 1.4f, 4.4f);
        var follower = car.AddComponent<SplineFollower>();
        follower.path = path;
        follower.speed = 5f;
        var sensorObject = new GameObject(name + "Sensor");
        sensorObject.transform.SetParent(car.transform, worldPositionStays: false);
        // The zone reaches from 3 to 7 metres ahead of the car's middle, while its own body ends
        // at 2.2, so the two don't overlap. As a child of the car it travels along.
        sensorObject.transform.localPosition = new Vector3(0, 0, 5);
        var sensor = sensorObject.AddComponent<BoxCollider>();
        sensor.isTrigger = true;
        sensor.size = new Vector3(3, 1, 4);
        sensorObject.AddComponent<TrafficHandler>().mainVehicle = car;
        return (follower, sensor);
    }

    /// <summary>
    /// The tag is what the tests vary: the bodies are otherwise built alike, so a different
    /// reaction can only come from the tag.
    /// </summary>
    internal static Rigidbody Body(string name, string tag, Vector3 at)
    {
        var go = new GameObject(name) { tag = tag };
        go.transform.position = at;
        go.AddComponent<BoxCollider>();
        return go.AddComponent<Rigidbody>();
    }

    private static Host Start()
    {
        var host = Host.Start(clock: new ManualClock(0.02));
        Debugger.IsRethrowing = true;
        return host;
    }

    [Fact]
    public void PlayerInTheSensorHaltsTheCarForAMinuteAndItDrivesOnThreeSecondsAfterHeLeaves()
    {
        using var host = Start();
        var (car, sensor) = TrafficCar("Traffic", Vector3.Zero);
        var player = Body("PlayerCar", "Player", new Vector3(50, 0, 0));
        host.Step(50);
        // 50 steps of 0.02 seconds at 5 m/s make 5 metres; the range leaves room for a step or two
        // of 0.1 metres at the start.
        Assert.InRange(car.distance, 4.8f, 5.1f);

        player.MovePosition(sensor.transform.position);
        // The move needs a physics step to take effect before the trigger can report it, hence two
        // steps.
        host.Step(2);
        Assert.True(car.isPaused);
        Assert.True(TrafficHandler.isStoped);
        var held = car.distance;
        // 3000 steps are the minute of the test's name.
        host.Step(3000);
        Assert.Equal(held, car.distance);

        player.MovePosition(new Vector3(50, 0, 0));
        // Two steps to leave the zone, then 145 steps or 2.9 seconds, just short of the three. The
        // next ten steps take it to 3.1 seconds, and the car is released.
        host.Step(2 + 145);
        Assert.True(car.isPaused);
        host.Step(10);
        Assert.False(car.isPaused);
        Assert.False(TrafficHandler.isStoped);
        host.Step(10);
        Assert.True(car.distance > held);
    }

    [Fact]
    public void ComingBackWithinThreeSecondsKeepsItHaltedAndTheCountStartsAgain()
    {
        using var host = Start();
        var (car, sensor) = TrafficCar("Traffic", Vector3.Zero);
        var player = Body("PlayerCar", "Player", new Vector3(50, 0, 0));
        host.Step(10);
        // Taken before the move, because the zone sits on the car and goes wherever it goes.
        var spot = sensor.transform.position;
        player.MovePosition(spot);
        host.Step(2);
        var held = car.distance;

        player.MovePosition(new Vector3(50, 0, 0));
        // Two seconds away, then 2.8 seconds back in the zone. That is 4.8 seconds since the
        // player first left, so a count that went on running would have released the car by now.
        host.Step(100);
        player.MovePosition(spot);
        host.Step(140);
        Assert.Equal(held, car.distance);

        player.MovePosition(new Vector3(50, 0, 0));
        // The new count begins at this second exit: after 2.8 seconds the car still stands, and
        // after 3.2 it has moved.
        host.Step(140);
        Assert.Equal(held, car.distance);
        host.Step(20);
        Assert.True(car.distance > held);
    }

    [Fact]
    public void OnlyThePlayerHaltsTraffic()
    {
        using var host = Start();
        var (car, sensor) = TrafficCar("Traffic", Vector3.Zero);
        var other = Body("OtherTraffic", "OtherVehicles", new Vector3(50, 0, 0));
        host.Step(10);
        other.MovePosition(sensor.transform.position);
        host.Step(50);
        Assert.False(car.isPaused);
        Assert.False(TrafficHandler.isStoped);
    }

    [Fact]
    public void PlayerNearTheBystanderStartsHisAnimationForGood()
    {
        using var host = Start();
        var parker = new GameObject("Parker");
        var anim = parker.AddComponent<Animator>();
        anim.clip = new AnimationClip { name = "idle", loop = true };
        anim.activeClip = new AnimationClip { name = "wave" };
        anim.parameter = ParkerAnimationHandler.StartParameter;
        var zone = new GameObject("ParkerZone");
        var box = zone.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(6, 1, 6);
        zone.AddComponent<ParkerAnimationHandler>().parker = parker;
        var traffic = Body("Traffic", "OtherVehicles", new Vector3(50, 0, 0));
        var player = Body("PlayerCar", "Player", new Vector3(-50, 0, 0));
        host.Step();

        // Traffic enters the zone first, which shows that being inside isn't enough without the
        // player's tag.
        traffic.MovePosition(Vector3.Zero);
        host.Step(5);
        Assert.False(anim.GetBool("startAnim"));

        player.MovePosition(new Vector3(1, 0, 0));
        host.Step(5);
        Assert.True(anim.GetBool("startAnim"));
        Assert.Equal("wave", anim.currentClip?.name);
        // Leaving the zone must not bring the idle clip back.
        player.MovePosition(new Vector3(-50, 0, 0));
        host.Step(5);
        Assert.Equal("wave", anim.currentClip?.name);
    }
}
