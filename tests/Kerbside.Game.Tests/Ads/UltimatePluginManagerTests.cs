/*
 * Tests the facade through which the game reaches ads and analytics: which network gets a show,
 * which rewards are granted, how the pause ad cools down and which events are reported. The tests
 * of UltimatePluginManager each build an AdsRig with scripted networks, set their readiness, call
 * the facade and read the shared call list. AnalyticsAtQuitTests starts a host of its own that
 * stores events in a folder on disk, because it has to read the database after the run has ended.
 */
using Kerbside.Engine.Ads;
using Kerbside.Engine.Core;
using Kerbside.Game.Ads;

namespace Kerbside.Game.Tests.Ads;

[Collection("run")]
public class UltimatePluginManagerTests
{
    /// <summary>
    /// With both networks ready, 400 draws should give each about 200, and the range allows 40
    /// either way. With one ready, all 400 must go to it.
    /// </summary>
    [Theory]
    [InlineData(true, true, 160, 240)]
    [InlineData(false, true, 0, 0)]
    [InlineData(true, false, 400, 400)]
    public void RewardedDrawSplitsBetweenReadyNetworks(bool tessarReady, bool korvoReady, int minTessar, int maxTessar)
    {
        using var rig = new AdsRig(scripted: true, seed: 5);
        rig.Tessar!.RewardedReady = tessarReady;
        rig.Korvo!.RewardedReady = korvoReady;
        // Drops what the managers recorded while the scene was built, so the counts cover the loop
        // alone.
        rig.Calls.Clear();
        for (var i = 0; i < 400; i++)
        {
            // A true result also means that a video was shown: each call adds one show to the
            // list, which is why the two counts must add up to 400.
            Assert.True(AdsRig.Facade.isAnyRewardedVideoAvailable("Revive"));
        }
        var tessar = rig.Calls.Count(c => c == "tessar show rewarded");
        var korvo = rig.Calls.Count(c => c == "korvo show rewarded");
        Assert.Equal(400, tessar + korvo);
        Assert.InRange(tessar, minTessar, maxTessar);
    }

    [Fact]
    public void NoRewardedVideoAnywhereShowsNothing()
    {
        // Neither network is made ready, as the readiness flags start out false.
        using var rig = new AdsRig(scripted: true);
        rig.Calls.Clear();
        Assert.False(AdsRig.Facade.isAnyRewardedVideoAvailable("FreeCash200"));
        Assert.DoesNotContain(rig.Calls, c => c.Contains("show", StringComparison.Ordinal));
    }

    /// <summary>
    /// Reward names must match exactly: "revive" in lower case and the unlisted "FreeCash100" grant
    /// nothing. Cash is compared as a gain over the starting amount.
    /// </summary>
    [Theory]
    [InlineData("Revive", 1, 0)]
    [InlineData("FreeCash200", 0, 200)]
    [InlineData("FreeCash100", 0, 0)]
    [InlineData("revive", 0, 0)]
    public void OnVideoCompleteGrantsOnlyTheKnownRewards(string reward, int revived, int cash)
    {
        using var rig = new AdsRig(scripted: true);
        var hud = rig.AttachHud();
        AdsRig.Facade.OnVideoComplete(reward);
        Assert.Equal(revived, hud.Revived);
        Assert.Equal(cash, AdsRig.Cash);
        Assert.Equal(0, hud.LostVideo);
    }

    [Fact]
    public void PauseAdCoolDownRunsOnGameTimeOnly()
    {
        // The ad shows at 0 s of game time, is refused at 5 s and at 10 s, and shows again at 15.1
        // s. The frozen minute adds nothing to that sum, and a refused request does not start the
        // cool-down afresh, since the last refusal is only 5.1 s old when the second ad shows.
        using var rig = new AdsRig(scripted: true);
        rig.Korvo!.InterstitialReady = true;
        int Shown() => rig.Calls.Count(c => c == "korvo show interstitial");

        // As the HUD pauses: ask for the ad, then freeze the game.
        void Pause()
        {
            AdsRig.Facade.ShowPauseMenuAd();
            Time.timeScale = 0f;
        }

        Pause();
        Assert.Equal(1, Shown());
        Time.timeScale = 1f;
        rig.Host.StepSeconds(5);
        Pause();
        Assert.Equal(1, Shown());
        rig.Host.StepSeconds(60); // a minute on the pause panel does not count
        Time.timeScale = 1f;
        rig.Host.StepSeconds(5);
        Pause();
        Assert.Equal(1, Shown());
        Time.timeScale = 1f;
        rig.Host.StepSeconds(5.1);
        Pause();
        Assert.Equal(2, Shown());
    }

