/*
 * Maps key names, ignoring case, to Key values through a table built once, on first use of the
 * class. An unknown name gives false.
 */
using Kerbside.Engine.Core;

namespace Kerbside.Engine.Hosting;

/// <summary>Keys by the names scripts use: A–Z, 0–9, Escape, Enter, Space, Left, Right, Up, Down, F1–F12.</summary>
internal static class KeyNames
{
    private static readonly Dictionary<string, Key> ByName = Build();

    public static bool TryParse(string name, out Key key) => ByName.TryGetValue(name, out key);

    private static Dictionary<string, Key> Build()
    {
        var map = new Dictionary<string, Key>(StringComparer.OrdinalIgnoreCase);
        for (var c = 'A'; c <= 'Z'; c++)
        {
            // Parse throws if Key lacks the letter, which would make the whole class unusable.
            map[c.ToString()] = Enum.Parse<Key>(c.ToString());
        }
        for (var d = 0; d <= 9; d++)
        {
            // Relies on D0 to D9 being consecutive in Key.
            map[d.ToString(System.Globalization.CultureInfo.InvariantCulture)] = Key.D0 + d;
        }
        for (var f = 1; f <= 12; f++)
        {
            // Needs F1 to F12 consecutive too: "F12" is F1 + 11.
            map["F" + f.ToString(System.Globalization.CultureInfo.InvariantCulture)] = Key.F1 + (f - 1);
        }
        foreach (var k in new[] { Key.Escape, Key.Enter, Key.Space, Key.Left, Key.Right, Key.Up, Key.Down })
        {
            map[k.ToString()] = k;
        }
        return map;
    }
}
