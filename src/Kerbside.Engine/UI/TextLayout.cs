/*
 * Turns a string into display lines in a list the caller owns, with all widths taken from the
 * measurer passed in. Wrap cuts the text at newlines and, when wrapping is on, hands each
 * paragraph to WrapParagraph, which appends one or more lines. No state is kept between calls.
 */
namespace Kerbside.Engine.UI;

/// <summary>Breaks text into the lines that fit a width, at spaces where it can and inside a word where it must.</summary>
internal static class TextLayout
{
    /// <summary>
    /// Clears the list before filling it, and adds at least one line: empty text gives one empty
    /// line, and "a\n" gives "a" and an empty line.
    /// </summary>
    public static void Wrap(string text, float fontSize, float maxWidth, bool wrap, ITextMeasurer measurer, List<string> lines, bool bold = false)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(measurer);
        ArgumentNullException.ThrowIfNull(lines);
        lines.Clear();
        var start = 0;
        while (true)
        {
            var end = text.IndexOf('\n', start);
            var paragraph = end < 0 ? text.AsSpan(start) : text.AsSpan(start, end - start);
            if (paragraph.Length > 0 && paragraph[^1] == '\r')
            {
                // Drops the carriage return of a CRLF ending so it is neither measured nor drawn.
                paragraph = paragraph[..^1];
            }
            // A one-line text that fits is its own line: no copy of it is made.
            var whole = paragraph.Length == text.Length ? text : null;
            if (wrap)
            {
                WrapParagraph(paragraph, whole, fontSize, maxWidth, measurer, lines, bold);
            }
            else
            {
                lines.Add(whole ?? paragraph.ToString());
            }
            if (end < 0)
            {
                break;
            }
            start = end + 1;
        }
    }

    private static void WrapParagraph(ReadOnlySpan<char> p, string? whole, float fontSize, float maxWidth, ITextMeasurer m, List<string> lines, bool bold)
    {
        if (p.Length == 0 || m.Width(p, fontSize, bold) <= maxWidth)
        {
            lines.Add(whole ?? p.ToString());
            return;
        }
        var lineStart = 0;
        while (lineStart < p.Length)
        {
            var rest = p[lineStart..];
            if (m.Width(rest, fontSize, bold) <= maxWidth)
            {
                lines.Add(rest.ToString());
                return;
            }
            // The longest run of whole words that fits; else as many characters as fit (at least one).
            var breakAt = -1;
            // Stopping at the first prefix that is too wide assumes width never shrinks as
            // characters are added. With room for five equal characters, "aa bb cc" records 2,
            // then 5, and stops at 6.
            for (var i = 1; i <= rest.Length; i++)
            {
                if ((i == rest.Length || rest[i] == ' ') && m.Width(rest[..i], fontSize, bold) <= maxWidth)
                {
                    breakAt = i;
                }
                else if (m.Width(rest[..i], fontSize, bold) > maxWidth)
                {
                    break;
                }
            }
            if (breakAt <= 0)
            {
                // Taking one character even if it is too wide keeps lineStart advancing, so the
                // outer loop ends even at zero width.
                breakAt = 1;
                while (breakAt < rest.Length && m.Width(rest[..(breakAt + 1)], fontSize, bold) <= maxWidth)
                {
                    breakAt++;
                }
            }
            lines.Add(rest[..breakAt].TrimEnd(' ').ToString());
            lineStart += breakAt;
            // Spaces at a break belong to neither line; those opening a paragraph stay.
            while (lineStart < p.Length && p[lineStart] == ' ')
            {
                lineStart++;
            }
        }
    }
}
