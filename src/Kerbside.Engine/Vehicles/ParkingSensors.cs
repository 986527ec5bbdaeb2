using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;

namespace Kerbside.Engine.Vehicles;

/// <summary>
/// A car's parking sensors, beside its <see cref="CarController"/>: each physics step while
/// the car is driven slower than <see cref="onBelowKmh"/>, or in reverse at any speed, three rays
/// from each bumper (the corners and the middle) measure the gap to the nearest solid body
/// in front and behind (scenery, parked cars, traffic), passing over the car's own colliders.
/// </summary>
public sealed class ParkingSensors : Behaviour
{
    /// <summary>Half the car's length and width: the bumpers' places from its origin, metres.</summary>
    public float halfLength = 2.3f;
    public float halfWidth = 0.9f;

    /// <summary>Height of the rays above the car's origin.</summary>
    public float rayHeight = 0.5f;

    /// <summary>The sensors switch on below this speed (a walking pace), and always in reverse.</summary>
    public float onBelowKmh = 6f;

    private CarController? car;
    private PhysicsWorld? world;

    /// <summary>The sensors measure now.</summary>
    public bool active { get; private set; }

    /// <summary>The gaps ahead of the front bumper and behind the rear one, metres; infinity when nothing is in range or the sensors are off.</summary>
    public float frontDistance { get; private set; } = float.PositiveInfinity;

    public float rearDistance { get; private set; } = float.PositiveInfinity;

    /// <summary>The nearer of the two gaps.</summary>
    public float nearest => MathF.Min(frontDistance, rearDistance);

    protected internal override void Awake() => car = GetComponent<CarController>();

    protected internal override void OnDisable() => Clear();

    protected internal override void FixedUpdate()
    {
        car ??= GetComponent<CarController>();
        var driven = car is not null && car.isActiveAndEnabled;
        active = driven && (car!.gear == 1 || car.speedKmh < onBelowKmh);
        if (!active)
        {
            Clear();
            return;
        }
        world ??= Runtime.Current.GetSystem<PhysicsWorld>();
        var t = transform;
        var fwd = t.forward;
        fwd.Y = 0f;
        fwd = fwd.LengthSquared() > 1e-8f ? Vector3.Normalize(fwd) : Vector3.UnitZ;
        var right = new Vector3(fwd.Z, 0f, -fwd.X);
        var centre = t.position + new Vector3(0f, rayHeight, 0f);
        frontDistance = Measure(centre + (fwd * halfLength), fwd, right);
        rearDistance = Measure(centre - (fwd * halfLength), -fwd, right);
    }

    private float Measure(Vector3 bumper, Vector3 outward, Vector3 right)
    {
        var best = float.PositiveInfinity;
        var side = right * (halfWidth * 0.85f);
        Cast(bumper, outward, ref best);
        Cast(bumper + side, outward, ref best);
        Cast(bumper - side, outward, ref best);
        return best;
    }

    private void Cast(Vector3 from, Vector3 outward, ref float best)
    {
        if (world!.Raycast(from, outward, SensorSteps.Range, out var hit, transform) && hit.distance < best)
        {
            best = hit.distance;
        }
    }

    private void Clear()
    {
        frontDistance = float.PositiveInfinity;
        rearDistance = float.PositiveInfinity;
        if (!isActiveAndEnabled || car is null || !car.isActiveAndEnabled)
        {
            active = false;
        }
    }
}
