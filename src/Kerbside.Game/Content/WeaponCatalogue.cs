/*
 * Turns the text of "weapons.json" into a checked, in-memory list of weapons and consumable
 * prices, and copies that data into a store controller. Load reads the file and hands its text to
 * Parse, which splits the prices from the weapon list, converts each entry and runs Validate
 * before returning the catalogue. Content that breaks a rule checked here ends in a
 * ContentException that carries the caller's label, so no partly checked catalogue is returned. A
 * weapon's kind is kept beside its record, not in it, and entries stay in file order. Fill can be
 * called repeatedly, since it builds new records each time.
 */
using System.Text.Json.Nodes;
using Kerbside.Game.Core;
using Kerbside.Game.Shop;

namespace Kerbside.Game.Content;

/// <summary>The weapon records with their shop category, and the consumable prices, as read and checked from "weapons.json".</summary>
public sealed class WeaponCatalogue
{
    public const string FileName = "weapons.json";

    public const string Rifle = "rifle";
    public const string Pistol = "pistol";
    public const string Melee = "melee";

    /// <summary>The melee items the store screen shows by these exact names.</summary>
    public static readonly IReadOnlyList<string> MeleeNames = ["Pan", "Knife", "Mace"];

    /// <summary>
    /// The accepted Kind values, compared by exact case: "Rifle" is refused where "rifle" passes.
    /// </summary>
    private static readonly string[] Kinds = [Rifle, Pistol, Melee];

    private readonly List<(string Kind, WeaponsStoreController.Weapons Record)> entries;

    /// <summary>
    /// Checks nothing itself; Parse must call Validate on the new instance before handing it out.
    /// </summary>
    private WeaponCatalogue(List<(string, WeaponsStoreController.Weapons)> entries, Consumables consumables)
    {
        this.entries = entries;
        Prices = consumables;
    }

    /// <summary>The consumable prices and counts.</summary>
    public sealed class Consumables
    {
        public int GrenadePrice { get; set; }

        public int GrenadeCount { get; set; }

        public int ArmorPrice { get; set; }

        public int ArmorCount { get; set; }

        public int medikitPrice { get; set; }

        public int medikitCount { get; set; }
    }

    public Consumables Prices { get; }

    public int Count => entries.Count;

    public IEnumerable<string> Names => entries.Select(e => e.Record.WeaponName);

    /// <summary>The names of one category in catalogue order (the store screen's paging order).</summary>
    public IReadOnlyList<string> NamesOf(string kind) => entries.Where(e => e.Kind == kind).Select(e => e.Record.WeaponName).ToList();

    public static WeaponCatalogue Load(string folder)
    {
        var path = Path.Combine(folder, FileName);
        return Parse(ContentFiles.ReadText(path), path);
    }

    public static WeaponCatalogue Parse(string json, string label)
    {
        var root = ContentFiles.ParseObject(json, label);
        // A missing, null or non-array "weapons" gives null from the cast, so all three end in
        // this one error.
        var list = root["weapons"] as JsonArray ?? throw new ContentException($"{label}: \"weapons\" must be a list");
        // Must come before the conversion below, which reads what is left of the root object as
        // the prices.
        root.Remove("weapons");
        var consumables = ContentFiles.As<Consumables>(root, label, "the prices");
        var entries = new List<(string, WeaponsStoreController.Weapons)>();
        for (var i = 0; i < list.Count; i++)
        {
            var where = $"weapon {i + 1}";
            if (list[i] is not JsonObject o)
            {
                throw new ContentException($"{label}: {where} must be an object");
            }
            // The value kind is tested first because GetValue would throw its own exception on a
            // number. An absent or non-string Kind becomes "", which is not in Kinds, and so gets
            // the error below.
            var kind = o["Kind"]?.GetValueKind() == System.Text.Json.JsonValueKind.String ? o["Kind"]!.GetValue<string>() : "";
            if (!Kinds.Contains(kind, StringComparer.Ordinal))
            {
                throw new ContentException($"{label}: {where} needs a Kind of {string.Join(", ", Kinds)}");
            }
            // Kind is removed from a clone, so the parsed list keeps its entry unchanged while the
            // record is converted without that field.
            var record = o.DeepClone().AsObject();
            record.Remove("Kind");
            entries.Add((kind, ContentFiles.As<WeaponsStoreController.Weapons>(record, label, where)));
        }
        var catalogue = new WeaponCatalogue(entries, consumables);
        // Runs on the finished instance because the checks use NamesOf and Prices.
        catalogue.Validate(label);
        return catalogue;
    }

