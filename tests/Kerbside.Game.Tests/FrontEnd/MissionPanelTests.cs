/*
 * Drives the level selection screen of the real menu and checks its arrows, group tabs, objective
 * text and pop-ups against the selection held by MissionManager. Each test starts from AtLevels,
 * which fills a store before the rig starts, opens the screen by code and lets the entrances
 * finish. Clicks then go through the rig's pointer routing, while Panel and MenuRig.Missions look
 * up live objects and so need a running rig. Level indexes count from 0 but the LevelNoText label
 * counts from 1, so index 1 reads "2/20".
 */
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Storage;
using Kerbside.Engine.UI;
using Kerbside.Game.Core;
using Kerbside.Game.FrontEnd;

namespace Kerbside.Game.Tests.FrontEnd;

[Collection("run")]
public class MissionPanelTests
{
    /// <summary>
    /// The unlocked argument is the highest unlocked index, not a count: 1 opens levels 0 and 1,
    /// and the screen starts on index 1. The seed runs after both keys are written and before the
    /// rig reads the store, so it can override either. The caller owns the returned rig and must
    /// dispose it.
    /// </summary>
    private static MenuRig AtLevels(string group = "Story Mission", int unlocked = 1, Action<MemoryPreferenceStore>? seed = null)
    {
        var store = new MemoryPreferenceStore();
        store.SetInt(group, unlocked);
        store.SetString(PrefKeys.CurrentUnLockedMission, group);
        seed?.Invoke(store);
        var rig = new MenuRig(store);
        MenuRig.Controller.OpenScreen(MainUIController.LevelSelection);
        rig.Step(MenuRig.Settle);
        return rig;
    }

    private static MissionManagerUI Panel => EngineObject.FindObjectOfType<MissionManagerUI>()!;

    /// <summary>
    /// Counts active objects only, so a pop-up that was closed by hiding no longer counts.
    /// </summary>
    private static int OpenPopUps => ScenePaths.FindAll("MainUIController/PopUp", activeOnly: true).Count;

    [Fact]
    public void The_arrows_step_only_through_the_unlocked_levels()
    {
        using var rig = AtLevels(unlocked: 1);
        Assert.Equal("2/20", rig.Driver.TextAt("LevelNoText"));
        // Index 2 is locked, so this press must leave the selection at 1.
        rig.Click("SelectNextLevel");
        Assert.Equal(1, MenuRig.Missions.SelectedLevel);
        rig.Click("SelectPreLevel");
        Assert.Equal("1/20", rig.Driver.TextAt("LevelNoText"));
        Assert.Equal("100", rig.Driver.TextAt("MissionManagerUI/Reward/CashText"));
        // Already at index 0: the arrow stops there and does not wrap round to the last level.
        rig.Click("SelectPreLevel");
        Assert.Equal(0, MenuRig.Missions.SelectedLevel);
        rig.Click("SelectNextLevel");
        // The first press reaches index 1 and this second one must be refused.
        rig.Click("SelectNextLevel");
        Assert.Equal(1, MenuRig.Missions.SelectedLevel);
    }

    [Fact]
    public void The_bonus_group_cannot_be_stepped()
    {
        using var rig = AtLevels("Bonus Mission", unlocked: 4);
        // Index 3 has unlocked neighbours on both sides (2 and 4), so a press that does nothing
        // can only be due to the group and not to a lock.
        MenuRig.Missions.SelectedLevel = 3;
        rig.Click("SelectNextLevel");
        rig.Click("SelectPreLevel");
        Assert.Equal(3, MenuRig.Missions.SelectedLevel);
    }

