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
    public void TheCompletedLevelsRewardIsPaidOnceWithTheCompletePanel(int level, int progress)
    {
        using var f = new HudFixture(selectedLevel: level, prefs: s =>
        {
            s.SetString("SetInitialCurrency", "Set");
            s.SetInt("TotalCash", 50);
            s.SetInt("Story Mission", progress);
        });
        var reward = f.Missions.GetReward("Story Mission", level);
        Assert.True(reward > 0);
        var wallet = GameRun.Create<StoreManager>();
        f.Hud.RewardText = new GameObject("RewardText", new RectTransform()).AddComponent<Text>();
        f.Hud.LetsStart();

        f.Hud.Func_Complete();
        f.Hud.Func_Complete();
        f.Run(0.5);
        Assert.Equal(50, wallet.GetTotalCash());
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
        f.Hud.Func_Complete();
        f.Run(5);

        Assert.Equal(50, wallet.GetTotalCash());
    }
}
