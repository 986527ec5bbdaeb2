using Kerbside.Engine.Core;
using Kerbside.Engine.Storage;
using Kerbside.Engine.UI;
using Kerbside.Game.Core;
using Kerbside.Game.FrontEnd;

namespace Kerbside.Game.Shop;

/// <summary>
/// The compact weapon panel: buy or equip a weapon by the name its control passes, buy
/// grenade packs, and unlock every weapon at once for a fixed sum.
/// </summary>
public sealed class WeaponSelectionUI : Behaviour
{
    public const int UnlockAllPrice = 30000;
    public const string GrenadesPurchased = "GRENADES PURCHASED SUCCESSFULLY AND ADDED INTO YOUR INVENTORY.";

    /// <summary>The panel's price labels, filled when the panel is built.</summary>
    public Text[] WeaponPriceText = [];

    /// <summary>The panel's buy buttons, one per weapon; named PurchaseWeapon_&lt;weapon&gt;.</summary>
    public GameObject[] UnlockButtons = [];

    public MainUIController? ref_MainUIController;

    /// <summary>The unlock-all offer, hidden once every weapon is owned.</summary>
    public GameObject? UnlockAllButton;

    /// <summary>The panel's equip buttons, one per weapon; named EquipWeapon_&lt;weapon&gt;.</summary>
    public GameObject[] EquipButtons = [];

    /// <summary>Per weapon row, in the order of <see cref="EquipButtons"/>: "OWNED" or "EQUIPPED" where a button is hidden.</summary>
    public Text[] StatusTexts = [];

    protected override void Start() => ref_MainUIController ??= FindObjectOfType<MainUIController>();

    // Owned weapons offer no buy button, so unlocking everything (which is saved) stays visible
    // when the menu comes back, and nobody pays twice for a weapon.
    protected override void OnEnable() => HideOwned();

    public void PurchaseWeapon(string weaponName)
    {
        var shop = WeaponsStoreController.Instance!;
        if (!Buy(shop.GetWeaponPrice(weaponName), () =>
        {
            shop.PurchaseWeapon(weaponName);
            shop.EquipWeapon(weaponName);
        }))
        {
            return;
        }
        ref_MainUIController?.updateTotalCoinsText();
        HideOwned();
    }

    public void EquipWeapon(string weaponName)
    {
        if (WeaponsStoreController.Instance!.GetWeaponStatus(weaponName) != WeaponsStoreController.Purchased)
        {
            return;
        }
        SoundManager.PlayClick();
        WeaponsStoreController.Instance!.EquipWeapon(weaponName);
        HideOwned();
    }

    public void PurchaseGrenade()
    {
        var shop = WeaponsStoreController.Instance!;
        if (!Buy(shop.GrenadePrice, () => shop.GiveGrenade(shop.GrenadeCount)))
        {
            return;
        }
        UpdateGrenadePurchaseReference();
    }

    public void UnlockAllWithCash()
    {
        // Once everything is owned there is nothing left to sell: no charge, and the button goes.
        if (AllOwned())
        {
            SoundManager.PlayClick();
            SetUnlockAllRefernces();
            return;
        }
        if (!Buy(UnlockAllPrice, OwnAll))
        {
            return;
        }
        SetUnlockAllRefernces();
        HideOwned();
        ref_MainUIController?.updateTotalCoinsText();
    }

    /// <summary>
    /// The shared shape of a purchase: the click, then, when the balance covers the price, the
    /// debit and the grant saved together, so a crash between them can take neither.
    /// </summary>
    private bool Buy(int price, Action grant)
    {
        SoundManager.PlayClick();
        var wallet = StoreManager.Instance!;
        if (wallet.GetTotalCash() < price)
        {
            NotEnoughCoinsPopUp();
            return false;
        }
        Prefs.Batch(() =>
        {
            wallet.consumeCash(price);
            grant();
        });
        return true;
    }

    private void UpdateGrenadePurchaseReference()
    {
        ref_MainUIController?.updateTotalCoinsText();
        OpenCongstPopUp(GrenadesPurchased);
    }

    /// <summary>Owns every catalogue weapon (saved); part of the unlock-all purchase.</summary>
    private static void OwnAll()
    {
        var shop = WeaponsStoreController.Instance!;
        foreach (var w in shop.AllWeapons)
        {
            shop.PurchaseWeapon(w.WeaponName);
        }
    }

    private static bool AllOwned()
    {
        var shop = WeaponsStoreController.Instance!;
        return shop.AllWeapons.All(w => shop.GetWeaponStatus(w.WeaponName) == WeaponsStoreController.Purchased);
    }

    /// <summary>Hides the buy buttons, and the unlock-all offer with them.</summary>
    private void SetUnlockAllRefernces()
    {
        foreach (var button in UnlockButtons)
        {
            button.SetActive(false);
        }
        UnlockAllButton?.SetActive(false);
    }

    private void HideOwned()
    {
        if (WeaponsStoreController.Instance is not { } shop)
        {
            return;
        }
        if (AllOwned())
        {
            UnlockAllButton?.SetActive(false);
        }
        foreach (var button in UnlockButtons)
        {
            if (shop.GetWeaponStatus(WeaponOf(button, nameof(PurchaseWeapon))) == WeaponsStoreController.Purchased)
            {
                button.SetActive(false);
            }
        }
        // Only a bought weapon can be equipped, and the equipped one is never offered again;
        // what a hidden button leaves says why.
        var equipped = shop.GetEquipedWeapon();
        for (var i = 0; i < EquipButtons.Length; i++)
        {
            var weapon = WeaponOf(EquipButtons[i], nameof(EquipWeapon));
            var owned = shop.GetWeaponStatus(weapon) == WeaponsStoreController.Purchased;
            var isEquipped = owned && weapon.Length > 0 && weapon == equipped;
            EquipButtons[i].SetActive(owned && !isEquipped);
            if (i < StatusTexts.Length)
            {
                StatusTexts[i].text = isEquipped ? WeaponUIController.Equipped : owned ? WeaponUIController.Owned : "";
            }
        }
    }

    private static string WeaponOf(GameObject button, string operation) =>
        button.name.StartsWith(operation + "_", StringComparison.Ordinal) ? button.name[(operation.Length + 1)..] : "";

    private void NotEnoughCoinsPopUp()
    {
        var controller = ref_MainUIController ?? FindObjectOfType<MainUIController>();
        controller?.OpenPopUp(controller.PopUp)?.SetPopUp("NOT ENOUGH CASH", "WATCH VIDEO AD TO GET 200 FREE CASH", "WATCH AD", "WatchVideo", true);
    }

    private void OpenCongstPopUp(string msg)
    {
        var controller = ref_MainUIController ?? FindObjectOfType<MainUIController>();
        controller?.OpenPopUp(controller.PopUp2)?.SetPopUp("CONGRATULATIONS", msg, "OK", "OK", false);
    }
}
