using Kerbside.Engine.Core;

namespace Kerbside.Engine.UI;

public enum ImageType
{
    /// <summary>The sprite stretched over the rectangle.</summary>
    Simple,

    /// <summary>Corners kept at their size, edges and middle stretched (panels, buttons).</summary>
    Sliced,

    /// <summary>Only a share of the sprite shown, by <see cref="Image.fillAmount"/>.</summary>
    Filled,
}

public enum FillMethod
{
    Horizontal,
    Vertical,

    /// <summary>A sweep around the centre.</summary>
    Radial360,
}

/// <summary>An image widget: a sprite (or a plain rectangle) tinted by its colour, optionally partly filled.</summary>
public sealed class Image : Graphic
{
    public SpriteId sprite;

    public ImageType type;

    public FillMethod fillMethod;

    /// <summary>Where the fill starts: 0 = left (horizontal), bottom (vertical) or top (radial); 1 = the opposite side.</summary>
    public int fillOrigin;

    /// <summary>Radial fills sweep clockwise as seen on screen.</summary>
    public bool fillClockwise = true;

    /// <summary>Keeps the sprite's proportions inside the rectangle.</summary>
    public bool preserveAspect;

    private float fill = 1f;

    internal override WidgetKind Kind => WidgetKind.Image;

    /// <summary>The filled share, always within 0 to 1.</summary>
    public float fillAmount
    {
        get => fill;
        set => fill = float.IsNaN(value) ? 0f : Mathf.Clamp01(value);
    }

    /// <summary>Sizes the rectangle to the sprite's natural size.</summary>
    public void SetNativeSize()
    {
        var rt = rectTransform;
        var size = SpriteCatalog.NaturalSize(sprite);
        // With stretched anchors the natural size is what the rectangle ends up with, not the delta.
        var parentSize = rt.parent is RectTransform p ? p.rect.size : default;
        rt.sizeDelta = size - (parentSize * (rt.anchorMax - rt.anchorMin));
    }

    protected internal override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        fill = ((Image)source).fill;
    }
}
