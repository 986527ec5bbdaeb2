using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;
using Kerbside.Engine.UI;

namespace Kerbside.Engine.Vehicles;

/// <summary>
/// The driving controller on a car's root (beside its <see cref="Rigidbody"/>): an arcade car
/// tuned for parking. Pedals push the body along its heading, the front wheels steer, and each
/// wheel cancels sideways sliding with a capped impulse, so the car grips at parking speeds
/// and can still skid when thrown hard. The gearbox is <see cref="gear"/>: 0 drive, 1 reverse.
/// </summary>
/// <remarks>
/// Keyboard and gamepad: throttle drives in drive, brake drives backwards in reverse; holding
/// brake at a standstill in drive shifts to reverse and holding throttle at a standstill in
/// reverse shifts to drive. On-screen controls: the accelerate pedal drives in the gear that
/// the gear bar sets, the brake pedal brakes. With <see cref="DrivingSettings.AutoReverse"/>
/// the shift comes at once, and the on-screen pedals act as throttle and brake do. A disabled
/// controller reads no input; the car rolls to a stop under a raised drag and stands many
/// times heavier, as if braked, so that a person walking into a car nobody drives cannot shove it.
/// </remarks>
public sealed class CarController : Behaviour
{
    public float topSpeedKmh = 60f;
    public float reverseSpeedKmh = 20f;

    /// <summary>Forward push at low speed, m/s².</summary>
    public float acceleration = 5f;
    public float reverseAcceleration = 3.5f;
    public float brakeDeceleration = 7f;

    /// <summary>Rolling resistance and engine braking without a pedal at a crawl, m/s².</summary>
    public float coastDeceleration = 2f;

    /// <summary>Engine braking added per m/s of speed without a pedal (a low gear revs harder the faster it goes), 1/s.</summary>
    public float engineBraking = 0.1f;

    /// <summary>The idle speed an automatic rolls at in gear with no pedal, km/h.</summary>
    public float creepSpeedKmh = 4f;

    /// <summary>How hard idle pulls a car rolling below its creep speed, m/s².</summary>
    public float creepAcceleration = 0.6f;

    /// <summary>Full lock of the front wheels at a standstill, degrees.</summary>
    public float maxSteerAngle = 35f;

    /// <summary>The lock left at top speed, degrees.</summary>
    public float highSpeedSteerAngle = 10f;

    /// <summary>How fast the wheels turn towards the input, degrees per second.</summary>
    public float steerSpeed = 160f;

    /// <summary>How fast they return towards the centre, degrees per second.</summary>
    public float steerReturnSpeed = 320f;

    public float wheelBase = 2.6f;
    public float trackWidth = 1.6f;

    /// <summary>The sideways deceleration each wheel can give before it slides, m/s².</summary>
    public float gripAcceleration = 9f;

    /// <summary>Share of rear grip left while the handbrake is held.</summary>
    public float handbrakeGrip = 0.3f;

    /// <summary>Below this speed, with no pedal driving, the car stops dead, m/s.</summary>
    public float restSpeed = 0.5f;

    /// <summary>How long a pedal is held at a standstill before the gear shifts, seconds.</summary>
    public float shiftHoldTime = 0.3f;

    /// <summary>Drag while the controller is disabled, so that the car rolls to a stop.</summary>
    public float disabledDrag = 1.5f;

    /// <summary>How many times its mass the car weighs while nobody drives it (controller disabled).</summary>
    public float parkedMassFactor = 200f;

    /// <summary>Front wheel pivots, turned by the steering angle (optional).</summary>
    public List<Transform> steeredWheels = new();

    /// <summary>Wheels spun about their own x axis by the car's speed (optional; put steered ones under a steered pivot).</summary>
    public List<Transform> spinningWheels = new();

    public float wheelRadius = 0.33f;

    /// <summary>Raised with 0 or 1 whenever the gear changes.</summary>
    public BoundEvent<float> onGearChanged = new();

    /// <summary>
    /// The gear scroll bar of the driving controls (0 drive, 1 reverse), shared by every car:
    /// while enabled the car takes its gear from the bar and moves the bar when it shifts.
    /// </summary>
    public Scrollbar? gearBar;

