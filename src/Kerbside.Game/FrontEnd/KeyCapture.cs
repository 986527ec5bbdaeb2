using Kerbside.Engine.Core;

namespace Kerbside.Game.FrontEnd;

/// <summary>
/// Listens for the next key the player presses, for rebinding: right after the devices are
/// read, before any action or widget sees the frame's keys, it hands the first new key to the
/// listener and takes every key press of that frame away from the rest of the game. A pad
/// cannot type a key: its A or B hands over null instead, to cancel.
/// </summary>
public sealed class KeyCapture : IEngineSystem
{
    public int Order => SystemOrder.KeyCapture;

    private Action<Key?>? listener;

    public bool IsListening => listener is not null;

    /// <summary>Hands the next key pressed (or null for a pad's cancel) to <paramref name="onKey"/>, once.</summary>
    public void Listen(Action<Key?> onKey) => listener = onKey ?? throw new ArgumentNullException(nameof(onKey));

    public void Stop() => listener = null;

    public void AfterInput()
    {
        if (listener is null)
        {
            return;
        }
        var input = Runtime.Current.Input;
        var events = input.Events;
        Key? first = null;
        for (var i = 0; i < events.Count; i++)
        {
            if (events[i].Kind == InputEventKind.KeyDown && input.GetKeyDown(events[i].Key))
            {
                first ??= events[i].Key;
                input.Consume(events[i].Key);
            }
        }
        if (first is null && (input.GetGamepadButtonDown(GamepadButton.South) || input.GetGamepadButtonDown(GamepadButton.East)))
        {
            input.Consume(GamepadButton.South);
            input.Consume(GamepadButton.East);
        }
        else if (first is null)
        {
            return;
        }
        var call = listener;
        listener = null;
        call(first);
    }
}
