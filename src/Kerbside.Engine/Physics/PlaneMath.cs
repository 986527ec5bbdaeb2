using System.Numerics;
using Kerbside.Engine.Core;
using AVec2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Kerbside.Engine.Physics;

/// <summary>
/// The ground plane (x, z) of the world is the physics plane (X, Y). A heading h (degrees,
/// 0 = +z, 90 = +x) is the physics angle -h in radians, because the world is left-handed
/// as seen from above.
/// </summary>
internal static class PlaneMath
{
    public static AVec2 ToPlane(Vector3 v) => new(v.X, v.Z);

    public static Vector3 ToWorld(AVec2 v, float y = 0f) => new(v.X, y, v.Y);

    public static float AngleOf(float headingDegrees) => -headingDegrees * Mathf.Deg2Rad;

    public static float HeadingOf(float angleRadians) => Mathf.WrapAngle(-angleRadians * Mathf.Rad2Deg);

    /// <summary>The heading of a transform's forward on the ground plane.</summary>
    public static float HeadingOf(Transform t)
    {
        var f = t.forward;
        if ((f.X * f.X) + (f.Z * f.Z) < 1e-10f)
        {
            // Looking straight up or down: the up vector's heading stands in.
            f = -t.up;
        }
        return Mathf.HeadingOf(f);
    }

    /// <summary>A world point in the frame of a body whose origin and heading are given.</summary>
    public static AVec2 ToLocal(Vector3 world, Vector3 origin, float headingDegrees)
    {
        var h = headingDegrees * Mathf.Deg2Rad;
        var (s, c) = MathF.SinCos(h);
        var dx = world.X - origin.X;
        var dz = world.Z - origin.Z;
        return new AVec2((dx * c) - (dz * s), (dx * s) + (dz * c));
    }
}
