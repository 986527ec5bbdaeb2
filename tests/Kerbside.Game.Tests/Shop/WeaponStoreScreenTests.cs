/*
 * Drives the weapon store screen inside a running menu and checks what the player sees and what is
 * saved. A test usually opens a rig, which clicks through to the weapons screen, then acts by
 * further clicks or by calling the controller directly, and finally reads active objects, label
 * texts and the preference store. Screen, Shown and ActiveModels look things up in the live scene,
 * so they need an open rig. Tests that depend on cash, ownership or equipment seed a
 * MemoryPreferenceStore before opening.
 */
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Storage;
using Kerbside.Engine.UI;
using Kerbside.Game.Content;
using Kerbside.Game.Core;
using Kerbside.Game.FrontEnd;
using Kerbside.Game.Shop;
using Kerbside.Game.Tests.FrontEnd;

namespace Kerbside.Game.Tests.Shop;

/// <summary>The store screen of the real menu, operated through real clicks.</summary>
[Collection("run")]
public sealed class WeaponStoreScreenTests
{
    /// <summary>
    /// Catalogue order matters: the tests treat index 0 as the rifle shown on opening and the
    /// following indexes as the order of the next arrow.
    /// </summary>
    private static readonly IReadOnlyList<string> Rifles = Catalogues.Default.Weapons.NamesOf(WeaponCatalogue.Rifle);
    /// <summary>
    /// Kept in catalogue order too, so two presses of the next arrow from the first pistol should
    /// land on index 2.
    /// </summary>
    private static readonly IReadOnlyList<string> Pistols = Catalogues.Default.Weapons.NamesOf(WeaponCatalogue.Pistol);

    /// <summary>
    /// Starts the menu and goes to the weapons screen. Values the first drawing must reflect have
    /// to be in the store before this call. The caller owns the rig and disposes it.
    /// </summary>
    private static MenuRig Open(MemoryPreferenceStore? store = null)
    {
        var rig = new MenuRig(store);
        rig.Click("OpenScreen_WeaponsScreen");
        return rig;
    }

    /// <summary>
    /// Looked up again on each access, so it follows the scene of the current rig. The null is
    /// suppressed, so without a store screen the caller fails on a null reference.
    /// </summary>
    private static WeaponUIController Screen => EngineObject.FindObjectOfType<WeaponUIController>()!;

    private static string Shown => Screen.ShownWeapon;

    /// <summary>The names of the models on the stand that are active.</summary>
    private static List<string> ActiveModels() =>
        ScenePaths.FindAll("WeaponStand", activeOnly: true).Single().transform.Children
            .Select(c => c.gameObject).Where(g => g.activeSelf && g.name != "Pedestal").Select(g => g.name).ToList();

    /// <summary>
    /// Applies no filter of its own; a caller that cares about visibility checks activeInHierarchy
    /// itself.
    /// </summary>
    private static List<GenericPopUp> PopUps() => EngineObject.FindObjectsOfType<GenericPopUp>();

