/*
 * Checks how a running level reacts when the window loses and regains focus, using a GameplayRun
 * on the manual clock. Focus installs an input source for a single step, so the change reaches the
 * game through the same polling as the keys do. The tests then compare the pause panel, the time
 * scale, the countdown and the captured log. A focus loss pauses only while the level is counting,
 * so the first test closes the briefing with Enter before it takes the focus away.
 */
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;
using Kerbside.Game.Ads;
using Kerbside.Game.Level;

namespace Kerbside.Game.Tests.Level;

[Collection("run")]
public class FocusPauseTests
{
    /// <summary>Sets the window's focus as the window layer does, once.</summary>
    private sealed class FocusChange(bool focused) : IInputSource
    {
        public void Poll(InputState state) => state.SetFocused(focused);
    }

    private static void Focus(GameplayRun run, bool focused)
    {
        // FocusChange reports its value at every poll, so it is installed for one step and then
        // removed.
        run.Host.Input = new FocusChange(focused);
        run.Host.Step();
        run.Host.Input = null;
    }

    [Fact]
    public void LosingFocusMidLevelPausesWithoutAnAdAndTheCountdownWaitsForThePlayer()
    {
        using var run = new GameplayRun(0);
        run.Key(Key.Enter);
        Assert.True(run.Hud.IsCounting);
        run.Host.StepSeconds(3);
        Focus(run, false);
        Assert.True(run.Shown("Pause"));
        Assert.Equal(0f, Time.timeScale);
        // The pause button starts the ad cooldown, as the next test shows; a pause by focus loss
        // must leave it alone.
        Assert.False(UltimatePluginManager.Instance!.PauseAdCoolingDown);
        Assert.Equal(1, run.Log.CountOf("paused: the window lost focus"));
        // The countdown must still equal this value after 35 more seconds, five of them with the
        // focus back.
        var left = UIHandler.RemainingTime;
        run.Host.StepSeconds(30);
        Focus(run, true);
        run.Host.StepSeconds(5);
        // Back in the window the game stays paused until the player resumes.
        Assert.True(run.Shown("Pause"));
        Assert.Equal(left, UIHandler.RemainingTime);
        run.Click("OnResume");
        run.Host.StepSeconds(1);
        Assert.Equal(1f, Time.timeScale);
        Assert.True(UIHandler.RemainingTime < left);
    }

    [Fact]
    public void ThePauseButtonStillAsksForItsAd()
    {
        using var run = new GameplayRun(0);
        run.Key(Key.Enter);
        run.Host.StepSeconds(3);
        run.Click("OnPause");
        Assert.True(UltimatePluginManager.Instance!.PauseAdCoolingDown);
    }

    [Fact]
    public void FocusLossOutsideARunningLevelChangesNothing()
    {
        using var run = new GameplayRun(0);
        // On the briefing the countdown waits anyway.
        Focus(run, false);
        Focus(run, true);
        Assert.False(run.Shown("Pause"));
        Assert.Equal(1f, Time.timeScale);
        run.Key(Key.Enter);
        // The revive offer runs out on real time while the window is away.
        run.Hud.Func_RewardedVideo();
        run.Host.Step();
        Focus(run, false);
        Assert.False(run.Shown("Pause"));
        // One second past the offer's length: the fail flag is set only if the offer kept running
        // without the focus.
        run.Host.StepSeconds(UIHandler.ReviveOfferSeconds + 1);
        Assert.True(run.Hud.isGameFail);
        Assert.Equal(0, run.Log.CountOf("paused: the window lost focus"));
    }
}
