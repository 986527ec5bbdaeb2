/*
 * Pins the raw text that the managers leave in the store on a first run, and checks that a second
 * run leaves it alone. Both runs use one MemoryPreferenceStore, which carries the state from the
 * first host to the second. The final comparison sees only the keys listed by KnownKeys, so a new
 * kind of key has to be added there to be covered.
 */
using Kerbside.Engine.Storage;
using Kerbside.Game.Content;
using Kerbside.Game.Core;

namespace Kerbside.Game.Tests.Core;

[Collection("run")]
public sealed class FreshDeviceTests
{
    /// <summary>
    /// These lists must not overlap, since ToDictionary in Snapshot throws on a duplicate key. The
    /// range yields StarsOf0 to StarsOf19, one for each level index of a twenty-level group.
    /// </summary>
    private static IEnumerable<string> KnownKeys()
    {
        var c = Catalogues.Default;
        return PrefKeys.Fixed.Concat(c.Missions.Names).Concat(c.Weapons.Names).Concat(Enumerable.Range(0, 20).Select(i => "StarsOf" + i));
    }

    /// <summary>
    /// An absent key is kept as null, so a key that appears or vanishes between two snapshots also
    /// counts as a difference.
    /// </summary>
    private static Dictionary<string, string?> Snapshot(IPreferenceStore store) => KnownKeys().ToDictionary(k => k, store.Read);

    [Fact]
    public void TheManagersWriteTheirFirstRunDefaultsAndARestartChangesNothing()
    {
        var store = new MemoryPreferenceStore();
        using (var first = GameRun.Start(store, firstScene: GameRun.ManagerScene))
        {
            // The sound player's first frame asks for the music setting, which writes its default.
            first.Step(3);
            Assert.Equal("true", store.Read("isMusicON"));
            Assert.Equal("100", store.Read("TotalCash"));
            Assert.Equal("Set", store.Read("SetInitialCurrency"));
            Assert.Equal("0", store.Read("Story Mission"));
            Assert.Equal("0", store.Read("Survival Mission"));
            Assert.Equal("0", store.Read("Bonus Mission"));
            Assert.Equal("Story Mission", store.Read("CurrentUnLockedMission"));
            Assert.All(Catalogues.Default.Weapons.Names, w => Assert.Equal("NON", store.Read(w)));
            Assert.Equal("2", store.Read("totalGrenades"));
            Assert.Equal("Set", store.Read("SetWeaponsRef"));
            foreach (var absent in new[] { "_Equiped", "totalAmor", "Controls", "Level2_RateUs", "Level5_RateUs", "Level8_RateUs", "StarsOf0" })
            {
                Assert.Null(store.Read(absent));
            }
        }
        var before = Snapshot(store);

        using (var host = GameRun.Start(store, firstScene: GameRun.ManagerScene))
        {
            host.Step(3);
            // Leaving and re-entering the manager scene creates a second set of managers, whose
            // creation steps must not change saved values either.
            host.Load(GameRun.OtherScene);
            host.Load(GameRun.ManagerScene);
        }

        Assert.Equal(before, Snapshot(store));
    }
}
