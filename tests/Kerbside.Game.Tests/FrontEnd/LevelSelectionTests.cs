/*
 * Tests the level screen: the grid built from the mission catalogue, locks and stars read from
 * saved progress, the mission panel, the layout at several screen sizes, and paging by drag or
 * button. Most tests start from AtLevels, which fills a store before the rig is made and then
 * clicks through to the screen. Level and page indexes count from 0, while object names such as
 * Level01, Page1 and Dot1 count from 1, so keep the two apart when changing a check.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Storage;
using Kerbside.Engine.UI;
using Kerbside.Game.Content;
using Kerbside.Game.Core;
using Kerbside.Game.FrontEnd;
using Kerbside.Game.Tests.Content;

namespace Kerbside.Game.Tests.FrontEnd;

[Collection("run")]
public class LevelSelectionTests
{
    /// <summary>
    /// The store is filled before the rig is built, so the menu starts with that progress. The
    /// number is the index of the last open level: 0 opens only Level01. The seed runs last and can
    /// add or overwrite values. The caller disposes the rig.
    /// </summary>
    private static MenuRig AtLevels(int unlocked = 0, Action<MemoryPreferenceStore>? seed = null)
    {
        var store = new MemoryPreferenceStore();
        store.SetInt("Story Mission", unlocked);
        seed?.Invoke(store);
        var rig = new MenuRig(store);
        rig.Click("SelectAndLoadStoryMode");
        return rig;
    }

    /// <summary>
    /// Turns an index into the button's two-digit name: index 2 finds Level03.
    /// </summary>
    private static Button Level(int index) => MenuRig.Find<Button>($"Level{index + 1:00}");

    /// <summary>
    /// Relies on the order of the button's children: child 1 is the lock and child 2, used in the
    /// star test, holds the stars.
    /// </summary>
    private static bool LockShown(int index) => Level(index).transform.GetChild(1).gameObject.activeSelf;

    private static ScrollSnapRect Pager => MenuRig.Find<ScrollSnapRect>("ScrollSnapRect");

    /// <summary>
    /// An entrance counts as played or playing when the button's handler is enabled, so this tells
    /// which page was last given its entrance.
    /// </summary>
    private static bool Animating(int index) => Level(index).GetComponent<AnimationHandler>()!.enabled;

    [Fact]
    public void The_grid_has_a_button_for_each_level_of_the_longest_group_and_a_page_for_every_six()
    {
        var folder = Directory.CreateTempSubdirectory("kerbside-missions-").FullName;
        try
        {
            // The groups have 5, 8 and 3 levels. The longest sets the grid, so there are 8
            // buttons: six on Page1 and two on Page2, the last of them Level08.
            File.WriteAllText(Path.Combine(folder, MissionCatalogue.FileName), CatalogueTests.MissionFile(5, 8, 3));
            // The folder is to be loaded as a whole, so the default weapon catalogue is put beside
            // the made-up missions.
            File.Copy(Path.Combine(ContentFiles.DefaultFolder, WeaponCatalogue.FileName), Path.Combine(folder, WeaponCatalogue.FileName));
            using var rig = new MenuRig(catalogues: Catalogues.Load(folder));
            rig.Click("SelectAndLoadStoryMode");

            var content = Pager.transform.Find("Viewport/Content")!;
            Assert.Equal(["Page1", "Page2"], Enumerable.Range(0, content.childCount).Select(i => content.GetChild(i).name));
            Assert.Equal(2, content.GetChild(1).childCount);
            Assert.Equal("Level08", content.GetChild(1).GetChild(1).name);
            Assert.Equal(2, MenuRig.Find<RectTransform>("pageSelectionIcons").childCount);
        }
        finally
        {
            // The rig is declared inside the try block and is therefore disposed before the folder
            // is deleted.
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    [InlineData(19)]
    public void Levels_up_to_the_saved_progress_are_open_and_the_rest_locked(int unlocked)
    {
        using var rig = AtLevels(unlocked);
        for (var j = 0; j < 20; j++)
        {
            // Progress is inclusive. With 7 saved, indexes 0 to 7 (Level01 to Level08) are open
            // and 8 to 19 are locked; the lock mark must always say the opposite of the button's
            // state.
            Assert.Equal(j <= unlocked, Level(j).interactable);
            Assert.Equal(j > unlocked, LockShown(j));
        }
        Assert.True(rig.Driver.IsInteractable("Level01"));
    }

    [Fact]
    public void A_stored_star_value_lights_one_more_star_than_its_number()
    {
        using var rig = AtLevels(5, s =>
        {
            // A stored 1 lights two stars, and 7 lights all three because there are no more to
            // light. A level with no stored value, such as index 0, lights none, so a missing
            // value is not the same as a stored 0 plus one.
            s.SetInt("StarsOf3", 1);
            s.SetInt("StarsOf4", 7);
        });
        string[] Sprites(int level) => Level(level).transform.GetChild(2).gameObject.GetComponentsInChildren<Image>().Select(i => i.sprite.ToString()).ToArray();
        Assert.Equal(["StarFull", "StarFull", "StarEmpty"], Sprites(3));
        Assert.Equal(["StarFull", "StarFull", "StarFull"], Sprites(4));
        Assert.Equal(["StarEmpty", "StarEmpty", "StarEmpty"], Sprites(0));
    }

    [Fact]
    public void Pressing_a_level_selects_it_without_loading_and_the_panel_shows_it()
    {
        using var rig = AtLevels(3);
        rig.Click("Level03");
        Assert.Equal(2, MenuRig.Missions.SelectedLevel);
        Assert.Equal("3/20", rig.Driver.TextAt("LevelNoText"));
        Assert.Equal("200", rig.Driver.TextAt("MissionManagerUI/Reward/CashText"));
        // Selecting a level logs its index, so Level03 gives a line that is just "2".
        Assert.Contains("2", rig.Log.Lines);
        // Thirty more frames give a load the chance to show itself, if the click had started one.
        rig.Step(30);
        Assert.Equal("MainMenuUI", SceneManager.GetActiveScene().Name);
        // Progress 3 opens levels up to Level04, so Level05 is the first locked one and the driver
        // refuses to click it.
        Assert.Contains("not interactable", Assert.Throws<Engine.Hosting.ScriptException>(() => rig.Click("Level05")).Message);
    }

    [Fact]
    public void Lock_badges_leave_every_level_number_readable_and_the_panel_parts_do_not_overlap()
    {
        // Progress 0 shows the lock on all levels but the first. The loop compares the lock's
        // rectangle for Level01 too, though it is hidden there.
        using var rig = AtLevels(unlocked: 0);
        for (var i = 1; i <= 20; i++)
        {
            var button = $"Level{i:00}";
            var number = MenuRig.Find<Kerbside.Engine.UI.Text>($"{button}/Number");
            var box = number.rectTransform.ScreenRect;
            // The glyphs, not the text's whole box: the number is centred in it. Bold sans digits
            // advance about 0.7 em and stand about 0.73 em tall (the window's DejaVu Sans Bold).
            var scale = box.width / number.rectTransform.rect.width;
            // Font size is in layout units, so it is scaled to screen pixels before it is compared
            // with screen rectangles. For two digits at an em of 40 pixels, half is 2 * 0.7 * 40 /
            // 2 = 28, which makes the glyph box 56 wide and 29.6 high.
            var em = number.fontSize * scale;
            var half = number.text.Length * 0.7f * em / 2f;
            var glyphs = Rect.MinMax(box.center.X - half, box.center.Y - (0.37f * em), box.center.X + half, box.center.Y + (0.37f * em));
            var lockMark = MenuRig.Find<RectTransform>($"{button}/Lock").ScreenRect;
            Assert.True(glyphs.Intersect(lockMark).IsEmpty, $"{button}: lock {lockMark} covers the number {glyphs}");
        }
        var parts = new[] { "MissionManagerUI/Reward", "LevelTitleText", "MissionManagerUI/Objective", "OpenMenu_StartGame" };
        // Only neighbours in the list are compared, so the parts must be listed in the order in
        // which they are stacked.
        for (var a = 0; a < parts.Length - 1; a++)
        {
            var upper = MenuRig.Find<RectTransform>(parts[a]).ScreenRect;
            var lower = MenuRig.Find<RectTransform>(parts[a + 1]).ScreenRect;
            Assert.True(upper.Intersect(lower).IsEmpty, $"{parts[a]} {upper} overlaps {parts[a + 1]} {lower}");
        }
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 800)]
    [InlineData(1024, 768)]
    [InlineData(1280, 1024)]
    public void The_grid_and_the_mission_panel_stay_apart_and_on_screen_from_16_9_to_5_4(int width, int height)
    {
        // All twenty levels are open, so the level buttons in the list below can be pressed.
        using var rig = AtLevels(unlocked: 19);
        rig.Host.Runtime.Screen.Resize(width, height);
        // The layout is measured only after two frames at the new size.
        rig.Step(2);
        var grid = MenuRig.Find<RectTransform>("LevelSelection/GridFrame").ScreenRect;
        var panel = MenuRig.Find<RectTransform>("LevelSelection/MissionManagerUI").ScreenRect;
        Assert.True(grid.xMax < panel.xMin, $"grid ends at {grid.xMax}, panel starts at {panel.xMin}");
        foreach (var path in new[] { "NextScreen", "PreviousScreen", "Level03", "Level06", "OpenMenu_StartGame", "SelectedMission_Bonus Mission" })
        {
            var r = MenuRig.Find<RectTransform>(path).ScreenRect;
            Assert.True(r.xMin >= 0 && r.xMax <= width && r.yMin >= 0 && r.yMax <= height, $"{path} at {r} is off the {width}x{height} screen");
            // Nothing covers it: a press there reaches it.
            rig.Driver.PointerTarget(path);
        }
    }

    [Fact]
    public void A_fast_swipe_turns_a_page_and_replays_its_entrance()
    {
        using var rig = AtLevels();
        Assert.True(Animating(0));
        Assert.False(Animating(6));

        // Covers 400 in 6 frames, about 67 a frame. The slow drag below covers 700 in 40, under 18
        // a frame, and is not taken as a swipe.
        rig.Drag("LevelSelection/ScrollSnapRect", new Vector2(-400, 0), frames: 6);
        rig.Step(90);

        Assert.Equal(1, Pager._currentPage);
        // With six levels to a page, index 6 is the first level of the second page and index 0 the
        // first of the first.
        Assert.True(Animating(6));
        Assert.False(Animating(0));
        // Page 1 of four 920-wide pages shows with the content at -(920 - 1840 + 460).
        Assert.Equal(new Vector2(460, 0), ((RectTransform)Pager.transform.Find("Viewport/Content")!).anchoredPosition);
    }

    [Fact]
    public void A_slow_drag_settles_on_the_nearest_page_without_replaying_entrances()
    {
        using var rig = AtLevels();
        rig.Drag("LevelSelection/ScrollSnapRect", new Vector2(-700, 0), frames: 40);
        rig.Step(90);
        Assert.Equal(1, Pager._currentPage);
        // Settling on the nearest page moves the content but leaves the entrance handlers as they
        // were, so the first page still has them enabled.
        Assert.False(Animating(6));
        Assert.True(Animating(0));
    }

    [Fact]
    public void A_swipe_longer_than_a_page_is_no_fast_swipe_and_snaps_to_the_nearest_page()
    {
        using var rig = AtLevels();
        // At 200 a frame this is quicker than the swipe that turned a page with an entrance, so
        // speed alone does not make a swipe; the length rules it out.
        rig.Drag("LevelSelection/ScrollSnapRect", new Vector2(-1200, 0), frames: 6);
        rig.Step(90);
        Assert.Equal(1, Pager._currentPage);
        Assert.False(Animating(6));
    }

    [Fact]
    public void Next_on_the_last_page_stays_and_the_snap_lands_exactly_on_the_page()
    {
        using var rig = AtLevels();
        // Twenty levels make four pages. Three clicks reach page 3 and the fourth has nowhere to
        // go. Each click is given 90 frames so that its snap is over before the next.
        for (var i = 0; i < 4; i++)
        {
            rig.Click("NextScreen", settle: 90);
        }
        Assert.Equal(3, Pager._currentPage);
        // Index 18 is the first level of the last page (18 / 6 = 3) and index 12 the first of the
        // page before it, whose handlers must be off again.
        Assert.True(Animating(18));
        Assert.False(Animating(12));
        Assert.False(Pager.IsSnapping);
        var content = (RectTransform)Pager.transform.Find("Viewport/Content")!;
        // Four pages of 920: page 3 shows when the content sits at -(3 * 920 - 1840 + 460).
        Assert.Equal(new Vector2(-1380, 0), content.anchoredPosition);
        Assert.Equal(GameSprites.PageDotSelected, MenuRig.Find<Image>("pageSelectionIcons/Dot4").sprite);
        Assert.Equal(GameSprites.PageDot, MenuRig.Find<Image>("pageSelectionIcons/Dot1").sprite);

        // The button turns the page as a fast swipe does, entrance included, so going back enables
        // the handlers of page 2 again.
        rig.Click("PreviousScreen", settle: 90);
        Assert.Equal(2, Pager._currentPage);
        Assert.True(Animating(12));
    }
}
