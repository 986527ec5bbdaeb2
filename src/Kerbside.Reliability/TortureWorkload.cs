using System.Text;
using Kerbside.Engine.Ads;
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Storage;
using Kerbside.Game.Content;
using Kerbside.Game.Core;
using Kerbside.Game.Shop;

namespace Kerbside.Reliability;

/// <summary>
/// The child side of the store torture: the game's own shop, wallet and consent code writing
/// to the store of a data folder for ever, with an analytics event per step. Before each step
/// it prints the state the step will leave (worked out first on a copy of the values), and
/// after it the state it did leave, so whoever kills it knows exactly which states may survive:
/// the last one confirmed, or, when the kill fell inside a step, that step's whole result.
/// </summary>
public static class TortureWorkload
{
    /// <summary>Cash the torture starts with, so the unlock-all purchase is in reach now and then.</summary>
    public const int StartingCash = 40_000;

    public const string Progress = "Story Mission";

    /// <summary>Ends every line, so a line the kill cut short is never taken for a whole one.</summary>
    public const string End = "end";

    private static readonly string[] Weapons = Catalogues.Default.Weapons.Names.ToArray();

    /// <summary>Every key a step may write, with whether it holds an integer.</summary>
    public static readonly IReadOnlyList<(string Key, bool Number)> Keys =
    [
        (PrefKeys.TotalCash, true), (PrefKeys.TotalGrenades, true), (Progress, true), (PrefKeys.Equiped, false),
        (PrefKeys.PrivacyPolicy, false), (PrefKeys.SetInitialCurrency, false), (PrefKeys.SetWeaponsRef, false), ("isSoundON", false),
        .. Weapons.Select(w => (w, false)),
    ];

    /// <summary>The kinds of step, each a write path of the game.</summary>
    public static readonly IReadOnlyList<string> Steps = ["ad", "grenades", "weapon", "unlock", "equip", "consent", "progress"];

    public static int Run(string folder, int seed, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(output);
        Log.AddSink(new ConsoleLogSink(TextWriter.Null, Console.Error));
        var random = new Random(seed);
        IPreferenceStore? real = null;
        using var host = Host.Start(rt =>
        {
            real = PreferenceFiles.OpenInFolder(folder);
            Prefs.Install(rt, real);
            AnalyticsService.UseDataFolder(rt, folder);
        });
        if (!real!.IsPersistent)
        {
            output.WriteLine("memory");
            return 1;
        }
        if (!real.HasKey(PrefKeys.SetInitialCurrency))
        {
            real.Batch(() =>
            {
                real.SetInt(PrefKeys.TotalCash, StartingCash);
                real.SetString(PrefKeys.SetInitialCurrency, PrefKeys.Set);
            });
        }
        var managers = new GameObject("Managers");
        managers.AddComponent<StoreManager>();
        var shop = new GameObject("Shop");
        shop.SetActive(false);
        Catalogues.Default.Weapons.Fill(shop.AddComponent<WeaponsStoreController>());
        shop.SetActive(true);
        var panel = new GameObject("Panel").AddComponent<WeaponSelectionUI>();
        var analytics = AnalyticsService.Current;
        output.WriteLine($"ready {State(real)} {End}");
        output.Flush();
        for (var n = 1; ; n++)
        {
            var step = Steps[random.Next(Steps.Count)];
            var weapon = Weapons[random.Next(Weapons.Length)];
            var shadow = Copy(real);
            Prefs.Install(host.Runtime, shadow);
            Do(step, weapon, n, panel);
            Prefs.Install(host.Runtime, real);
            output.WriteLine($"next {step} {State(shadow)} {End}");
            output.Flush();
            Do(step, weapon, n, panel);
            analytics.CustomEvent("torture_" + step, new Dictionary<string, object> { ["n"] = n });
            output.WriteLine($"ok {State(real)} {End}");
            output.Flush();
        }
    }

    private static void Do(string step, string weapon, int n, WeaponSelectionUI panel)
    {
        switch (step)
        {
            case "ad":
                // What a watched free-cash video credits.
                StoreManager.Instance!.addCash(200);
                break;
            case "grenades":
                panel.PurchaseGrenade();
                break;
            case "weapon":
                panel.PurchaseWeapon(weapon);
                break;
            case "unlock":
                panel.UnlockAllWithCash();
                break;
            case "equip":
                panel.EquipWeapon(weapon);
                break;
            case "consent":
                // The consent gate's two writes: its default, then the player's accept.
                Prefs.SetString(PrefKeys.PrivacyPolicy, n % 2 == 0 ? "consentRequired" : "Consented");
                break;
            default:
                Prefs.SetInt(Progress, Prefs.GetInt(Progress) + 1);
                break;
        }
    }

    private static MemoryPreferenceStore Copy(IPreferenceStore from)
    {
        var copy = new MemoryPreferenceStore();
        foreach (var (key, number) in Keys)
        {
            if (!from.HasKey(key))
            {
                continue;
            }
            if (number)
            {
                copy.SetInt(key, from.GetInt(key));
            }
            else
            {
                copy.SetString(key, from.GetString(key));
            }
        }
        return copy;
    }

    /// <summary>The tracked keys as one line: key=value separated by '|', absent keys left out.</summary>
    public static string State(IPreferenceReader store)
    {
        ArgumentNullException.ThrowIfNull(store);
        var sb = new StringBuilder();
        foreach (var (key, _) in Keys)
        {
            if (store.Read(key) is { } value)
            {
                sb.Append(key).Append('=').Append(value).Append('|');
            }
        }
        return sb.ToString().Replace(' ', '_');
    }

    /// <summary>Cash, grenades and owned weapons of a state line, for messages.</summary>
    public static string Describe(string state) =>
        string.Join(", ", state.Split('|', StringSplitOptions.RemoveEmptyEntries).Where(p => p.StartsWith("TotalCash=", StringComparison.Ordinal) || p.StartsWith("totalGrenades=", StringComparison.Ordinal) || p.EndsWith("=Purchased", StringComparison.Ordinal)));

}
