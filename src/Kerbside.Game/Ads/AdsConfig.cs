namespace Kerbside.Game.Ads;

/// <summary>
/// The ad settings the game supplies: the video-ad service's game identifier and test
/// mode, and the house ads' links. Defaults live here; environment variables override them.
/// </summary>
public sealed class AdsConfig
{
    public const string KorvoGameIdVariable = "KERBSIDE_KORVO_GAME_ID";
    public const string KorvoTestModeVariable = "KERBSIDE_KORVO_TEST_MODE";
    public const string HouseAdLinkVariablePrefix = "KERBSIDE_HOUSE_AD_URL_";

    private static AdsConfig? current;

    public string KorvoGameId { get; init; } = "3018247";

    public bool KorvoTestMode { get; init; } = true;

    /// <summary>Store pages of the three advertised games, in the order of the house-ad list.</summary>
    public IReadOnlyList<string> HouseAdLinks { get; init; } =
    [
        "https://play.example.com/store/apps/details?id=com.kerbside.harbourhauler",
        "https://play.example.com/store/apps/details?id=com.kerbside.orcharddash",
        "https://play.example.com/store/apps/details?id=com.kerbside.tunnelrally",
    ];

    public static AdsConfig Current => current ??= FromEnvironment(Environment.GetEnvironmentVariable);

    public static AdsConfig FromEnvironment(Func<string, string?> read)
    {
        ArgumentNullException.ThrowIfNull(read);
        var d = new AdsConfig();
        var links = d.HouseAdLinks.ToArray();
        for (var i = 0; i < links.Length; i++)
        {
            if (read(HouseAdLinkVariablePrefix + (i + 1)) is { Length: > 0 } link)
            {
                links[i] = link;
            }
        }
        return new AdsConfig
        {
            KorvoGameId = read(KorvoGameIdVariable) is { Length: > 0 } id ? id : d.KorvoGameId,
            KorvoTestMode = read(KorvoTestModeVariable) is { Length: > 0 } t ? t is not ("0" or "false" or "off") : d.KorvoTestMode,
            HouseAdLinks = links,
        };
    }
}
