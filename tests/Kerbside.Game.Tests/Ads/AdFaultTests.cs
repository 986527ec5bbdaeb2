/*
 * Makes the ad networks and the analytics service raise, and checks that the game's calls still
 * return and its flow goes on. Scripted rigs hold fakes whose failures are switched on by flags
 * and which record their calls, while the menu tests inject query faults through AdSettings. A
 * failure has to read as "nothing ready" or "no video started", so the callers take their normal
 * fallback. Several calls have no assertion of their own: an exception that escapes fails the
 * test.
 */
using Kerbside.Engine.Ads;
using Kerbside.Engine.Core;
using Kerbside.Game.Ads;
using Kerbside.Game.FrontEnd;
using Kerbside.Game.Tests.FrontEnd;

namespace Kerbside.Game.Tests.Ads;

/// <summary>Outside ad and analytics code that raises never cuts off the game's own routines.</summary>
[Collection("run")]
public class AdFaultTests
{
    [Fact]
    public void A_raising_readiness_query_means_not_ready_in_every_ad_rule()
    {
        using var rig = new AdsRig(scripted: true);
        rig.Tessar!.QueriesRaise = true;
        rig.Korvo!.Raises = true;
        var tessar = Tessar_MobileAds.Instance!;
        var korvo = Korvo_MobileAds.Instance!;
        Assert.False(tessar.HasTessarInterstial());
        Assert.False(tessar.HasTessarRewarded());
        Assert.False(korvo.isKorvoAdLoaded());
        Assert.False(korvo.isKorvoRewardedVideoLoaded());
        // A failing query still asks the network to cache one, so it may be ready later.
        Assert.Contains("tessar cache interstitial", rig.Calls);
        // The first load asks no network. From the second on the rule does ask, and it keeps
        // asking while nothing is ready, so four calls run into the raising queries repeatedly.
        for (var i = 0; i < 4; i++)
        {
            AdsOnMissionStatus.LevelLoadingAd();
        }
        // Level 1 completed uses a fixed network order and level 4 failed the random one, so both
        // paths meet the fault.
        AdsOnMissionStatus.AdOnMissionComplete(1);
        AdsOnMissionStatus.AdOnMissionFailed(4);
        Assert.False(AdsRig.Facade.isAnyRewardedVideoAvailable(UltimatePluginManager.Revive));
        AdsRig.Facade.ShowPauseMenuAd();
    }

    [Fact]
    public void A_rewarded_show_that_raises_started_no_video_and_the_other_network_is_asked()
    {
        using var rig = new AdsRig(scripted: true);
        rig.Tessar!.RewardedReady = true;
        rig.Tessar.ShowsRaise = true;
        // This call also starts the video, and true means that one began. Tessar says it is ready
        // but raises on show, so each try must end in false.
        for (var i = 0; i < 20; i++)
        {
            Assert.False(AdsRig.Facade.isAnyRewardedVideoAvailable(UltimatePluginManager.Revive));
        }
        rig.Korvo!.RewardedReady = true;
        // Tessar still raises, so the answer can turn true only through Korvo. The list is cleared
        // to leave just this call's record.
        rig.Calls.Clear();
        Assert.True(AdsRig.Facade.isAnyRewardedVideoAvailable(UltimatePluginManager.Revive));
        Assert.Contains("korvo show rewarded", rig.Calls);
    }

    [Fact]
    public void A_raising_analytics_service_loses_the_report_but_not_the_caller()
    {
        using var rig = new AdsRig(scripted: true);
        // The service is swapped after the rig is built, so the four reports below reach the
        // raising one. Each must leave one log line carrying the exception's message, which makes
        // four.
        rig.Host.Runtime.SetService<IAnalyticsService>(new RaisingAnalytics());
        AdsRig.Facade.KorvoAnalyticsScreenVisit("MainMenuScreen");
        AdsRig.Facade.KorvoAnalytics_LevelComplete(3);
        AdsRig.Facade.KorvoAnalytics_LevelFailed(3);
        AdsRig.Facade.KorvoAnalytics_CustomEvent("e", "p", "v");
        Assert.Equal(4, rig.Log.CountOf("analytics report lost: outbox gone"));
    }

    [Fact]
    public void With_failing_network_queries_the_second_level_load_still_reaches_the_level()
    {
        // The long load delay keeps ads from becoming ready during the test, and the query fault
        // makes asking raise as well.
        using var rig = new MenuRig(ads: new AdSettings { LoadDelay = 10_000, Seed = 1, Faults = new HashSet<AdOperation> { AdOperation.Query } });
        AdsOnMissionStatus.LevelLoadingAd(); // the run's first level load went before
        MenuRig.Controller.OpenMenu("StartGame");
        // This load is the second, the one that asks the networks. If the exception escaped, the
        // load would stop before the Gameplay scene.
        rig.Step(120);
        Assert.Equal("Gameplay", SceneManager.GetActiveScene().Name);
        Assert.False(rig.Log.Contains("routine of"));
    }

    [Fact]
    public void With_failing_network_queries_watch_ad_says_no_video_is_available()
    {
        using var rig = new MenuRig(ads: new AdSettings { LoadDelay = 10_000, Seed = 1, Faults = new HashSet<AdOperation> { AdOperation.Query } });
        rig.Click("ShowRewardVideos");
        // The button asks for a video. Raising queries count as none available, so the popup shows
        // its message instead of failing.
        rig.Click("PopUp/Box/PopUpAction");
        Assert.Equal("VIDEO ADS ARE NOT CURRENTLY AVAILABLE TRY LATER", rig.Driver.TextAt("PopUp/Box/MsgText"));
    }

    /// <summary>
    /// Raises from each report method, while Flush stays quiet so that only reports can fail.
    /// </summary>
    private sealed class RaisingAnalytics : IAnalyticsService
    {
        public AnalyticsResult ScreenVisit(string screenName) => throw new InvalidOperationException("outbox gone");

        public AnalyticsResult LevelComplete(int levelIndex) => throw new InvalidOperationException("outbox gone");

        public AnalyticsResult LevelFail(int levelIndex) => throw new InvalidOperationException("outbox gone");

        public AnalyticsResult CustomEvent(string name, IReadOnlyDictionary<string, object>? parameters = null) =>
            throw new InvalidOperationException("outbox gone");

        public void Flush()
        {
        }
    }
}
