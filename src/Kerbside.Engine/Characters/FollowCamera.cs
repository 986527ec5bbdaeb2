using System.Numerics;
using Kerbside.Engine.Core;

namespace Kerbside.Engine.Characters;

/// <summary>
/// The on-foot character's camera: behind and above the target at a fixed heading (so that
/// walking left does not swing the view round), easing after it.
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

    private bool placed;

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
        transform.position = Vector3.Lerp(transform.position, desired, follow);
        transform.LookAt(target.position + new Vector3(0f, lookHeight, 0f));
    }
}
