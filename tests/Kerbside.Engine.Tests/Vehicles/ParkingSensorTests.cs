/*
 * Drives the parking sensors, their beeper, the reversing inset and the chase camera in a stepped
 * physics host and checks what they report. The scene tests take a car at the origin, facing +Z,
 * from Car, put boxes around it, step the host and read the components. A changed wall, gear or
 * switch shows only after a step, so a step stands between each change and its check. Expected
 * distances come from a box's centre and half its depth, set against the car's half length of 2.2
 * m.
 */
using System.Numerics;
using Kerbside.Engine.Audio;
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Physics;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.Tests.Physics;
using Kerbside.Engine.Vehicles;

namespace Kerbside.Engine.Tests.Vehicles;

/// <summary>Parking sensors, their beep, the rear view and the chase camera that keeps out of bodies.</summary>
[Collection("run")]
public class ParkingSensorTests
{
    /// <summary>
    /// The rows fix both sides of each bar limit: 2.6 m lights none and 2.5 m one, and the limit
    /// itself belongs to the nearer step. The intervals lie on a straight line from 0.8 s at 2.5 m
    /// down towards 0.12 s at 0.3 m. For 1.5 m that is 0.12 + 1.2 / 2.2 × 0.68 = 0.491 s. At 0.3 m
    /// the line ends and the interval drops to 0.
    /// </summary>
    [Theory]
    // gap (m) → bars lit, seconds between beeps (0 the steady tone, -1 silence)
    [InlineData(9f, 0, -1f)]
    [InlineData(2.6f, 0, -1f)]
    [InlineData(2.5f, 1, 0.8f)]
    [InlineData(2f, 1, 0.645f)]
    [InlineData(1.5f, 2, 0.491f)]
    [InlineData(1f, 2, 0.336f)]
    [InlineData(0.8f, 3, 0.275f)]
    [InlineData(0.31f, 3, 0.123f)]
    [InlineData(0.3f, 4, 0f)]
    [InlineData(0f, 4, 0f)]
    public void TheGapReadsAsFourStepsOfBarsAndABeepThatQuickensIntoATone(float gap, int bars, float interval)
    {
        Assert.Equal(bars, SensorSteps.Step(gap));
        var beep = SensorSteps.BeepInterval(gap);
        // Silence comes back as positive infinity, which a comparison with a tolerance can't
        // express, so the negative marker takes its own branch.
        if (interval < 0f)
        {
            Assert.True(float.IsPositiveInfinity(beep));
        }
        else
        {
            Assert.Equal(interval, beep, 0.005f);
        }
    }

    /// <summary>
    /// The boxes are off centre on purpose. The pillar spans x -1.0 to -0.6, so only its inner part
    /// lies behind the 0.9 m half width, and a reading taken at the middle of the bumper would miss
    /// it.
    /// </summary>
    [Fact]
    public void SensorsMeasureBothBumpersOnlyWhenSlowOrInReverseAndPassOverTheCarItself()
    {
        var (host, car, rb, sensors) = Car();
        using var _ = host;
        PhysicsFixture.Box("Wall", new Vector3(0.6f, 1f, 3.5f), new Vector3(4f, 2f, 0.4f));
        PhysicsFixture.Box("Pillar", new Vector3(-0.8f, 1f, -3.5f), new Vector3(0.4f, 2f, 0.4f));
        host.Step(2);
        Assert.True(sensors.active);
        // Front bumper at z 2.2, wall face at 3.3; the pillar at a rear corner, face at -3.3.
        Assert.Equal(1.1f, sensors.frontDistance, 0.01f);
        Assert.Equal(1.1f, sensors.rearDistance, 0.01f);

        // Faster than a walking pace in drive: off.
        rb.velocity = new Vector3(0f, 0f, 4f);
        // Once off, the distance must go back to infinity, or a reader would keep showing the last
        // 1.1 m.
        host.Step();
        Assert.False(sensors.active);
        Assert.True(float.IsPositiveInfinity(sensors.frontDistance));

        // In reverse they stay on at any speed.
        car.SetGear(1f);
        rb.velocity = new Vector3(0f, 0f, -4f);
        host.Step();
        Assert.True(sensors.active);

        // Reverse is still selected here, so it is the disabled controller alone that switches the
        // sensors off.
        car.enabled = false;
        host.Step();
        Assert.False(sensors.active);
    }

