/*
 * Redraws the weapon store screen around one piece of state, the name in CurrentWeaponName.
 * Choosing a category, paging with the arrows and reopening the screen lead to UpdateWeaponUI,
 * which stores the name and derives the labels, bars, visible model, arrows, buttons and status
 * from it. Figures come from the catalogue in WeaponsStoreController, and ownership from the saved
 * preferences under the weapon's own name. Buying and equipping save through that store, then set
 * the buttons and status directly. Start must run before OnEnable does any refreshing.
 */
using System.Globalization;
using Kerbside.Engine.Core;
using Kerbside.Engine.Storage;
using Kerbside.Engine.UI;
using Kerbside.Game.Core;
using Kerbside.Game.FrontEnd;

namespace Kerbside.Game.Shop;

/// <summary>
/// The weapon store screen: one weapon at a time as a 3D model with its name, price, bars and
/// figures; five categories (rifles, pistols and the three melee items), paging through rifles
/// and pistols, buying (which also equips) and equipping. A weapon's identity is its model's name.
/// </summary>
public sealed class WeaponUIController : Behaviour
{
    /// <summary>
    /// WeaponUIItemSelection and the paging methods switch on these values. Any other string is
    /// still stored as the category, but it matches no case, so the weapon stays as it was and the
    /// arrows do nothing.
    /// </summary>
    public const string LoadRifle = "LoadRifle";
    public const string LoadPistol = "LoadPistol";
    public const string LoadPan = "LoadPan";
    public const string LoadKnife = "LoadKnife";
    public const string LoadMace = "LoadMace";

    public GameObject[] ArrowGO = [];
    public GameObject? GenericPopUp;
    public GameObject? Canvas;
    public Text? WeaponNameText;
    public Text? WeaponPriceText;
    public Button? WeaponPurchaseButton;
    public Button? EquipedButton;
    public Image? PowerBar;
    public Image? AccuracyBar;
    public Image? RangeBar;
    public Image? FireRateBar;
    public Image? ClipSizeBar;
    public Image? ProjectileBar;
    public Text? DamagePrcnt;
    public Text? AccuracyPrcnt;
    public Text? ReloadPrcnt;
    public Text? FireRatePrcnt;
    public Text? ClipSizePrcnt;
    public Text? ProjectilePrcnt;
    /// <summary>
    /// Array order is paging order. Each model's name must equal a catalogue WeaponName exactly,
    /// case included, because the record, the price and the ownership key are all looked up by it.
    /// </summary>
    public GameObject[] rifles3DObjects = [];
    public GameObject[] Pistol3DObjects = [];
    public GameObject? Pan3DObject;
    public GameObject? Knife3DObject;
    public GameObject? Mace3DObject;

    /// <summary>
    /// Start replaces this with the first rifle's name; it stays in place only when there are no
    /// rifles.
    /// </summary>
    private string CurrentWeaponName = "smg-1";
    /// <summary>
    /// Rifles and pistols each keep their own position, so returning to a category reopens the
    /// weapon last paged to there.
    /// </summary>
    private int curRifleIndex;
    private int curPistolIndex;
    private string curItemSelectionType = LoadRifle;
    /// <summary>
    /// Stays false until Start has picked the first weapon, so an earlier OnEnable does not draw
    /// the screen for the initial name.
    /// </summary>
    private bool started;

    public MainUIController? ref_MainUIController;

    /// <summary>Says "OWNED" or "EQUIPPED" where the buttons were, so the spot is never blank.</summary>
    public Text? WeaponStatusText;

    /// <summary>
    /// ShowStatus also compares its argument with Equipped to decide where the label goes, so
    /// callers should pass these constants rather than their own wording.
    /// </summary>
    public const string Owned = "OWNED";
    public const string Equipped = "EQUIPPED";

    /// <summary>The weapon shown now (its model's name).</summary>
    public string ShownWeapon => CurrentWeaponName;

    /// <summary>The category shown now.</summary>
    public string Category => curItemSelectionType;

