namespace Kerbside.Desktop.Rendering;

/// <summary>
/// A square RGBA texture with all its smaller levels after it, each texel of a level the
/// rounded mean of the 2×2 texels above it, as the driver's own mipmap generation makes them.
/// Made on the CPU, on any thread: the software rasterizer's generation costs 5–15 ms a
/// texture on the window's thread (and 90 ms for the first, which compiles its blitter).
/// </summary>
internal static class MipChain
{
    /// <summary>The number of levels of a square texture <paramref name="size"/> texels wide, down to 1×1.</summary>
    public static int Levels(int size)
    {
        var levels = 1;
        while (size > 1)
        {
            size >>= 1;
            levels++;
        }
        return levels;
    }

    /// <summary>The bytes of every level of a chain whose top level is <paramref name="size"/> texels square.</summary>
    public static int Bytes(int size)
    {
        var bytes = 0;
        for (var s = size; s >= 1; s >>= 1)
        {
            bytes += s * s * 4;
        }
        return bytes;
    }

    /// <summary>The whole chain of <paramref name="top"/>, a power-of-two square of RGBA bytes <paramref name="size"/> texels wide.</summary>
    public static byte[] Build(ReadOnlySpan<byte> top, int size)
    {
        if (size < 1 || (size & (size - 1)) != 0 || top.Length != size * size * 4)
        {
            throw new ArgumentException($"a mip chain needs a power-of-two square of RGBA bytes, not {top.Length} bytes for {size} texels", nameof(top));
        }
        var chain = new byte[Bytes(size)];
        top.CopyTo(chain);
        var from = 0;
        var to = size * size * 4;
        for (var s = size; s > 1; s >>= 1)
        {
            var half = s >> 1;
            for (var y = 0; y < half; y++)
            {
                var row0 = from + (2 * y * s * 4);
                var row1 = row0 + (s * 4);
                var dst = to + (y * half * 4);
                for (var x = 0; x < half; x++)
                {
                    var a = row0 + (8 * x);
                    var b = row1 + (8 * x);
                    for (var c = 0; c < 4; c++)
                    {
                        chain[dst + (4 * x) + c] = (byte)((chain[a + c] + chain[a + 4 + c] + chain[b + c] + chain[b + 4 + c] + 2) >> 2);
                    }
                }
            }
            from = to;
            to += half * half * 4;
        }
        return chain;
    }
}
