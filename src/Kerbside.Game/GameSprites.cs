/*
 * Paints the game's pictures from signed-distance shapes, with no image files. Each static field
 * passes a name, a natural size and a painting callback through Add to the sprite catalogue and
 * keeps the id it gets back. The class has no static constructor, so it is the field read in
 * Register that makes all the initialisers run, in textual order. A callback works in layers: a
 * later Fill covers an earlier one, and Erase cuts through what is painted so far, so the order of
 * the calls is part of the picture. Sizes are fractions of the sprite's sides, with y growing
 * downwards.
 */
using System.Numerics;
using Kerbside.Engine.UI;
using static Kerbside.Engine.UI.Shapes;

namespace Kerbside.Game;

/// <summary>
/// The game's own pictures: stars, coins, arrows, the driving controls and the icons, each
/// registered in the engine's sprite catalogue with its natural size and the way it is painted.
/// Most are white so that a widget's colour tints them; stars and the coin carry their own gold.
/// A new icon is one line here.
/// </summary>
public static class GameSprites
{
    /// <summary>
    /// The colours stand above the sprites because static initialisers run from top to bottom: a
    /// callback that ran during registration would otherwise read an all-zero colour.
    /// </summary>
    private static readonly Vector4 White = new(1f, 1f, 1f, 1f);
    /// <summary>
    /// The lower end of the gradients on the coin and the full star; it is not used as a flat
    /// colour.
    /// </summary>
    private static readonly Vector4 Gold = new(1f, 0.78f, 0.18f, 1f);
    private static readonly Vector4 DarkGold = new(0.78f, 0.5f, 0.08f, 1f);

    /// <summary>
    /// The outer star has the same centre and radii as the one in GoldStar, so exchanging the empty
    /// star for the full one does not shift the outline. Keep the two in step.
    /// </summary>
    public static readonly SpriteId StarEmpty = Add(nameof(StarEmpty), new(64f, 64f), g =>
    {
        var c = g.Centre;
        var k = g.ShortSide;
        g.Fill(Star(c + new Vector2(0, k * 0.04f), k * 0.48f, k * 0.22f), new Vector4(0.2f, 0.22f, 0.26f, 0.85f));
        g.Fill(Star(c + new Vector2(0, k * 0.04f), k * 0.4f, k * 0.17f), new Vector4(0.42f, 0.45f, 0.5f, 0.9f));
    });

    public static readonly SpriteId StarFull = Add(nameof(StarFull), new(64f, 64f), GoldStar);

    /// <summary>
    /// Painted from back to front: shackle, body, then the keyhole, which has to come last to cut
    /// through the body.
    /// </summary>
    public static readonly SpriteId Lock = Add(nameof(Lock), new(72f, 88f), g =>
    {
        var k = g.ShortSide;
        float w = g.Width;
        // The second argument is half the size: 0.68 of the height plus and minus 0.28 puts the
        // body between 0.40 and 0.96.
        var body = Box(g.At(0.5f, 0.68f), g.At(0.4f, 0.28f), k * 0.1f);
        // With y downwards, 180 to 360 degrees is the upper half circle. Its ends lie at 0.5 -
        // 0.26 = 0.24 and 0.5 + 0.26 = 0.76 of the width, where the two straight legs take over.
        g.Fill(Arc(g.At(0.5f, 0.38f), w * 0.26f, w * 0.12f, 180f, 360f), new Vector4(0.85f, 0.85f, 0.88f, 1f));
        // The legs run down to 0.45 of the height, past the body's top edge at 0.40, so the body
        // covers their ends and no gap shows.
        g.Fill(Segment(g.At(0.24f, 0.38f), g.At(0.24f, 0.45f), w * 0.12f), new Vector4(0.85f, 0.85f, 0.88f, 1f));
        g.Fill(Segment(g.At(0.76f, 0.38f), g.At(0.76f, 0.45f), w * 0.12f), new Vector4(0.85f, 0.85f, 0.88f, 1f));
        g.Fill(body, g.Shade(1f, 0.86f));
        g.Erase(Union(Circle(g.At(0.5f, 0.63f), w * 0.09f), Segment(g.At(0.5f, 0.63f), g.At(0.5f, 0.78f), w * 0.08f)));
    });

