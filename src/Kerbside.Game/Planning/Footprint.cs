using System.Numerics;

namespace Kerbside.Game.Planning;

/// <summary>
/// A solid box on the ground as the planner sees it: centre (x, z), heading in degrees (0 faces
/// +z, 90 faces +x) and size (across, along the heading), in metres.
/// </summary>
public readonly record struct Footprint(Vector2 Centre, float Heading, Vector2 Size)
{
    /// <summary>Whether a ground point lies inside the box grown by <paramref name="grow"/> on every side.</summary>
    public bool Contains(Vector2 point, float grow = 0f)
    {
        var d = point - Centre;
        var a = Heading * (MathF.PI / 180f);
        var (sin, cos) = MathF.SinCos(a);
        var along = (d.X * sin) + (d.Y * cos);
        var across = (d.X * cos) - (d.Y * sin);
        return MathF.Abs(across) <= (Size.X / 2f) + grow && MathF.Abs(along) <= (Size.Y / 2f) + grow;
    }

    /// <summary>Half the extent of the box's axis-aligned bounds, (x, z).</summary>
    public Vector2 HalfBounds
    {
        get
        {
            var (sin, cos) = MathF.SinCos(Heading * (MathF.PI / 180f));
            var hx = (MathF.Abs(cos) * Size.X / 2f) + (MathF.Abs(sin) * Size.Y / 2f);
            var hz = (MathF.Abs(sin) * Size.X / 2f) + (MathF.Abs(cos) * Size.Y / 2f);
            return new Vector2(hx, hz);
        }
    }
}
