using Kerbside.Engine.Rendering;

namespace Kerbside.Desktop.Rendering;

/// <summary>
/// Paints the procedural surface textures into RGBA pixels. Every pattern tiles seamlessly
/// (noise wraps at the texture's edge) so that texture scale and scrolling offsets show no seams.
/// </summary>
internal static class TexturePainter
{
    public const int Size = 256;

    public static byte[] Paint(TextureId id)
    {
        var px = new byte[Size * Size * 4];
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                var c = Sample(id, x, y);
                var i = ((y * Size) + x) * 4;
                px[i] = ToByte(c.R);
                px[i + 1] = ToByte(c.G);
                px[i + 2] = ToByte(c.B);
                px[i + 3] = ToByte(c.A);
            }
        }
        return px;
    }

    /// <summary>
    /// One texel. The textures are light detail that the material's colour tints (scenes give
    /// asphalt, grass and walls their real colour), so most stay near white and carry only
    /// grain, seams and pattern; the windows and stripes keep their own contrast.
    /// </summary>
    private static Color Sample(TextureId id, int x, int y)
    {
        var u = (float)x / Size;
        var v = (float)y / Size;
        switch (id)
        {
            case TextureId.Asphalt:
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
            }
            case TextureId.Concrete:
            {
                var n = (Noise(x, y, 32, 4) * 0.6f) + (Hash(x, y, 5) * 0.4f);
                var g = 0.86f + (n * 0.14f);
                var seam = x % 128 < 2 || y % 128 < 2 ? 0.78f : 1f;
                return Grey(g * seam);
            }
            case TextureId.Grass:
            {
                var n = (Noise(x, y, 32, 6) * 0.5f) + (Noise(x, y, 4, 7) * 0.3f) + (Hash(x, y, 8) * 0.2f);
                var g = 0.72f + (n * 0.28f);
                return new Color(g * 0.96f, g, g * 0.9f);
            }
            case TextureId.Brick:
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
            }
            case TextureId.Windows:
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
            }
            case TextureId.Stripes:
            {
                // Diagonal warning stripes: the colour shows on the light bands.
                var band = ((x + y) / 32) % 2 == 0;
                return band ? Grey(1f) : Grey(0.16f);
            }
            case TextureId.Arrows:
            {
                // A white arrow pointing towards +v on transparent ground.
                var ax = MathF.Abs(u - 0.5f);
                var inShaft = ax < 0.09f && v is > 0.15f and < 0.6f;
                var inHead = v is >= 0.55f and < 0.88f && ax < (0.88f - v) * 0.75f;
                return inShaft || inHead ? Grey(1f) : new Color(1f, 1f, 1f, 0f);
            }
            case TextureId.Water:
            {
                var w = MathF.Sin((u * MathF.Tau * 4) + (MathF.Sin(v * MathF.Tau * 2) * 1.5f));
                var n = Noise(x, y, 32, 13);
                return new Color(0.7f + (w * 0.06f), 0.84f + (w * 0.06f) + (n * 0.05f), 0.96f + (w * 0.04f));
            }
            case TextureId.Checker:
            {
                var on = ((x / 32) + (y / 32)) % 2 == 0;
                return Grey(on ? 1f : 0.7f);
            }
            case TextureId.Tyre:
            {
                var tread = (y / 16 % 2 == 0) ^ (x < Size / 2);
                return Grey(tread ? 0.6f : 1f);
            }
            case TextureId.Glow:
            {
                // Brightest in the middle, easing out to nothing before the edge, so that pools
                // of light have no hard rim and never show the square they are drawn on.
                var d = MathF.Min(1f, MathF.Sqrt(((u - 0.5f) * (u - 0.5f)) + ((v - 0.5f) * (v - 0.5f))) * 2.1f);
                var a = 1f - Smooth(d);
                return new Color(1f, 1f, 1f, a * a);
            }
            default:
                return Color.White;
        }
    }

    private static Color Grey(float g) => new(g, g, g);

    /// <summary>Deterministic hash of a lattice point, 0 to 1.</summary>
    private static float Hash(int x, int y, int seed)
    {
        unchecked
        {
            var h = (uint)((x * 374761393) + (y * 668265263) + (seed * 2147483647));
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / (float)0xFFFFFF;
        }
    }

    /// <summary>Smooth value noise on a lattice of <paramref name="cell"/> pixels that wraps at the texture's edge.</summary>
    private static float Noise(int x, int y, int cell, int seed)
    {
        var cells = Size / cell;
        var fx = (float)x / cell;
        var fy = (float)y / cell;
        var x0 = (int)fx;
        var y0 = (int)fy;
        var tx = Smooth(fx - x0);
        var ty = Smooth(fy - y0);
        float H(int a, int b) => Hash(((a % cells) + cells) % cells, ((b % cells) + cells) % cells, seed);
        var top = H(x0, y0) + ((H(x0 + 1, y0) - H(x0, y0)) * tx);
        var bottom = H(x0, y0 + 1) + ((H(x0 + 1, y0 + 1) - H(x0, y0 + 1)) * tx);
        return top + ((bottom - top) * ty);
    }

    private static float Smooth(float t) => t * t * (3f - (2f * t));

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