    private void Validate(string label)
    {
        // One set serves all kinds, so a rifle and a pistol cannot share a name either.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (kind, w) in entries)
        {
            if (string.IsNullOrWhiteSpace(w.WeaponName))
            {
                throw new ContentException($"{label}: a {kind} has no WeaponName");
            }
            if (!seen.Add(w.WeaponName))
            {
                throw new ContentException($"{label}: the weapon name \"{w.WeaponName}\" is used twice");
            }
            if (PrefKeys.IsReserved(w.WeaponName))
            {
                throw new ContentException($"{label}: the weapon name \"{w.WeaponName}\" is a saved key of its own");
            }
            if (w.Price < 0)
            {
                throw new ContentException($"{label}: \"{w.WeaponName}\" has a negative price");
            }
            if (kind == Melee && !MeleeNames.Contains(w.WeaponName, StringComparer.Ordinal))
            {
                throw new ContentException($"{label}: the melee item \"{w.WeaponName}\" must be one of {string.Join(", ", MeleeNames)}");
            }
        }
        // The loop above refuses unknown and repeated melee names, and this one refuses gaps, so
        // exactly the listed items remain, in any order. With only "Pan" and "Knife" present, it
        // stops at "Mace".
        foreach (var melee in MeleeNames)
        {
            if (!NamesOf(Melee).Contains(melee, StringComparer.Ordinal))
            {
                throw new ContentException($"{label}: the melee item \"{melee}\" is missing");
            }
        }
        if (NamesOf(Rifle).Count == 0 || NamesOf(Pistol).Count == 0)
        {
            throw new ContentException($"{label}: the store needs at least one rifle and one pistol");
        }
        // A price of 0 is allowed, but a count of 0 is not, as the purchase would then give
        // nothing.
        if (Prices.GrenadeCount <= 0 || Prices.GrenadePrice < 0)
        {
            throw new ContentException($"{label}: a grenade purchase needs a GrenadeCount above 0 and a GrenadePrice of 0 or more");
        }
    }

    /// <summary>Fills a catalogue manager with fresh copies of the records, so no two instances share them.</summary>
    public void Fill(WeaponsStoreController controller)
    {
        ArgumentNullException.ThrowIfNull(controller);
        // Replaces the whole array, with all kinds together in file order; the kind itself is not
        // passed on.
        controller.AllWeapons = entries.Select(e => Copy(e.Record)).ToArray();
        controller.GrenadePrice = Prices.GrenadePrice;
        controller.GrenadeCount = Prices.GrenadeCount;
        controller.ArmorPrice = Prices.ArmorPrice;
        controller.ArmorCount = Prices.ArmorCount;
        controller.medikitPrice = Prices.medikitPrice;
        controller.medikitCount = Prices.medikitCount;
    }

    /// <summary>
    /// Copies field by field, so a field added to Weapons must be added here too, or Fill hands out
    /// its default value.
    /// </summary>
    private static WeaponsStoreController.Weapons Copy(WeaponsStoreController.Weapons w) => new()
    {
        WeaponName = w.WeaponName,
        DisplayName = w.DisplayName,
        Price = w.Price,
        PowerBar = w.PowerBar,
        AccuracyBar = w.AccuracyBar,
        RangeBar = w.RangeBar,
        FireRateBar = w.FireRateBar,
        ClipSize = w.ClipSize,
        Projectiles = w.Projectiles,
        DamagePrcnt = w.DamagePrcnt,
        AccuracyPrcnt = w.AccuracyPrcnt,
        ReloadPrcnt = w.ReloadPrcnt,
        FireRatePrcnt = w.FireRatePrcnt,
        ClipSizeCount = w.ClipSizeCount,
        ProjectlieCount = w.ProjectlieCount,
    };
}
