/*
 * Drives a car built from a Rigidbody, a BoxCollider and a CarController with simulated keys,
 * on-screen pedals and directly set velocities, then checks its speed, gear, steering, tyre slip,
 * contacts and creep. Most tests take their car from StartWithCar, send keys with Press, advance
 * the host by a counted number of 0.02 s frames and read the controller or the body. Input lasts:
 * a key stays down until its key-up, so a test that changes pedals releases the first one itself.
 * Press writes to Runtime.Current, so a host has to be running before any input is sent.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Physics;
using Kerbside.Engine.Tests.Physics;
using Kerbside.Engine.Vehicles;

namespace Kerbside.Engine.Tests.Vehicles;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other, which matters here because
/// the runtime is reached through a static member.
/// </summary>
[Collection("run")]
public class CarControllerTests
{
    /// <summary>
    /// A null position puts the car at the origin, so tests can read position.Z directly as the
    /// distance driven. The one frame run before returning means callers get a car that has already
    /// been through an update without input.
    /// </summary>
    private static (Host Host, CarController Car, Rigidbody Body) StartWithCar(Vector3? at = null)
    {
        var host = PhysicsFixture.StartHost();
        var go = new GameObject("Car") { tag = "Player" };
        go.transform.position = at ?? Vector3.Zero;
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = 1200f;
        var body = go.AddComponent<BoxCollider>();
        body.size = new Vector3(1.8f, 1.4f, 4.4f);
        var car = go.AddComponent<CarController>();
        host.Step();
        return (host, car, rb);
    }

    /// <summary>
    /// Applies the event at once, without waiting for a frame; its effect on the car shows after
    /// the next step.
    /// </summary>
    private static void Press(Key key, bool down) =>
        Runtime.Current.Input.Apply(new InputEvent(down ? InputEventKind.KeyDown : InputEventKind.KeyUp, key));

    /// <summary>
    /// Sideways speed in m/s at a point half a wheelbase behind the body's position. The point
    /// velocity includes the car's spin, so a tail swinging out counts even when the body itself
    /// moves straight ahead.
    /// </summary>
    private static float RearSlip(CarController car, Rigidbody rb)
    {
        var fwd = car.transform.forward;
        // The heading turned a quarter in the ground plane: forward (0, 0, 1) gives right (1, 0,
        // 0).
        var right = new Vector3(fwd.Z, 0, -fwd.X);
        var rear = rb.position - (fwd * (car.wheelBase / 2f));
        return MathF.Abs(Vector3.Dot(rb.GetPointVelocity(rear), right));
    }

    [Fact]
    public void FullThrottleReachesSteadyTopSpeedThenBrakeStopsIt()
    {
        var (host, car, _) = StartWithCar();
        using var _h = host;
        Press(Key.W, true);
        // 750 frames are 15 s and 250 more make 20 s; a difference of at most 0.3 km/h between the
        // two readings shows the speed has levelled off.
        host.Step(750);
        var at15 = car.speedKmh;
        host.Step(250);
        Assert.InRange(car.speedKmh, 56f, 60.5f);
        Assert.InRange(MathF.Abs(car.speedKmh - at15), 0f, 0.3f);
        Assert.InRange(MathF.Abs(car.transform.position.X), 0f, 0.01f);

        Press(Key.W, false);
        Press(Key.S, true);
        var from = car.transform.position.Z;
        Assert.True(host.StepUntil(() => car.forwardSpeed == 0f, 200), "the car should stop within 4 s of braking");
        // About v²/2a at 9 m/s² plus a little rolling: some 15 m.
        Assert.InRange(car.transform.position.Z - from, 12f, 17f);
        // The stepping ends at the first standstill, before S has been held there long enough to
        // shift into reverse.
        Assert.Equal(0, car.gear);
    }

    [Fact]
    public void HoldingBrakeAtStandstillShiftsToReverseAndDrivesBackThenThrottleShiftsBack()
    {
        var (host, car, _) = StartWithCar();
        using var _h = host;
        var heard = new List<float>();
        car.onGearChanged.AddListener(heard.Add);

        // The shift needs 0.3 s at a standstill: 10 frames (0.2 s) fall short of it, 20 (0.4 s)
        // pass it.
        Press(Key.S, true);
        host.Step(10);
        Assert.Equal(0, car.gear);
        host.Step(10);
        Assert.Equal(1, car.gear);
        Assert.Equal([1f], heard);

        host.Step(300);
        Assert.True(car.transform.position.Z < -10f);
        // The factor turns m/s into km/h and flips the sign of backward travel: -5.3 m/s becomes
        // about 19 km/h.
        Assert.InRange(car.forwardSpeed * -3.6f, 18f, 20.3f);

        Press(Key.S, false);
        Press(Key.W, true);
        Assert.True(host.StepUntil(() => car.gear == 0, 200));
        Assert.Equal([1f, 0f], heard);
        host.Step(100);
        Assert.True(car.forwardSpeed > 3f);
    }

    [Fact]
    public void GearBarSetsReverseForTheOnScreenPedal()
    {
        var (host, car, _) = StartWithCar();
        using var _h = host;
        car.SetGear(1f);
        Runtime.Current.Input.SetOnScreen(CarActions.PedalAccelerate, 1f);
        host.Step(100);
        Assert.True(car.forwardSpeed < -2f);
        // The on-screen pedal never shifts by itself.
        Runtime.Current.Input.SetOnScreen(CarActions.PedalAccelerate, 0f);
        // Two seconds of brake cover both the stop and more than the 0.3 s after which the S key
        // would have shifted.
        Runtime.Current.Input.SetOnScreen(CarActions.PedalBrake, 1f);
        host.Step(100);
        Assert.Equal(0f, car.forwardSpeed);
        Assert.Equal(1, car.gear);
    }

    [Fact]
    public void TurningAtParkingSpeedGripsWithoutSlidingButThrownHardItSkids()
    {
        var (host, car, rb) = StartWithCar();
        using var _h = host;
        rb.velocity = new Vector3(0, 0, 4f);
        Press(Key.D, true);
        var worst = 0f;
        for (var i = 0; i < 100; i++)
        {
            host.Step();
            worst = MathF.Max(worst, RearSlip(car, rb));
        }
        Assert.True(worst < 0.1f, $"rear axle slid sideways at {worst} m/s");
        // Low slip proves nothing for a car that went straight, so the heading must have swung
        // round as well.
        Assert.InRange(Mathf.HeadingOf(car.transform.forward), 30f, 150f);

        // At top speed, a full turn with the handbrake breaks the rear loose.
        rb.velocity = car.transform.forward * 16f;
        // D is still down from the first part, and the new velocity lies along the current
        // heading, so the slip measured next comes from the turn and not from the way the car was
        // launched.
        Press(Key.Space, true);
        worst = 0f;
        for (var i = 0; i < 50; i++)
        {
            host.Step();
            worst = MathF.Max(worst, RearSlip(car, rb));
        }
        Assert.True(worst > 1.5f, $"rear axle slid at most {worst} m/s");
    }

    [Fact]
    public void SteeringTurnsAtItsRateReturnsFasterAndNarrowsWithSpeed()
    {
        var (host, car, rb) = StartWithCar();
        using var _h = host;
        Press(Key.A, true);
        host.Step(5);
        // 16 degrees in 0.1 s is 160 degrees per second. Another 20 frames would add 64, so the
        // next check shows the stop at 35.
        Assert.InRange(car.steerAngle, -16.1f, -15.9f);
        host.Step(20);
        Assert.InRange(car.steerAngle, -35.01f, -34.99f);
        Press(Key.A, false);
        host.Step(5);
        // From 35 to 3 degrees in five frames is 6.4 a frame, twice the rate of turning in.
        Assert.InRange(car.steerAngle, -3.01f, -2.99f);

        rb.velocity = new Vector3(0, 0, 16f);
        Press(Key.D, true);
        host.Step(25);
        Assert.InRange(car.steerAngle, 9f, 15f);
    }

    [Fact]
    public void DrivenIntoAWallTheCarHearsOneCollisionEnterWithTheWallsTagAndName()
    {
        var (host, car, _) = StartWithCar();
        using var _h = host;
        var wall = PhysicsFixture.Box("Wall", new Vector3(0, 0, 12), new Vector3(10, 3, 1), tag: "Environment");
        var ears = car.gameObject.AddComponent<ContactRecorder>();
        Press(Key.W, true);
        host.Step(250);
        // The throttle stays down against the wall for the rest of the 5 s, so a single entry
        // shows that lasting contact is not reported as a new hit.
        Assert.Equal(["hit:Wall"], ears.Heard);
        Assert.Equal("Environment", ears.Collisions[0].tag);
        Assert.Same(wall, ears.Collisions[0].collider);
        // The wall's near face is at 12 - 0.5 = 11.5 and the car's nose is 2.2 ahead of its
        // centre; 5 cm of overlap is allowed.
        Assert.True(car.transform.position.Z < 11.5f - 2.2f + 0.05f);
    }

    [Fact]
    public void DisabledControllerIgnoresInputAndTheCarRollsToAStop()
    {
        var (host, car, rb) = StartWithCar();
        using var _h = host;
        rb.velocity = new Vector3(0, 0, 10f);
        car.enabled = false;
        Press(Key.W, true);
        host.Step(200);
        Assert.True(rb.velocity.Length() < 0.6f, $"still rolling at {rb.velocity.Length()}");

        Assert.Equal(1200f * car.parkedMassFactor, rb.mass);

        // Mass and damping are read with no step in between, so enabling itself must restore them.
        // W is still held from before, which is what drives the car off afterwards.
        car.enabled = true;
        Assert.Equal(0f, rb.linearDamping);
        Assert.Equal(1200f, rb.mass);
        host.Step(50);
        Assert.True(car.forwardSpeed > 3f);
    }

    [Fact]
    public void RiggedTemplateCopiesDriveOnTheirOwn()
    {
        using var host = PhysicsFixture.StartHost();
        var template = new GameObject("CarTemplate") { tag = "Player" };
        // The template is inactive while it is equipped, and the copies are placed before they are
        // activated, so they never run on top of each other.
        template.SetActive(false);
        VehicleRig.Equip(template, new Vector3(1.8f, 1.4f, 4.4f), mass: 1000f, startEnabled: false);
        var a = EngineObject.Instantiate(template);
        var b = EngineObject.Instantiate(template);
        a.transform.position = new Vector3(-10, 0, 0);
        b.transform.position = new Vector3(10, 0, 0);
        a.SetActive(true);
        b.SetActive(true);
        host.Step();
        var body = a.transform.Find("Body")!.GetComponent<BoxCollider>()!;
        // The collider sits on a child object; it must belong to its own copy's rigidbody, not to
        // the template's.
        Assert.Same(a.GetComponent<Rigidbody>(), body.attachedRigidbody);
        Assert.Equal("Player", body.tag);
        // Waiting to be driven, the copy stands braked; driven, it has the template's mass.
        Assert.Equal(1000f * 200f, a.GetComponent<Rigidbody>()!.mass);

        a.GetComponent<CarController>()!.enabled = true;
        Assert.Equal(1000f, a.GetComponent<Rigidbody>()!.mass);
        Press(Key.W, true);
        host.Step(100);
        Assert.True(a.transform.position.Z > 5f);
        // Both copies see the same W key, but only the enabled controller acts on it, so the other
        // has not moved at all.
        Assert.Equal(0f, b.transform.position.Z);
    }

    /// <summary>
    /// Columns are label, starting km/h, brake held, and the least and most metres allowed. Braking
    /// distance grows with the square of speed: at 9 m/s², 20 km/h (5.56 m/s) takes about 1.7 m and
    /// 40 km/h about 6.9 m.
    /// </summary>
    public static TheoryData<string, float, bool, float, float> Stops => new()
    {
        // from km/h, full brake → metres until it is down to its idle speed (no brake) or stands (brake)
        { "let go of at 20 km/h", 20f, false, 5.5f, 7f },
        { "let go of at 40 km/h", 40f, false, 20f, 25f },
        { "full brake at 20 km/h", 20f, true, 1.3f, 1.8f },
        { "full brake at 40 km/h", 40f, true, 5.5f, 7f },
    };

    [Theory]
    [MemberData(nameof(Stops))]
    public void EngineBrakingAndBrakesStopTheCarLikeASmallCarInALowGear(string what, float kmh, bool brake, float least, float most)
    {
        var (host, car, rb) = StartWithCar();
        using var _h = host;
        rb.velocity = new Vector3(0, 0, kmh / 3.6f);
        // Without the brake this sends a key-up for a key that is not down, leaving the car with
        // no pedal.
        Press(Key.S, brake);
        var creep = car.creepSpeedKmh / 3.6f;
        // A released car settles at its creep speed instead of stopping, so the two cases end on
        // different conditions.
        Assert.True(host.StepUntil(() => brake ? car.forwardSpeed == 0f : car.forwardSpeed <= creep + 1e-3f, 500), what);
        Assert.InRange(car.transform.position.Z, least, most);
        Press(Key.S, false);
    }

    [Fact]
    public void LetGoOfTheCarCreepsOnAtIdleInEitherGearButNeverSetsOffFromRest()
    {
        var (host, car, rb) = StartWithCar();
        using var _h = host;
        var creep = car.creepSpeedKmh / 3.6f;

        // Released at a crawl, idle pulls it up to walking pace and keeps it there.
        rb.velocity = new Vector3(0, 0, 0.7f);
        host.Step(150);
        Assert.True(car.creeping);
        Assert.InRange(car.forwardSpeed, creep - 0.01f, creep + 0.01f);

        // The handbrake, or a tap of the brake, stops it, and standing it stays.
        Press(Key.Space, true);
        Assert.True(host.StepUntil(() => car.forwardSpeed == 0f, 50));
        Press(Key.Space, false);
        rb.velocity = new Vector3(0, 0, 2f);
        Press(Key.S, true);
        Assert.True(host.StepUntil(() => car.forwardSpeed == 0f, 50));
        Press(Key.S, false);
        var at = car.transform.position.Z;
        host.Step(150);
        // Exact equality is meant: even a slight creep from rest over these 3 s would fail.
        Assert.Equal(at, car.transform.position.Z);
        Assert.Equal(0, car.gear);

        // In reverse it creeps backwards; rolling against its gear it only slows.
        car.SetGear(1f);
        rb.velocity = new Vector3(0, 0, -0.7f);
        host.Step(150);
        Assert.InRange(car.forwardSpeed, -creep - 0.01f, -creep + 0.01f);
        rb.velocity = new Vector3(0, 0, 0.9f);
        Assert.True(host.StepUntil(() => car.forwardSpeed == 0f, 50));
        Assert.False(car.creeping);
    }

    [Fact]
    public void HeldFromCreepingTheCarComesToRestWithNoPedalAndCreepsAgainOnceLetGo()
    {
        var (host, car, rb) = StartWithCar();
        using var _h = host;
        rb.velocity = new Vector3(0, 0, car.creepSpeedKmh / 3.6f);
        // About v²/2a at the crawl's engine braking: under half a metre.
        Assert.True(host.StepUntil(() =>
        {
            // The hold runs out by itself, so it is renewed each time the condition is checked.
            car.HoldCreep();
            return car.forwardSpeed == 0f;
        }, 50));
        Assert.InRange(car.transform.position.Z, 0.1f, 0.5f);

        // The hold lasts a frame past the last call, and a car at rest stays there without it.
        host.Step(2);
        rb.velocity = new Vector3(0, 0, 0.8f);
        host.Step(100);
        Assert.True(car.creeping);
    }
}
