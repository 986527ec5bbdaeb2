using System.Numerics;

namespace Kerbside.Game.Planning;

/// <summary>
/// Hybrid A*: a search over continuous poses (x, z, yaw) and gear, kept finite by one node per
/// cell of position, yaw and gear. Each node grows short arcs at a few steering angles forwards
/// and backwards; the cost counts metres, more for reversing, plus a charge per change of gear.
/// The estimate to go is the length of the shortest walk round the obstacles for a body as wide
/// as the car. Now and then, and always near the goal, it tries to finish with an exact Dubins
/// curve (forwards, or backwards from the flipped goal) followed by the goal's straight run-in.
/// The search is bounded by <see cref="MaxExpansions"/>: a goal it cannot reach ends in a clear
/// failure, never a hang.
/// </summary>
public sealed class HybridAStar
{
    /// <summary>Metres each search arc covers; more than a cell's diagonal, so every arc leaves its cell.</summary>
    public const float StepLength = 1.1f;

    /// <summary>Spacing of the collision tests and of the samples of the result, metres.</summary>
    public const float SampleSpacing = 0.22f;

    public const float PositionCell = 0.5f;

    public const int YawBins = 72;

    /// <summary>A metre of reversing costs this many metres of driving forwards (reversing is slower).</summary>
    public const float ReverseFactor = 2.2f;

    /// <summary>The cost of a change of gear, metres (the car stops, shifts and starts again).</summary>
    public const float ShiftCost = 7f;

    /// <summary>The extra cost of a metre of steered arc over a straight one.</summary>
    public const float SteerCost = 0.05f;

    /// <summary>The most a finishing or smoothing curve may turn in all, radians: more is a loop a driver would not take.</summary>
    public const float MaxTurning = 1.2f * MathF.PI;

    /// <summary>How much the estimate counts over the cost so far; above 1 it finds a route faster, not always the shortest.</summary>
    public const float HeuristicWeight = 1.6f;

    /// <summary>The extra cost of a metre on the tightest lock, which leaves the driver little in hand.</summary>
    public const float TightCost = 0.6f;

    /// <summary>Steering as shares of the preferred turn; the outer ones are the tightest lock.</summary>
    private static readonly float[] SteerShares = [-1f, -0.5f, 0f, 0.5f, 1f];

    private readonly ClearanceGrid grid;
    private readonly CarModel car;

    public HybridAStar(ClearanceGrid grid, CarModel car)
    {
        this.grid = grid;
        this.car = car;
    }

    public int MaxExpansions { get; init; } = 30000;

    /// <summary>Traffic lanes, where each metre costs <see cref="LaneCost"/> more; null for none.</summary>
    public LaneMap? Lanes { get; init; }

    /// <summary>The extra cost of a metre driven in a traffic lane.</summary>
    public const float LaneCost = 1.5f;

    /// <summary>Why the last search failed, or null.</summary>
    public string? Failure { get; private set; }

    /// <summary>Nodes the last search expanded.</summary>
    public int Expansions { get; private set; }

    private struct Node
    {
        public PlanPose Pose;
        public int Direction;
        public float Curvature;
        public float G;
        public int Parent;
    }

    private readonly record struct Finish(int Node, List<PathSample> Tail, float Cost, int RunCount);

    /// <summary>
    /// One way to end on a goal: reach <see cref="Pre"/> with a curve driven in
    /// <see cref="Approach"/>, then the straight run-in <see cref="Run"/> (already tested) driven in
    /// its own direction; <see cref="Cost"/> is the run-in's share.
    /// </summary>
    private sealed record Finisher(PlanPose Pre, int Approach, List<PathSample> Run, float Cost);

