using Kerbside.Engine.Core;
using Kerbside.Game.Core;

namespace Kerbside.Game.Ads;

/// <summary>
/// House ads for the maker's other games: shows one entry of the list, chosen at random by
/// weight, as a copy of the display template. Persistent manager.
/// </summary>
public sealed class CustomAdsController : Behaviour
{
    public static CustomAdsController? _Instance;
    private static bool isCreated;

    /// <summary>The house-ad display; it carries a <see cref="CustomAdsURL"/>.</summary>
    public GameObject? adsDisplayPrefab;

    public CustomAdsData[] adsData = [];

    static CustomAdsController() => RunStatics.Register(static () =>
    {
        _Instance = null;
        isCreated = false;
    });

    public static CustomAdsController? Instance => PersistentManager.Lookup(ref _Instance);

    protected override void Awake() => PersistentManager.Register(this, ref _Instance, ref isCreated);

    /// <summary>The entry a draw r in 0 … total − 1 picks, walking the list in order; null when nothing can be picked.</summary>
    public static CustomAdsData? Choose(IReadOnlyList<CustomAdsData> entries, Func<int, int> draw)
    {
        ArgumentNullException.ThrowIfNull(entries);
        ArgumentNullException.ThrowIfNull(draw);
        var total = 0;
        foreach (var e in entries)
        {
            total += Math.Max(0, e.priorityToShow);
        }
        if (total <= 0)
        {
            return null;
        }
        var r = draw(total);
        foreach (var e in entries)
        {
            r -= Math.Max(0, e.priorityToShow);
            if (r < 0)
            {
                return e;
            }
        }
        return null;
    }

    /// <summary>Shows one entry as a new top-level object of the current scene; an empty list shows nothing.</summary>
    public void ShowAd()
    {
        var entry = Choose(adsData, total => Rng.Range(0, total));
        if (entry is null || adsDisplayPrefab is null)
        {
            return;
        }
        var display = Instantiate(adsDisplayPrefab);
        display.SetActive(true);
        if (display.GetComponentInChildren<CustomAdsURL>(includeInactive: true) is { } shown)
        {
            shown.UpdateGraphicImage(entry.gameSourceImage);
            shown.url = entry.urlGameLink;
        }
    }
}
