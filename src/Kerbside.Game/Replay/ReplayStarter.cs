using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;
using Kerbside.Game.Core;
using Kerbside.Game.Level;

namespace Kerbside.Game.Replay;

/// <summary>
/// Sits in the gameplay scene, after the level choice is applied: as the scene comes up it
/// either plays the replay the run asked for, or starts recording the level about to be
/// played. A finished recording that beats the level's saved best run replaces it.
/// </summary>
public sealed class ReplayStarter : Behaviour
{
    /// <summary>The sections the scene was built from.</summary>
    public IReadOnlyList<LevelSection>? sections;

    /// <summary>Drives the level's best run beside the player, when there is one and the setting allows.</summary>
    public GhostCar? ghost;

    protected override void Awake()
    {
        var rt = Runtime.Current;
        if (rt.GetService<PendingReplay>() is { Tape: { } tape } pending)
        {
            pending.Tape = null;
            rt.GetSystem<TapePlayer>().Begin(tape);
            return;
        }
        var missions = MissionManager.Instance;
        var level = missions?.SelectedLevel ?? 0;
        var section = sections is not null && level >= 0 && level < sections.Count ? sections[level] : null;
        var recorder = rt.GetSystem<TapeRecorder>();
        var content = section is null ? "" : LevelFingerprint.Of(section);
        if (ghost is not null && DrivingAids.GhostOn() && rt.GetService<BestRuns>()?.Load(level) is { } saved && saved.Content == content)
        {
            ghost.Drive(saved);
        }
        recorder.Begin(level, missions?.GetSelectedMission() ?? "", content,
            // The time limit, and a minute of pauses and a revive offer besides.
            (section?.TimeForLevel ?? 120f) + 60f);
        if (LaunchOptions.Current.Autoplay is null && rt.GetService<BestRuns>() is { } best)
        {
            recorder.Done -= best.Keep;
            recorder.Done += best.Keep;
        }
    }
}
