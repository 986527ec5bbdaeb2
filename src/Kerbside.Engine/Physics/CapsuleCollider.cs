/*
 * Builds a capsule's shapes on the ground plane: one circle when it stands upright or is no longer
 * than it is wide, otherwise a circle at each end and a rectangle between them. PhysicsWorld makes
 * them fixtures of one body, tagged with this collider.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using Vector3 = System.Numerics.Vector3;

namespace Kerbside.Engine.Physics;

/// <summary>
/// A capsule along one of the object's axes (0 = x, 1 = y, 2 = z). Standing upright (y) it
/// meets others as a circle; lying down, as a rectangle with round ends.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    public float radius = 0.5f;

    public float height = 2f;

    public int direction = 1;

    internal override ShapeParams CurrentParams() => new(center, new Vector3(radius, height, 0f), 0f, direction, isTrigger, friction, bounciness);

    internal override void BuildShapes(List<Shape> shapes, Vector3 origin, float heading)
    {
        var r = radius * RadiusScale();
        if (r <= 0f)
        {
            return;
        }
        // Half the distance between the end circles' centres, before scale, which LocalPoint
        // applies: radius 0.5 and height 2 give 1 - 0.5 = 0.5. A height of at most twice the
        // radius gives 0, hence a single circle.
        var half = MathF.Max(0f, (height / 2f) - radius);
        if (direction == 1 || half <= 0f)
        {
            shapes.Add(new CircleShape(r, 1f) { Position = LocalPoint(center, origin, heading) });
            return;
        }
        var axis = direction == 0 ? Vector3.UnitX : Vector3.UnitZ;
        var side = direction == 0 ? Vector3.UnitZ : Vector3.UnitX;
        var a = LocalPoint(center - (axis * half), origin, heading);
        var b = LocalPoint(center + (axis * half), origin, heading);
        shapes.Add(new CircleShape(r, 1f) { Position = a });
        shapes.Add(new CircleShape(r, 1f) { Position = b });
        // Takes the plain radius, not r, because LocalPoint would scale r a second time.
        var sideWorld = side * radius;
        var v = new Vertices(4)
        {
            LocalPoint(center - (axis * half) - sideWorld, origin, heading),
            LocalPoint(center + (axis * half) - sideWorld, origin, heading),
            LocalPoint(center + (axis * half) + sideWorld, origin, heading),
            LocalPoint(center - (axis * half) + sideWorld, origin, heading),
        };
        // A scale of 0 along the axis flattens the rectangle; the circles still stand.
        if (v.GetArea() > 1e-6f)
        {
            v.ForceCounterClockWise();
            shapes.Add(new PolygonShape(v, 1f));
        }
    }
}
