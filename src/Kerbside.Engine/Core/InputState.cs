using System.Numerics;

namespace Kerbside.Engine.Core;

/// <summary>
/// The input of the current frame: keys, the pointer and a gamepad as the devices report them,
/// the on-screen controls, the values that scripts and the autopilot hold, and the action
/// values settled from all of them.
/// </summary>
/// <remarks>
/// Every source enters action values at one point, <see cref="Settle"/>, in one order: devices
/// through <see cref="Bindings"/>, then on-screen controls, then scripted values; the strongest
/// wins (a tie goes to the earlier source), and a one-shot press from any of them counts. Then
/// <see cref="Tap"/> sees the settled values and may replace them (a replay feeds a recording
/// back there). The run settles once after the frame's input phase and again before every
/// physics step; between two settles the values readers see do not change, so every car and
/// walker in a step reads the same input whatever order they run in.
/// </remarks>
public sealed class InputState
{
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;
    private readonly bool[] held = new bool[KeyCount];
    private readonly bool[] down = new bool[KeyCount];
    private readonly bool[] up = new bool[KeyCount];
    private readonly float[] axes = new float[Enum.GetValues<GamepadAxis>().Length];
    private readonly bool[] buttons = new bool[Enum.GetValues<GamepadButton>().Length];
    private readonly bool[] buttonsBefore = new bool[Enum.GetValues<GamepadButton>().Length];
    private readonly List<InputEvent> events = new();

    // Sources by action index, grown when an action is declared after the run began.
    private float[] onScreen = [];
    private float[] scripted = [];
    private bool[] scriptedPressed = [];

    // The settled action values.
    private float[] values = [];
    private bool[] pressed = [];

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

    /// <summary>The keys, buttons and axes of each action; the game fills them.</summary>
    public InputBindings Bindings { get; set; } = new();

    /// <summary>Sees each settle's final values and may replace them; null for none.</summary>
    public IInputTap? Tap { get; set; }

    public void SetFocused(bool focused) => Focused = focused;

    internal void BeginFrame()
    {
        Array.Clear(down);
        Array.Clear(up);
        Array.Clear(scriptedPressed);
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

    /// <summary>
    /// Takes a key's press of this frame from everyone else, before actions are settled: a
    /// screen that listens for the next key keeps it from pressing buttons or moving the focus.
    /// The key stays held, so that it does not come down again while the player holds it.
    /// </summary>
    public void Consume(Key k) => down[(int)k] = false;

    /// <summary>Takes a gamepad button's press of this frame from everyone else, as <see cref="Consume(Key)"/> does a key's.</summary>
    public void Consume(GamepadButton b) => buttonsBefore[(int)b] = buttons[(int)b];

    /// <summary>An on-screen control holds an action (a pressed pedal is 1, a wheel -1 to 1) until it lets go.</summary>
    public void SetOnScreen(InputAction action, float value)
    {
        // The slot first: making room replaces the array.
        var i = Slot(action);
        onScreen[i] = Math.Clamp(value, -1f, 1f);
    }

    /// <summary>What the on-screen controls hold of an action now (not yet settled).</summary>
    public float GetOnScreen(InputAction action)
    {
        ArgumentNullException.ThrowIfNull(action);
        return action.Index < onScreen.Length ? onScreen[action.Index] : 0f;
    }

    /// <summary>A script or the autopilot holds an action with a strength until it sets another.</summary>
    public void SetVirtual(InputAction action, float value)
    {
        var i = Slot(action);
        scripted[i] = Math.Clamp(value, -1f, 1f);
    }

    /// <summary>A script or the autopilot fires a one-shot action, seen from the next settle to the end of the frame.</summary>
    public void PressVirtual(InputAction action)
    {
        var i = Slot(action);
        scriptedPressed[i] = true;
    }

    /// <summary>
    /// Lets go of every key, gamepad control and scripted action for this frame, as when a
    /// full-screen overlay takes all input; the pointer and the on-screen controls under it
    /// stay with the widget router.
    /// </summary>
    public void ReleaseAll()
    {
        Array.Clear(held);
        Array.Clear(down);
        Array.Clear(up);
        Array.Clear(axes);
        Array.Clear(buttons);
        Array.Clear(scripted);
        Array.Clear(scriptedPressed);
    }

    /// <summary>Drops the pointer's events of this frame and lets go of it, so that none of them reaches a widget.</summary>
    public void DiscardPointer()
    {
        events.Clear();
        PointerHeld = false;
        PointerPressed = false;
        PointerReleased = false;
    }

    /// <summary>How strongly an action is held, as last settled: 0 to 1, or -1 to 1 for an axis.</summary>
    public float GetAction(InputAction action)
    {
        ArgumentNullException.ThrowIfNull(action);
        return action.Index < values.Length ? values[action.Index] : 0f;
    }

    /// <summary>True in the frame an action starts, from any source.</summary>
    public bool GetActionDown(InputAction action)
    {
        ArgumentNullException.ThrowIfNull(action);
        return action.Index < pressed.Length && pressed[action.Index];
    }

    /// <summary>
    /// Replaces a settled value, for a tap that feeds recorded input back in; readers see it
    /// until the next settle.
    /// </summary>
    public void Substitute(InputAction action, float value, bool down)
    {
        var i = Slot(action);
        values[i] = Math.Clamp(value, -1f, 1f);
        pressed[i] = down;
    }

    /// <summary>
    /// The single point where the sources become the action values readers see. After the
    /// input phase (<paramref name="step"/> false) presses are settled too and hold to the
    /// frame's end; before a physics step only held values are settled again, taking in what
    /// scripts and the autopilot set during the previous step.
    /// </summary>
    internal void Settle(bool step)
    {
        Fit(InputAction.Count - 1);
        var bindings = Bindings;
        for (var i = 0; i < values.Length; i++)
        {
            var v = bindings.Value(i, this);
            v = Stronger(v, onScreen[i]);
            values[i] = Stronger(v, scripted[i]);
            if (!step)
            {
                pressed[i] = bindings.Pressed(i, this) || scriptedPressed[i];
            }
        }
        Tap?.Settled(this, step);
    }

    private static float Stronger(float a, float b) => MathF.Abs(b) > MathF.Abs(a) ? b : a;

    private int Slot(InputAction action)
    {
        ArgumentNullException.ThrowIfNull(action);
        Fit(action.Index);
        return action.Index;
    }

    private void Fit(int index)
    {
        if (index < values.Length)
        {
            return;
        }
        var n = Math.Max(index + 1, InputAction.Count);
        Array.Resize(ref onScreen, n);
        Array.Resize(ref scripted, n);
        Array.Resize(ref scriptedPressed, n);
        Array.Resize(ref values, n);
        Array.Resize(ref pressed, n);
    }
}

/// <summary>
/// Sees the run's action values each time they are settled, after every source has entered;
/// a recorder reads them there and a replay puts its own in with <see cref="InputState.Substitute"/>.
/// </summary>
public interface IInputTap
{
    /// <summary><paramref name="step"/> is true before a physics step, false after the frame's input phase.</summary>
    void Settled(InputState input, bool step);
}
