using System.Numerics;

namespace Kerbside.Engine.UI;

/// <summary>Signed distance functions of the shapes sprites are made of.</summary>
public static class Shapes
{
    public static SpritePainter.Sdf Circle(Vector2 c, float r) => p => Vector2.Distance(p, c) - r;

    public static SpritePainter.Sdf Ring(Vector2 c, float r, float thickness) => p => MathF.Abs(Vector2.Distance(p, c) - r) - (thickness / 2f);

    /// <summary>A box centred on <paramref name="c"/> with half size <paramref name="half"/> and rounded corners.</summary>
    public static SpritePainter.Sdf Box(Vector2 c, Vector2 half, float radius = 0f) => p =>
    {
        var q = Vector2.Abs(p - c) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    };

    /// <summary>A line from a to b with round ends, <paramref name="width"/> across.</summary>
    public static SpritePainter.Sdf Segment(Vector2 a, Vector2 b, float width) => p =>
    {
        var pa = p - a;
        var ba = b - a;
        var h = Math.Clamp(Vector2.Dot(pa, ba) / MathF.Max(ba.LengthSquared(), 1e-6f), 0f, 1f);
        return (pa - (ba * h)).Length() - (width / 2f);
    };

    /// <summary>A closed polygon, convex or not.</summary>
    public static SpritePainter.Sdf Polygon(params Vector2[] v) => p =>
    {
        var d = Vector2.DistanceSquared(p, v[0]);
        var s = 1f;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - (e * Math.Clamp(Vector2.Dot(w, e) / MathF.Max(e.LengthSquared(), 1e-6f), 0f, 1f));
            d = MathF.Min(d, b.LengthSquared());
            var c1 = p.Y >= v[i].Y;
            var c2 = p.Y < v[j].Y;
            var c3 = (e.X * w.Y) > (e.Y * w.X);
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3))
            {
                s = -s;
            }
        }
        return s * MathF.Sqrt(d);
    };

    /// <summary>
    /// Part of a ring from <paramref name="startDeg"/> to <paramref name="endDeg"/>, angles
    /// clockwise on screen from the right, with round ends.
    /// </summary>
    public static SpritePainter.Sdf Arc(Vector2 c, float r, float thickness, float startDeg, float endDeg) => p =>
    {
        var d = p - c;
        var a = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
        var span = Positive(endDeg - startDeg);
        if (Positive(a - startDeg) <= span)
        {
            return MathF.Abs(d.Length() - r) - (thickness / 2f);
        }
        var e0 = c + (Dir(startDeg) * r);
        var e1 = c + (Dir(endDeg) * r);
        return MathF.Min(Vector2.Distance(p, e0), Vector2.Distance(p, e1)) - (thickness / 2f);
    };

    public static Vector2 Dir(float degrees) => new(MathF.Cos(degrees * MathF.PI / 180f), MathF.Sin(degrees * MathF.PI / 180f));

    /// <summary>A star with <paramref name="points"/> points, the first pointing up.</summary>
    public static SpritePainter.Sdf Star(Vector2 c, float outer, float inner, int points = 5)
    {
        var v = new Vector2[points * 2];
        for (var i = 0; i < v.Length; i++)
        {
            var r = i % 2 == 0 ? outer : inner;
            v[i] = c + (Dir(-90f + (i * 180f / points)) * r);
        }
        return Polygon(v);
    }

    public static SpritePainter.Sdf Union(params SpritePainter.Sdf[] parts) => p =>
    {
        var d = float.MaxValue;
        foreach (var s in parts)
        {
            d = MathF.Min(d, s(p));
        }
        return d;
    };

    public static SpritePainter.Sdf Minus(SpritePainter.Sdf a, SpritePainter.Sdf b) => p => MathF.Max(a(p), -b(p));

    public static SpritePainter.Sdf Grow(SpritePainter.Sdf a, float by) => p => a(p) - by;

    private static float Positive(float deg)
    {
        var a = deg % 360f;
        return a < 0 ? a + 360f : a;
    }
}
