using System.Numerics;
using Kerbside.Game.Level;

namespace Kerbside.Game.Planning;

/// <summary>
/// What the planner knows of a car: its body, its turns and the circles that cover the body
/// (grown by the safety margin) for collision tests against a <see cref="ClearanceGrid"/>.
/// The planner's pose of a car is that of its rear axle, half a wheel base behind the centre of
/// the body: the rear axle moves along the car's heading, so its line is one the car can drive.
/// </summary>
public sealed class CarModel
{
    /// <summary>
    /// The steering lock the planner counts on, degrees. Below the controller's full lock (35 at a
    /// standstill, less with speed), so the follower has lock in hand to close on the path.
    /// </summary>
    public const float PlanningLock = 20f;

    /// <summary>The lock of the tightest turns, used at a crawl where a place leaves no other way in.</summary>
    public const float TightLock = 23.5f;

    private readonly float[] offsets;
    private readonly Vector2[] corners;

    public CarModel(float width, float length, float wheelBase, float margin)
    {
        Width = width;
        Length = length;
        WheelBase = wheelBase;
        Margin = margin;
        TurnRadius = wheelBase / MathF.Tan(PlanningLock * (MathF.PI / 180f));
        TightRadius = wheelBase / MathF.Tan(TightLock * (MathF.PI / 180f));
        // Circles no more than 0.6 m apart along the middle of the body, the end ones a half width
        // in from the nose and tail so they reach only a little past them; each reaches only a
        // little past the sides. The corners, which they leave out, are tested on their own.
        var span = MathF.Max(0f, length - width);
        var count = Math.Max(2, (int)MathF.Ceiling(span / 0.6f) + 1);
        var step = span / (count - 1);
        offsets = new float[count];
        for (var i = 0; i < count; i++)
        {
            offsets[i] = (wheelBase / 2f) - (span / 2f) + (i * step);
        }
        Radius = MathF.Sqrt((width * width / 4f) + (step * step / 4f)) + margin;
        var hx = (width / 2f) + (margin * 0.7f);
        var hz = (length / 2f) + (margin * 0.7f);
        var mid = wheelBase / 2f;
        corners = [new(hx, mid + hz), new(-hx, mid + hz), new(hx, mid - hz), new(-hx, mid - hz)];
    }

    /// <summary>The body of a vehicle kind, as the game builds it (wheel base 0.6 of the length).</summary>
    public static CarModel For(VehicleKind kind, float margin)
    {
        var size = VehicleShapes.Size(kind);
        return new CarModel(size.X, size.Z, size.Z * 0.6f, margin);
    }

    public float Width { get; }

    public float Length { get; }

    public float WheelBase { get; }

    public float Margin { get; }

    /// <summary>Radius of the turns the planner prefers, metres, for the centre of the body.</summary>
    public float TurnRadius { get; }

    /// <summary>Radius of the tightest turns, metres.</summary>
    public float TightRadius { get; }

    /// <summary>Radius of each covering circle, margin included.</summary>
    public float Radius { get; }

    /// <summary>The rear-axle pose of a car whose body's centre stands at <paramref name="centre"/>.</summary>
    public PlanPose RearOf(PlanPose centre) => centre.Ahead(-WheelBase / 2f);

    /// <summary>The pose of the body's centre for a rear-axle pose.</summary>
    public PlanPose CentreOf(PlanPose rear) => rear.Ahead(WheelBase / 2f);

    /// <summary>Whether the body, grown by the margin, stands clear of every solid with its rear axle at <paramref name="pose"/>.</summary>
    public bool Fits(ClearanceGrid grid, PlanPose pose)
    {
        var fwd = pose.Forward;
        for (var i = 0; i < offsets.Length; i++)
        {
            if (grid.Clearance(pose.At + (fwd * offsets[i])) < Radius)
            {
                return false;
            }
        }
        var right = new Vector2(fwd.Y, -fwd.X);
        foreach (var c in corners)
        {
            if (grid.Clearance(pose.At + (right * c.X) + (fwd * c.Y)) < Margin * 0.3f)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Corner points of the body for a rear-axle pose, for tests and drawings.</summary>
    public Vector2[] Corners(PlanPose pose)
    {
        var c = CentreOf(pose).At;
        var f = pose.Forward * (Length / 2f);
        var r = new Vector2(f.Y, -f.X) * (Width / Length);
        return [c + f + r, c + f - r, c - f - r, c - f + r];
    }
}
