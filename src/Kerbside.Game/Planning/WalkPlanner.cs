using System.Numerics;

namespace Kerbside.Game.Planning;

/// <summary>
/// The character's way on foot: A* over the cells of a <see cref="ClearanceGrid"/> where a body
/// of <see cref="Room"/> fits, then pulled tight (a corner is kept only where the straight line
/// past it would touch something), so the walk is a few straight stretches.
/// </summary>
public sealed class WalkPlanner
{
    /// <summary>The character's radius (0.35 m) and a margin.</summary>
    public const float Room = 0.5f;

    /// <summary>Cells the search may visit before it gives up.</summary>
    public const int MaxVisits = 400000;

    private readonly ClearanceGrid grid;

    public WalkPlanner(ClearanceGrid grid) => this.grid = grid;

    /// <summary>
    /// The waypoints from <paramref name="from"/> to the nearest of <paramref name="targets"/>
    /// (the start not included), or null when none can be reached.
    /// </summary>
    public List<Vector2>? Plan(Vector2 from, IReadOnlyList<Vector2> targets)
    {
        ArgumentNullException.ThrowIfNull(targets);
        var w = grid.Width;
        var h = grid.Height;
        var (si, sj) = grid.CellOf(from);
        if (si < 0 || sj < 0 || si >= w || sj >= h)
        {
            return null;
        }
        var goalCells = new Dictionary<int, Vector2>();
        foreach (var t in targets)
        {
            var (ti, tj) = grid.CellOf(t);
            if (ti >= 0 && tj >= 0 && ti < w && tj < h && grid.CellClearance(ti, tj) >= Room)
            {
                goalCells.TryAdd((tj * w) + ti, t);
            }
        }
        if (goalCells.Count == 0)
        {
            return null;
        }
        var g = new Dictionary<int, float>();
        var parent = new Dictionary<int, int>();
        var open = new PriorityQueue<int, float>();
        var start = (sj * w) + si;
        g[start] = 0f;
        parent[start] = -1;
        open.Enqueue(start, Estimate(from, goalCells.Values));
        var closed = new HashSet<int>();
        var cell = grid.Cell;
        var reached = -1;
        while (open.TryDequeue(out var k, out _))
        {
            if (!closed.Add(k))
            {
                continue;
            }
            if (goalCells.ContainsKey(k))
            {
                reached = k;
                break;
            }
            if (closed.Count > MaxVisits)
            {
                break;
            }
            var ci = k % w;
            var cj = k / w;
            for (var dj = -1; dj <= 1; dj++)
            {
                for (var di = -1; di <= 1; di++)
                {
                    var ni = ci + di;
                    var nj = cj + dj;
                    if ((di == 0 && dj == 0) || grid.CellClearance(ni, nj) < Room)
                    {
                        continue;
                    }
                    var n = (nj * w) + ni;
                    var ng = g[k] + (di != 0 && dj != 0 ? 1.41421356f : 1f) * cell;
                    if (closed.Contains(n) || (g.TryGetValue(n, out var known) && known <= ng))
                    {
                        continue;
                    }
                    g[n] = ng;
                    parent[n] = k;
                    open.Enqueue(n, ng + Estimate(grid.CellCentre(ni, nj), goalCells.Values));
                }
            }
        }
        if (reached < 0)
        {
            return null;
        }
        var cells = new List<Vector2>();
        for (var k = reached; k >= 0; k = parent[k])
        {
            cells.Add(grid.CellCentre(k % w, k / w));
        }
        cells.Reverse();
        cells[0] = from;
        cells[^1] = goalCells[reached];
        return Tighten(cells);
    }

    /// <summary>Whether a body of <see cref="Room"/> walks the straight line from a to b without touching anything.</summary>
    public bool Clear(Vector2 a, Vector2 b)
    {
        var d = (b - a).Length();
        var steps = Math.Max(1, (int)MathF.Ceiling(d / (grid.Cell * 0.5f)));
        for (var i = 0; i <= steps; i++)
        {
            if (grid.Clearance(Vector2.Lerp(a, b, (float)i / steps)) < Room - grid.Cell)
            {
                return false;
            }
        }
        return true;
    }

    private List<Vector2> Tighten(List<Vector2> cells)
    {
        var points = new List<Vector2>();
        var anchor = 0;
        while (anchor < cells.Count - 1)
        {
            // The farthest cell seen in one straight line from the anchor, looking on until the line is blocked.
            var next = anchor + 1;
            for (var k = anchor + 2; k < cells.Count && Clear(cells[anchor], cells[k]); k++)
            {
                next = k;
            }
            points.Add(cells[next]);
            anchor = next;
        }
        return points;
    }

    private static float Estimate(Vector2 p, IEnumerable<Vector2> goals)
    {
        var best = float.PositiveInfinity;
        foreach (var t in goals)
        {
            best = MathF.Min(best, Vector2.Distance(p, t));
        }
        return best;
    }
}
