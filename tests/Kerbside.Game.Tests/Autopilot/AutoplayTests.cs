/*
 * Plays the gameplay scene with the autopilot at the wheel and checks how each run ends. Start
 * builds a host whose launch options choose the level by its zero-based index; the tests step it
 * two frames before they look up the pilot or the HUD, then step on until the HUD reports a win or
 * a failure. One theory covers every section of LevelLibrary and also reads the cars' damage,
 * while the other plays the first level to compare how headless and windowed runs finish.
 */
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Storage;
using Kerbside.Engine.UI;
using Kerbside.Game.Level;
using Kerbside.Game.Scenes;
using AutopilotComponent = Kerbside.Game.Autopilot.Autopilot;

namespace Kerbside.Game.Tests.Autopilot;

/// <summary>
/// Every level of the real gameplay scene, started as <c>--autoplay N</c> does, is won by the
/// autopilot within its time limit with the car's damage below 100.
/// </summary>
[Collection("run")]
public class AutoplayTests
{
    public static TheoryData<int> Indexes()
    {
        var data = new TheoryData<int>();
        for (var i = 0; i < LevelLibrary.Sections.Count; i++)
        {
            data.Add(i);
        }
        return data;
    }

    /// <summary>
    /// Each host gets its own in-memory preference store, so no saved settings pass from one run to
    /// the next. The menu scene is registered with a single placeholder object, which gives a
    /// change to that scene something to load.
    /// </summary>
    internal static Host Start(int level, LogCapture log, bool headless = true) =>
        Host.Start(rt =>
        {
            Debugger.IsRethrowing = true;
            Log.AddSink(log);
            rt.SetService(LaunchOptions.Start(new RunOptions { Headless = headless }, level, autoplay: true));
            Prefs.Install(rt, new MemoryPreferenceStore());
            UiModule.Install(rt);
            GameplayScene.Register(rt, LevelLibrary.Sections);
            rt.Scenes.Register(GameController.MenuScene, b => b.Step(() => new GameObject("MenuStandIn")));
        }, GameplayScene.Name);

    [Theory]
    [MemberData(nameof(Indexes))]
    public void AutopilotWinsTheLevelInTimeWithDamageBelow100(int index)
    {
        var level = LevelLibrary.Sections[index];
        var log = new LogCapture();
        using var host = Start(index, log);
        host.Step(2);
        var pilot = ScenePaths.FindAll("Autopilot", activeOnly: true).FirstOrDefault()?.GetComponent<AutopilotComponent>();
        Assert.NotNull(pilot);
        var hud = UIHandler.instance!;
        // 60 frames per simulated second, as a headless run goes; a margin past the limit shows a late finish as such.
        var ended = host.StepUntil(() => hud.isGameComplete || hud.isGameFail, (int)((level.TimeForLevel + 20f) * 60f));
        // Taken before the assertion because the failure message prints it. Inactive cars count
        // too, and the default of 0 keeps Max from throwing when no car is found.
        var worst = Cars(host).Select(c => c.damagAmount).DefaultIfEmpty(0).Max();
        // The HUD clock counts down, so a 90 s level with 30.5 s left has used 59.5 s.
        var used = level.TimeForLevel - UIHandler.RemainingTime;
        Assert.True(ended && hud.isGameComplete,
            $"{level.FileName}: {(hud.isGameFail ? "failed" : "not finished")} after {used:0.0} s of {level.TimeForLevel} s; leg {pilot.leg} {pilot.state} with the character at {pilot.character?.transform.position} and {string.Join(", ", pilot.vehicles.Select(v => $"{v.name} at {v.transform.position} {(v.isActiveAndEnabled ? "driving" : "idle")}"))}, damage {worst}; log tail: {string.Join(" | ", log.Lines.TakeLast(12))}");
        // Both ends are included: 99 passes and 100 does not.
        Assert.InRange(worst, 0, 99);
        Console.WriteLine($"{level.FileName}: autopilot done in {used:0.0} s of {level.TimeForLevel} s, damage {worst}");
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_headless_autoplay_ends_with_the_outcome_once_its_panel_shows_and_a_window_one_stays(bool headless, bool fail)
    {
        var log = new LogCapture();
        using var host = Start(0, log, headless);
        host.Step(2);
        var hud = UIHandler.instance!;
        if (fail)
        {
            // Forces the failed outcome at once, without waiting for the pilot to lose.
            hud.Func_Fail();
        }
        Assert.True(host.StepUntil(() => hud.isGameComplete || hud.isGameFail, 90 * 60));
        // The outcome flag comes before the panel and the shutdown; 150 frames, 2.5 s at 60 a
        // second, leave room for both.
        host.Step(150);
        Assert.Equal(headless, !host.Running);
        if (!headless)
        {
            Assert.True(hud.Complete!.activeSelf);
            Assert.DoesNotContain(log.Lines, l => l.StartsWith("Autoplay: level 1 completed", StringComparison.Ordinal));
            return;
        }
        Assert.Equal(fail ? HeadlessRun.ExitFailed : HeadlessRun.ExitOk, host.Runtime.ExitCode);
        // Index 0 is logged as level 1. Single also rejects a second outcome line.
        var line = Assert.Single(log.Lines, l => l.StartsWith("Autoplay: level 1 ", StringComparison.Ordinal) && l.Contains(" s of 90 s", StringComparison.Ordinal));
        Assert.Matches(fail ? @"^Autoplay: level 1 failed in \d+\.\d s of 90 s$" : @"^Autoplay: level 1 completed in \d+\.\d s of 90 s$", line);
    }

    /// <summary>
    /// Climbs from the active LevelManager to its parent and searches down from there, so it needs
    /// a manager that is not a root object.
    /// </summary>
    private static IEnumerable<CollisionHandler> Cars(Host host) =>
        ScenePaths.FindAll("LevelManager", activeOnly: true)
            .SelectMany(m => m.transform.parent!.gameObject.GetComponentsInChildren<CollisionHandler>(includeInactive: true));
}
