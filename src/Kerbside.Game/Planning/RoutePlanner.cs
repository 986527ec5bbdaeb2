using System.Numerics;
using Kerbside.Game.Level;

namespace Kerbside.Game.Planning;

/// <summary>
/// Plans a level's whole run from its data alone: the walk from the spawn point to the first car,
/// the drive into its place with the facing the place demands (reversing where it must), the
/// hand-over and on to the next car or place, until a place ends the level. Solid scenery,
/// the bystander's pacing ground and the other player cars (where they stand, or where they
/// were parked) are obstacles; moving traffic is left to the driver's give-way rules. It tries
/// a wide safety margin round the body first and narrower ones where a place is tight.
/// </summary>
public static class RoutePlanner
{
    public const string CharacterActor = "character";

    /// <summary>Cell size of the clearance grid for driving, metres: fine, since bays leave a car a few tenths of a metre.</summary>
    public const float DriveCell = 0.1f;

    /// <summary>Cell size of the grid for walking, metres: the character has room to spare.</summary>
    public const float WalkCell = 0.25f;

    /// <summary>The most cells a driving grid may have; a larger ground gets larger cells.</summary>
    public const int MaxCells = 2_500_000;

    /// <summary>Safety margins round the car's body, widest first.</summary>
    public static readonly IReadOnlyList<float> Margins = [0.35f, 0.22f, 0.12f];

    /// <summary>
    /// A bay is entered on a straight as long as the body and a little more, so the car is lined
    /// up before its nose passes the cars beside the bay (shorter ones where a bay leaves no room).
    /// </summary>
    public const float BayRunInExtra = 0.8f;

    public const float PadRunIn = 2f;

    /// <summary>How far from a car's side the character stops to get in (its zone reaches 1.4 m).</summary>
    public const float DoorDistance = 0.85f;

    /// <summary>Drive search steps allowed per drive.</summary>
    public const int DriveBudget = 30000;

    /// <summary>Spacing of the waypoints written for a drive, metres.</summary>
    public const float WaypointSpacing = 0.5f;

    /// <summary>The legs that win <paramref name="level"/>, or the reason there are none.</summary>
    public static PlannedRoute Plan(LevelSection level) => Plan(level, DriveBudget);

    /// <summary>As <see cref="Plan(LevelSection)"/>, with <paramref name="budget"/> search steps for each drive.</summary>
    public static PlannedRoute Plan(LevelSection level, int budget)
    {
        ArgumentNullException.ThrowIfNull(level);
        var cell = MathF.Max(DriveCell, MathF.Sqrt(level.GroundSize.X * level.GroundSize.Y / MaxCells));
        var driveScenery = new SolidMask(level.GroundSize, cell);
        driveScenery.Stamp(SceneryFootprints(level));
        var walkScenery = new SolidMask(level.GroundSize, WalkCell);
        walkScenery.Stamp(SceneryFootprints(level));
        return PlanWith(level, driveScenery, walkScenery, budget);
    }

    /// <summary>The solid scenery, the lamp posts and the bystander's ground, as boxes.</summary>
    public static IEnumerable<Footprint> SceneryFootprints(LevelSection level)
    {
        ArgumentNullException.ThrowIfNull(level);
        foreach (var s in level.Scenery)
        {
            if (!s.Solid)
            {
                continue;
            }
            yield return new Footprint(s.Pose.Position, s.Pose.Heading, s.StopSize);
        }
        // Lamp posts stop a car like any solid scenery.
        foreach (var lamp in level.Lighting.Lamps)
        {
            yield return new Footprint(lamp.Pose.Position, 0f, LevelLighting.LampPostSize);
        }
        if (level.Bystander is { } b)
        {
            // They pace 2.5 m along their heading and back; keep well clear of all of it.
            var fwd = new Vector2(MathF.Sin(b.Pose.Heading * (MathF.PI / 180f)), MathF.Cos(b.Pose.Heading * (MathF.PI / 180f)));
            yield return new Footprint(b.Pose.Position + (fwd * 1.25f), b.Pose.Heading, new Vector2(1.6f, 4.4f));
        }
    }

    private sealed class CarState(VehicleEntry entry)
    {
        public VehicleEntry Entry { get; } = entry;

        public PlanPose Pose { get; set; } = PlanPose.FromHeading(entry.Pose.Position, entry.Pose.Heading);

        public bool Visible { get; set; } = !entry.StartsHidden;

        public string Destination { get; set; } = entry.Destination;

