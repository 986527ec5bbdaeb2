using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;

namespace Kerbside.Engine.Vehicles;

/// <summary>
/// Follows its target vehicle from behind and above, easing after it; the C key (or gamepad
/// shoulder, or an on-screen button bound to <see cref="CycleView"/>) steps through near
/// chase, far chase and top-down. Put it on the camera's object (or its parent).
/// </summary>
public sealed class ChaseCamera : Behaviour
{
    public Transform? target;

    public ChaseView view = ChaseView.Near;

    public float nearDistance = 6.5f;
    public float nearHeight = 2.8f;
    public float farDistance = 12f;
    public float farHeight = 5.5f;
    public float topDownHeight = 24f;

    /// <summary>The point looked at, this high above the target's origin.</summary>
    public float lookHeight = 1f;

    /// <summary>How quickly the camera closes on its place, per second.</summary>
    public float followSharpness = 8f;

    /// <summary>How quickly it swings round behind the target, per second.</summary>
    public float turnSharpness = 4f;

    /// <summary>Solid bodies between the car and the camera pull it in, to no closer than this, metres.</summary>
    public float minDistance = 1.6f;

    /// <summary>How much the camera rises for each metre a body pulls it in, so that close up it looks down past the car, not into its roof.</summary>
    public float liftPerMetrePulled = 0.5f;

    /// <summary>How far the camera keeps off a body that pulls it in, metres.</summary>
    public float wallMargin = 0.35f;

    /// <summary>The highest a pulled-in camera rises (under a roof, below the ceiling), metres.</summary>
    public float maxHeight = float.PositiveInfinity;

    private float yaw;
    private bool placed;
    private PhysicsWorld? world;

    /// <summary>The last frame's camera was pulled in by a body in the way.</summary>
    public bool IsPulledIn { get; private set; }

    /// <summary>Raised with the new view after it changes.</summary>
    public event Action<ChaseView>? ViewChanged;

    public void SetTarget(GameObject? vehicle) => SetTarget(vehicle?.transform);

    public void SetTarget(Transform? vehicle)
    {
        target = vehicle;
        Snap();
    }

    /// <summary>Steps to the next view: near, far, top-down, near again.</summary>
    public void CycleView()
    {
        view = view switch
        {
            ChaseView.Near => ChaseView.Far,
            ChaseView.Far => ChaseView.TopDown,
            _ => ChaseView.Near,
        };
        // Straight to the new place: easing between a chase place and top-down would look
        // down beside the car, a frame without it.
        Snap();
        ViewChanged?.Invoke(view);
    }

    /// <summary>Jumps straight to the place behind the target, without easing.</summary>
    public void Snap()
    {
        if (target is null)
        {
            return;
        }
        yaw = Mathf.HeadingOf(target.forward);
        Place(1f, 1f);
        placed = true;
    }

    protected internal override void OnEnable() => placed = false;

    protected internal override void Update()
    {
        if (Input.GetActionDown(CarActions.CycleCamera))
        {
            CycleView();
        }
    }

    protected internal override void LateUpdate()
    {
        if (target is null)
        {
            return;
        }
        if (!placed)
        {
            Snap();
            return;
        }
        var dt = Time.deltaTime;
        Place(1f - MathF.Exp(-followSharpness * dt), 1f - MathF.Exp(-turnSharpness * dt));
    }

    private void Place(float follow, float turn)
    {
        var t = target!;
        yaw += Mathf.DeltaAngle(yaw, Mathf.HeadingOf(t.forward)) * turn;
        var focus = t.position + new Vector3(0f, lookHeight, 0f);
        Vector3 desired;
        Quaternion look;
        if (view == ChaseView.TopDown)
        {
            desired = t.position + new Vector3(0f, topDownHeight, 0f);
            look = Mathf.Euler(90f, yaw, 0f);
        }
        else
        {
            var (distance, height) = view == ChaseView.Near ? (nearDistance, nearHeight) : (farDistance, farHeight);
            var back = Vector3.Transform(-Vector3.UnitZ, Mathf.Yaw(yaw));
            desired = t.position + (back * distance) + new Vector3(0f, height, 0f);
            look = Quaternion.Identity;
        }
        var pos = Vector3.Lerp(transform.position, desired, follow);
        IsPulledIn = false;
        if (view != ChaseView.TopDown)
        {
            pos = KeepClear(focus, pos, desired);
        }
        if (view == ChaseView.TopDown)
        {
            transform.SetPositionAndRotation(pos, look);
        }
        else
        {
            transform.position = pos;
            transform.LookAt(focus);
        }
    }

    /// <summary>A body between the car and the camera pulls the camera in front of it at once.</summary>
    private Vector3 KeepClear(Vector3 focus, Vector3 pos, Vector3 desired)
    {
        if (!Runtime.HasCurrent)
        {
            return pos;
        }
        world ??= Runtime.Current.FindSystem<PhysicsWorld>();
        var kept = CameraClearance.Keep(world, target!, focus, pos, desired, minDistance, wallMargin, liftPerMetrePulled, maxHeight, sightLine: false, out var pulledIn);
        IsPulledIn = pulledIn;
        return kept;
    }
}
