using Kerbside.Engine.Services;
using Kerbside.Game.Core;

namespace Kerbside.Game.Ads;

/// <summary>
/// The ad settings the game supplies beyond the shared ones: the video-ad service's test
/// mode and the house ads' store pages. Defaults live here; KERBSIDE_&lt;NAME&gt; overrides them.
/// </summary>
public static class AdsConfig
{
    public const string KorvoTestMode = "KORVO_TEST_MODE";
    public const string HouseAdUrlPrefix = "HOUSE_AD_URL_";

    public static readonly IReadOnlyDictionary<string, string> Defaults = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        [KorvoTestMode] = "true",
        [HouseAdUrlPrefix + "1"] = "https://store.example/apps/details?id=games.kerbside.harbourhauler",
        [HouseAdUrlPrefix + "2"] = "https://store.example/apps/details?id=games.kerbside.orcharddash",
        [HouseAdUrlPrefix + "3"] = "https://store.example/apps/details?id=games.kerbside.tunnelrally",
    };

    private static readonly IReadOnlyDictionary<string, Func<string, string?>> Checks = new Dictionary<string, Func<string, string?>>(StringComparer.Ordinal)
    {
        [KorvoTestMode] = Settings.OneOf("true", "false", "1", "0", "on", "off"),
        [HouseAdUrlPrefix + "1"] = Settings.HttpAddress,
        [HouseAdUrlPrefix + "2"] = Settings.HttpAddress,
        [HouseAdUrlPrefix + "3"] = Settings.HttpAddress,
    };

    public static Settings Create(Func<string, string?>? environment = null) => new(GameSettings.EnvironmentPrefix, Defaults, environment, Checks);

    /// <summary>The video-ad service's game identifier (a shared game setting).</summary>
    public static string KorvoGameId => GameSettings.Get(GameSettings.KorvoAdsId);

    public static bool KorvoTestModeOn => Create().Get(KorvoTestMode).ToLowerInvariant() is not ("false" or "0" or "off");

    /// <summary>The store page of the house ad at <paramref name="position"/> (1 to 3).</summary>
    public static string HouseAdUrl(int position) => Create().Get(HouseAdUrlPrefix + position);
}
