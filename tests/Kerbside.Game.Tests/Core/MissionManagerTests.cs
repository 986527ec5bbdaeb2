/*
 * Tests how MissionManager turns saved progress into a selected group and level, and how it
 * answers queries by group name. Progress is stored under the group's own name as the zero-based
 * index of its highest unlocked level. Each test starts a run over a store, seeded beforehand
 * where progress matters, and then creates a manager with small made-up groups. The host must be
 * running before Manager is called, because the manager reads and writes that store as it is
 * created.
 */
using Kerbside.Engine.Storage;
using Kerbside.Game.Core;

namespace Kerbside.Game.Tests.Core;

[Collection("run")]
public sealed class MissionManagerTests
{
    /// <summary>
    /// Rewards are 100, 200, 300 and so on, so a value tells which level it came from. A negative
    /// scenes count means one scene name per level; Group("A", 3, scenes: 6) gives six scene names
    /// but three rewards.
    /// </summary>
    private static MissionManager.Mission Group(string name, int levels, int scenes = -1) => new()
    {
        MissionName = name,
        SceneName = Enumerable.Repeat("Gameplay", scenes < 0 ? levels : scenes).ToArray(),
        reward = Enumerable.Range(1, levels).Select(i => i * 100).ToArray(),
    };

    /// <summary>
    /// The groups are assigned through the callback so that they are in place when the manager
    /// writes its defaults.
    /// </summary>
    private static MissionManager Manager(params MissionManager.Mission[] groups) =>
        GameRun.Create<MissionManager>(m => m.TotalMissions = groups);

    [Fact]
    public void AFreshDeviceGetsEveryGroupAtZeroAndTheFirstGroupSelected()
    {
        var store = new MemoryPreferenceStore();
        using var host = GameRun.Start(store);

        var m = Manager(Group("A", 5), Group("B", 5), Group("C", 5));

        Assert.Equal("0", store.Read("A"));
        Assert.Equal("0", store.Read("B"));
        Assert.Equal("0", store.Read("C"));
        Assert.Equal("A", store.GetString(PrefKeys.CurrentUnLockedMission));
        Assert.Equal(0, m.SelectedLevel);
        Assert.Equal("MainMenu", m.CurrentMenu);
        Assert.False(m.CheckToSeeIfAnyLevelOneCleared());
    }

    [Fact]
    public void ARestartSelectsTheLastChosenGroupAtItsHighestUnlockedLevel()
    {
        var store = new MemoryPreferenceStore();
        store.SetInt("A", 2);
        store.SetInt("B", 4);
        store.SetString(PrefKeys.CurrentUnLockedMission, "B");
        using var host = GameRun.Start(store);

        var m = Manager(Group("A", 5), Group("B", 5), Group("C", 5), Group("D", 3));

        // The level itself is not saved: it comes from the stored progress of the chosen group,
        // here 4 for B.
        Assert.Equal(4, m.SelectedLevel);
        Assert.Equal("B", m.GetSelectedMission());
        // A group added later gets its default; existing progress stays.
        Assert.Equal("0", store.Read("D"));
        Assert.Equal(2, store.GetInt("A"));
        Assert.True(m.CheckToSeeIfAnyLevelOneCleared());
    }

