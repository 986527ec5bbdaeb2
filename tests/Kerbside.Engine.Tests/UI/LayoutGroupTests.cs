/*
 * Checks where the layout groups put their children, and that drawing an unchanged menu allocates
 * nothing. Each test starts a headless run through UiFixture, builds widgets under its root and
 * calls DrawList before it reads any ScreenRect. At the fixture's default 1920 x 1080 one layout
 * unit is one pixel, so the expected rectangles follow directly from sizes, spacing and padding,
 * with y counted down from the top.
 */
using System.Numerics;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.UI;

namespace Kerbside.Engine.Tests.UI;

/// <summary>
/// xUnit runs the classes of one collection one after another, which matters because the fixture
/// reaches its systems through the shared Runtime.Current.
/// </summary>
[Collection("run")]
public class LayoutGroupTests
{
    [Fact]
    public void A_grid_fills_rows_from_the_upper_left_and_skips_hidden_children()
    {
        using var ui = new UiFixture();
        var page = Ui.Element("Page", ui.Root).Anchor(Anchors.TopLeft).Size(1000, 700);
        var grid = page.gameObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(200, 200);
        grid.spacing = new Vector2(50, 40);
        grid.columns = 3;
        grid.childAlignment = TextAnchor.UpperCenter;
        grid.paddingTop = 20;
        var buttons = Enumerable.Range(1, 7).Select(i => Ui.Button(page, $"Level{i:00}", new Vector2(10, 10))).ToList();
        buttons[2].gameObject.SetActive(false);

        ui.System.DrawList();

        // Three columns of 200 with 50 between: 700 wide, centred in 1000.
        Assert.Equal(new Rect(150, 20, 200, 200), buttons[0].RectOf().ScreenRect);
        Assert.Equal(new Rect(400, 20, 200, 200), buttons[1].RectOf().ScreenRect);
        Assert.Equal(new Rect(650, 20, 200, 200), buttons[3].RectOf().ScreenRect);
        // The hidden third button gives up its cell, so the fifth button opens the second row at y
        // = 20 padding + 200 cell + 40 spacing = 260.
        Assert.Equal(new Rect(150, 260, 200, 200), buttons[4].RectOf().ScreenRect);
        Assert.Equal(new Rect(650, 260, 200, 200), buttons[6].RectOf().ScreenRect);
    }

    [Fact]
    public void Rows_and_columns_stack_with_spacing_and_can_size_themselves_to_their_content()
    {
        using var ui = new UiFixture();
        var column = Ui.Element("Column", ui.Root).Anchor(Anchors.TopLeft).Size(400, 100);
        var v = column.gameObject.AddComponent<VerticalLayoutGroup>();
        v.spacing = 10;
        v.paddingTop = v.paddingBottom = 5;
        v.stretchAcross = true;
        v.resizeToContent = true;
        var a = Ui.Image(column, "A", SpriteId.Panel, Color.White, new Vector2(100, 50));
        var b = Ui.Image(column, "B", SpriteId.Panel, Color.White, new Vector2(100, 80));

        var row = Ui.Element("Row", ui.Root).Anchor(Anchors.TopLeft).At(0, -500).Size(1000, 100);
        var h = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        h.spacing = 20;
        h.childAlignment = TextAnchor.MiddleRight;
        var c = Ui.Image(row, "C", TestSprites.Coin, Color.White, new Vector2(60, 60));
        var d = Ui.Image(row, "D", TestSprites.Coin, Color.White, new Vector2(80, 40));

        ui.System.DrawList();

        // stretchAcross widens both images from 100 to the column's 400, while their heights stay
        // as given.
        Assert.Equal(new Rect(0, 5, 400, 50), a.RectOf().ScreenRect);
        Assert.Equal(new Rect(0, 65, 400, 80), b.RectOf().ScreenRect);
        // resizeToContent replaces the starting height of 100 with 5 + 50 + 10 + 80 + 5 = 150.
        Assert.Equal(150f, column.rect.height);
        // The content is 60 + 20 + 80 = 160 wide, so right alignment starts it at 1000 - 160 =
        // 840. Each child is centred vertically by its own height: 500 + (100 - 60) / 2 = 520 for
        // C and 530 for D.
        Assert.Equal(new Rect(840, 520, 60, 60), c.RectOf().ScreenRect);
        Assert.Equal(new Rect(920, 530, 80, 40), d.RectOf().ScreenRect);
    }

    [Fact]
    public void Drawing_and_hit_testing_a_steady_menu_allocate_nothing()
    {
        using var ui = new UiFixture();
        var page = Ui.Element("Page", ui.Root);
        page.Stretch();
        var grid = page.gameObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(150, 150);
        for (var i = 0; i < 60; i++)
        {
            var b = Ui.Button(page, $"Level{i:00}", new Vector2(150, 150), (i + 1).ToString());
            Ui.Image(b.transform, "Lock", TestSprites.Lock, Color.White, new Vector2(40, 40));
        }
        var view = Ui.ScrollView(ui.Root, "View", new Vector2(600, 600), true, true);
        view.gameObject.AddComponent<CanvasGroup>().alpha = 0.8f;
        // One pass before the measurement keeps first-use allocations out of the count.
        ui.System.DrawList();
        ui.System.Raycast(new Vector2(500, 500));

        // The counter covers the current thread only, so work on other threads cannot disturb the
        // exact zero.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            ui.System.DrawList();
            ui.System.Raycast(new Vector2(i * 10, i * 5));
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
