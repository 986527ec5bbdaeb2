using Kerbside.Engine.Core;
using Kerbside.Engine.Services;

namespace Kerbside.Game.Core;

/// <summary>
/// The values the game leaves to whoever ships it: outside addresses and ad-network
/// identifiers. Each has a default here and may be overridden by KERBSIDE_&lt;NAME&gt; in the environment.
/// </summary>
public static class GameSettings
{
    public const string EnvironmentPrefix = "KERBSIDE_";

    public const string ApplicationId = "APPLICATION_ID";
    public const string PrivacyPolicyUrl = "PRIVACY_POLICY_URL";
    public const string StoreAppDetailsUrl = "STORE_APP_DETAILS_URL";
    public const string DeveloperPageUrl = "DEVELOPER_PAGE_URL";
    public const string KorvoAdsId = "KORVO_ADS_ID";
    public const string TessarAppId = "TESSAR_APP_ID";
    public const string TessarAppSignature = "TESSAR_APP_SIGNATURE";

    public static readonly IReadOnlyDictionary<string, string> Defaults = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        [ApplicationId] = "games.kerbside.parking",
        [PrivacyPolicyUrl] = "https://kerbside.example/privacy-policy",
        // The game's own identifier follows this address directly.
        [StoreAppDetailsUrl] = "https://store.example/apps/details?id=",
        [DeveloperPageUrl] = "https://store.example/developer/kerbside-games",
        [KorvoAdsId] = "kerbside-korvo-test",
        [TessarAppId] = "kerbside-tessar-test",
        [TessarAppSignature] = "kerbside-tessar-test-signature",
    };

    private static readonly IReadOnlyDictionary<string, Func<string, string?>> Checks = new Dictionary<string, Func<string, string?>>(StringComparer.Ordinal)
    {
        [ApplicationId] = Settings.Identifier,
        [PrivacyPolicyUrl] = Settings.HttpAddress,
        [StoreAppDetailsUrl] = Settings.AddressPrefix,
        [DeveloperPageUrl] = Settings.HttpAddress,
        [KorvoAdsId] = Settings.Identifier,
        [TessarAppId] = Settings.Identifier,
        [TessarAppSignature] = Settings.Identifier,
    };

    public static Settings Create(Func<string, string?>? environment = null) => new(EnvironmentPrefix, Defaults, environment, Checks);

    /// <summary>The run's settings (registered by the game entry); the defaults and environment when none is.</summary>
    public static Settings Current => Runtime.Current.GetService<Settings>() ?? Create();

    public static string Get(string name) => Current.Get(name);

    /// <summary>The game's own app-store page: the store address with the identifier appended as one escaped value.</summary>
    public static string StorePage(string identifier) => Get(StoreAppDetailsUrl) + Uri.EscapeDataString(identifier ?? "");
}