    /// <summary>The cheapest drive found from <paramref name="start"/> to any of <paramref name="goals"/>, or null (see <see cref="Failure"/>).</summary>
    public DrivePath? Search(PlanPose start, IReadOnlyList<DriveGoal> goals)
    {
        ArgumentNullException.ThrowIfNull(goals);
        Failure = null;
        if (!car.Fits(grid, start))
        {
            Failure = "the car has no room where it stands";
            return null;
        }
        var usable = goals.Where(g => car.Fits(grid, g.Pose)).ToList();
        if (usable.Count == 0)
        {
            Failure = "the car does not fit in its place";
            return null;
        }
        var heuristic = new GoalDistance(grid, car, usable.Select(g => g.Pose.At));
        if (float.IsPositiveInfinity(heuristic.At(start.At)))
        {
            Failure = "no way round the obstacles leads to the place";
            return null;
        }

        var finishers = Finishers(usable);
        if (finishers.Count == 0)
        {
            Failure = "the car cannot line up to enter its place";
            return null;
        }
        var nodes = new List<Node> { new() { Pose = start, Direction = 0, G = 0f, Parent = -1 } };
        var open = new PriorityQueue<int, float>();
        var best = new Dictionary<long, float>();
        var closed = new HashSet<long>();
        open.Enqueue(0, heuristic.At(start.At) * HeuristicWeight);
        best[Key(start, 0)] = 0f;
        var expansions = 0;
        Finish? found = null;
        while (open.TryDequeue(out var index, out _))
        {
            var node = nodes[index];
            var key = Key(node.Pose, node.Direction);
            if (!closed.Add(key))
            {
                continue;
            }
            if (found is { } f && node.G + heuristic.At(node.Pose.At) >= f.Cost)
            {
                break;
            }
            if (++expansions > MaxExpansions)
            {
                break;
            }
            var h = heuristic.At(node.Pose.At);
            if ((h < 25f && expansions % 2 == 1) || expansions % 10 == 1)
            {
                if (TryFinish(index, node, finishers, h < 25f) is { } finish && (found is null || finish.Cost < found.Value.Cost))
                {
                    found = finish;
                    // Close enough to the best: a finish found near the goal is rarely beaten.
                    if (h < 25f)
                    {
                        break;
                    }
                }
            }
            foreach (var dir in (ReadOnlySpan<int>)[1, -1])
            {
                for (var s = 0; s < SteerShares.Length + 2; s++)
                {
                    var share = s < SteerShares.Length ? SteerShares[s] : (s == SteerShares.Length ? -1f : 1f);
                    var tight = s >= SteerShares.Length;
                    var curvature = share / (tight ? car.TightRadius : car.TurnRadius);
                    if (Arc(node.Pose, dir, curvature) is not { } end)
                    {
                        continue;
                    }
                    var g = node.G + (StepLength * (dir > 0 ? 1f : ReverseFactor)) + (share != 0f ? SteerCost * StepLength : 0f) + (tight ? TightCost * StepLength : 0f);
                    if (node.Direction != 0 && node.Direction != dir)
                    {
                        g += ShiftCost;
                    }
                    if (Lanes is not null && Lanes.InLane(end.At))
                    {
                        g += LaneCost * StepLength;
                    }
                    var hEnd = heuristic.At(end.At);
                    if (float.IsPositiveInfinity(hEnd))
                    {
                        continue;
                    }
                    var k = Key(end, dir);
                    if (closed.Contains(k) || (best.TryGetValue(k, out var known) && known <= g))
                    {
                        continue;
                    }
                    best[k] = g;
                    nodes.Add(new Node { Pose = end, Direction = dir, Curvature = curvature, G = g, Parent = index });
                    open.Enqueue(nodes.Count - 1, g + (hEnd * HeuristicWeight));
                }
            }
        }
        Expansions = expansions;
        if (found is not { } done)
        {
            Failure = expansions > MaxExpansions
                ? $"no route found within {MaxExpansions} search steps"
                : "no route leads into the place";
            return null;
        }
        return new DrivePath(Smooth(Rebuild(nodes, done), done.RunCount), expansions);
    }

    /// <summary>The end of one search arc, or null when the car would touch something on the way.</summary>
    private PlanPose? Arc(PlanPose from, int dir, float curvature)
    {
        var steps = (int)MathF.Ceiling(StepLength / SampleSpacing);
        var ds = StepLength / steps;
        var pose = from;
        for (var i = 0; i < steps; i++)
        {
            pose = pose.Travel(dir * ds, curvature);
            if (!car.Fits(grid, pose))
            {
                return null;
            }
        }
        return pose;
    }

    /// <summary>
    /// Every way to end on the goals whose straight run-in is clear: arriving on the run-in's line
    /// forwards or backwards, and driving the run-in either way, long run-ins first.
    /// </summary>
    private List<Finisher> Finishers(List<DriveGoal> goals)
    {
        var list = new List<Finisher>();
        foreach (var goal in goals)
        {
            var shorter = 0;
            // The last is the nudge that ends a parallel park between two cars.
            foreach (var runIn in (ReadOnlySpan<float>)[goal.RunIn, goal.RunIn * 0.5f, goal.RunIn * 0.25f, 0.4f])
            {
                shorter++;
                foreach (var runDir in (ReadOnlySpan<int>)[1, -1])
                {
                    if ((runDir > 0 && !goal.Forward) || (runDir < 0 && !goal.Backward))
                    {
                        continue;
                    }
                    var pre = goal.Pose.Ahead(-runDir * runIn);
                    if (RunIn(pre, goal.Pose, runDir) is not { } run)
                    {
                        continue;
                    }
                    // A short run-in leaves the driver less room to line up.
                    var cost = (runIn * (runDir > 0 ? 1f : ReverseFactor)) + ((shorter - 1) * 4f);
                    list.Add(new Finisher(pre, runDir, run, cost));
                    list.Add(new Finisher(pre, -runDir, run, cost + ShiftCost));
                }
            }
        }
        return list;
    }

