/*
 * Plays the HUD through its briefing, countdown, outcomes, pause, revive offer and saved control
 * scheme, and a fade object through its self-hiding. Each test builds its own HudFixture, acts on
 * the HUD by calling the methods that buttons and game events would call, then runs the fixture's
 * clock, because panels appear some time after the call that causes them. Game time follows
 * Time.timeScale while the fixture keeps stepping, so several tests stop the world to tell game
 * time from real time. Prefs, Time and UIHandler.RemainingTime are static, which is why both
 * classes join the "run" collection: xUnit does not run tests of one collection in parallel.
 */
using Kerbside.Engine.Core;
using Kerbside.Engine.Storage;
using Kerbside.Game.Core;
using Kerbside.Game.Level;

namespace Kerbside.Game.Tests.Level;

[Collection("run")]
public class UIHandlerTests
{
    /// <summary>
    /// Before the start the timer shows the plain number of seconds, "90"; only the running
    /// countdown writes minutes and seconds.
    /// </summary>
    [Fact]
    public void BriefingShowsTheGuideLinesAndTheCountdownWaitsForTheStartButton()
    {
        using var f = new HudFixture(timeForLevel: 90f);
        Assert.True(f.Shown(f.Hud.GuideLinePanel));
        Assert.Equal("Park the car.", f.Hud._guideLine!.text);
        Assert.Equal("90", f.Hud.timerVal!.text);
        f.Run(2);
        Assert.Equal("90", f.Hud.timerVal.text);
        f.Hud.LetsStart();
        Assert.False(f.Shown(f.Hud.GuideLinePanel));
        // 90 - 1.5 leaves 88.5 s, cut to 88 whole seconds, which is 1 minute 28.
        f.Run(1.5);
        Assert.Equal("01:28", f.Hud.timerVal.text);
    }

    /// <summary>
    /// Fractions are cut, not rounded, so 59.99 stays at 00:59. Minutes do not roll over into
    /// hours: 6000 / 60 gives 100:00.
    /// </summary>
    [Theory]
    [InlineData(75.9f, "01:15")]
    [InlineData(600f, "10:00")]
    [InlineData(0.4f, "00:00")]
    [InlineData(59.99f, "00:59")]
    [InlineData(6000f, "100:00")]
    public void TimeFormatShowsMinutesAndSeconds(float seconds, string expected) =>
        Assert.Equal(expected, UIHandler.TimeFormat(seconds));

    [Fact]
    public void CountdownEndsAtZeroNeverBelowAndFails()
    {
        using var f = new HudFixture(timeForLevel: 10f);
        f.Hud.LetsStart();
        var shown = new List<string>();
        // The condition doubles as a probe: it records the timer text at every check, so a
        // negative value shown for a single frame would be caught. The last entry is the text at
        // the moment counting stopped.
        f.Host.StepUntil(() =>
        {
            shown.Add(f.Hud.timerVal!.text);
            return !f.Hud.IsCounting;
        }, 2000);
        Assert.Equal("00:00", shown[^1]);
        Assert.DoesNotContain(shown, s => s.StartsWith('-'));
        Assert.True(f.Hud.isGameFail);
        Assert.True(f.Log.Contains("mission failed"));
        // The fail panel follows about half a second after the failure: still hidden at 0.45 s,
        // shown by 0.55 s.
        f.Run(0.45);
        Assert.False(f.Shown(f.Hud.Fail));
        f.Run(0.1);
        Assert.True(f.Shown(f.Hud.Fail));
    }

