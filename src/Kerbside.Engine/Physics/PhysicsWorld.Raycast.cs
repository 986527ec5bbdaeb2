using System.Numerics;
using Kerbside.Engine.Core;
using nkast.Aether.Physics2D.Dynamics;
using AVec2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Kerbside.Engine.Physics;

/// <summary>Ray queries against the solid colliders of the world, for sensors and cameras.</summary>
public sealed partial class PhysicsWorld
{
    // One delegate for the run and the query's state in fields: a cast allocates nothing.
    private RayCastReportFixtureDelegate? rayCallback;
    private Transform? rayIgnore;
    private float rayMinTop;
    private float rayTopRise;
    private float rayLength;
    private Fixture? rayFixture;
    private AVec2 rayPoint;
    private AVec2 rayNormal;
    private float rayFraction;

    /// <summary>Rays cast in this run.</summary>
    public long RaycastCount { get; private set; }

    /// <summary>
    /// The nearest solid (non-trigger) collider along a ray on the ground plane from
    /// <paramref name="origin"/> along the horizontal part of <paramref name="direction"/>,
    /// within <paramref name="maxDistance"/> metres. Colliders on <paramref name="ignore"/> or
    /// under it (the caster's own body) are passed over, and so are colliders whose top lies
    /// below <paramref name="minTop"/> (a kerb under a camera's line of sight). With
    /// <paramref name="topRise"/> that height rises so many metres for each metre along the ray:
    /// a sight line that slopes up towards a camera passes over a car that a flat one would meet.
    /// A collider that contains the origin is not reported.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, Transform? ignore = null, float minTop = float.NegativeInfinity, float topRise = 0f)
    {
        hit = default;
        var dir = new Vector2(direction.X, direction.Z);
        var length = dir.Length();
        if (length < 1e-6f || !(maxDistance > 0f))
        {
            return false;
        }
        dir /= length;
        RaycastCount++;
        if (bindingsDirty)
        {
            ResolveBindings();
        }
        rayCallback ??= ReportFixture;
        rayIgnore = ignore;
        rayMinTop = minTop;
        rayTopRise = topRise;
        rayLength = maxDistance;
        rayFixture = null;
        rayFraction = 1f;
        var from = new AVec2(origin.X, origin.Z);
        var to = new AVec2(origin.X + (dir.X * maxDistance), origin.Z + (dir.Y * maxDistance));
        world.RayCast(rayCallback, from, to);
        rayIgnore = null;
        if (rayFixture?.Tag is not Collider c)
        {
            rayFixture = null;
            return false;
        }
        rayFixture = null;
        hit = new RaycastHit(c, PlaneMath.ToWorld(rayPoint, origin.Y), PlaneMath.ToWorld(rayNormal), rayFraction * maxDistance);
        return true;
    }

    private float ReportFixture(Fixture fixture, AVec2 point, AVec2 normal, float fraction)
    {
        if (fixture.IsSensor || fixture.Tag is not Collider c || c.IsDestroyed)
        {
            return -1f;
        }
        if (rayIgnore is not null && IsUnder(c.transform, rayIgnore))
        {
            return -1f;
        }
        if (!float.IsNegativeInfinity(rayMinTop) && TopOf(c) < rayMinTop + (rayTopRise * fraction * rayLength))
        {
            return -1f;
        }
        if (fraction < rayFraction || rayFixture is null)
        {
            rayFixture = fixture;
            rayPoint = point;
            rayNormal = normal;
            rayFraction = fraction;
        }
        // Clip the ray here: only nearer fixtures are reported from now on.
        return fraction;
    }

    private static bool IsUnder(Transform t, Transform root)
    {
        for (var p = t; p is not null; p = p.parent)
        {
            if (p == root)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The world height of a collider's top.</summary>
    /// <summary>The height of a collider's top in the world.</summary>
    internal static float TopOf(Collider c)
    {
        var t = c.transform;
        return c switch
        {
            BoxCollider b => t.TransformPoint(b.center + new Vector3(0f, b.size.Y / 2f, 0f)).Y,
            SphereCollider s => t.TransformPoint(s.center).Y + (s.radius * t.lossyScale.Y),
            CapsuleCollider k => t.TransformPoint(k.center + new Vector3(0f, k.direction == 1 ? k.height / 2f : k.radius, 0f)).Y,
            _ => float.PositiveInfinity,
        };
    }
}