    private List<PathSample>? RunIn(PlanPose pre, PlanPose goal, int dir)
    {
        var length = (goal.At - pre.At).Length();
        var steps = Math.Max(1, (int)MathF.Ceiling(length / SampleSpacing));
        var run = new List<PathSample>(steps);
        for (var i = 1; i <= steps; i++)
        {
            var pose = i == steps ? goal : new PlanPose(Vector2.Lerp(pre.At, goal.At, (float)i / steps), goal.Yaw);
            if (!car.Fits(grid, pose))
            {
                return null;
            }
            run.Add(new PathSample(pose, dir));
        }
        return car.Fits(grid, pre) ? run : null;
    }

    private Finish? TryFinish(int index, Node node, List<Finisher> finishers, bool near)
    {
        Finish? best = null;
        foreach (var radius in (ReadOnlySpan<float>)[car.TurnRadius, car.TightRadius])
        {
            if (!near && radius < car.TurnRadius)
            {
                break;
            }
            foreach (var f in finishers)
            {
                var backward = f.Approach < 0;
                var factor = backward ? ReverseFactor : 1f;
                var shift = node.Direction != 0 && node.Direction != f.Approach ? ShiftCost : 0f;
                var from = backward ? node.Pose.Flipped : node.Pose;
                var to = backward ? f.Pre.Flipped : f.Pre;
                // The straight line is the least any curve can take: skip what cannot beat the best.
                var least = node.G + ((to.At - from.At).Length() * factor) + shift + f.Cost;
                if (best is { } b0 && least >= b0.Cost)
                {
                    continue;
                }
                var tried = 0;
                foreach (var word in DubinsCurve.All(from, to, radius))
                {
                    // The two shortest words only: a longer one is a loop a driver would not take.
                    if (++tried > 2)
                    {
                        break;
                    }
                    if (DubinsCurve.Turning(word, radius) > MaxTurning)
                    {
                        continue;
                    }
                    var cost = node.G + (DubinsCurve.Length(word) * factor) + shift + f.Cost + (radius < car.TurnRadius ? 2f : 0f);
                    if (best is { } b && cost >= b.Cost)
                    {
                        break;
                    }
                    if (Sample(from, word, radius, f.Approach) is { } tail)
                    {
                        tail.AddRange(f.Run);
                        best = new Finish(index, tail, cost, f.Run.Count);
                        break;
                    }
                }
            }
            if (best is not null)
            {
                break;
            }
        }
        return best;
    }

    /// <summary>
    /// The samples of a finishing curve, or null when the car would touch something on it. A
    /// backward curve is driven as the word of the flipped car, so its samples flip back. Every
    /// fourth sample is tested first, so most curves that touch something fail cheaply.
    /// </summary>
    private List<PathSample>? Sample(PlanPose from, DubinsCurve.Piece[] word, float radius, int dir)
    {
        var length = DubinsCurve.Length(word);
        var steps = Math.Max(1, (int)MathF.Ceiling(length / SampleSpacing));
        PlanPose PoseAt(int i)
        {
            var p = DubinsCurve.At(from, word, radius, length * i / steps);
            return dir > 0 ? p : p.Flipped;
        }
        // About a metre apart first: most curves that touch something fail on these.
        for (var i = steps; i >= 1; i -= 5)
        {
            if (!car.Fits(grid, PoseAt(i)))
            {
                return null;
            }
        }
        var tail = new List<PathSample>(steps + 16);
        for (var i = 1; i <= steps; i++)
        {
            var pose = PoseAt(i);
            if ((steps - i) % 5 != 0 && !car.Fits(grid, pose))
            {
                return null;
            }
            tail.Add(new PathSample(pose, dir));
        }
        return tail;
    }

