using System.Globalization;
using Kerbside.Engine.Core;
using Kerbside.Engine.Storage;

namespace Kerbside.Game.Core;

/// <summary>
/// The player's keyboard remapping: which keys each game action has, the rules a new key must
/// keep, and the saved form under "KeyBindings". Only actions whose keys differ from the
/// defaults are written, as <c>Name=Key,Key</c> joined by ';'; a missing key reads as the
/// defaults. Gamepad bindings always stay the defaults.
/// </summary>
public static class KeyBindingPrefs
{
    /// <summary>How many keys an action can have.</summary>
    public const int Slots = 2;

    /// <summary>The game's bindings with the saved remapping over them: what a run starts with.</summary>
    public static InputBindings Load(IPreferenceStore? store)
    {
        var bindings = GameActions.Defaults();
        if (store is null || !store.HasKey(PrefKeys.KeyBindings))
        {
            return bindings;
        }
        if (Parse(store.GetString(PrefKeys.KeyBindings), out var problem) is { } saved)
        {
            return saved;
        }
        Log.Error($"{store.Location}: saved \"{PrefKeys.KeyBindings}\" is damaged ({problem}); the default keys are used");
        return bindings;
    }

    /// <summary>Writes what differs from the defaults (nothing, once everything is back to them).</summary>
    public static void Save(InputBindings bindings)
    {
        ArgumentNullException.ThrowIfNull(bindings);
        Prefs.SetString(PrefKeys.KeyBindings, Format(bindings));
    }

    public static string Format(InputBindings bindings)
    {
        ArgumentNullException.ThrowIfNull(bindings);
        var defaults = GameActions.Defaults();
        var parts = new List<string>();
        foreach (var info in GameActions.All)
        {
            var keys = bindings.KeysOf(info.Action);
            if (!keys.SequenceEqual(defaults.KeysOf(info.Action)))
            {
                parts.Add(info.Action.Name + "=" + string.Join(',', keys));
            }
        }
        return string.Join(';', parts);
    }

    /// <summary>The defaults with a saved value over them, or null with what is wrong with it.</summary>
    public static InputBindings? Parse(string text, out string? problem)
    {
        ArgumentNullException.ThrowIfNull(text);
        var bindings = GameActions.Defaults();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var part in text.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            var eq = part.IndexOf('=', StringComparison.Ordinal);
            var name = eq < 0 ? part : part[..eq];
            if (eq < 0 || GameActions.Find(name) is not { } info)
            {
                problem = eq < 0 ? $"\"{part}\" is not Action=Keys" : $"no action \"{name}\"";
                return null;
            }
            if (!seen.Add(name))
            {
                problem = $"{name} is given twice";
                return null;
            }
            var names = part[(eq + 1)..].Split(',');
            if (names.Length > Slots || names.Any(n => n.Length == 0))
            {
                problem = $"{name} needs one or two keys";
                return null;
            }
            bindings.ClearKeys(info.Action);
            foreach (var n in names)
            {
                if (!TryKey(n, out var key))
                {
                    problem = $"no key \"{n}\" for {name}";
                    return null;
                }
                bindings.Bind(info.Action, key);
            }
        }
        // Checked once all is in: a swap of two actions' keys clashes only halfway through.
        foreach (var info in GameActions.All)
        {
            var keys = bindings.KeysOf(info.Action);
            for (var i = 0; i < keys.Count; i++)
            {
                if (Refusal(bindings, info, i, keys[i]) is { } clash)
                {
                    problem = $"{info.Action.Name}: {clash}";
                    return null;
                }
            }
        }
        problem = null;
        return bindings;
    }

    /// <summary>
    /// Why <paramref name="key"/> may not go into slot <paramref name="slot"/> of the action,
    /// or null when it may: a key means one thing wherever it is heard, and the window keeps its own.
    /// </summary>
    public static string? Refusal(InputBindings bindings, GameActionInfo target, int slot, Key key)
    {
        ArgumentNullException.ThrowIfNull(bindings);
        ArgumentNullException.ThrowIfNull(target);
        if (key is Key.F11 or Key.F12 or Key.None)
        {
            return $"{KeyLabel(key)} BELONGS TO THE WINDOW";
        }
        var own = bindings.KeysOf(target.Action);
        for (var i = 0; i < own.Count; i++)
        {
            if (i != slot && own[i] == key)
            {
                return $"{KeyLabel(key)} IS ALREADY {target.Label}";
            }
        }
        foreach (var other in GameActions.All)
        {
            if (other != target && Overlap(other.Context, target.Context) && bindings.KeysOf(other.Action).Contains(key))
            {
                return $"{KeyLabel(key)} IS ALREADY {other.Label}";
            }
        }
        return null;
    }

    /// <summary>Puts <paramref name="key"/> in the slot (a slot past the last adds it); false when the rules refuse it.</summary>
    public static bool TrySet(InputBindings bindings, GameActionInfo target, int slot, Key key, out string? refusal)
    {
        ArgumentNullException.ThrowIfNull(bindings);
        ArgumentNullException.ThrowIfNull(target);
        refusal = Refusal(bindings, target, slot, key);
        if (refusal is not null)
        {
            return false;
        }
        var keys = bindings.KeysOf(target.Action).ToList();
        if (slot < keys.Count)
        {
            keys[slot] = key;
        }
        else
        {
            keys.Add(key);
        }
        Replace(bindings, target, keys);
        return true;
    }

    /// <summary>Takes the key out of the slot; false when it is the action's last key.</summary>
    public static bool TryClear(InputBindings bindings, GameActionInfo target, int slot, out string? refusal)
    {
        ArgumentNullException.ThrowIfNull(bindings);
        ArgumentNullException.ThrowIfNull(target);
        var keys = bindings.KeysOf(target.Action).ToList();
        refusal = null;
        if (slot >= keys.Count)
        {
            return true;
        }
        if (keys.Count == 1)
        {
            refusal = $"{target.Label} NEEDS A KEY";
            return false;
        }
        keys.RemoveAt(slot);
        Replace(bindings, target, keys);
        return true;
    }

    /// <summary>A key as the settings show it: "W", "UP", "LEFT SHIFT", "1".</summary>
    public static string KeyLabel(Key key)
    {
        var name = key.ToString();
        if (name.Length == 2 && name[0] == 'D' && char.IsAsciiDigit(name[1]))
        {
            return name[1..];
        }
        var spaced = new System.Text.StringBuilder();
        for (var i = 0; i < name.Length; i++)
        {
            if (i > 0 && char.IsUpper(name[i]) && !char.IsUpper(name[i - 1]))
            {
                spaced.Append(' ');
            }
            spaced.Append(char.ToUpper(name[i], CultureInfo.InvariantCulture));
        }
        return spaced.ToString();
    }

    private static void Replace(InputBindings bindings, GameActionInfo target, List<Key> keys)
    {
        bindings.ClearKeys(target.Action);
        foreach (var k in keys)
        {
            bindings.Bind(target.Action, k);
        }
    }

    private static bool Overlap(ActionContext a, ActionContext b) => a == b || a == ActionContext.Everywhere || b == ActionContext.Everywhere;

    private static bool TryKey(string name, out Key key) =>
        Enum.TryParse(name, ignoreCase: false, out key) && key != Key.None && Enum.IsDefined(key) && key.ToString() == name;
}
