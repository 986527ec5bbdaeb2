namespace Kerbside.Engine.UI;

/// <summary>
/// A picture widgets show, by its place in the <see cref="SpriteCatalog"/>. The drawing backend
/// paints each with the function it was registered with, so no image files are needed. The
/// engine's own are the widget parts below; a game registers its icons beside them.
/// </summary>
public readonly record struct SpriteId(int Index)
{
    /// <summary>No picture: an image draws a plain rectangle of its colour.</summary>
    public static readonly SpriteId None;

    public static readonly SpriteId White = new(1);
    public static readonly SpriteId RoundedPanel = new(2);
    public static readonly SpriteId Panel = new(3);
    public static readonly SpriteId Button = new(4);
    public static readonly SpriteId ButtonRound = new(5);
    public static readonly SpriteId Circle = new(6);
    public static readonly SpriteId Ring = new(7);
    public static readonly SpriteId Knob = new(8);
    public static readonly SpriteId SliderTrack = new(9);
    public static readonly SpriteId SliderFill = new(10);

    /// <summary>White at the top, fading to clear at the bottom.</summary>
    public static readonly SpriteId Gradient = new(11);

    /// <summary>Clear in the middle, darkening towards the corners.</summary>
    public static readonly SpriteId Vignette = new(12);

    /// <summary>The name the sprite was registered with.</summary>
    public override string ToString() => SpriteCatalog.NameOf(this);
}
