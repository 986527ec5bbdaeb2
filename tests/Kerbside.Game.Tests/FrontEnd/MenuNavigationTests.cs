/*
 * Tests how the player moves through the main menu: the back stack of screens, the quit panel,
 * pop-ups, and the ways into the game scene. Most tests take a MenuRig that has already entered
 * the menu; those that care about the entry itself ask for enter: false and load the scene step by
 * step. Checks look at what the controller keeps, at which objects are active, and at what the rig
 * records, such as screen visits, opened links and log lines.
 */
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Storage;
using Kerbside.Engine.UI;
using Kerbside.Game.Core;
using Kerbside.Game.FrontEnd;
using Kerbside.Game.Scenes;

namespace Kerbside.Game.Tests.FrontEnd;

[Collection("run")]
public class MenuNavigationTests
{
    /// <summary>
    /// A row gives the first screen, the steps and the stack expected, bottom first. MainMenu is
    /// put beneath a different first screen, and opening MainMenu empties the stack down to it. An
    /// unknown name changes nothing. Opening the same screen twice running adds one entry, but a
    /// screen reached by going back is added again when opened.
    /// </summary>
    [Theory]
    [InlineData("MainMenu", "MainMenu", "MainMenu")]
    [InlineData("MainMenu", "LevelSelection,Settings", "MainMenu,LevelSelection,Settings")]
    [InlineData("MainMenu", "LevelSelection,Settings,MainMenu", "MainMenu")]
    [InlineData("LevelSelection", "", "MainMenu,LevelSelection")]
    [InlineData("MainMenu", "LevelSelection,LevelSelection", "MainMenu,LevelSelection")]
    [InlineData("MainMenu", "LevelSelection,Nowhere", "MainMenu,LevelSelection")]
    [InlineData("MainMenu", "Settings,back,Settings", "MainMenu,Settings")]
    [InlineData("MainMenu", "LevelSelection,Settings,back", "MainMenu,LevelSelection")]
    [InlineData("MainMenu", "LevelSelection,Settings,back,LevelSelection", "MainMenu,LevelSelection,LevelSelection")]
    public void Open_screen_and_back_keep_the_back_stack(string first, string steps, string expected)
    {
        using var rig = new MenuRig(enter: false);
        // Order matters: the scene has to be loaded and stepped before its mission object can be
        // given a CurrentMenu, and the next step then opens the menu on that screen.
        rig.Host.Runtime.Scenes.Load("MainMenuUI");
        rig.Step();
        MenuRig.Missions.CurrentMenu = first;
        rig.Step();
        var c = MenuRig.Controller;
        // Empty entries are dropped, so a row with no steps checks the stack just as the menu
        // opens.
        foreach (var step in steps.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            if (step == "back")
            {
                c.BackButtonPressed();
            }
            else
            {
                c.OpenScreen(step);
            }
        }
        Assert.Equal(expected.Split(','), c.LastVisitScreens);
        var top = c.LastVisitScreens[^1];
        // Of all the screens only the top of the stack may be active, so opening or going back
        // must also hide the one left behind.
        Assert.Equal([top], c.MenuScreens.Where(s => s.activeSelf).Select(s => s.name));
    }

    [Fact]
    public void Entering_the_menu_sends_one_click_and_one_screen_visit_and_starts_the_menu_music()
    {
        using var rig = new MenuRig(enter: false);
        rig.Host.Runtime.Scenes.Load("MainMenuUI");
        rig.Step();
        // Called between loading the scene and the step that enters the menu, so that the click
        // sent on entry is still there to be counted among the voices.
        MenuRig.MakeClicksCountable();
        rig.Step();

        Assert.Equal(["MainMenuScreen"], rig.Visits);
        var music = SoundController.Instance!.MusicSource!;
        Assert.True(music.isPlaying);
        Assert.Equal(0.35f, music.volume);
        // The menu music and one click.
        Assert.Equal(2, MenuRig.Voices);
        Assert.Equal("true", Prefs.GetString(PrefKeys.IsMusicOn));
        Assert.Equal("100", MenuRig.Find<Text>("MainMenu/CoinBar/TotalCoins").text);
    }

