using System.Numerics;
using Kerbside.Engine.Core;
using Raylib_cs;

namespace Kerbside.Desktop.Input;

/// <summary>
/// Reads the window's devices once per frame into the engine's input: the mouse as touch
/// pointer 0 (press, move, release; a drag is moves while held), further touch points as
/// their own pointers where the platform reports them, the keyboard, and the first gamepad.
/// Raylib has already polled the devices at the end of the previous frame.
/// <para>
/// Mouse buttons and keys come from <see cref="WindowEvents"/>, every change in the order it
/// happened, so a press and its release inside one frame still make a click or a key tap.
/// Where those events are not available, keys come from raylib's queue of pressed keys (a key
/// pressed and let go within the frame is a tap) and the mouse from its per-frame state.
/// </para>
/// </summary>
internal sealed class WindowInput : IInputSource
{
    private static readonly Key[] KeyByCode = BuildKeyByCode();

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
            Log.Line($"window resized to {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}");
        }
        if (WindowEvents.Hooked)
        {
            Apply(state, WindowEvents.Recorded);
            WindowEvents.Clear();
            MoveMouse(state, Raylib.GetMousePosition());
        }
        else
        {
            PollKeyQueue(state);
            PollMouse(state);
        }
        PollFocus(state);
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

    /// <summary>Recorded window events, applied in the order they happened.</summary>
    public void Apply(InputState state, ReadOnlySpan<WindowEvents.Event> events)
    {
        ArgumentNullException.ThrowIfNull(state);
        foreach (ref readonly var e in events)
        {
            Apply(state, e);
        }
    }

    private void Apply(InputState state, in WindowEvents.Event e)
    {
        switch (e.Kind)
        {
            case WindowEvents.Kind.PointerDown:
                MoveMouse(state, e.Position);
                mouseHeld = true;
                state.Apply(new InputEvent(InputEventKind.PointerDown, Position: e.Position));
                break;
            case WindowEvents.Kind.PointerUp:
                if (mouseHeld)
                {
                    MoveMouse(state, e.Position);
                    mouseHeld = false;
                    state.Apply(new InputEvent(InputEventKind.PointerUp, Position: e.Position));
                }
                break;
            case WindowEvents.Kind.KeyDown:
                KeyDown(state, ToKey(e.Code));
                break;
            case WindowEvents.Kind.KeyUp:
                if (ToKey(e.Code) is not Key.None and var key)
                {
                    state.Apply(new InputEvent(InputEventKind.KeyUp, key));
                }
                break;
        }
    }

    /// <summary>Whether a key code is one the window keeps to itself.</summary>
    public static bool IsWindowKey(int code) => ToKey(code) is Key.F11 or Key.F12;

    private void KeyDown(InputState state, Key key)
    {
        if (key == Key.None)
        {
            return;
        }
        if (key is Key.F11 or Key.F12)
        {
            WindowKey?.Invoke(key);
        }
        state.Apply(new InputEvent(InputEventKind.KeyDown, key));
    }

    private void MoveMouse(InputState state, Vector2 pos)
    {
        if (pos != lastMouse)
        {
            lastMouse = pos;
            state.Apply(new InputEvent(InputEventKind.PointerMove, Position: pos));
        }
    }

    /// <summary>Raylib's queue holds every press since the last frame; a key already up again was tapped.</summary>
    private void PollKeyQueue(InputState state)
    {
        for (var code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            var key = ToKey(code);
            if (key == Key.None || state.GetKey(key))
            {
                continue;
            }
            KeyDown(state, key);
            if (!Raylib.IsKeyDown((KeyboardKey)code))
            {
                state.Apply(new InputEvent(InputEventKind.KeyUp, key));
            }
        }
        foreach (var (key, code) in KeyMap.Keys)
        {
            if (state.GetKey(key) && !Raylib.IsKeyDown(code))
            {
                state.Apply(new InputEvent(InputEventKind.KeyUp, key));
            }
        }
    }

    private static Key ToKey(int code) => code >= 0 && code < KeyByCode.Length ? KeyByCode[code] : Key.None;

    private static Key[] BuildKeyByCode()
    {
        var max = 0;
        foreach (var (_, code) in KeyMap.Keys)
        {
            max = Math.Max(max, (int)code);
        }
        var map = new Key[max + 1];
        foreach (var (key, code) in KeyMap.Keys)
        {
            map[(int)code] = key;
        }
        return map;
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
