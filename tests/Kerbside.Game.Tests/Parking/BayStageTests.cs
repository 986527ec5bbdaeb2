using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.UI;
using Kerbside.Game.Level;
using Kerbside.Game.Parking;
using Kerbside.Game.Tests.Level;

namespace Kerbside.Game.Tests.Parking;

/// <summary>The stages a precise bay shows from its own six flags, on its paint and on the HUD.</summary>
[Collection("run")]
public class BayStageTests
{
    [Theory]
    // corners t0 t1 t2 t3, front, back, parked → stage
    [InlineData("0000", false, false, false, BayStage.Outside)]
    [InlineData("1000", false, false, false, BayStage.PartlyIn)]
    [InlineData("0000", false, true, false, BayStage.PartlyIn)]
    [InlineData("1110", true, true, false, BayStage.PartlyIn)]
    [InlineData("1111", false, false, false, BayStage.Lined)]
    [InlineData("1111", true, false, false, BayStage.Lined)]
    [InlineData("1111", true, true, false, BayStage.Holding)]
    [InlineData("0000", false, false, true, BayStage.Parked)]
    public void TheStageFollowsTheCornersAndMarkers(string corners, bool front, bool back, bool parked, BayStage stage) =>
        Assert.Equal(stage, BayStages.Of(corners[0] == '1', corners[1] == '1', corners[2] == '1', corners[3] == '1', front, back, parked));

    [Fact]
    public void EachStageHasItsOwnPaintIconAndText()
    {
        var stages = Enum.GetValues<BayStage>();
        Assert.Equal(stages.Length, stages.Select(BayStages.Text).Distinct().Count());
        Assert.Equal(stages.Length, stages.Select(BayStatusPanel.IconOf).Distinct().Count());
        // Holding and parked share the green of a car standing right; every other stage has a paint of its own.
        Assert.Equal(4, stages.Select(ParkingManager.ColorOf).Distinct().Count());
    }

    [Fact]
    public void TheTargetStandsOutFromTheStartAndTheHudShowsWhichVolumesHold()
    {
        using var run = new GameplayRun(0, sections: [LevelLibrary.Sections[0]]);
        run.Key(Key.Enter);
        Assert.False(run.Shown("BayStatus/Box"));
        var car = run.Object("Section00/Vehicles/car");
        run.Place(Ground.FromWorld(car.transform.position) + new Vector2(-2.2f, 0f));
        run.Host.Step(2);
        run.Key(Key.E);
        run.Host.StepSeconds(2.1);

        // The bay comes alive with its glow and floating marker while the car is far from it.
        Assert.True(run.Shown("Section00/Places/bay/TargetMarker"));
        Assert.True(run.Shown("Section00/Places/bay/TargetGlow"));
        Assert.True(run.Shown("BayStatus/Box"));
        Assert.Equal(BayStages.Text(BayStage.Outside), Text(run, "BayStatus/Box/StageText"));

        var bay = run.Object("Section00/Places/bay").GetComponent<ParkingManager>()!;
        // The car stands half in: its nose covers the back corners only.
        car.transform.position = new Vector3(bay.transform.position.X, 0f, bay.transform.position.Z - 2.6f);
        run.Host.Step(3);
        Assert.Equal(BayStage.PartlyIn, bay.Stage);
        Assert.Equal(ParkingManager.PartlyIn, bay.ParkRenderer!.material.color);
        Assert.Equal(BayStages.Text(BayStage.PartlyIn), Text(run, "BayStatus/Box/StageText"));
        Assert.False(bay.t0 || bay.t1);
        Assert.True(bay.t2 && bay.t3);
        Assert.Equal(SpriteId.Ring, Mark(run, "Corner1"));
        Assert.Equal(SpriteId.Circle, Mark(run, "Corner3"));
        Assert.Equal(SpriteId.Circle, Mark(run, "Corner4"));
    }

    public static TheoryData<int> Levels => [.. Enumerable.Range(0, LevelLibrary.Sections.Count)];

    /// <summary>The painted arrows show the way on: none points into a wall or a parked car just ahead of it.</summary>
    [Theory]
    [MemberData(nameof(Levels))]
    public void NoPaintedArrowPointsIntoSolidScenery(int level)
    {
        using var run = new GameplayRun(0, sections: [LevelLibrary.Sections[level] with { Index = 0 }]);
        var world = Runtime.Current.GetSystem<Engine.Physics.PhysicsWorld>();
        foreach (var arrow in ScenePaths.FindAll("Section00/Scenery/Arrow", activeOnly: true))
        {
            var t = arrow.transform;
            var from = t.position + new Vector3(0f, 0.5f, 0f);
            var reach = 6f;
            // Only the scenery counts: the character and the traffic pass.
            while (world.Raycast(from, t.forward, reach, out var hit))
            {
                Assert.False(hit.collider.CompareTag(CollisionHandler.EnvironmentTag),
                    $"{LevelLibrary.Sections[level].FileName}: the arrow at {Ground.FromWorld(t.position)} points into {hit.collider.name} {6f - reach + hit.distance:0.0} m ahead");
                from = hit.point + (t.forward * 0.05f);
                reach -= hit.distance + 0.05f;
            }
        }
    }

    private static string Text(GameplayRun run, string path) => run.Object(path).GetComponent<Text>()!.text;

    private static SpriteId Mark(GameplayRun run, string corner) => run.Object("BayStatus/Box/Car/" + corner).GetComponent<Image>()!.sprite;
}
