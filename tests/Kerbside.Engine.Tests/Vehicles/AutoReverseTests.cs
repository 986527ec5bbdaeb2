using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Physics;
using Kerbside.Engine.Tests.Physics;
using Kerbside.Engine.UI;
using Kerbside.Engine.Vehicles;

namespace Kerbside.Engine.Tests.Vehicles;

/// <summary>The two shift conventions side by side, each with the gear bar attached as in a level.</summary>
[Collection("run")]
public class AutoReverseTests
{
    public enum Pedal
    {
        BrakeKey,
        ThrottleKey,
        BrakePedal,
        AcceleratePedal,
    }

    private static (Host Host, CarController Car, Scrollbar Bar) StartWithCar(bool autoReverse, int startGear)
    {
        var host = PhysicsFixture.StartHost();
        DrivingSettings.AutoReverse = autoReverse;
        var bar = new GameObject("gearSlider", new RectTransform()).AddComponent<Scrollbar>();
        bar.numberOfSteps = 2;
        bar.value = startGear;
        var go = new GameObject("Car");
        go.AddComponent<Rigidbody>().mass = 1200f;
        go.AddComponent<BoxCollider>().size = new Vector3(1.8f, 1.4f, 4.4f);
        var car = go.AddComponent<CarController>();
        car.enabled = false;
        car.gearBar = bar;
        car.enabled = true;
        host.Step();
        return (host, car, bar);
    }

    private static void Hold(Pedal pedal)
    {
        switch (pedal)
        {
            case Pedal.BrakeKey:
                Runtime.Current.Input.Apply(new InputEvent(InputEventKind.KeyDown, Key.S));
                break;
            case Pedal.ThrottleKey:
                Runtime.Current.Input.Apply(new InputEvent(InputEventKind.KeyDown, Key.W));
                break;
            case Pedal.BrakePedal:
                Runtime.Current.Input.SetOnScreen(CarActions.PedalBrake, 1f);
                break;
            case Pedal.AcceleratePedal:
                Runtime.Current.Input.SetOnScreen(CarActions.PedalAccelerate, 1f);
                break;
        }
    }

    // A test frame runs one 0.02 s physics step.
    [Theory]
    // Off (the gear bar as it always was): the keys shift after 0.3 s held at a standstill...
    [InlineData(false, 0, Pedal.BrakeKey, 10, 0, -1)]
    [InlineData(false, 0, Pedal.BrakeKey, 20, 1, -1)]
    [InlineData(false, 1, Pedal.ThrottleKey, 10, 1, 1)]
    [InlineData(false, 1, Pedal.ThrottleKey, 20, 0, 1)]
    // ...and the on-screen pedals never shift: accelerate drives in the bar's gear, brake brakes.
    [InlineData(false, 0, Pedal.BrakePedal, 60, 0, 0)]
    [InlineData(false, 1, Pedal.AcceleratePedal, 60, 1, -1)]
    [InlineData(false, 1, Pedal.BrakePedal, 60, 1, 0)]
    // On: brake at a standstill reverses at once, throttle goes forward, from keys and pedals alike.
    [InlineData(true, 0, Pedal.BrakeKey, 3, 1, -1)]
    [InlineData(true, 1, Pedal.ThrottleKey, 3, 0, 1)]
    [InlineData(true, 0, Pedal.BrakePedal, 3, 1, -1)]
    [InlineData(true, 1, Pedal.AcceleratePedal, 3, 0, 1)]
    [InlineData(true, 0, Pedal.AcceleratePedal, 30, 0, 1)]
    [InlineData(true, 1, Pedal.BrakePedal, 30, 1, -1)]
    public void ThePedalsShiftTheGearboxAndTheGearBarFollows(bool autoReverse, int startGear, Pedal pedal, int frames, int gear, int moving)
    {
        var (host, car, bar) = StartWithCar(autoReverse, startGear);
        using var _h = host;
        Assert.Equal(startGear, car.gear);
        Hold(pedal);
        host.Step(frames);
        Assert.Equal(gear, car.gear);
        Assert.Equal(gear, bar.value);
        // Held on, the car goes (or stays braked).
        host.Step(30);
        Assert.Equal(moving, MathF.Abs(car.forwardSpeed) < 0.05f ? 0 : MathF.Sign(car.forwardSpeed));
    }

    [Fact]
    public void WithAutoReverseBrakingFromSpeedStopsThenBacksAwayUnderTheSameBrake()
    {
        var (host, car, bar) = StartWithCar(autoReverse: true, startGear: 0);
        using var _h = host;
        car.GetComponent<Rigidbody>()!.velocity = new Vector3(0f, 0f, 8f);
        Hold(Pedal.BrakeKey);
        host.Step(20);
        // Still rolling forward: the brake brakes, no shift while moving.
        Assert.True(car.forwardSpeed > 1f);
        Assert.Equal(0, car.gear);
        Assert.True(host.StepUntil(() => car.gear == 1, 120));
        Assert.Equal(1f, bar.value);
        host.Step(60);
        Assert.True(car.forwardSpeed < -1f);
    }

    [Theory]
    [InlineData(1f, 5, 16f)]
    [InlineData(0.5f, 5, 8f)]
    [InlineData(2f, 5, 32f)]
    public void KeySensitivityScalesHowFastTheWheelsTurnIn(float sensitivity, int frames, float degrees)
    {
        var (host, car, _) = StartWithCar(autoReverse: false, startGear: 0);
        using var _h = host;
        DrivingSettings.KeySteerSensitivity = sensitivity;
        Runtime.Current.Input.Apply(new InputEvent(InputEventKind.KeyDown, Key.D));
        host.Step(frames);
        Assert.InRange(car.steerAngle, degrees - 0.1f, degrees + 0.1f);
        // Letting go returns at the tuned speed whatever the sensitivity.
        Runtime.Current.Input.Apply(new InputEvent(InputEventKind.KeyUp, Key.D));
        var before = car.steerAngle;
        host.Step();
        Assert.InRange(before - car.steerAngle, 6.3f, 6.5f);
    }
}
