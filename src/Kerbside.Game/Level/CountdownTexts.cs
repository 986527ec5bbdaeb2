using System.Globalization;

namespace Kerbside.Game.Level;

/// <summary>
/// The countdown's "mm:ss" texts, made once per whole second and kept: a level asks for the
/// range it can show before it starts, so the countdown changes its text without allocating.
/// </summary>
public static class CountdownTexts
{
    private static readonly object Gate = new();
    private static string[] texts = [];

    /// <summary>Minutes and seconds, each at least two digits: 75.9 reads 01:15.</summary>
    public static string For(float seconds)
    {
        var whole = (int)MathF.Max(0f, seconds);
        var table = texts;
        return (whole < table.Length ? table : Prepare(whole))[whole];
    }

    /// <summary>Makes the texts of 0 up to <paramref name="seconds"/> ahead of their use; the table that holds them.</summary>
    public static string[] Prepare(float seconds)
    {
        var upTo = (int)MathF.Max(0f, MathF.Ceiling(seconds));
        lock (Gate)
        {
            var table = texts;
            if (upTo < table.Length)
            {
                return table;
            }
            var grown = new string[upTo + 1];
            table.CopyTo(grown, 0);
            for (var s = table.Length; s <= upTo; s++)
            {
                grown[s] = string.Create(CultureInfo.InvariantCulture, $"{s / 60:00}:{s % 60:00}");
            }
            texts = grown;
            return grown;
        }
    }
}
