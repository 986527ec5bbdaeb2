namespace Kerbside.Engine.Rendering;

/// <summary>Deterministic noise for painting textures that wrap at the edge of a <see cref="TextureCatalog.Size"/> texture.</summary>
public static class TextureNoise
{
    /// <summary>Deterministic hash of a lattice point, 0 to 1.</summary>
    public static float Hash(int x, int y, int seed)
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
    public static float Noise(int x, int y, int cell, int seed)
    {
        var cells = TextureCatalog.Size / cell;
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

    /// <summary>Smoothstep from 0 to 1.</summary>
    public static float Smooth(float t) => t * t * (3f - (2f * t));
}
