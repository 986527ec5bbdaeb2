/*
 * Turns the text of a flag's value into a checked value, or throws a FormatException that
 * CommandLine catches and joins to the flag's name and the text given. Other exception types would
 * escape that catch. Parsing uses the invariant culture, so a value reads the same on every
 * machine.
 */
using System.Globalization;

namespace Kerbside.Engine.Hosting;

/// <summary>
/// Readers of flag values. Each throws a <see cref="FormatException"/> whose message says what
/// was expected; the command line turns it into one line naming the flag.
/// </summary>
public static class FlagValues
{
    public static string NonEmpty(string v) =>
        string.IsNullOrWhiteSpace(v) ? throw new FormatException("expected a name") : v;

    public static int WholeNumber(string v, int min, int max = int.MaxValue)
    {
        if (!int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n))
        {
            // TryParse fails alike on overflow and on bad text, so the digits after one sign
            // decide the message: "99999999999" is out of range, while "12a" or a lone "-" is not
            // an integer.
            var digits = v.StartsWith('-') || v.StartsWith('+') ? v[1..] : v;
            throw new FormatException(digits.Length > 0 && digits.All(char.IsAsciiDigit)
                ? $"out of range, expected an integer from {Show(min)} to {Show(max)}"
                : "expected an integer");
        }
        if (n < min || n > max)
        {
            throw new FormatException(max == int.MaxValue
                ? $"expected an integer of at least {Show(min)}"
                : $"expected an integer from {Show(min)} to {Show(max)}");
        }
        return n;
    }

    public static double NonNegative(string v)
    {
        // "NaN" and "Infinity" parse as doubles, and NaN passes d < 0 unnoticed, hence the
        // IsFinite test.
        if (!double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) || !double.IsFinite(d) || d < 0)
        {
            throw new FormatException("expected a number of seconds, 0 or more");
        }
        return d;
    }

    public static double Share(string v)
    {
        // Negating the range test also rejects NaN, for which both comparisons are false.
        if (!double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) || !(d >= 0 && d <= 1))
        {
            throw new FormatException("expected a number from 0 to 1");
        }
        return d;
    }

    public static ScreenSize Size(string v)
    {
        var parts = v.Split('x');
        // NumberStyles.None admits digits only, so signs and spaces fail; "1280X720" fails too, as
        // the split needs a lowercase x.
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
            && w > 0 && h > 0 && w <= 16384 && h <= 16384)
        {
            return new ScreenSize(w, h);
        }
        throw new FormatException("expected a size such as 1280x720, each side from 1 to 16384");
    }

    private static string Show(int n) => n.ToString(CultureInfo.InvariantCulture);
}
