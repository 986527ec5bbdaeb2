/*
 * Plays whole levels in which a vehicle is handed over: two cars in Section02, one van with two
 * places in Section04. The path is the same each time: GetInto, SetDown, a wait until the place
 * has accepted the car, a click on OnGetOut, 2.6 s for the fade sequence, then GetInto for the
 * next drive. GetInto has to come before SetDown, because a place becomes active only once its
 * vehicle has been entered. The last place of a level offers no way out and shows the Complete
 * panel instead.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;
using Kerbside.Game.Level;
using Kerbside.Game.Parking;
using Kerbside.Game.Tests.Level;

namespace Kerbside.Game.Tests.Parking;

/// <summary>
/// The hand-over levels in the real gameplay scene: the character walks (is put) up to each
/// car and gets in through the drive button; each car is set down in its place, and the
/// places, wired by the scene builder, do the rest.
/// </summary>
[Collection("run")]
public class GameplayHandOverTests
{
    private static void GetInto(GameplayRun run, string section, string car)
    {
        var vehicle = run.Object($"{section}/Vehicles/{car}");
        // The point is given in the vehicle's own space, 2.2 m to its side, so it works whichever
        // way the car is facing.
        var at = Ground.FromWorld(vehicle.transform.TransformPoint(new Vector3(-2.2f, 0f, 0f)));
        run.Place(at);
        // The steps let physics notice the character beside the car; only then is CurrentVehicle
        // set and the drive button meaningful.
        run.Host.Step(2);
        Assert.Same(vehicle, run.GetIn.CurrentVehicle);
        run.Click("OnDrive");
        // Getting in is a timed sequence; after 2.1 s the character is hidden and the car can be
        // driven.
        run.Host.StepSeconds(2.1);
        Assert.False(run.Character.activeSelf);
    }

    /// <summary>Sets the car down, at rest, in the middle of the place facing its heading.</summary>
    private static void SetDown(GameplayRun run, string section, string car, string place)
    {
        var p = run.Object($"{section}/Places/{place}").transform;
        var rb = run.Object($"{section}/Vehicles/{car}").GetComponent<Rigidbody>()!;
        rb.MovePosition(p.position);
        rb.MoveRotation(Mathf.HeadingOf(p.forward));
        // Leftover speed would carry the car off the spot before the place has accepted it.
        rb.velocity = Vector3.Zero;
    }

    [Fact]
    public void TwoCarsAreHandedOverFromOneBayToTheNextAndTheSecondCompletesTheLevel()
    {
        using var run = new GameplayRun(2);
        run.Key(Key.Enter);
        const string section = "Section02";
        GetInto(run, section, "first");
        Assert.True(run.Object($"{section}/Places/northBay").activeSelf);
        SetDown(run, section, "first", "northBay");
        run.Host.StepSeconds(2);
        Assert.True(run.Shown("OnGetOut"));
        Assert.False(run.Shown("vehicleControls"));

        run.Click("OnGetOut");
        Assert.False(run.Shown("OnGetOut"));
        run.Host.StepSeconds(2.6);
        Assert.False(run.Shown("Fade"));
        Assert.True(run.Character.activeSelf);
        // Height is set to zero before comparing, so only the exit point on the ground is checked.
        Assert.Equal(new Vector3(-5.6f, 0f, 16.5f), run.Character.transform.position with { Y = 0f });
        Assert.True(run.Object($"{section}/Vehicles/second").activeSelf);
        Assert.False(run.Shown($"{section}/Places/northBay"));
        // Exactly one hand-over may run; a repeated one would log the line again.
        Assert.Equal(1, run.Log.CountOf("Enable Next Parking Place And Vehicle"));

        GetInto(run, section, "second");
        SetDown(run, section, "second", "eastBay");
        // Covers both the time the bay needs to accept the car and the delay before the Complete
        // panel.
        run.Host.StepSeconds(3);
        Assert.True(run.Shown("Complete"));
        Assert.False(run.Shown("OnGetOut"));
        Assert.True(run.Hud.isGameComplete);
    }

    [Fact]
    public void After_a_hand_over_bumping_the_parked_car_damages_only_the_car_being_driven()
    {
        using var run = new GameplayRun(2);
        run.Key(Key.Enter);
        const string section = "Section02";
        GetInto(run, section, "first");
        SetDown(run, section, "first", "northBay");
        run.Host.StepSeconds(2);
        run.Click("OnGetOut");
        run.Host.StepSeconds(2.6);
        GetInto(run, section, "second");

        var parked = run.Object($"{section}/Vehicles/first");
        var driven = run.Object($"{section}/Vehicles/second");
        var parkedDamage = parked.GetComponent<CollisionHandler>()!;
        var drivenDamage = driven.GetComponent<CollisionHandler>()!;
        var body = driven.GetComponent<Rigidbody>()!;
        // Both cars carry a CollisionHandler, but the static _instance has to belong to the one
        // being driven. Three bumps should bring its damage to at least 70 while the parked car
        // stays at 0.
        for (var push = 0; push < 3; push++)
        {
            // Back off four metres behind the parked car and run into its tail.
            var tail = parked.transform.TransformPoint(new Vector3(0f, 0f, -7f));
            body.MovePosition(tail with { Y = body.position.Y });
            body.MoveRotation(Mathf.HeadingOf(parked.transform.forward));
            body.velocity = Vector3.Zero;
            run.Host.Step(2);
            // 4 m/s for 1.2 s covers up to 4.8 m, enough to close the four-metre gap and hit the
            // tail.
            body.velocity = parked.transform.forward * 4f;
            run.Host.StepSeconds(1.2);
            run.Host.StepSeconds(2.4);
        }
        Assert.Equal(0, parkedDamage.damagAmount);
        Assert.True(drivenDamage.damagAmount >= 70, $"the driven car took {drivenDamage.damagAmount}");
        Assert.Same(drivenDamage, CollisionHandler._instance);
    }

    [Fact]
    public void TheVanIsHandedBackAtTheLoadingPadAndSentOnToItsBay()
    {
        using var run = new GameplayRun(4);
        run.Key(Key.Enter);
        const string section = "Section04";
        GetInto(run, section, "van");
        SetDown(run, section, "van", "loading");
        // The pad's gauge needs 4 s with one collider on it, so 4.2 s is just enough.
        run.Host.StepSeconds(4.2);
        Assert.True(run.Shown("OnGetOut"));
        Assert.False(run.Hud.isGameComplete);

        run.Click("OnGetOut");
        run.Host.StepSeconds(2.6);
        Assert.False(run.Shown($"{section}/Places/loading"));
        var van = run.Object($"{section}/Vehicles/van");
        // The bay is still inactive here, hence activeOnly: false. The hand-over only records it
        // on the van; getting in again is what switches it on.
        Assert.Same(run.Object($"{section}/Places/bay", activeOnly: false), van.GetComponent<ParticleManager>()!.parkingParticle);

        GetInto(run, section, "van");
        Assert.True(run.Shown($"{section}/Places/bay"));
        SetDown(run, section, "van", "bay");
        run.Host.StepSeconds(3);
        Assert.True(run.Shown("Complete"));
        Assert.True(run.Hud.isGameComplete);
    }
}
