using System.Numerics;
using Kerbside.Engine.UI;

namespace Kerbside.Desktop.Canvas;

/// <summary>
/// Every sprite of the catalogue painted at start into one atlas image, packed in shelves with
/// a transparent gutter so bilinear filtering never bleeds one sprite into the next. Sprites
/// registered after the atlas is built have no place in it.
/// </summary>
internal sealed class SpriteAtlas
{
    public const int Size = 2048;
    private const int Gutter = 3;

    private readonly (int X, int Y, int W, int H)[] rects;

    private SpriteAtlas(byte[] pixels, (int, int, int, int)[] rects)
    {
        Pixels = pixels;
        this.rects = rects;
    }

    /// <summary>RGBA bytes, <see cref="Size"/> × <see cref="Size"/>.</summary>
    public byte[] Pixels { get; }

    /// <summary>Where a sprite lies in the atlas, in pixels.</summary>
    public (int X, int Y, int W, int H) RectOf(SpriteId id) => rects[id.Index];

    /// <summary>Whether the sprite was registered before the atlas was painted.</summary>
    public bool Holds(SpriteId id) => (uint)id.Index < (uint)rects.Length;

    public static SpriteAtlas Build()
    {
        var ids = SpriteCatalog.All;
        var rects = new (int, int, int, int)[ids.Count];
        var pixels = new byte[Size * Size * 4];
        // Tallest first packs shelves tightly.
        var order = ids.OrderByDescending(i => SpriteCatalog.PixelSize(i).Height).ToArray();
        int x = Gutter, y = Gutter, shelf = 0;
        var painted = new SpritePainter?[ids.Count];
        Parallel.ForEach(ids, id =>
        {
            var (w, h) = SpriteCatalog.PixelSize(id);
            var p = new SpritePainter(w, h);
            SpriteCatalog.Paint(id, p);
            painted[id.Index] = p;
        });
        foreach (var id in order)
        {
            var p = painted[id.Index]!;
            if (x + p.Width + Gutter > Size)
            {
                x = Gutter;
                y += shelf + Gutter;
                shelf = 0;
            }
            if (y + p.Height + Gutter > Size)
            {
                throw new InvalidOperationException("the sprite atlas is full");
            }
            var bytes = p.ToBytes();
            for (var row = 0; row < p.Height; row++)
            {
                Array.Copy(bytes, row * p.Width * 4, pixels, (((y + row) * Size) + x) * 4, p.Width * 4);
            }
            rects[id.Index] = (x, y, p.Width, p.Height);
            x += p.Width + Gutter;
            shelf = Math.Max(shelf, p.Height);
        }
        return new SpriteAtlas(pixels, rects);
    }

    /// <summary>The colour of a sprite's pixel at a fraction of its size (tests look at what was painted).</summary>
    public Vector4 Sample(SpriteId id, float fx, float fy)
    {
        var (rx, ry, w, h) = RectOf(id);
        var px = rx + Math.Clamp((int)(fx * w), 0, w - 1);
        var py = ry + Math.Clamp((int)(fy * h), 0, h - 1);
        var i = ((py * Size) + px) * 4;
        return new Vector4(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]) / 255f;
    }
}
