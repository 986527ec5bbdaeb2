using System.Numerics;

namespace Kerbside.Engine.Core;

/// <summary>Keys by their names on the keyboard (scripts use these names).</summary>
public enum Key
{
    None,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    Escape, Enter, Space, Tab, Backspace, LeftShift, RightShift, LeftControl, RightControl,
    Left, Right, Up, Down,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
}

public enum GamepadAxis
{
    LeftX,
    LeftY,
    RightX,
    RightY,
    LeftTrigger,
    RightTrigger,
}

public enum GamepadButton
{
    South,
    East,
    West,
    North,
    LeftShoulder,
    RightShoulder,
    Start,
    Select,
    DPadUp,
    DPadDown,
    DPadLeft,
    DPadRight,
}

/// <summary>What the game does with input, whatever device it comes from.</summary>
public enum GameAction
{
    Throttle,
    Brake,
    SteerLeft,
    SteerRight,
    Handbrake,
    MoveForward,
    MoveBack,
    MoveLeft,
    MoveRight,
    Drive,
    Pause,
    Submit,
    CycleCamera,
    ToggleOverlay,
}

/// <summary>One input event, from the window or from a script.</summary>
public readonly record struct InputEvent(InputEventKind Kind, Key Key = Key.None, Vector2 Position = default, int PointerId = 0);

public enum InputEventKind
{
    KeyDown,
    KeyUp,
    PointerDown,
    PointerMove,
    PointerUp,
}

/// <summary>Where a host gets input: a window backend or a script.</summary>
public interface IInputSource
{
    /// <summary>Called once at the start of each frame to deliver the frame's events and device state.</summary>
    void Poll(InputState state);
}

/// <summary>The input of the current frame: keys, the pointer, a gamepad and on-screen controls.</summary>
public sealed class InputState
{
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;
    private static readonly int ActionCount = Enum.GetValues<GameAction>().Length;
    private readonly bool[] held = new bool[KeyCount];
    private readonly bool[] down = new bool[KeyCount];
    private readonly bool[] up = new bool[KeyCount];
    private readonly float[] axes = new float[Enum.GetValues<GamepadAxis>().Length];
    private readonly bool[] buttons = new bool[Enum.GetValues<GamepadButton>().Length];
    private readonly bool[] buttonsBefore = new bool[Enum.GetValues<GamepadButton>().Length];
    private readonly float[] virtualHeld = new float[ActionCount];
    private readonly bool[] virtualPressed = new bool[ActionCount];
    private readonly List<InputEvent> events = new();

    /// <summary>Gamepad stick values below this count as zero.</summary>
    public const float DeadZone = 0.15f;

    public Vector2 PointerPosition { get; private set; }

    public bool PointerHeld { get; private set; }

    public bool PointerPressed { get; private set; }

    public bool PointerReleased { get; private set; }

    /// <summary>The pointer events of this frame in order, for the widget router.</summary>
    public IReadOnlyList<InputEvent> Events => events;

    public bool GamepadConnected { get; set; }

    /// <summary>
    /// Whether the player is looking at the game: false while the window is out of focus or
    /// minimised. It holds from frame to frame; the window (or a script) sets it when it changes.
    /// </summary>
    public bool Focused { get; private set; } = true;

    public void SetFocused(bool focused) => Focused = focused;

    internal void BeginFrame()
    {
        Array.Clear(down);
        Array.Clear(up);
        Array.Clear(virtualPressed);
        Array.Copy(buttons, buttonsBefore, buttons.Length);
        PointerPressed = false;
        PointerReleased = false;
        events.Clear();
    }

    /// <summary>Applies one event to the frame's state.</summary>
    public void Apply(InputEvent e)
    {
        events.Add(e);
        switch (e.Kind)
        {
            case InputEventKind.KeyDown:
                if (!held[(int)e.Key])
                {
                    down[(int)e.Key] = true;
                }
                held[(int)e.Key] = true;
                break;
            case InputEventKind.KeyUp:
                if (held[(int)e.Key])
                {
                    up[(int)e.Key] = true;
                }
                held[(int)e.Key] = false;
                break;
            case InputEventKind.PointerDown:
                PointerPosition = e.Position;
                PointerHeld = true;
                PointerPressed = true;
                break;
            case InputEventKind.PointerMove:
                PointerPosition = e.Position;
                break;
            case InputEventKind.PointerUp:
                PointerPosition = e.Position;
                PointerHeld = false;
                PointerReleased = true;
                break;
        }
    }

    public void SetGamepadAxis(GamepadAxis axis, float value) =>
        axes[(int)axis] = MathF.Abs(value) < DeadZone ? 0f : Math.Clamp(value, -1f, 1f);

    public void SetGamepadButton(GamepadButton button, bool pressed) => buttons[(int)button] = pressed;

    public bool GetKey(Key k) => held[(int)k];

    public bool GetKeyDown(Key k) => down[(int)k];

    public bool GetKeyUp(Key k) => up[(int)k];

    public float GetGamepadAxis(GamepadAxis a) => axes[(int)a];

    public bool GetGamepadButton(GamepadButton b) => buttons[(int)b];

    public bool GetGamepadButtonDown(GamepadButton b) => buttons[(int)b] && !buttonsBefore[(int)b];

    /// <summary>On-screen controls hold an action with a strength (a pressed pedal is 1).</summary>
    public void SetVirtual(GameAction action, float value) => virtualHeld[(int)action] = Math.Clamp(value, 0f, 1f);