    [Fact]
    public void PauseAdWithNothingLoadedStartsNoCoolDown()
    {
        using var rig = new AdsRig(scripted: true);
        // Nothing is ready yet, so this request shows no ad; the next one can then succeed at
        // once, without any time passing.
        AdsRig.Facade.ShowPauseMenuAd();
        Assert.False(AdsRig.Facade.PauseAdCoolingDown);
        rig.Korvo!.InterstitialReady = true;
        AdsRig.Facade.ShowPauseMenuAd();
        Assert.True(AdsRig.Facade.PauseAdCoolingDown);
        Assert.Single(rig.Calls, c => c == "korvo show interstitial");
    }

    /// <summary>
    /// The method name gives the order in which networks are tried. ShowAds_Korvo_Tessar_Quill with
    /// Korvo not ready falls through to Tessar, and when none is ready nothing is shown.
    /// </summary>
    [Theory]
    [InlineData("ShowAds_Korvo_Quill_Tessar", true, true, "korvo show interstitial")]
    [InlineData("ShowAds_Korvo_Tessar_Quill", false, true, "tessar show interstitial")]
    [InlineData("ShowAds_Tessar_Korvo_Quill", true, true, "tessar show interstitial")]
    [InlineData("ShowAds_Tessar_Korvo_Quill", true, false, "korvo show interstitial")]
    [InlineData("ShowAds_Korvo_Quill_Tessar", false, false, null)]
    public void WaterfallsShowAtMostOneInterstitial(string method, bool korvoReady, bool tessarReady, string? shown)
    {
        using var rig = new AdsRig(scripted: true);
        rig.Korvo!.InterstitialReady = korvoReady;
        rig.Tessar!.InterstitialReady = tessarReady;
        rig.Calls.Clear();
        // The method is looked up by its name as text, so renaming a waterfall breaks this test at
        // run time and not at compile time.
        typeof(UltimatePluginManager).GetMethod(method)!.Invoke(AdsRig.Facade, null);
        var shows = rig.Calls.Where(c => c.Contains("show", StringComparison.Ordinal)).ToList();
        Assert.Equal(shown is null ? [] : new[] { shown }, shows);
        // House ads do not fill the gap either, even in the case where no network is ready.
        Assert.Empty(AdsRig.HouseAds);
    }

    [Fact]
    public void AnalyticsCallsReachTheServiceWithTheirEventNames()
    {
        using var rig = new AdsRig(scripted: true);
        var f = AdsRig.Facade;
        f.KorvoAnalyticsScreenVisit("LevelSelectionScreen");
        f.KorvoAnalytics_LevelComplete(4);
        f.KorvoAnalytics_LevelFailed(2);
        f.KorvoAnalytics_CustomEvent("weapon_bought", "weapon", "Knife");
        f.KorvoAnalytics_CustomEvent("rate_us");
        // The cast and the Recorded list rely on the rig having called KeepRecorded. An event
        // without parameters, such as rate_us, comes out with nothing after the space.
        var events = ((AnalyticsService)AnalyticsService.Current).Recorded;
        Assert.Equal(
            ["screen_visit screen_name=LevelSelectionScreen", "level_complete level_index=4", "level_fail level_index=2", "weapon_bought weapon=Knife", "rate_us "],
            events.Select(e => e.Name + " " + string.Join(",", e.Parameters.Select(p => $"{p.Key}={p.Value}"))));
    }
}

[Collection("run")]
public sealed class AnalyticsAtQuitTests : IDisposable
{
    /// <summary>
    /// A new GUID gives each test instance its own folder, so no earlier database can be read by
    /// mistake.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "kerbside-ads-quit-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Pooled connections can keep the database file open, which would make deleting the folder
        // fail on Windows.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void EndingTheRunWithoutAQuitStillStoresTheReportedEvents()
    {
        var host = Kerbside.Engine.Hosting.Host.Start(rt =>
        {
            AnalyticsService.UseDataFolder(rt, folder);
            rt.Scenes.Register("Menu", b => b.Step(() => new GameObject(nameof(UltimatePluginManager)).AddComponent<UltimatePluginManager>()));
        }, "Menu");
        // The scene's build step runs here, so the manager's Instance exists for the next line.
        host.Step();
        UltimatePluginManager.Instance!.KorvoAnalytics_LevelFailed(7);
        // Nothing asks the game to quit before this, so disposing the host has to be enough to get
        // the event written.
        host.Dispose(); // as when the window is closed
        using var db = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(folder, AnalyticsService.FileName)};Pooling=False");
        db.Open();
        using var cmd = db.CreateCommand();
        // Name and parameters are joined into one text because ExecuteScalar returns only the
        // first column of the first row.
        cmd.CommandText = "SELECT name || ' ' || params FROM analytics";
        Assert.Equal("level_fail {\"level_index\":7}", cmd.ExecuteScalar());
    }
}
