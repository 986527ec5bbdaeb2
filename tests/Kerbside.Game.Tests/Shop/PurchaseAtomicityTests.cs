/*
 * Buys things by clicking through the real menu and checks that the lowered cash and the item
 * bought were written in the same batch. BatchJournal wraps the memory store and tags each write
 * with the number of its batch, or 0 when it falls outside one. The journal is installed once the
 * shop screen is open, so it lists the writes of the clicks under test and not those of the
 * set-up.
 */
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Storage;
using Kerbside.Game.Content;
using Kerbside.Game.Shop;
using Kerbside.Game.Tests.FrontEnd;

namespace Kerbside.Game.Tests.Shop;

/// <summary>
/// Every purchase saves its debit and its grant in one batch, so a crash between them can take
/// neither (the crash itself is tested on the real file by the reliability suite's kills).
/// </summary>
[Collection("run")]
public sealed class PurchaseAtomicityTests
{
    /// <summary>Passes everything to the run's store and notes which batch, if any, each write fell in.</summary>
    private sealed class BatchJournal(IPreferenceStore inner) : IPreferenceStore
    {
        /// <summary>
        /// How many Batch calls are open, one inside another; a write is inside a batch while this
        /// is above 0.
        /// </summary>
        private int depth;
        /// <summary>
        /// Number of the latest outermost batch. The first is 1, which leaves 0 free to mean no
        /// batch.
        /// </summary>
        private int batches;

        public List<(string Key, int Batch)> Writes { get; } = new();

        public string Location => inner.Location;

        public bool IsPersistent => inner.IsPersistent;

        public bool HasKey(string key) => inner.HasKey(key);

        public int GetInt(string key) => inner.GetInt(key);

        public string GetString(string key) => inner.GetString(key);

        public string? Read(string key) => inner.Read(key);

        public void SetInt(string key, int value)
        {
            Writes.Add((key, depth > 0 ? batches : 0));
            inner.SetInt(key, value);
        }

        public void SetString(string key, string value)
        {
            Writes.Add((key, depth > 0 ? batches : 0));
            inner.SetString(key, value);
        }

        public void Batch(Action writes)
        {
            // Just the outermost call takes a new number, so writes in a batch opened inside batch
            // 1 are still noted as batch 1.
            if (depth++ == 0)
            {
                batches++;
            }
            try
            {
                inner.Batch(writes);
            }
            finally
            {
                // Runs even when a write throws; otherwise later writes would be noted as inside a
                // batch that has ended.
                depth--;
            }
        }
    }

    /// <summary>
    /// The purchase button on the weapons screen names no weapon, and this first rifle of the
    /// catalogue is the one it is expected to grant.
    /// </summary>
    private static readonly string Rifle = Catalogues.Default.Weapons.NamesOf(WeaponCatalogue.Rifle)[0];

    public static TheoryData<string, string[], string> Purchases() => new()
    {
        { "OpenScreen_WeaponsScreen", ["PurchaseWeapon"], Rifle },
        { "OpenScreen_WeaponsScreen", ["OpenScreen_WeaponSelection", "PurchaseWeapon_Knife"], "Knife" },
        { "OpenScreen_WeaponsScreen", ["OpenScreen_WeaponSelection", "PurchaseGrenade"], "totalGrenades" },
        { "OpenScreen_WeaponsScreen", ["OpenScreen_WeaponSelection", "UnlockAllWithCash"], "Mace" },
    };

    [Theory]
    [MemberData(nameof(Purchases))]
    public void TheDebitAndTheGrantAreSavedInOneBatch(string screen, string[] clicks, string granted)
    {
        var store = new MemoryPreferenceStore();
        store.SetString("SetInitialCurrency", "Set");
        store.SetInt("TotalCash", 100_000);
        using var rig = new MenuRig(store);
        rig.Click(screen);
        var journal = new BatchJournal(store);
        Prefs.Install(rig.Host.Runtime, journal);

        foreach (var click in clicks)
        {
            rig.Click(click);
        }

        Assert.True(store.GetInt("TotalCash") < 100_000, "nothing was bought");
        // Single also requires one write per key, so a debit split into two steps fails here even
        // if both share a batch.
        var debit = Assert.Single(journal.Writes, w => w.Key == "TotalCash");
        var grant = Assert.Single(journal.Writes, w => w.Key == granted);
        // Two writes outside a batch would both carry 0 and pass the comparison below, so 0 is
        // ruled out first.
        Assert.NotEqual(0, debit.Batch);
        Assert.Equal(debit.Batch, grant.Batch);
    }
}
