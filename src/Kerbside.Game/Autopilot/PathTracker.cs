using System.Numerics;

namespace Kerbside.Game.Autopilot;

/// <summary>
/// Progress along a polyline of ground points: the segment the follower is on (it only moves
/// forward, so a path that doubles back is not skipped), the distance left to the end and a
/// look-ahead point for pure-pursuit steering. The last segment runs on past the end so the
/// look-ahead stays straight over the final metres.
/// </summary>
public sealed class PathTracker
{
    private readonly List<Vector2> points = new();
    private int segment;

    public IReadOnlyList<Vector2> Points => points;

    public int Segment => segment;

    public Vector2 End => points[^1];

    /// <summary>Starts a path from <paramref name="start"/> through <paramref name="waypoints"/>.</summary>
    public void Reset(Vector2 start, IReadOnlyList<Vector2> waypoints)
    {
        points.Clear();
        points.Add(start);
        foreach (var p in waypoints)
        {
            if (Vector2.Distance(points[^1], p) > 0.01f)
            {
                points.Add(p);
            }
        }
        if (points.Count == 1)
        {
            points.Add(start);
        }
        segment = 0;
    }

    /// <summary>Moves on to later segments once <paramref name="at"/> has passed their start.</summary>
    public void Advance(Vector2 at)
    {
        while (segment < points.Count - 2)
        {
            var corner = points[segment + 1];
            // Past the corner, or nearer to the next segment than to this one.
            if (Vector2.Dot(at - corner, Direction(segment)) > 0f || DistanceToSegment(at, segment + 1) < DistanceToSegment(at, segment) - 0.05f)
            {
                segment++;
                continue;
            }
            break;
        }
    }

    /// <summary>Distance along the path from the projection of <paramref name="at"/> to the end (negative once past it).</summary>
    public float Remaining(Vector2 at)
    {
        var dir = Direction(segment);
        var toEnd = points[segment + 1] - at;
        var left = Vector2.Dot(toEnd, dir);
        for (var i = segment + 1; i < points.Count - 1; i++)
        {
            left += Vector2.Distance(points[i], points[i + 1]);
        }
        return left;
    }

    /// <summary>The point <paramref name="distance"/> further along the path than the projection of <paramref name="at"/>.</summary>
    public Vector2 LookAhead(Vector2 at, float distance) => LookAhead(at, distance, out _);

    /// <summary>As <see cref="LookAhead(Vector2, float)"/>, with the path's direction there.</summary>
    public Vector2 LookAhead(Vector2 at, float distance, out Vector2 direction)
    {
        var i = segment;
        var a = points[i];
        var dir = Direction(i);
        var along = Math.Max(0f, Vector2.Dot(at - a, dir));
        var left = distance + along;
        while (true)
        {
            var len = Vector2.Distance(points[i], points[i + 1]);
            if (left <= len || i == points.Count - 2)
            {
                direction = Direction(i);
                return points[i] + (direction * left);
            }
            left -= len;
            i++;
        }
    }

    /// <summary>How sharply the path turns at the end of the current segment, degrees (0 at the last segment).</summary>
    public float NextTurn(out float distanceToCorner, Vector2 at)
    {
        distanceToCorner = Vector2.Dot(points[segment + 1] - at, Direction(segment));
        if (segment >= points.Count - 2)
        {
            return 0f;
        }
        var d0 = Direction(segment);
        var d1 = Direction(segment + 1);
        return MathF.Acos(Math.Clamp(Vector2.Dot(d0, d1), -1f, 1f)) * (180f / MathF.PI);
    }

    /// <summary>
    /// The highest speed from which the car can still slow to take every bend within
    /// <paramref name="distance"/> ahead at <paramref name="lateral"/> sideways acceleration,
    /// braking at <paramref name="deceleration"/>. The bend of a corner is its turn over the
    /// shorter of the segments beside it, which on densely sampled curves is their curvature.
    /// </summary>
    public float CurveSpeed(Vector2 at, float distance, float lateral, float deceleration)
    {
        var best = float.PositiveInfinity;
        var to = Vector2.Dot(points[segment + 1] - at, Direction(segment));
        for (var i = segment + 1; i < points.Count - 1 && to < distance; i++)
        {
            var d0 = Direction(i - 1);
            var d1 = Direction(i);
            var turn = MathF.Acos(Math.Clamp(Vector2.Dot(d0, d1), -1f, 1f));
            var span = MathF.Max(0.3f, MathF.Min(Vector2.Distance(points[i - 1], points[i]), Vector2.Distance(points[i], points[i + 1])));
            var curvature = turn / span;
            if (curvature > 1e-3f)
            {
                var v = MathF.Sqrt(lateral / curvature);
                best = MathF.Min(best, MathF.Sqrt((v * v) + (2f * deceleration * MathF.Max(0f, to))));
            }
            to += Vector2.Distance(points[i], points[i + 1]);
        }
        return best;
    }

    private Vector2 Direction(int i)
    {
        var d = points[i + 1] - points[i];
        return d.LengthSquared() < 1e-8f ? Vector2.UnitY : Vector2.Normalize(d);
    }

    private float DistanceToSegment(Vector2 p, int i)
    {
        var a = points[i];
        var b = points[i + 1];
        var ab = b - a;
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-8f), 0f, 1f);
        return Vector2.Distance(p, a + (ab * t));
    }
}
