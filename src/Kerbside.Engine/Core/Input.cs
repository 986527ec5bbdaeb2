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

/// <summary>The game's view of the current frame's input.</summary>
public static class Input
{
    private static InputState S => Runtime.Current.Input;

    public static bool GetKey(Key k) => S.GetKey(k);

    public static bool GetKeyDown(Key k) => S.GetKeyDown(k);

    public static bool GetKeyUp(Key k) => S.GetKeyUp(k);

    public static float GetAction(InputAction a) => S.GetAction(a);

    public static bool GetActionDown(InputAction a) => S.GetActionDown(a);

    public static Vector2 mousePosition => S.PointerPosition;

    public static bool GetMouseButton => S.PointerHeld;
}
