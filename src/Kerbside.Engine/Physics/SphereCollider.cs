using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;

namespace Kerbside.Engine.Physics;

/// <summary>A ball; it meets other shapes as the circle of its radius on the ground plane.</summary>
public sealed class SphereCollider : Collider
{
    public float radius = 0.5f;

    internal override ShapeParams CurrentParams() => new(center, Vector3.Zero, radius, 0, isTrigger, friction, bounciness);

    internal override void BuildShapes(List<Shape> shapes, Vector3 origin, float heading)
    {
        var r = radius * RadiusScale();
        if (r <= 0f)
        {
            return;
        }
        shapes.Add(new CircleShape(r, 1f) { Position = LocalPoint(center, origin, heading) });
    }
}
