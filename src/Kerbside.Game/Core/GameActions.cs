using Kerbside.Engine.Characters;
using Kerbside.Engine.Core;
using Kerbside.Engine.Storage;
using Kerbside.Engine.UI;
using Kerbside.Engine.Vehicles;

namespace Kerbside.Game.Core;

/// <summary>Where an action is heard: two actions share a key only when they are never heard together.</summary>
public enum ActionContext
{
    Driving,
    Walking,
    Everywhere,
}

/// <summary>One action a player can rebind, with the name the settings show for it.</summary>
public sealed record GameActionInfo(InputAction Action, string Label, ActionContext Context);

/// <summary>
/// The game's action vocabulary: the engine modules' actions it uses, its own, and the keys
/// and pad controls they have until the player rebinds them.
/// </summary>
public static class GameActions
{
    /// <summary>Gets in and out of the car.</summary>
    public static readonly InputAction Drive = InputAction.Declare("Drive");

    /// <summary>Pauses and resumes a level; leaves a menu screen.</summary>
    public static readonly InputAction Pause = InputAction.Declare("Pause");

    /// <summary>Shows and hides the frame-time overlay.</summary>
    public static readonly InputAction ToggleOverlay = InputAction.Declare("ToggleOverlay");

    public static InputAction Throttle => CarActions.Throttle;

    public static InputAction Brake => CarActions.Brake;

    public static InputAction Submit => FocusGroup.SubmitAction;

    /// <summary>Every action the player can rebind, in the order the settings list them.</summary>
    public static readonly IReadOnlyList<GameActionInfo> All =
    [
        new(CarActions.Throttle, "ACCELERATE", ActionContext.Driving),
        new(CarActions.Brake, "BRAKE / REVERSE", ActionContext.Driving),
        new(CarActions.SteerLeft, "STEER LEFT", ActionContext.Driving),
        new(CarActions.SteerRight, "STEER RIGHT", ActionContext.Driving),
        new(CarActions.Handbrake, "HANDBRAKE", ActionContext.Driving),
        new(CharacterController.MoveForward, "WALK FORWARD", ActionContext.Walking),
        new(CharacterController.MoveBack, "WALK BACK", ActionContext.Walking),
        new(CharacterController.MoveLeft, "WALK LEFT", ActionContext.Walking),
        new(CharacterController.MoveRight, "WALK RIGHT", ActionContext.Walking),
        new(Drive, "GET IN / OUT", ActionContext.Everywhere),
        new(Pause, "PAUSE / BACK", ActionContext.Everywhere),
        new(FocusGroup.SubmitAction, "START / SELECT", ActionContext.Everywhere),
        new(CarActions.CycleCamera, "CAMERA VIEW", ActionContext.Driving),
        new(ToggleOverlay, "FRAME TIMES", ActionContext.Everywhere),
    ];

    /// <summary>The rebindable action of this name, or null.</summary>
    public static GameActionInfo? Find(string name) => All.FirstOrDefault(a => a.Action.Name == name);

    /// <summary>The bindings a new player starts with.</summary>
    public static InputBindings Defaults()
    {
        var b = new InputBindings();
        Keys(b, CarActions.Throttle, Key.W, Key.Up);
        Keys(b, CarActions.Brake, Key.S, Key.Down);
        Keys(b, CarActions.SteerLeft, Key.A, Key.Left);
        Keys(b, CarActions.SteerRight, Key.D, Key.Right);
        Keys(b, CarActions.Handbrake, Key.Space);
        Keys(b, CharacterController.MoveForward, Key.W, Key.Up);
        Keys(b, CharacterController.MoveBack, Key.S, Key.Down);
        Keys(b, CharacterController.MoveLeft, Key.A, Key.Left);
        Keys(b, CharacterController.MoveRight, Key.D, Key.Right);
        Keys(b, Drive, Key.E);
        Keys(b, Pause, Key.Escape, Key.P);
        Keys(b, FocusGroup.SubmitAction, Key.Enter);
        Keys(b, CarActions.CycleCamera, Key.C);
        Keys(b, ToggleOverlay, Key.F3);

        b.Bind(CarActions.Handbrake, GamepadButton.West);
        b.Bind(Drive, GamepadButton.North);
        b.Bind(Pause, GamepadButton.Start);
        b.Bind(FocusGroup.SubmitAction, GamepadButton.South);
        b.Bind(CarActions.CycleCamera, GamepadButton.RightShoulder);
        b.Bind(CharacterController.MoveForward, GamepadButton.DPadUp);
        b.Bind(CharacterController.MoveBack, GamepadButton.DPadDown);
        b.Bind(CharacterController.MoveLeft, GamepadButton.DPadLeft);
        b.Bind(CarActions.SteerLeft, GamepadButton.DPadLeft);
        b.Bind(CharacterController.MoveRight, GamepadButton.DPadRight);
        b.Bind(CarActions.SteerRight, GamepadButton.DPadRight);

        b.Bind(CarActions.Throttle, GamepadAxis.RightTrigger, AxisHalf.Positive);
        b.Bind(CarActions.Brake, GamepadAxis.LeftTrigger, AxisHalf.Positive);
        b.Bind(CarActions.SteerLeft, GamepadAxis.LeftX, AxisHalf.Negative);
        b.Bind(CharacterController.MoveLeft, GamepadAxis.LeftX, AxisHalf.Negative);
        b.Bind(CarActions.SteerRight, GamepadAxis.LeftX, AxisHalf.Positive);
        b.Bind(CharacterController.MoveRight, GamepadAxis.LeftX, AxisHalf.Positive);
        b.Bind(CharacterController.MoveForward, GamepadAxis.LeftY, AxisHalf.Negative);
        b.Bind(CharacterController.MoveBack, GamepadAxis.LeftY, AxisHalf.Positive);
        return b;
    }

    /// <summary>Puts the game's bindings into a run, with the player's saved remapping over them.</summary>
    public static void Install(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.Input.Bindings = KeyBindingPrefs.Load(runtime.GetService<IPreferenceStore>());
    }

    private static void Keys(InputBindings b, InputAction action, params Key[] keys)
    {
        foreach (var k in keys)
        {
            b.Bind(action, k);
        }
    }
}