    /// <summary>
    /// Six corners in order round the outline: outer end, tip, outer end, then back along the inner
    /// side through the notch at (0.5, 0.5). The right arrow has the same corners with x mirrored,
    /// so its tip is at 0.74 instead of 0.26.
    /// </summary>
    public static readonly SpriteId ArrowLeft = Add(nameof(ArrowLeft), new(96f, 128f), Arrow((0.72f, 0.12f), (0.26f, 0.5f), (0.72f, 0.88f), (0.72f, 0.7f), (0.5f, 0.5f), (0.72f, 0.3f)));

    public static readonly SpriteId ArrowRight = Add(nameof(ArrowRight), new(96f, 128f), Arrow((0.28f, 0.12f), (0.28f, 0.3f), (0.5f, 0.5f), (0.28f, 0.7f), (0.28f, 0.88f), (0.74f, 0.5f)));

    /// <summary>
    /// The side arrows' shape with x and y exchanged, and so are the sides of the sprite: 128 by 96
    /// instead of 96 by 128.
    /// </summary>
    public static readonly SpriteId ArrowUp = Add(nameof(ArrowUp), new(128f, 96f), Arrow((0.12f, 0.72f), (0.3f, 0.72f), (0.5f, 0.5f), (0.7f, 0.72f), (0.88f, 0.72f), (0.5f, 0.26f)));

    public static readonly SpriteId ArrowDown = Add(nameof(ArrowDown), new(128f, 96f), Arrow((0.12f, 0.28f), (0.5f, 0.74f), (0.88f, 0.28f), (0.7f, 0.28f), (0.5f, 0.5f), (0.3f, 0.28f)));

    public static readonly SpriteId Coin = Add(nameof(Coin), new(72f, 72f), g =>
    {
        var c = g.Centre;
        var k = g.ShortSide;
        float h = g.Height;
        // At 72 units the disc's radius is 35 and the face painted over it has 30.24, which leaves
        // a dark rim 4.76 wide.
        g.Fill(Circle(c, (k / 2f) - 1), DarkGold);
        // The blend follows the height in the whole sprite, not in the face: the face reaches from
        // 0.08 to 0.92 of the height, so neither end colour is met in full.
        g.Fill(Circle(c, k * 0.42f), p => Vector4.Lerp(new Vector4(1f, 0.9f, 0.4f, 1f), Gold, p.Y / h));
        g.Fill(Ring(c, k * 0.32f, k * 0.04f), DarkGold);
        g.Fill(Box(c, new Vector2(k * 0.05f, k * 0.16f), k * 0.03f), DarkGold);
    });

    public static readonly SpriteId GaugeRing = Add(nameof(GaugeRing), new(220f, 220f), g =>
    {
        var c = g.Centre;
        var k = g.ShortSide;
        g.Fill(Ring(c, k * 0.42f, k * 0.12f), new Vector4(1f, 1f, 1f, 0.35f));
        // Same radius but a slightly wider band, so it shows as a fainter edge on both sides of
        // the first.
        g.Fill(Ring(c, k * 0.42f, k * 0.13f), new Vector4(1f, 1f, 1f, 0.15f));
    });

    public static readonly SpriteId GaugeFill = Add(nameof(GaugeFill), new(220f, 220f), g =>
    {
        var c = g.Centre;
        var k = g.ShortSide;
        // Radius and width equal those of GaugeRing's first band, so the fill lies exactly over
        // the track; change them together.
        g.Fill(Ring(c, k * 0.42f, k * 0.12f), White);
    });

    public static readonly SpriteId SteeringWheel = Add(nameof(SteeringWheel), new(300f, 300f), Wheel);

