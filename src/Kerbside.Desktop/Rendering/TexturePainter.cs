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

    private static Color Sample(TextureId id, int x, int y)
    {
        var u = (float)x / Size;
        var v = (float)y / Size;
        switch (id)
        {
            case TextureId.Asphalt:
            {
                var n = (Noise(x, y, 64, 1) * 0.5f) + (Noise(x, y, 8, 2) * 0.35f) + (Hash(x, y, 3) * 0.15f);
                var g = 0.26f + (n * 0.12f);
                return new Color(g, g, g * 1.04f);
            }
            case TextureId.Concrete:
            {
                var n = (Noise(x, y, 32, 4) * 0.6f) + (Hash(x, y, 5) * 0.4f);
                var g = 0.66f + (n * 0.12f);
                var seam = x % 128 < 2 || y % 128 < 2 ? 0.8f : 1f;
                return new Color(g * seam, g * seam, g * 0.98f * seam);
            }
            case TextureId.Grass:
            {
                var n = (Noise(x, y, 32, 6) * 0.55f) + (Noise(x, y, 4, 7) * 0.3f) + (Hash(x, y, 8) * 0.15f);
                return new Color(0.22f + (n * 0.12f), 0.48f + (n * 0.2f), 0.16f + (n * 0.06f));
            }
            case TextureId.Brick:
            {
                const int bw = 64, bh = 32;
                var row = y / bh;
                var bx = (x + (row % 2 * (bw / 2))) % bw;
                var by = y % bh;
                if (bx < 3 || by < 3)
                {
                    return new Color(0.78f, 0.76f, 0.72f);
                }
                var tone = Hash(((x + (row % 2 * (bw / 2))) / bw) % (Size / bw), row, 9);
                var n = Hash(x, y, 10) * 0.08f;
                return new Color(0.62f + (tone * 0.15f) + n, 0.27f + (tone * 0.06f) + n, 0.2f + n);
            }
            case TextureId.Windows:
            {
                const int cell = 64;
                var cx = x % cell;
                var cy = y % cell;
                var inWindow = cx is > 10 and < 54 && cy is > 12 and < 52;
                if (!inWindow)
                {
                    var g = 0.82f + (Hash(x, y, 11) * 0.06f);
                    return new Color(g, g * 0.97f, g * 0.92f);
                }
                var lit = Hash(x / cell, y / cell, 12) > 0.7f;
                var sheen = 1f - ((cy - 12) / 40f * 0.5f);
                return lit ? new Color(0.95f, 0.86f, 0.55f) : new Color(0.25f * sheen, 0.38f * sheen, 0.55f * sheen);
            }
            case TextureId.Stripes:
            {
                // Diagonal warning stripes.
                var band = ((x + y) / 32) % 2 == 0;
                return band ? new Color(0.96f, 0.8f, 0.1f) : new Color(0.12f, 0.12f, 0.12f);
            }
            case TextureId.Arrows:
            {
                // A white arrow pointing towards +v on transparent ground.
                var ax = MathF.Abs(u - 0.5f);
                var inShaft = ax < 0.09f && v is > 0.15f and < 0.6f;
                var inHead = v is >= 0.55f and < 0.88f && ax < (0.88f - v) * 0.75f;
                return inShaft || inHead ? new Color(0.97f, 0.97f, 0.95f) : new Color(1f, 1f, 1f, 0f);
            }
            case TextureId.Water:
            {
                var w = MathF.Sin((u * MathF.Tau * 4) + (MathF.Sin(v * MathF.Tau * 2) * 1.5f));
                var n = Noise(x, y, 32, 13);
                return new Color(0.12f + (w * 0.04f), 0.38f + (w * 0.06f) + (n * 0.05f), 0.62f + (w * 0.08f));
            }
            case TextureId.Checker:
            {
                var on = ((x / 32) + (y / 32)) % 2 == 0;
                return on ? new Color(0.92f, 0.92f, 0.92f) : new Color(0.16f, 0.16f, 0.16f);
            }
            case TextureId.Tyre:
            {
                var tread = (y / 16 % 2 == 0) ^ (x < Size / 2) ? 0.1f : 0.16f;
                return new Color(tread, tread, tread);
            }
            default:
                return Color.White;
        }
    }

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
