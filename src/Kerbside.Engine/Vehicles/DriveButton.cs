using Kerbside.Engine.UI;

namespace Kerbside.Engine.Vehicles;

/// <summary>
/// An on-screen driving button (accelerate, brake, left, right or handbrake): held while the
/// pointer presses it, let go when the pointer is released or the button goes away.
/// </summary>
public sealed class DriveButton : Selectable
{
    public DriveControl control;

    private bool held;

    public bool isHeld => held;

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (IsInteractable())
        {
            Hold(true);
        }
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        base.OnPointerUp(eventData);
        Hold(false);
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        Hold(false);
    }

    private void Hold(bool down)
    {
        if (held == down)
        {
            return;
        }
        held = down;
        var v = down ? 1f : 0f;
        switch (control)
        {
            case DriveControl.Accelerate:
                TouchControls.Accelerate = v;
                break;
            case DriveControl.Brake:
                TouchControls.Brake = v;
                break;
            case DriveControl.Handbrake:
                TouchControls.Handbrake = down;
                break;
            case DriveControl.Left:
                if (down || TouchControls.Steer < 0f)
                {
                    TouchControls.Steer = -v;
                }
                break;
            case DriveControl.Right:
                if (down || TouchControls.Steer > 0f)
                {
                    TouchControls.Steer = v;
                }
                break;
        }
    }
}
