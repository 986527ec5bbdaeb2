namespace Kerbside.Engine.Core;

/// <summary>
/// Something input can do, known by its name: the module that reads it declares it (a car
/// declares its throttle), and the game binds keys, buttons and sticks to it. A value is 0 to 1
/// for a button-like action and -1 to 1 for an axis such as an on-screen wheel.
/// </summary>
public sealed class InputAction
{
    private static readonly List<InputAction> Declared = new();
    private static readonly object Gate = new();

    private InputAction(string name, int index)
    {
        Name = name;
        Index = index;
    }

    /// <summary>The action's stable name (saved bindings and recordings use it).</summary>
    public string Name { get; }

    /// <summary>Its slot in the run's arrays of action values; only meaningful within one process.</summary>
    public int Index { get; }

    /// <summary>How many actions have been declared so far.</summary>
    public static int Count
    {
        get
        {
            lock (Gate)
            {
                return Declared.Count;
            }
        }
    }

    /// <summary>The action of this name, declared now if nobody has yet (one name, one action).</summary>
    public static InputAction Declare(string name)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        lock (Gate)
        {
            foreach (var a in Declared)
            {
                if (a.Name == name)
                {
                    return a;
                }
            }
            var made = new InputAction(name, Declared.Count);
            Declared.Add(made);
            return made;
        }
    }

    /// <summary>Every action declared so far, in the order of their slots.</summary>
    public static IReadOnlyList<InputAction> All
    {
        get
        {
            lock (Gate)
            {
                return Declared.ToArray();
            }
        }
    }

    /// <summary>A declared action by its name, or null.</summary>
    public static InputAction? Find(string name)
    {
        lock (Gate)
        {
            foreach (var a in Declared)
            {
                if (a.Name == name)
                {
                    return a;
                }
            }
            return null;
        }
    }

    public override string ToString() => Name;
}
