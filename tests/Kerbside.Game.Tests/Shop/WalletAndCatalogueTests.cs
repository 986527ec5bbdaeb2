/*
 * Tests the arithmetic and the saved state of the wallet and the weapon shop without a menu. Tests
 * hand a memory store to GameRun.Start, create the controllers with GameRun.Create, and compare
 * their getters with expected values and stored keys. Creating a controller also writes: without
 * its marker in the store, the wallet grants the starting cash and the shop the starting grenades.
 * A test that needs its own balance therefore sets it after Create, and a test of later runs
 * starts two hosts on one store.
 */
using Kerbside.Engine.Storage;
using Kerbside.Game.Core;
using Kerbside.Game.Content;
using Kerbside.Game.Shop;
using Weapon = Kerbside.Game.Shop.WeaponsStoreController.Weapons;

namespace Kerbside.Game.Tests.Shop;

/// <summary>
/// Classes in the same xUnit collection do not run side by side. That matters here because
/// GameRun.Create is static and is not told which host to use.
/// </summary>
[Collection("run")]
public sealed class WalletAndCatalogueTests
{
    [Theory]
    // balance, amount -> balance after
    [InlineData(250, 100, 150)]
    [InlineData(0, 0, 0)]
    [InlineData(100, 100, 0)]
    [InlineData(50, 80, -30)]  // the wallet never refuses: callers check first
    [InlineData(-40, 10, -10)] // a balance below 0 counts as 0 before the debit
    public void ConsumeCash(int balance, int amount, int after)
    {
        var store = new MemoryPreferenceStore();
        using var host = GameRun.Start(store);
        var wallet = GameRun.Create<StoreManager>();
        // Set after Create, because a wallet created on a store without the marker writes the
        // starting cash.
        store.SetInt(PrefKeys.TotalCash, balance);

        wallet.consumeCash(amount);

        Assert.Equal(after, wallet.GetTotalCash());
        Assert.Equal(after, store.GetInt(PrefKeys.TotalCash));
    }

    [Theory]
    // count, quantity -> count after
    [InlineData(1, 1, 0)]
    [InlineData(0, 1, 0)]
    [InlineData(2, 3, -1)] // only a positive count is subtracted from, and it may then go below 0
    [InlineData(-2, 1, 0)] // at 0 or below it is reset to 0
    [InlineData(5, 2, 3)]
    public void ConsumeCounters(int count, int quantity, int after)
    {
        var store = new MemoryPreferenceStore();
        using var host = GameRun.Start(store);
        var shop = GameRun.Create<WeaponsStoreController>();
        store.SetInt(PrefKeys.TotalGrenades, count);
        // Both counters start from the same count because grenades and armour follow the same
        // rule, so one expected value serves for both.
        store.SetInt(PrefKeys.TotalAmor, count);

        shop.consumeGrenade(quantity);
        shop.consumeArmor(quantity);

        Assert.Equal(after, shop.GetGrenadeCount());
        Assert.Equal(after, shop.GetArmorCount());
    }

    [Fact]
    public void CreditsAndGiftsAdd()
    {
        var store = new MemoryPreferenceStore();
        using var host = GameRun.Start(store);
        var wallet = GameRun.Create<StoreManager>();
        var shop = GameRun.Create<WeaponsStoreController>();

        wallet.addCash(200);
        shop.GiveGrenade(3);
        shop.GiveArmor(1);

        // The starting grants are included: 100 + 200 cash and 2 + 3 grenades. Armour has no
        // starting grant, so one gift makes 1.
        Assert.Equal(300, wallet.GetTotalCash());
        Assert.Equal(5, shop.GetGrenadeCount());
        Assert.Equal(1, shop.GetArmorCount());
    }

    [Fact]
    public void ACreditThatWouldPassTheIntegerRangeStopsAtItsEnd()
    {
        var store = new MemoryPreferenceStore();
        using var host = GameRun.Start(store);
        var wallet = GameRun.Create<StoreManager>();
        // Only 100 below the maximum, so plain addition of 200 would wrap round to a negative
        // balance.
        store.SetInt("TotalCash", int.MaxValue - 100);

        wallet.addCash(200);
        Assert.Equal(int.MaxValue, wallet.GetTotalCash());
        wallet.addCash(int.MaxValue);
        Assert.Equal(int.MaxValue, wallet.GetTotalCash());
        store.SetInt("TotalCash", 0);
        // The first debit gives 0 - int.MaxValue, which still fits. The second counts the negative
        // balance as 0 and so arrives at the same number instead of leaving the range.
        wallet.consumeCash(int.MaxValue);
        wallet.consumeCash(int.MaxValue);
        Assert.Equal(-int.MaxValue, wallet.GetTotalCash());
    }

    [Fact]
    public void ALevelRewardNearTheIntegerRangeIsRefusedWhenTheCatalogueIsRead()
    {
        // Two valid groups come first, so the message has to count groups from 1 to reach 3. The
        // large reward still fits in an int, so it is the limit of 1000000 that refuses it and not
        // a failed number conversion.
        var json = """{ "groups": [ { "MissionName": "A", "SceneName": ["Gameplay"], "reward": [1] }, { "MissionName": "B", "SceneName": ["Gameplay"], "reward": [1] }, { "MissionName": "C", "SceneName": ["Gameplay", "Gameplay"], "reward": [10, 2147483600] } ] }""";

        var e = Assert.Throws<ContentException>(() => MissionCatalogue.Parse(json, "missions.json"));

        Assert.Equal("missions.json: group 3 (\"C\") has a reward above 1000000", e.Message);
    }