    [Fact]
    public void Back_on_the_main_menu_opens_the_quit_panel_each_time_and_no_closes_it()
    {
        using var rig = new MenuRig();
        rig.Click("OpenMenu_QuitGamePanel");
        Assert.True(MenuRig.Active("ExitPanel"));
        rig.Click("NoBtnPressed");
        Assert.False(MenuRig.Active("ExitPanel"));
        // The panel was opened by its button and closed once already; back must open it a second
        // time. It is a panel over the menu and not a screen, so the stack still holds MainMenu
        // alone.
        MenuRig.Controller.BackButtonPressed();
        rig.Step(MenuRig.Settle);
        Assert.True(MenuRig.Active("ExitPanel"));
        Assert.Equal(["MainMenu"], MenuRig.Controller.LastVisitScreens);
        rig.Click("YesBtnPressed");
        Assert.False(rig.Host.Running);
    }

    [Fact]
    public void While_the_loading_panel_covers_the_screen_no_camera_draws_the_showroom_behind_it()
    {
        using var rig = new MenuRig();
        var world = Kerbside.Engine.Rendering.RenderWorld.Current;
        var showroom = world.MainCamera;
        Assert.NotNull(showroom);

        MenuRig.Controller.OpenMenu("StartGame");
        // Checked with no frame in between: the camera is out as soon as the loading panel is
        // shown, and the same camera object is back as soon as the panel is hidden.
        Assert.Null(world.MainCamera);

        MenuRig.Controller.LoadingPanle!.SetActive(false);
        Assert.Same(showroom, world.MainCamera);
    }

    [Fact]
    public void Start_game_loads_once_and_the_bar_first_moves_a_fifth_of_a_second_later()
    {
        using var rig = new MenuRig();
        var c = MenuRig.Controller;
        var bar = c.LoadingBar!;
        var t0 = Time.realtimeSinceStartup;
        c.OpenMenu("StartGame");
        // The second press comes before any frame has run, which is the hardest case for starting
        // the load only once.
        c.OpenMenu("StartGame");
        Assert.True(c.LoadingPanle!.activeSelf);
        Assert.All(c.MenuScreens, s => Assert.False(s.activeSelf));

        // A negative time means that the bar has not moved yet. The bar is set to 0.5 as a marker,
        // so the first value the loader writes shows up as a change.
        var firstSet = -1f;
        bar.fillAmount = 0.5f;
        rig.Host.StepUntil(() =>
        {
            // Only the first change is timed; the condition itself waits for the game scene, for
            // at most 200 steps.
            if (firstSet < 0 && bar.fillAmount != 0.5f)
            {
                firstSet = Time.realtimeSinceStartup - t0;
            }
            return SceneManager.GetActiveScene().Name == "Gameplay";
        }, 200);

        Assert.Equal("Gameplay", SceneManager.GetActiveScene().Name);
        // A delay of 0.2 seconds is noticed at the first frame after it has passed, so the time
        // may run one frame of 1/60 second late, to about 0.217. The extra 0.0001 at both ends
        // allows for rounding.
        Assert.InRange(firstSet, 0.2f - 1e-4f, 0.2f + (1f / 60f) + 1e-4f);
        // Each press reports its screen visit; only the first starts a load.
        Assert.Equal(2, rig.Visits.Count(v => v == "StartGameScreen"));
        Assert.Equal(4, EngineObject.FindObjectsOfType<Transform>().Count(t => t.name == "GameplayPart"));
    }

    [Fact]
    public void The_endless_button_loads_the_game_without_the_level_screen()
    {
        using var rig = new MenuRig();
        rig.Click("SelectAndLoadEndlessMode");
        Assert.False(MenuRig.Active("LevelSelection"));
        // The button picks the mission itself, so the load can start without a visit to the level
        // screen.
        Assert.Equal("Bonus Mission", MenuRig.Missions.GetSelectedMission());
        rig.Host.StepUntil(() => SceneManager.GetActiveScene().Name == "Gameplay", 200);
        Assert.Equal("Gameplay", SceneManager.GetActiveScene().Name);
        Assert.DoesNotContain("LevelSelectionScreen", rig.Visits);
    }

