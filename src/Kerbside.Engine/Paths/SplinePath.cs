using System.Numerics;
using Kerbside.Engine.Core;

namespace Kerbside.Engine.Paths;

/// <summary>
/// A Catmull-Rom path (centripetal, so it neither overshoots nor loops between uneven
/// points) through control points given in the path object's own space. Closed paths join
/// the last point back to the first. Distances along the path are in world units.
/// </summary>
public sealed class SplinePath : Behaviour
{
    private const int SamplesPerSegment = 24;

    public List<Vector3> points = new();

    public bool closed;

    private readonly List<float> cumulative = new();
    private readonly List<Vector3> samples = new();
    private int builtHash;
    private bool built;

    public int SegmentCount => points.Count < 2 ? 0 : closed ? points.Count : points.Count - 1;

    /// <summary>The length of the whole path in world units.</summary>
    public float length
    {
        get
        {
            EnsureTable();
            return cumulative.Count == 0 ? 0f : cumulative[^1];
        }
    }

    /// <summary>A point on segment <paramref name="segment"/> (from control point i to i+1) at parameter u (0 to 1), in world space.</summary>
    public Vector3 Evaluate(int segment, float u)
    {
        var n = points.Count;
        if (n == 0)
        {
            return transform.position;
        }
        if (n == 1)
        {
            return transform.TransformPoint(points[0]);
        }
        var p1 = Control(segment);
        var p2 = Control(segment + 1);
        var p0 = closed || segment > 0 ? Control(segment - 1) : (2f * p1) - p2;
        var p3 = closed || segment + 2 < n ? Control(segment + 2) : (2f * p2) - p1;
        return transform.TransformPoint(CentripetalCatmullRom(p0, p1, p2, p3, Math.Clamp(u, 0f, 1f)));
    }

    /// <summary>The world point at a distance along the path (wrapped on a closed path, clamped on an open one).</summary>
    public Vector3 PointAtDistance(float distance)
    {
        EnsureTable();
        if (samples.Count == 0)
        {
            return transform.position;
        }
        if (samples.Count == 1)
        {
            return samples[0];
        }
        var d = Normalise(distance);
        var i = cumulative.BinarySearch(d);
        if (i >= 0)
        {
            return samples[i];
        }
        i = ~i;
        if (i <= 0)
        {
            return samples[0];
        }
        if (i >= samples.Count)
        {
            return samples[^1];
        }
        var span = cumulative[i] - cumulative[i - 1];
        var t = span <= 0f ? 0f : (d - cumulative[i - 1]) / span;
        return Vector3.Lerp(samples[i - 1], samples[i], t);
    }

    /// <summary>The unit direction of travel at a distance along the path.</summary>
    public Vector3 DirectionAtDistance(float distance)
    {
        var len = length;
        if (len <= 0f)
        {
            return transform.forward;
        }
        var step = MathF.Min(0.25f, len / 100f);
        var a = PointAtDistance(closed ? distance - step : MathF.Max(0f, distance - step));
        var b = PointAtDistance(closed ? distance + step : MathF.Min(len, distance + step));
        var d = b - a;
        return d.LengthSquared() < 1e-12f ? transform.forward : Vector3.Normalize(d);
    }

    /// <summary>Wraps a distance onto a closed path, or clamps it onto an open one.</summary>
    public float Normalise(float distance)
    {
        var len = length;
        if (len <= 0f)
        {
            return 0f;
        }
        if (!closed)
        {
            return Math.Clamp(distance, 0f, len);
        }
        var d = distance % len;
        return d < 0f ? d + len : d;
    }

    /// <summary>Forgets the distance table; it is rebuilt at the next query (points are checked anyway).</summary>
    public void Rebuild() => built = false;

    private Vector3 Control(int i)
    {
        var n = points.Count;
        return points[((i % n) + n) % n];
    }

    private void EnsureTable()
    {
        var hash = HashCode.Combine(points.Count, closed, transform.Version);
        foreach (var p in points)
        {
            hash = HashCode.Combine(hash, p);
        }
        if (built && hash == builtHash)
        {
            return;
        }
        built = true;
        builtHash = hash;
        samples.Clear();
        cumulative.Clear();
        if (points.Count == 0)
        {
            return;
        }
        var total = 0f;
        var prev = Evaluate(0, 0f);
        samples.Add(prev);
        cumulative.Add(0f);
        for (var s = 0; s < SegmentCount; s++)
        {
            for (var k = 1; k <= SamplesPerSegment; k++)
            {
                var p = Evaluate(s, k / (float)SamplesPerSegment);
                total += Vector3.Distance(prev, p);
                samples.Add(p);
                cumulative.Add(total);
                prev = p;
            }
        }
    }

    private static Vector3 CentripetalCatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float u)
    {
        static float Knot(float t, Vector3 a, Vector3 b) => t + MathF.Max(MathF.Sqrt(Vector3.Distance(a, b)), 1e-4f);
        var t0 = 0f;
        var t1 = Knot(t0, p0, p1);
        var t2 = Knot(t1, p1, p2);
        var t3 = Knot(t2, p2, p3);
        var t = t1 + ((t2 - t1) * u);
        var a1 = (((t1 - t) / (t1 - t0)) * p0) + (((t - t0) / (t1 - t0)) * p1);
        var a2 = (((t2 - t) / (t2 - t1)) * p1) + (((t - t1) / (t2 - t1)) * p2);
        var a3 = (((t3 - t) / (t3 - t2)) * p2) + (((t - t2) / (t3 - t2)) * p3);
        var b1 = (((t2 - t) / (t2 - t0)) * a1) + (((t - t0) / (t2 - t0)) * a2);
        var b2 = (((t3 - t) / (t3 - t1)) * a2) + (((t - t1) / (t3 - t1)) * a3);
        return (((t2 - t) / (t2 - t1)) * b1) + (((t - t1) / (t2 - t1)) * b2);
    }

    protected internal override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        built = false;
    }
}