    private Rigidbody? rb;
    private int gearValue;
    private float shiftTimer;
    private float steerAngleValue;
    private float savedDrag = -1f;
    private float savedAngularDrag;
    private float drivenMass = -1f;
    private Action<float>? barListener;
    private float throttleValue;
    private float brakeValue;
    private int creepHeldFrame = -10;

    /// <summary>0 drive, 1 reverse.</summary>
    public int gear => gearValue;

    /// <summary>The front wheels' angle now, degrees (positive steers right).</summary>
    public float steerAngle => steerAngleValue;

    /// <summary>Signed speed along the car's heading, m/s (negative when rolling backwards).</summary>
    public float forwardSpeed => rb is null ? 0f : Vector3.Dot(rb.velocity, Forward());

    public float speedKmh => MathF.Abs(forwardSpeed) * 3.6f;

    /// <summary>The pedal pushing the car in its gear at the last physics step, 0 to 1 (0 while braking).</summary>
    public float throttle => throttleValue;

    /// <summary>The pedal braking the car at the last physics step, 0 to 1.</summary>
    public float braking => brakeValue;

    /// <summary>Speed across the car's heading, m/s (positive to its right): how hard it slides.</summary>
    public float sideSlip
    {
        get
        {
            if (rb is null)
            {
                return 0f;
            }
            var fwd = Forward();
            return Vector3.Dot(rb.velocity, new Vector3(fwd.Z, 0f, -fwd.X));
        }
    }

    /// <summary>The car rolls on at idle with no pedal this step (it never sets off from rest by itself).</summary>
    public bool creeping { get; private set; }

    /// <summary>
    /// Keeps the car from creeping this frame and the next, so that with no pedal it comes to
    /// rest: a place the car has to stand still in calls it every frame the car is in it.
    /// </summary>
    public void HoldCreep() => creepHeldFrame = Time.frameCount;

    /// <summary>Sets the gear from the gear bar's value: 0 drive, 1 (anything from 0.5) reverse.</summary>
    public void SetGear(float value) => ChangeGear(value >= 0.5f ? 1 : 0);

    protected internal override void Awake()
    {
        rb = GetComponent<Rigidbody>();
        // A car placed with its controller off waits to be entered: it stands braked from the start.
        if (!enabled)
        {
            Brake(rb);
        }
    }

    protected internal override void OnEnable()
    {
        rb ??= GetComponent<Rigidbody>();
        if (rb is not null && savedDrag >= 0f)
        {
            rb.linearDamping = savedDrag;
            rb.angularDamping = savedAngularDrag;
        }
        if (rb is not null && drivenMass > 0f)
        {
            rb.mass = drivenMass;
        }
        savedDrag = -1f;
        drivenMass = -1f;
        shiftTimer = 0f;
        if (gearBar is not null)
        {
            barListener ??= SetGear;
            gearBar.onValueChanged.AddListener(barListener);
            SetGear(gearBar.value);
        }
    }

    protected internal override void OnDisable()
    {
        if (gearBar is not null && barListener is not null)
        {
            gearBar.onValueChanged.RemoveListener(barListener);
        }
        steerAngleValue = 0f;
        creeping = false;
        throttleValue = 0f;
        brakeValue = 0f;
        ApplySteeredWheels();
        Brake(rb);
    }

    /// <summary>Raised drag and mass while nobody drives; the driven values come back with <see cref="OnEnable"/>.</summary>
    private void Brake(Rigidbody? body)
    {
        if (body is null || body.IsDestroyed || drivenMass > 0f)
        {
            return;
        }
        savedDrag = body.linearDamping;
        savedAngularDrag = body.angularDamping;
        body.linearDamping = MathF.Max(body.linearDamping, disabledDrag);
        body.angularDamping = MathF.Max(body.angularDamping, disabledDrag * 2f);
        drivenMass = body.mass;
        body.mass = drivenMass * MathF.Max(1f, parkedMassFactor);
    }

