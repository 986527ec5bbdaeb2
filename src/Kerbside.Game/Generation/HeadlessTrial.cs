using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Storage;
using Kerbside.Engine.UI;
using Kerbside.Game.Level;
using Kerbside.Game.Scenes;

namespace Kerbside.Game.Generation;

/// <summary>What a headless play of a section by the autopilot came to.</summary>
public readonly record struct TrialResult(bool Won, float Seconds, int Damage, string Outcome);

/// <summary>
/// Plays one section in the real gameplay scene without a window, as <c>--headless --autoplay</c>
/// does: the autopilot drives its planned route and the HUD decides the level. It runs in a run
/// of its own, with a store in memory, so nothing of the player's is touched.
/// </summary>
public static class HeadlessTrial
{
    public static TrialResult Run(LevelSection level) => Run(level, planned: true);

    /// <summary>
    /// Plays <paramref name="level"/> along a planned route, or (with <paramref name="planned"/>
    /// false) along its own solution where it has one.
    /// </summary>
    public static TrialResult Run(LevelSection level, bool planned)
    {
        ArgumentNullException.ThrowIfNull(level);
        // Played as section 0, with nothing else built.
        var section = level with { Index = 0, Solution = planned ? [] : level.Solution };
        using var host = Host.Start(rt =>
        {
            rt.SetService(LaunchOptions.Start(new RunOptions { Headless = true }, 0, autoplay: true));
            Prefs.Install(rt, new MemoryPreferenceStore());
            UiModule.Install(rt);
            GameplayScene.Register(rt, [section]);
            rt.Scenes.Register(GameController.MenuScene, b => b.Step(() => new GameObject("Menu")));
        }, GameplayScene.Name);
        host.Step(2);
        var hud = UIHandler.instance;
        if (hud is null)
        {
            return new TrialResult(false, 0f, 0, "the gameplay scene has no HUD");
        }
        var frames = (int)((level.TimeForLevel + 5f) * RunOptions.HeadlessFrameRate);
        host.StepUntil(() => hud.isGameComplete || hud.isGameFail, frames);
        var damage = ScenePaths.FindAll("LevelManager", activeOnly: true)
            .SelectMany(m => m.transform.parent!.gameObject.GetComponentsInChildren<CollisionHandler>(includeInactive: true))
            .Select(c => c.damagAmount).DefaultIfEmpty(0).Max();
        var used = level.TimeForLevel - UIHandler.RemainingTime;
        var outcome = hud.isGameComplete ? "won" : hud.isGameFail ? "failed" : "not finished";
        return new TrialResult(hud.isGameComplete, used, damage, outcome);
    }
}
