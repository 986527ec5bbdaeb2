/*
 * Builds the weapon store and the quick shop panel as widget trees and connects them to the
 * components that run them. Build calls Store and then Panel; both start from Screen, which adds
 * the back button, heading and coin bar, and both pass along one list that gathers the coin
 * labels. Store fills the fields of a WeaponUIController and Panel those of a WeaponSelectionUI,
 * so these methods decide layout and wiring while buying and equipping happen in the components.
 * Several arrays are matched by index and some buttons are found again by name, so order and names
 * must be kept.
 */
using System.Globalization;
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.UI;
using Kerbside.Game.Content;
using Kerbside.Game.FrontEnd;
using Kerbside.Game.Shop;
using static Kerbside.Game.Scenes.MenuWidgets;
using UiText = Kerbside.Engine.UI.Text;

namespace Kerbside.Game.Scenes;

/// <summary>
/// The two shop screens of the menu: the store "WeaponsScreen" (one weapon at a time on the
/// stand, categories, paging, buy and equip, bars and figures) and the compact panel
/// "WeaponSelection" (buy or equip by name, grenades, unlock all), reached from the store.
/// </summary>
public static class WeaponShopScreens
{
    /// <summary>
    /// Each constant names its screen's object, and PanelScreen is also the argument the QUICK SHOP
    /// button passes to OpenScreen, so both uses must share one value.
    /// </summary>
    public const string StoreScreen = "WeaponsScreen";
    public const string PanelScreen = "WeaponSelection";

    // The store's categories, stand and stats sit about the centre, 1580 units in all, so
    // that they stay clear of each other down to a 5:4 window, where the canvas is about
    // 1610 units wide (at 16:9 it is 1920); pinned to the edges they met in the middle.
    private const float CategoriesX = -610f;
    /// <summary>
    /// At -100 the 120-wide arrows, set 255 to either side, span -415 to -295 and 95 to 215. The
    /// categories end at -430 and the stats begin at 230, so 15 units stay free on each side.
    /// </summary>
    private const float StandX = -100f;
    private const float StatsX = 510f;

    /// <summary>
    /// Screens holds the store first and the panel second; CoinLabels covers both screens, for a
    /// caller that has to refresh the balance.
    /// </summary>
    public sealed record Built(GameObject[] Screens, UiText[] CoinLabels);

