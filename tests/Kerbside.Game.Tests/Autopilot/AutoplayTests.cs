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

    internal static Host Start(int level, LogCapture log) =>
        Host.Start(rt =>
        {
            Debugger.IsRethrowing = true;
            Log.AddSink(log);
            rt.SetService(new RunOptions { Headless = true, Level = level, Autoplay = level });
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
        var pilot = host.Runtime.FindByPath("Autopilot", activeOnly: true).FirstOrDefault()?.GetComponent<AutopilotComponent>();
        Assert.NotNull(pilot);
        var hud = UIHandler.instance!;
        // 60 frames per simulated second, as a headless run goes; a margin past the limit shows a late finish as such.
        var ended = host.StepUntil(() => hud.isGameComplete || hud.isGameFail, (int)((level.TimeForLevel + 20f) * 60f));
        var worst = Cars(host).Select(c => c.damagAmount).DefaultIfEmpty(0).Max();
        var used = level.TimeForLevel - UIHandler.RemainingTime;
        Assert.True(ended && hud.isGameComplete,
            $"{level.FileName}: {(hud.isGameFail ? "failed" : "not finished")} after {used:0.0} s of {level.TimeForLevel} s; leg {pilot.leg} {pilot.state} with the character at {pilot.character?.transform.position} and {string.Join(", ", pilot.vehicles.Select(v => $"{v.name} at {v.transform.position} {(v.isActiveAndEnabled ? "driving" : "idle")}"))}, damage {worst}; log tail: {string.Join(" | ", log.Lines.TakeLast(12))}");
        Assert.InRange(worst, 0, 99);
        Console.WriteLine($"{level.FileName}: autopilot done in {used:0.0} s of {level.TimeForLevel} s, damage {worst}");
    }

    private static IEnumerable<CollisionHandler> Cars(Host host) =>
        host.Runtime.FindByPath("LevelManager", activeOnly: true)
            .SelectMany(m => m.transform.parent!.gameObject.GetComponentsInChildren<CollisionHandler>(includeInactive: true));
}
