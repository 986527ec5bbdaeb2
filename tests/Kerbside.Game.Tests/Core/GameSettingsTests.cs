/*
 * Checks how settings taken from KERBSIDE_* variables are validated, for the game's own settings
 * and for those of the ads. Create receives a lookup function instead of reading the environment,
 * so a test can supply one variable and answer null for the rest, which means not set. A
 * LogCapture sink collects the lines written after the host has started, and the tests compare
 * both the value returned and what was logged. The last test follows a bad value through the menu
 * to the link that is opened.
 */
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Services;
using Kerbside.Game.Ads;
using Kerbside.Game.Core;
using Kerbside.Game.Tests.FrontEnd;

namespace Kerbside.Game.Tests.Core;

/// <summary>Values from KERBSIDE_* variables: a bad one is named in one line and the default is used.</summary>
[Collection("run")]
public sealed class GameSettingsTests
{
    /// <summary>
    /// The cases cover a scheme without a host, an address with nothing after the host, schemes
    /// other than http and https, and identifiers with characters outside the permitted set. The
    /// identifier with a line break also checks that the report stays a single log entry.
    /// </summary>
    [Theory]
    [InlineData(GameSettings.StoreAppDetailsUrl, "https://", "is not an http or https address")]
    [InlineData(GameSettings.StoreAppDetailsUrl, "https://store.example", "does not end in a path or query")]
    [InlineData(GameSettings.StoreAppDetailsUrl, "javascript:alert(1)//", "is not an http or https address")]
    [InlineData(GameSettings.PrivacyPolicyUrl, "file:///etc/passwd", "is not an http or https address")]
    [InlineData(GameSettings.ApplicationId, "games kerbside; rm", "may hold only letters")]
    [InlineData(GameSettings.KorvoAdsId, "id\nwith a line break", "may hold only letters")]
    public void ABadValueIsNamedOnceAndTheDefaultIsUsed(string name, string value, string problem)
    {
        using var host = Host.Start();
        var log = new LogCapture();
        Log.AddSink(log);
        var settings = GameSettings.Create(v => v == "KERBSIDE_" + name ? value : null);

        Assert.Equal(GameSettings.Defaults[name], settings.Get(name));
        // The second read is deliberate: together with Assert.Single below it shows that the
        // problem is reported once, not at each read.
        Assert.Equal(GameSettings.Defaults[name], settings.Get(name));

        var line = Assert.Single(log.Lines);
        Assert.StartsWith($"KERBSIDE_{name}: ", line, StringComparison.Ordinal);
        Assert.Contains(problem, line, StringComparison.Ordinal);
        Assert.EndsWith("; the default is used", line, StringComparison.Ordinal);
    }

    /// <summary>
    /// AdsConfig has defaults of its own but reports in the same way; it adds a true/false setting
    /// to the address check.
    /// </summary>
    [Theory]
    [InlineData(AdsConfig.KorvoTestMode, "maybe", "is not one of true, false")]
    [InlineData(AdsConfig.HouseAdUrlPrefix + "2", "ftp://files.example/game", "is not an http or https address")]
    public void TheAdSettingsOfTheGameAreCheckedTheSameWay(string name, string value, string problem)
    {
        using var host = Host.Start();
        var log = new LogCapture();
        Log.AddSink(log);
        var settings = AdsConfig.Create(v => v == "KERBSIDE_" + name ? value : null);

        Assert.Equal(AdsConfig.Defaults[name], settings.Get(name));
        Assert.Contains(problem, Assert.Single(log.Lines), StringComparison.Ordinal);
    }

    [Fact]
    public void AGoodValueIsUsedSilently()
    {
        using var host = Host.Start();
        var log = new LogCapture();
        Log.AddSink(log);
        // The value has a space at each end, and the expected result has neither: surrounding
        // blanks are trimmed and not reported.
        var settings = GameSettings.Create(v => v == "KERBSIDE_STORE_APP_DETAILS_URL" ? " https://shop.example/app/ " : null);

        Assert.Equal("https://shop.example/app/", settings.Get(GameSettings.StoreAppDetailsUrl));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void RateUsWithABareSchemeOpensTheDefaultStorePageWithTheIdentifierInItsQuery()
    {
        using var rig = new MenuRig();
        // The service is swapped after the menu is up, so the click has to read the current
        // settings.
        rig.Host.Runtime.SetService(GameSettings.Create(v => v == "KERBSIDE_STORE_APP_DETAILS_URL" ? "https://" : null));

        rig.Click("OpenMenu_RateUs");

        Assert.Equal(["https://store.example/apps/details?id=games.kerbside.parking"], rig.Links.Opened);
        // The filter lets the menu log other lines; only the report about this variable must
        // appear exactly once.
        Assert.Single(rig.Log.Lines, l => l.StartsWith("KERBSIDE_STORE_APP_DETAILS_URL: \"https://\"", StringComparison.Ordinal));
    }
}
