/*
 * Rasterises traffic paths into a grid of flags centred on the origin. The constructor sizes the
 * grid and passes each pair of neighbouring points to Mark, which sets the cells near that
 * segment. Nothing changes the flags afterwards, so InLane is a single array lookup.
 */
using System.Numerics;

namespace Kerbside.Game.Planning;

/// <summary>
/// Where traffic drives: the ground within <see cref="HalfWidth"/> of a traffic path, in coarse
/// cells. A planned drive pays extra for every metre in a lane, so it crosses streets rather
/// than drives along them against the traffic.
/// </summary>
public sealed class LaneMap
{
    public const float HalfWidth = 1.8f;

    private const float Cell = 0.5f;

    private readonly Vector2 min;
    private readonly int width;
    private readonly int height;
    private readonly bool[] lane;

    public LaneMap(Vector2 groundSize, IEnumerable<IReadOnlyList<Vector2>> paths)
    {
        ArgumentNullException.ThrowIfNull(paths);
        min = -groundSize / 2f;
        width = Math.Max(1, (int)MathF.Ceiling(groundSize.X / Cell));
        height = Math.Max(1, (int)MathF.Ceiling(groundSize.Y / Cell));
        lane = new bool[width * height];
        foreach (var path in paths)
        {
            // Paths are not closed here: a loop must repeat its first point at the end, as
            // RoutePlanner does. Fewer than two points mark nothing.
            for (var k = 0; k + 1 < path.Count; k++)
            {
                Mark(path[k], path[k + 1]);
            }
        }
    }

    /// <summary>A map with no lanes.</summary>
    public static LaneMap Empty(Vector2 groundSize) => new(groundSize, []);

    public bool InLane(Vector2 p)
    {
        // Floor rather than a bare cast: 0.2 m outside the low edge gives -0.4, which must become
        // -1, not cell 0.
        var i = (int)MathF.Floor((p.X - min.X) / Cell);
        var j = (int)MathF.Floor((p.Y - min.Y) / Cell);
        return i >= 0 && j >= 0 && i < width && j < height && lane[(j * width) + i];
    }

    private void Mark(Vector2 a, Vector2 b)
    {
        var lo = Vector2.Min(a, b) - new Vector2(HalfWidth, HalfWidth);
        var hi = Vector2.Max(a, b) + new Vector2(HalfWidth, HalfWidth);
        var i0 = Math.Max(0, (int)MathF.Floor((lo.X - min.X) / Cell));
        var i1 = Math.Min(width - 1, (int)MathF.Floor((hi.X - min.X) / Cell));
        var j0 = Math.Max(0, (int)MathF.Floor((lo.Y - min.Y) / Cell));
        var j1 = Math.Min(height - 1, (int)MathF.Floor((hi.Y - min.Y) / Cell));
        var ab = b - a;
        // The lower bound avoids dividing by zero when both points coincide; t is then 0 and a
        // disc is marked.
        var len2 = MathF.Max(ab.LengthSquared(), 1e-6f);
        for (var j = j0; j <= j1; j++)
        {
            for (var i = i0; i <= i1; i++)
            {
                var p = min + new Vector2((i + 0.5f) * Cell, (j + 0.5f) * Cell);
                // Clamping t rounds off the segment's ends, so lanes join without a notch at
                // bends.
                var t = Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
                if (Vector2.DistanceSquared(p, a + (ab * t)) <= HalfWidth * HalfWidth)
                {
                    lane[(j * width) + i] = true;
                }
            }
        }
    }
}