    [Fact]
    public void Rate_us_opens_once_per_device_for_indexes_5_and_8_and_index_2_only_writes_its_key()
    {
        using var rig = AtLevels(unlocked: 9);
        Assert.Equal(9, MenuRig.Missions.SelectedLevel);
        Assert.Equal(0, OpenPopUps);
        // Starting at 9, the nine presses visit 8 down to 0. The pop-up must open at 8 and 5 and
        // is closed at once, so the count is back to 0 after every press, index 2 included.
        for (var i = 0; i < 9; i++)
        {
            rig.Click("SelectPreLevel");
            if (MenuRig.Missions.SelectedLevel is 8 or 5)
            {
                Assert.Equal(1, OpenPopUps);
                Assert.Equal("RATE US", rig.Driver.TextAt("PopUp/Box/popUpTitleText"));
                rig.Click("PopUp/Box/ClosePopUp");
            }
            Assert.Equal(0, OpenPopUps);
        }
        Assert.True(Prefs.HasKey("Level2_RateUs"));
        // The way back passes 2, 5 and 8 again, and this time no pop-up may open.
        for (var i = 0; i < 9; i++)
        {
            rig.Click("SelectNextLevel");
            Assert.Equal(0, OpenPopUps);
        }
    }

    [Fact]
    public void The_objective_types_itself_out_and_restarts_on_a_redraw()
    {
        using var rig = AtLevels(unlocked: 3);
        var msg = Panel.MSG!;
        var full = Panel.ShownObjective;
        // AtLevels already ran 60 frames after opening the screen, so this looks 68 frames in,
        // when the text must be neither empty nor complete.
        rig.Step(8);
        Assert.InRange(msg.text.Length, 1, full.Length - 1);
        Assert.StartsWith(msg.text, full);

        // Called directly because a click would let 60 frames pass and letters would be typed
        // before the empty text could be seen.
        Panel.SelectPreLevel();
        Assert.Equal("", msg.text);
        full = Panel.ShownObjective;
        // Typing follows scaled time: at scale 0 sixty frames add no letter.
        Time.timeScale = 0f;
        rig.Step(60);
        Assert.Equal("", msg.text);
        Time.timeScale = 1f;
        rig.Step(400);
        Assert.Equal(full, msg.text);
    }

    [Fact]
    public void Returning_to_the_level_screen_shows_the_selected_group_and_never_steps_into_a_locked_level()
    {
        using var rig = AtLevels("Story Mission", unlocked: 4);
        rig.Click("BackButtonPressed");
        rig.Click("SelectAndLoadSurvivalMode");
        Assert.Equal("Survival Mission", rig.Driver.TextAt("MissionNameText"));
        Assert.Equal("1/20", rig.Driver.TextAt("LevelNoText"));
        // Nothing was stored for the survival group, so only its index 0 is open and the arrow is
        // refused.
        rig.Click("SelectNextLevel");
        Assert.Equal(0, MenuRig.Missions.SelectedLevel);
        Assert.Equal("1/20", rig.Driver.TextAt("LevelNoText"));

        rig.Click("BackButtonPressed");
        rig.Click("SelectAndLoadStoryMode");
        rig.Click("Level02");
        Assert.Equal("2/20", rig.Driver.TextAt("LevelNoText"));
        // Coming back selects the group's highest unlocked index, 4, and not index 1 picked from
        // the grid before leaving.
        rig.Click("BackButtonPressed");
        rig.Click("SelectAndLoadStoryMode");
        Assert.Equal(4, MenuRig.Missions.SelectedLevel);
        Assert.Equal("5/20", rig.Driver.TextAt("LevelNoText"));
    }

    [Fact]
    public void A_locked_level_never_starts_whatever_selected_it()
    {
        using var rig = AtLevels("Survival Mission", unlocked: 0);
        var grid = EngineObject.FindObjectOfType<MissionSelectionUI>()!;
        grid.LevelSelectionPressed(3);
        Assert.Equal(0, MenuRig.Missions.SelectedLevel);
        // Sets the locked index past the grid's own check, so the start itself has to refuse it.
        // The log counts from 1 and calls this level 2.
        MenuRig.Missions.SelectedLevel = 1;
        MenuRig.Controller.OpenMenu("StartGame");
        rig.Step(60);
        Assert.Equal("MainMenuUI", SceneManager.GetActiveScene().Name);
        Assert.True(rig.Log.Contains("level 2 of Survival Mission is locked"));
        Assert.False(MenuRig.Active("LoadingPanle"));
    }

