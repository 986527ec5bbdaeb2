using System.Numerics;
using Kerbside.Engine.Core;

namespace Kerbside.Engine.Physics;

/// <summary>
/// Keeps a following camera's view of its target clear: a flat cast from the point looked at
/// towards the camera finds a solid body in between (one taller than that point, so kerbs and
/// cones do not count; with the sight line, one that reaches above the line from that point to
/// the camera), and the camera comes in front of it at once.
/// </summary>
public static class CameraClearance
{
    /// <summary>
    /// Where the camera at <paramref name="pos"/> may stand: pulled in to
    /// <paramref name="wallMargin"/> before the body, but no closer than
    /// <paramref name="minDistance"/>, and lifted <paramref name="liftPerMetre"/> for each metre
    /// pulled in from its <paramref name="desired"/> place, so that close up it looks down past
    /// the target instead of into it, though never above <paramref name="maxHeight"/> (a roof).
    /// Bodies on <paramref name="target"/> are passed over.
    /// </summary>
    public static Vector3 Keep(PhysicsWorld? world, Transform target, Vector3 focus, Vector3 pos, Vector3 desired, float minDistance, float wallMargin, float liftPerMetre, float maxHeight, bool sightLine, out bool pulledIn)
    {
        pulledIn = false;
        var flat = new Vector3(pos.X - focus.X, 0f, pos.Z - focus.Z);
        var reach = flat.Length();
        // The line of the view's own place, not the eased or lifted one: what blocks it keeps the
        // camera pulled in until it has gone, instead of the lift itself clearing the view.
        var wanted = new Vector2(desired.X - focus.X, desired.Z - focus.Z).Length();
        var rise = sightLine ? MathF.Max(0f, desired.Y - focus.Y) / MathF.Max(wanted, 1e-3f) : 0f;
        if (reach < 1e-3f || world is null || !world.Raycast(focus, flat, reach + wallMargin, out var hit, target, minTop: focus.Y, topRise: rise))
        {
            return pos;
        }
        // From inside a solid (a thick outer wall) all its faces are turned away: it hides nothing.
        if (sightLine && hit.collider.ContainsPoint(desired) && desired.Y < PhysicsWorld.TopOf(hit.collider))
        {
            return pos;
        }
        var allowed = MathF.Max(minDistance, hit.distance - wallMargin);
        if (allowed >= reach)
        {
            return pos;
        }
        pulledIn = true;
        var pulled = focus + (flat * (allowed / reach));
        // Measured from the view's own place, not added to the last frame's, so it never creeps up.
        var lifted = MathF.Min(MathF.Max(pos.Y, desired.Y + (MathF.Max(0f, wanted - allowed) * liftPerMetre)), maxHeight);
        return new Vector3(pulled.X, lifted, pulled.Z);
    }
}
