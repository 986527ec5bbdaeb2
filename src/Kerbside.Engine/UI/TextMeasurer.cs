using Kerbside.Engine.Core;

namespace Kerbside.Engine.UI;

/// <summary>
/// Measures text as it will be drawn. The window answers with its real font; runs without a
/// window use <see cref="FixedTextMeasurer"/>. Registered as a run service.
/// </summary>
public interface ITextMeasurer
{
    /// <summary>Width of one line of text at a font size, in the same units as the size.</summary>
    float Width(ReadOnlySpan<char> text, float fontSize);

    /// <summary>Width of one line in the bold face where it differs; bold glyphs are wider, so a wrap must measure them.</summary>
    float Width(ReadOnlySpan<char> text, float fontSize, bool bold) => Width(text, fontSize);

    /// <summary>Distance between the tops of two lines at a font size.</summary>
    float LineHeight(float fontSize);
}

/// <summary>A fixed metric: every character half the font size wide, lines 1.2 times the font size apart.</summary>
internal sealed class FixedTextMeasurer : ITextMeasurer
{
    public float Width(ReadOnlySpan<char> text, float fontSize) => text.Length * fontSize * 0.5f;

    public float LineHeight(float fontSize) => fontSize * 1.2f;

    /// <summary>The run's measurer, or the fixed metric when the host registered none.</summary>
    internal static ITextMeasurer ForRun() =>
        Runtime.Current.GetService<ITextMeasurer>() ?? Shared;

    private static readonly FixedTextMeasurer Shared = new();
}