    public static readonly SpriteId PedalGas = Add(nameof(PedalGas), new(140f, 240f), g => Pedal(g, ribs: 6));

    public static readonly SpriteId PedalBrake = Add(nameof(PedalBrake), new(160f, 180f), g => Pedal(g, ribs: 4));

    public static readonly SpriteId PageDot = Add(nameof(PageDot), new(24f, 24f), Dot);

    /// <summary>
    /// The same painter as PageDot: only the natural size differs, which gives a radius of 17
    /// instead of 11.
    /// </summary>
    public static readonly SpriteId PageDotSelected = Add(nameof(PageDotSelected), new(36f, 36f), Dot);

    public static readonly SpriteId IconPause = Add(nameof(IconPause), new(96f, 96f), g =>
    {
        var k = g.ShortSide;
        // Centres 0.3 apart less two half widths of 0.09 leave a gap of 0.12 between the bars,
        // 11.52 units at 96.
        g.Fill(Box(g.Around(-0.15f, 0), new Vector2(k * 0.09f, k * 0.3f), k * 0.03f), White);
        g.Fill(Box(g.Around(0.15f, 0), new Vector2(k * 0.09f, k * 0.3f), k * 0.03f), White);
    });

    public static readonly SpriteId IconPlay = Add(nameof(IconPlay), new(96f, 96f), g =>
    {
        var k = g.ShortSide;
        // The triangle reaches further right (0.3) than left (-0.2), which brings its centre of
        // area to about -0.03, close to the middle of the sprite.
        g.Fill(Grow(Polygon(g.Around(-0.2f, -0.3f), g.Around(-0.2f, 0.3f), g.Around(0.3f, 0f)), k * 0.03f), White);
    });

    public static readonly SpriteId IconHome = Add(nameof(IconHome), new(96f, 96f), g =>
    {
        var k = g.ShortSide;
        g.Fill(Grow(Polygon(g.Around(0f, -0.36f), g.Around(-0.38f, 0f), g.Around(-0.27f, 0f), g.Around(-0.27f, 0.33f), g.Around(0.27f, 0.33f), g.Around(0.27f, 0f), g.Around(0.38f, 0f)), k * 0.02f), White);
        g.Erase(Box(g.Around(0f, 0.2f), new Vector2(k * 0.08f, k * 0.14f), k * 0.02f));
    });

    public static readonly SpriteId IconRestart = Add(nameof(IconRestart), new(96f, 96f), g =>
    {
        var c = g.Centre;
        var k = g.ShortSide;
        // The arc sweeps 280 degrees clockwise from the upper right and leaves 80 degrees open at
        // the upper left.
        g.Fill(Arc(c, k * 0.28f, k * 0.1f, -60f, 220f), White);
        // The arrowhead sits over the arc's -60 degree end, near (0.14, -0.24), so the two must be
        // moved together.
        g.Fill(Polygon(g.Around(0.1f, -0.44f), g.Around(0.34f, -0.28f), g.Around(0.08f, -0.1f)), White);
    });

    public static readonly SpriteId IconNext = Add(nameof(IconNext), new(96f, 96f), g =>
    {
        var k = g.ShortSide;
        // The tip at 0.04 runs past the second triangle's flat side at 0, so the two join into one
        // shape.
        g.Fill(Grow(Polygon(g.Around(-0.32f, -0.28f), g.Around(-0.32f, 0.28f), g.Around(0.04f, 0f)), k * 0.02f), White);
        g.Fill(Grow(Polygon(g.Around(0.0f, -0.28f), g.Around(0.0f, 0.28f), g.Around(0.3f, 0f)), k * 0.02f), White);
    });

    public static readonly SpriteId IconBack = Add(nameof(IconBack), new(96f, 96f), g =>
    {
        var k = g.ShortSide;
        g.Fill(Segment(g.Around(-0.28f, 0f), g.Around(0.3f, 0f), k * 0.12f), White);
        g.Fill(Segment(g.Around(-0.3f, 0f), g.Around(-0.05f, -0.26f), k * 0.12f), White);
        g.Fill(Segment(g.Around(-0.3f, 0f), g.Around(-0.05f, 0.26f), k * 0.12f), White);
    });

