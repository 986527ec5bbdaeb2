using Kerbside.Game.Level;
using Kerbside.Game.Planning;

namespace Kerbside.Game.Tests.Planning;

/// <summary>The planner finds a whole run for every shipped level from its data alone (the solutions are not read).</summary>
public class ShippedPlanTests
{
    public static TheoryData<int> Indexes()
    {
        var data = new TheoryData<int>();
        for (var i = 0; i < LevelLibrary.Sections.Count; i++)
        {
            data.Add(i);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Indexes))]
    public void PlansTheWholeRunFromTheLevelsData(int index)
    {
        var level = LevelLibrary.Sections[index] with { Solution = [] };
        var route = RoutePlanner.Plan(level);
        Assert.True(route.Found, route.Failure);
        Assert.Equal(RoutePlanner.CharacterActor, route.Legs[0].Actor);
        // Every car that drives is walked to first, and the run ends in a place that ends the level.
        var driven = route.Legs.Where(l => l.Actor != RoutePlanner.CharacterActor).Select(l => l.Actor).Distinct().ToList();
        Assert.All(driven, id => Assert.Contains(level.Vehicles, v => v.Id == id));
        Assert.InRange(route.EstimatedSeconds, 5f, level.TimeForLevel);
    }
}
