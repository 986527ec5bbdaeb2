using System.Globalization;
using Kerbside.Engine.Characters;
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Paths;
using Kerbside.Engine.UI;
using Kerbside.Engine.Vehicles;
using Kerbside.Game.Level;
using Kerbside.Game.Planning;

namespace Kerbside.Game.Autopilot;

/// <summary>
/// Sits in the gameplay scene; when the run asked for <c>--autoplay</c> it hands the active
/// level to an <see cref="Autopilot"/> at the scene's first frame, so the level plays itself
/// (a demo and a "show me" hint): along the level's solution, or along a route the planner
/// finds when the level has none (or the run asked for <c>--planned</c>). Without the flag it
/// does nothing. A headless autoplay with no script ends the run once the level is decided and
/// its panel shows: exit 0 when it was completed, 1 when it failed, after one line with the time
/// used; in a window the panel stays.
/// </summary>
public sealed class AutoplayStarter : Behaviour
{
    /// <summary>The HUD's open-gate button, named after the operation it is bound to.</summary>
    public const string GateButtonName = "OnEnterExit";

    /// <summary>Frames it keeps looking for the level before it gives up.</summary>
    public int patienceFrames = 30;

    /// <summary>The sections the scene was built from; null means the shipped ones.</summary>
    public IReadOnlyList<LevelSection>? sections;

    private int looked;
    private int level;
    private bool headless;
    private bool attached;

    protected override void Start()
    {
        // A replay plays what was recorded, the autopilot's run included.
        if (LaunchOptions.Current.Autoplay is not { } autoplay || Replay.TapePlayer.IsReplaying)
        {
            enabled = false;
            return;
        }
        level = autoplay;
        var options = Runtime.Current.GetService<RunOptions>()!;
        // A script run beside the autopilot decides when the run ends.
        headless = options.Headless && options.Script is null;
    }

    protected override void Update()
    {
        if (attached)
        {
            EndWhenDecided();
            return;
        }
        // The active section registers itself while the scene comes up; look until it has.
        var planned = LaunchOptions.Current.PlannedRoute;
        if (Attach(sections, planned, out var failure) is not null || failure is not null)
        {
            attached = true;
            enabled = headless;
        }
        else if (++looked >= patienceFrames)
        {
            Log.Line("Autoplay: no level section is active");
            enabled = false;
            if (headless)
            {
                Runtime.Current.RequestQuit(HeadlessRun.ExitFailed);
            }
        }
    }

    private void EndWhenDecided()
    {
        if (UIHandler.instance is not { } hud)
        {
            return;
        }
        var completed = hud.isGameComplete && hud.Complete is { activeInHierarchy: true };
        var failed = hud.isGameFail && hud.Fail is { activeInHierarchy: true };
        if (!completed && !failed)
        {
            return;
        }
        var limit = LevelManager.instance?.timeForLevel ?? 0f;
        var used = MathF.Max(0f, limit - MathF.Max(0f, UIHandler.RemainingTime));
        Log.Line(string.Create(CultureInfo.InvariantCulture, $"Autoplay: level {level + 1} {(completed ? "completed" : "failed")} in {used:0.0} s of {limit:0} s"));
        enabled = false;
        Runtime.Current.RequestQuit(completed ? HeadlessRun.ExitOk : HeadlessRun.ExitFailed);
    }

    /// <summary>
    /// Puts an autopilot on the active level section, wired to the character, the section's
    /// cars, the briefing and the gate button, along its solution or, without one, a planned route;
    /// null when no section is active or no route is found.
    /// </summary>
    public static Autopilot? Attach(IReadOnlyList<LevelSection>? sections = null) => Attach(sections, planned: false, out _);

    /// <summary>
    /// As <see cref="Attach(IReadOnlyList{LevelSection})"/>, driving a planned route where the level
    /// has no solution or <paramref name="planned"/> asks for one; <paramref name="failure"/> says
    /// (and the log shows) why no route was found.
    /// </summary>
    public static Autopilot? Attach(IReadOnlyList<LevelSection>? sections, bool planned, out string? failure)
    {
        failure = null;
        var manager = LevelManager.instance;
        var section = manager?.transform.parent;
        if (manager is null || section is null || manager._playerComponent is null)
        {
            return null;
        }
        sections ??= LevelLibrary.Sections;
        var level = sections.FirstOrDefault(s => Scenes.GameplaySection.SectionName(s.Index) == section.gameObject.name);
        if (level is null)
        {
            return null;
        }
        IReadOnlyList<SolutionLeg> legs = level.Solution;
        IReadOnlyList<SolutionLeg>? route = null;
        var how = "solution";
        if (planned || legs.Count == 0)
        {
            var plan = RoutePlanner.Plan(level);
            if (!plan.Found)
            {
                failure = plan.Failure;
                Log.Line($"Autoplay: {failure}");
                return null;
            }
            legs = route = plan.Legs;
            how = $"planned route, about {plan.EstimatedSeconds:0} s";
        }
        var cars = new Dictionary<string, CarController>(StringComparer.Ordinal);
        var all = section.gameObject.GetComponentsInChildren<CarController>(includeInactive: true);
        foreach (var entry in level.Vehicles)
        {
            if (all.FirstOrDefault(c => c.gameObject.name == entry.Id) is { } car)
            {
                cars[entry.Id] = car;
            }
        }
        var who = manager._playerComponent.gameObject.GetComponent<CharacterController>();
        if (who is null)
        {
            return null;
        }
        var hud = UIHandler.instance;
        var go = new GameObject(nameof(Autopilot));
        go.SetActive(false);
        var pilot = go.AddComponent<Autopilot>();
        pilot.Setup(level, who, cars, route);
        pilot.briefing = hud?.GuideLinePanel;
        pilot.gateButton = FindButton(GateButtonName);
        foreach (var t in section.gameObject.GetComponentsInChildren<SplineFollower>(includeInactive: true))
        {
            pilot.traffic.Add(t.transform);
        }
        go.SetActive(true);
        Log.Line($"Autoplay: level {level.Index + 1}, {legs.Count} legs ({how})");
        return pilot;
    }

    private static Button? FindButton(string name) =>
        ScenePaths.FindAll(name, activeOnly: false).Select(g => g.GetComponent<Button>()).FirstOrDefault(b => b is not null);
}
