/*
 * Chooses the pixel size of each sprite and paints its picture from filled and erased shapes. A
 * caller asks PixelSize first, creates a painter of that size and passes it to Paint, which reads
 * width and height back from the painter and scales nearly all its geometry by them. Paint
 * switches on the id and layers Fill and Erase calls, so the order within a case is part of the
 * picture: later fills cover earlier ones, and an Erase cuts only what is already there. The class
 * keeps no changing state; all output goes into the painter it is given.
 */
using System.Numerics;
using Kerbside.Engine.UI;
using static Kerbside.Desktop.Canvas.Shapes;

namespace Kerbside.Desktop.Canvas;

/// <summary>
/// Draws every sprite of the game with our own painter. Most are white with soft shading so
/// that a widget's colour tints them; stars and the coin carry their own gold.
/// </summary>
internal static class SpriteArt
{
    private static readonly Vector4 White = new(1f, 1f, 1f, 1f);
    /// <summary>
    /// Colours are RGBA with components from 0 to 1. Gold is the lower end of the gradients on the
    /// full star and the coin, and DarkGold is their rim, so changing either affects both sprites.
    /// </summary>
    private static readonly Vector4 Gold = new(1f, 0.78f, 0.18f, 1f);
    private static readonly Vector4 DarkGold = new(0.78f, 0.5f, 0.08f, 1f);

    /// <summary>The size in pixels a sprite is painted at; sliced sprites keep their border at one pixel per layout unit.</summary>
    public static (int Width, int Height) PixelSize(SpriteId id)
    {
        // These sizes are fixed because Paint uses corner radii and insets in whole pixels for
        // most of these sprites. Change a size here and the matching numbers in Paint need
        // checking too.
        switch (id)
        {
            case SpriteId.RoundedPanel:
                return (96, 96);
            case SpriteId.Panel:
                return (24, 24);
            case SpriteId.Button:
                return (48, 48);
            case SpriteId.SliderTrack:
            case SpriteId.SliderFill:
                return (48, 32);
            case SpriteId.White:
            case SpriteId.None:
                return (8, 8);
        }
        // Other sprites are painted at one and a half times their natural size, which leaves spare
        // pixels when they are drawn a little larger.
        var natural = SpriteCatalog.NaturalSize(id) * 1.5f;
        // Caps the longer side at 192 pixels and keeps the proportions; the outer Min stops small
        // sprites from being enlarged. A natural size of 256 × 128 becomes 384 × 192, k is 0.5 and
        // the result is 192 × 96, while 64 × 64 stays at 96 × 96 with k at 1.
        var k = MathF.Min(1f, 192f / MathF.Max(natural.X, natural.Y));
        // Rounding up keeps a fractional side from losing its last partial pixel, and keeps a very
        // thin sprite at least one pixel wide.
        return ((int)MathF.Ceiling(natural.X * k), (int)MathF.Ceiling(natural.Y * k));
    }

