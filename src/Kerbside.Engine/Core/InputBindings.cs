namespace Kerbside.Engine.Core;

/// <summary>Which half of a gamepad axis drives an action (a trigger only has the positive one).</summary>
public enum AxisHalf
{
    Positive,
    Negative,
}

public readonly record struct AxisBinding(GamepadAxis Axis, AxisHalf Half);

/// <summary>
/// Which keys, gamepad buttons and gamepad axes stand for which actions. The engine combines
/// and queries them; the game fills the container with its actions and its defaults, and a
/// player's remapping changes it. Reading a value walks short lists and never allocates.
/// </summary>
public sealed class InputBindings
{
    private List<Key>?[] keys = [];
    private List<GamepadButton>?[] buttons = [];
    private List<AxisBinding>?[] axes = [];

    /// <summary>Goes up with every change, so that a screen listing bindings knows to redraw.</summary>
    public int Version { get; private set; }

    public void Bind(InputAction action, Key key)
    {
        ArgumentNullException.ThrowIfNull(action);
        Add(ref keys, action, key);
    }

    public void Bind(InputAction action, GamepadButton button)
    {
        ArgumentNullException.ThrowIfNull(action);
        Add(ref buttons, action, button);
    }

    public void Bind(InputAction action, GamepadAxis axis, AxisHalf half)
    {
        ArgumentNullException.ThrowIfNull(action);
        Add(ref axes, action, new AxisBinding(axis, half));
    }

    public bool Unbind(InputAction action, Key key) => Remove(keys, action, key);

    public bool Unbind(InputAction action, GamepadButton button) => Remove(buttons, action, button);

    /// <summary>Takes every key off the action (its gamepad bindings stay).</summary>
    public void ClearKeys(InputAction action) => Clear(keys, action);

    /// <summary>Takes every gamepad button off the action (its keys and axes stay).</summary>
    public void ClearButtons(InputAction action) => Clear(buttons, action);

    public IReadOnlyList<Key> KeysOf(InputAction action) => Get(keys, action);

    public IReadOnlyList<GamepadButton> ButtonsOf(InputAction action) => Get(buttons, action);

    public IReadOnlyList<AxisBinding> AxesOf(InputAction action) => Get(axes, action);

    /// <summary>The actions among <paramref name="among"/> that the key is bound to.</summary>
    public List<InputAction> ActionsOn(Key key, IEnumerable<InputAction> among) =>
        among.Where(a => KeysOf(a).Contains(key)).ToList();

    /// <summary>The actions among <paramref name="among"/> that the button is bound to.</summary>
    public List<InputAction> ActionsOn(GamepadButton button, IEnumerable<InputAction> among) =>
        among.Where(a => ButtonsOf(a).Contains(button)).ToList();

    /// <summary>Makes this container hold exactly what <paramref name="other"/> holds.</summary>
    public void CopyFrom(InputBindings other)
    {
        ArgumentNullException.ThrowIfNull(other);
        keys = Copy(other.keys);
        buttons = Copy(other.buttons);
        axes = Copy(other.axes);
        Version++;
    }

    public InputBindings Clone()
    {
        var c = new InputBindings();
        c.CopyFrom(this);
        return c;
    }

    /// <summary>How strongly the devices hold the action through its bindings, 0 to 1.</summary>
    internal float Value(int action, InputState devices)
    {
        var v = 0f;
        if (action < keys.Length && keys[action] is { } ks)
        {
            for (var i = 0; i < ks.Count; i++)
            {
                if (devices.GetKey(ks[i]))
                {
                    return 1f;
                }
            }
        }
        if (action < buttons.Length && buttons[action] is { } bs)
        {
            for (var i = 0; i < bs.Count; i++)
            {
                if (devices.GetGamepadButton(bs[i]))
                {
                    return 1f;
                }
            }
        }
        if (action < axes.Length && axes[action] is { } xs)
        {
            for (var i = 0; i < xs.Count; i++)
            {
                var a = devices.GetGamepadAxis(xs[i].Axis);
                v = MathF.Max(v, xs[i].Half == AxisHalf.Positive ? a : -a);
            }
        }
        return v;
    }

    /// <summary>Whether a key or button bound to the action went down this frame.</summary>
    internal bool Pressed(int action, InputState devices)
    {
        if (action < keys.Length && keys[action] is { } ks)
        {
            for (var i = 0; i < ks.Count; i++)
            {
                if (devices.GetKeyDown(ks[i]))
                {
                    return true;
                }
            }
        }
        if (action < buttons.Length && buttons[action] is { } bs)
        {
            for (var i = 0; i < bs.Count; i++)
            {
                if (devices.GetGamepadButtonDown(bs[i]))
                {
                    return true;
                }
            }
        }
        return false;
    }

    private void Add<T>(ref List<T>?[] table, InputAction action, T binding)
    {
        if (table.Length <= action.Index)
        {
            Array.Resize(ref table, InputAction.Count);
        }
        var list = table[action.Index] ??= new List<T>();
        if (!list.Contains(binding))
        {
            list.Add(binding);
            Version++;
        }
    }

    private bool Remove<T>(List<T>?[] table, InputAction action, T binding)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (action.Index < table.Length && table[action.Index] is { } list && list.Remove(binding))
        {
            Version++;
            return true;
        }
        return false;
    }

    private void Clear<T>(List<T>?[] table, InputAction action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (action.Index < table.Length && table[action.Index] is { Count: > 0 } list)
        {
            list.Clear();
            Version++;
        }
    }

    private static List<T> Get<T>(List<T>?[] table, InputAction action)
    {
        ArgumentNullException.ThrowIfNull(action);
        return action.Index < table.Length && table[action.Index] is { } list ? list : Empty<T>.List;
    }

    private static class Empty<T>
    {
        public static readonly List<T> List = new();
    }

    private static List<T>?[] Copy<T>(List<T>?[] table)
    {
        var c = new List<T>?[table.Length];
        for (var i = 0; i < table.Length; i++)
        {
            c[i] = table[i] is { } list ? new List<T>(list) : null;
        }
        return c;
    }
}
