/*
 * Turns a small level written as JSON into a level through LevelLoader.Parse, plans it with
 * RoutePlanner.Plan, and checks the resulting legs or failure text. Both tests start from the
 * shared TwoCars text. The failure case swaps its first wall line for that wall plus a pen, so the
 * two texts must match character for character; otherwise the level stays open and the plan
 * succeeds.
 */
using Kerbside.Game.Level;
using Kerbside.Game.Planning;

namespace Kerbside.Game.Tests.Planning;

/// <summary>The whole run of a small level: walks, drives and the hand-over between two cars.</summary>
public class RoutePlannerTests
{
    private const string TwoCars = """
        {
          "title": "Two cars", "timeForLevel": 120, "guideLines": "Park both.",
          "ground": {"size": [60, 60]},
          "spawn": {"position": [-20, -20], "heading": 0},
          "vehicles": [
            {"id": "a", "kind": "sedan", "position": [-14, -20], "heading": 0, "destination": "bayA"},
            {"id": "b", "kind": "hatchback", "position": [14, -20], "heading": 0, "destination": "padB"}
          ],
          "places": [
            {"id": "bayA", "kind": "bay", "position": [-10, 15], "heading": 0, "vehicle": "a", "last": false, "nextVehicle": "b", "exit": [-7, 11]},
            {"id": "padB", "kind": "gauge", "position": [12, 12], "heading": 90, "vehicle": "b"}
          ],
          "scenery": [
            {"kind": "wall", "position": [0, 0], "size": [0.4, 30]},
            {"kind": "parkedCar", "car": "suv", "position": [-12.8, 15]},
            {"kind": "parkedCar", "car": "van", "position": [-7.2, 15]}
          ]
        }
        """;

    [Fact]
    public void PlansTheWalksTheDrivesAndTheHandOverInOrder()
    {
        var level = LevelLoader.Parse("level-00.json", 0, TwoCars);

        var route = RoutePlanner.Plan(level);

        Assert.True(route.Found, route.Failure);
        var actors = route.Legs.Select(l => l.Actor).Distinct().ToList();
        // Distinct keeps the order of first appearance, so the walk to car b folds into the first
        // "character".
        Assert.Equal(["character", "a", "b"], actors);
        // The index is taken before the filter, so i counts all legs: for character, a, character,
        // b it is 2, and i + 1 is car b's drive.
        var secondWalk = route.Legs.Select((l, i) => (l, i)).Where(x => x.l.Actor == "character").ElementAt(1);
        // The second walk sets off from the bay's exit and ends beside car b.
        Assert.True(System.Numerics.Vector2.Distance(secondWalk.l.Points[^1], new(14, -20)) < 4f);
        Assert.Equal("b", route.Legs[secondWalk.i + 1].Actor);
        Assert.InRange(route.EstimatedSeconds, 20f, 120f);
    }

    /// <summary>
    /// The four added walls stand 4 units from car b on each side, and each is 8 long, so they meet
    /// at the corners.
    /// </summary>
    [Fact]
    public void APlaceNoCarCanReachIsOneLineNamingTheFileTheCarAndThePlace()
    {
        // The same level with car b walled into a pen.
        var walled = TwoCars.Replace("""{"kind": "wall", "position": [0, 0], "size": [0.4, 30]},""",
            """{"kind": "wall", "position": [0, 0], "size": [0.4, 30]}, {"kind": "wall", "position": [14, -16], "size": [8, 0.4]}, {"kind": "wall", "position": [14, -24], "size": [8, 0.4]}, {"kind": "wall", "position": [10, -20], "size": [0.4, 8]}, {"kind": "wall", "position": [18, -20], "size": [0.4, 8]},""", StringComparison.Ordinal);
        var level = LevelLoader.Parse("level-07.json", 7, walled);

        var route = RoutePlanner.Plan(level);

        Assert.False(route.Found);
        // Car a's drive is untouched by the pen, yet a failed plan must not hand back part of a
        // run.
        Assert.Empty(route.Legs);
        Assert.StartsWith("level-07.json: ", route.Failure, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', route.Failure!);
        Assert.Contains("\"b\"", route.Failure, StringComparison.Ordinal);
    }
}