    [Fact]
    public void TheBeepRepeatsFasterAsTheGapClosesAndHoldsAsOneToneUnderThirtyCentimetres()
    {
        var (host, _, rb, sensors) = Car();
        using var __ = host;
        // The near face is at 4.7 - 0.2 = 4.5, which is 2.3 m from the bumper. That gives a beep
        // about every 0.74 s, or four in three seconds.
        var wall = PhysicsFixture.Box("Wall", new Vector3(0f, 1f, 4.7f), new Vector3(4f, 2f, 0.4f));
        var beeper = sensors.gameObject.AddComponent<SensorBeeper>();
        beeper.beep = new AudioClip("beep", Synth.Rate, new float[Synth.Rate / 12]);
        beeper.tone = new AudioClip("tone", Synth.Rate, new float[Synth.Rate / 4]);
        // A short run lets the sensors read the wall before the count is taken, so that beeps from
        // an earlier gap stay out of it.
        host.StepSeconds(0.05);
        var start = beeper.BeepCount;
        host.StepSeconds(3);
        var far = beeper.BeepCount - start;

        // 2.3 m → 0.6 m.
        wall.transform.position = new Vector3(0f, 1f, 3f);
        host.StepSeconds(0.05);
        start = beeper.BeepCount;
        host.StepSeconds(3);
        var near = beeper.BeepCount - start;
        // At 0.6 m the interval is about 0.21 s, so three seconds hold some 14 beeps at most. Both
        // ranges leave room for where in the cycle the count began and for rounding to whole
        // steps.
        Assert.InRange(far, 3, 5);
        Assert.InRange(near, 11, 14);
        Assert.False(beeper.IsToneOn);

        // The face is now at 2.35, a gap of 0.15 m. The tone replaces the beeps, so the count must
        // stand still while it sounds.
        wall.transform.position = new Vector3(0f, 1f, 2.55f);
        host.Step(2);
        Assert.True(beeper.IsToneOn);
        start = beeper.BeepCount;
        host.StepSeconds(1);
        Assert.Equal(start, beeper.BeepCount);

        beeper.sound = false;
        host.Step();
        Assert.False(beeper.IsToneOn);
        // A car that had moved would have changed the gaps worked out above.
        Assert.True(rb.velocity == Vector3.Zero);
    }

    [Fact]
    public void RearViewShowsOnlyWhileTheFollowedCarReverses()
    {
        var (host, car, _, _) = Car();
        using var _ = host;
        var chase = new GameObject("Chase").AddComponent<ChaseCamera>();
        chase.SetTarget(car.gameObject);
        var inset = new GameObject("Inset");
        var rear = new GameObject("Rear");
        rear.AddComponent<Camera>();
        var view = rear.AddComponent<RearViewCamera>();
        // The view finds the car through the chase camera's target, and switches the inset object
        // on and off.
        view.follow = chase;
        view.display = inset;
        host.Step();
        Assert.False(inset.activeSelf);
        car.SetGear(1f);
        host.Step();
        Assert.True(inset.activeSelf);
        // Over the back of the car, looking the way it reverses.
        Assert.True(view.transform.position.Z < car.transform.position.Z);
        Assert.True(view.transform.forward.Z < -0.9f);
        // The car is still in reverse, so only the setting can hide the inset.
        view.showInReverse = false;
        host.Step();
        Assert.False(inset.activeSelf);
    }

