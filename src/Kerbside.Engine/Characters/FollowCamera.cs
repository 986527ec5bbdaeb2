using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;

namespace Kerbside.Engine.Characters;

/// <summary>
/// The on-foot character's camera: behind and above the target at a fixed heading (so that
/// walking left does not swing the view round), easing after it. A wall or a van that rises
/// into the line of sight pulls the camera in front of it, so that the character stays in view;
/// a car the camera looks over does not.
/// </summary>
public sealed class FollowCamera : Behaviour
{
    public Transform? target;

    /// <summary>The direction the camera looks along, degrees (0 looks towards +z).</summary>
    public float heading;

    public float distance = 6f;
    public float height = 3.5f;
    public float lookHeight = 1.2f;
    public float followSharpness = 10f;

    /// <summary>Solid bodies between the character and the camera pull it in, to no closer than this, metres.</summary>
    public float minDistance = 1.5f;

    /// <summary>How much the camera rises for each metre a body pulls it in, so that close up it looks down on the character.</summary>
    public float liftPerMetrePulled = 0.3f;

    /// <summary>How far the camera keeps off a body that pulls it in, metres.</summary>
    public float wallMargin = 0.35f;

    /// <summary>The highest a pulled-in camera rises (under a roof, below the ceiling), metres.</summary>
    public float maxHeight = float.PositiveInfinity;

    private bool placed;
    private PhysicsWorld? world;

    /// <summary>The last frame's camera was pulled in by a body in the way.</summary>
    public bool IsPulledIn { get; private set; }

    protected internal override void OnEnable() => placed = false;

    protected internal override void LateUpdate()
    {
        if (target is null)
        {
            return;
        }
        var back = Vector3.Transform(-Vector3.UnitZ, Mathf.Yaw(heading));
        var desired = target.position + (back * distance) + new Vector3(0f, height, 0f);
        var follow = placed ? 1f - MathF.Exp(-followSharpness * Time.deltaTime) : 1f;
        placed = true;
        var focus = target.position + new Vector3(0f, lookHeight, 0f);
        world ??= Runtime.Current.FindSystem<PhysicsWorld>();
        var pos = CameraClearance.Keep(world, target, focus, Vector3.Lerp(transform.position, desired, follow), desired, minDistance, wallMargin, liftPerMetrePulled, maxHeight, sightLine: true, out var pulledIn);
        IsPulledIn = pulledIn;
        transform.position = pos;
        transform.LookAt(focus);
    }
}
