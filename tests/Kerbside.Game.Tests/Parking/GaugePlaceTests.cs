/*
 * Checks the places that fill a gauge while a vehicle stays on them, in the small scenes that
 * ParkingFixture builds: one pad that ends the level, and a loading pad that hands its van on to a
 * bay. A test gets into the vehicle, puts it on the place and steps the host until the gauge
 * appears or the completion line is logged. The gauge is a single HUD image taken from f.Refs, so
 * leaving or completing must hide and empty it. Completion goes on to the HUD, which ignores it
 * once the mission has failed.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Maps;
using Kerbside.Engine.Physics;
using Kerbside.Engine.Storage;
using Kerbside.Engine.Vehicles;
using Kerbside.Game.Level;
using Kerbside.Game.Parking;

namespace Kerbside.Game.Tests.Parking;

[Collection("run")]
public class GaugePlaceTests
{
    /// <summary>
    /// Length of one step in seconds, used to allow for a few frames of slack in timings.
    /// </summary>
    private const double Frame = 1.0 / 60.0;

    private static ParkingFixture OnePad() => new(
        [new FixtureCar("car", VehicleKind.Hatchback, new Pose(new Vector2(0f, -12f), 0f), "pad")],
        [ParkingFixture.PadEntry("pad", new Vector2(0f, 6f), "car")]);

    /// <summary>A van that fills a loading pad, is handed back to the player and goes on to a bay.</summary>
    private static ParkingFixture Delivery() => new(
        [new FixtureCar("van", VehicleKind.Van, new Pose(new Vector2(0f, -12f), 0f), "loading")],
        [
            ParkingFixture.PadEntry("loading", new Vector2(0f, 6f), "van", PlaceKind.Multi, next: "van", nextPlace: "bay", exit: new Vector2(-4f, 6f)),
            ParkingFixture.BayEntry("bay", new Vector2(15f, -10f), 180f, "van"),
        ]);

    /// <summary>
    /// Back to the starting pose, 18 m short of the pad, far enough to end the stay.
    /// </summary>
    private static void Away(ParkingFixture f, string car) => f.Put(car, new Vector2(0f, -12f), 0f);

    /// <summary>
    /// Each collider adds 0.25 per second: one fills the gauge in 1 / 0.25 = 4 s, two in 1 / 0.5 =
    /// 2 s.
    /// </summary>
    [Theory]
    [InlineData(1, 4.0)]
    [InlineData(2, 2.0)]
    public void EachStayingVehicleColliderFillsAQuarterOfTheGaugePerSecond(int colliders, double seconds)
    {
        using var f = OnePad();
        f.GetIn("car");
        if (colliders == 2)
        {
            // The get-in zone is a second "Player" collider.
            f.Car("car").GetComponent<BoxCollider>()!.enabled = true;
        }
        f.PutIn("car", "pad");
        Assert.True(f.Host.StepUntil(() => ParkingFixture.Shown(f.Refs.ParkingFill), 10));
        // Timing starts when the gauge appears, not when the car is put down, so the frames
        // physics needs to notice the car are left out.
        var shown = ParkingFixture.Now;
        Assert.True(f.Host.StepUntil(() => f.Log.Contains(SimpleParkingManager.CompletedLine), 400));
        // The first filling step may come a frame before the gauge is seen.
        Assert.InRange(ParkingFixture.Now - shown, seconds - (3 * Frame), seconds + (2 * Frame));
    }

    [Fact]
    public void LeavingAfterThreePointNineSecondsStartsAgainFromAnEmptyGauge()
    {
        using var f = OnePad();
        f.GetIn("car");
        var fill = f.Refs.ParkingFill;
        f.PutIn("car", "pad");
        Assert.True(f.Host.StepUntil(() => ParkingFixture.Shown(fill), 10));
        // 3.9 s at a quarter per second gives 0.975, almost full but not complete.
        f.Run(3.9);
        Assert.True(ParkingFixture.Shown(fill));
        Assert.InRange(fill.fillAmount, 0.95f, 0.99f);
        Away(f, "car");
        f.Host.Step(3);
        Assert.False(ParkingFixture.Shown(fill));
        Assert.Equal(0f, fill.fillAmount);
        Assert.False(f.Place("pad").GetComponent<SimpleParkingManager>()!.IsIn);

        f.PutIn("car", "pad");
        Assert.True(f.Host.StepUntil(() => ParkingFixture.Shown(fill), 10));
        // 0.02 is less than a tenth of a second of filling, so the gauge cannot have resumed from
        // its earlier 0.975.
        Assert.True(fill.fillAmount < 0.02f);
        // The full 4 s are needed again: nothing at 3.9 s, done by 4.1 s.
        f.Run(3.9);
        Assert.False(f.Log.Contains(SimpleParkingManager.CompletedLine));
        f.Run(0.2);
        Assert.True(f.Log.Contains(SimpleParkingManager.CompletedLine));
    }

    [Fact]
    public void AFullGaugeHidesEmptyAndCompletesTheLevelOnce()
    {
        using var f = OnePad();
        f.GetIn("car");
        var fill = f.Refs.ParkingFill;
        f.PutIn("car", "pad");
        Assert.True(f.Host.StepUntil(() => f.Log.Contains(SimpleParkingManager.CompletedLine), 400));
        Assert.False(ParkingFixture.Shown(fill));
        Assert.Equal(0f, fill.fillAmount);
        Assert.True(f.Hud.isGameComplete);
        f.Run(1.1);
        Assert.True(ParkingFixture.Shown(f.Hud.Complete));

        // Staying on, or leaving and coming back, neither shows the gauge nor completes again.
        var seen = false;
        // Nine seconds would be enough to fill the gauge twice more if the pad were still
        // counting.
        var until = ParkingFixture.Now + 9;
        f.Host.StepUntil(() =>
        {
            // Sampled at every check, so that a gauge flashing up only briefly is noticed too.
            seen |= ParkingFixture.Shown(fill);
            return ParkingFixture.Now >= until;
        });
        Away(f, "car");
        f.Host.Step(3);
        f.PutIn("car", "pad");
        f.Run(5);
        Assert.False(seen || ParkingFixture.Shown(fill));
        Assert.Equal(1, f.Log.CountOf(SimpleParkingManager.CompletedLine));
        Assert.Equal(1, Prefs.GetInt("Story Mission"));
    }

    /// <summary>
    /// The pad does not know about the failure: it fills and logs its line as usual. The HUD is
    /// what refuses the late completion, leaving the Fail panel and the saved progress as they
    /// were.
    /// </summary>
    [Fact]
    public void APadReachedAfterTheMissionFailedIsIgnoredByTheHud()
    {
        using var f = OnePad();
        f.GetIn("car");
        f.Hud.Func_Fail();
        f.PutIn("car", "pad");
        Assert.True(f.Host.StepUntil(() => f.Log.Contains(SimpleParkingManager.CompletedLine), 400));
        f.Run(3);
        Assert.False(f.Hud.isGameComplete);
        Assert.False(ParkingFixture.Shown(f.Hud.Complete));
        Assert.True(ParkingFixture.Shown(f.Hud.Fail));
        Assert.Equal(0, Prefs.GetInt("Story Mission"));
    }

    [Fact]
    public void ACarLetGoOfShortOfThePadCreepsOntoItAndStaysThereUntilTheGaugeIsFull()
    {
        using var f = OnePad();
        f.GetIn("car");
        var car = f.Car("car").GetComponent<CarController>()!;
        // W is held for one second only; the rest of the way to the pad is covered by creeping.
        f.Hold(Key.W, 1.0);
        Assert.True(f.Host.StepUntil(() => car.creeping, 600));
        Assert.True(f.Host.StepUntil(() => ParkingFixture.Shown(f.Refs.ParkingFill), 900));
        // The car has to stop once the gauge shows. If it crept on, it would roll off the pad and
        // lose what had been filled.
        Assert.True(f.Host.StepUntil(() => car.forwardSpeed == 0f, 30));
        Assert.True(f.Host.StepUntil(() => f.Log.Contains(SimpleParkingManager.CompletedLine), 300));
    }

    [Fact]
    public void AMultiPlaceStopsTheVanAndHandsTheSameVanOnToItsNextPlace()
    {
        using var f = Delivery();
        f.GetIn("van");
        var van = f.Car("van");
        var loading = f.Place("loading");
        var multi = loading.GetComponent<MultiParkingManager>()!;
        f.PutIn("van", "loading");
        Assert.True(f.Host.StepUntil(() => multi.IsCompleted, 400));
        Assert.True(ParkingFixture.Shown(f.Refs.GetOut));
        // The player loses control of the van and its get-in zone is off, yet its body stays
        // non-kinematic, so physics still acts on it.
        Assert.False(van.GetComponent<CarController>()!.enabled);
        Assert.False(van.GetComponent<BoxCollider>()!.enabled);
        Assert.False(van.GetComponent<Rigidbody>()!.isKinematic);
        Assert.False(ParkingFixture.Shown(f.Refs.VehicleControls));
        Assert.False(ParkingFixture.Shown(f.Refs.ParkingFill));
        Assert.False(f.Hud.isGameComplete);

        // Moved away from zero on purpose, so that the 0 checked after the sequence proves a
        // reset.
        f.Refs.GearSlider.value = 1f;
        f.Click("OnGetOut");
        Assert.False(ParkingFixture.Shown(f.Refs.GetOut));
        Assert.True(ParkingFixture.Shown(f.Refs.Fade));
        // A second request while the fade is running must not start another hand-over; the single
        // NextVehicleLine below confirms it.
        multi.OnGetOut();
        // The van stays on the pad through the whole sequence; the get-in zone that the
        // sequence switches back on after 1 s must stay on.
        var zone = van.GetComponent<BoxCollider>()!;
        var zoneLost = false;
        f.Run(1.05);
        Assert.True(zone.enabled);
        // 1.05 + 1.5 = 2.55 s since the click, just past the end of the sequence, when the fade
        // and the pad are both gone.
        var until = ParkingFixture.Now + 1.5;
        f.Host.StepUntil(() =>
        {
            zoneLost |= !zone.enabled;
            return ParkingFixture.Now >= until;
        });
        Assert.False(zoneLost);
        Assert.False(loading.activeSelf);
        Assert.False(ParkingFixture.Shown(f.Refs.Fade));
        Assert.False(ParkingFixture.Shown(f.Refs.GetOut));
        Assert.Equal(0f, f.Refs.GearSlider.value);
        Assert.False(loading.GetComponent<MinimapIcon>()!.visible);
        Assert.Equal(1, f.Log.CountOf(HandOver.NextVehicleLine));
        var record = van.GetComponent<ParticleManager>()!;
        // The van now points to the bay as its next target, and its get-in marker is on again,
        // though without a minimap icon.
        Assert.Same(f.Place("bay"), record.parkingParticle);
        Assert.True(record.getInParticle!.activeSelf);
        Assert.False(record.getInParticle.GetComponent<MinimapIcon>()!.visible);
        // The exit (-4, 6) given in Delivery is a ground point; its second number becomes Z in the
        // world.
        Assert.Equal(new Vector3(-4f, 0f, 6f), f.Refs.ThirdPersonPlayer.position);
        Assert.False(f.Refs.CamManager.activeSelf);

        // Back in, the same van is sent on to the bay, which ends the level.
        f.GetIn("van");
        Assert.True(f.Place("bay").activeInHierarchy);
        f.PutIn("van", "bay");
        f.Run(3.5);
        Assert.True(ParkingFixture.Shown(f.Hud.Complete));
        Assert.Equal(1, Prefs.GetInt("Story Mission"));
    }
}