    [Fact]
    public void TheStartingCashIsGrantedOncePerInstallation()
    {
        var store = new MemoryPreferenceStore();
        using (GameRun.Start(store))
        {
            var wallet = GameRun.Create<StoreManager>();
            Assert.Equal(100, wallet.GetTotalCash());
            Assert.Equal("Set", store.GetString(PrefKeys.SetInitialCurrency));
            // Emptied before the second start, so a grant that went by a zero balance instead of
            // the marker would show up as 100.
            wallet.consumeCash(100);
        }
        using (GameRun.Start(store))
        {
            Assert.Equal(0, GameRun.Create<StoreManager>().GetTotalCash());
        }
    }

    /// <summary>
    /// Gives each figure its own value, so a getter that reads the wrong field is noticed: damage
    /// 40 comes with accuracy 41, reload 42 and fire rate 43.
    /// </summary>
    private static Weapon Record(string name, int price, float damage = 0) => new() { WeaponName = name, Price = price, DamagePrcnt = damage, AccuracyPrcnt = damage + 1, ReloadPrcnt = damage + 2, FireRatePrcnt = damage + 3 };

    [Fact]
    public void PricesAndFiguresComeFromTheLastRecordOfTheName()
    {
        using var host = GameRun.Start(new MemoryPreferenceStore());
        var shop = GameRun.Create<WeaponsStoreController>(s => s.AllWeapons = [Record("Pistol", 500, 10), Record("Pan", 100), Record("Pistol", 700, 40)]);

        Assert.Equal(700, shop.GetWeaponPrice("Pistol"));
        Assert.Equal(40, shop.GetWeaponDamagePrcnt("Pistol"));
        Assert.Equal(41, shop.GetWeaponAccuracy("Pistol"));
        Assert.Equal(42, shop.GetWeaponReload("Pistol"));
        Assert.Equal(43, shop.GetWeaponFireRate("Pistol"));
        // Names are exact and case-sensitive; an unknown one is price 0, figures 0, no status.
        foreach (var unknown in new[] { "pistol", "Rifle", "" })
        {
            Assert.Equal(0, shop.GetWeaponPrice(unknown));
            Assert.Equal(0, shop.GetWeaponDamagePrcnt(unknown));
            Assert.Equal(0, shop.GetWeaponAccuracy(unknown));
            Assert.Equal(0, shop.GetWeaponReload(unknown));
            Assert.Equal(0, shop.GetWeaponFireRate(unknown));
        }
        // A name without a record has an empty status, whereas a listed weapon that is not owned
        // has "NON".
        Assert.Equal("", shop.GetWeaponStatus("Rifle"));
    }

    [Fact]
    public void OwnershipAndEquipment()
    {
        var store = new MemoryPreferenceStore();
        using var host = GameRun.Start(store);
        // The list is set inside Create, so the shop already has it when it starts and marks the
        // weapons nobody has bought as "NON".
        var shop = GameRun.Create<WeaponsStoreController>(s => s.AllWeapons = [Record("Pistol", 500), Record("Pan", 100)]);

        Assert.Equal("NON", shop.GetWeaponStatus("Pistol"));
        // With nothing equipped the getter returns an empty string, and neither the start nor the
        // read creates the key.
        Assert.Equal("", shop.GetEquipedWeapon());
        Assert.False(store.HasKey(PrefKeys.Equiped));

        shop.PurchaseWeapon("Pan");
        shop.EquipWeapon("Pan");
        shop.EquipWeapon("Pistol"); // equipping checks no ownership, and replaces the old choice

        Assert.Equal("Purchased", shop.GetWeaponStatus("Pan"));
        Assert.Equal("NON", shop.GetWeaponStatus("Pistol"));
        Assert.Equal("Pistol", shop.GetEquipedWeapon());
    }

    [Fact]
    public void LaterRunsOnlyFillWhatIsMissing()
    {
        var store = new MemoryPreferenceStore();
        using (GameRun.Start(store))
        {
            var shop = GameRun.Create<WeaponsStoreController>(s => s.AllWeapons = [Record("Pistol", 500)]);
            shop.PurchaseWeapon("Pistol");
            // Uses up both starting grenades, so a second grant on the next start would show as 2
            // instead of 0.
            shop.consumeGrenade(2);
        }
        using (GameRun.Start(store))
        {
            // Revolver is new to this second list. It has to be added as "NON" while Pistol keeps
            // the status saved by the first run.
            var shop = GameRun.Create<WeaponsStoreController>(s => s.AllWeapons = [Record("Pistol", 500), Record("Revolver", 900)]);
            Assert.Equal("Purchased", shop.GetWeaponStatus("Pistol"));
            Assert.Equal("NON", shop.GetWeaponStatus("Revolver"));
            Assert.Equal(0, shop.GetGrenadeCount());
            Assert.False(store.HasKey(PrefKeys.TotalAmor));
        }
    }

    [Fact]
    public void WithoutTheMarkerTheStartingGrenadesOverwriteTheCount()
    {
        var store = new MemoryPreferenceStore();
        // A count with no marker beside it is treated as a first start: the 7 is replaced by the 2
        // starting grenades, not raised to 9.
        store.SetInt(PrefKeys.TotalGrenades, 7);
        using var host = GameRun.Start(store);

        var shop = GameRun.Create<WeaponsStoreController>();

        Assert.Equal(2, shop.GetGrenadeCount());
        Assert.Equal("Set", store.GetString(PrefKeys.SetWeaponsRef));
    }
}
