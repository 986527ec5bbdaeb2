using System.Numerics;

namespace Kerbside.Engine.UI;

/// <summary>What is known of each sprite without drawing it: its natural size in layout units.</summary>
public static class SpriteCatalog
{
    /// <summary>The size "set native size" gives an image showing the sprite.</summary>
    public static Vector2 NaturalSize(SpriteId id) => id switch
    {
        SpriteId.None or SpriteId.White => new(100f, 100f),
        SpriteId.RoundedPanel or SpriteId.Panel => new(600f, 400f),
        SpriteId.Button => new(320f, 110f),
        SpriteId.ButtonRound => new(140f, 140f),
        SpriteId.Circle or SpriteId.Ring => new(128f, 128f),
        SpriteId.Knob => new(64f, 64f),
        SpriteId.SliderTrack or SpriteId.SliderFill => new(400f, 32f),
        SpriteId.StarEmpty or SpriteId.StarFull => new(64f, 64f),
        SpriteId.Lock => new(72f, 88f),
        SpriteId.ArrowLeft or SpriteId.ArrowRight => new(96f, 128f),
        SpriteId.ArrowUp or SpriteId.ArrowDown => new(128f, 96f),
        SpriteId.Coin => new(72f, 72f),
        SpriteId.GaugeRing or SpriteId.GaugeFill => new(220f, 220f),
        SpriteId.SteeringWheel => new(300f, 300f),
        SpriteId.PedalGas => new(140f, 240f),
        SpriteId.PedalBrake => new(160f, 180f),
        SpriteId.PageDot => new(24f, 24f),
        SpriteId.PageDotSelected => new(36f, 36f),
        SpriteId.Gradient or SpriteId.Vignette => new(256f, 256f),
        _ => new(96f, 96f),
    };

    /// <summary>Width of the border that stays unscaled when a sliced image stretches the sprite.</summary>
    public static float SliceBorder(SpriteId id) => id switch
    {
        SpriteId.RoundedPanel => 32f,
        SpriteId.Button or SpriteId.SliderTrack or SpriteId.SliderFill => 16f,
        SpriteId.Panel => 8f,
        _ => 0f,
    };
}