        public Footprint Body
        {
            get
            {
                var size = VehicleShapes.Size(Entry.Kind);
                return new Footprint(Pose.At, Pose.Heading, new Vector2(size.X, size.Z));
            }
        }
    }

    private static PlannedRoute PlanWith(LevelSection level, SolidMask driveScenery, SolidMask walkScenery, int budget)
    {
        var cars = level.Vehicles.Select(v => new CarState(v)).ToList();
        var legs = new List<SolutionLeg>();
        var seconds = 0f;
        var expansions = 0;
        var margin = Margins[0];
        var at = level.Spawn.Position;
        var current = cars.FirstOrDefault(c => c.Visible);
        if (current is null)
        {
            return PlannedRoute.None($"{level.FileName}: no car can be entered at the start");
        }
        var lanes = new LaneMap(level.GroundSize, level.TrafficPaths.Select(p => p.Closed ? [.. p.Points, p.Points[0]] : p.Points));
        var gateLanes = level.Gates.SelectMany(GateLane).ToList();
        var gateArms = level.Gates.Select(g => new Footprint(g.Pose.Position, g.Pose.Heading, new Vector2(g.Width, 0.3f))).ToList();
        for (var stage = 0; stage < 2 * level.Places.Count + 2; stage++)
        {
            // On foot to the car: every visible car and the closed gate arms are in the way.
            var walkMask = walkScenery.Copy();
            walkMask.Stamp(gateArms);
            walkMask.Stamp(cars.Where(c => c.Visible).Select(c => c.Body));
            var walker = new WalkPlanner(ClearanceGrid.Build(walkMask));
            var walk = walker.Plan(at, Doors(current));
            if (walk is null)
            {
                return PlannedRoute.None($"{level.FileName}: the character finds no way on foot to car \"{current.Entry.Id}\"");
            }
            legs.Add(new SolutionLeg(CharacterActor, walk, false));
            seconds += WalkSeconds(at, walk) + GetInSeconds;

            // Driving: the other visible cars are in the way; the gates open for the car.
            var place = level.Place(current.Destination);
            var driveMask = driveScenery.Copy();
            driveMask.Stamp(gateLanes);
            driveMask.Stamp(cars.Where(c => c.Visible && c != current).Select(c => c.Body));
            var driveGrid = ClearanceGrid.Build(driveMask);
            DrivePath? path = null;
            string? failure = null;
            CarModel? model = null;
            foreach (var m in Margins)
            {
                model = CarModel.For(current.Entry.Kind, m);
                var search = new HybridAStar(driveGrid, model) { MaxExpansions = budget, Lanes = lanes };
                path = search.Search(model.RearOf(current.Pose), Goals(place, model));
                expansions += search.Expansions;
                failure = search.Failure;
                if (path is not null)
                {
                    margin = MathF.Min(margin, m);
                    break;
                }
            }
            if (path is null)
            {
                return PlannedRoute.None($"{level.FileName}: no route for car \"{current.Entry.Id}\" into place \"{place.Id}\": {failure}");
            }
            var driveLegs = Legs(current.Entry.Id, path);
            legs.AddRange(driveLegs);
            seconds += DriveSeconds(driveLegs) + (place.Kind == PlaceKind.Bay ? BaySettleSeconds : PadFillSeconds);
            current.Pose = model!.CentreOf(path.End);

            if (place.Completes)
            {
                return new PlannedRoute { Legs = legs, EstimatedSeconds = seconds, Margin = margin, Expansions = expansions };
            }
            seconds += GetOutSeconds;
            if (place.Kind == PlaceKind.Multi && place.NextPlace is { } nextPlace)
            {
                current.Destination = nextPlace;
            }
            var next = cars.First(c => c.Entry.Id == place.NextVehicle);
            next.Visible = true;
            at = place.Exit ?? at;
            current = next;
        }
        return PlannedRoute.None($"{level.FileName}: the hand-overs go round in a circle and never reach a place that ends the level");
    }

    /// <summary>
    /// What a gate puts in a car's way: the arm, which swings open along the left side of the
    /// opening beyond it, and the sides of its zone drawn out as guides, so the car crosses the
    /// zone straight (it stops there to open the gate) rather than cutting across the opening.
    /// </summary>
    public static IEnumerable<Footprint> GateLane(GateEntry gate)
    {
        ArgumentNullException.ThrowIfNull(gate);
        var a = gate.Pose.Heading * (MathF.PI / 180f);
        var fwd = new Vector2(MathF.Sin(a), MathF.Cos(a));
        var right = new Vector2(fwd.Y, -fwd.X);
        var half = gate.Width / 2f;
        yield return new Footprint(gate.Pose.Position - (right * half) + (fwd * half), gate.Pose.Heading, new Vector2(0.4f, gate.Width));
        yield return new Footprint(gate.Pose.Position - (right * (half + 0.2f)), gate.Pose.Heading, new Vector2(0.3f, gate.Zone.Y));
        yield return new Footprint(gate.Pose.Position + (right * (half + 0.2f)), gate.Pose.Heading, new Vector2(0.3f, gate.Zone.Y));
    }

