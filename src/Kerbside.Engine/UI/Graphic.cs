using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;

namespace Kerbside.Engine.UI;

/// <summary>
/// A widget that draws something in its rectangle. A graphic that is a raycast target
/// catches the pointer where it is drawn, topmost first.
/// </summary>
public abstract class Graphic : Behaviour
{
    public Color color = Color.White;

    public bool raycastTarget = true;

    /// <summary>The selectable that tints this graphic by its state, if any.</summary>
    internal Selectable? TintSource;

    public RectTransform rectTransform => (RectTransform)transform;

    /// <summary>The colour drawn: own colour, the selectable's state tint and the groups' alpha.</summary>
    public Color drawColor
    {
        get
        {
            var c = color;
            if (TintSource is { } s && EngineObject.IsAlive(s) && s.isActiveAndEnabled)
            {
                c *= s.CurrentTint;
            }
            return c.WithAlpha(c.A * CanvasGroup.AlphaOf(gameObject));
        }
    }

    internal abstract WidgetKind Kind { get; }
}