    /// <summary>Builds both screens under the menu's root; the pop-up templates of <paramref name="controller"/> must exist.</summary>
    public static Built Build(RectTransform root, MainUIController controller, Catalogues catalogues)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(controller);
        ArgumentNullException.ThrowIfNull(catalogues);
        var coins = new List<UiText>();
        var store = Store(root, controller, catalogues, coins);
        var panel = Panel(root, controller, catalogues, coins);
        return new Built([store, panel], coins.ToArray());
    }

    /// <summary>
    /// Shares its name with the statically imported MenuWidgets.Screen and hides it here, which is
    /// why the call below is qualified.
    /// </summary>
    private static GameObject Screen(RectTransform root, string name, MainUIController controller, List<UiText> coins, string title)
    {
        var screen = MenuWidgets.Screen(root, name);
        var rt = (RectTransform)screen.transform;
        BackButton(rt, controller);
        var heading = Ui.Text(rt, "Heading", title, 64, new Vector2(900, 100), TextAnchor.MiddleCenter, MenuStyle.Accent);
        heading.bold = true;
        heading.RectOf().Anchor(Anchors.Top).At(0, -40);
        MenuWidgets.CoinBar(rt, 300, 190, 20, coins);
        return screen;
    }

    private static GameObject Store(RectTransform root, MainUIController controller, Catalogues catalogues, List<UiText> coins)
    {
        var screen = Screen(root, StoreScreen, controller, coins, "WEAPON STORE");
        var rt = (RectTransform)screen.transform;
        var ui = screen.AddComponent<WeaponUIController>();
        ui.ref_MainUIController = controller;
        ui.GenericPopUp = controller.PopUp2;
        ui.Canvas = controller.gameObject;

        // Build returns the stand and its models inactive. The arrays keep the catalogue's order
        // within each category, so an index into them matches that category's list of names.
        var models = WeaponModels.Build(catalogues);
        ui.rifles3DObjects = models.Rifles;
        ui.Pistol3DObjects = models.Pistols;
        ui.Pan3DObject = models.Pan;
        ui.Knife3DObject = models.Knife;
        ui.Mace3DObject = models.Mace;
        var showroom = screen.AddComponent<WeaponShowroom>();
        showroom.Stand = models.Stand;
        showroom.HideWhileOpen = ["ShowroomCar", "Platform"];

        // Categories on the left.
        var left = Ui.SlicedImage(rt, "Categories", SpriteId.RoundedPanel, MenuStyle.Panel, new Vector2(360, 760));
        left.RectOf().At(CategoriesX, -40);
        // Five categories and QUICK SHOP take 6 × 100 + 5 × 22 = 710 of the 760 height. A seventh
        // button would need 832 and overflow the box.
        var column = left.gameObject.AddComponent<VerticalLayoutGroup>();
        column.spacing = 22;
        column.childAlignment = TextAnchor.MiddleCenter;
        foreach (var (category, label) in new[]
        {
            (WeaponUIController.LoadRifle, "RIFLES"), (WeaponUIController.LoadPistol, "PISTOLS"),
            (WeaponUIController.LoadPan, "PAN"), (WeaponUIController.LoadKnife, "KNIFE"), (WeaponUIController.LoadMace, "MACE"),
        })
        {
            // One handler serves all the categories and tells them apart by the argument; the
            // category is added to the object's name to keep the names distinct.
            Action(left.transform, $"{nameof(WeaponUIController.WeaponUIItemSelection)}_{category}", label, new Vector2(300, 100), MenuStyle.Primary, ui, nameof(WeaponUIController.WeaponUIItemSelection), category);
        }
        // Bound to the menu controller, not to the store's component, because it leaves this
        // screen.
        Action(left.transform, $"{nameof(MainUIController.OpenScreen)}_{PanelScreen}", "QUICK SHOP", new Vector2(300, 100), MenuStyle.Good, controller, nameof(MainUIController.OpenScreen), PanelScreen, fontSize: 34);

        // Paging arrows either side of the stand, name and price under it, then buy and equip.
        var pre = ArrowButton(rt, nameof(WeaponUIController.PreWeapon), GameSprites.ArrowLeft, ui);
        pre.RectOf().At(StandX - 255, 90);
        var next = ArrowButton(rt, nameof(WeaponUIController.NextWeopon), GameSprites.ArrowRight, ui);
        next.RectOf().At(StandX + 255, 90);
        ui.ArrowGO = [pre.gameObject, next.gameObject];
        var info = Ui.SlicedImage(rt, "WeaponInfo", SpriteId.RoundedPanel, MenuStyle.Panel, new Vector2(600, 330));
        info.RectOf().Anchor(Anchors.Bottom).At(StandX, 30);
        ui.WeaponNameText = Ui.Text(info.transform, nameof(WeaponUIController.WeaponNameText), "", 50, new Vector2(560, 80), TextAnchor.MiddleCenter, MenuStyle.Text);
        ui.WeaponNameText.bold = true;
        ui.WeaponNameText.RectOf().Anchor(Anchors.Top).At(0, -16);
        Ui.Image(info.transform, "Coin", GameSprites.Coin, Color.White, new Vector2(56, 56)).RectOf().Anchor(Anchors.Top).At(-90, -110);
        ui.WeaponPriceText = Ui.Text(info.transform, nameof(WeaponUIController.WeaponPriceText), "", 48, new Vector2(260, 70), TextAnchor.MiddleLeft, MenuStyle.Gold);
        ui.WeaponPriceText.RectOf().Anchor(Anchors.Top).At(90, -104);
        ui.WeaponPurchaseButton = Action(info.transform, nameof(WeaponUIController.PurchaseWeapon), "BUY", new Vector2(260, 110), MenuStyle.Good, ui, nameof(WeaponUIController.PurchaseWeapon));
        // BUY always shows alone (only a bought weapon can be equipped), so it takes the middle.
        ui.WeaponPurchaseButton.RectOf().Anchor(Anchors.Bottom).At(0, 24);
        // EQUIP and the status text, 260 wide at 145 and -145, sit side by side with 30 between
        // them. BUY in the middle overlaps both, so code that shows BUY must hide these two.
        ui.EquipedButton = Action(info.transform, nameof(WeaponUIController.EquipWeapon), "EQUIP", new Vector2(260, 110), MenuStyle.Primary, ui, nameof(WeaponUIController.EquipWeapon));
        ui.EquipedButton.RectOf().Anchor(Anchors.Bottom).At(145, 24);
        ui.WeaponStatusText = Ui.Text(info.transform, nameof(WeaponUIController.WeaponStatusText), "", 44, new Vector2(260, 110), TextAnchor.MiddleCenter, MenuStyle.Gold);
        ui.WeaponStatusText.bold = true;
        ui.WeaponStatusText.raycastTarget = false;
        ui.WeaponStatusText.RectOf().Anchor(Anchors.Bottom).At(-145, 24);
        ui.WeaponStatusText.gameObject.SetActive(false);

        // Bars and figures on the right.
        var right = Ui.SlicedImage(rt, "Stats", SpriteId.RoundedPanel, MenuStyle.Panel, new Vector2(560, 800));
        right.RectOf().At(StatsX, -40);
        // bars, barNames and fills are read with the same index, and the tuple assignment after
        // the loop relies on that order too. Change them together, or a bar shows under the wrong
        // label.
        var bars = new[] { "POWER", "ACCURACY", "RANGE", "FIRE RATE", "CLIP SIZE", "PROJECTILES" };
        var barNames = new[]
        {
            nameof(WeaponUIController.PowerBar), nameof(WeaponUIController.AccuracyBar), nameof(WeaponUIController.RangeBar),
            nameof(WeaponUIController.FireRateBar), nameof(WeaponUIController.ClipSizeBar), nameof(WeaponUIController.ProjectileBar),
        };
        var fills = new Image[bars.Length];
        for (var i = 0; i < bars.Length; i++)
        {
            // Rows step down by 66, from -30 to -360 for the sixth. The track sits 11 lower than
            // its label because (50 - 28) / 2 centres it on the label's height.
            var y = -30 - (i * 66);
            Ui.Text(right.transform, bars[i] + "Label", bars[i], 28, new Vector2(220, 50), TextAnchor.MiddleLeft, MenuStyle.Muted).RectOf().Anchor(Anchors.TopLeft).At(30, y);
            var track = Ui.SlicedImage(right.transform, barNames[i] + "Track", SpriteId.SliderTrack, MenuStyle.PanelLight, new Vector2(270, 28));
            track.RectOf().Anchor(Anchors.TopRight).At(-30, y - 11);
            // Starts empty at 0; its size comes from Fill, which leaves a margin of 3 inside the
            // track.
            fills[i] = Ui.FilledImage(track.transform, barNames[i], SpriteId.SliderFill, MenuStyle.Accent, Vector2.Zero, FillMethod.Horizontal, 0f);
            fills[i].RectOf().Fill(3, 3, 3, 3);
        }
        (ui.PowerBar, ui.AccuracyBar, ui.RangeBar, ui.FireRateBar, ui.ClipSizeBar, ui.ProjectileBar) = (fills[0], fills[1], fills[2], fills[3], fills[4], fills[5]);
        // Not the same list as the bars: indexes 0 and 2 are DAMAGE and RELOAD here, POWER and
        // RANGE there. The order must match figureNames and the tuple below.
        var figures = new[] { "DAMAGE", "ACCURACY", "RELOAD", "FIRE RATE", "CLIP", "PROJECTILES" };
        var figureNames = new[]
        {
            nameof(WeaponUIController.DamagePrcnt), nameof(WeaponUIController.AccuracyPrcnt), nameof(WeaponUIController.ReloadPrcnt),
            nameof(WeaponUIController.FireRatePrcnt), nameof(WeaponUIController.ClipSizePrcnt), nameof(WeaponUIController.ProjectilePrcnt),
        };
        var texts = new UiText[figures.Length];
        for (var i = 0; i < figures.Length; i++)
        {
            // Two columns, filled row by row: the remainder picks the column and the integer
            // division the row. For i = 3, x = 30 + 260 = 290 and y = -450 - 100 = -550. The first
            // row starts 40 below the last bar label, which ends at -410.
            var x = 30 + (i % 2 * 260);
            var y = -450 - (i / 2 * 100);
            Ui.Text(right.transform, figures[i] + "Caption", figures[i], 24, new Vector2(240, 36), TextAnchor.MiddleLeft, MenuStyle.Muted).RectOf().Anchor(Anchors.TopLeft).At(x, y);
            texts[i] = Ui.Text(right.transform, figureNames[i], "", 40, new Vector2(240, 52), TextAnchor.MiddleLeft, MenuStyle.Text);
            texts[i].RectOf().Anchor(Anchors.TopLeft).At(x, y - 36);
        }
        (ui.DamagePrcnt, ui.AccuracyPrcnt, ui.ReloadPrcnt, ui.FireRatePrcnt, ui.ClipSizePrcnt, ui.ProjectilePrcnt) = (texts[0], texts[1], texts[2], texts[3], texts[4], texts[5]);
        return screen;
    }

    /// <summary>
    /// The method name doubles as the object's name and as the handler on ui.
    /// </summary>
    private static Button ArrowButton(RectTransform parent, string method, SpriteId icon, WeaponUIController ui) =>
        IconButton(parent, method, icon, 120, MenuStyle.PanelLight, ui, method, iconSize: new Vector2(70, 80));

    private static GameObject Panel(RectTransform root, MainUIController controller, Catalogues catalogues, List<UiText> coins)
    {
        var screen = Screen(root, PanelScreen, controller, coins, "QUICK SHOP");
        var rt = (RectTransform)screen.transform;
        // Created after the back button, heading and coin bar, so it would draw over them; the
        // next line moves it behind, and without raycasts it takes no clicks.
        Ui.Panel(rt, "Shade", MenuStyle.Backdrop).raycastTarget = false;
        ((RectTransform)rt.Find("Shade")!).SetAsFirstSibling();
        var panel = screen.AddComponent<WeaponSelectionUI>();
        panel.ref_MainUIController = controller;
        // A separate instance, filled only to read names, prices and the grenade offer for the
        // labels. Purchases go through WeaponsStoreController.Instance instead.
        var shop = new WeaponsStoreController();
        catalogues.Weapons.Fill(shop);

        // 1560 wide: a 5:4 window is about 1610 layout units across.
        var frame = Ui.SlicedImage(rt, "Weapons", SpriteId.RoundedPanel, MenuStyle.Panel, new Vector2(1560, 640));
        frame.RectOf().At(0, 40);
        var grid = frame.gameObject.AddComponent<GridLayoutGroup>();
        // Two columns need 2 × 740 + 30 = 1510 of the 1560 width. Five rows need 5 × 100 + 4 × 18
        // = 572 of the 640 height and six need 690, so the frame holds ten weapons.
        grid.cellSize = new Vector2(740, 100);
        grid.spacing = new Vector2(30, 18);
        grid.columns = 2;
        grid.childAlignment = TextAnchor.MiddleCenter;
        // The lists grow together, one entry per weapon, so an index means the same row in each.
        // HideOwned relies on this when it writes the status text at the index of an equip button.
        var prices = new List<UiText>();
        var buyButtons = new List<GameObject>();
        var equipButtons = new List<GameObject>();
        var statuses = new List<UiText>();
        foreach (var w in shop.AllWeapons)
        {
            var row = Ui.Element(w.WeaponName, frame.transform).Size(740, 100);
            Ui.Text(row, "Name", shop.GetDisplayName(w.WeaponName), 34, new Vector2(265, 90), TextAnchor.MiddleLeft, MenuStyle.Text).RectOf().Anchor(Anchors.Left).At(20, 0);
            var price = Ui.Text(row, "Price", w.Price.ToString(CultureInfo.InvariantCulture), 34, new Vector2(110, 90), TextAnchor.MiddleRight, MenuStyle.Gold);
            price.RectOf().Anchor(Anchors.Left).At(290, 0);
            prices.Add(price);
            // The name is read back: WeaponSelectionUI strips "PurchaseWeapon_" to learn which
            // weapon a button sells, so "PurchaseWeapon_Pan" gives "Pan". A name of another form
            // gives an empty string, and the button would no longer be matched to its weapon.
            buyButtons.Add(Action(row, $"{nameof(WeaponSelectionUI.PurchaseWeapon)}_{w.WeaponName}", "BUY", new Vector2(150, 80), MenuStyle.Good, panel, nameof(WeaponSelectionUI.PurchaseWeapon), w.WeaponName, fontSize: 30)
                .RectOf().Anchor(Anchors.Right).At(-180, 0).gameObject);
            // Named by the same rule with "EquipWeapon_", which HideOwned uses to decide whether
            // the button shows.
            equipButtons.Add(Action(row, $"{nameof(WeaponSelectionUI.EquipWeapon)}_{w.WeaponName}", "EQUIP", new Vector2(150, 80), MenuStyle.Primary, panel, nameof(WeaponSelectionUI.EquipWeapon), w.WeaponName, fontSize: 30)
                .RectOf().Anchor(Anchors.Right).At(-15, 0).gameObject);
            // Takes the same place as BUY. The two do not clash because HideOwned writes a text
            // only for an owned weapon, whose buy button it hides.
            var status = Ui.Text(row, "Status", "", 28, new Vector2(150, 80), TextAnchor.MiddleCenter, MenuStyle.Gold);
            status.bold = true;
            status.raycastTarget = false;
            status.RectOf().Anchor(Anchors.Right).At(-180, 0);
            statuses.Add(status);
        }

        // Across the 1560 width the offer text ends at 480, BUY GRENADES covers 500 to 840 and
        // UNLOCK ALL starts at 1080.
        var extras = Ui.Element("Extras", rt).Anchor(Anchors.Bottom).At(0, 40).Size(1560, 130);
        var grenadeText = $"{shop.GrenadeCount} GRENADES FOR {shop.GrenadePrice}";
        Ui.Text(extras, "GrenadeOffer", grenadeText, 34, new Vector2(480, 110), TextAnchor.MiddleRight, MenuStyle.Text).RectOf().Anchor(Anchors.Left).At(0, 0);
        Action(extras, nameof(WeaponSelectionUI.PurchaseGrenade), "BUY GRENADES", new Vector2(340, 110), MenuStyle.Good, panel, nameof(WeaponSelectionUI.PurchaseGrenade), fontSize: 32)
            .RectOf().Anchor(Anchors.Left).At(500, 0);
        // The caption uses the constant that UnlockAllWithCash charges, so the price shown and the
        // price paid stay equal.
        var unlock = Action(extras, nameof(WeaponSelectionUI.UnlockAllWithCash), $"UNLOCK ALL {WeaponSelectionUI.UnlockAllPrice}", new Vector2(480, 110), MenuStyle.Accent, panel, nameof(WeaponSelectionUI.UnlockAllWithCash), fontSize: 32);
        unlock.RectOf().Anchor(Anchors.Right).At(0, 0);
        // Until these assignments the component's arrays are empty and HideOwned has no rows to
        // work on. Afterwards it sets the rows whenever the component is enabled and after a
        // weapon is bought or equipped.
        panel.WeaponPriceText = prices.ToArray();
        panel.UnlockButtons = buyButtons.ToArray();
        panel.UnlockAllButton = unlock.gameObject;
        panel.EquipButtons = equipButtons.ToArray();
        panel.StatusTexts = statuses.ToArray();
        return screen;
    }
}