    /// <summary>
    /// Hides all models first, so none left active in the scene shows beside the chosen one. With
    /// no rifles nothing is drawn, and the labels keep the content they had.
    /// </summary>
    protected override void Start()
    {
        DisableAll3DObjects();
        curRifleIndex = 0;
        curPistolIndex = 0;
        curItemSelectionType = LoadRifle;
        if (rifles3DObjects.Length > 0)
        {
            CurrentWeaponName = rifles3DObjects[0].name;
            UpdateWeaponUI(CurrentWeaponName);
        }
        ref_MainUIController ??= FindObjectOfType<MainUIController>();
        started = true;
    }

    // Coming back to the screen (from the quick shop, say) shows the weapon afresh, so a buy
    // button never stays up for a weapon that was bought meanwhile.
    protected override void OnEnable()
    {
        if (started)
        {
            WeaponsScreen();
        }
    }

    /// <summary>
    /// Switches category and shows the weapon remembered for it. When the category has no model, no
    /// case applies: CurrentWeaponName is unchanged and the same weapon is drawn again.
    /// </summary>
    public void WeaponUIItemSelection(string curItem)
    {
        SoundManager.PlayClick();
        curItemSelectionType = curItem;
        switch (curItem)
        {
            // The length guard matters beyond indexing: for an empty array the upper bound would
            // be -1, and Math.Clamp throws when the maximum is below the minimum.
            case LoadRifle when rifles3DObjects.Length > 0:
                CurrentWeaponName = rifles3DObjects[Math.Clamp(curRifleIndex, 0, rifles3DObjects.Length - 1)].name;
                break;
            case LoadPistol when Pistol3DObjects.Length > 0:
                CurrentWeaponName = Pistol3DObjects[Math.Clamp(curPistolIndex, 0, Pistol3DObjects.Length - 1)].name;
                break;
            case LoadPan when Pan3DObject is not null:
                CurrentWeaponName = Pan3DObject.name;
                break;
            case LoadKnife when Knife3DObject is not null:
                CurrentWeaponName = Knife3DObject.name;
                break;
            case LoadMace when Mace3DObject is not null:
                CurrentWeaponName = Mace3DObject.name;
                break;
        }
        DisableAll3DObjects();
        UpdateWeaponUI(CurrentWeaponName);
    }

    /// <summary>
    /// Melee categories hold one model each, so they have no case here and only the click sounds.
    /// </summary>
    public void NextWeopon()
    {
        SoundManager.PlayClick();
        switch (curItemSelectionType)
        {
            case LoadRifle:
                NextRifle3DObject();
                break;
            case LoadPistol:
                NextPistolObject();
                break;
        }
    }

    public void PreWeapon()
    {
        Log.Line("preWeapon");
        SoundManager.PlayClick();
        switch (curItemSelectionType)
        {
            case LoadRifle:
                PreRifle3DObject();
                break;
            case LoadPistol:
                PrePistol3DObject();
                break;
        }
    }

    /// <summary>
    /// Buys and equips the weapon on show. Both managers must exist here, unlike in the drawing
    /// code, which tolerates a missing store.
    /// </summary>
    public void PurchaseWeapon()
    {
        SoundManager.PlayClick();
        var wallet = StoreManager.Instance!;
        var shop = WeaponsStoreController.Instance!;
        var price = shop.GetWeaponPrice(CurrentWeaponName);
        // Cash equal to the price is enough: 500 against 500 goes through, 499 opens the pop-up
        // and saves nothing. A name without a catalogue record has price 0.
        if (wallet.GetTotalCash() < price)
        {
            NotEnoughCoinsPopUp();
            return;
        }
        // The debit and the grant are saved together: a crash between them can take neither.
        Prefs.Batch(() =>
        {
            wallet.consumeCash(price);
            shop.PurchaseWeapon(CurrentWeaponName);
            shop.EquipWeapon(CurrentWeaponName);
        });
        ref_MainUIController?.updateTotalCoinsText();
        // The weapon is now both owned and equipped, so this is the state a full redraw would
        // reach; name, figures and model have not changed.
        ShowButtons(buy: false, equip: false);
        ShowStatus(Equipped);
    }