    /// <summary>
    /// The first call of a row decides the outcome and later calls must change nothing. Progress is
    /// therefore 1 where "complete" comes first and 0 where "fail" does.
    /// </summary>
    public static TheoryData<string, string[], bool, bool, int> Outcomes => new()
    {
        // calls in order → complete panel, fail panel, saved progress of the group afterwards
        { "two completes start one sequence", ["complete", "complete"], true, false, 1 },
        { "fail after complete does nothing", ["complete", "fail"], true, false, 1 },
        { "complete after fail does nothing", ["fail", "complete"], false, true, 0 },
        { "a wreck after the end offers no revive", ["complete", "wreck"], true, false, 1 },
        { "video lost after fail starts nothing new", ["fail", "video lost"], false, true, 0 },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void OutcomeEntryPointsStartAtMostOneSequence(string what, string[] calls, bool complete, bool fail, int progress)
    {
        using var f = new HudFixture();
        f.Hud.LetsStart();
        foreach (var call in calls)
        {
            switch (call)
            {
                case "complete": f.Hud.Func_Complete(); break;
                case "fail": f.Hud.Func_Fail(); break;
                case "wreck": f.Hud.Func_RewardedVideo(); break;
                case "video lost": f.Hud.Func_FailIfVideoFailedToComplete(); break;
            }
        }
        // Three seconds outlast the delay of either panel, so a second sequence started by a later
        // call would be visible by now.
        f.Run(3);
        Assert.True(complete == f.Shown(f.Hud.Complete), what);
        Assert.True(fail == f.Shown(f.Hud.Fail), what);
        Assert.False(f.Shown(f.Hud.beforeFail!.gameObject), what);
        // An accepted wreck call stops the world, so a time scale of 1 also shows that the late
        // wreck was ignored.
        Assert.Equal(1f, f.TimeScale);
        Assert.Equal(progress, Prefs.GetInt("Story Mission"));
        Assert.True(f.Log.CountOf("mission failed") == (fail ? 1 : 0), what);
    }

    [Fact]
    public void CompletionAdvancesTheSelectionAndPausingDelaysThePanel()
    {
        using var f = new HudFixture(selectedLevel: 0);
        f.Hud.LetsStart();
        f.Hud.Func_Complete();
        // The panel's delay counts game time only. Half a second passes here, the 5 s under pause
        // add nothing, and 0.45 s more makes 0.95 s, still hidden; at 1.05 s it shows.
        f.Run(0.5);
        f.Hud.OnPause();
        Assert.True(f.Shown(f.Hud.Pause));
        Assert.Equal(0f, f.TimeScale);
        f.Run(5);
        Assert.False(f.Shown(f.Hud.Complete));
        f.Hud.OnResume();
        f.Run(0.45);
        Assert.False(f.Shown(f.Hud.Complete));
        f.Run(0.1);
        Assert.True(f.Shown(f.Hud.Complete));
        Assert.Equal(1, f.Missions.SelectedLevel);
        Assert.Equal(1, Prefs.GetInt("Story Mission"));
    }

    [Fact]
    public void ReviveOfferRunsSixRealSecondsWhileTheWorldStandsStill()
    {
        using var f = new HudFixture(timeForLevel: 60f);
        f.Hud.LetsStart();
        f.Run(1);
        var before = UIHandler.RemainingTime;
        f.Hud.Func_RewardedVideo();
        Assert.Equal(0f, f.TimeScale);
        Assert.True(f.Shown(f.Hud.beforeFail!.gameObject));
        // The offer must count real time, since the time scale is 0 and game time stands still. It
        // is open at 5.9 s and gone at 6.1 s, and the mission then counts as failed.
        f.Run(5.9);
        Assert.True(f.Shown(f.Hud.beforeFail.gameObject));
        Assert.Equal(before, UIHandler.RemainingTime);
        f.Run(0.2);
        Assert.False(f.Shown(f.Hud.beforeFail.gameObject));
        Assert.Equal(1f, f.TimeScale);
        Assert.True(f.Hud.isGameFail);
        f.Run(0.6);
        Assert.True(f.Shown(f.Hud.Fail));
    }

    [Fact]
    public void WatchedVideoRevivesWithTheRemainingTime()
    {
        using var f = new HudFixture(timeForLevel: 60f);
        f.Hud.LetsStart();
        f.Damage.enabled = true;
        f.Run(1);
        f.Hud.Func_RewardedVideo();
        f.Run(2);
        f.Hud.CallBackAfterVideo();
        Assert.Equal(1f, f.TimeScale);
        Assert.False(f.Shown(f.Hud.beforeFail!.gameObject));
        // Counted from the offer, 2 + 8 = 10 s have passed, well beyond its six seconds, so an
        // offer timer that survived the revive would have failed the mission by now.
        f.Run(8);
        Assert.False(f.Hud.isGameFail);
        Assert.True(f.Hud.IsCounting);
        // 60 - 1 - 8 = 51 s: the two seconds spent in the offer cost nothing.
        Assert.InRange(UIHandler.RemainingTime, 50.5f, 51.5f);
    }

    /// <summary>
    /// With nothing saved, the scheme falls back to "TouchScreen", and that default is written to
    /// Prefs as well.
    /// </summary>
    [Theory]
    [InlineData(null, false, "first Time")]
    [InlineData("TouchScreen", false, "TouchScreen")]
    [InlineData("SteeringWheel", true, "SteeringWheel")]
    public void SavedControlSchemeIsAppliedAtCreation(string? saved, bool wheel, string logged)
    {
        using var f = new HudFixture(prefs: s =>
        {
            if (saved is not null)
            {
                s.SetString(PrefKeys.Controls, saved);
            }
        });
        // The two objects go against their names: steering is shown for "TouchScreen" and
        // accelometer for "SteeringWheel".
        Assert.Equal(!wheel, f.Shown(f.Hud.steering!.gameObject));
        Assert.Equal(wheel, f.Shown(f.Hud.accelometer!.gameObject));
        Assert.True(f.Log.Contains(logged));
        Assert.Equal(saved ?? "TouchScreen", Prefs.GetString(PrefKeys.Controls));
        f.Hud.OnSteerButton();
        Assert.Equal("SteeringWheel", Prefs.GetString(PrefKeys.Controls));
        Assert.True(f.Shown(f.Hud.accelometer.gameObject));
    }
}

[Collection("run")]
public class FadeHandlerTests
{
    [Fact]
    public void TheFadeHidesItselfAfterTwoAndAHalfSecondsOfGameTime()
    {
        using var f = new HudFixture();
        var fade = new GameObject("Fade");
        // Switched off before the component is added, so that the fade first becomes active with
        // the clock already stopped.
        fade.SetActive(false);
        fade.AddComponent<FadeHandler>();
        Time.timeScale = 0f;
        fade.SetActive(true);
        f.Run(5);
        Assert.True(fade.activeSelf);
        Time.timeScale = 1f;
        f.Run(2.45);
        Assert.True(fade.activeSelf);
        f.Run(0.1);
        Assert.False(fade.activeSelf);

        // Hidden early, the next showing waits a fresh 2.5 s.
        fade.SetActive(true);
        // A timer left over from the first showing would end 0.5 s into this second one, so still
        // being visible after 2 s proves that hiding cancelled it.
        f.Run(2);
        fade.SetActive(false);
        fade.SetActive(true);
        f.Run(2);
        Assert.True(fade.activeSelf);
        f.Run(0.6);
        Assert.False(fade.activeSelf);
    }
}