    [Fact]
    public void ABodyBetweenCarAndCameraPullsTheCameraInButAKerbDoesNot()
    {
        var (host, car, _, _) = Car();
        using var _ = host;
        var cam = new GameObject("Chase").AddComponent<ChaseCamera>();
        cam.SetTarget(car.gameObject);
        host.Step();
        Assert.Equal(-cam.nearDistance, cam.transform.position.Z, 0.01f);
        Assert.False(cam.IsPulledIn);

        // The kerb's top is at about 0.245 m, and it lies right behind the car. It is disabled
        // afterwards so that the van alone explains the pull-in.
        var kerb = PhysicsFixture.Box("Kerb", new Vector3(0f, 0.12f, -4f), new Vector3(6f, 0.25f, 0.3f));
        host.Step();
        Assert.False(cam.IsPulledIn);
        kerb.enabled = false;

        // A parked van behind: its front face at z -3.5.
        PhysicsFixture.Box("Van", new Vector3(0f, 1f, -4.5f), new Vector3(2f, 2f, 2f));
        host.Step();
        Assert.True(cam.IsPulledIn);
        // The camera must stop at least 0.3 m in front of the van's face, yet no more than 0.4 m
        // from it.
        Assert.InRange(cam.transform.position.Z, -3.5f + 0.3f, -3.1f);
        // The car stays in view: the camera still looks at it.
        Assert.True(cam.transform.forward.Z > 0.5f);
    }

    [Fact]
    public void AWallRightBehindTheCarLiftsTheCameraToLookDownPastTheRoof()
    {
        var (host, car, _, _) = Car();
        using var _ = host;
        var cam = new GameObject("Chase").AddComponent<ChaseCamera>();
        cam.SetTarget(car.gameObject);
        host.Step();
        var height = cam.transform.position.Y;

        // A wall whose face is 2 m behind the car's centre: the camera is pulled in over the boot.
        var wall = PhysicsFixture.Box("Wall", new Vector3(0f, 1.5f, -2.5f), new Vector3(8f, 3f, 1f));
        // The rise takes many steps, so the run is long enough for it to settle before the height
        // is checked.
        host.Step(300);
        Assert.True(cam.IsPulledIn);
        Assert.InRange(cam.transform.position.Z, -2f, -1.5f);
        // Risen well above its usual height, and no further however long it stays.
        Assert.InRange(cam.transform.position.Y, height + 2f, height + 3f);
        // A downward part of 0.8 means a view more than about 53 degrees below the horizon.
        Assert.True(cam.transform.forward.Y < -0.8f, $"the camera looks along {cam.transform.forward}, not down past the car");

        wall.enabled = false;
        host.Step(300);
        Assert.False(cam.IsPulledIn);
        Assert.Equal(height, cam.transform.position.Y, 0.05f);
    }

    [Fact]
    public void SwitchingViewsJumpsSoEveryFrameLooksAtTheCar()
    {
        var (host, car, _, _) = Car();
        using var _ = host;
        var cam = new GameObject("Chase").AddComponent<ChaseCamera>();
        cam.SetTarget(car.gameObject);
        host.Step();
        for (var i = 0; i < 6; i++)
        {
            cam.CycleView();
            // The check runs from the first frame after each switch, because a camera gliding
            // between views would look past the car there. A dot product of 0.9 allows about 26
            // degrees off the car.
            for (var f = 0; f < 5; f++)
            {
                host.Step();
                var toCar = Vector3.Normalize(car.transform.position - cam.transform.position);
                Assert.True(Vector3.Dot(toCar, cam.transform.forward) > 0.9f, $"{cam.view}, frame {f}");
            }
        }
    }

    /// <summary>
    /// Builds a started host with a car whose collider sits on a child object, as the sensors must
    /// pass over that too. The caller owns the host and has to dispose it.
    /// </summary>
    private static (Host Host, CarController Car, Rigidbody Body, ParkingSensors Sensors) Car()
    {
        var host = PhysicsFixture.StartHost();
        var go = new GameObject("Car") { tag = "Player" };
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = 1200f;
        var body = new GameObject("Body");
        body.transform.SetParent(go.transform, false);
        body.AddComponent<BoxCollider>().size = new Vector3(1.8f, 1.4f, 4.4f);
        var car = go.AddComponent<CarController>();
        var sensors = go.AddComponent<ParkingSensors>();
        // These are half of the collider's 4.4 m length and 1.8 m width. If one changes without
        // the other, the measured gaps no longer start at the bumpers.
        sensors.halfLength = 2.2f;
        sensors.halfWidth = 0.9f;
        host.Step();
        return (host, car, rb, sensors);
    }
}
