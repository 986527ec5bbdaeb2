/*
 * Fills the input bindings of a given runtime with keyboard and gamepad controls for driving,
 * walking, menus and pausing. The bindings go into the runtime passed in, so a test has to call
 * Bind for the runtime it drives before it sends any keys.
 */
using Kerbside.Engine.Characters;
using Kerbside.Engine.Core;
using Kerbside.Engine.UI;
using Kerbside.Engine.Vehicles;

namespace Kerbside.Engine.Tests.Core;

/// <summary>Keys for the engine's own actions, as a game would bind them, for tests that drive with keys.</summary>
internal static class TestKeys
{
    /// <summary>
    /// The one action declared here; the others come from the engine's own classes.
    /// </summary>
    public static readonly InputAction Pause = InputAction.Declare("Pause");

    public static void Bind(Runtime runtime)
    {
        var b = runtime.Input.Bindings;
        b.Bind(CarActions.Throttle, Key.W);
        b.Bind(CarActions.Throttle, Key.Up);
        b.Bind(CarActions.Brake, Key.S);
        b.Bind(CarActions.Brake, Key.Down);
        b.Bind(CarActions.SteerLeft, Key.A);
        b.Bind(CarActions.SteerLeft, Key.Left);
        b.Bind(CarActions.SteerRight, Key.D);
        b.Bind(CarActions.SteerRight, Key.Right);
        b.Bind(CarActions.Handbrake, Key.Space);
        b.Bind(CarActions.CycleCamera, Key.C);
        // W, A, S and D serve both the car and the walking character, so one key press raises two
        // actions. The arrow keys are bound for the car only.
        b.Bind(CharacterController.MoveForward, Key.W);
        b.Bind(CharacterController.MoveBack, Key.S);
        b.Bind(CharacterController.MoveLeft, Key.A);
        b.Bind(CharacterController.MoveRight, Key.D);
        b.Bind(FocusGroup.SubmitAction, Key.Enter);
        b.Bind(FocusGroup.SubmitAction, GamepadButton.South);
        b.Bind(Pause, Key.Escape);
        // Steering is two separate actions, so the one stick axis is split at its centre, with a
        // half for each side.
        b.Bind(CarActions.SteerLeft, GamepadAxis.LeftX, AxisHalf.Negative);
        b.Bind(CarActions.SteerRight, GamepadAxis.LeftX, AxisHalf.Positive);
    }
}
