using System.Numerics;
using static Kerbside.Engine.UI.Shapes;
using Entry = Kerbside.Engine.UI.SpriteCatalog.Entry;

namespace Kerbside.Engine.UI;

/// <summary>
/// The engine's own sprites, the parts widgets are made of. They are white with soft shading so
/// that a widget's colour tints them. Sliced sprites are painted at one pixel per layout unit
/// of their border, so the border keeps its shape at any size.
/// </summary>
internal static class WidgetArt
{
    private static readonly Vector4 White = new(1f, 1f, 1f, 1f);

    /// <summary>The entries in the order of the ids <see cref="SpriteId"/> names.</summary>
    public static SpriteCatalog.Entry[] Entries() =>
    [
        new("None", new(100f, 100f), 0f, (8, 8), Plain),
        new("White", new(100f, 100f), 0f, (8, 8), Plain),
        new("RoundedPanel", new(600f, 400f), 32f, (96, 96), g => g.Fill(Box(g.Centre, g.Centre - new Vector2(1), 30f), g.Shade(1f, 0.94f))),
        new("Panel", new(600f, 400f), 8f, (24, 24), g => g.Fill(Box(g.Centre, g.Centre - new Vector2(0.5f), 7.5f), White)),
        new("Button", new(320f, 110f), 16f, (48, 48), Button),
        Entry.Scaled("ButtonRound", new(140f, 140f), ButtonRound),
        Entry.Scaled("Circle", new(128f, 128f), g => g.Fill(Circle(g.Centre, (g.ShortSide / 2f) - 1), White)),
        Entry.Scaled("Ring", new(128f, 128f), g => g.Fill(Ring(g.Centre, g.ShortSide * 0.43f, g.ShortSide * 0.1f), White)),
        Entry.Scaled("Knob", new(64f, 64f), Knob),
        new("SliderTrack", new(400f, 32f), 16f, (48, 32), Slider),
        new("SliderFill", new(400f, 32f), 16f, (48, 32), Slider),
        Entry.Scaled("Gradient", new(256f, 256f), g => g.Fill(Box(g.Centre, g.Centre), p => new Vector4(1f, 1f, 1f, 1f - (p.Y / g.Height)))),
        Entry.Scaled("Vignette", new(256f, 256f), Vignette),
    ];

    private static void Plain(SpritePainter g) => g.Fill(Box(g.Centre, g.Centre), White);

    private static void Button(SpritePainter g)
    {
        var c = g.Centre;
        g.Fill(Box(c + new Vector2(0, 1.5f), c - new Vector2(1, 1.5f), 15f), new Vector4(0.62f, 0.62f, 0.62f, 1f));
        g.Fill(Box(c - new Vector2(0, 1.5f), c - new Vector2(1, 2.5f), 14f), g.Shade(1f, 0.84f));
    }

    private static void ButtonRound(SpritePainter g)
    {
        var (c, k) = (g.Centre, g.ShortSide);
        g.Fill(Circle(c + new Vector2(0, k * 0.02f), (k * 0.48f) - 1), new Vector4(0.62f, 0.62f, 0.62f, 1f));
        g.Fill(Circle(c - new Vector2(0, k * 0.01f), (k * 0.47f) - 1), g.Shade(1f, 0.82f));
    }

    private static void Knob(SpritePainter g)
    {
        var (c, k) = (g.Centre, g.ShortSide);
        g.Fill(Circle(c, (k / 2f) - 1), new Vector4(0.7f, 0.7f, 0.7f, 1f));
        g.Fill(Circle(c, (k / 2f) - 4), g.Shade(1f, 0.88f));
    }

    private static void Slider(SpritePainter g) => g.Fill(Box(g.Centre, g.Centre - new Vector2(1f, 3f), (g.Height / 2f) - 3f), White);

    private static void Vignette(SpritePainter g)
    {
        var (c, k) = (g.Centre, g.ShortSide);
        g.Fill(Box(c, c), p =>
        {
            var d = Vector2.Distance(p, c) / (k * 0.7f);
            return new Vector4(0f, 0f, 0f, Math.Clamp((d - 0.55f) * 1.6f, 0f, 0.85f));
        });
    }
}
