/*
 * Checks that a walking character obeys keys and an on-screen stick, turns the way it walks, is
 * stopped by solid boxes and sets off trigger zones. Each test starts a physics host, builds a
 * walker from a Rigidbody, a capsule and a CharacterController, feeds input into Runtime.Current
 * and steps. Recorders attached to both sides log enter, stay and exit, so the tests can check
 * that each party hears the other.
 */
using System.Numerics;
using Kerbside.Engine.Characters;
using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;
using Kerbside.Engine.Tests.Physics;
using Kerbside.Engine.Vehicles;

namespace Kerbside.Engine.Tests.Characters;

[Collection("run")]
public class CharacterControllerTests
{
    /// <summary>
    /// The 0.35 radius matters to the wall test, which works out the stopping distance from it.
    /// </summary>
    private static CharacterController Walker()
    {
        var go = new GameObject("Walker");
        go.AddComponent<Rigidbody>().mass = 70f;
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.radius = 0.35f;
        capsule.height = 1.8f;
        return go.AddComponent<CharacterController>();
    }

    /// <summary>
    /// Input goes to the current runtime, so a host must be running. A key stays held until the
    /// matching release is sent.
    /// </summary>
    private static void Press(Key key, bool down) =>
        Runtime.Current.Input.Apply(new InputEvent(down ? InputEventKind.KeyDown : InputEventKind.KeyUp, key));

    [Fact]
    public void WalksFacesItsWayIsStoppedByAWallAndSetsOffTriggers()
    {
        using var host = PhysicsFixture.StartHost();
        var walker = Walker();
        PhysicsFixture.Box("Wall", new Vector3(0, 0, 5), new Vector3(10, 3, 1));
        // The zone covers z 1.5 to 2.5. The sideways walk at z 0 reaches only 0.35 forward, so it
        // passes without touching the zone.
        var zone = PhysicsFixture.Box("Zone", new Vector3(0, 0, 2), new Vector3(3, 2, 1), trigger: true, tag: "Player");
        var zoneEars = PhysicsFixture.Ears(zone);
        var walkerEars = PhysicsFixture.Ears(walker);
        host.Step();

        Press(Key.D, true);
        host.Step(25);
        Assert.True(walker.transform.position.X > 1f);
        // Heading 90 is +x, the way D walks; W walks along +z, heading 0.
        Assert.InRange(Mathf.HeadingOf(walker.transform.forward), 89f, 91f);
        Press(Key.D, false);
        host.Step(10);
        Assert.Equal(0f, walker.speed, 2);

        // Back to the origin, so the forward walk runs straight through the zone and into the
        // wall.
        walker.GetComponent<Rigidbody>()!.MovePosition(Vector3.Zero);
        Press(Key.W, true);
        // The walker should come to rest with its centre at 4.5 - 0.35 = 4.15, just under the
        // upper bound.
        host.Step(150);
        // The wall's face is at z 4.5 and the walker is 0.35 round.
        Assert.InRange(walker.transform.position.Z, 4.0f, 4.16f);
        Assert.InRange(Mathf.HeadingOf(walker.transform.forward), -1f, 1f);
        // At rest its rear edge is at about 3.8, beyond the zone's far side at 2.5, so there is
        // one enter and one exit.
        Assert.Equal(1, zoneEars.Count("enter"));
        Assert.Equal(1, zoneEars.Count("exit"));
        Assert.Contains("enter:Zone", walkerEars.Heard);
    }

    [Fact]
    public void WalkerAndACarsGetInZoneHearEachOther()
    {
        using var host = PhysicsFixture.StartHost();
        var walker = Walker();
        var car = new GameObject("Car") { tag = "Player" };
        car.transform.position = new Vector3(0, 0, 6);
        var zone = car.AddComponent<BoxCollider>();
        zone.isTrigger = true;
        // Seven long and centred on the car at z 6, the zone starts at z 2.5, so the walker enters
        // once its centre passes about 2.15.
        zone.size = new Vector3(5, 2, 7);
        VehicleRig.Equip(car, new Vector3(1.8f, 1.4f, 4.4f), startEnabled: false);
        var carEars = car.AddComponent<ContactRecorder>();
        var walkerEars = PhysicsFixture.Ears(walker);
        host.Step();

        Press(Key.W, true);
        // Stops at the first enter, so the walker stands just inside the zone when the key is
        // released.
        Assert.True(host.StepUntil(() => walkerEars.Count("enter") > 0, 100));
        Press(Key.W, false);
        host.Step(20);
        Assert.Equal(["enter:Car"], walkerEars.Heard.Where(h => h.StartsWith("enter", StringComparison.Ordinal)));
        Assert.Equal("enter:Walker", carEars.Heard[0]);
        // Standing still inside, the walker is not pushed out and both keep hearing stays.
        Assert.Equal(0, walkerEars.Count("exit"));
        // The 20 steps after the release must each bring a stay, even though the walker has
        // stopped moving.
        Assert.True(carEars.Count("stay") >= 20);

        // Getting in switches the zone off: both hear it end.
        zone.enabled = false;
        host.Step();
        Assert.Equal(1, walkerEars.Count("exit"));
        Assert.Equal(1, carEars.Count("exit"));
    }

    [Fact]
    public void JoystickAndViewHeadingSteerTheWalk()
    {
        using var host = PhysicsFixture.StartHost();
        var walker = Walker();
        var cam = new GameObject("Cam");
        // Turned by 90 degrees, the view looks along +x, so a walk that ignored it would show up
        // in z instead.
        cam.transform.rotation = Mathf.Yaw(90f);
        walker.view = cam.transform;
        host.Step();
        // Stick forward walks the way the view looks: +x here.
        Runtime.Current.Input.SetOnScreen(CharacterController.StickY, 1f);
        // The stick value is set once and holds through all 50 steps.
        host.Step(50);
        Assert.True(walker.transform.position.X > 2.5f);
        Assert.InRange(MathF.Abs(walker.transform.position.Z), 0f, 0.05f);
    }
}
