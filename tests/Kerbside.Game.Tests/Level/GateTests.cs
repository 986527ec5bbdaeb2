using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;
using Kerbside.Game.Level;
using Key = Kerbside.Engine.Core.Key;

namespace Kerbside.Game.Tests.Level;

/// <summary>The gate of the two-car level, turned and sized as a level file may have it.</summary>
[Collection("run")]
public sealed class GateTests
{
    private static readonly Vector2 GateAt = new(0f, 0f);

    /// <summary>An open square with the player's car 12 m behind a gate, facing through it.</summary>
    private static GameplayRun WithGate(float heading, Vector2 zone, float carBack = 12f)
    {
        var gate = new Pose(GateAt, heading);
        var back = -Vector3.Transform(Vector3.UnitZ, gate.Rotation);
        var car = gate.World() + (back * carBack);
        var bay = gate.World() - (back * 25f);
        string P(Vector3 v) => FormattableString.Invariant($"[{v.X:0.###}, {v.Z:0.###}]");
        var json = FormattableString.Invariant($$"""
            {
              "title": "Gate test", "timeForLevel": 300, "guideLines": "Open the gate.",
              "ground": {"size": [120, 120]},
              "spawn": {"position": {{P(car + new Vector3(-3f, 0f, 0f))}}, "heading": 0},
              "vehicles": [{"id": "first", "kind": "sedan", "position": {{P(car)}}, "heading": {{heading}}, "destination": "bay"}],
              "places": [{"id": "bay", "kind": "gauge", "position": {{P(bay)}}, "heading": {{heading}}, "vehicle": "first"}],
              "scenery": [{"kind": "asphalt", "position": [0, 0], "size": [100, 100]}],
              "gates": [{"id": "gate", "position": {{P(gate.World())}}, "heading": {{heading}}, "width": 6.4, "zone": [{{zone.X}}, {{zone.Y}}]}]
            }
            """);
        var section = LevelLoader.Parse("level-02.json", 2, json);
        var sections = LevelLibrary.Sections.Select(s => s.Index == 2 ? section : s).ToList();
        return new GameplayRun(2, sections: sections);
    }

    /// <summary>
    /// The player gets in, drives at the arm, stops when the button shows, opens the gate and
    /// drives through. A car that starts inside the zone counts too: getting in switches off
    /// its get-in zone, which leaves the zone while the car's body stays.
    /// </summary>
    [Theory]
    [InlineData(0f, 8f, 12f, 12f)]
    [InlineData(90f, 8f, 8f, 12f)]
    [InlineData(90f, 8f, 8f, 5f)]
    [InlineData(180f, 8f, 8f, 5.5f)]
    [InlineData(270f, 6f, 10f, 12f)]
    public void Driving_up_to_the_arm_offers_the_button_and_opening_lets_the_car_through(float heading, float zoneX, float zoneZ, float carBack)
    {
        using var run = WithGate(heading, new Vector2(zoneX, zoneZ), carBack);
        run.Key(Key.Enter);
        var car = run.Object("first").GetComponent<Rigidbody>()!;
        var ahead = Vector3.Transform(Vector3.UnitZ, Mathf.Yaw(heading));
        float Past() => Vector3.Dot(car.transform.position - Ground.ToWorld(GateAt), ahead);
        run.Place(Ground.FromWorld(car.transform.position + (Vector3.Transform(Vector3.UnitX, Mathf.Yaw(heading)) * -2.2f)));
        run.Host.Step(2);
        run.Click("OnDrive");
        run.Host.StepSeconds(3);
        Assert.False(run.Shown("OnEnterExit") && carBack > 8f, "offered far from the gate");

        var input = new Parking.FixtureInput();
        run.Host.Input = input;
        input.Key(Key.W, true);
        Assert.True(run.Host.StepUntil(() => run.Shown("OnEnterExit"), 400), $"no gate button; the car stands {-Past()} m before the arm");
        input.Key(Key.W, false);
        run.Host.StepSeconds(1.5);
        run.Click("OnEnterExit");
        Assert.False(run.Shown("OnEnterExit"));
        run.Host.StepSeconds(1.6);
        input.Key(Key.W, true);
        Assert.True(run.Host.StepUntil(() => Past() > 5f, 600), $"the car stands {-Past()} m before the arm");
        Assert.False(run.Shown("OnEnterExit"));
    }
}