    public static readonly SpriteId IconClose = Add(nameof(IconClose), new(96f, 96f), g =>
    {
        var k = g.ShortSide;
        g.Fill(Segment(g.Around(-0.25f, -0.25f), g.Around(0.25f, 0.25f), k * 0.13f), White);
        g.Fill(Segment(g.Around(-0.25f, 0.25f), g.Around(0.25f, -0.25f), k * 0.13f), White);
    });

    public static readonly SpriteId IconCheck = Add(nameof(IconCheck), new(96f, 96f), g =>
    {
        var k = g.ShortSide;
        // Both strokes use the point (-0.08, 0.24), which closes the corner of the tick.
        g.Fill(Segment(g.Around(-0.3f, 0.02f), g.Around(-0.08f, 0.24f), k * 0.13f), White);
        g.Fill(Segment(g.Around(-0.08f, 0.24f), g.Around(0.32f, -0.22f), k * 0.13f), White);
    });

    public static readonly SpriteId IconSettings = Add(nameof(IconSettings), new(96f, 96f), g =>
    {
        var c = g.Centre;
        var k = g.ShortSide;
        // The list starts with the hub, radius 0.28; the spokes added below reach 0.38, so only
        // their outer parts stand out as teeth.
        var teeth = new List<SpritePainter.Sdf> { Circle(c, k * 0.28f) };
        for (var i = 0; i < 8; i++)
        {
            // Eight spokes, 45 degrees apart, each starting at the centre and so crossing the
            // place of the hole.
            teeth.Add(Segment(c, c + (Dir(i * 45f) * k * 0.38f), k * 0.13f));
        }
        // The hole is taken from the finished union. Taken from the hub alone, it would be filled
        // again by the spokes.
        g.Fill(Minus(Union(teeth.ToArray()), Circle(c, k * 0.12f)), White);
    });

    public static readonly SpriteId IconSound = Add(nameof(IconSound), new(96f, 96f), g => Speaker(g, on: true));

    public static readonly SpriteId IconSoundOff = Add(nameof(IconSoundOff), new(96f, 96f), g => Speaker(g, on: false));

    public static readonly SpriteId IconMusic = Add(nameof(IconMusic), new(96f, 96f), g =>
    {
        var k = g.ShortSide;
        g.Fill(Circle(g.Around(-0.18f, 0.24f), k * 0.11f), White);
        g.Fill(Circle(g.Around(0.22f, 0.16f), k * 0.11f), White);
        // The stem stands 0.09 right of its note head's centre, inside the head's radius of 0.11,
        // so they touch; the second stem does the same at 0.22 + 0.09 = 0.31.
        g.Fill(Segment(g.Around(-0.09f, 0.24f), g.Around(-0.09f, -0.26f), k * 0.06f), White);
        g.Fill(Segment(g.Around(0.31f, 0.16f), g.Around(0.31f, -0.34f), k * 0.06f), White);
        g.Fill(Segment(g.Around(-0.09f, -0.26f), g.Around(0.31f, -0.34f), k * 0.12f), White);
    });

    public static readonly SpriteId IconVideo = Add(nameof(IconVideo), new(96f, 96f), g =>
    {
        var k = g.ShortSide;
        g.Fill(Box(g.Around(-0.08f, 0f), new Vector2(k * 0.26f, k * 0.2f), k * 0.06f), White);
        g.Fill(Polygon(g.Around(0.16f, -0.02f), g.Around(0.4f, -0.18f), g.Around(0.4f, 0.18f), g.Around(0.16f, 0.02f)), White);
    });