    public void EquipWeapon()
    {
        // Checks the saved status rather than relying on the button being hidden, so an unowned
        // weapon can't be equipped; the call then returns without a click sound.
        if (WeaponsStoreController.Instance!.GetWeaponStatus(CurrentWeaponName) != WeaponsStoreController.Purchased)
        {
            return;
        }
        SoundManager.PlayClick();
        WeaponsStoreController.Instance!.EquipWeapon(CurrentWeaponName);
        ShowButtons(buy: false, equip: false);
        ShowStatus(Equipped);
    }

    /// <summary>Shows the current weapon afresh (a menu control calls it).</summary>
    public void WeaponsScreen() => UpdateWeaponUI(CurrentWeaponName);

    public void OpenCongstPopUp(string msg)
    {
        // Looks the controller up on the spot if the field is still empty, for instance when
        // called before Start; if none is found, no pop-up opens.
        var controller = ref_MainUIController ?? FindObjectOfType<MainUIController>();
        controller?.OpenPopUp(controller.PopUp2)?.SetPopUp("CONGRATULATIONS", msg, "OK", "OK", false);
    }

    /// <summary>
    /// Sets CurrentWeaponName before drawing, because the steps below read the field and not the
    /// parameter. The label falls back to the raw name when there is no store.
    /// </summary>
    private void UpdateWeaponUI(string WeaponName)
    {
        CurrentWeaponName = WeaponName;
        if (WeaponNameText is not null)
        {
            WeaponNameText.text = WeaponsStoreController.Instance?.GetDisplayName(WeaponName) ?? WeaponName;
        }
        UpdateUIForRiflePlusPistol();
    }

    private void UpdateUIForRiflePlusPistol()
    {
        var shop = WeaponsStoreController.Instance;
        // Runs on after a match, so with duplicate records the last one wins. GetWeaponPrice picks
        // the same way, which keeps the price shown equal to the price charged. With no match, the
        // previous weapon's figures stay on the labels.
        foreach (var w in shop?.AllWeapons ?? [])
        {
            if (!string.Equals(w.WeaponName, CurrentWeaponName, StringComparison.Ordinal))
            {
                continue;
            }
            SetText(WeaponPriceText, w.Price.ToString(CultureInfo.InvariantCulture));
            SetFill(PowerBar, w.PowerBar);
            SetFill(AccuracyBar, w.AccuracyBar);
            SetFill(RangeBar, w.RangeBar);
            SetFill(FireRateBar, w.FireRateBar);
            // The bar and the label for clip size use separate fields: ClipSize fills the bar,
            // ClipSizeCount is the printed number. Projectiles are split likewise.
            SetFill(ClipSizeBar, w.ClipSize);
            SetFill(ProjectileBar, w.Projectiles);
            SetText(DamagePrcnt, Figure(w.DamagePrcnt) + "%");
            SetText(AccuracyPrcnt, Figure(w.AccuracyPrcnt) + "%");
            SetText(ReloadPrcnt, Figure(w.ReloadPrcnt) + "%");
            SetText(FireRatePrcnt, Figure(w.FireRatePrcnt) + "%");
            SetText(ClipSizePrcnt, Figure(w.ClipSizeCount));
            SetText(ProjectilePrcnt, Figure(w.ProjectlieCount));
        }
        EnableThisWeapon(CurrentWeaponName);
        // Reads the same key that the store's PurchaseWeapon writes. The unowned marker, or no
        // saved value, counts as not owned.
        var owned = Prefs.GetString(CurrentWeaponName) == WeaponsStoreController.Purchased;
        var equipped = shop?.GetEquipedWeapon() ?? "";
        if (owned && string.Equals(equipped, CurrentWeaponName, StringComparison.Ordinal))
        {
            ShowButtons(buy: false, equip: false);
            ShowStatus(Equipped);
        }
        else
        {
            // Only what is bought can be equipped; an unbought weapon offers BUY alone.
            ShowButtons(buy: !owned, equip: owned);
            ShowStatus(owned ? Owned : null);
        }
    }

