using Kerbside.Engine.Core;
using Kerbside.Engine.Storage;

namespace Kerbside.Game.Core;

/// <summary>
/// The mission groups, the selected group and level, and each group's saved progress (the
/// highest unlocked level). Persistent: carries the selection between the menu and the levels.
/// </summary>
public sealed class MissionManager : Behaviour
{
    /// <summary>One mission group: its name is also the preference key of its progress.</summary>
    [Serializable]
    public sealed class Mission
    {
        public string MissionName = "";

        /// <summary>One scene per level.</summary>
        public string[] SceneName = [];

        /// <summary>The cash reward per level; its length is the group's level count.</summary>
        public int[] reward = [];
    }

    public static MissionManager? _Instance;
    private static bool ObjCreated;

    public int SelectedLevel;
    public Mission[] TotalMissions = [];

    /// <summary>The menu screen the menu scene opens first when the player comes back from a level.</summary>
    public string CurrentMenu = "MainMenu";

    static MissionManager() => RunStatics.Register(static () =>
    {
        _Instance = null;
        ObjCreated = false;
    });

    public static MissionManager? Instance => PersistentManager.Lookup(ref _Instance);

    protected override void Awake()
    {
        PersistentManager.Register(this, ref _Instance, ref ObjCreated);
        // Also in a copy: it only fills keys that are missing.
        SetInitialReference();
        SelectedLevel = GetunLockedLevels(GetSelectedMission());
    }

    public void SetInitialReference()
    {
        foreach (var m in TotalMissions)
        {
            if (!Prefs.HasKey(m.MissionName))
            {
                Prefs.SetInt(m.MissionName, 0);
            }
        }
        if (!Prefs.HasKey(PrefKeys.CurrentUnLockedMission) && TotalMissions.Length > 0)
        {
            SetSelectedMission(TotalMissions[0].MissionName);
        }
    }

    /// <summary>Selects a group and, with it, that group's highest unlocked level.</summary>
    public void SetSelectedMission(string missionName)
    {
        Prefs.SetString(PrefKeys.CurrentUnLockedMission, missionName);
        SelectedLevel = GetunLockedLevels(GetSelectedMission());
    }

    public string GetSelectedMission() => Prefs.GetString(PrefKeys.CurrentUnLockedMission);

    public int GetunLockedLevels(string missionName) => Prefs.GetInt(missionName);

    public int GetTotalLevel(string missionName) => Find(missionName)?.reward.Length ?? 0;

    public int GetTotalLevel() => TotalMissions.Length > 0 ? TotalMissions[0].reward.Length : 0;

    public int GetReward(string missionName, int level)
    {
        if (Find(missionName) is not { } m || level < 0 || m.reward.Length == 0)
        {
            return 0;
        }
        if (level < m.reward.Length)
        {
            return m.reward[level];
        }
        if (!IsEndless(missionName))
        {
            return 0;
        }
        // Past its listed levels the endless group's rewards go on rising by its last step.
        var step = m.reward.Length > 1 ? m.reward[^1] - m.reward[^2] : 0;
        return m.reward[^1] + (step * (level - (m.reward.Length - 1)));
    }

    /// <summary>The endless group (the third, which the endless mode button selects) has no last level.</summary>
    public bool IsEndless(string missionName) =>
        TotalMissions.Length > EndlessGroup && string.Equals(TotalMissions[EndlessGroup].MissionName, missionName, StringComparison.Ordinal);

    /// <summary>The position of the endless group in the catalogue.</summary>
    public const int EndlessGroup = 2;

    public string GetSceneName() => GetSceneName(GetSelectedMission(), SelectedLevel);

    public string GetSceneName(string missionName, int level) =>
        Find(missionName) is { } m && (uint)level < (uint)m.SceneName.Length ? m.SceneName[level] : "";

    public string GetMissionType() => Find(GetSelectedMission())?.MissionName ?? "";

    public bool CheckToSeeIfAnyLevelOneCleared()
    {
        foreach (var m in TotalMissions)
        {
            if (GetunLockedLevels(m.MissionName) > 0)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Called once per completed level: unlocks and selects the next level, or selects the next replayed one.</summary>
    public void SetNextLevel()
    {
        var group = GetSelectedMission();
        var progress = GetunLockedLevels(group);
        var count = IsEndless(group) ? int.MaxValue : GetTotalLevel(group);
        if (progress == SelectedLevel && progress < count - 1)
        {
            SelectedLevel = progress + 1;
            Prefs.SetInt(group, progress + 1);
        }
        else if (SelectedLevel < GetunLockedLevels(group))
        {
            SelectedLevel++;
        }
    }

    /// <summary>The group with the name; the last one wins when names repeat.</summary>
    private Mission? Find(string missionName)
    {
        Mission? found = null;
        foreach (var m in TotalMissions)
        {
            if (string.Equals(m.MissionName, missionName, StringComparison.Ordinal))
            {
                found = m;
            }
        }
        return found;
    }
}
