/*
 * Clicks through the weapon selection panel of the real menu and checks its layout, balances,
 * ownership and pop-ups. Open seeds a memory store with a sum of cash, starts the menu on it and
 * goes through the weapons screen to the panel. Clicks then reach objects by name, and results are
 * read from the scene and from the rig's store. The store keeps each weapon's status under the
 * weapon's own name, as "NON" or "Purchased", and the weapon in use under "_Equiped".
 */
using Kerbside.Engine.Core;
using Kerbside.Engine.Storage;
using Kerbside.Engine.UI;
using Kerbside.Game.Content;
using Kerbside.Game.FrontEnd;
using Kerbside.Game.Shop;
using Kerbside.Game.Tests.FrontEnd;

namespace Kerbside.Game.Tests.Shop;

/// <summary>The quick-shop panel of the real menu, reached from the store screen, through real clicks.</summary>
[Collection("run")]
public sealed class WeaponSelectionPanelTests
{
    /// <summary>
    /// Returns the rig with the panel already showing; the caller disposes it. The currency marker
    /// is set so that the balance is exactly the cash passed in, with no starting grant.
    /// </summary>
    private static MenuRig Open(int cash)
    {
        var store = new MemoryPreferenceStore();
        store.SetString("SetInitialCurrency", "Set");
        store.SetInt("TotalCash", cash);
        var rig = new MenuRig(store);
        rig.Click("OpenScreen_WeaponsScreen");
        rig.Click("OpenScreen_WeaponSelection");
        Assert.True(MenuRig.Active("WeaponSelection"));
        return rig;
    }

    /// <summary>
    /// Null when no pop-up is showing. SingleOrDefault throws when there are two, so a doubled
    /// pop-up fails the test that asks.
    /// </summary>
    private static GenericPopUp? ShownPopUp() => EngineObject.FindObjectsOfType<GenericPopUp>().SingleOrDefault(p => p.gameObject.activeInHierarchy);