    [Fact]
    public void Leaving_the_screen_while_the_objective_types_starts_it_afresh_on_return()
    {
        using var rig = AtLevels(unlocked: 0);
        rig.Click("BackButtonPressed");
        // Twelve frames instead of the usual sixty catch the objective half typed.
        rig.Click("SelectAndLoadStoryMode", settle: 12);
        var msg = Panel.MSG!;
        Assert.InRange(msg.text.Length, 1, Panel.ShownObjective.Length - 1);
        rig.Click("BackButtonPressed");
        // Reads the same text object again: matching the whole objective shows that the earlier
        // part was not kept in front of the new typing.
        rig.Click("SelectAndLoadStoryMode", settle: 400);
        Assert.Equal(Panel.ShownObjective, msg.text);
    }

    [Theory]
    [InlineData(0, "Open Car Park", "Get in the red car")]
    [InlineData(3, "Backing In", "Back the yellow car")]
    [InlineData(19, "Grand Finale", "Parallel park the white car")]
    public void The_panel_shows_the_selected_levels_title_and_types_its_own_objective(int level, string title, string objectiveStart)
    {
        using var rig = AtLevels(unlocked: 19);
        // The selection is set by code, so RefreshSelected is called to redraw the panel; 400
        // frames then let the objective type out.
        MenuRig.Missions.SelectedLevel = level;
        Panel.RefreshSelected();
        rig.Step(400);
        Assert.Equal(title, rig.Driver.TextAt("LevelTitleText"));
        Assert.StartsWith(objectiveStart, Panel.MSG!.text, StringComparison.Ordinal);
        Assert.Equal(Kerbside.Game.Level.LevelLibrary.Sections[level].Objective, Panel.MSG!.text);
    }

    [Fact]
    public void The_selected_group_tab_is_lit_and_marked_and_the_others_are_not()
    {
        using var rig = AtLevels("Story Mission");
        // Checks every tab, so a highlight left behind on the previous group fails as well as a
        // missing one.
        void OnlySelected(string group)
        {
            foreach (var tab in Panel.MissionTabs)
            {
                var on = tab.MissionName == group;
                Assert.Equal(on, tab.Marker!.activeSelf);
                Assert.Equal(on ? Panel.SelectedTabColor : Panel.TabColor, tab.Background!.color);
            }
        }
        OnlySelected("Story Mission");
        rig.Click("SelectedMission_Survival Mission");
        OnlySelected("Survival Mission");
        rig.Click("BackButtonPressed");
        rig.Click("SelectAndLoadStoryMode");
        OnlySelected("Story Mission");
    }

    [Fact]
    public void A_pop_up_ok_removes_it_and_close_only_hides_it()
    {
        using var rig = AtLevels();
        var c = MenuRig.Controller;
        var ok = c.OpenPopUp(c.PopUp2)!;
        ok.SetPopUp("CONGRATULATIONS", "You bought a grenade", "OK", "OK", false);
        rig.Step(MenuRig.Settle);
        Assert.False(ok.ExitButton!.activeSelf);
        rig.Click("PopUp2/Box/PopUpAction");
        Assert.True(ok.IsDestroyed);

        var hidden = c.OpenPopUp(c.PopUp)!;
        // The fourth string is "Close" here and "OK" above, and the same PopUpAction button now
        // leaves the object alive but inactive. The LATER caption is none of the strings passed
        // in.
        hidden.SetPopUpWithExit("T", "M", "B", "Close", true);
        Assert.Equal("LATER", hidden.ExitButtonText!.text);
        rig.Step(MenuRig.Settle);
        rig.Click("PopUp/Box/PopUpAction");
        Assert.False(hidden.IsDestroyed);
        Assert.False(hidden.gameObject.activeSelf);
    }
}
