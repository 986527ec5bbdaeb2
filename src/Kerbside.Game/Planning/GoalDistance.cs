using System.Numerics;

namespace Kerbside.Game.Planning;

/// <summary>
/// The search's estimate to go: for every coarse cell, the length of the shortest 8-way walk to
/// a goal through cells where a disc as wide as the car fits. It ignores the car's turning,
/// so it never overestimates by much and steers the search round dead ends.
/// </summary>
internal sealed class GoalDistance
{
    private const float Cell = 0.5f;

    private readonly Vector2 min;
    private readonly int width;
    private readonly int height;
    private readonly float[] cost;

    public GoalDistance(ClearanceGrid grid, CarModel car, IEnumerable<Vector2> goals)
    {
        min = grid.Min;
        width = (int)MathF.Ceiling(grid.Width * grid.Cell / Cell);
        height = (int)MathF.Ceiling(grid.Height * grid.Cell / Cell);
        cost = new float[width * height];
        Array.Fill(cost, float.PositiveInfinity);
        // A disc a little narrower than the car: a cell centre may be off the car's centre line.
        var room = MathF.Max(0.1f, (car.Width / 2f) - 0.35f);
        var free = new bool[width * height];
        for (var j = 0; j < height; j++)
        {
            for (var i = 0; i < width; i++)
            {
                free[(j * width) + i] = grid.Clearance(Centre(i, j)) >= room;
            }
        }
        var open = new PriorityQueue<int, float>();
        foreach (var g in goals)
        {
            var (gi, gj) = CellOf(g);
            if (gi >= 0 && gj >= 0 && gi < width && gj < height)
            {
                var k = (gj * width) + gi;
                cost[k] = 0f;
                free[k] = true;
                open.Enqueue(k, 0f);
            }
        }
        const float Diagonal = 1.41421356f * Cell;
        while (open.TryDequeue(out var k, out var c))
        {
            if (c > cost[k])
            {
                continue;
            }
            var ci = k % width;
            var cj = k / width;
            for (var dj = -1; dj <= 1; dj++)
            {
                for (var di = -1; di <= 1; di++)
                {
                    if (di == 0 && dj == 0)
                    {
                        continue;
                    }
                    var ni = ci + di;
                    var nj = cj + dj;
                    if (ni < 0 || nj < 0 || ni >= width || nj >= height)
                    {
                        continue;
                    }
                    var n = (nj * width) + ni;
                    if (!free[n])
                    {
                        continue;
                    }
                    var nc = c + (di != 0 && dj != 0 ? Diagonal : Cell);
                    if (nc < cost[n])
                    {
                        cost[n] = nc;
                        open.Enqueue(n, nc);
                    }
                }
            }
        }
    }

    /// <summary>Metres to the nearest goal round the obstacles; infinite where none can be reached.</summary>
    public float At(Vector2 p)
    {
        var (i, j) = CellOf(p);
        return i < 0 || j < 0 || i >= width || j >= height ? float.PositiveInfinity : cost[(j * width) + i];
    }

    private Vector2 Centre(int i, int j) => min + new Vector2((i + 0.5f) * Cell, (j + 0.5f) * Cell);

    private (int, int) CellOf(Vector2 p) => ((int)MathF.Floor((p.X - min.X) / Cell), (int)MathF.Floor((p.Y - min.Y) / Cell));
}
