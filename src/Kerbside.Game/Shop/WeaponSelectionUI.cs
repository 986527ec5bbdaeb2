using Kerbside.Engine.Core;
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

    protected override void Start() => ref_MainUIController ??= FindObjectOfType<MainUIController>();

    // Owned weapons offer no buy button, so unlocking everything (which is saved) stays visible
    // when the menu comes back, and nobody pays twice for a weapon.
    protected override void OnEnable() => HideOwned();

    public void PurchaseWeapon(string weaponName)
    {
        var shop = WeaponsStoreController.Instance!;
        if (!Pay(shop.GetWeaponPrice(weaponName)))
        {
            return;
        }
        shop.PurchaseWeapon(weaponName);
        shop.EquipWeapon(weaponName);
        ref_MainUIController?.updateTotalCoinsText();
        HideOwned();
    }

    public void EquipWeapon(string weaponName)
    {
        SoundManager.PlayClick();
        WeaponsStoreController.Instance!.EquipWeapon(weaponName);
    }

    public void PurchaseGrenade()
    {
        var shop = WeaponsStoreController.Instance!;
        if (!Pay(shop.GrenadePrice))
        {
            return;
        }
        shop.GiveGrenade(shop.GrenadeCount);
        UpdateGrenadePurchaseReference();
    }

    public void UnlockAllWithCash()
    {
        if (!Pay(UnlockAllPrice))
        {
            return;
        }
        SetUnlockAllRefernces();
        ref_MainUIController?.updateTotalCoinsText();
    }

    /// <summary>The shared shape of a purchase: the click, then the debit when the balance covers the price.</summary>
    private bool Pay(int price)
    {
        SoundManager.PlayClick();
        var wallet = StoreManager.Instance!;
        if (wallet.GetTotalCash() < price)
        {
            NotEnoughCoinsPopUp();
            return false;
        }
        wallet.consumeCash(price);
        return true;
    }

    private void UpdateGrenadePurchaseReference()
    {
        ref_MainUIController?.updateTotalCoinsText();
        OpenCongstPopUp(GrenadesPurchased);
    }

    /// <summary>Owns every catalogue weapon (saved), and hides the buy buttons.</summary>
    private void SetUnlockAllRefernces()
    {
        var shop = WeaponsStoreController.Instance!;
        foreach (var w in shop.AllWeapons)
        {
            shop.PurchaseWeapon(w.WeaponName);
        }
        foreach (var button in UnlockButtons)
        {
            button.SetActive(false);
        }
    }

    private void HideOwned()
    {
        if (WeaponsStoreController.Instance is not { } shop)
        {
            return;
        }
        foreach (var button in UnlockButtons)
        {
            var weapon = button.name.StartsWith(nameof(PurchaseWeapon) + "_", StringComparison.Ordinal) ? button.name[(nameof(PurchaseWeapon).Length + 1)..] : "";
            if (shop.GetWeaponStatus(weapon) == WeaponsStoreController.Purchased)
            {
                button.SetActive(false);
            }
        }
    }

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
