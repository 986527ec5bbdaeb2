using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using PlaneCollision = nkast.Aether.Physics2D.Collision.Collision;
using PlaneTransform = nkast.Aether.Physics2D.Common.Transform;

namespace Kerbside.Engine.Physics;

/// <summary>
/// Finds what the trigger colliders overlap, outside Aether's contact path: the world keeps no
/// contacts for sensor fixtures, whose overlap test builds new vertex arrays every step. Each
/// trigger's shapes are looked up in the world's broad phase and tested against what they may
/// touch with the same manifold routines that solid contacts use, so an overlap counts exactly
/// when a solid contact would touch. The pairs follow Aether's rules: never within one body,
/// and only where at least one side is a dynamic body.
/// </summary>
internal sealed class TriggerOverlaps
{
    private readonly World world;
    private readonly QueryReportFixtureDelegate report;
    private List<(Collider Trigger, Collider Other)> found = new();
    private Fixture? probe;
    private Collider? probeCollider;
    private PlaneTransform probeFrame;

    public TriggerOverlaps(World world)
    {
        this.world = world;
        report = Report;
        // Sensors never get a contact of Aether's own; this class stands in for them.
        world.ContactManager.ContactFilter = static (a, b) => !a.IsSensor && !b.IsSensor;
    }

    /// <summary>Fills <paramref name="into"/> with every trigger collider and collider that overlap now (a pair of triggers once).</summary>
    public void Find(List<Collider> colliders, List<(Collider Trigger, Collider Other)> into)
    {
        into.Clear();
        found = into;
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!c.isTrigger || c.Body is not { Enabled: true } body)
            {
                continue;
            }
            probeCollider = c;
            body.GetTransform(out probeFrame);
            for (var k = 0; k < c.Fixtures.Count; k++)
            {
                probe = c.Fixtures[k];
                probe.Shape.ComputeAABB(out var box, ref probeFrame, 0);
                world.QueryAABB(report, ref box);
            }
        }
        probe = null;
        probeCollider = null;
    }

    private bool Report(Fixture other)
    {
        var f = probe!;
        var self = probeCollider!;
        if (other.Body == f.Body || other.Tag is not Collider them || them == self)
        {
            return true;
        }
        if (f.Body.BodyType != BodyType.Dynamic && other.Body.BodyType != BodyType.Dynamic)
        {
            return true;
        }
        // Two triggers find each other: the one made first reports the pair.
        if (other.IsSensor && them.InstanceId < self.InstanceId)
        {
            return true;
        }
        other.Body.GetTransform(out var frame);
        if (Overlap(f.Shape, ref probeFrame, other.Shape, ref frame))
        {
            found.Add((self, them));
        }
        return true;
    }

    /// <summary>Whether two shapes touch, their skins included, as a contact's manifold would say.</summary>
    internal static bool Overlap(Shape a, ref PlaneTransform frameA, Shape b, ref PlaneTransform frameB)
    {
        var manifold = default(Manifold);
        switch (a, b)
        {
            case (CircleShape ca, CircleShape cb):
                PlaneCollision.CollideCircles(ref manifold, ca, ref frameA, cb, ref frameB);
                break;
            case (PolygonShape pa, CircleShape cb):
                PlaneCollision.CollidePolygonAndCircle(ref manifold, pa, ref frameA, cb, ref frameB);
                break;
            case (CircleShape ca, PolygonShape pb):
                PlaneCollision.CollidePolygonAndCircle(ref manifold, pb, ref frameB, ca, ref frameA);
                break;
            case (PolygonShape pa, PolygonShape pb):
                PlaneCollision.CollidePolygons(ref manifold, pa, ref frameA, pb, ref frameB);
                break;
        }
        return manifold.PointCount > 0;
    }
}