    [Fact]
    public void OpeningShowsTheFirstRifleAloneWithItsFiguresAndTheArrows()
    {
        using var rig = Open();

        Assert.Equal(Rifles[0], Shown);
        Assert.Equal([Rifles[0]], ActiveModels());
        Assert.True(MenuRig.Active("NextWeopon") && MenuRig.Active("PreWeapon"));
        // The last record of that name is the one compared, so if a name were listed twice the
        // later entry would count.
        var record = WeaponsStoreController.Instance!.AllWeapons.Last(w => w.WeaponName == Rifles[0]);
        Assert.Equal(record.Price.ToString(), MenuRig.Find<Text>("WeaponPriceText").text);
        Assert.Equal(record.DamagePrcnt + "%", MenuRig.Find<Text>("DamagePrcnt").text);
        Assert.Equal(record.ClipSizeCount.ToString(), MenuRig.Find<Text>("ClipSizePrcnt").text);
        // The bars take the record's values directly as fill amounts, compared to three decimal
        // places.
        Assert.Equal(record.PowerBar, MenuRig.Find<Image>("PowerBar").fillAmount, 3);
        Assert.Equal(record.ClipSize, MenuRig.Find<Image>("ClipSizeBar").fillAmount, 3);
        // The menu's own car makes room for the stand while the store is open.
        Assert.Null(GameObject.Find("ShowroomCar"));
        rig.Click("WeaponsScreen/BackButtonPressed");
        // Leaving the store must undo both changes: the car returns and no active stand is left
        // behind.
        Assert.NotNull(GameObject.Find("ShowroomCar"));
        Assert.Empty(ScenePaths.FindAll("WeaponStand", activeOnly: true));
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 800)]
    [InlineData(1024, 768)]
    [InlineData(1280, 1024)]
    public void The_categories_the_stand_and_the_stats_stay_apart_and_on_screen_from_16_9_to_5_4(int width, int height)
    {
        using var rig = Open();
        // The resize comes after opening, so this covers a window changed while the store is
        // showing. The rig is stepped before any rectangle is read.
        rig.Host.Runtime.Screen.Resize(width, height);
        rig.Step(2);
        var stats = MenuRig.Find<RectTransform>("WeaponsScreen/Stats").ScreenRect;
        var categories = MenuRig.Find<RectTransform>("WeaponsScreen/Categories").ScreenRect;
        foreach (var path in new[] { "WeaponsScreen/WeaponInfo", "NextWeopon", "PreWeapon" })
        {
            var r = MenuRig.Find<RectTransform>(path).ScreenRect;
            // The comparisons are strict, so an arrow or info box that merely touches a
            // neighbouring column fails.
            Assert.True(categories.xMax < r.xMin && r.xMax < stats.xMin, $"{path} spans {r.xMin}..{r.xMax} between {categories.xMax} and {stats.xMin}");
        }
        foreach (var path in new[] { "NextWeopon", "PreWeapon", "PurchaseWeapon", "WeaponUIItemSelection_LoadMace", "WeaponsScreen/Stats", "WeaponsScreen/Categories" })
        {
            var r = MenuRig.Find<RectTransform>(path).ScreenRect;
            // Here the edges are inclusive: a rectangle ending exactly at the screen's width or
            // height still counts as on screen.
            Assert.True(r.xMin >= 0 && r.xMax <= width && r.yMin >= 0 && r.yMax <= height, $"{path} at {r} is off the {width}x{height} screen");
        }
        foreach (var path in new[] { "NextWeopon", "PreWeapon", "PurchaseWeapon" })
        {
            // Nothing covers it: a press there reaches it.
            rig.Driver.PointerTarget(path);
        }
    }

    [Fact]
    public void EveryRifleTurnsAboutItsMiddleSoTheBarrelStaysOverTheStand()
    {
        using var rig = Open();
        // Builds its own set of models from the catalogue, so every rifle can be measured without
        // paging through the stand.
        var built = Kerbside.Game.Scenes.WeaponModels.Build(Catalogues.Default);
        foreach (var rifle in built.Rifles)
        {
            var parts = rifle.GetComponent<Kerbside.Engine.Rendering.MeshRenderer>()!.parts!;
            // Offset is treated as the middle of a part, so half its size on either side gives its
            // extent along X.
            var min = parts.Min(p => p.Offset.X - (p.Size.X / 2f));
            var max = parts.Max(p => p.Offset.X + (p.Size.X / 2f));
            // The sum of the two ends is zero when the rifle is centred on X = 0. Ends of -0.6 and
            // 0.6 pass, while -0.5 and 0.6 sum to 0.1 and fail.
            Assert.True(MathF.Abs(min + max) < 0.01f, $"{rifle.name} runs from {min} to {max}");
        }
    }

    [Fact]
    public void FiguresAreWrittenInTheGeneralNumberForm()
    {
        using var rig = Open();
        // Changes the live record in place. The labels still hold the old figures until the screen
        // is drawn again below.
        WeaponsStoreController.Instance!.AllWeapons.Last(w => w.WeaponName == Rifles[0]).DamagePrcnt = 62.5f;
        WeaponsStoreController.Instance.AllWeapons.Last(w => w.WeaponName == Rifles[0]).AccuracyPrcnt = 75f;

        Screen.WeaponsScreen();

        // One value has a fraction and one is whole, which shows that 62.5 keeps its decimal and
        // 75 gains no trailing zero.
        Assert.Equal("62.5%", MenuRig.Find<Text>("DamagePrcnt").text);
        Assert.Equal("75%", MenuRig.Find<Text>("AccuracyPrcnt").text);
    }

    [Fact]
    public void PagingWrapsBothWays()
    {
        using var rig = Open();

        // Opening leaves the first rifle selected, so one step back must wrap to the last, and one
        // step forward from there must wrap to the first again.
        rig.Click("PreWeapon", 1);
        Assert.Equal(Rifles[^1], Shown);
        Assert.Equal([Rifles[^1]], ActiveModels());
        rig.Click("NextWeopon", 1);
        Assert.Equal(Rifles[0], Shown);
        rig.Click("NextWeopon", 1);
        Assert.Equal(Rifles[1], Shown);
        Assert.Contains("preWeapon", rig.Log.Lines);
    }

    [Fact]
    public void EachCategoryRemembersItsPlace()
    {
        using var rig = Open();

        rig.Click("WeaponUIItemSelection_LoadPistol", 1);
        rig.Click("NextWeopon", 1);
        rig.Click("NextWeopon", 1);
        Assert.Equal(Pistols[2], Shown);
        // The rifles were never paged, so they come back at index 0, while the pistols must still
        // be at index 2 on the next visit.
        rig.Click("WeaponUIItemSelection_LoadRifle", 1);
        Assert.Equal(Rifles[0], Shown);
        rig.Click("WeaponUIItemSelection_LoadPistol", 1);

        Assert.Equal(Pistols[2], Shown);
        Assert.Equal([Pistols[2]], ActiveModels());
    }

    [Fact]
    public void WithASinglePistolPagingShowsItAgain()
    {
        using var rig = Open();
        // Cuts the list to one model before the category is opened. The second pistol is kept, so
        // a name taken from the catalogue's first entry would show up as a failure. With a count
        // of one, both directions wrap to the same item.
        Screen.Pistol3DObjects = [Screen.Pistol3DObjects[1]];

        rig.Click("WeaponUIItemSelection_LoadPistol", 1);
        rig.Click("NextWeopon", 1);
        Assert.Equal(Pistols[1], Shown);
        rig.Click("PreWeapon", 1);
        Assert.Equal(Pistols[1], Shown);
    }

    [Theory]
    [InlineData("LoadPan", "Pan")]
    [InlineData("LoadKnife", "Knife")]
    [InlineData("LoadMace", "Mace")]
    public void AMeleeItemHidesTheArrowsAndPagingOnlyClicks(string category, string item)
    {
        using var rig = Open();

        rig.Click("WeaponUIItemSelection_" + category, 1);
        Assert.Equal(item, Shown);
        Assert.Equal([item], ActiveModels());
        Assert.False(MenuRig.Active("NextWeopon") || MenuRig.Active("PreWeapon"));

        // The arrows are hidden and cannot be clicked, so the handlers are called directly.
        // Neither the item nor the category may change.
        Screen.NextWeopon();
        Screen.PreWeapon();
        Assert.Equal(item, Shown);
        Assert.Equal(category, Screen.Category);
    }

    [Theory]
    // status, equipped -> buy shown, equip shown
    [InlineData("NON", "", true, false)]
    [InlineData("Purchased", "Pistol", false, true)]
    [InlineData("Purchased", "SELF", false, false)]
    [InlineData("NON", "SELF", true, false)] // a save with an unbought weapon equipped still offers to buy it
    public void TheButtonsFollowOwnershipAndEquipment(string status, string equipped, bool buy, bool equip)
    {
        var store = new MemoryPreferenceStore();
        store.SetString(Rifles[0], status);
        // SELF is a marker for the first rifle, whose name is read at run time and so cannot be
        // written in an attribute. Other values, including the empty one, are stored as they are.
        store.SetString("_Equiped", equipped == "SELF" ? Rifles[0] : equipped);
        using var rig = Open(store);

        Assert.Equal(buy, MenuRig.Active("PurchaseWeapon"));
        Assert.Equal(equip, MenuRig.Active("EquipWeapon"));
    }

    [Fact]
    public void BuyingAtExactlyThePriceLeavesNothingEquipsAndUpdatesTheCoinLabels()
    {
        var price = WeaponsPrice(Rifles[0]);
        var store = new MemoryPreferenceStore();
        // Each test that seeds TotalCash sets this mark with it. A store opened without either
        // ends up with 100 in cash.
        store.SetString("SetInitialCurrency", "Set");
        store.SetInt("TotalCash", price);
        using var rig = Open(store);

        rig.Click("PurchaseWeapon");

        // The boundary case: cash equal to the price is enough, and the balance becomes zero, not
        // negative.
        Assert.Equal(0, store.GetInt("TotalCash"));
        Assert.Equal("Purchased", store.GetString(Rifles[0]));
        Assert.Equal(Rifles[0], store.GetString("_Equiped"));
        Assert.False(MenuRig.Active("PurchaseWeapon") || MenuRig.Active("EquipWeapon"));
        Assert.Equal("0", MenuRig.Find<Text>("WeaponsScreen/CoinBar/TotalCoins").text);
        // The main menu has its own coin label, which must change too although the purchase was
        // made in the store.
        Assert.Equal("0", MenuRig.Find<Text>("MainMenu/CoinBar/TotalCoins").text);
        Assert.Empty(PopUps());
    }

    /// <summary>
    /// Fills a separate controller from the catalogue, so the price is known before a rig exists
    /// and the cash can be seeded from it.
    /// </summary>
    private static int WeaponsPrice(string name)
    {
        var shop = new WeaponsStoreController();
        Catalogues.Default.Weapons.Fill(shop);
        return shop.AllWeapons.Last(w => w.WeaponName == name).Price;
    }

    [Fact]
    public void OneCashShortOpensThePopUpAndChangesNothing()
    {
        var store = new MemoryPreferenceStore();
        store.SetString("SetInitialCurrency", "Set");
        // One below the price, the largest balance that must still be refused.
        store.SetInt("TotalCash", WeaponsPrice(Rifles[0]) - 1);
        // A different weapon is equipped beforehand, so an unwanted change of equipment can be
        // detected.
        store.SetString("_Equiped", "Pan");
        using var rig = Open(store);

        rig.Click("PurchaseWeapon");

        var popUp = Assert.Single(PopUps(), p => p.gameObject.activeInHierarchy);
        Assert.Equal("NOT ENOUGH CASH", popUp.popUpTitleText!.text);
        Assert.Equal("WatchVideo", popUp.ButtonAction);
        Assert.True(popUp.ExitButton!.activeSelf);
        Assert.Equal(WeaponsPrice(Rifles[0]) - 1, store.GetInt("TotalCash"));
        Assert.Equal("NON", store.GetString(Rifles[0]));
        Assert.Equal("Pan", store.GetString("_Equiped"));
        Assert.True(MenuRig.Active("PurchaseWeapon"));
    }

    [Fact]
    public void AnUnboughtWeaponCannotBeEquippedForFree()
    {
        using var rig = Open();
        Assert.False(MenuRig.Active("EquipWeapon"));

        // The equip button is hidden, so the handler is called directly to prove that it checks
        // ownership itself.
        Screen.EquipWeapon();

        Assert.NotEqual(Rifles[0], rig.Store.GetString("_Equiped"));
        Assert.Equal("NON", rig.Store.GetString(Rifles[0]));
        Assert.Equal(100, rig.Store.GetInt("TotalCash"));
        Assert.True(MenuRig.Active("PurchaseWeapon"));
    }

    [Fact]
    public void ComingBackFromTheQuickShopShowsWhatWasBoughtThere()
    {
        using var rig = Open();
        rig.Click("WeaponUIItemSelection_LoadPan", 1);
        Assert.True(MenuRig.Active("PurchaseWeapon"));

        // The pan is already selected in the store when it is bought elsewhere, so the store must
        // refresh its buttons on return and keep the selection.
        rig.Click("OpenScreen_WeaponSelection");
        rig.Click("PurchaseWeapon_Pan");
        rig.Click("WeaponSelection/BackButtonPressed");

        Assert.Equal("Pan", Shown);
        Assert.Equal(["Pan"], ActiveModels());
        Assert.False(MenuRig.Active("PurchaseWeapon") || MenuRig.Active("EquipWeapon"));
        // The unseeded store starts with 100 in cash, so a balance of zero means the pan costs
        // exactly that.
        Assert.Equal("0", MenuRig.Find<Text>("WeaponsScreen/CoinBar/TotalCoins").text);
    }

    [Fact]
    public void TheStoreShowsTheDisplayNameAndSaysWhatIsOwnedWhereTheButtonsWere()
    {
        var store = new MemoryPreferenceStore();
        store.SetString("SetInitialCurrency", "Set");
        store.SetInt("TotalCash", 100_000);
        using var rig = Open(store);

        Assert.Equal("Assault Rifle", MenuRig.Find<Text>("WeaponNameText").text);
        Assert.False(MenuRig.Active("WeaponStatusText"));
        // BUY shows alone, in the middle of the box.
        var box = MenuRig.Find<RectTransform>("WeaponsScreen/WeaponInfo").ScreenRect;
        Assert.Equal(box.center.X, MenuRig.Find<RectTransform>("PurchaseWeapon").ScreenRect.center.X, 1);

        rig.Click("PurchaseWeapon");
        // The saved value is the weapon's key, without the space that the display name has.
        Assert.Equal("AssaultRifle", store.GetString("_Equiped"));
        Assert.False(MenuRig.Active("PurchaseWeapon") || MenuRig.Active("EquipWeapon"));
        Assert.Equal("EQUIPPED", MenuRig.Find<Text>("WeaponStatusText").text);

        // Another weapon equipped: the rifle is owned, and may be equipped again.
        store.SetString("_Equiped", "Pan");
        // Writing to the store does not go through the screen, so paging away and back makes it
        // draw the rifle again with the new equipment.
        rig.Click("NextWeopon");
        rig.Click("PreWeapon");
        Assert.True(MenuRig.Active("EquipWeapon"));
        Assert.False(MenuRig.Active("PurchaseWeapon"));
        Assert.Equal("OWNED", MenuRig.Find<Text>("WeaponStatusText").text);
        var owned = MenuRig.Find<RectTransform>("WeaponStatusText").ScreenRect;
        var equip = MenuRig.Find<RectTransform>("EquipWeapon").ScreenRect;
        // The status must lie wholly to the left of the button; touching edges are allowed.
        Assert.True(owned.Intersect(equip).IsEmpty && owned.xMax <= equip.xMin, $"OWNED {owned} and EQUIP {equip} overlap");
    }

    [Fact]
    public void TheQuickPanelNeverOffersToEquipTheEquippedWeaponAndSaysWhatIsOwned()
    {
        var store = new MemoryPreferenceStore();
        store.SetString("SetInitialCurrency", "Set");
        store.SetInt("TotalCash", 100_000);
        using var rig = Open(store);
        rig.Click("OpenScreen_WeaponSelection");

        Assert.Equal("Machine Pistol", MenuRig.Find<Text>("MachinePistol/Name").text);
        rig.Click("PurchaseWeapon_Knife");
        Assert.False(MenuRig.Active("EquipWeapon_Knife"));
        Assert.Equal("EQUIPPED", MenuRig.Find<Text>("Knife/Status").text);

        // Rows not bought offer BUY alone.
        Assert.False(MenuRig.Active("EquipWeapon_Mace"));
        Assert.Equal("", MenuRig.Find<Text>("Mace/Status").text);
        // Buying also equips, so the mace takes over from the knife, whose row must change from
        // EQUIPPED to OWNED and offer EQUIP.
        rig.Click("PurchaseWeapon_Mace");
        Assert.False(MenuRig.Active("EquipWeapon_Mace"));
        Assert.True(MenuRig.Active("EquipWeapon_Knife"));
        Assert.Equal("OWNED", MenuRig.Find<Text>("Knife/Status").text);
        Assert.Equal("EQUIPPED", MenuRig.Find<Text>("Mace/Status").text);
        Assert.Equal("", MenuRig.Find<Text>("Pan/Status").text);
    }
}