    protected internal override void FixedUpdate()
    {
        if (rb is null || rb.isKinematic || rb.Body is null)
        {
            return;
        }
        var dt = Time.fixedDeltaTime;
        var keys = DriveInput.Current();
        var keyThrottle = keys.Throttle;
        var keyBrake = keys.Brake;
        var pedalAccelerate = keys.PedalAccelerate;
        var pedalBrake = keys.PedalBrake;
        var steerInput = Math.Clamp(keys.Steer + keys.ScreenSteer, -1f, 1f);
        var handbrake = keys.Handbrake || keys.ScreenHandbrake;

        var fwd = Forward();
        var right = new Vector3(fwd.Z, 0f, -fwd.X);
        var v = rb.velocity;
        var speed = Vector3.Dot(v, fwd);

        var autoReverse = DrivingSettings.AutoReverse;
        if (autoReverse)
        {
            // The on-screen pedals shift like the keys.
            ShiftFromPedals(MathF.Max(keyThrottle, pedalAccelerate), MathF.Max(keyBrake, pedalBrake), MathF.Abs(speed) < restSpeed, dt, 0f);
        }
        else
        {
            ShiftFromPedals(keyThrottle, keyBrake, MathF.Abs(speed) < restSpeed, dt, shiftHoldTime);
        }

        var dir = gearValue == 0 ? 1f : -1f;
        float drive;
        float brake;
        if (gearValue == 0)
        {
            drive = MathF.Max(keyThrottle, pedalAccelerate);
            brake = MathF.Max(keyBrake, pedalBrake);
        }
        else if (autoReverse)
        {
            drive = MathF.Max(keyBrake, pedalBrake);
            brake = MathF.Max(keyThrottle, pedalAccelerate);
        }
        else
        {
            drive = MathF.Max(keyBrake, pedalAccelerate);
            brake = MathF.Max(keyThrottle, pedalBrake);
        }
        if (brake > 0.05f)
        {
            drive = 0f;
        }
        throttleValue = drive;
        brakeValue = brake;
        creeping = false;

        if (drive > 0f)
        {
            var top = (gearValue == 0 ? topSpeedKmh : reverseSpeedKmh) / 3.6f;
            var along = speed * dir;
            // Full push until the last tenth of the top speed, then none at it.
            var room = Math.Clamp((top - along) / (top * 0.1f), 0f, 1f);
            var accel = (gearValue == 0 ? acceleration : reverseAcceleration) * drive * room;
            rb.AddForce(fwd * (dir * accel), ForceMode.Acceleration);
        }
        else
        {
            Coast(speed * dir, dir, fwd, brake, handbrake, dt);
        }

        // The on-screen wheel has a sensitivity of its own, in how far it turns for full lock.
        var turnIn = keys.Steer != 0f || TouchControls.Mode == TouchControlMode.Buttons ? DrivingSettings.KeySteerSensitivity : 1f;
        Steer(steerInput, speed, dt, turnIn);
        Grip(fwd, right, handbrake, dt);

        if (drive <= 0f && rb.velocity.Length() < restSpeed)
        {
            // Below walking pace a car without throttle stands still: idle keeps a rolling car
            // going but never sets a standing one off, so a stopped car stays where it is.
            rb.velocity = Vector3.Zero;
            rb.angularVelocity = 0f;
        }
    }

    protected internal override void Update()
    {
        ApplySteeredWheels();
        var turn = forwardSpeed / MathF.Max(0.05f, wheelRadius) * Mathf.Rad2Deg * Time.deltaTime;
        if (turn == 0f)
        {
            return;
        }
        foreach (var w in spinningWheels)
        {
            if (w is not null)
            {
                w.localRotation = System.Numerics.Quaternion.Concatenate(Mathf.Euler(turn, 0f, 0f), w.localRotation);
            }
        }
    }

