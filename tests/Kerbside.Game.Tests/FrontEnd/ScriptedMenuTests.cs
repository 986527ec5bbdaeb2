/*
 * Plays one player's script in the test process, with a ScriptRunner feeding input to a MenuRig's
 * host and checking the screen as it goes.
 */
using Kerbside.Engine.Hosting;

namespace Kerbside.Game.Tests.FrontEnd;

[Collection("run")]
public class ScriptedMenuTests
{
    [Fact]
    public void A_player_opens_story_mode_picks_the_first_level_pages_the_grid_and_comes_back()
    {
        using var rig = new MenuRig();
        var runner = new ScriptRunner(ScriptParser.Parse("""
            expect text MainMenu/CoinBar/TotalCoins "100"
            click SelectAndLoadStoryMode
            wait 1
            expect active LevelSelection
            expect interactable Level01
            expect not-interactable Level02
            expect active Level02/Lock
            expect inactive Level01/Lock
            click Level01
            expect text LevelNoText "1/20"
            expect text MissionNameText "Story Mission"
            drag LevelSelection/ScrollSnapRect by -400,0 over 0.1
            wait 1
            click PreviousScreen
            wait 1
            click BackButtonPressed
            wait 1
            expect active MainMenu
            expect inactive LevelSelection
            """), rig.Host.Runtime, rig.Log);
        // The runner replaces the rig's own queue, so events added through rig.Input would no
        // longer be polled.
        rig.Host.Input = runner;
        // The limit of 2,000 frames makes a stuck script fail instead of running forever.
        Assert.True(rig.Host.StepUntil(() => runner.Finished, 2_000));
        Assert.Null(runner.Failure);
        Assert.Equal(0, MenuRig.Missions.SelectedLevel);
    }
}
