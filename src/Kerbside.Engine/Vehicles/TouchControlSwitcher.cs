using Kerbside.Engine.Core;

namespace Kerbside.Engine.Vehicles;

/// <summary>
/// Sits on the driving controls and shows the set of on-screen controls that matches the
/// touch-control mode, now and whenever the mode changes.
/// </summary>
public sealed class TouchControlSwitcher : Behaviour
{
    /// <summary>Shown in <see cref="TouchControlMode.Buttons"/> mode (left and right buttons).</summary>
    public GameObject? buttons;

    /// <summary>Shown in <see cref="TouchControlMode.SteeringWheel"/> mode.</summary>
    public GameObject? steeringWheel;

    protected internal override void OnEnable()
    {
        TouchControls.ModeChanged += Apply;
        Apply(TouchControls.Mode);
    }

    protected internal override void OnDisable()
    {
        TouchControls.ModeChanged -= Apply;
        // Controls that vanish while held must not keep the car going.
        var input = Runtime.Current.Input;
        input.SetOnScreen(CarActions.PedalAccelerate, 0f);
        input.SetOnScreen(CarActions.PedalBrake, 0f);
        input.SetOnScreen(CarActions.ScreenSteer, 0f);
        input.SetOnScreen(CarActions.ScreenHandbrake, 0f);
    }

    private void Apply(TouchControlMode mode)
    {
        if (IsDestroyed)
        {
            return;
        }
        buttons?.SetActive(mode == TouchControlMode.Buttons);
        steeringWheel?.SetActive(mode == TouchControlMode.SteeringWheel);
        Runtime.Current.Input.SetOnScreen(CarActions.ScreenSteer, 0f);
    }
}
