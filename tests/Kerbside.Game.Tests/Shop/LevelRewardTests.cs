/*
 * Drives the level HUD through completion, pause and failure, and checks the balance in the wallet
 * and in the saved preferences. Each test seeds the preferences before the HUD starts; the
 * currency marker keeps the starting cash from being granted, so balances count from 50. LetsStart
 * begins play, Func_Complete or Func_Fail ends the level, and Run lets game time pass so that
 * delayed steps can happen.
 */
using Kerbside.Engine.Core;
using Kerbside.Engine.Storage;
using Kerbside.Engine.UI;
using Kerbside.Game.Shop;
using Kerbside.Game.Tests.Level;

namespace Kerbside.Game.Tests.Shop;

/// <summary>Completing a level pays the reward the mission panel showed for it, once.</summary>
[Collection("run")]
public sealed class LevelRewardTests
{
    [Theory]
    // selected level, saved progress: the highest unlocked level, and a replayed one
    [InlineData(0, 0)]
    [InlineData(2, 5)]
    public void TheCompletedLevelsRewardIsPaidOnceWhenTheParkIsFinal(int level, int progress)
    {
        using var f = new HudFixture(selectedLevel: level, prefs: s =>
        {
            s.SetString("SetInitialCurrency", "Set");
            s.SetInt("TotalCash", 50);
            s.SetInt("Story Mission", progress);
        });
        // Read before play, because completing the level moves the selection on by one.
        var reward = f.Missions.GetReward("Story Mission", level);
        Assert.True(reward > 0);
        var wallet = GameRun.Create<StoreManager>();
        f.Hud.RewardText = new GameObject("RewardText", new RectTransform()).AddComponent<Text>();
        f.Hud.LetsStart();

        f.Hud.Func_Complete();
        // Completion is reported twice in a row here and once more after time has passed. The
        // balance must stay at 50 plus one reward each time.
        f.Hud.Func_Complete();
        Assert.Equal(50 + reward, wallet.GetTotalCash());
        f.Run(3);
        f.Hud.Func_Complete();
        f.Run(3);

        Assert.True(f.Shown(f.Hud.Complete));
        Assert.Equal(50 + reward, wallet.GetTotalCash());
        Assert.Equal(50 + reward, Prefs.GetInt("TotalCash"));
        Assert.Equal("+" + reward, f.Hud.RewardText.text);
        // The level that was played pays, not the one selected after it.
        Assert.Equal(level + 1, f.Missions.SelectedLevel);
    }

    [Theory]
    [InlineData("Home", "MainMenuUI")]
    [InlineData("Restart", "Gameplay")]
    public void LeavingThroughThePauseMenuBeforeTheCompletePanelKeepsTheUnlockAndTheReward(string button, string scene)
    {
        using var f = new HudFixture(selectedLevel: 3, prefs: s =>
        {
            s.SetString("SetInitialCurrency", "Set");
            s.SetInt("TotalCash", 50);
            s.SetInt("Story Mission", 3);
        });
        // Registers a scene of one empty object under the target's name, so that leaving can
        // finish without building the real scene.
        f.Host.Runtime.Scenes.Register(scene, b => b.Step(() => new GameObject("StandIn")));
        var reward = f.Missions.GetReward("Story Mission", 3);
        GameRun.Create<StoreManager>();
        f.Hud.LetsStart();

        f.Hud.Func_Complete();
        // Too short for the complete panel to appear, so the reward and the unlock must not depend
        // on it.
        f.Run(0.3);
        f.Hud.OnPause();
        if (button == "Home")
        {
            f.Hud.Home();
        }
        else
        {
            f.Hud.Restart();
        }
        f.Run(1);

        Assert.Equal(scene, SceneManager.GetActiveScene().Name);
        // Level 3 was the highest unlocked one, so completing it raises the saved progress from 3
        // to 4.
        Assert.Equal(4, Prefs.GetInt("Story Mission"));
        Assert.Equal(50 + reward, Prefs.GetInt("TotalCash"));
    }

    [Fact]
    public void AFailedLevelPaysNothing()
    {
        using var f = new HudFixture(prefs: s =>
        {
            s.SetString("SetInitialCurrency", "Set");
            s.SetInt("TotalCash", 50);
        });
        var wallet = GameRun.Create<StoreManager>();
        f.Hud.LetsStart();

        f.Hud.Func_Fail();
        // The failure came first, so this late completion must not pay, and the run after it gives
        // a delayed payment time to show.
        f.Hud.Func_Complete();
        f.Run(5);

        Assert.Equal(50, wallet.GetTotalCash());
    }
}
