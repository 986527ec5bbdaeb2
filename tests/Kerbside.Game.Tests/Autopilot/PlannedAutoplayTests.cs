/*
 * Proves that the planner alone can carry the autopilot through each level. The sections are
 * copied with empty solutions and registered in the real gameplay scene, so the pilot has no drawn
 * route to follow. Each run must log a planned route, reach the HUD's win before its frame budget
 * ends and keep every car's damage under 100.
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
/// Every shipped level with its hand-drawn solution taken away, in the real gameplay scene:
/// the autopilot drives the route the planner finds, and wins within the time limit with the
/// car's damage below 100.
/// </summary>
[Collection("run")]
public class PlannedAutoplayTests
{
    /// <summary>
    /// The with expression copies each section, leaving the shared library untouched for other
    /// tests. Order and count stay the same, so an index from LevelLibrary picks the same level
    /// here.
    /// </summary>
    private static readonly List<LevelSection> WithoutSolutions =
        LevelLibrary.Sections.Select(s => s with { Solution = [] }).ToList();

    public static TheoryData<int> Indexes()
    {
        var data = new TheoryData<int>();
        for (var i = 0; i < LevelLibrary.Sections.Count; i++)
        {
            data.Add(i);
        }
        return data;
    }

    private static Host Start(int level, LogCapture log) =>
        Host.Start(rt =>
        {
            Debugger.IsRethrowing = true;
            Log.AddSink(log);
            rt.SetService(LaunchOptions.Start(new RunOptions { Headless = true }, level, autoplay: true));
            Prefs.Install(rt, new MemoryPreferenceStore());
            UiModule.Install(rt);
            // The scene must get the stripped list; with the library's own sections the drawn
            // solutions would be back.
            GameplayScene.Register(rt, WithoutSolutions);
            rt.Scenes.Register(GameController.MenuScene, b => b.Step(() => new GameObject("MenuStandIn")));
        }, GameplayScene.Name);

    [Theory]
    [MemberData(nameof(Indexes))]
    public void PlannedRouteWinsTheLevelInTimeWithDamageBelow100(int index)
    {
        var level = WithoutSolutions[index];
        var log = new LogCapture();
        using var host = Start(index, log);
        host.Step(2);
        var pilot = ScenePaths.FindAll("Autopilot", activeOnly: true).FirstOrDefault()?.GetComponent<AutopilotComponent>();
        Assert.True(pilot is not null, $"{level.FileName}: no autopilot; log: {string.Join(" | ", log.Lines.TakeLast(5))}");
        // Without this check a win would not show where the route came from. The log sink is added
        // during start-up, so it already holds lines written while the scene was loading.
        Assert.Contains(log.Lines, l => l.Contains("planned route", StringComparison.Ordinal));
        var hud = UIHandler.instance!;
        // The budget runs 20 s past the limit at 60 frames a second: a 90 s level gets 6600
        // frames.
        var ended = host.StepUntil(() => hud.isGameComplete || hud.isGameFail, (int)((level.TimeForLevel + 20f) * 60f));
        var worst = ScenePaths.FindAll("LevelManager", activeOnly: true)
            .SelectMany(m => m.transform.parent!.gameObject.GetComponentsInChildren<CollisionHandler>(includeInactive: true))
            .Select(c => c.damagAmount).DefaultIfEmpty(0).Max();
        var used = level.TimeForLevel - UIHandler.RemainingTime;
        // StepUntil also returns true on a failure, so the win flag is checked as well; if neither
        // flag is set, the message says "not finished".
        Assert.True(ended && hud.isGameComplete,
            $"{level.FileName}: {(hud.isGameFail ? "failed" : "not finished")} after {used:0.0} s of {level.TimeForLevel} s; leg {pilot.leg}/{pilot.legs.Count} {pilot.state} with the character at {pilot.character?.transform.position} and {string.Join(", ", pilot.vehicles.Select(v => $"{v.name} at {v.transform.position} facing {Mathf.HeadingOf(v.transform.forward):0} {(v.isActiveAndEnabled ? "driving" : "idle")}"))}, damage {worst}; log tail: {string.Join(" | ", log.Lines.TakeLast(12))}");
        Assert.InRange(worst, 0, 99);
        Console.WriteLine($"{level.FileName}: planned route done in {used:0.0} s of {level.TimeForLevel} s, damage {worst}");
    }
}
