using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;

namespace Kerbside.Engine.Characters;

/// <summary>
/// Walks the on-foot character: WASD or the arrows, the gamepad's left stick or the on-screen
/// joystick move it, relative to its view (the follow camera) when one is set, and it turns
/// to face where it walks. It moves a dynamic body that does not turn under contacts, so
/// scenery stops it and it sets off the triggers it walks into.
/// </summary>
public sealed class CharacterController : Behaviour
{
    // The actions it reads; the game binds keys and pads to the four directions.
    public static InputAction MoveForward { get; } = InputAction.Declare("MoveForward");
    public static InputAction MoveBack { get; } = InputAction.Declare("MoveBack");
    public static InputAction MoveLeft { get; } = InputAction.Declare("MoveLeft");
    public static InputAction MoveRight { get; } = InputAction.Declare("MoveRight");

    /// <summary>The on-screen joystick across, -1 (left) to 1 (right).</summary>
    public static InputAction StickX { get; } = InputAction.Declare("WalkStickX");

    /// <summary>The on-screen joystick along, -1 (back) to 1 (forward).</summary>
    public static InputAction StickY { get; } = InputAction.Declare("WalkStickY");

    /// <summary>Metres per second at full stick.</summary>
    public float walkSpeed = 3.5f;

    /// <summary>How quickly it reaches its walking speed (and stops), m/s².</summary>
    public float acceleration = 25f;

    /// <summary>Degrees per second it turns to face its way.</summary>
    public float turnSpeed = 720f;

    /// <summary>Movement is relative to this transform's heading (the camera); null moves along the world axes.</summary>
    public Transform? view;

    /// <summary>An animator told whether the character walks (optional).</summary>
    public Animation.Animator? animator;

    /// <summary>The animator's truth parameter that is true while walking.</summary>
    public string walkingParameter = "walking";

    private Rigidbody? rb;

    /// <summary>The walking speed now, m/s.</summary>
    public float speed => rb is null ? 0f : rb.velocity.Length();

    public bool isWalking => speed > 0.2f;

    protected internal override void Awake() => Setup();

    protected internal override void OnEnable() => Setup();

    protected internal override void OnDisable()
    {
        if (rb is not null && !rb.IsDestroyed)
        {
            rb.velocity = Vector3.Zero;
        }
    }

    protected internal override void FixedUpdate()
    {
        if (rb is null || rb.isKinematic)
        {
            return;
        }
        var dt = Time.fixedDeltaTime;
        var move = ReadMove();
        var viewHeading = view is null ? 0f : Mathf.HeadingOf(view.forward);
        var dir = Vector3.Transform(new Vector3(move.X, 0f, move.Y), Mathf.Yaw(viewHeading));
        var desired = dir * walkSpeed;
        var v = rb.velocity;
        var change = desired - v;
        var max = acceleration * dt;
        if (change.Length() > max)
        {
            change = Vector3.Normalize(change) * max;
        }
        rb.velocity = v + change;
        rb.angularVelocity = 0f;
        animator?.SetBool(walkingParameter, isWalking);
        if (dir.LengthSquared() > 0.01f)
        {
            var heading = Mathf.HeadingOf(transform.forward);
            var wanted = Mathf.HeadingOf(dir);
            var step = Mathf.DeltaAngle(heading, wanted);
            var turn = turnSpeed * dt;
            rb.MoveRotation(heading + Math.Clamp(step, -turn, turn));
        }
    }

    private static Vector2 ReadMove()
    {
        var input = Runtime.Current.Input;
        var x = input.GetAction(MoveRight) - input.GetAction(MoveLeft) + input.GetAction(StickX);
        var y = input.GetAction(MoveForward) - input.GetAction(MoveBack) + input.GetAction(StickY);
        var m = new Vector2(x, y);
        return m.LengthSquared() > 1f ? Vector2.Normalize(m) : m;
    }

    private void Setup()
    {
        rb ??= GetComponent<Rigidbody>();
        rb?.freezeRotation = true;
    }
}
