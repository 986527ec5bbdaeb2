/*
 * Checks the life cycle shared by the manager types in PersistentManagers.Types: the first
 * instance outlives scene changes, later copies remove themselves, and a new run starts afresh.
 * Loading the manager scene again is what creates copies. Reflection reads the static Instance of
 * each type, so one test body serves them all. Because that state is static, each host has to be
 * disposed before the next one starts.
 */
using System.Reflection;
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Storage;
using Kerbside.Game.Core;
using Kerbside.Game.Scenes;
using Kerbside.Game.Shop;

namespace Kerbside.Game.Tests.Core;

[Collection("run")]
public sealed class PersistentManagerTests
{
    /// <summary>
    /// Built from the same list that the game uses, so a type added there is covered by the
    /// theories without a change here.
    /// </summary>
    public static TheoryData<Type> Managers() => new(PersistentManagers.Types);

    /// <summary>
    /// Each type must itself declare a public static Instance property: with these flags
    /// GetProperty does not return an inherited static one, and the call would fail on null.
    /// </summary>
    private static object? InstanceOf(Type type) =>
        type.GetProperty("Instance", BindingFlags.Public | BindingFlags.Static)!.GetValue(null);

    /// <summary>
    /// The exact type is compared, so an instance of a derived class would not be counted.
    /// </summary>
    private static List<Behaviour> Live(Type type) =>
        EngineObject.FindObjectsOfType<Behaviour>().Where(b => b.GetType() == type).ToList();

    [Fact]
    public void ASecondLoadMakesCopiesThatRemoveTheirOwnObjectsWhileTheFirstInstancesStay()
    {
        using var host = GameRun.Start(new MemoryPreferenceStore(), firstScene: GameRun.ManagerScene);
        var first = PersistentManagers.Types.ToDictionary(t => t, InstanceOf);
        // Values that a newly created manager does not have, so finding them again at the end
        // proves that the old instance kept its state.
        MissionManager.Instance!.SelectedLevel = 7;
        MissionManager.Instance.CurrentMenu = "LevelSelection";

        host.Load(GameRun.OtherScene);
        host.Load(GameRun.ManagerScene);
        // A destroy request is carried out during a step, so the copies get one before they are
        // counted.
        host.Step();

        foreach (var type in PersistentManagers.Types)
        {
            // Needed because Assert.Same would also accept two nulls.
            Assert.NotNull(first[type]);
            Assert.Same(first[type], InstanceOf(type));
            var live = Assert.Single(Live(type));
            Assert.Same(first[type], live);
            // The copy went with its whole object; no other manager lost its object with it.
            Assert.Single(ScenePaths.FindAll(type.Name, activeOnly: true));
        }
        Assert.Equal(7, MissionManager.Instance.SelectedLevel);
        Assert.Equal("LevelSelection", MissionManager.Instance.CurrentMenu);
    }

    /// <summary>Reads a manager's <c>Instance</c> in its creation step, placed before the manager in the scene.</summary>
    private sealed class EarlyReader : Behaviour
    {
        /// <summary>
        /// Static because the scene creates the component and the test has no moment to configure
        /// it. Target must be set before the run starts, and Seen is cleared so that a result from
        /// the previous case cannot pass.
        /// </summary>
        public static Type? Target;
        public static object? Seen;

        protected override void Awake() => Seen = InstanceOf(Target!);
    }

    [Theory]
    [MemberData(nameof(Managers))]
    public void InstanceFindsAManagerWhoseCreationStepHasNotRunYet(Type type)
    {
        EarlyReader.Target = type;
        EarlyReader.Seen = null;
        Component? manager = null;
        using var host = GameRun.Start(new MemoryPreferenceStore(), rt => rt.Scenes.Register("Early", b => b.Step(() =>
        {
            // The reader comes first so that its Awake runs before the manager's. It can still see
            // the manager created on the next line, because creation steps wait until the objects
            // of this scene step are placed.
            new GameObject("reader").AddComponent<EarlyReader>();
            manager = new GameObject(type.Name).AddComponent(type);
        })), "Early");

        Assert.NotNull(manager);
        Assert.Same(manager, EarlyReader.Seen);
        Assert.Same(manager, InstanceOf(type));
    }

    [Theory]
    [MemberData(nameof(Managers))]
    public void InstanceSkipsADestroyedManager(Type type)
    {
        using var host = GameRun.Start(new MemoryPreferenceStore(), firstScene: GameRun.ManagerScene);
        var first = (Component)InstanceOf(type)!;

        EngineObject.Destroy(first.gameObject);
        // Instance has to give null as soon as destruction is requested, although the object goes
        // only with the next step.
        Assert.Null(InstanceOf(type));
        host.Step();
        Assert.Null(InstanceOf(type));

        // The created flag is never cleared: a manager placed later is a copy and removes itself.
        var later = new GameObject("later").AddComponent(type);
        // Outside a scene load the creation step runs inside AddComponent, so the request is
        // already visible here.
        Assert.True(later.gameObject.IsDestroyRequested);
        Assert.Null(InstanceOf(type));
    }

    [Fact]
    public void EachRunStartsWithoutManagers()
    {
        using (GameRun.Start(new MemoryPreferenceStore(), firstScene: GameRun.ManagerScene))
        {
            Assert.NotNull(StoreManager.Instance);
        }
        using var host = GameRun.Start(new MemoryPreferenceStore(), firstScene: GameRun.ManagerScene);
        // A fresh run registers its own first instances instead of treating them as copies.
        foreach (var type in PersistentManagers.Types)
        {
            Assert.Single(Live(type));
            // The count is taken before and after a step, because a first instance wrongly treated
            // as a copy would vanish only in that step.
            host.Step();
            Assert.Single(Live(type));
        }
    }

    [Fact]
    public void CopiesStillFillMissingKeysButOverwriteNothing()
    {
        var store = new MemoryPreferenceStore();
        using var host = GameRun.Start(store, firstScene: GameRun.ManagerScene);
        // From the first-run defaults of 100 cash and 2 grenades this leaves 30 and 0. The zero
        // matters: a stored 0 counts as present and must not be filled up to 2 again.
        StoreManager.Instance!.consumeCash(70);
        WeaponsStoreController.Instance!.consumeGrenade(2);
        MissionManager.Instance!.SetSelectedMission("Survival Mission");

        host.Load(GameRun.ManagerScene);
        Assert.Equal(30, store.GetInt(PrefKeys.TotalCash));
        Assert.Equal(0, store.GetInt(PrefKeys.TotalGrenades));
        Assert.Equal("Survival Mission", store.GetString(PrefKeys.CurrentUnLockedMission));

        // On a store that lacks the keys, the copies' steps write the defaults: they ran.
        var fresh = new MemoryPreferenceStore();
        // The store is swapped while the first managers live on. Their creation steps are over, so
        // any default found in the new store was written by the copies of the next load.
        Prefs.Install(host.Runtime, fresh);
        host.Load(GameRun.ManagerScene);
        Assert.Equal(100, fresh.GetInt(PrefKeys.TotalCash));
        Assert.Equal(2, fresh.GetInt(PrefKeys.TotalGrenades));
        Assert.Equal("Story Mission", fresh.GetString(PrefKeys.CurrentUnLockedMission));
        Assert.Single(Live(typeof(StoreManager)));
    }
}
