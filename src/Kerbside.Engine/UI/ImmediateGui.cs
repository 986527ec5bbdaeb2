using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;

namespace Kerbside.Engine.UI;

/// <summary>A behaviour that draws immediate-mode labels each time the interface is drawn, above every canvas.</summary>
public interface IOnGui
{
    void OnGUI();
}

/// <summary>How an immediate-mode label looks.</summary>
public sealed class GuiStyle
{
    public TextAnchor alignment = TextAnchor.UpperLeft;

    /// <summary>Font size in screen pixels.</summary>
    public int fontSize = 14;

    public Color textColor = Color.White;
}

/// <summary>One recorded label: a screen rectangle in pixels (y down), its text and look.</summary>
public readonly record struct GuiLabel(Rect Rect, string Text, int FontSize, Color Color, TextAnchor Alignment);

/// <summary>Immediate-mode drawing calls, valid inside <see cref="IOnGui.OnGUI"/>.</summary>
public static class Gui
{
    private static readonly GuiStyle DefaultStyle = new();

    /// <summary>Records a label in a screen rectangle (pixels, y down from the top-left).</summary>
    public static void Label(Rect position, string text, GuiStyle? style = null)
    {
        var s = style ?? DefaultStyle;
        Runtime.Current.GetSystem<UiSystem>().RecordLabel(new GuiLabel(position, text ?? "", s.fontSize, s.textColor, s.alignment));
    }
}
