/*
 * Runs the autopilot over short routes and checks where the car or the walker ends up. StartHost
 * gives a host with a manual clock, Pilot builds the component from legs, cars and an optional
 * walker, and each test steps the host until the pilot reports finished or a step limit is
 * reached. Results are compared as ground positions and as headings in degrees, with room for
 * small errors. DoorStandIn takes the part of a car door in the test where the walker has to get
 * in.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Vehicles;
using Kerbside.Game.Level;
using AutopilotComponent = Kerbside.Game.Autopilot.Autopilot;

namespace Kerbside.Game.Tests.Autopilot;

[Collection("run")]
public class AutopilotTests
{
    private static Host StartHost()
    {
        var host = Host.Start();
        // The manual clock is set up with one fixed step, so runs do not depend on real time and
        // the step limits below stand for simulated time.
        host.Clock = new ManualClock(TimeState.FixedStep);
        Debugger.IsRethrowing = true;
        return host;
    }

    private static AutopilotComponent Pilot(IEnumerable<SolutionLeg> legs, Engine.Characters.CharacterController? who, params (string Id, CarController Car)[] cars)
    {
        var go = new GameObject("Autopilot");
        // The object stays inactive until the legs, character and cars are filled in, so the
        // component does not start with empty lists.
        go.SetActive(false);
        var pilot = go.AddComponent<AutopilotComponent>();
        pilot.legs = legs.ToList();
        pilot.character = who;
        foreach (var (id, car) in cars)
        {
            // The two lists run in parallel: the id at an index belongs to the car at the same
            // index, and legs name their car by that id.
            pilot.vehicleIds.Add(id);
            pilot.vehicles.Add(car);
        }
        go.SetActive(true);
        return pilot;
    }

    private static Vector2 At(Component c) => Ground.FromWorld(c.transform.position);

    private static float Heading(Component c) => Mathf.HeadingOf(c.transform.forward);

    /// <summary>
    /// Each case holds a label, the points and the heading expected at the end. Heading 0 faces +z
    /// and 90 faces +x, so "corner", whose last stretch runs from (4, 20) to (16, 20), ends at 90.
    /// </summary>
    public static TheoryData<string, Vector2[], float> Drives => new()
    {
        // A stop straight ahead, a right-angle turn into a bay facing +x, and an S-bend.
        { "straight", [new(0, 25)], 0f },
        { "corner", [new(0, 14), new(4, 20), new(16, 20)], 90f },
        { "s-bend", [new(0, 8), new(-5, 16), new(-5, 22), new(0, 30), new(0, 36)], 0f },
    };

    [Theory]
    [MemberData(nameof(Drives))]
    public void DrivesACarThroughItsPointsAndStopsOnTheLastFacingAlongIt(string what, Vector2[] points, float endHeading)
    {
        using var host = StartHost();
        var car = SolutionRig.Car("car", VehicleKind.Sedan, new Pose(Vector2.Zero, 0f));
        var pilot = Pilot([new SolutionLeg("car", points, false)], null, ("car", car));
        Assert.True(host.StepUntil(() => pilot.finished, 3000), $"{what}: still {pilot.state} at {At(car)}");

        Assert.InRange(Vector2.Distance(At(car), points[^1]), 0f, 0.3f);
        Assert.InRange(MathF.Abs(Mathf.DeltaAngle(Heading(car), endHeading)), 0f, 6f);
        Assert.Equal(0f, car.forwardSpeed);
        // The counter has to stay empty, so reaching the point after bumping into something would
        // not pass.
        Assert.Empty(car.GetComponent<HitCounter>()!.hits);
        // It stays put with nothing held.
        host.Step(50);
        Assert.InRange(Vector2.Distance(At(car), points[^1]), 0f, 0.3f);
        // Input is shared by the whole run, so a throttle left held after finishing would keep
        // acting on the car.
        Assert.Equal(0f, Runtime.Current.Input.GetAction(Kerbside.Engine.Vehicles.CarActions.Throttle));
    }

    [Fact]
    public void ReversesIntoABayBesideParkedCarsByHoldingBrakeToShift()
    {
        using var host = StartHost();
        // Drive past the gap, then back into it: the car ends facing out (-z) between two others.
        var car = SolutionRig.Car("car", VehicleKind.Sedan, new Pose(new Vector2(-12, 0), 90f));
        // The two solids are 1.8 wide and centred at x = -3 and x = 3, which leaves a gap from
        // -2.1 to 2.1 for the car.
        SolutionRig.Solid("left", new Pose(new Vector2(-3, 6), 180f), new Vector2(1.8f, 4.5f), 1.4f);
        SolutionRig.Solid("right", new Pose(new Vector2(3, 6), 180f), new Vector2(1.8f, 4.5f), 1.4f);
        var gears = new List<float>();
        car.onGearChanged.AddListener(gears.Add);
        // The first leg goes forward past the gap to (6, -1.5). The second has its last argument
        // set to true, which makes the pilot back up along its points to (0, 6.5).
        var legs = new[]
        {
            new SolutionLeg("car", [new(-4, 0), new(3, 0), new(6, -1.5f)], false),
            new SolutionLeg("car", [new(3, 0), new(0.5f, 2.5f), new(0, 4), new(0, 6.5f)], true),
        };
        var pilot = Pilot(legs, null, ("car", car));
        Assert.True(host.StepUntil(() => pilot.finished, 4000), $"still {pilot.state} at {At(car)}, heading {Heading(car)}");

        // Exactly one change is expected, to gear 1, which is reverse here. Shifting back and
        // forth would add entries to the list even if the car ended in the right place.
        Assert.Equal([1f], gears);
        Assert.Equal(1, car.gear);
        Assert.InRange(Vector2.Distance(At(car), new Vector2(0, 6.5f)), 0f, 0.4f);
        Assert.InRange(MathF.Abs(Mathf.DeltaAngle(Heading(car), 180f)), 0f, 8f);
        Assert.Empty(car.GetComponent<HitCounter>()!.hits);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(215f)]
    public void WalksTheCharacterThroughItsPointsWhateverWayItsViewFaces(float viewHeading)
    {
        using var host = StartHost();
        var walker = SolutionRig.Walker(Vector2.Zero);
        var view = new GameObject("View");
        // The same points must be reached with the view at 0, 90 and 215 degrees, so steering that
        // only works for a view facing +z fails here.
        view.transform.rotation = Mathf.Yaw(viewHeading);
        walker.view = view.transform;
        Vector2[] points = [new(3, 4), new(-2, 6)];
        var pilot = Pilot([new SolutionLeg("character", points, false)], walker);
        // The end position alone would not show that (3, 4) was visited, so the condition below
        // also watches for the walker coming within 0.7 of it on the way.
        var passedFirst = false;
        Assert.True(host.StepUntil(() =>
        {
            passedFirst |= Vector2.Distance(At(walker), points[0]) < 0.7f;
            return pilot.finished;
        }, 600), $"still {pilot.state} at {At(walker)}");

        Assert.True(passedFirst);
        Assert.InRange(Vector2.Distance(At(walker), points[1]), 0f, 0.45f);
        host.Step(20);
        Assert.InRange(walker.speed, 0f, 0.05f);
    }

    [Fact]
    public void GetsInWithTheDriveKeyAndWaitsForTheCarBeforeDriving()
    {
        using var host = StartHost();
        var walker = SolutionRig.Walker(new Vector2(-4, -3));
        // The car starts disabled, and the door is what enables it, so the pilot cannot drive off
        // before the drive key has been pressed.
        var car = SolutionRig.Car("car", VehicleKind.Hatchback, new Pose(Vector2.Zero, 0f), enabled: false);
        var drivePresses = 0;
        var door = new GameObject("Door").AddComponent<DoorStandIn>();
        door.car = car;
        door.onPress = () => drivePresses++;
        // The first leg ends beside the car and the second names the car, so the pilot has to get
        // in between the two.
        var pilot = Pilot(
            [new SolutionLeg("character", [new(-1.6f, 0)], false), new SolutionLeg("car", [new(0, 10)], false)],
            walker,
            ("car", car));

        // Stopping in this state allows a check that the car is still at rest while the pilot
        // waits to get in.
        Assert.True(host.StepUntil(() => pilot.state == "get in", 400));
        Assert.Equal(0f, car.forwardSpeed);
        Assert.True(host.StepUntil(() => pilot.finished, 1500), $"still {pilot.state}");
        // The door does not count presses made while its wait is running, so this shows that the
        // sequence was started once, not that the key went down once.
        Assert.Equal(1, drivePresses);
        Assert.InRange(Vector2.Distance(At(car), new Vector2(0, 10)), 0f, 0.3f);
    }
}

/// <summary>Enables a car, after a short sequence, when the drive key is pressed.</summary>
internal sealed class DoorStandIn : Behaviour
{
    public CarController? car;
    public Action? onPress;
    /// <summary>
    /// The game time at which the car is enabled; a negative value means that no sequence is
    /// running.
    /// </summary>
    private float due = -1f;

    protected override void Update()
    {
        // A press during a running sequence is ignored, so it can neither restart the wait nor
        // call onPress again.
        if (Input.GetActionDown(Kerbside.Game.Core.GameActions.Drive) && due < 0f)
        {
            onPress?.Invoke();
            due = Time.time + 0.5f;
        }
        // Pressed at 2.0 s, the car is enabled on the first update at or after 2.5 s. The field
        // then goes back to -1, so a later press would start a new sequence.
        if (due >= 0f && Time.time >= due)
        {
            car!.enabled = true;
            due = -1f;
        }
    }
}
