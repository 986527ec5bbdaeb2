using System.Numerics;
using Kerbside.Game.Level;
using Kerbside.Game.Planning;

namespace Kerbside.Game.Tests.Planning;

/// <summary>The drive search on small lots: what it must reach, how it gets there, and that it gives up cleanly.</summary>
public class PlannerFixtureTests
{
    private static readonly Vector2 Lot = new(60f, 60f);

    private static Footprint Box(float x, float z, float across, float along, float heading = 0f) => new(new Vector2(x, z), heading, new Vector2(across, along));

    private static Footprint Parked(float x, float z, float heading = 0f, VehicleKind kind = VehicleKind.Sedan)
    {
        var s = VehicleShapes.Size(kind);
        return Box(x, z, s.X, s.Z, heading);
    }

    private sealed record Fixture(Footprint[] Solids, Vector2 Start, float StartHeading, Vector2 Bay, float BayHeading, VehicleKind Kind, bool MustReverseIn, bool MustReverse);

    private static readonly Dictionary<string, Fixture> Fixtures = new()
    {
        // Nothing in the way: a bay across the lot, facing the way the car turns.
        ["open lot"] = new([], new(-15, -15), 0f, new(12, 10), 90f, VehicleKind.Sedan, false, false),
        // The bay's nose points out of a dead-end alley a car's width and a bit wide: it can only be backed in.
        ["reverse bay"] = new([Box(-1.8f, 16, 0.3f, 12), Box(1.8f, 16, 0.3f, 12), Box(0, 22.2f, 3.9f, 0.4f)],
            new(-10, -10), 90f, new(0, 18.5f), 180f, VehicleKind.Sedan, true, true),
        // A gap at a kerb between two parked cars, one and a half lengths long.
        ["parallel bay"] = new([Box(3.4f, 0, 0.3f, 50), Parked(1.9f, 6.1f, 0f, VehicleKind.Hatchback), Parked(1.9f, -6.1f, 0f, VehicleKind.Hatchback)],
            new(-2f, -22), 0f, new(1.9f, 0), 0f, VehicleKind.Hatchback, false, true),
        // A loading dock behind a row of pillars: the van must back up to the wall through a gap.
        ["dock behind pillars"] = new([Box(0, 24.2f, 30, 0.4f), Box(-3, 14, 0.6f, 0.6f), Box(3, 14, 0.6f, 0.6f), Box(-9, 14, 0.6f, 0.6f), Box(9, 14, 0.6f, 0.6f)],
            new(-12, -12), 0f, new(0, 20.8f), 180f, VehicleKind.Van, true, true),
    };

    public static TheoryData<string> Names() => new(Fixtures.Keys);

    [Theory]
    [MemberData(nameof(Names))]
    public void ReachesTheBayFacingItsChevronWithoutTouchingAnything(string name)
    {
        var f = Fixtures[name];
        var grid = ClearanceGrid.Build(Lot, f.Solids, 0.1f);
        var car = CarModel.For(f.Kind, 0.2f);
        var search = new HybridAStar(grid, car);
        var place = new PlaceEntry("bay", PlaceKind.Bay, new Pose(f.Bay, f.BayHeading), new Vector2(2.6f, 5.6f), true, "car", null, null, null);
        var start = car.RearOf(PlanPose.FromHeading(f.Start, f.StartHeading));

        var path = search.Search(start, RoutePlanner.Goals(place, car));

        Assert.True(path is not null, $"{name}: {search.Failure}");
        var end = car.CentreOf(path.End);
        Assert.InRange(Vector2.Distance(end.At, f.Bay), 0f, 0.01f);
        Assert.InRange(MathF.Abs(((end.Heading - f.BayHeading + 540f) % 360f) - 180f), 0f, 0.5f);
        Assert.All(path.Samples, s => Assert.True(car.Fits(grid, s.Pose), $"{name}: touches at {s.Pose}"));
        // Samples follow each other closely: no jumps the driver could not follow.
        for (var i = 1; i < path.Samples.Count; i++)
        {
            Assert.InRange(Vector2.Distance(path.Samples[i].Pose.At, path.Samples[i - 1].Pose.At), 0f, 0.6f);
        }
        if (f.MustReverseIn)
        {
            Assert.Equal(-1, path.Samples[^1].Direction);
        }
        Assert.Equal(f.MustReverse, path.ReverseLength > 0f);
    }