    /// <summary>
    /// With 5 levels the last index is 4. For (5, 2, 2) the selected level is the highest unlocked
    /// one, so both values move to 3. For (5, 3, 2) level 3 is already unlocked, so it is selected
    /// while the progress stays at 3. With a single level, index 0 is also the last and both values
    /// stay.
    /// </summary>
    [Theory]
    // levels, saved progress, selected level -> progress after, selected after
    [InlineData(5, 2, 2, 3, 3)] // the highest unlocked level completed: the next one unlocks and is selected
    [InlineData(5, 0, 0, 1, 1)]
    [InlineData(5, 3, 0, 3, 1)] // a replayed level: the next one is selected, nothing is saved
    [InlineData(5, 3, 2, 3, 3)]
    [InlineData(5, 4, 4, 4, 4)] // the last level: nothing changes
    [InlineData(1, 0, 0, 0, 0)]
    public void SetNextLevel(int levels, int progress, int selected, int progressAfter, int selectedAfter)
    {
        var store = new MemoryPreferenceStore();
        store.SetInt("A", progress);
        using var host = GameRun.Start(store);
        var m = Manager(Group("A", levels), Group("B", 5), Group("C", 5));
        // Set by hand because a new manager starts at the highest unlocked level, which would
        // leave the replay cases untested.
        m.SelectedLevel = selected;

        m.SetNextLevel();

        Assert.Equal(progressAfter, store.GetInt("A"));
        Assert.Equal(selectedAfter, m.SelectedLevel);
    }

    [Fact]
    public void SelectingAGroupSelectsItsHighestUnlockedLevel()
    {
        var store = new MemoryPreferenceStore();
        store.SetInt("B", 3);
        using var host = GameRun.Start(store);
        var m = Manager(Group("A", 5), Group("B", 5), Group("C", 5));
        // A level that matches no group's progress, so the 3 and the 0 below can come only from
        // the stored values of B and A.
        m.SelectedLevel = 1;

        m.SetSelectedMission("B");
        Assert.Equal(3, m.SelectedLevel);
        Assert.Equal("B", store.GetString(PrefKeys.CurrentUnLockedMission));

        m.SetSelectedMission("A");
        Assert.Equal(0, m.SelectedLevel);
        Assert.Equal("A", m.GetMissionType());
    }

    /// <summary>
    /// Two groups share the name B. The first has 2 levels and would pay 200 for index 1; the
    /// expected 4 levels, 999 and "Second" all belong to the later one.
    /// </summary>
    [Fact]
    public void QueriesByNameWalkTheWholeCatalogueAndTheLastMatchWins()
    {
        using var host = GameRun.Start(new MemoryPreferenceStore());
        var longScenes = Group("A", 3, scenes: 6);
        longScenes.SceneName[1] = "First";
        var duplicate = Group("B", 4);
        duplicate.SceneName[1] = "Second";
        duplicate.reward[1] = 999;
        var m = Manager(longScenes, Group("B", 2), duplicate);

        // More scene names than rewards: the rewards count the levels.
        Assert.Equal(3, m.GetTotalLevel("A"));
        // Without a name the query uses the selected group, which is the first one, A, on a fresh
        // device.
        Assert.Equal(3, m.GetTotalLevel());
        Assert.Equal(4, m.GetTotalLevel("B"));
        Assert.Equal(999, m.GetReward("B", 1));
        Assert.Equal("Second", m.GetSceneName("B", 1));
        Assert.Equal("First", m.GetSceneName("A", 1));
        m.SelectedLevel = 1;
        Assert.Equal("First", m.GetSceneName());
    }

    [Fact]
    public void AnUnknownGroupReadsAsEmpty()
    {
        using var host = GameRun.Start(new MemoryPreferenceStore());
        var m = Manager(Group("A", 5), Group("B", 5), Group("C", 5));

        // Names are compared with case, so "a" does not find "A".
        Assert.Equal(0, m.GetTotalLevel("a"));
        Assert.Equal(0, m.GetReward("Nope", 0));
        Assert.Equal("", m.GetSceneName("Nope", 0));
        Assert.Equal(0, m.GetunLockedLevels("Nope"));
        // Out of range: nothing, rather than a fault.
        Assert.Equal(0, m.GetReward("A", 5));
        Assert.Equal("", m.GetSceneName("A", -1));

        // Selecting an unknown name does not throw: the queries without a name then answer with
        // empty text and the level falls back to 0.
        m.SetSelectedMission("Nope");
        Assert.Equal("", m.GetMissionType());
        Assert.Equal("", m.GetSceneName());
        Assert.Equal(0, m.SelectedLevel);
    }
}
