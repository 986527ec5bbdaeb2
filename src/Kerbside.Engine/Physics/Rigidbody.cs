using System.Numerics;
using Kerbside.Engine.Core;
using nkast.Aether.Physics2D.Dynamics;
using AVec2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Kerbside.Engine.Physics;

/// <summary>
/// Makes its object a moving body on the ground plane: it slides in x and z and turns only
/// about y. Dynamic bodies are moved by physics and written back to the transform after each
/// step; kinematic ones follow their transform (physics does not push them) and push dynamic
/// ones out of the way. Colliders on the object and below it move with it.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    private bool kinematic;
    private float massValue = 1f;
    private float drag;
    private float angularDragValue = 0.05f;
    private bool freezeRotationValue;

    internal Body? Body;
    internal int SyncedVersion;

    /// <summary>Half the body's thinnest solid shape, m: a step that moves it further than this solves its time of impact.</summary>
    internal float SweepReach = float.PositiveInfinity;

    /// <summary>The body's velocities as the step began: a contact that begins in the step reports how fast they met.</summary>
    internal AVec2 StepStartVelocity;
    internal float StepStartSpin;

    public bool isKinematic
    {
        get => kinematic;
        set
        {
            if (kinematic == value)
            {
                return;
            }
            kinematic = value;
            if (Body is not null)
            {
                Body.BodyType = value ? BodyType.Kinematic : BodyType.Dynamic;
                Body.LinearVelocity = AVec2.Zero;
                Body.AngularVelocity = 0f;
                World.RefreshMass(this);
            }
        }
    }

    /// <summary>Kilograms, spread over the solid colliders of the body.</summary>
    public float mass
    {
        get => massValue;
        set
        {
            massValue = MathF.Max(1e-4f, value);
            if (Body is not null)
            {
                World.RefreshMass(this);
            }
        }
    }

    /// <summary>Linear damping: the share of speed lost per second, roughly.</summary>
    public float linearDamping
    {
        get => drag;
        set
        {
            drag = MathF.Max(0f, value);
            Body?.LinearDamping = drag;
        }
    }

    public float angularDamping
    {
        get => angularDragValue;
        set
        {
            angularDragValue = MathF.Max(0f, value);
            Body?.AngularDamping = angularDragValue;
        }
    }

    /// <summary>Keeps the body from turning under contacts (its transform may still be turned).</summary>
    public bool freezeRotation
    {
        get => freezeRotationValue;
        set
        {
            freezeRotationValue = value;
            Body?.FixedRotation = value;
        }
    }

    /// <summary>World velocity in metres per second (y is always 0).</summary>
    public Vector3 velocity
    {
        get => Body is null ? Vector3.Zero : PlaneMath.ToWorld(Body.LinearVelocity);
        set
        {
            if (Body is not null)
            {
                Body.LinearVelocity = PlaneMath.ToPlane(value);
                Body.Awake = true;
            }
        }
    }

    /// <summary>Turning rate about y in degrees per second (positive turns from +z towards +x).</summary>
    public float angularVelocity
    {
        get => Body is null ? 0f : -Body.AngularVelocity * Mathf.Rad2Deg;
        set
        {
            if (Body is not null)
            {
                Body.AngularVelocity = -value * Mathf.Deg2Rad;
                Body.Awake = true;
            }
        }
    }

    /// <summary>The body's position on the ground plane, at the transform's height.</summary>
    public Vector3 position => Body is null ? transform.position : PlaneMath.ToWorld(Body.Position, transform.position.Y);

    /// <summary>The body's heading in degrees.</summary>
    public float heading => Body is null ? PlaneMath.HeadingOf(transform) : PlaneMath.HeadingOf(Body.Rotation);

    /// <summary>The centre of mass in world space.</summary>
    public Vector3 worldCenterOfMass => Body is null ? transform.position : PlaneMath.ToWorld(Body.WorldCenter, transform.position.Y);

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (Body is null || kinematic)
        {
            return;
        }
        var f = PlaneMath.ToPlane(force);
        switch (mode)
        {
            case ForceMode.Force:
                Body.ApplyForce(f);
                break;
            case ForceMode.Acceleration:
                Body.ApplyForce(f * Body.Mass);
                break;
            case ForceMode.Impulse:
                Body.ApplyLinearImpulse(f);
                break;
            case ForceMode.VelocityChange:
                Body.ApplyLinearImpulse(f * Body.Mass);
                break;
        }
    }

    /// <summary>A force (or impulse) at a world point, which also turns the body.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint, ForceMode mode = ForceMode.Force)
    {
        if (Body is null || kinematic)
        {
            return;
        }
        var f = PlaneMath.ToPlane(force);
        var p = PlaneMath.ToPlane(worldPoint);
        switch (mode)
        {
            case ForceMode.Force:
                Body.ApplyForce(f, p);
                break;
            case ForceMode.Acceleration:
                Body.ApplyForce(f * Body.Mass, p);
                break;
            case ForceMode.Impulse:
                Body.ApplyLinearImpulse(f, p);
                break;
            case ForceMode.VelocityChange:
                Body.ApplyLinearImpulse(f * Body.Mass, p);
                break;
        }
    }

    /// <summary>A torque about y in newton-metres (positive turns from +z towards +x).</summary>
    public void AddTorque(float torque, ForceMode mode = ForceMode.Force)
    {
        if (Body is null || kinematic)
        {
            return;
        }
        switch (mode)
        {
            case ForceMode.Force:
                Body.ApplyTorque(-torque);
                break;
            case ForceMode.Impulse:
                Body.ApplyAngularImpulse(-torque);
                break;
            case ForceMode.Acceleration:
                Body.ApplyTorque(-torque * Body.Inertia);
                break;
            case ForceMode.VelocityChange:
                Body.ApplyAngularImpulse(-torque * Body.Inertia);
                break;
        }
    }

    /// <summary>The velocity of the body's material at a world point.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) =>
        Body is null ? Vector3.Zero : PlaneMath.ToWorld(Body.GetLinearVelocityFromWorldPoint(PlaneMath.ToPlane(worldPoint)));

    /// <summary>Places the body (and its transform) at once, keeping its velocity.</summary>
    public void MovePosition(Vector3 worldPosition)
    {
        // A turn by hand since the last step is kept, not overwritten by the body's old heading.
        var handMoved = transform.Version != SyncedVersion;
        transform.position = worldPosition;
        if (Body is not null && !kinematic)
        {
            Body.SetTransform(PlaneMath.ToPlane(worldPosition), handMoved ? PlaneMath.AngleOf(PlaneMath.HeadingOf(transform)) : Body.Rotation);
            // A sleeping body's contacts are not updated: it must wake to leave or enter anything.
            Body.Awake = true;
            SyncedVersion = transform.Version;
        }
    }

    /// <summary>Turns the body (and its transform) to a heading at once.</summary>
    public void MoveRotation(float headingDegrees)
    {
        // A move by hand since the last step (a teleport) is kept, not overwritten by the body's old place.
        var handMoved = transform.Version != SyncedVersion;
        transform.rotation = Mathf.Yaw(headingDegrees);
        if (Body is not null && !kinematic)
        {
            Body.SetTransform(handMoved ? PlaneMath.ToPlane(transform.position) : Body.Position, PlaneMath.AngleOf(headingDegrees));
            Body.Awake = true;
            SyncedVersion = transform.Version;
        }
    }

    public bool IsSleeping() => Body is not null && !Body.Awake;

    public void WakeUp() => Body?.Awake = true;

    private static PhysicsWorld World => Runtime.Current.GetSystem<PhysicsWorld>();

    protected internal override void OnEnable() => World.AddBody(this);

    protected internal override void OnDisable()
    {
        if (Runtime.HasCurrent)
        {
            Runtime.Current.FindSystem<PhysicsWorld>()?.RemoveBody(this);
        }
    }

    internal void ApplySettings(Body body)
    {
        body.BodyType = kinematic ? BodyType.Kinematic : BodyType.Dynamic;
        body.LinearDamping = drag;
        body.AngularDamping = angularDragValue;
        body.FixedRotation = freezeRotationValue;
        body.IgnoreGravity = true;
        body.SleepingAllowed = true;
    }

    protected internal override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        var s = (Rigidbody)source;
        kinematic = s.kinematic;
        massValue = s.massValue;
        drag = s.drag;
        angularDragValue = s.angularDragValue;
        freezeRotationValue = s.freezeRotationValue;
    }
}
