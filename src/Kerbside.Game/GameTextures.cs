using Kerbside.Engine.Rendering;
using static Kerbside.Engine.Rendering.TextureNoise;

namespace Kerbside.Game;

/// <summary>
/// The game's surface textures, registered in the engine's texture catalogue with the texel
/// each is painted from. They are light detail that a material's colour tints (scenes give
/// asphalt, grass and walls their real colour), so most stay near white and carry only grain,
/// seams and pattern; the windows and stripes keep their own contrast. Noise wraps at the
/// edge, so every pattern tiles. A new texture is one entry here.
/// </summary>
public static class GameTextures
{
    private const int Size = TextureCatalog.Size;

    public static readonly TextureId Asphalt = TextureCatalog.Register(nameof(Asphalt), (x, y) =>
    {
        var grain = Hash(x, y, 3);
        var n = (Noise(x, y, 64, 1) * 0.45f) + (Noise(x, y, 8, 2) * 0.35f) + (grain * 0.2f);
        var g = 0.78f + (n * 0.2f);
        // Light stones in the mix.
        if (grain > 0.985f)
        {
            g = 1f;
        }
        return Grey(g);
    });

    public static readonly TextureId Concrete = TextureCatalog.Register(nameof(Concrete), (x, y) =>
    {
        var n = (Noise(x, y, 32, 4) * 0.6f) + (Hash(x, y, 5) * 0.4f);
        var g = 0.86f + (n * 0.14f);
        var seam = x % 128 < 2 || y % 128 < 2 ? 0.78f : 1f;
        return Grey(g * seam);
    });

    public static readonly TextureId Grass = TextureCatalog.Register(nameof(Grass), (x, y) =>
    {
        var n = (Noise(x, y, 32, 6) * 0.5f) + (Noise(x, y, 4, 7) * 0.3f) + (Hash(x, y, 8) * 0.2f);
        var g = 0.72f + (n * 0.28f);
        return new Color(g * 0.96f, g, g * 0.9f);
    });

    public static readonly TextureId Brick = TextureCatalog.Register(nameof(Brick), (x, y) =>
    {
        const int bw = 64, bh = 32;
        var row = y / bh;
        var shifted = x + (row % 2 * (bw / 2));
        var bx = shifted % bw;
        var by = y % bh;
        if (bx < 3 || by < 3)
        {
            return Grey(1f);
        }
        var tone = Hash((shifted / bw) % (Size / bw), row, 9);
        var n = Hash(x, y, 10) * 0.06f;
        var g = 0.72f + (tone * 0.16f) + n;
        return new Color(g, g * 0.97f, g * 0.95f);
    });

    public static readonly TextureId Windows = TextureCatalog.Register(nameof(Windows), (x, y) =>
    {
        const int cell = 64;
        var cx = x % cell;
        var cy = y % cell;
        var inWindow = cx is > 12 and < 52 && cy is > 14 and < 50;
        if (!inWindow)
        {
            var band = cy is > 56 or < 4 ? 0.9f : 1f;
            var near = cx is > 9 and < 55 && cy is > 11 and < 53 ? 0.88f : 1f;
            return Grey((0.94f + (Hash(x, y, 11) * 0.06f)) * band * near);
        }
        var lit = Hash(x / cell, y / cell, 12) > 0.75f;
        var sheen = 1f - ((cy - 14) / 36f * 0.45f);
        return lit ? new Color(1f, 0.9f, 0.62f) : new Color(0.2f * sheen, 0.27f * sheen, 0.36f * sheen);
    });

    public static readonly TextureId Stripes = TextureCatalog.Register(nameof(Stripes), (x, y) =>
    {
        // Diagonal warning stripes: the colour shows on the light bands.
        var band = ((x + y) / 32) % 2 == 0;
        return band ? Grey(1f) : Grey(0.16f);
    });

    public static readonly TextureId Arrows = TextureCatalog.Register(nameof(Arrows), (x, y) =>
    {
        var u = (float)x / Size;
        var v = (float)y / Size;
        // A white arrow pointing towards +v on transparent ground.
        var ax = MathF.Abs(u - 0.5f);
        var inShaft = ax < 0.09f && v is > 0.15f and < 0.6f;
        var inHead = v is >= 0.55f and < 0.88f && ax < (0.88f - v) * 0.75f;
        return inShaft || inHead ? Grey(1f) : new Color(1f, 1f, 1f, 0f);
    }, seeThrough: true);

    public static readonly TextureId Water = TextureCatalog.Register(nameof(Water), (x, y) =>
    {
        var u = (float)x / Size;
        var v = (float)y / Size;
        var w = MathF.Sin((u * MathF.Tau * 4) + (MathF.Sin(v * MathF.Tau * 2) * 1.5f));
        var n = Noise(x, y, 32, 13);
        return new Color(0.7f + (w * 0.06f), 0.84f + (w * 0.06f) + (n * 0.05f), 0.96f + (w * 0.04f));
    });

    public static readonly TextureId Checker = TextureCatalog.Register(nameof(Checker), (x, y) =>
    {
        var on = ((x / 32) + (y / 32)) % 2 == 0;
        return Grey(on ? 1f : 0.7f);
    });

    public static readonly TextureId Tyre = TextureCatalog.Register(nameof(Tyre), (x, y) =>
    {
        var tread = (y / 16 % 2 == 0) ^ (x < Size / 2);
        return Grey(tread ? 0.6f : 1f);
    });

    /// <summary>White, fading out from the centre to a clear edge: a pool of light on the ground.</summary>
    public static readonly TextureId Glow = TextureCatalog.Register(nameof(Glow), (x, y) =>
    {
        var u = (float)x / Size;
        var v = (float)y / Size;
        // Brightest in the middle, easing out to nothing before the edge, so that pools
        // of light have no hard rim and never show the square they are drawn on.
        var d = MathF.Min(1f, MathF.Sqrt(((u - 0.5f) * (u - 0.5f)) + ((v - 0.5f) * (v - 0.5f))) * 2.1f);
        var a = 1f - Smooth(d);
        return new Color(1f, 1f, 1f, a * a);
    }, seeThrough: true);

    /// <summary>Makes sure the game's textures are in the catalogue: the window paints them all as it opens.</summary>
    public static void Register() => _ = Glow;

    private static Color Grey(float g) => new(g, g, g);
}