    public static readonly SpriteId IconShop = Add(nameof(IconShop), new(96f, 96f), g =>
    {
        var k = g.ShortSide;
        g.Fill(Grow(Polygon(g.Around(-0.38f, -0.22f), g.Around(0.36f, -0.22f), g.Around(0.26f, 0.12f), g.Around(-0.26f, 0.12f)), k * 0.02f), White);
        g.Fill(Segment(g.Around(-0.42f, -0.34f), g.Around(-0.32f, -0.22f), k * 0.06f), White);
        g.Fill(Circle(g.Around(-0.18f, 0.28f), k * 0.07f), White);
        g.Fill(Circle(g.Around(0.18f, 0.28f), k * 0.07f), White);
    });

    public static readonly SpriteId IconGift = Add(nameof(IconGift), new(96f, 96f), g =>
    {
        var k = g.ShortSide;
        g.Fill(Box(g.Around(0f, 0.12f), new Vector2(k * 0.3f, k * 0.22f), k * 0.03f), White);
        g.Fill(Box(g.Around(0f, -0.14f), new Vector2(k * 0.36f, k * 0.07f), k * 0.03f), White);
        // The ribbon is cut once box and lid are both painted, so it splits both. The loops come
        // after it because they reach into its width near the middle and would lose a piece.
        g.Erase(Box(g.Around(0f, 0.05f), new Vector2(k * 0.05f, k * 0.34f)));
        g.Fill(Ring(g.Around(-0.12f, -0.3f), k * 0.09f, k * 0.05f), White);
        g.Fill(Ring(g.Around(0.12f, -0.3f), k * 0.09f, k * 0.05f), White);
    });

    public static readonly SpriteId IconRate = Add(nameof(IconRate), new(96f, 96f), RateStar);

    public static readonly SpriteId IconMoreGames = Add(nameof(IconMoreGames), new(96f, 96f), g =>
    {
        var k = g.ShortSide;
        foreach (var (x, y) in new[] { (-0.17f, -0.17f), (0.17f, -0.17f), (-0.17f, 0.17f), (0.17f, 0.17f) })
        {
            // Half a side is 0.13 and the centres are 0.34 apart, which leaves 0.08 between the
            // squares.
            g.Fill(Box(g.Around(x, y), new Vector2(k * 0.13f), k * 0.04f), White);
        }
    });

    public static readonly SpriteId IconPrivacy = Add(nameof(IconPrivacy), new(96f, 96f), g =>
    {
        var k = g.ShortSide;
        g.Fill(Grow(Polygon(g.Around(0f, -0.38f), g.Around(0.3f, -0.26f), g.Around(0.26f, 0.1f), g.Around(0f, 0.38f), g.Around(-0.26f, 0.1f), g.Around(-0.3f, -0.26f)), k * 0.02f), White);
        g.Erase(Union(Segment(g.Around(-0.12f, 0f), g.Around(-0.02f, 0.1f), k * 0.07f), Segment(g.Around(-0.02f, 0.1f), g.Around(0.14f, -0.1f), k * 0.07f)));
    });

    public static readonly SpriteId IconCar = Add(nameof(IconCar), new(96f, 96f), g =>
    {
        var k = g.ShortSide;
        g.Fill(Box(g.Around(0f, 0.05f), new Vector2(k * 0.4f, k * 0.12f), k * 0.06f), White);
        g.Fill(Grow(Polygon(g.Around(-0.22f, -0.04f), g.Around(-0.12f, -0.24f), g.Around(0.14f, -0.24f), g.Around(0.26f, -0.04f)), k * 0.02f), White);
        // The wheel arches are cut with radius 0.11 and the wheels then filled with 0.08, so a
        // clear ring 0.03 wide parts each wheel from the body.
        g.Erase(Union(Circle(g.Around(-0.22f, 0.18f), k * 0.11f), Circle(g.Around(0.22f, 0.18f), k * 0.11f)));
        g.Fill(Circle(g.Around(-0.22f, 0.18f), k * 0.08f), White);
        g.Fill(Circle(g.Around(0.22f, 0.18f), k * 0.08f), White);
    });

