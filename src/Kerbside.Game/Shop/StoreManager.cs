using Kerbside.Engine.Core;
using Kerbside.Engine.Storage;
using Kerbside.Game.Core;

namespace Kerbside.Game.Shop;

/// <summary>The cash wallet. Keeps nothing in memory: every query reads the store and every change writes it.</summary>
public sealed class StoreManager : Behaviour
{
    public const int StartingCash = 100;

    public static StoreManager? _instance;
    private static bool isCreated;

    static StoreManager() => RunStatics.Register(static () =>
    {
        _instance = null;
        isCreated = false;
    });

    public static StoreManager? Instance => PersistentManager.Lookup(ref _instance);

    protected override void Awake()
    {
        // Before the pattern, in every instance: it only grants what was never granted.
        defualtCash();
        PersistentManager.Register(this, ref _instance, ref isCreated);
    }

    /// <summary>Grants the starting cash once per installation.</summary>
    public void defualtCash()
    {
        if (Prefs.HasKey(PrefKeys.SetInitialCurrency))
        {
            return;
        }
        Prefs.SetInt(PrefKeys.TotalCash, StartingCash);
        Prefs.SetString(PrefKeys.SetInitialCurrency, PrefKeys.Set);
    }

    public int GetTotalCash() => Prefs.GetInt(PrefKeys.TotalCash);

    /// <summary>Credits the wallet; a balance that would pass the integer range stops at its end instead of wrapping.</summary>
    public void addCash(int totalCash) =>
        Prefs.SetInt(PrefKeys.TotalCash, (int)Math.Clamp((long)Prefs.GetInt(PrefKeys.TotalCash) + totalCash, int.MinValue, int.MaxValue));

    /// <summary>Debits without refusing: callers compare the balance with the price first.</summary>
    public void consumeCash(int totalCash)
    {
        var balance = Math.Max(0, Prefs.GetInt(PrefKeys.TotalCash));
        Prefs.SetInt(PrefKeys.TotalCash, (int)Math.Max(int.MinValue, (long)balance - totalCash));
    }
}