    /// <summary>
    /// No drive pedal: brakes, handbrake and engine braking slow the car; in its gear's
    /// direction below the creep speed, with neither brake held, idle pulls it on instead.
    /// </summary>
    private void Coast(float along, float dir, Vector3 fwd, float brake, bool handbrake, float dt)
    {
        var creep = creepSpeedKmh / 3.6f;
        var mayCreep = brake <= 0.05f && !handbrake && along >= restSpeed && Time.frameCount - creepHeldFrame > 1;
        if (mayCreep && along < creep)
        {
            creeping = true;
            rb!.AddForce(fwd * (dir * MathF.Min(creepAcceleration * dt, creep - along)), ForceMode.VelocityChange);
            return;
        }
        var speed = MathF.Abs(along);
        var slow = (brake * brakeDeceleration) + coastDeceleration + (engineBraking * speed) + (handbrake ? brakeDeceleration * 0.6f : 0f);
        // Engine braking alone only takes a car rolling in gear down to its idle speed.
        var floor = mayCreep ? creep : 0f;
        var dv = MathF.Min(slow * dt, speed - floor);
        creeping = mayCreep && speed - dv <= floor + 1e-4f;
        rb!.AddForce(fwd * (-MathF.Sign(along) * dir * dv), ForceMode.VelocityChange);
    }

    private void ShiftFromPedals(float keyThrottle, float keyBrake, bool standstill, float dt, float holdTime)
    {
        var wantsReverse = gearValue == 0 && keyBrake > 0.1f && keyThrottle < 0.1f;
        var wantsDrive = gearValue == 1 && keyThrottle > 0.1f && keyBrake < 0.1f;
        if (standstill && (wantsReverse || wantsDrive))
        {
            shiftTimer += dt;
            if (shiftTimer >= holdTime - 1e-4f)
            {
                shiftTimer = 0f;
                ChangeGear(wantsReverse ? 1 : 0);
            }
        }
        else
        {
            shiftTimer = 0f;
        }
    }

    private void ChangeGear(int value)
    {
        if (gearValue == value)
        {
            return;
        }
        gearValue = value;
        if (gearBar is not null && isActiveAndEnabled && gearBar.value != value)
        {
            gearBar.value = value;
        }
        onGearChanged.Invoke(value);
    }

    private void Steer(float input, float speed, float dt, float turnIn)
    {
        var top = topSpeedKmh / 3.6f;
        var lockAngle = Mathf.Lerp(maxSteerAngle, highSpeedSteerAngle, MathF.Abs(speed) / top);
        var target = input * lockAngle;
        var returning = steerAngleValue != 0f
            && (MathF.Abs(target) < MathF.Abs(steerAngleValue) || MathF.Sign(target) == -MathF.Sign(steerAngleValue));
        steerAngleValue = Mathf.MoveTowards(steerAngleValue, target, (returning ? steerReturnSpeed : steerSpeed * turnIn) * dt);
    }

    private void Grip(Vector3 fwd, Vector3 right, bool handbrake, float dt)
    {
        var body = rb!;
        var share = body.mass / 4f;
        var center = body.position;
        var halfBase = wheelBase / 2f;
        var halfTrack = trackWidth / 2f;
        var steer = Mathf.Yaw(steerAngleValue);
        var frontRight = Vector3.Transform(right, steer);
        for (var i = 0; i < 4; i++)
        {
            var front = i < 2;
            var side = i % 2 == 0 ? -1f : 1f;
            var p = center + (fwd * (front ? halfBase : -halfBase)) + (right * (side * halfTrack));
            var wheelRight = front ? frontRight : right;
            var lateral = Vector3.Dot(body.GetPointVelocity(p), wheelRight);
            var cap = share * gripAcceleration * dt * (!front && handbrake ? handbrakeGrip : 1f);
            var impulse = Math.Clamp(-lateral * share, -cap, cap);
            body.AddForceAtPosition(wheelRight * impulse, p, ForceMode.Impulse);
        }
    }

    private void ApplySteeredWheels()
    {
        foreach (var w in steeredWheels)
        {
            if (w is not null)
            {
                w.localRotation = Mathf.Yaw(steerAngleValue);
            }
        }
    }

    private Vector3 Forward()
    {
        var f = transform.forward;
        f.Y = 0f;
        var len = f.Length();
        return len < 1e-6f ? Vector3.UnitZ : f / len;
    }

    protected internal override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        gearValue = ((CarController)source).gearValue;
    }
}
