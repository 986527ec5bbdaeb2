using System.Numerics;
using Kerbside.Engine.Core;
using Raylib_cs;

namespace Kerbside.Desktop.Input;

/// <summary>
/// Reads the window's devices once per frame into the engine's input: the mouse as touch
/// pointer 0 (press, move, release; a drag is moves while held), further touch points as
/// their own pointers where the platform reports them, the keyboard, and the first gamepad.
/// Raylib has already polled the devices at the end of the previous frame.
/// </summary>
internal sealed class WindowInput : IInputSource
{
    private const int FirstTouchPointer = 100;
    private const int MaxTouches = 10;

    private readonly int[] touchIds = new int[MaxTouches];
    private readonly Vector2[] touchPositions = new Vector2[MaxTouches];
    private int touchCount;
    private Vector2 lastMouse = new(float.NaN, float.NaN);
    private bool mouseHeld;
    private bool focused = true;

    /// <summary>Keys the window itself handles (full screen, screenshots) before the game sees them.</summary>
    public Action<Key>? WindowKey { get; set; }

    public void Poll(InputState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        if (Raylib.IsWindowResized() || Runtime.Current.Screen.Width != Raylib.GetScreenWidth() || Runtime.Current.Screen.Height != Raylib.GetScreenHeight())
        {
            Runtime.Current.Screen.Resize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        }
        PollFocus(state);
        PollKeys(state);
        PollMouse(state);
        PollTouches(state);
        PollGamepad(state);
    }

    /// <summary>Reports focus only when it changes, so that a script can also drive it.</summary>
    private void PollFocus(InputState state)
    {
        var now = Raylib.IsWindowFocused() && !Raylib.IsWindowMinimized();
        if (now != focused)
        {
            focused = now;
            state.SetFocused(now);
        }
    }

    private void PollKeys(InputState state)
    {
        foreach (var (key, code) in KeyMap.Keys)
        {
            if (Raylib.IsKeyPressed(code))
            {
                if (key is Key.F11 or Key.F12)
                {
                    WindowKey?.Invoke(key);
                }
                state.Apply(new InputEvent(InputEventKind.KeyDown, key));
            }
            if (Raylib.IsKeyReleased(code))
            {
                state.Apply(new InputEvent(InputEventKind.KeyUp, key));
            }
        }
    }

    private void PollMouse(InputState state)
    {
        var pos = Raylib.GetMousePosition();
        var pressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        var released = Raylib.IsMouseButtonReleased(MouseButton.Left);
        if (pos != lastMouse && !pressed)
        {
            state.Apply(new InputEvent(InputEventKind.PointerMove, Position: pos));
        }
        if (pressed && !mouseHeld)
        {
            mouseHeld = true;
            state.Apply(new InputEvent(InputEventKind.PointerDown, Position: pos));
        }
        if (released && mouseHeld)
        {
            mouseHeld = false;
            state.Apply(new InputEvent(InputEventKind.PointerUp, Position: pos));
        }
        lastMouse = pos;
    }

    /// <summary>
    /// On desktop platforms raylib reports the mouse as touch point 0; only the further points
    /// of a real touch screen become pointers of their own.
    /// </summary>
    private void PollTouches(InputState state)
    {
        var count = Math.Min(Raylib.GetTouchPointCount(), MaxTouches);
        Span<int> seen = stackalloc int[MaxTouches];
        var seenCount = 0;
        for (var i = 1; i < count; i++)
        {
            var id = Raylib.GetTouchPointId(i);
            var pos = Raylib.GetTouchPosition(i);
            seen[seenCount++] = id;
            var known = IndexOf(id);
            if (known < 0)
            {
                if (touchCount < MaxTouches)
                {
                    touchIds[touchCount] = id;
                    touchPositions[touchCount++] = pos;
                }
                state.Apply(new InputEvent(InputEventKind.PointerDown, Position: pos, PointerId: FirstTouchPointer + id));
            }
            else if (touchPositions[known] != pos)
            {
                touchPositions[known] = pos;
                state.Apply(new InputEvent(InputEventKind.PointerMove, Position: pos, PointerId: FirstTouchPointer + id));
            }
        }
        for (var i = touchCount - 1; i >= 0; i--)
        {
            if (seen[..seenCount].Contains(touchIds[i]))
            {
                continue;
            }
            state.Apply(new InputEvent(InputEventKind.PointerUp, Position: touchPositions[i], PointerId: FirstTouchPointer + touchIds[i]));
            touchCount--;
            touchIds[i] = touchIds[touchCount];
            touchPositions[i] = touchPositions[touchCount];
        }
    }

    private int IndexOf(int id)
    {
        for (var i = 0; i < touchCount; i++)
        {
            if (touchIds[i] == id)
            {
                return i;
            }
        }
        return -1;
    }

    private static void PollGamepad(InputState state)
    {
        var connected = Raylib.IsGamepadAvailable(0);
        state.GamepadConnected = connected;
        foreach (var (button, code) in KeyMap.Buttons)
        {
            state.SetGamepadButton(button, connected && Raylib.IsGamepadButtonDown(0, code));
        }
        foreach (var (axis, code) in KeyMap.Axes)
        {
            var v = connected ? Raylib.GetGamepadAxisMovement(0, code) : 0f;
            if (connected && axis is Engine.Core.GamepadAxis.LeftTrigger or Engine.Core.GamepadAxis.RightTrigger)
            {
                // Triggers rest at -1 and press to +1; the engine wants 0 to 1.
                v = (v + 1f) * 0.5f;
            }
            state.SetGamepadAxis(axis, v);
        }
    }
}