    private void EnableThisWeapon(string WeaponName)
    {
        // Arrows go off first and come back only if a rifle or pistol matches, so melee weapons
        // show none. Doing this after the loop would undo the match.
        isArrowBtnsOn(false);
        foreach (var model in rifles3DObjects.Concat(Pistol3DObjects))
        {
            var match = string.Equals(model.name, WeaponName, StringComparison.Ordinal);
            model.SetActive(match);
            if (match)
            {
                isArrowBtnsOn(true);
            }
        }
        foreach (var melee in new[] { Pan3DObject, Knife3DObject, Mace3DObject })
        {
            melee?.SetActive(string.Equals(melee.name, WeaponName, StringComparison.Ordinal));
        }
    }

    private void DisableAll3DObjects()
    {
        foreach (var model in rifles3DObjects.Concat(Pistol3DObjects))
        {
            model.SetActive(false);
        }
        Pan3DObject?.SetActive(false);
        Knife3DObject?.SetActive(false);
        Mace3DObject?.SetActive(false);
    }

    private void isArrowBtnsOn(bool isON)
    {
        foreach (var arrow in ArrowGO)
        {
            arrow.SetActive(isON);
        }
    }

    private void NextRifle3DObject() => Page(rifles3DObjects, ref curRifleIndex, +1);

    private void PreRifle3DObject() => Page(rifles3DObjects, ref curRifleIndex, -1);

    private void NextPistolObject() => Page(Pistol3DObjects, ref curPistolIndex, +1);

    private void PrePistol3DObject() => Page(Pistol3DObjects, ref curPistolIndex, -1);

    /// <summary>Steps the index with wrap-around both ways and shows the model there.</summary>
    private void Page(GameObject[] models, ref int index, int step)
    {
        if (models.Length == 0)
        {
            return;
        }
        index += step;
        if (index >= models.Length)
        {
            index = 0;
        }
        else if (index < 0)
        {
            index = models.Length - 1;
        }
        index = Math.Clamp(index, 0, models.Length - 1);
        UpdateWeaponUI(models[index].name);
    }

    private void NotEnoughCoinsPopUp()
    {
        // Without the prefab a refused purchase shows no message. Each refusal makes a new copy,
        // leaving the prefab itself untouched.
        if (GenericPopUp is null)
        {
            return;
        }
        var copy = Instantiate(GenericPopUp, Canvas?.transform);
        copy.SetActive(true);
        copy.transform.SetAsLastSibling();
        copy.GetComponent<GenericPopUp>()?.SetPopUp("NOT ENOUGH CASH", "WATCH VIDEO AD TO GET 200 FREE CASH", "WATCH AD", "WatchVideo", true);
    }

    /// <summary>The status left of EQUIP, mirroring it, or in the middle when no button shows.</summary>
    private void ShowStatus(string? status)
    {
        if (WeaponStatusText is null)
        {
            return;
        }
        WeaponStatusText.gameObject.SetActive(status is not null);
        WeaponStatusText.text = status ?? "";
        if (WeaponStatusText.transform is RectTransform rt && EquipedButton?.transform is RectTransform equip)
        {
            var at = equip.anchoredPosition;
            // With EQUIP at (120, -40), "OWNED" goes to (-120, -40) and "EQUIPPED" to (0, -40). A
            // null status also takes the mirrored place, but its label is hidden.
            rt.anchoredPosition = status == Equipped ? new System.Numerics.Vector2(0, at.Y) : new System.Numerics.Vector2(-at.X, at.Y);
        }
    }

    /// <summary>
    /// Passing false for both is the equipped state, where only the status label remains.
    /// </summary>
    private void ShowButtons(bool buy, bool equip)
    {
        WeaponPurchaseButton?.gameObject.SetActive(buy);
        EquipedButton?.gameObject.SetActive(equip);
    }

    /// <summary>The general number form: 75 as "75", 62.5 as "62.5".</summary>
    private static string Figure(float value) => value.ToString(CultureInfo.InvariantCulture);

    private static void SetText(Text? label, string value)
    {
        if (label is not null)
        {
            label.text = value;
        }
    }

    /// <summary>
    /// The value goes in unscaled, so catalogue bar fields must already be in the range fillAmount
    /// expects.
    /// </summary>
    private static void SetFill(Image? bar, float value)
    {
        if (bar is not null)
        {
            bar.fillAmount = value;
        }
    }
}
