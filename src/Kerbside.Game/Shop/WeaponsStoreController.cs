using Kerbside.Engine.Core;
using Kerbside.Engine.Storage;
using Kerbside.Game.Core;

namespace Kerbside.Game.Shop;

/// <summary>
/// The weapon catalogue with saved ownership, the equipped weapon and the grenade and armour
/// counters. A weapon's name is its identity: record, model object, ownership key and equipped value.
/// </summary>
public sealed class WeaponsStoreController : Behaviour
{
    public const string NotOwned = "NON";
    public const string Purchased = "Purchased";
    public const int StartingGrenades = 2;

    /// <summary>One catalogue record: the weapon's name, price and the figures the store screen shows.</summary>
    [Serializable]
    public sealed class Weapons
    {
        public string WeaponName = "";
        public int Price;
        public float PowerBar;
        public float AccuracyBar;
        public float RangeBar;
        public float FireRateBar;
        public float ClipSize;
        public float Projectiles;
        public float DamagePrcnt;
        public float AccuracyPrcnt;
        public float ReloadPrcnt;
        public float FireRatePrcnt;
        public float ClipSizeCount;
        public float ProjectlieCount;

        /// <summary>The name the shop shows ("Assault Rifle"); the identity stays <see cref="WeaponName"/>.</summary>
        public string DisplayName = "";
    }

    public static WeaponsStoreController? _Instance;
    private static bool ObjCreated;

    public Weapons[] AllWeapons = [];
    public int GrenadePrice;
    public int GrenadeCount;
    public int ArmorPrice;
    public int ArmorCount;
    public int medikitPrice;
    public int medikitCount;

    static WeaponsStoreController() => RunStatics.Register(static () =>
    {
        _Instance = null;
        ObjCreated = false;
    });

    public static WeaponsStoreController? Instance => PersistentManager.Lookup(ref _Instance);

    protected override void Awake()
    {
        PersistentManager.Register(this, ref _Instance, ref ObjCreated);
        // Also in a copy: every step only fills what is missing.
        SetInitialReference();
    }

    public void SetInitialReference()
    {
        foreach (var w in AllWeapons)
        {
            if (!Prefs.HasKey(w.WeaponName))
            {
                Prefs.SetString(w.WeaponName, NotOwned);
            }
        }
        if (!Prefs.HasKey(PrefKeys.SetWeaponsRef))
        {
            Prefs.SetInt(PrefKeys.TotalGrenades, StartingGrenades);
            Prefs.SetString(PrefKeys.SetWeaponsRef, PrefKeys.Set);
        }
    }

    /// <summary>Marks the weapon owned; the caller has debited the wallet.</summary>
    public void PurchaseWeapon(string WeaponName) => Prefs.SetString(WeaponName, Purchased);

    public void EquipWeapon(string WeaponName) => Prefs.SetString(PrefKeys.Equiped, WeaponName);

    public string GetWeaponStatus(string WeaponName) => Prefs.GetString(WeaponName);

    public string GetEquipedWeapon() => Prefs.GetString(PrefKeys.Equiped);

    public int GetWeaponPrice(string WeaponName) => Last(WeaponName, static w => w.Price);

    /// <summary>The name to show for a weapon: its record's display name, else the name itself.</summary>
    public string GetDisplayName(string WeaponName)
    {
        var shown = "";
        foreach (var w in AllWeapons)
        {
            if (string.Equals(w.WeaponName, WeaponName, StringComparison.Ordinal))
            {
                shown = w.DisplayName;
            }
        }
        return string.IsNullOrWhiteSpace(shown) ? WeaponName : shown;
    }

    public float GetWeaponDamagePrcnt(string WeaponName) => Last(WeaponName, static w => w.DamagePrcnt);

    public float GetWeaponAccuracy(string WeaponName) => Last(WeaponName, static w => w.AccuracyPrcnt);

    public float GetWeaponReload(string WeaponName) => Last(WeaponName, static w => w.ReloadPrcnt);

    public float GetWeaponFireRate(string WeaponName) => Last(WeaponName, static w => w.FireRatePrcnt);

    public void GiveGrenade(int quantity) => Give(PrefKeys.TotalGrenades, quantity);

    public int GetGrenadeCount() => Prefs.GetInt(PrefKeys.TotalGrenades);

    public void consumeGrenade(int quantity) => Consume(PrefKeys.TotalGrenades, quantity);

    public void GiveArmor(int quantity) => Give(PrefKeys.TotalAmor, quantity);

    public int GetArmorCount() => Prefs.GetInt(PrefKeys.TotalAmor);

    public void consumeArmor(int quantity) => Consume(PrefKeys.TotalAmor, quantity);

    private static void Give(string key, int quantity) => Prefs.SetInt(key, Prefs.GetInt(key) + quantity);

    /// <summary>Subtracts only from a positive count (which may then go below 0); otherwise resets it to 0.</summary>
    private static void Consume(string key, int quantity)
    {
        var count = Prefs.GetInt(key);
        Prefs.SetInt(key, count >= 1 ? count - quantity : 0);
    }

    /// <summary>The field of the last record with the name; 0 when none has it.</summary>
    private T Last<T>(string weaponName, Func<Weapons, T> field)
        where T : struct
    {
        T value = default;
        foreach (var w in AllWeapons)
        {
            if (string.Equals(w.WeaponName, weaponName, StringComparison.Ordinal))
            {
                value = field(w);
            }
        }
        return value;
    }
}