    /// <summary>
    /// Takes the wiggles out of a found drive: within each stretch between changes of gear, it
    /// replaces as much of the path as it can by one Dubins curve of the preferred radius (never
    /// much longer than the stretch it replaces, and clear of everything), so the driver follows
    /// long clean arcs and straights. The run-in at the end is kept as it is.
    /// </summary>
    private List<PathSample> Smooth(List<PathSample> samples, int runCount)
    {
        var fixedFrom = samples.Count - runCount;
        var result = new List<PathSample> { samples[0] };
        var i = 0;
        while (i < samples.Count - 1)
        {
            if (i >= fixedFrom - 1)
            {
                result.Add(samples[++i]);
                continue;
            }
            var dir = samples[i + 1].Direction;
            // The end of this stretch: the last sample before a change of gear, or where the run-in starts.
            var end = i + 1;
            while (end + 1 < fixedFrom && samples[end + 1].Direction == dir)
            {
                end++;
            }
            var jumped = false;
            for (var j = end; j >= i + 5; j -= 4)
            {
                if (Shortcut(samples, i, j, dir) is { } curve)
                {
                    result.AddRange(curve);
                    i = j;
                    jumped = true;
                    break;
                }
            }
            if (!jumped)
            {
                result.Add(samples[++i]);
            }
        }
        return result;
    }

    private List<PathSample>? Shortcut(List<PathSample> samples, int from, int to, int dir)
    {
        var along = 0f;
        for (var k = from + 1; k <= to; k++)
        {
            along += (samples[k].Pose.At - samples[k - 1].Pose.At).Length();
        }
        var a = dir > 0 ? samples[from].Pose : samples[from].Pose.Flipped;
        var b = dir > 0 ? samples[to].Pose : samples[to].Pose.Flipped;
        var words = DubinsCurve.All(a, b, car.TurnRadius);
        if (words.Count == 0 || DubinsCurve.Length(words[0]) > (along * 1.15f) + 0.5f || DubinsCurve.Turning(words[0], car.TurnRadius) > MaxTurning)
        {
            return null;
        }
        if (Lanes is not null)
        {
            // No shortcut that spends longer in a traffic lane than the path it replaces.
            var inLane = 0;
            for (var k = from + 1; k <= to; k++)
            {
                inLane += Lanes.InLane(samples[k].Pose.At) ? 1 : 0;
            }
            var length = DubinsCurve.Length(words[0]);
            var steps = Math.Max(1, (int)MathF.Ceiling(length / SampleSpacing));
            var shortcutInLane = 0;
            for (var k = 1; k <= steps; k++)
            {
                shortcutInLane += Lanes.InLane(DubinsCurve.At(a, words[0], car.TurnRadius, length * k / steps).At) ? 1 : 0;
            }
            if (shortcutInLane * (length / steps) > (inLane * (along / Math.Max(1, to - from))) + 0.5f)
            {
                return null;
            }
        }
        var curve = Sample(a, words[0], car.TurnRadius, dir);
        if (curve is not null)
        {
            // Land exactly on the sample it replaces up to.
            curve[^1] = new PathSample(samples[to].Pose, dir);
        }
        return curve;
    }

    private List<PathSample> Rebuild(List<Node> nodes, Finish finish)
    {
        var chain = new List<int>();
        for (var i = finish.Node; i >= 0; i = nodes[i].Parent)
        {
            chain.Add(i);
        }
        chain.Reverse();
        var firstDir = chain.Count > 1 ? nodes[chain[1]].Direction : finish.Tail[0].Direction;
        var samples = new List<PathSample> { new(nodes[chain[0]].Pose, firstDir) };
        for (var c = 1; c < chain.Count; c++)
        {
            var n = nodes[chain[c]];
            var from = nodes[chain[c - 1]].Pose;
            var steps = (int)MathF.Ceiling(StepLength / SampleSpacing);
            for (var i = 1; i <= steps; i++)
            {
                samples.Add(new PathSample(i == steps ? n.Pose : from.Travel(n.Direction * StepLength * i / steps, n.Curvature), n.Direction));
            }
        }
        samples.AddRange(finish.Tail);
        return samples;
    }

    private static long Key(PlanPose pose, int direction)
    {
        var ix = (long)MathF.Floor(pose.At.X / PositionCell) + 100000;
        var iy = (long)MathF.Floor(pose.At.Y / PositionCell) + 100000;
        var yaw = pose.Yaw < 0f ? pose.Yaw + (2f * MathF.PI) : pose.Yaw;
        var it = (long)(yaw / (2f * MathF.PI) * YawBins) % YawBins;
        return (((((ix * 200000) + iy) * YawBins) + it) * 3) + direction + 1;
    }
}