    private static IEnumerable<string> Weapons => Catalogues.Default.Weapons.Names;

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(1280, 1024)]
    public void The_list_and_its_buttons_stay_on_screen_from_16_9_to_5_4(int width, int height)
    {
        using var rig = Open(100);
        // Buying Pan turns its row into one with a status in place of a buy button, so both forms
        // of a row are measured below.
        rig.Click("PurchaseWeapon_Pan");
        rig.Host.Runtime.Screen.Resize(width, height);
        rig.Step(2);
        var paths = new List<string> { "WeaponSelection/Weapons", "UnlockAllWithCash", "PurchaseGrenade", "GrenadeOffer" };
        // Pan is left out because its buy button is gone after the purchase.
        paths.AddRange(Weapons.Where(w => w != "Pan").Select(w => $"PurchaseWeapon_{w}"));
        foreach (var path in paths)
        {
            var r = MenuRig.Find<RectTransform>(path).ScreenRect;
            Assert.True(r.xMin >= 0 && r.xMax <= width && r.yMin >= 0 && r.yMax <= height, $"{path} at {r} is off the {width}x{height} screen");
        }
        foreach (var w in Weapons)
        {
            // A row's price, its button and its status each keep to their own place.
            var price = MenuRig.Find<RectTransform>($"{w}/Price").ScreenRect;
            var button = MenuRig.Find<RectTransform>(w == "Pan" ? "Pan/Status" : $"PurchaseWeapon_{w}").ScreenRect;
            Assert.True(price.xMax <= button.xMin, $"{w}: price ends at {price.xMax}, the next part starts at {button.xMin}");
        }
    }

    [Fact]
    public void UnlockAllNeedsTheWholeSum()
    {
        // One short of the price. The refusal must leave the cash, the buy buttons and the stored
        // statuses as they were.
        using var rig = Open(WeaponSelectionUI.UnlockAllPrice - 1);

        rig.Click("UnlockAllWithCash");

        Assert.Equal("NOT ENOUGH CASH", ShownPopUp()!.popUpTitleText!.text);
        Assert.Equal(WeaponSelectionUI.UnlockAllPrice - 1, rig.Store.GetInt("TotalCash"));
        Assert.All(Weapons, w => Assert.True(MenuRig.Active("PurchaseWeapon_" + w)));
        Assert.All(Weapons, w => Assert.Equal("NON", rig.Store.GetString(w)));
    }

    [Fact]
    public void UnlockAllAtExactlyTheSumOwnsEveryWeaponAndHidesTheBuyButtons()
    {
        // Exactly the price, so the check has to accept an equal balance and leave 0.
        using var rig = Open(WeaponSelectionUI.UnlockAllPrice);

        rig.Click("UnlockAllWithCash");

        Assert.Null(ShownPopUp());
        Assert.Equal(0, rig.Store.GetInt("TotalCash"));
        Assert.Equal("0", MenuRig.Find<Engine.UI.Text>("WeaponSelection/CoinBar/TotalCoins").text);
        Assert.All(Weapons, w => Assert.False(MenuRig.Active("PurchaseWeapon_" + w)));
        // What was paid for is kept: the weapons are owned, and the buttons stay hidden next time.
        Assert.All(Weapons, w => Assert.Equal("Purchased", rig.Store.GetString(w)));
        rig.Click("WeaponSelection/BackButtonPressed");
        rig.Click("OpenScreen_WeaponSelection");
        Assert.All(Weapons, w => Assert.False(MenuRig.Active("PurchaseWeapon_" + w)));
    }

    [Fact]
    public void AGrenadePackAtExactlyItsPriceAddsTheCountAndCongratulates()
    {
        // This controller is separate from the running menu. It is filled from the default
        // catalogue just to read the pack's price and count, so the test follows the catalogue if
        // they change.
        var shop = new WeaponsStoreController();
        Catalogues.Default.Weapons.Fill(shop);
        using var rig = Open(shop.GrenadePrice);
        // The shop may already have granted its starting grenades when the menu opened, so the
        // gain is measured from this count.
        var before = rig.Store.GetInt("totalGrenades");

        rig.Click("PurchaseGrenade");

        Assert.Equal(0, rig.Store.GetInt("TotalCash"));
        Assert.Equal(before + shop.GrenadeCount, rig.Store.GetInt("totalGrenades"));
        var popUp = ShownPopUp()!;
        Assert.Equal("CONGRATULATIONS", popUp.popUpTitleText!.text);
        Assert.Equal(WeaponSelectionUI.GrenadesPurchased, popUp.MsgText!.text);
        // This pop-up hides its exit button, which leaves the action button to close it.
        Assert.False(popUp.ExitButton!.activeSelf);
        rig.Click("PopUpAction");
        Assert.Null(ShownPopUp());
    }

    [Fact]
    public void BuyingByNameEquipsAndEquippingChangesOnlyTheEquippedWeapon()
    {
        using var rig = Open(1000);

        rig.Click("PurchaseWeapon_Knife");
        Assert.Equal("Purchased", rig.Store.GetString("Knife"));
        Assert.Equal("Knife", rig.Store.GetString("_Equiped"));
        var cash = rig.Store.GetInt("TotalCash");
        var shop = new WeaponsStoreController();
        Catalogues.Default.Weapons.Fill(shop);
        // Looks the price up in the catalogue by name; Single also fails if the catalogue lists
        // Knife twice.
        Assert.Equal(1000 - shop.AllWeapons.Single(w => w.WeaponName == "Knife").Price, cash);
        Assert.False(MenuRig.Active("PurchaseWeapon_Knife"));

        // An unbought weapon offers no EQUIP, and equipping it by name is refused.
        Assert.False(MenuRig.Active("EquipWeapon_Mace"));
        EngineObject.FindObjectOfType<WeaponSelectionUI>()!.EquipWeapon("Mace");
        Assert.Equal("Knife", rig.Store.GetString("_Equiped"));

        rig.Click("PurchaseWeapon_Pan");
        // Buying Pan has just equipped it, so this click has to switch back to Knife. The final
        // balance is lower by Pan's price alone, which shows that equipping costs nothing.
        rig.Click("EquipWeapon_Knife");

        Assert.Equal("Knife", rig.Store.GetString("_Equiped"));
        Assert.Equal("NON", rig.Store.GetString("Mace"));
        Assert.Equal("Purchased", rig.Store.GetString("Pan"));
        Assert.Equal(cash - shop.AllWeapons.Single(w => w.WeaponName == "Pan").Price, rig.Store.GetInt("TotalCash"));
    }

    [Fact]
    public void UnlockAllChargesOnceAndThenGoesAway()
    {
        // Twice the price, so a second charge could be paid and would show as 0 in place of one
        // full price left over.
        using var rig = Open(2 * WeaponSelectionUI.UnlockAllPrice);

        rig.Click("UnlockAllWithCash");

        Assert.Equal(WeaponSelectionUI.UnlockAllPrice, rig.Store.GetInt("TotalCash"));
        Assert.False(MenuRig.Active("UnlockAllWithCash"));
        // Coming back finds everything owned: nothing is offered, nothing more is charged.
        rig.Click("WeaponSelection/BackButtonPressed");
        rig.Click("OpenScreen_WeaponSelection");
        Assert.False(MenuRig.Active("UnlockAllWithCash"));
        // The button is hidden, so the handler is called directly: the method itself must also
        // decline to charge when everything is owned.
        EngineObject.FindObjectOfType<WeaponSelectionUI>()!.UnlockAllWithCash();
        Assert.Equal(WeaponSelectionUI.UnlockAllPrice, rig.Store.GetInt("TotalCash"));
    }

    [Fact]
    public void UnlockAllIsNotOfferedWhenEveryWeaponWasBoughtOneByOne()
    {
        var store = new MemoryPreferenceStore();
        store.SetString("SetInitialCurrency", "Set");
        store.SetInt("TotalCash", 50_000);
        // The statuses are written before the menu starts, so no purchase in this run can hide the
        // button. The panel has to work it out from the store.
        foreach (var w in Weapons)
        {
            store.SetString(w, "Purchased");
        }
        using var rig = new MenuRig(store);
        rig.Click("OpenScreen_WeaponsScreen");
        rig.Click("OpenScreen_WeaponSelection");

        Assert.False(MenuRig.Active("UnlockAllWithCash"));
        // Grenades stay on offer, since owning every weapon does not limit them.
        Assert.True(MenuRig.Active("PurchaseGrenade"));
    }

    [Fact]
    public void OneGrenadePurchaseShowsOneCongratulationsPopUpThatCoversTheShop()
    {
        var shop = new WeaponsStoreController();
        Catalogues.Default.Weapons.Fill(shop);
        // Cash for ten packs leaves room for a mistaken second charge: one press leaves the price
        // of nine, two would leave eight.
        using var rig = Open(10 * shop.GrenadePrice);
        // The menu loaded a second time (after a level) must not answer one press twice.
        rig.Enter();
        rig.Click("OpenScreen_WeaponsScreen");
        rig.Click("OpenScreen_WeaponSelection");

        rig.Click("PurchaseGrenade");
        // Gives a second pop-up time to appear before they are counted.
        rig.Step(60);

        var shown = EngineObject.FindObjectsOfType<GenericPopUp>().Where(p => p.gameObject.activeInHierarchy).ToList();
        Assert.Equal("CONGRATULATIONS", Assert.Single(shown).popUpTitleText!.text);
        Assert.Equal(9 * shop.GrenadePrice, rig.Store.GetInt("TotalCash"));
        // The button is still there but lies under the pop-up, so the scripted click must fail
        // with an exception and not buy another pack.
        Assert.Throws<Engine.Hosting.ScriptException>(() => rig.Click("PurchaseGrenade"));
    }
}
