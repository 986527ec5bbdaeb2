using Kerbside.Game.Level;

namespace Kerbside.Game.Tests.Autopilot;

/// <summary>
/// Every shipped level is won by its own solution in a bare world of its scenery: the
/// autopilot walks and drives the real controllers, every place is parked in order, no car
/// touches anything, and the park comes within the time limit.
/// </summary>
[Collection("run")]
public class LevelSolutionTests
{
    private static readonly IReadOnlyList<LevelSection> Levels = LevelLoader.LoadAll(LevelLoader.DefaultDirectory);

    public static TheoryData<int> Indexes()
    {
        var data = new TheoryData<int>();
        for (var i = 0; i < Levels.Count; i++)
        {
            data.Add(i);
        }
        return data;
    }

    private static string Where(SolutionRig rig) => string.Join(", ", rig.Cars.Select(c =>
        $"{c.Key} at ({c.Value.transform.position.X:0.00}, {c.Value.transform.position.Z:0.00}) facing {Engine.Core.Mathf.HeadingOf(c.Value.transform.forward):0.0}"))
        + $", character at ({rig.Character.transform.position.X:0.00}, {rig.Character.transform.position.Z:0.00})";

    [Theory]
    [MemberData(nameof(Indexes))]
    public void SolutionWinsTheLevelWithoutATouch(int index)
    {
        var level = Levels[index];
        using var rig = SolutionRig.Start(level);
        var limitFrames = (int)(level.TimeForLevel / 0.02f);
        var won = rig.Host.StepUntil(() => rig.Rules.completedAt is not null || rig.Hits().Any(), limitFrames);
        var hits = string.Join("; ", rig.Hits());
        Assert.True(hits.Length == 0, $"{level.FileName}: {hits} (leg {rig.Pilot.leg}, {rig.Pilot.state})");
        Assert.True(won, $"{level.FileName}: not won in {level.TimeForLevel} s; leg {rig.Pilot.leg} {rig.Pilot.state}, parked [{string.Join(", ", rig.Rules.parked)}], {Where(rig)}");
        Console.WriteLine($"{level.FileName}: won in {rig.Rules.completedAt:0.0} s of {level.TimeForLevel} s");
    }
}