    /// <summary>An on-screen control fires a one-shot action this frame.</summary>
    public void PressVirtual(GameAction action) => virtualPressed[(int)action] = true;

    /// <summary>
    /// Lets go of every key, gamepad control and action for this frame, as when a full-screen
    /// overlay takes all input; the pointer stays with the widget router.
    /// </summary>
    public void ReleaseAll()
    {
        Array.Clear(held);
        Array.Clear(down);
        Array.Clear(up);
        Array.Clear(axes);
        Array.Clear(buttons);
        Array.Clear(virtualHeld);
        Array.Clear(virtualPressed);
    }

    /// <summary>Drops the pointer's events of this frame and lets go of it, so that none of them reaches a widget.</summary>
    public void DiscardPointer()
    {
        events.Clear();
        PointerHeld = false;
        PointerPressed = false;
        PointerReleased = false;
    }

    /// <summary>How strongly an action is held (0 to 1) by any device.</summary>
    public float GetAction(GameAction action)
    {
        var v = virtualHeld[(int)action];
        // Indexed, not foreach: an interface enumerator would allocate on every call, and
        // controllers ask every frame.
        var keys = ActionKeys.For(action);
        for (var i = 0; i < keys.Count; i++)
        {
            if (held[(int)keys[i]])
            {
                v = 1f;
            }
        }
        return MathF.Max(v, GamepadValue(action));
    }

    /// <summary>True in the frame an action starts, from any device.</summary>
    public bool GetActionDown(GameAction action)
    {
        if (virtualPressed[(int)action])
        {
            return true;
        }
        var keys = ActionKeys.For(action);
        for (var i = 0; i < keys.Count; i++)
        {
            if (down[(int)keys[i]])
            {
                return true;
            }
        }
        var b = ActionKeys.Button(action);
        return b is { } button && GetGamepadButtonDown(button);
    }

    private float GamepadValue(GameAction action)
    {
        var b = ActionKeys.Button(action);
        var fromButton = b is { } button && buttons[(int)button] ? 1f : 0f;
        var fromAxis = action switch
        {
            GameAction.Throttle => axes[(int)GamepadAxis.RightTrigger],
            GameAction.Brake => axes[(int)GamepadAxis.LeftTrigger],
            GameAction.SteerLeft or GameAction.MoveLeft => MathF.Max(0f, -axes[(int)GamepadAxis.LeftX]),
            GameAction.SteerRight or GameAction.MoveRight => MathF.Max(0f, axes[(int)GamepadAxis.LeftX]),
            GameAction.MoveForward => MathF.Max(0f, -axes[(int)GamepadAxis.LeftY]),
            GameAction.MoveBack => MathF.Max(0f, axes[(int)GamepadAxis.LeftY]),
            _ => 0f,
        };
        return MathF.Max(fromButton, fromAxis);
    }
}

/// <summary>The keys and gamepad buttons that stand for each game action.</summary>
public static class ActionKeys
{
    private static readonly Key[][] Keys = Build();

    public static IReadOnlyList<Key> For(GameAction action) => Keys[(int)action];

    public static GamepadButton? Button(GameAction action) => action switch
    {
        GameAction.Handbrake => GamepadButton.West,
        GameAction.Drive => GamepadButton.North,
        GameAction.Pause => GamepadButton.Start,
        GameAction.Submit => GamepadButton.South,
        GameAction.CycleCamera => GamepadButton.RightShoulder,
        GameAction.MoveForward => GamepadButton.DPadUp,
        GameAction.MoveBack => GamepadButton.DPadDown,
        GameAction.MoveLeft or GameAction.SteerLeft => GamepadButton.DPadLeft,
        GameAction.MoveRight or GameAction.SteerRight => GamepadButton.DPadRight,
        _ => null,
    };

    private static Key[][] Build()
    {
        var k = new Key[Enum.GetValues<GameAction>().Length][];
        k[(int)GameAction.Throttle] = [Key.W, Key.Up];
        k[(int)GameAction.Brake] = [Key.S, Key.Down];
        k[(int)GameAction.SteerLeft] = [Key.A, Key.Left];
        k[(int)GameAction.SteerRight] = [Key.D, Key.Right];
        k[(int)GameAction.Handbrake] = [Key.Space];
        k[(int)GameAction.MoveForward] = [Key.W, Key.Up];
        k[(int)GameAction.MoveBack] = [Key.S, Key.Down];
        k[(int)GameAction.MoveLeft] = [Key.A, Key.Left];
        k[(int)GameAction.MoveRight] = [Key.D, Key.Right];
        k[(int)GameAction.Drive] = [Key.E];
        k[(int)GameAction.Pause] = [Key.Escape, Key.P];
        k[(int)GameAction.Submit] = [Key.Enter];
        k[(int)GameAction.CycleCamera] = [Key.C];
        k[(int)GameAction.ToggleOverlay] = [Key.F3];
        return k;
    }
}

/// <summary>The game's view of the current frame's input.</summary>
public static class Input
{
    private static InputState S => Runtime.Current.Input;

    public static bool GetKey(Key k) => S.GetKey(k);

    public static bool GetKeyDown(Key k) => S.GetKeyDown(k);

    public static bool GetKeyUp(Key k) => S.GetKeyUp(k);

    public static float GetAction(GameAction a) => S.GetAction(a);

    public static bool GetActionDown(GameAction a) => S.GetActionDown(a);

    public static Vector2 mousePosition => S.PointerPosition;

    public static bool GetMouseButton => S.PointerHeld;
}