    /// <summary>
    /// Expects a painter created for this sprite's size. It writes only to that painter, so calls
    /// with different painters share nothing changeable in this class.
    /// </summary>
    public static void Paint(SpriteId id, SpritePainter g)
    {
        float w = g.Width, h = g.Height;
        // The shorter side is the unit for most radii and strokes, so round shapes stay round and
        // fit in a canvas that is not square.
        var k = MathF.Min(w, h);
        var c = new Vector2(w / 2f, h / 2f);
        // U places a point by fractions of the width and height from the top left corner, so it
        // stretches with the canvas. Y grows downwards.
        Vector2 U(float x, float y) => new(x * w, y * h);
        // Q places a point relative to the centre in units of the shorter side, so it does not
        // stretch. On a 96 × 96 canvas Q(0.25, -0.25) is 24 pixels right of the centre and 24
        // above it.
        Vector2 Q(float x, float y) => c + (new Vector2(x, y) * k);
        // Makes an opaque grey that runs linearly from top to bottom over the whole canvas, not
        // over the shape being filled. Shade(1, 0.84) gives 0.92 at half height.
        Func<Vector2, Vector4> Shade(float top, float bottom) => p => new Vector4(new Vector3(top + ((bottom - top) * (p.Y / h))), 1f);

        switch (id)
        {
            case SpriteId.None:
            case SpriteId.White:
                g.Fill(Box(c, c), White);
                break;
            case SpriteId.RoundedPanel:
                // On the 96 pixel canvas the box is inset by 1 and rounded by 30, so its corners
                // end 31 pixels from the edge. A slice border narrower than that would stretch
                // part of the curve.
                g.Fill(Box(c, c - new Vector2(1), 30f), Shade(1f, 0.94f));
                break;
            case SpriteId.Panel:
                g.Fill(Box(c, c - new Vector2(0.5f), 7.5f), White);
                break;
            case SpriteId.Button:
                // The grey base spans y 3 to 48 and the face painted over it spans 1 to 44, which
                // leaves a 4 pixel lip at the bottom. Swapping the two fills would hide most of
                // the face.
                g.Fill(Box(c + new Vector2(0, 1.5f), c - new Vector2(1, 1.5f), 15f), new Vector4(0.62f, 0.62f, 0.62f, 1f));
                g.Fill(Box(c - new Vector2(0, 1.5f), c - new Vector2(1, 2.5f), 14f), Shade(1f, 0.84f));
                break;
            case SpriteId.ButtonRound:
                g.Fill(Circle(c + new Vector2(0, k * 0.02f), (k * 0.48f) - 1), new Vector4(0.62f, 0.62f, 0.62f, 1f));
                g.Fill(Circle(c - new Vector2(0, k * 0.01f), (k * 0.47f) - 1), Shade(1f, 0.82f));
                break;
            case SpriteId.Circle:
            case SpriteId.PageDot:
            case SpriteId.PageDotSelected:
                g.Fill(Circle(c, (k / 2f) - 1), White);
                break;
            case SpriteId.Ring:
                g.Fill(Ring(c, k * 0.43f, k * 0.1f), White);
                break;
            case SpriteId.Knob:
                g.Fill(Circle(c, (k / 2f) - 1), new Vector4(0.7f, 0.7f, 0.7f, 1f));
                g.Fill(Circle(c, (k / 2f) - 4), Shade(1f, 0.88f));
                break;
            case SpriteId.SliderTrack:
            case SpriteId.SliderFill:
                // The radius equals the box's half height, 13 pixels on the 32 pixel canvas, which
                // makes the ends full half circles. Change the inset of 3 in both places together.
                g.Fill(Box(c, c - new Vector2(1f, 3f), (h / 2f) - 3f), White);
                break;
            case SpriteId.StarFull:
            case SpriteId.IconRate:
            {
                var outer = Star(c + new Vector2(0, k * 0.04f), k * 0.48f, k * 0.22f);
                // The rating icon is one white star that takes a tint, so it leaves here before
                // the gold layers are painted.
                if (id == SpriteId.IconRate)
                {
                    g.Fill(Star(c + new Vector2(0, k * 0.04f), k * 0.44f, k * 0.2f), White);
                    break;
                }
                g.Fill(outer, DarkGold);
                // The smaller star leaves a dark rim around it, and its colour runs from pale
                // yellow at the top of the canvas to Gold at the bottom.
                g.Fill(Star(c + new Vector2(0, k * 0.04f), k * 0.41f, k * 0.18f), p => Vector4.Lerp(new Vector4(1f, 0.92f, 0.45f, 1f), Gold, p.Y / h));
                break;
            }
            case SpriteId.StarEmpty:
                g.Fill(Star(c + new Vector2(0, k * 0.04f), k * 0.48f, k * 0.22f), new Vector4(0.2f, 0.22f, 0.26f, 0.85f));
                g.Fill(Star(c + new Vector2(0, k * 0.04f), k * 0.4f, k * 0.17f), new Vector4(0.42f, 0.45f, 0.5f, 0.9f));
                break;
            case SpriteId.Lock:
            {
                var body = Box(U(0.5f, 0.68f), U(0.4f, 0.28f), k * 0.1f);
                // Angles are in degrees from the right and turn clockwise on screen, since y
                // points down, so 180 to 360 is the upper half. The legs below stand at 0.5 ± 0.26
                // of the width, exactly at the arc's ends.
                g.Fill(Arc(U(0.5f, 0.38f), w * 0.26f, w * 0.12f, 180f, 360f), new Vector4(0.85f, 0.85f, 0.88f, 1f));
                g.Fill(Segment(U(0.24f, 0.38f), U(0.24f, 0.45f), w * 0.12f), new Vector4(0.85f, 0.85f, 0.88f, 1f));
                g.Fill(Segment(U(0.76f, 0.38f), U(0.76f, 0.45f), w * 0.12f), new Vector4(0.85f, 0.85f, 0.88f, 1f));
                // The body's top is at 0.68 - 0.28 = 0.40 of the height and the legs run down to
                // 0.45, so painting the body last hides their ends. The keyhole is erased after
                // it, or the body would fill it again.
                g.Fill(body, Shade(1f, 0.86f));
                g.Erase(Union(Circle(U(0.5f, 0.63f), w * 0.09f), Segment(U(0.5f, 0.63f), U(0.5f, 0.78f), w * 0.08f)));
                break;
            }
            case SpriteId.ArrowLeft:
                // The polygon is a chevron whose inner notch lies at the centre, and Grow thickens
                // it by 0.04 k. The right arrow mirrors these points with x replaced by 1 - x;
                // keep the pair in step.
                g.Fill(Grow(Polygon(U(0.72f, 0.12f), U(0.26f, 0.5f), U(0.72f, 0.88f), U(0.72f, 0.7f), U(0.5f, 0.5f), U(0.72f, 0.3f)), k * 0.04f), White);
                break;
            case SpriteId.ArrowRight:
                g.Fill(Grow(Polygon(U(0.28f, 0.12f), U(0.28f, 0.3f), U(0.5f, 0.5f), U(0.28f, 0.7f), U(0.28f, 0.88f), U(0.74f, 0.5f)), k * 0.04f), White);
                break;
            case SpriteId.ArrowUp:
                g.Fill(Grow(Polygon(U(0.12f, 0.72f), U(0.3f, 0.72f), U(0.5f, 0.5f), U(0.7f, 0.72f), U(0.88f, 0.72f), U(0.5f, 0.26f)), k * 0.04f), White);
                break;
            case SpriteId.ArrowDown:
                g.Fill(Grow(Polygon(U(0.12f, 0.28f), U(0.5f, 0.74f), U(0.88f, 0.28f), U(0.7f, 0.28f), U(0.5f, 0.5f), U(0.3f, 0.28f)), k * 0.04f), White);
                break;
            case SpriteId.Coin:
                g.Fill(Circle(c, (k / 2f) - 1), DarkGold);
                g.Fill(Circle(c, k * 0.42f), p => Vector4.Lerp(new Vector4(1f, 0.9f, 0.4f, 1f), Gold, p.Y / h));
                g.Fill(Ring(c, k * 0.32f, k * 0.04f), DarkGold);
                g.Fill(Box(c, new Vector2(k * 0.05f, k * 0.16f), k * 0.03f), DarkGold);
                break;
            case SpriteId.GaugeRing:
                g.Fill(Ring(c, k * 0.42f, k * 0.12f), new Vector4(1f, 1f, 1f, 0.35f));
                g.Fill(Ring(c, k * 0.42f, k * 0.13f), new Vector4(1f, 1f, 1f, 0.15f));
                break;
            case SpriteId.GaugeFill:
                // Uses the same radius and width as the first ring of GaugeRing, so that the fill
                // lies exactly over the track when both are drawn at one size.
                g.Fill(Ring(c, k * 0.42f, k * 0.12f), White);
                break;
            case SpriteId.SteeringWheel:
            case SpriteId.IconDrive:
            {
                var grey = new Vector4(0.92f, 0.92f, 0.94f, 1f);
                g.Fill(Ring(c, k * 0.4f, k * 0.11f), Shade(1f, 0.8f));
                g.Fill(Circle(c, k * 0.11f), grey);
                g.Fill(Segment(c, Q(-0.36f, -0.04f), k * 0.08f), grey);
                g.Fill(Segment(c, Q(0.36f, -0.04f), k * 0.08f), grey);
                g.Fill(Segment(c, Q(0f, 0.37f), k * 0.09f), grey);
                break;
            }
            case SpriteId.PedalGas:
            case SpriteId.PedalBrake:
            {
                // Insets are in pixels here: the base spans y 2 to h - 2 and the face 4 to h - 8,
                // so the grey edge is 2 pixels at the top and 6 at the bottom.
                g.Fill(Box(c, c - new Vector2(2f), w * 0.16f), new Vector4(0.55f, 0.56f, 0.6f, 1f));
                g.Fill(Box(c - new Vector2(0, 2f), c - new Vector2(5f, 6f), w * 0.14f), Shade(1f, 0.86f));
                var ribs = id == SpriteId.PedalGas ? 6 : 4;
                for (var i = 0; i < ribs; i++)
                {
                    // Spreads the ribs evenly from 0.18 to 0.82 of the height: steps of 0.128 for
                    // six ribs, about 0.213 for four. At least two ribs are needed, because one
                    // would divide zero by zero.
                    var y = h * (0.18f + (0.64f * i / (ribs - 1)));
                    g.Fill(Box(new Vector2(w / 2f, y), new Vector2(w * 0.3f, h * 0.022f), h * 0.02f), new Vector4(0.6f, 0.62f, 0.66f, 1f));
                }
                break;
            }
            case SpriteId.IconPause:
                g.Fill(Box(Q(-0.15f, 0), new Vector2(k * 0.09f, k * 0.3f), k * 0.03f), White);
                g.Fill(Box(Q(0.15f, 0), new Vector2(k * 0.09f, k * 0.3f), k * 0.03f), White);
                break;
            case SpriteId.IconPlay:
                g.Fill(Grow(Polygon(Q(-0.2f, -0.3f), Q(-0.2f, 0.3f), Q(0.3f, 0f)), k * 0.03f), White);
                break;
            case SpriteId.IconHome:
                g.Fill(Grow(Polygon(Q(0f, -0.36f), Q(-0.38f, 0f), Q(-0.27f, 0f), Q(-0.27f, 0.33f), Q(0.27f, 0.33f), Q(0.27f, 0f), Q(0.38f, 0f)), k * 0.02f), White);
                g.Erase(Box(Q(0f, 0.2f), new Vector2(k * 0.08f, k * 0.14f), k * 0.02f));
                break;
            case SpriteId.IconRestart:
                // The arc leaves a gap of 80 degrees at the top. Its end at -60 degrees lies at
                // about Q(0.14, -0.24), inside the arrowhead painted next.
                g.Fill(Arc(c, k * 0.28f, k * 0.1f, -60f, 220f), White);
                g.Fill(Polygon(Q(0.1f, -0.44f), Q(0.34f, -0.28f), Q(0.08f, -0.1f)), White);
                break;
            case SpriteId.IconNext:
                g.Fill(Grow(Polygon(Q(-0.32f, -0.28f), Q(-0.32f, 0.28f), Q(0.04f, 0f)), k * 0.02f), White);
                g.Fill(Grow(Polygon(Q(0.0f, -0.28f), Q(0.0f, 0.28f), Q(0.3f, 0f)), k * 0.02f), White);
                break;
            case SpriteId.IconBack:
                g.Fill(Segment(Q(-0.28f, 0f), Q(0.3f, 0f), k * 0.12f), White);
                g.Fill(Segment(Q(-0.3f, 0f), Q(-0.05f, -0.26f), k * 0.12f), White);
                g.Fill(Segment(Q(-0.3f, 0f), Q(-0.05f, 0.26f), k * 0.12f), White);
                break;
            case SpriteId.IconClose:
                g.Fill(Segment(Q(-0.25f, -0.25f), Q(0.25f, 0.25f), k * 0.13f), White);
                g.Fill(Segment(Q(-0.25f, 0.25f), Q(0.25f, -0.25f), k * 0.13f), White);
                break;
            case SpriteId.IconCheck:
                g.Fill(Segment(Q(-0.3f, 0.02f), Q(-0.08f, 0.24f), k * 0.13f), White);
                g.Fill(Segment(Q(-0.08f, 0.24f), Q(0.32f, -0.22f), k * 0.13f), White);
                break;
            case SpriteId.IconSettings:
            {
                var teeth = new List<SpritePainter.Sdf> { Circle(c, k * 0.28f) };
                for (var i = 0; i < 8; i++)
                {
                    teeth.Add(Segment(c, c + (Dir(i * 45f) * k * 0.38f), k * 0.13f));
                }
                // The eight teeth are spokes that start at the centre, so the hole has to be taken
                // out of the whole union; cutting it from the hub alone would leave them crossing
                // it.
                g.Fill(Minus(Union(teeth.ToArray()), Circle(c, k * 0.12f)), White);
                break;
            }
            case SpriteId.IconSound:
            case SpriteId.IconSoundOff:
                g.Fill(Grow(Polygon(Q(-0.34f, -0.1f), Q(-0.18f, -0.1f), Q(0.02f, -0.3f), Q(0.02f, 0.3f), Q(-0.18f, 0.1f), Q(-0.34f, 0.1f)), k * 0.02f), White);
                if (id == SpriteId.IconSound)
                {
                    // Both waves are centred on the speaker's mouth and open to the right, 50
                    // degrees to either side.
                    g.Fill(Arc(Q(0.02f, 0f), k * 0.16f, k * 0.06f, -50f, 50f), White);
                    g.Fill(Arc(Q(0.02f, 0f), k * 0.3f, k * 0.06f, -50f, 50f), White);
                }
                else
                {
                    g.Fill(Segment(Q(0.14f, -0.14f), Q(0.36f, 0.14f), k * 0.08f), White);
                    g.Fill(Segment(Q(0.14f, 0.14f), Q(0.36f, -0.14f), k * 0.08f), White);
                }
                break;
            case SpriteId.IconMusic:
                g.Fill(Circle(Q(-0.18f, 0.24f), k * 0.11f), White);
                g.Fill(Circle(Q(0.22f, 0.16f), k * 0.11f), White);
                g.Fill(Segment(Q(-0.09f, 0.24f), Q(-0.09f, -0.26f), k * 0.06f), White);
                g.Fill(Segment(Q(0.31f, 0.16f), Q(0.31f, -0.34f), k * 0.06f), White);
                g.Fill(Segment(Q(-0.09f, -0.26f), Q(0.31f, -0.34f), k * 0.12f), White);
                break;
            case SpriteId.IconVideo:
                g.Fill(Box(Q(-0.08f, 0f), new Vector2(k * 0.26f, k * 0.2f), k * 0.06f), White);
                g.Fill(Polygon(Q(0.16f, -0.02f), Q(0.4f, -0.18f), Q(0.4f, 0.18f), Q(0.16f, 0.02f)), White);
                break;
            case SpriteId.IconShop:
                g.Fill(Grow(Polygon(Q(-0.38f, -0.22f), Q(0.36f, -0.22f), Q(0.26f, 0.12f), Q(-0.26f, 0.12f)), k * 0.02f), White);
                g.Fill(Segment(Q(-0.42f, -0.34f), Q(-0.32f, -0.22f), k * 0.06f), White);
                g.Fill(Circle(Q(-0.18f, 0.28f), k * 0.07f), White);
                g.Fill(Circle(Q(0.18f, 0.28f), k * 0.07f), White);
                break;
            case SpriteId.IconGift:
                g.Fill(Box(Q(0f, 0.12f), new Vector2(k * 0.3f, k * 0.22f), k * 0.03f), White);
                g.Fill(Box(Q(0f, -0.14f), new Vector2(k * 0.36f, k * 0.07f), k * 0.03f), White);
                // The ribbon is cut before the bow is painted. It reaches up to y -0.29 and is
                // 0.05 to each side, so a later cut would clip the inner edges of the two rings.
                g.Erase(Box(Q(0f, 0.05f), new Vector2(k * 0.05f, k * 0.34f)));
                g.Fill(Ring(Q(-0.12f, -0.3f), k * 0.09f, k * 0.05f), White);
                g.Fill(Ring(Q(0.12f, -0.3f), k * 0.09f, k * 0.05f), White);
                break;
            case SpriteId.IconMoreGames:
                foreach (var (x, y) in new[] { (-0.17f, -0.17f), (0.17f, -0.17f), (-0.17f, 0.17f), (0.17f, 0.17f) })
                {
                    g.Fill(Box(Q(x, y), new Vector2(k * 0.13f), k * 0.04f), White);
                }
                break;
            case SpriteId.IconPrivacy:
                g.Fill(Grow(Polygon(Q(0f, -0.38f), Q(0.3f, -0.26f), Q(0.26f, 0.1f), Q(0f, 0.38f), Q(-0.26f, 0.1f), Q(-0.3f, -0.26f)), k * 0.02f), White);
                g.Erase(Union(Segment(Q(-0.12f, 0f), Q(-0.02f, 0.1f), k * 0.07f), Segment(Q(-0.02f, 0.1f), Q(0.14f, -0.1f), k * 0.07f)));
                break;
            case SpriteId.IconCar:
                g.Fill(Box(Q(0f, 0.05f), new Vector2(k * 0.4f, k * 0.12f), k * 0.06f), White);
                g.Fill(Grow(Polygon(Q(-0.22f, -0.04f), Q(-0.12f, -0.24f), Q(0.14f, -0.24f), Q(0.26f, -0.04f)), k * 0.02f), White);
                // Clears wheel arches of 0.11 k through body and cabin, then the 0.08 k wheels go
                // back in, leaving a clear gap of 0.03 k around each.
                g.Erase(Union(Circle(Q(-0.22f, 0.18f), k * 0.11f), Circle(Q(0.22f, 0.18f), k * 0.11f)));
                g.Fill(Circle(Q(-0.22f, 0.18f), k * 0.08f), White);
                g.Fill(Circle(Q(0.22f, 0.18f), k * 0.08f), White);
                break;
            case SpriteId.IconWalk:
                g.Fill(Circle(Q(0.02f, -0.32f), k * 0.08f), White);
                g.Fill(Segment(Q(0f, -0.18f), Q(-0.04f, 0.06f), k * 0.11f), White);
                g.Fill(Segment(Q(-0.04f, 0.06f), Q(-0.18f, 0.36f), k * 0.09f), White);
                g.Fill(Segment(Q(-0.04f, 0.06f), Q(0.14f, 0.34f), k * 0.09f), White);
                g.Fill(Segment(Q(0f, -0.14f), Q(-0.2f, 0.02f), k * 0.07f), White);
                g.Fill(Segment(Q(0f, -0.14f), Q(0.18f, -0.02f), k * 0.07f), White);
                break;
            case SpriteId.IconGetOut:
                g.Fill(Box(Q(-0.14f, 0f), new Vector2(k * 0.18f, k * 0.32f), k * 0.03f), White);
                // Hollows the door into a frame 0.07 k thick. The arrow starts inside the opening,
                // so it must be painted after this cut.
                g.Erase(Box(Q(-0.14f, 0f), new Vector2(k * 0.11f, k * 0.25f)));
                g.Fill(Segment(Q(-0.06f, 0f), Q(0.34f, 0f), k * 0.09f), White);
                g.Fill(Segment(Q(0.36f, 0f), Q(0.2f, -0.15f), k * 0.09f), White);
                g.Fill(Segment(Q(0.36f, 0f), Q(0.2f, 0.15f), k * 0.09f), White);
                break;
            case SpriteId.IconCamera:
                g.Fill(Box(Q(0f, 0.04f), new Vector2(k * 0.38f, k * 0.24f), k * 0.06f), White);
                g.Fill(Box(Q(-0.1f, -0.22f), new Vector2(k * 0.12f, k * 0.06f), k * 0.02f), White);
                g.Erase(Circle(Q(0f, 0.04f), k * 0.15f));
                g.Fill(Circle(Q(0f, 0.04f), k * 0.09f), White);
                break;
            case SpriteId.IconMapArrow:
                g.Fill(Grow(Polygon(Q(0f, -0.4f), Q(0.3f, 0.36f), Q(0f, 0.2f), Q(-0.3f, 0.36f)), k * 0.02f), White);
                break;
            case SpriteId.IconParking:
                g.Fill(Box(c, new Vector2(k * 0.42f), k * 0.1f), White);
                // Cuts a letter P out of the tile. The bowl's arc ends at y -0.1 ± 0.13, that is
                // -0.23 and 0.03, where the two short bars join it to the stem at x -0.12.
                g.Erase(Union(Segment(Q(-0.12f, -0.26f), Q(-0.12f, 0.28f), k * 0.11f), Arc(Q(0.0f, -0.1f), k * 0.13f, k * 0.1f, -90f, 90f),
                    Segment(Q(-0.12f, -0.23f), Q(0f, -0.23f), k * 0.1f), Segment(Q(-0.12f, 0.03f), Q(0f, 0.03f), k * 0.1f)));
                break;
            case SpriteId.IconWeapon:
                g.Fill(Grow(Polygon(Q(0.34f, -0.36f), Q(0.38f, -0.4f), Q(0.3f, -0.22f), Q(-0.08f, 0.14f), Q(-0.14f, 0.08f), Q(0.22f, -0.3f)), k * 0.02f), White);
                g.Fill(Segment(Q(-0.2f, 0.02f), Q(-0.02f, 0.2f), k * 0.07f), White);
                g.Fill(Segment(Q(-0.12f, 0.12f), Q(-0.3f, 0.3f), k * 0.09f), White);
                break;
            case SpriteId.IconGrenade:
                g.Fill(Circle(Q(0f, 0.08f), k * 0.27f), White);
                g.Fill(Box(Q(0f, -0.22f), new Vector2(k * 0.1f, k * 0.08f), k * 0.02f), White);
                g.Fill(Arc(Q(0.16f, -0.22f), k * 0.1f, k * 0.04f, 180f, 360f), White);
                break;
            case SpriteId.IconTimer:
                g.Fill(Ring(Q(0f, 0.04f), k * 0.3f, k * 0.08f), White);
                g.Fill(Box(Q(0f, -0.36f), new Vector2(k * 0.08f, k * 0.04f), k * 0.02f), White);
                g.Fill(Segment(Q(0f, 0.04f), Q(0f, -0.14f), k * 0.07f), White);
                g.Fill(Segment(Q(0f, 0.04f), Q(0.12f, 0.1f), k * 0.07f), White);
                break;
            case SpriteId.Gradient:
                g.Fill(Box(c, c), p => new Vector4(1f, 1f, 1f, 1f - (p.Y / h)));
                break;
            case SpriteId.Vignette:
                g.Fill(Box(c, c), p =>
                {
                    // On a square canvas d is about 0.71 at the middle of an edge and 1.01 in a
                    // corner. The black is clear up to 0.55, reaches an alpha of about 0.26 at the
                    // edge and 0.74 in the corner, and can reach the 0.85 cap only on a canvas
                    // that is not square.
                    var d = Vector2.Distance(p, c) / (k * 0.7f);
                    return new Vector4(0f, 0f, 0f, Math.Clamp((d - 0.55f) * 1.6f, 0f, 0.85f));
                });
                break;
            // An id without a case of its own gets a plain rounded white tile instead of an
            // exception, so a forgotten sprite shows up as a blank square.
            default:
                g.Fill(Box(c, c - new Vector2(2), k * 0.1f), White);
                break;
        }
    }
}
