using System.Numerics;

namespace Kerbside.Engine.Physics;

/// <summary>Where a ray met a solid collider: the collider, the point and the surface normal (on the ground plane) and how far along the ray.</summary>
public readonly record struct RaycastHit(Collider collider, Vector3 point, Vector3 normal, float distance);
