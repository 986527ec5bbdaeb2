using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;
using Kerbside.Game.Level;
using Kerbside.Game.Replay;
using Kerbside.Game.Tests.FrontEnd;

namespace Kerbside.Game.Tests.Replay;

/// <summary>The REPLAY button of the outcome panels plays the run again from its start and ends on the same panel.</summary>
[Collection("run")]
public class InstantReplayTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Replay_plays_the_run_again_from_its_start_and_ends_on_the_same_panel_paying_nothing(bool failed)
    {
        var pointer = new PointerInput();
        // The autopilot parks; a player who starts and then does nothing runs out of time.
        var level = failed ? QuickestLevel() : 1;
        // No ads; a window run, so the autoplay leaves the panel up.
        using var host = ReplayRun.Start(LaunchOptions.Start(new RunOptions(), level, autoplay: !failed).With(new Engine.Ads.AdOptions { FillRate = 0 }));
        host.Clock = new ReplayClock(new ManualClock());
        host.Input = new ReplayGate(pointer);
        var hud = UIHandler.instance!;
        if (failed)
        {
            host.Step(30);
            PointerClicks.Click(host, pointer.Add, "LetsStart");
        }
        var panel = failed ? "Fail" : "Complete";
        Assert.True(host.StepUntil(() => TapePlayer.PanelShows(UIHandler.instance!), 150 * 60));
        var recorded = WorldState.Describe();
        host.Step(120);
        CloseHouseAd(host, pointer);
        var cash = Kerbside.Game.Shop.StoreManager.Instance!.GetTotalCash();
        var shown = Shown(UIHandler.instance!);
        var stars = StarRule.Saved(level);
        var nextLevel = Kerbside.Game.Core.MissionManager.Instance!.SelectedLevel;

        PointerClicks.Click(host, pointer.Add, panel + "/Panel/WatchReplay");
        var player = host.Runtime.GetSystem<TapePlayer>();
        Assert.True(host.StepUntil(() => player.Playing, 60), "the replay did not start");
        Assert.NotSame(hud, UIHandler.instance);
        Assert.True(host.StepUntil(() => player.Verdict is not null, 90 * 60));
        Assert.Equal("", player.Verdict);
        Assert.Equal(Lines(recorded), Lines(WorldState.Describe()));
        host.Step(120);
        CloseHouseAd(host, pointer);

        Assert.True(ScenePaths.FindAll(panel + "/Panel/WatchReplay", activeOnly: true).Count == 1, "the panel, with its REPLAY button, is back");
        Assert.Equal(cash, Kerbside.Game.Shop.StoreManager.Instance!.GetTotalCash());
        // The panel as the player left it: the earned stars in at once, the reward, the timer as it stopped.
        Assert.Equal(shown, Shown(UIHandler.instance!));
        Assert.Equal(stars, StarRule.Saved(level));
        Assert.Equal(nextLevel, Kerbside.Game.Core.MissionManager.Instance!.SelectedLevel);
    }

    private static string Shown(UIHandler hud)
    {
        var lit = hud.ResultStars!.stars.Count(s => s.sprite == hud.ResultStars.earnedSprite && s.transform.localScale == System.Numerics.Vector3.One);
        return $"timer {hud.timerVal!.text}, stars {hud.ResultStars.Shown} ({lit} at full size), reward {hud.RewardText!.text}, {hud.ResultMessage!.text}, {hud.FailMessage!.text}";
    }

    private static int QuickestLevel()
    {
        var sections = LevelLibrary.Sections;
        return sections.ToList().FindIndex(l => l.TimeForLevel == sections.Min(x => x.TimeForLevel));
    }

    // Without a network's ad, a house ad covers the panel after its level.
    private static void CloseHouseAd(Host host, PointerInput pointer)
    {
        if (ScenePaths.FindAll("CustomAdsDisplay/Close", activeOnly: true).Count == 1)
        {
            PointerClicks.Click(host, pointer.Add, "CustomAdsDisplay/Close", 2);
        }
    }

    // Everything but the run's clock, which has moved on since the recording.
    private static string[] Lines(string state) => state.Split('\n').Where(l => !l.StartsWith("game time", StringComparison.Ordinal)).ToArray();
}