    public static readonly SpriteId IconWalk = Add(nameof(IconWalk), new(96f, 96f), g =>
    {
        var k = g.ShortSide;
        g.Fill(Circle(g.Around(0.02f, -0.32f), k * 0.08f), White);
        g.Fill(Segment(g.Around(0f, -0.18f), g.Around(-0.04f, 0.06f), k * 0.11f), White);
        g.Fill(Segment(g.Around(-0.04f, 0.06f), g.Around(-0.18f, 0.36f), k * 0.09f), White);
        g.Fill(Segment(g.Around(-0.04f, 0.06f), g.Around(0.14f, 0.34f), k * 0.09f), White);
        g.Fill(Segment(g.Around(0f, -0.14f), g.Around(-0.2f, 0.02f), k * 0.07f), White);
        g.Fill(Segment(g.Around(0f, -0.14f), g.Around(0.18f, -0.02f), k * 0.07f), White);
    });

    public static readonly SpriteId IconDrive = Add(nameof(IconDrive), new(96f, 96f), Wheel);

    public static readonly SpriteId IconGetOut = Add(nameof(IconGetOut), new(96f, 96f), g =>
    {
        var k = g.ShortSide;
        g.Fill(Box(g.Around(-0.14f, 0f), new Vector2(k * 0.18f, k * 0.32f), k * 0.03f), White);
        // Cutting a smaller box out of the first leaves a door frame 0.07 thick. The arrow is
        // painted afterwards because it starts inside this opening.
        g.Erase(Box(g.Around(-0.14f, 0f), new Vector2(k * 0.11f, k * 0.25f)));
        g.Fill(Segment(g.Around(-0.06f, 0f), g.Around(0.34f, 0f), k * 0.09f), White);
        g.Fill(Segment(g.Around(0.36f, 0f), g.Around(0.2f, -0.15f), k * 0.09f), White);
        g.Fill(Segment(g.Around(0.36f, 0f), g.Around(0.2f, 0.15f), k * 0.09f), White);
    });

    public static readonly SpriteId IconCamera = Add(nameof(IconCamera), new(96f, 96f), g =>
    {
        var k = g.ShortSide;
        g.Fill(Box(g.Around(0f, 0.04f), new Vector2(k * 0.38f, k * 0.24f), k * 0.06f), White);
        g.Fill(Box(g.Around(-0.1f, -0.22f), new Vector2(k * 0.12f, k * 0.06f), k * 0.02f), White);
        // Cut at 0.15 and refilled at 0.09, which leaves a clear ring 0.06 wide round the lens.
        g.Erase(Circle(g.Around(0f, 0.04f), k * 0.15f));
        g.Fill(Circle(g.Around(0f, 0.04f), k * 0.09f), White);
    });

    public static readonly SpriteId IconMapArrow = Add(nameof(IconMapArrow), new(96f, 96f), g =>
    {
        var k = g.ShortSide;
        g.Fill(Grow(Polygon(g.Around(0f, -0.4f), g.Around(0.3f, 0.36f), g.Around(0f, 0.2f), g.Around(-0.3f, 0.36f)), k * 0.02f), White);
    });

    public static readonly SpriteId IconParking = Add(nameof(IconParking), new(96f, 96f), g =>
    {
        var c = g.Centre;
        var k = g.ShortSide;
        g.Fill(Box(c, new Vector2(k * 0.42f), k * 0.1f), White);
        // The letter is cut out of the square as one union. The bowl is a right half circle about
        // y = -0.1 with radius 0.13, so its ends are at -0.23 and 0.03, the heights of the two
        // bars that tie it to the stem.
        g.Erase(Union(Segment(g.Around(-0.12f, -0.26f), g.Around(-0.12f, 0.28f), k * 0.11f), Arc(g.Around(0.0f, -0.1f), k * 0.13f, k * 0.1f, -90f, 90f),
            Segment(g.Around(-0.12f, -0.23f), g.Around(0f, -0.23f), k * 0.1f), Segment(g.Around(-0.12f, 0.03f), g.Around(0f, 0.03f), k * 0.1f)));
    });

