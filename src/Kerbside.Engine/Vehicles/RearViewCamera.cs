using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;

namespace Kerbside.Engine.Vehicles;

/// <summary>
/// A rear-view camera (on the same object) that sits over the back of the car a chase camera
/// follows and looks backwards into the off-screen view <see cref="viewName"/>. Its inset,
/// <see cref="display"/>, shows only while that car is driven in reverse and
/// <see cref="showInReverse"/> is set, so the view is drawn only then.
/// </summary>
public sealed class RearViewCamera : Behaviour
{
    public ChaseCamera? follow;

    /// <summary>The HUD element that shows the view.</summary>
    public GameObject? display;

    public bool showInReverse = true;

    public string viewName = "rearview";

    /// <summary>Height above the car's origin and how far behind its centre, metres.</summary>
    public float height = 1.5f;
    public float behind = 1.6f;

    /// <summary>Degrees the view looks down from level.</summary>
    public float pitch = 18f;

    private Camera? cam;
    private Transform? carTransform;
    private CarController? car;
    private int applied = -1;

    /// <summary>The inset shows now.</summary>
    public bool IsShown { get; private set; }

    protected internal override void OnEnable() => applied = -1;

    protected internal override void Awake()
    {
        cam = GetComponent<Camera>() ?? gameObject.AddComponent<Camera>();
        cam.targetView = viewName;
        display?.SetActive(false);
    }

    protected internal override void LateUpdate()
    {
        var target = follow is not null && follow.isActiveAndEnabled ? follow.target : null;
        if (target != carTransform)
        {
            carTransform = target;
            car = target?.GetComponent<CarController>();
        }
        var show = showInReverse && car is not null && car.isActiveAndEnabled && car.gear == 1;
        IsShown = show;
        if ((show ? 1 : 0) != applied)
        {
            applied = show ? 1 : 0;
            display?.SetActive(show);
        }
        if (!show || carTransform is null)
        {
            return;
        }
        var heading = Mathf.HeadingOf(carTransform.forward);
        var back = Vector3.Transform(-Vector3.UnitZ, Mathf.Yaw(heading));
        transform.SetPositionAndRotation(
            carTransform.position + (back * behind) + new Vector3(0f, height, 0f),
            Mathf.Euler(pitch, heading + 180f, 0f));
    }
}
