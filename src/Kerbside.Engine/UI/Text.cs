using Kerbside.Engine.Core;

namespace Kerbside.Engine.UI;

/// <summary>A text widget: content, font size, colour, alignment in its rectangle and word wrapping.</summary>
public sealed class Text : Graphic
{
    public string text = "";

    public int fontSize = 32;

    public TextAnchor alignment = TextAnchor.UpperLeft;

    /// <summary>Breaks lines to fit the rectangle's width; without it each line runs on.</summary>
    public bool wrap = true;

    public bool bold;

    private readonly List<string> lines = new();
    private string? linesText;
    private float linesFont = -1f;
    private float linesWidth = -1f;
    private bool linesWrap;
    private bool linesBold;
    private ITextMeasurer? linesMeasurer;

    internal override WidgetKind Kind => WidgetKind.Text;

    /// <summary>Width of the widest line unwrapped, in layout units.</summary>
    public float preferredWidth
    {
        get
        {
            var m = FixedTextMeasurer.ForRun();
            var widest = 0f;
            foreach (var line in text.Split('\n'))
            {
                widest = MathF.Max(widest, m.Width(line, fontSize, bold));
            }
            return widest;
        }
    }

    /// <summary>Height of the text wrapped to the current width, in layout units.</summary>
    public float preferredHeight
    {
        get
        {
            var m = FixedTextMeasurer.ForRun();
            var tmp = new List<string>();
            TextLayout.Wrap(text, fontSize, rectTransform.rect.width, wrap, m, tmp, bold);
            return tmp.Count * m.LineHeight(fontSize);
        }
    }

    /// <summary>The lines as drawn at a pixel font size in a pixel width; recomputed only when something changed.</summary>
    internal IReadOnlyList<string> LinesFor(float fontPx, float widthPx, ITextMeasurer m)
    {
        var content = text ?? "";
        if (!ReferenceEquals(content, linesText) || fontPx != linesFont || widthPx != linesWidth || wrap != linesWrap || bold != linesBold || m != linesMeasurer)
        {
            TextLayout.Wrap(content, fontPx, widthPx, wrap, m, lines, bold);
            linesText = content;
            linesBold = bold;
            linesFont = fontPx;
            linesWidth = widthPx;
            linesWrap = wrap;
            linesMeasurer = m;
        }
        return lines;
    }

    protected internal override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        linesText = null;
    }
}
