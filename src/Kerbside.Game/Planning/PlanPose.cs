using System.Numerics;

namespace Kerbside.Game.Planning;

/// <summary>
/// A pose in the planner's own frame: a ground point (x, z) and a yaw in radians measured
/// anticlockwise from +x, so that turning left adds to it. Level headings (degrees, 0 facing +z,
/// 90 facing +x) convert with <see cref="FromHeading"/> and <see cref="Heading"/>.
/// </summary>
public readonly record struct PlanPose(Vector2 At, float Yaw)
{
    public static PlanPose FromHeading(Vector2 at, float headingDegrees) => new(at, Wrap((90f - headingDegrees) * (MathF.PI / 180f)));

    /// <summary>The level heading of this pose, degrees in [0, 360).</summary>
    public float Heading
    {
        get
        {
            var h = 90f - (Yaw * (180f / MathF.PI));
            h %= 360f;
            return h < 0f ? h + 360f : h;
        }
    }

    public Vector2 Forward => new(MathF.Cos(Yaw), MathF.Sin(Yaw));

    /// <summary>The same place facing the other way.</summary>
    public PlanPose Flipped => new(At, Wrap(Yaw + MathF.PI));

    /// <summary>Moves <paramref name="distance"/> along the pose's forward axis (negative moves back).</summary>
    public PlanPose Ahead(float distance) => new(At + (Forward * distance), Yaw);

    /// <summary>
    /// Travels <paramref name="length"/> metres of path (negative drives backwards) on a curve of
    /// <paramref name="curvature"/> (1/m, positive turns left in the direction the nose points).
    /// </summary>
    public PlanPose Travel(float length, float curvature)
    {
        if (MathF.Abs(curvature) < 1e-6f)
        {
            return new PlanPose(At + (Forward * length), Yaw);
        }
        var yaw = Yaw + (length * curvature);
        var r = 1f / curvature;
        var at = At + new Vector2((MathF.Sin(yaw) - MathF.Sin(Yaw)) * r, (MathF.Cos(Yaw) - MathF.Cos(yaw)) * r);
        return new PlanPose(at, Wrap(yaw));
    }

    public override string ToString() => $"({At.X:0.00}, {At.Y:0.00}) heading {Heading:0.0}";

    /// <summary>An angle brought into (-pi, pi].</summary>
    public static float Wrap(float a)
    {
        a %= 2f * MathF.PI;
        if (a <= -MathF.PI)
        {
            a += 2f * MathF.PI;
        }
        else if (a > MathF.PI)
        {
            a -= 2f * MathF.PI;
        }
        return a;
    }
}
