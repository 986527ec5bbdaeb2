using Kerbside.Game.Core;

namespace Kerbside.Game.Content;

/// <summary>The mission groups, as read and checked from "missions.json".</summary>
public sealed class MissionCatalogue
{
    public const string FileName = "missions.json";

    /// <summary>The front end selects groups by position: story, survival, endless.</summary>
    public const int MinimumGroups = 3;

    /// <summary>The largest reward a level may pay: far above any real one, far below where the wallet's integer ends.</summary>
    public const int MaxReward = 1_000_000;

    private readonly MissionManager.Mission[] groups;

    private MissionCatalogue(MissionManager.Mission[] groups) => this.groups = groups;

    public int Count => groups.Length;

    public IEnumerable<string> Names => groups.Select(g => g.MissionName);

    /// <summary>The level count of the longest group: the level grid has a button for each.</summary>
    public int MostLevels => groups.Max(g => g.reward.Length);

    /// <summary>
    /// Null when every level a group can select has one of the <paramref name="sections"/>
    /// hand-made sections, else the line that names the first group that runs past them. The
    /// endless group is exempt: its levels past the hand-made ones are generated.
    /// </summary>
    public string? Uncovered(int sections)
    {
        for (var i = 0; i < groups.Length; i++)
        {
            var g = groups[i];
            if (i != MissionManager.EndlessGroup && g.reward.Length > sections)
            {
                return $"{FileName}: \"{g.MissionName}\" has {g.reward.Length} levels, but only {sections} level sections exist (level 0 to {sections - 1}); add {Level.LevelLoader.FilePrefix}{sections:00}.json or shorten the group";
            }
        }
        return null;
    }

    public static MissionCatalogue Load(string folder)
    {
        var path = Path.Combine(folder, FileName);
        return Parse(ContentFiles.ReadText(path), path);
    }

    public static MissionCatalogue Parse(string json, string label)
    {
        var root = ContentFiles.ParseObject(json, label);
        ContentFiles.OnlyFields(root, label, "groups");
        var groups = ContentFiles.As<MissionManager.Mission[]>(root["groups"], label, "\"groups\"");
        Validate(groups, label);
        return new MissionCatalogue(groups);
    }

    private static void Validate(MissionManager.Mission[] groups, string label)
    {
        if (groups.Length < MinimumGroups)
        {
            throw new ContentException($"{label}: {groups.Length} mission groups; the menu needs at least {MinimumGroups}");
        }
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < groups.Length; i++)
        {
            var g = groups[i];
            var where = $"{label}: group {i + 1}";
            if (string.IsNullOrWhiteSpace(g.MissionName))
            {
                throw new ContentException($"{where} has no MissionName");
            }
            if (!seen.Add(g.MissionName))
            {
                throw new ContentException($"{where}: the name \"{g.MissionName}\" is used twice");
            }
            if (PrefKeys.IsReserved(g.MissionName))
            {
                throw new ContentException($"{where}: the name \"{g.MissionName}\" is a saved key of its own");
            }
            if (g.reward is null || g.reward.Length == 0)
            {
                throw new ContentException($"{where} (\"{g.MissionName}\") has no levels");
            }
            if (g.SceneName is null || g.SceneName.Length < g.reward.Length)
            {
                throw new ContentException($"{where} (\"{g.MissionName}\") needs a scene name for each of its {g.reward.Length} levels");
            }
            if (g.SceneName.Any(string.IsNullOrWhiteSpace))
            {
                throw new ContentException($"{where} (\"{g.MissionName}\") has an empty scene name");
            }
            if (g.reward.Any(r => r < 0))
            {
                throw new ContentException($"{where} (\"{g.MissionName}\") has a negative reward");
            }
            if (g.reward.Any(r => r > MaxReward))
            {
                throw new ContentException($"{where} (\"{g.MissionName}\") has a reward above {MaxReward}");
            }
        }
    }

    /// <summary>Fresh records for one manager, so no two instances share editor data.</summary>
    public MissionManager.Mission[] CreateMissions() => groups.Select(g => new MissionManager.Mission
    {
        MissionName = g.MissionName,
        SceneName = (string[])g.SceneName.Clone(),
        reward = (int[])g.reward.Clone(),
    }).ToArray();
}
