using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;
using Kerbside.Game.Core;

namespace Kerbside.Game.Level;

/// <summary>
/// Applies <c>--level N</c> and <c>--group NAME</c> to the first gameplay scene of a run. It sits
/// after the mission manager (whose creation step reloads the saved progress) and before the
/// game controller (which reads the selection), so the choice is not lost. Later loads of
/// the scene (restart, next level) follow the game's own selection.
/// </summary>
public sealed class LevelOverride : Behaviour
{
    private static bool applied;

    static LevelOverride() => RunStatics.Register(static () => applied = false);

    /// <summary>The level <c>--level</c> will select, while the first gameplay scene of the run has not applied it yet.</summary>
    public static int? PendingLevel => applied ? null : LaunchOptions.Current.Level;

    protected override void Awake()
    {
        if (applied || LaunchOptions.Current is not { Level: { } level } options)
        {
            return;
        }
        applied = true;
        if (MissionManager.Instance is not { } missions)
        {
            return;
        }
        var group = options.Group ?? (missions.TotalMissions.Length > 0 ? missions.TotalMissions[0].MissionName : null);
        if (group is not null)
        {
            missions.SetSelectedMission(group);
        }
        missions.SelectedLevel = level;
        Log.Line($"Starting level {level + 1} of {group}");
    }
}
