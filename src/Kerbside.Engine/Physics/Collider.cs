using System.Numerics;
using Kerbside.Engine.Core;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AVec2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Kerbside.Engine.Physics;

/// <summary>
/// A shape on the ground plane that takes part in contacts while it is enabled and its object
/// active. It belongs to the nearest live <see cref="Rigidbody"/> on its object or above it;
/// without one it is static scenery. A trigger reports overlaps instead of colliding.
/// </summary>
public abstract class Collider : Behaviour
{
    /// <summary>Offset of the shape's centre in the object's own space.</summary>
    public Vector3 center;

    public bool isTrigger;

    public float friction = 0.3f;

    public float bounciness;

    internal readonly List<Fixture> Fixtures = new();
    internal Rigidbody? Owner;
    internal Body? Body;
    internal bool OwnsBody;
    internal bool Registered;
    internal int VersionDelta;
    internal int SyncedVersion;
    internal ShapeParams Built;

    /// <summary>The rigid body this collider moves with, or null for scenery.</summary>
    public Rigidbody? attachedRigidbody => Registered ? Owner : null;

    /// <summary>The world-space bounds of the shape on the ground plane (min x, min z, max x, max z).</summary>
    public (float MinX, float MinZ, float MaxX, float MaxZ) bounds
    {
        get
        {
            var minX = float.MaxValue;
            var minZ = float.MaxValue;
            var maxX = float.MinValue;
            var maxZ = float.MinValue;
            foreach (var f in Fixtures)
            {
                f.GetAABB(out var box, 0);
                minX = MathF.Min(minX, box.LowerBound.X);
                minZ = MathF.Min(minZ, box.LowerBound.Y);
                maxX = MathF.Max(maxX, box.UpperBound.X);
                maxZ = MathF.Max(maxZ, box.UpperBound.Y);
            }
            return (minX, minZ, maxX, maxZ);
        }
    }

    /// <summary>True when the world point lies inside the shape (on the ground plane).</summary>
    public bool ContainsPoint(Vector3 worldPoint)
    {
        var p = PlaneMath.ToPlane(worldPoint);
        foreach (var f in Fixtures)
        {
            if (f.TestPoint(ref p))
            {
                return true;
            }
        }
        return false;
    }

    protected internal override void OnEnable() => Runtime.Current.GetSystem<PhysicsWorld>().Register(this);

    protected internal override void OnDisable()
    {
        if (Runtime.HasCurrent)
        {
            Runtime.Current.FindSystem<PhysicsWorld>()?.Unregister(this);
        }
    }

    /// <summary>The settings the shape was built from; a change rebuilds it at the next step.</summary>
    internal abstract ShapeParams CurrentParams();

    /// <summary>Adds the shapes, in the frame of the body whose origin and heading are given.</summary>
    internal abstract void BuildShapes(List<Shape> shapes, Vector3 origin, float heading);

    /// <summary>The largest horizontal scale, for radii.</summary>
    internal float RadiusScale()
    {
        var s = transform.lossyScale;
        return MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Z));
    }

    internal AVec2 LocalPoint(Vector3 objectPoint, Vector3 origin, float heading) =>
        PlaneMath.ToLocal(transform.TransformPoint(objectPoint), origin, heading);

    protected internal override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        Built = default;
    }
}

/// <summary>What a collider's shape was built from.</summary>
internal readonly record struct ShapeParams(Vector3 A, Vector3 B, float C, int D, bool Trigger, float Friction, float Bounce);
