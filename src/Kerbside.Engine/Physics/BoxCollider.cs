/*
 * Puts a box on the ground plane as one four-cornered polygon; PhysicsWorld calls BuildShapes when
 * it binds the collider, and binds it again once CurrentParams differs from what was built.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using Vector3 = System.Numerics.Vector3;

namespace Kerbside.Engine.Physics;

/// <summary>A box; its footprint (x by z of <see cref="size"/>) is what meets other shapes.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 size = Vector3.One;

    internal override ShapeParams CurrentParams() => new(center, size, 0f, 0, isTrigger, friction, bounciness);

    internal override void BuildShapes(List<Shape> shapes, Vector3 origin, float heading)
    {
        var hx = size.X / 2f;
        var hz = size.Z / 2f;
        var v = new Vertices(4)
        {
            LocalPoint(center + new Vector3(-hx, 0f, -hz), origin, heading),
            LocalPoint(center + new Vector3(hx, 0f, -hz), origin, heading),
            LocalPoint(center + new Vector3(hx, 0f, hz), origin, heading),
            LocalPoint(center + new Vector3(-hx, 0f, hz), origin, heading),
        };
        // A size or scale of 0 along x or z leaves no area, so no shape is added.
        if (v.GetArea() < 1e-6f)
        {
            return;
        }
        // A negative scale on one axis reverses the corner order, which the polygon needs
        // counter-clockwise.
        v.ForceCounterClockWise();
        shapes.Add(new PolygonShape(v, 1f));
    }
}