    public static readonly SpriteId IconWeapon = Add(nameof(IconWeapon), new(96f, 96f), g =>
    {
        var k = g.ShortSide;
        g.Fill(Grow(Polygon(g.Around(0.34f, -0.36f), g.Around(0.38f, -0.4f), g.Around(0.3f, -0.22f), g.Around(-0.08f, 0.14f), g.Around(-0.14f, 0.08f), g.Around(0.22f, -0.3f)), k * 0.02f), White);
        g.Fill(Segment(g.Around(-0.2f, 0.02f), g.Around(-0.02f, 0.2f), k * 0.07f), White);
        g.Fill(Segment(g.Around(-0.12f, 0.12f), g.Around(-0.3f, 0.3f), k * 0.09f), White);
    });

    public static readonly SpriteId IconGrenade = Add(nameof(IconGrenade), new(96f, 96f), g =>
    {
        var k = g.ShortSide;
        g.Fill(Circle(g.Around(0f, 0.08f), k * 0.27f), White);
        g.Fill(Box(g.Around(0f, -0.22f), new Vector2(k * 0.1f, k * 0.08f), k * 0.02f), White);
        g.Fill(Arc(g.Around(0.16f, -0.22f), k * 0.1f, k * 0.04f, 180f, 360f), White);
    });

    /// <summary>
    /// Register reads this field to start the class's initialisers. If it is renamed or removed,
    /// that read must move to another field.
    /// </summary>
    public static readonly SpriteId IconTimer = Add(nameof(IconTimer), new(96f, 96f), g =>
    {
        var k = g.ShortSide;
        g.Fill(Ring(g.Around(0f, 0.04f), k * 0.3f, k * 0.08f), White);
        g.Fill(Box(g.Around(0f, -0.36f), new Vector2(k * 0.08f, k * 0.04f), k * 0.02f), White);
        // Both hands start at the dial's centre, which lies 0.04 below the sprite's.
        g.Fill(Segment(g.Around(0f, 0.04f), g.Around(0f, -0.14f), k * 0.07f), White);
        g.Fill(Segment(g.Around(0f, 0.04f), g.Around(0.12f, 0.1f), k * 0.07f), White);
    });

    /// <summary>Makes sure the game's sprites are in the catalogue: the window paints them all before any scene is built.</summary>
    public static void Register() => _ = IconTimer;

    /// <summary>
    /// Callers pass the field's own name through nameof, so renaming a field also renames its entry
    /// in the catalogue.
    /// </summary>
    private static SpriteId Add(string name, Vector2 naturalSize, Action<SpritePainter> paint) => SpriteCatalog.Register(name, naturalSize, paint);

    /// <summary>A chevron through points at fractions of the sprite's width and height.</summary>
    private static Action<SpritePainter> Arrow(params (float X, float Y)[] points) =>
        g => g.Fill(Grow(Polygon([.. points.Select(p => g.At(p.X, p.Y))]), g.ShortSide * 0.04f), White);

    /// <summary>
    /// Shared shape of the full star: a dark star with a smaller one over it, shaded down the
    /// sprite's height as on the coin. What stays uncovered is the rim.
    /// </summary>
    private static void GoldStar(SpritePainter g)
    {
        var c = g.Centre;
        var k = g.ShortSide;
        float h = g.Height;
        var outer = Star(c + new Vector2(0, k * 0.04f), k * 0.48f, k * 0.22f);
        g.Fill(outer, DarkGold);
        g.Fill(Star(c + new Vector2(0, k * 0.04f), k * 0.41f, k * 0.18f), p => Vector4.Lerp(new Vector4(1f, 0.92f, 0.45f, 1f), Gold, p.Y / h));
    }

    private static void RateStar(SpritePainter g)
    {
        var c = g.Centre;
        var k = g.ShortSide;
        g.Fill(Star(c + new Vector2(0, k * 0.04f), k * 0.44f, k * 0.2f), White);
    }