    [Fact]
    public void AWalledInBayIsAClearNoRouteWithinItsBudget()
    {
        // A pen round the bay, closed on every side but for a gap too narrow even for a body as wide as the car.
        Footprint[] pen = [Box(-3, 0, 0.3f, 10), Box(3, 0, 0.3f, 10), Box(0, 5, 6, 0.3f), Box(-1.7f, -5, 2.6f, 0.3f), Box(1.7f, -5, 2.6f, 0.3f)];
        var grid = ClearanceGrid.Build(Lot, pen, 0.1f);
        var car = CarModel.For(VehicleKind.Sedan, 0.2f);
        var search = new HybridAStar(grid, car) { MaxExpansions = 5000 };
        var place = new PlaceEntry("bay", PlaceKind.Bay, new Pose(Vector2.Zero, 0f), new Vector2(2.6f, 5.6f), true, "car", null, null, null);

        var path = search.Search(car.RearOf(PlanPose.FromHeading(new Vector2(-15, -15), 0f)), RoutePlanner.Goals(place, car));

        Assert.Null(path);
        Assert.Equal("no way round the obstacles leads to the place", search.Failure);
    }

    [Fact]
    public void AReachableButUndrivablePlaceEndsWhenTheBudgetRunsOut()
    {
        // The pen's gap is wide enough for the body's breadth but leads into a pocket too short to turn in.
        Footprint[] pen = [Box(-1.6f, 0, 0.3f, 12), Box(1.6f, 0, 0.3f, 12), Box(0, 6, 3.5f, 0.3f)];
        var grid = ClearanceGrid.Build(Lot, pen, 0.1f);
        var car = CarModel.For(VehicleKind.Sedan, 0.2f);
        var search = new HybridAStar(grid, car) { MaxExpansions = 3000 };
        // The bay faces sideways inside the pocket: no car can stand in it facing that way.
        var place = new PlaceEntry("bay", PlaceKind.Bay, new Pose(new Vector2(0, 2), 90f), new Vector2(2.6f, 5.6f), true, "car", null, null, null);

        var path = search.Search(car.RearOf(PlanPose.FromHeading(new Vector2(-15, -15), 0f)), RoutePlanner.Goals(place, car));

        Assert.Null(path);
        Assert.NotNull(search.Failure);
        Assert.InRange(search.Expansions, 0, 3001);
    }

    [Fact]
    public void DubinsWordsLandOnTheGoalAndAreNeverShorterThanTheStraightLine()
    {
        var random = new Random(7);
        for (var n = 0; n < 200; n++)
        {
            var a = new PlanPose(new Vector2(random.NextSingle() * 40f, random.NextSingle() * 40f), (random.NextSingle() * 6.28f) - 3.14f);
            var b = new PlanPose(new Vector2(random.NextSingle() * 40f, random.NextSingle() * 40f), (random.NextSingle() * 6.28f) - 3.14f);
            var words = DubinsCurve.All(a, b, 5f);
            Assert.NotEmpty(words);
            var end = DubinsCurve.At(a, words[0], 5f, float.MaxValue);
            Assert.InRange(Vector2.Distance(end.At, b.At), 0f, 0.02f);
            Assert.True(DubinsCurve.Length(words[0]) >= Vector2.Distance(a.At, b.At) - 1e-3f);
        }
    }

    [Fact]
    public void ClearanceNeverOverstatesTheRoomToTheNearestBox()
    {
        var random = new Random(3);
        var boxes = Enumerable.Range(0, 12).Select(_ => Box((random.NextSingle() * 40f) - 20f, (random.NextSingle() * 40f) - 20f,
            0.3f + (random.NextSingle() * 4f), 0.3f + (random.NextSingle() * 4f), random.NextSingle() * 180f)).ToArray();
        var grid = ClearanceGrid.Build(Lot, boxes, 0.1f);
        for (var n = 0; n < 2000; n++)
        {
            var p = new Vector2((random.NextSingle() * 56f) - 28f, (random.NextSingle() * 56f) - 28f);
            var truth = boxes.Min(b => DistanceTo(b, p));
            truth = MathF.Min(truth, MathF.Min(30f - MathF.Abs(p.X), 30f - MathF.Abs(p.Y)));
            var read = grid.Clearance(p);
            Assert.True(read <= truth + 1e-3f, $"at {p}: reads {read}, truly {truth}");
            Assert.True(read >= truth - 0.3f, $"at {p}: reads {read}, truly {truth}");
        }
    }

    private static float DistanceTo(Footprint b, Vector2 p)
    {
        var d = p - b.Centre;
        var (sin, cos) = MathF.SinCos(b.Heading * MathF.PI / 180f);
        var along = MathF.Abs((d.X * sin) + (d.Y * cos)) - (b.Size.Y / 2f);
        var across = MathF.Abs((d.X * cos) - (d.Y * sin)) - (b.Size.X / 2f);
        return new Vector2(MathF.Max(along, 0f), MathF.Max(across, 0f)).Length();
    }
}
