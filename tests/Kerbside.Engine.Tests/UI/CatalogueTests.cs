/*
 * Checks what the sprite and texture catalogues give back for a registered entry: its name, sizes,
 * painting and flags. The catalogues are static, so entries outlive a test and the names used here
 * must not be registered anywhere else in the same run.
 */
using System.Numerics;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.UI;

namespace Kerbside.Engine.Tests.UI;

/// <summary>What a game registers: sprites and textures with their sizes and painting.</summary>
public class CatalogueTests
{
    [Fact]
    public void A_registered_sprite_keeps_its_sizes_and_painting_and_a_name_is_taken_once()
    {
        var wide = SpriteCatalog.Register("CatalogueWide", new Vector2(400f, 100f), g => g.Fill(Shapes.Box(g.Centre, g.Centre), Vector4.One), sliceBorder: 12f);
        var sliced = SpriteCatalog.Register("CatalogueSliced", new Vector2(64f, 64f), _ => { }, pixels: (20, 10));

        Assert.NotEqual(wide, sliced);
        Assert.Contains(wide, SpriteCatalog.All);
        Assert.Equal("CatalogueWide", wide.ToString());
        Assert.Equal(new Vector2(400f, 100f), SpriteCatalog.NaturalSize(wide));
        Assert.Equal(12f, SpriteCatalog.SliceBorder(wide));
        // One and a half pixels a unit, the longer side at most 192.
        Assert.Equal((192, 48), SpriteCatalog.PixelSize(wide));
        // An explicit pixel size wins over the one worked out from the natural size, even with
        // other proportions.
        Assert.Equal((20, 10), SpriteCatalog.PixelSize(sliced));
        var painter = new SpritePainter(8, 8);
        SpriteCatalog.Paint(wide, painter);
        Assert.Equal(1f, painter.Pixel(4, 4).W, 3);
        Assert.Throws<InvalidOperationException>(() => SpriteCatalog.Register("CatalogueWide", Vector2.One, _ => { }));
        // The engine's own parts keep their places and sizes.
        Assert.Equal("Button", SpriteId.Button.ToString());
        Assert.Equal(16f, SpriteCatalog.SliceBorder(SpriteId.Button));
        Assert.Equal(new Vector2(100f, 100f), SpriteCatalog.NaturalSize(SpriteId.None));
    }

    [Fact]
    public void A_registered_texture_is_painted_from_its_texels_and_says_whether_it_has_clear_parts()
    {
        var half = TextureCatalog.Register("CatalogueHalf", (x, _) => x < TextureCatalog.Size / 2 ? Color.White : new Color(0f, 0f, 0f, 0f), seeThrough: true);
        var grey = TextureCatalog.Register("CatalogueGrey", (_, _) => new Color(0.5f, 0.5f, 0.5f));

        Assert.Null(TextureCatalog.Paint(TextureId.None));
        var px = TextureCatalog.Paint(half)!;
        Assert.Equal(TextureCatalog.Size * TextureCatalog.Size * 4, px.Length);
        // Texels take four bytes with alpha last, so index 3 is the alpha of the first texel, in
        // the opaque left half; the next check reads the last texel of the same row, in the clear
        // half.
        Assert.Equal(255, px[3]);
        Assert.Equal(0, px[((TextureCatalog.Size - 1) * 4) + 3]);
        // 0.5 * 255 is 127.5, which is rounded up rather than cut off.
        Assert.Equal(128, TextureCatalog.Paint(grey)![0]);
        Assert.True(TextureCatalog.IsSeeThrough(half));
        Assert.False(TextureCatalog.IsSeeThrough(grey));
        Assert.Equal("CatalogueGrey", grey.ToString());
        Assert.Throws<InvalidOperationException>(() => TextureCatalog.Register("CatalogueGrey", (_, _) => Color.White));
    }
}