    /// <summary>
    /// Serves both the 300-unit steering control and the 96-unit drive icon, so every measure is a
    /// fraction of the sprite and a change here shows in both.
    /// </summary>
    private static void Wheel(SpritePainter g)
    {
        var c = g.Centre;
        var k = g.ShortSide;
        var grey = new Vector4(0.92f, 0.92f, 0.94f, 1f);
        g.Fill(Ring(c, k * 0.4f, k * 0.11f), g.Shade(1f, 0.8f));
        g.Fill(Circle(c, k * 0.11f), grey);
        // The spokes end 0.36 to 0.37 from the centre, within the rim's band around 0.4, so they
        // meet it without a gap.
        g.Fill(Segment(c, g.Around(-0.36f, -0.04f), k * 0.08f), grey);
        g.Fill(Segment(c, g.Around(0.36f, -0.04f), k * 0.08f), grey);
        g.Fill(Segment(c, g.Around(0f, 0.37f), k * 0.09f), grey);
    }

    /// <summary>
    /// Draws a pedal of any proportions with evenly spaced ribs. There must be at least two ribs,
    /// since the spacing divides by ribs - 1.
    /// </summary>
    private static void Pedal(SpritePainter g, int ribs)
    {
        var c = g.Centre;
        float w = g.Width;
        float h = g.Height;
        g.Fill(Box(c, c - new Vector2(2f), w * 0.16f), new Vector4(0.55f, 0.56f, 0.6f, 1f));
        // The face is smaller than the base and sits 2 units higher. On the 140 by 240 pedal the
        // base spans 2 to 238 and the face 4 to 232, so the base shows 2 units above and 6 below,
        // like a thick lower edge.
        g.Fill(Box(c - new Vector2(0, 2f), c - new Vector2(5f, 6f), w * 0.14f), g.Shade(1f, 0.86f));
        for (var i = 0; i < ribs; i++)
        {
            // The first rib is at 0.18 of the height and the last at 0.82. With six ribs on 240
            // units they go from 43.2 to 196.8 in steps of 30.72; the float factor keeps the
            // division from being an integer one.
            var y = h * (0.18f + (0.64f * i / (ribs - 1)));
            g.Fill(Box(new Vector2(w / 2f, y), new Vector2(w * 0.3f, h * 0.022f), h * 0.02f), new Vector4(0.6f, 0.62f, 0.66f, 1f));
        }
    }

    /// <summary>
    /// The loudspeaker is the same in both states, so switching the icon changes only what stands
    /// to its right.
    /// </summary>
    private static void Speaker(SpritePainter g, bool on)
    {
        var k = g.ShortSide;
        g.Fill(Grow(Polygon(g.Around(-0.34f, -0.1f), g.Around(-0.18f, -0.1f), g.Around(0.02f, -0.3f), g.Around(0.02f, 0.3f), g.Around(-0.18f, 0.1f), g.Around(-0.34f, 0.1f)), k * 0.02f), White);
        if (on)
        {
            // Both waves are centred on the cone's mouth at 0.02 and open 50 degrees above and
            // below the horizontal, facing right.
            g.Fill(Arc(g.Around(0.02f, 0f), k * 0.16f, k * 0.06f, -50f, 50f), White);
            g.Fill(Arc(g.Around(0.02f, 0f), k * 0.3f, k * 0.06f, -50f, 50f), White);
        }
        else
        {
            g.Fill(Segment(g.Around(0.14f, -0.14f), g.Around(0.36f, 0.14f), k * 0.08f), White);
            g.Fill(Segment(g.Around(0.14f, 0.14f), g.Around(0.36f, -0.14f), k * 0.08f), White);
        }
    }

    /// <summary>
    /// One unit less than half the side keeps the circle's edge just inside the sprite.
    /// </summary>
    private static void Dot(SpritePainter g) => g.Fill(Circle(g.Centre, (g.ShortSide / 2f) - 1), White);
}