    [Fact]
    public void Starting_a_game_the_build_lacks_logs_one_line_and_keeps_the_menu()
    {
        // This rig leaves the game scene out of the build, so the load is refused after the
        // loading panel and the closing of the screens have been asked for.
        using var rig = new MenuRig(buildGameplay: false);
        rig.Click("SelectAndLoadStoryMode");
        rig.Click("OpenMenu_StartGame");
        rig.Step(30);
        Assert.Equal("MainMenuUI", SceneManager.GetActiveScene().Name);
        // A refused start has to be undone: the loading panel goes away and the screen the player
        // came from is active again.
        Assert.False(MenuRig.Controller.LoadingPanle!.activeSelf);
        Assert.True(MenuRig.Active("LevelSelection"));
        Assert.Single(rig.Log.Lines, l => l.Contains("\"Gameplay\" is not in the build", StringComparison.Ordinal));
    }

    [Fact]
    public void Menu_commands_open_the_store_page_and_the_free_cash_pop_up()
    {
        using var rig = new MenuRig();
        rig.Click("OpenMenu_RateUs");
        rig.Click("OpenMenu_MoreGames");
        rig.Click("PrivacyPolicyURL");
        // The rig records the opened pages, and the comparison includes their order, which is that
        // of the three clicks.
        Assert.Equal(
            ["https://store.example/apps/details?id=games.kerbside.parking", "https://store.example/developer/kerbside-games", "https://kerbside.example/privacy-policy"],
            rig.Links.Opened);

        rig.Click("ShowRewardVideos");
        Assert.Equal("Free Cash", rig.Driver.TextAt("PopUp/Box/popUpTitleText"));
        Assert.Equal("WATCH AD", rig.Driver.TextAt("PopUp/Box/PopUpAction"));
        Assert.Equal("EXIT", rig.Driver.TextAt("PopUp/Box/ClosePopUp"));
        // The action changes only the message; the pop-up stays up until its close button is
        // pressed.
        rig.Click("PopUp/Box/PopUpAction");
        Assert.Equal("VIDEO ADS ARE NOT CURRENTLY AVAILABLE TRY LATER", rig.Driver.TextAt("PopUp/Box/MsgText"));
        rig.Click("PopUp/Box/ClosePopUp");
        Assert.Empty(ScenePaths.FindAll("MainUIController/PopUp", activeOnly: true));
    }

    [Fact]
    public void The_shop_screen_opens_below_the_quit_panel_and_pop_ups()
    {
        using var rig = new MenuRig();
        var c = MenuRig.Controller;
        // Single throws unless there is exactly one such object, and inactive ones are searched
        // because the shop starts hidden.
        var shop = ScenePaths.FindAll("WeaponsScreen", activeOnly: false).Single();
        Assert.False(shop.activeSelf);

        rig.Click("OpenScreen_WeaponsScreen");
        Assert.True(shop.activeSelf);
        Assert.Equal(["MainMenu", "WeaponsScreen"], c.LastVisitScreens);
        // Later siblings are drawn over earlier ones, so the shop needs a lower index than the
        // quit panel to stay beneath it.
        Assert.True(shop.transform.GetSiblingIndex() < c.ExitPanel!.transform.GetSiblingIndex());
    }

    [Fact]
    public void The_coin_labels_follow_the_wallet_when_a_video_pays_out_later()
    {
        using var rig = new MenuRig();
        // The cash goes straight into the store with no menu action, so the label has to notice it
        // by itself. The wallet starts at 100, and 100 + 200 gives 300 after one frame.
        Kerbside.Game.Shop.StoreManager.Instance!.addCash(200);
        rig.Step();
        Assert.Equal("300", rig.Driver.TextAt("MainMenu/CoinBar/TotalCoins"));
    }
}
