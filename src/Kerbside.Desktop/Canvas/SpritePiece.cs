namespace Kerbside.Desktop.Canvas;

/// <summary>
/// A rectangle of a sprite, in the sprite's own pixels [X0, X1) × [Y0, Y1), that a drawing of
/// the sprite needs. Where every texel a sample inside it can reach has one colour it is
/// <see cref="IsFlat"/> and may be drawn as that colour without reading the atlas; what lies
/// outside every piece samples as fully transparent and need not be drawn at all.
/// </summary>
internal readonly record struct SpritePiece(int X0, int Y0, int X1, int Y1, uint Flat)
{
    private const uint Clear = 0u;
    private const uint Mixed = 0xFFFF_FFFEu;

    /// <summary>Whether the piece is one colour (<see cref="Flat"/>, RGBA from the low byte up).</summary>
    public bool IsFlat => Flat != 0;

    /// <summary>
    /// Cuts the sprite at <paramref name="rect"/> of an RGBA image into pieces: bands of rows,
    /// each split into runs of columns that are transparent (left out), one colour or varied.
    /// A bilinear sample over a texel reaches its neighbours; with multisampling a pixel's samples
    /// take the colour at the pixel's centre, up to half a screen pixel away, which is
    /// <paramref name="marginX"/> and <paramref name="marginY"/> texels more. A transparent colour
    /// is never flat, so a flat colour is never 0.
    /// </summary>
    public static SpritePiece[] Cut(byte[] rgba, int size, (int X, int Y, int W, int H) rect, int marginX, int marginY)
    {
        const int minFlat = 6;
        const int minGap = 4;
        var (ox, oy, width, height) = rect;
        var reachX = 1 + marginX;
        var reachY = 1 + marginY;
        var band = Math.Clamp(height / 12, 4, 16);
        var pieces = new List<SpritePiece>();
        var open = new List<SpritePiece>();
        // Per column of a band (from reachX left of the sprite): whether any texel a sample can reach is visible, and their one colour (Mixed if several).
        var any = new bool[width + (2 * reachX)];
        var colour = new uint[width + (2 * reachX)];
        var runs = new List<(int Start, int End, uint Kind)>();
        for (var r0 = 0; r0 < height; r0 += band)
        {
            var r1 = Math.Min(height, r0 + band);
            for (var i = 0; i < any.Length; i++)
            {
                var x = ox + i - reachX;
                var seen = false;
                var mixed = false;
                var one = 0u;
                for (var y = oy + r0 - reachY; y < oy + r1 + reachY; y++)
                {
                    var t = Texel(rgba, size, x, y);
                    seen |= (t >> 24) != 0;
                    mixed |= y > oy + r0 - reachY && t != one;
                    one = t;
                }
                any[i] = seen;
                colour[i] = mixed ? Mixed : one;
            }
            runs.Clear();
            for (var c = 0; c < width; c++)
            {
                // A sample over texel c reaches columns c - reachX to c + reachX, that is any[c] to any[c + 2 * reachX].
                var visible = false;
                var kind = colour[c];
                for (var i = c; i <= c + (2 * reachX); i++)
                {
                    visible |= any[i];
                    kind = colour[i] == kind ? kind : Mixed;
                }
                kind = !visible ? Clear : kind;
                if (runs.Count > 0 && runs[^1].Kind == kind)
                {
                    runs[^1] = (runs[^1].Start, c + 1, kind);
                }
                else
                {
                    runs.Add((c, c + 1, kind));
                }
            }
            // Short flat runs and narrow gaps are not worth a quad of their own.
            for (var i = 0; i < runs.Count; i++)
            {
                var (s, e, k) = runs[i];
                if ((k != Clear && k != Mixed && e - s < minFlat) || (k == Clear && e - s < minGap && i > 0 && i < runs.Count - 1))
                {
                    runs[i] = (s, e, Mixed);
                }
            }
            var next = new List<SpritePiece>();
            var j = 0;
            while (j < runs.Count)
            {
                var (s, e, k) = runs[j++];
                while (j < runs.Count && runs[j].Kind == k)
                {
                    e = runs[j++].End;
                }
                if (k == Clear)
                {
                    continue;
                }
                var flat = k == Mixed ? 0u : k;
                // A piece just like one of the band above grows down instead of starting anew.
                var above = open.FindIndex(p => p.X0 == s && p.X1 == e && p.Flat == flat);
                if (above >= 0)
                {
                    next.Add(open[above] with { Y1 = r1 });
                    open.RemoveAt(above);
                }
                else
                {
                    next.Add(new SpritePiece(s, r0, e, r1, flat));
                }
            }
            pieces.AddRange(open);
            open = next;
        }
        pieces.AddRange(open);
        return [.. pieces];
    }

    /// <summary>A texel, whole (a sample blends the colour of a transparent texel too); outside the image, transparent black.</summary>
    private static uint Texel(byte[] rgba, int size, int x, int y)
    {
        if ((uint)x >= (uint)size || (uint)y >= (uint)size)
        {
            return 0u;
        }
        var i = ((y * size) + x) * 4;
        return rgba[i] | ((uint)rgba[i + 1] << 8) | ((uint)rgba[i + 2] << 16) | ((uint)rgba[i + 3] << 24);
    }
}
