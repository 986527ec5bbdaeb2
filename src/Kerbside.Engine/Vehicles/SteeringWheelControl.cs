using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.UI;

namespace Kerbside.Engine.Vehicles;

/// <summary>
/// An on-screen steering wheel: dragging round its centre turns it (up to
/// <see cref="maxAngle"/> either way) and steers; let go, it springs back to the centre.
/// </summary>
public sealed class SteeringWheelControl : Selectable, IInitializePotentialDragHandler, IDragHandler
{
    /// <summary>Degrees of wheel turn for full lock at a sensitivity of 1 (<see cref="DrivingSettings.WheelSteerSensitivity"/> divides it).</summary>
    public float maxAngle = 180f;

    /// <summary>Degrees per second it springs back at when released (real time, so it also settles while paused).</summary>
    public float returnSpeed = 540f;

    private float angle;
    private float lastPointerAngle;
    private bool grabbed;

    /// <summary>The wheel's turn in degrees, positive clockwise (to the right).</summary>
    public float wheelAngle => angle;

    public override void OnPointerDown(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        base.OnPointerDown(eventData);
        if (!IsInteractable())
        {
            return;
        }
        grabbed = true;
        CentrePivot();
        lastPointerAngle = PointerAngle(eventData.position);
    }

    /// <summary>
    /// A rectangle turns about its pivot, so a wheel laid out from a corner would swing
    /// round that corner; moving the pivot to the centre, with the position made up so that
    /// the rectangle stays where it is, turns it in place.
    /// </summary>
    private void CentrePivot()
    {
        var rt = rectTransform;
        var centre = new Vector2(0.5f, 0.5f);
        if (rt.pivot == centre)
        {
            return;
        }
        var shift = (centre - rt.pivot) * rt.sizeDelta;
        rt.pivot = centre;
        rt.anchoredPosition += shift;
    }

    public void OnInitializePotentialDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        eventData.useDragThreshold = false;
    }

    public void OnDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (!grabbed)
        {
            return;
        }
        var a = PointerAngle(eventData.position);
        var lockAngle = LockAngle;
        angle = Math.Clamp(angle + Mathf.DeltaAngle(lastPointerAngle, a), -lockAngle, lockAngle);
        lastPointerAngle = a;
        Apply();
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        base.OnPointerUp(eventData);
        grabbed = false;
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        grabbed = false;
        angle = 0f;
        Apply();
    }

    protected internal override void Update()
    {
        if (grabbed || angle == 0f)
        {
            return;
        }
        angle = Mathf.MoveTowards(angle, 0f, returnSpeed * Time.unscaledDeltaTime);
        Apply();
    }

    /// <summary>Clockwise angle on screen from straight up, around the wheel's centre.</summary>
    private float PointerAngle(Vector2 screen)
    {
        var rt = rectTransform;
        var c = rt.LocalToScreen(rt.rect.center);
        var d = screen - c;
        return MathF.Atan2(d.X, -d.Y) * Mathf.Rad2Deg;
    }

    private void Apply()
    {
        rectTransform.rotationZ = -angle;
        var lockAngle = LockAngle;
        Runtime.Current.Input.SetOnScreen(CarActions.ScreenSteer, lockAngle <= 0f ? 0f : Math.Clamp(angle / lockAngle, -1f, 1f));
    }

    /// <summary>The turn that gives full lock, after the player's sensitivity.</summary>
    private float LockAngle => maxAngle / DrivingSettings.WheelSteerSensitivity;
}
