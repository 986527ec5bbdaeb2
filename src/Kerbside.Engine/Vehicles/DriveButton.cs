/*
 * Turns pointer presses on one widget into the on-screen actions that DriveInput reads. Press,
 * release and disable all go through Hold, which writes 1 or 0 to the action picked by control.
 * Left and right share one signed steering action, so their releases depend on its current sign.
 */
using Kerbside.Engine.Core;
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
        // Not gated by IsInteractable, so a button that stops being interactable mid-press still
        // lets go.
        Hold(false);
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        Hold(false);
    }

    private void Hold(bool down)
    {
        // Without this, disabling an unpressed button would zero an action that another control
        // holds.
        if (held == down)
        {
            return;
        }
        held = down;
        var v = down ? 1f : 0f;
        var input = Runtime.Current.Input;
        var steer = input.GetOnScreen(CarActions.ScreenSteer);
        switch (control)
        {
            case DriveControl.Accelerate:
                input.SetOnScreen(CarActions.PedalAccelerate, v);
                break;
            case DriveControl.Brake:
                input.SetOnScreen(CarActions.PedalBrake, v);
                break;
            case DriveControl.Handbrake:
                input.SetOnScreen(CarActions.ScreenHandbrake, v);
                break;
            case DriveControl.Left:
                // Release clears only leftward steering: press left (-1), then right (1), and
                // letting go of left keeps 1.
                if (down || steer < 0f)
                {
                    input.SetOnScreen(CarActions.ScreenSteer, -v);
                }
                break;
            case DriveControl.Right:
                if (down || steer > 0f)
                {
                    input.SetOnScreen(CarActions.ScreenSteer, v);
                }
                break;
        }
    }
}
