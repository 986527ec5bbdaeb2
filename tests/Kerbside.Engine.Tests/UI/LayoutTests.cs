/*
 * Checks how anchors, margins, pivots, scale and rotation turn into screen rectangles. Most tests
 * set a RectTransform through the Ui helpers and read ScreenRect straight away, without building a
 * draw list. Layout coordinates count y upwards while screen coordinates count it downwards, so a
 * negative y in At moves a widget down the screen. The canvas scale factor, which is 1 at 1920 x
 * 1080, converts layout units to pixels.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.UI;

namespace Kerbside.Engine.Tests.UI;

[Collection("run")]
public class LayoutTests
{
    [Theory]
    [InlineData(1920, 1080, 1f)]
    [InlineData(1280, 720, 2f / 3f)]
    [InlineData(2560, 1440, 4f / 3f)]
    public void A_widget_anchored_bottom_right_keeps_its_relative_place_at_every_size(int w, int h, float scale)
    {
        using var ui = new UiFixture(w, h);
        var img = Ui.Image(ui.Root, "Corner", TestSprites.Coin, Color.White, new Vector2(200, 100));
        img.RectOf().Anchor(Anchors.BottomRight).At(-40, 60);

        var r = img.RectOf().ScreenRect;

        Assert.Equal(scale, ui.Canvas.scaleFactor, 4);
        // Dividing by the screen size makes one expectation fit each case. At 1280 wide the 40
        // unit margin becomes 26.67 px, and 1253.33 / 1280 = 1 - 40 / 1920.
        Assert.Equal(1f - (40f / 1920f), r.xMax / w, 4);
        Assert.Equal(1f - (60f / 1080f), r.yMax / h, 4);
        Assert.Equal(200f / 1920f, r.width / w, 4);
        Assert.Equal(100f / 1080f, r.height / h, 4);
    }

    [Fact]
    public void Canvas_matches_width_and_height_half_and_half_when_the_aspect_differs()
    {
        using var ui = new UiFixture(1080, 1080);
        // log2 half-way between 0.5625 (width) and 1 (height).
        Assert.Equal(MathF.Sqrt(1080f / 1920f), ui.Canvas.scaleFactor, 4);
    }

    [Fact]
    public void Stretched_anchors_margins_pivot_scale_and_rotation_resolve_against_the_parent()
    {
        using var ui = new UiFixture();
        var panel = Ui.Element("Panel", ui.Root).Anchor(Anchors.Center).Size(800, 400).At(100, 0);
        var inner = Ui.Element("Inner", panel).Fill(10, 20, 30, 40);
        // Fill takes left, bottom, right and top margins: 800 - 10 - 30 = 760 and 400 - 20 - 40 =
        // 340. rect is relative to the central pivot, hence -380 and -170.
        Assert.Equal(new Rect(-380, -170, 760, 340), inner.rect);
        // Panel spans x 660..1460 and y 340..740 on screen (y down).
        Assert.Equal(new Rect(670, 380, 760, 340), inner.ScreenRect);

        inner.localScale = new Vector3(0.5f, 0.5f, 1f);
        Assert.Equal(380f, inner.ScreenRect.width, 3);

        var bar = Ui.Element("Bar", ui.Root).Anchor(Anchors.Center).Size(200, 20);
        bar.rotationZ = 90f;
        var b = bar.ScreenRect;
        Assert.Equal(20f, b.width, 3);
        Assert.Equal(200f, b.height, 3);
        // Turned by 90 degrees, the bar covers x 950..970 and y 440..640. The second point lies
        // inside the unrotated bar, so it tells a real rotated test from one that ignores the
        // angle.
        Assert.True(bar.ContainsScreenPoint(new Vector2(960, 460)));
        Assert.False(bar.ContainsScreenPoint(new Vector2(1040, 540)));
    }

    [Fact]
    public void A_template_copy_keeps_its_rectangle_and_resolves_under_its_new_parent()
    {
        using var ui = new UiFixture();
        var template = Ui.Image(ui.Root, "Card", SpriteId.Panel, Color.White, new Vector2(300, 200));
        template.RectOf().Anchor(Anchors.TopLeft).At(50, -50);
        var holder = Ui.Element("Holder", ui.Root).Anchor(Anchors.Center).Size(1000, 1000);

        var copy = EngineObject.Instantiate(template.gameObject, holder);

        var rt = (RectTransform)copy.transform;
        Assert.Equal(new Vector2(50, -50), rt.anchoredPosition);
        Assert.Equal(new Vector2(300, 200), rt.sizeDelta);
        // The copy keeps its offsets, not its screen place: the holder's upper left corner is at
        // (460, 40), and adding 50 on each axis gives (510, 90).
        Assert.Equal(new Rect(510, 90, 300, 200), rt.ScreenRect);
    }

    [Fact]
    public void Fill_amount_clamps_and_native_size_takes_the_sprite_size()
    {
        using var ui = new UiFixture();
        var img = Ui.FilledImage(ui.Root, "Bar", TestSprites.StarFull, Color.White, new Vector2(10, 10), FillMethod.Radial360);
        img.fillAmount = 1.5f;
        Assert.Equal(1f, img.fillAmount);
        img.fillAmount = -0.2f;
        Assert.Equal(0f, img.fillAmount);
        // NaN fails ordinary range comparisons, so it needs its own case and must end as 0.
        img.fillAmount = float.NaN;
        Assert.Equal(0f, img.fillAmount);

        img.SetNativeSize();
        Assert.Equal(SpriteCatalog.NaturalSize(TestSprites.StarFull), img.RectOf().rect.size);

        // Under stretched anchors the rectangle, not the delta, ends up at the natural size.
        var stretched = Ui.Panel(ui.Root, "Stretched", Color.White, TestSprites.Lock);
        stretched.SetNativeSize();
        Assert.Equal(SpriteCatalog.NaturalSize(TestSprites.Lock), stretched.RectOf().rect.size);
    }
}
