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

    /// <summary>Plain white, and the panels and buttons sliced images stretch.</summary>
    public static readonly SpriteId White = new(1), RoundedPanel = new(2), Panel = new(3), Button = new(4), ButtonRound = new(5);

    /// <summary>Round parts and the slider's track and fill.</summary>
    public static readonly SpriteId Circle = new(6), Ring = new(7), Knob = new(8), SliderTrack = new(9), SliderFill = new(10);

    /// <summary>White at the top fading to clear at the bottom; clear in the middle darkening towards the corners.</summary>
    public static readonly SpriteId Gradient = new(11), Vignette = new(12);

    /// <summary>The name the sprite was registered with.</summary>
    public override string ToString() => SpriteCatalog.NameOf(this);
}