    /// <summary>
    /// A place's goals for the car's rear axle: the body centred on a bay with its chevron's
    /// facing, or on a pad facing either way (only standing on it counts).
    /// </summary>
    public static IReadOnlyList<DriveGoal> Goals(PlaceEntry place, CarModel car)
    {
        ArgumentNullException.ThrowIfNull(place);
        ArgumentNullException.ThrowIfNull(car);
        var pose = PlanPose.FromHeading(place.Pose.Position, place.Pose.Heading);
        return place.Kind == PlaceKind.Bay
            ? [new DriveGoal(car.RearOf(pose), car.Length + BayRunInExtra)]
            : [new DriveGoal(car.RearOf(pose), PadRunIn), new DriveGoal(car.RearOf(pose.Flipped), PadRunIn)];
    }

    /// <summary>Points beside a car where the character can press the drive button: both sides first, then the ends and corners.</summary>
    private static List<Vector2> Doors(CarState car)
    {
        var size = VehicleShapes.Size(car.Entry.Kind);
        var f = car.Pose.Forward;
        var r = new Vector2(f.Y, -f.X);
        var side = (size.X / 2f) + DoorDistance;
        var end = (size.Z / 2f) + DoorDistance;
        var c = car.Pose.At;
        return
        [
            c - (r * side) + (f * 0.3f), c + (r * side) + (f * 0.3f), c + (f * end), c - (f * end),
            c - (r * side) + (f * (size.Z / 2f)), c + (r * side) + (f * (size.Z / 2f)),
            c - (r * side) - (f * (size.Z / 2f)), c + (r * side) - (f * (size.Z / 2f)),
        ];
    }

    /// <summary>Cuts a drive at its changes of gear into legs of the rear axle's waypoints, about half a metre apart.</summary>
    public static List<SolutionLeg> Legs(string actor, DrivePath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var legs = new List<SolutionLeg>();
        var samples = path.Samples;
        var i = 1;
        while (i < samples.Count)
        {
            var dir = samples[i].Direction;
            // Each leg starts where the last one stopped, so the follower has the planned line from its first metre.
            var points = new List<Vector2> { samples[i - 1].Pose.At };
            var lastKept = samples[i - 1].Pose.At;
            while (i < samples.Count && samples[i].Direction == dir)
            {
                var p = samples[i].Pose.At;
                var isEnd = i + 1 >= samples.Count || samples[i + 1].Direction != dir;
                if (isEnd || Vector2.Distance(p, lastKept) >= WaypointSpacing)
                {
                    points.Add(p);
                    lastKept = p;
                }
                i++;
            }
            legs.Add(new SolutionLeg(actor, points, dir < 0));
        }
        return legs;
    }

    // Timings of the game and the driver, for the estimate.
    private const float WalkSpeed = 3.2f;
    private const float GetInSeconds = 2.3f;
    private const float GetOutSeconds = 3f;
    private const float BaySettleSeconds = 1.7f;
    private const float PadFillSeconds = 4.2f;

    private static float WalkSeconds(Vector2 from, List<Vector2> points)
    {
        var d = 0f;
        foreach (var p in points)
        {
            d += Vector2.Distance(from, p);
            from = p;
        }
        return d / WalkSpeed;
    }

    /// <summary>
    /// A drive's time as the driver goes: cruising where it can, slow over the last metres before
    /// each stop, reversing at a walking pace, and a stop and shift at each change of gear.
    /// </summary>
    public static float DriveSeconds(IReadOnlyList<SolutionLeg> legs)
    {
        ArgumentNullException.ThrowIfNull(legs);
        var t = 0f;
        var from = (Vector2?)null;
        foreach (var leg in legs)
        {
            var d = 0f;
            var prev = from ?? leg.Points[0];
            foreach (var p in leg.Points)
            {
                d += Vector2.Distance(prev, p);
                prev = p;
            }
            from = prev;
            var slow = MathF.Min(d, 7f);
            t += leg.Reverse ? (d / 1.8f) + 1.2f : ((d - slow) / 4.5f) + (slow / 1.4f) + 1.2f;
        }
        return t;
    }
}
