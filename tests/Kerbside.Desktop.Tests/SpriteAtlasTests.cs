/*
 * Inspects the painted sprite atlas: where sprites lie, whether they have visible pixels, and what
 * sampled points contain. The tests share one atlas, built on first use by the Lazy field.
 */
using Kerbside.Desktop.Canvas;
using Kerbside.Engine.UI;
using Kerbside.Game;

namespace Kerbside.Desktop.Tests;

public class SpriteAtlasTests
{
    private static readonly Lazy<SpriteAtlas> Atlas = new(() =>
    {
        // The game's sprites must be registered before Build so that the atlas includes them.
        GameSprites.Register();
        return SpriteAtlas.Build();
    });

    [Fact]
    public void EverySpriteIsPaintedIntoItsOwnPlace()
    {
        var atlas = Atlas.Value;
        var ids = SpriteCatalog.All;
        foreach (var id in ids)
        {
            var (x, y, w, h) = atlas.RectOf(id);
            Assert.True(w > 0 && h > 0 && x + w <= SpriteAtlas.Size && y + h <= SpriteAtlas.Size, $"{id} lies outside the atlas");
            var opaque = 0;
            for (var py = 0; py < h; py++)
            {
                for (var px = 0; px < w; px++)
                {
                    // Reads the alpha byte of an RGBA pixel; values up to 24 count as empty.
                    opaque += atlas.Pixels[((((y + py) * SpriteAtlas.Size) + x + px) * 4) + 3] > 24 ? 1 : 0;
                }
            }
            var expectSome = id != SpriteId.Vignette;
            // More than a fiftieth of the area must be visible: over 200 pixels for a 100x100
            // sprite. The vignette is exempt from this check but not from the bounds check.
            Assert.True(!expectSome || opaque > w * h / 50, $"{id} is (nearly) empty: {opaque} opaque pixels");
        }
        for (var i = 0; i < ids.Count; i++)
        {
            for (var j = i + 1; j < ids.Count; j++)
            {
                var a = atlas.RectOf(ids[i]);
                var b = atlas.RectOf(ids[j]);
                // Rectangles that only share an edge count as apart, since the right and bottom
                // ends are exclusive.
                var apart = a.X + a.W <= b.X || b.X + b.W <= a.X || a.Y + a.H <= b.Y || b.Y + b.H <= a.Y;
                Assert.True(apart, $"{ids[i]} and {ids[j]} overlap");
            }
        }
    }

    [Theory]
    [InlineData("Ring", 0.5f, 0.5f, false)]      // the hole
    [InlineData("Ring", 0.5f, 0.07f, true)]      // the band
    [InlineData("Lock", 0.5f, 0.65f, false)]     // the keyhole
    [InlineData("Lock", 0.2f, 0.8f, true)]       // the body
    [InlineData("IconPause", 0.5f, 0.5f, false)] // between the bars
    [InlineData("IconPause", 0.35f, 0.5f, true)]
    public void ShapesHaveTheirHoles(string sprite, float fx, float fy, bool filled)
    {
        // Taken before the catalogue is searched, because building the atlas registers the game's
        // sprites; Single would throw on an unknown name.
        var atlas = Atlas.Value;
        var id = SpriteCatalog.All.Single(i => i.ToString() == sprite);
        Assert.Equal(filled, atlas.Sample(id, fx, fy).W > 0.5f);
    }

    [Fact]
    public void StarsCarryGoldAndSlicedSpritesKeepTheirBorder()
    {
        var star = Atlas.Value.Sample(GameSprites.StarFull, 0.5f, 0.55f);
        Assert.True(star.X > 0.9f && star.Z < 0.5f, $"a full star should be gold, got {star}");
        foreach (var id in new[] { SpriteId.RoundedPanel, SpriteId.Button, SpriteId.Panel, SpriteId.SliderTrack })
        {
            var (_, _, w, h) = Atlas.Value.RectOf(id);
            var border = SpriteCatalog.SliceBorder(id);
            // Width must leave at least one column between the borders, while height may be used
            // up by them: a border of 16 needs 33 by 32 pixels.
            Assert.True(w > 2 * border && h >= 2 * border, $"{id} ({w}x{h}) is too small for its slice border {border}");
        }
    }
}
