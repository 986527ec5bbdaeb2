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
        TouchControls.Accelerate = 0f;
        TouchControls.Brake = 0f;
        TouchControls.Steer = 0f;
        TouchControls.Handbrake = false;
    }

    private void Apply(TouchControlMode mode)
    {
        if (IsDestroyed)
        {
            return;
        }
        buttons?.SetActive(mode == TouchControlMode.Buttons);
        steeringWheel?.SetActive(mode == TouchControlMode.SteeringWheel);
        TouchControls.Steer = 0f;
    }
}
