/*
 * Checks the Tessar and Korvo adapters between the game and the ad services: caching, showing,
 * rewards, lost videos, logging and clean-up. Most tests run a local network on AdsRig's stepped
 * clock, so they first step past the load delay, then show an ad, end it and step again before
 * reading the HUD, the cash or the log. AdSettings fixes load time, video length, outcome and
 * faults. One test uses the scripted rig instead, to compare the exact calls.
 */
using Kerbside.Engine.Ads;
using Kerbside.Engine.Core;
using Kerbside.Game.Ads;

namespace Kerbside.Game.Tests.Ads;

/// <summary>
/// The adapters, the ad screen and the time scale are static, so these tests share a collection,
/// which keeps xUnit from running them in parallel.
/// </summary>
[Collection("run")]
public class AdapterTests
{
    [Theory]
    [InlineData(true, 1, 0)]
    [InlineData(false, 0, 1)]
    public void TessarReviveVideoRevivesWhenWatchedAndFailsWhenClosedEarly(bool watch, int revived, int lost)
    {
        using var rig = new AdsRig();
        var hud = rig.AttachHud();
        rig.Host.StepSeconds(0.6); // the first rewarded video is cached at set-up
        var tessar = Tessar_MobileAds.Instance!;
        Assert.True(tessar.HasTessarRewarded());
        // The game is paused at this point. The watched case passes only if the video's time runs
        // on with the time scale at zero.
        Time.timeScale = 0f;
        tessar.ShowTessarRewarded("Revive");
        var video = AdScreen.Instance.Current!;
        // 3.05 s is enough for the video to count as watched, while a close after 1 s loses the
        // reward. The HUD hears of it in the step after the close.
        rig.Host.StepSeconds(watch ? 3.05 : 1);
        video.Close();
        rig.Host.Step();
        Assert.Equal(revived, hud.Revived);
        Assert.Equal(lost, hud.LostVideo);
        // The shown video is used up, so nothing is ready until another load has finished.
        Assert.False(tessar.HasTessarRewarded());
        rig.Host.StepSeconds(0.6);
        Assert.True(tessar.HasTessarRewarded()); // the close cached the next one
    }

    [Fact]
    public void FreeCashVideoClosedEarlyInTheMenuChangesNothing()
    {
        using var rig = new AdsRig();
        rig.Host.StepSeconds(0.6);
        // Asking for availability also starts the video, which is why the ad screen has a current
        // ad below.
        Assert.True(AdsRig.Facade.isAnyRewardedVideoAvailable("FreeCash200"));
        rig.Host.StepSeconds(1);
        AdScreen.Instance.Current!.Close();
        rig.Host.Step();
        Assert.Equal(0, AdsRig.Cash);
        // A lost video matters only for a revive. For free cash it must neither pay nor fail a
        // mission.
        Assert.False(rig.Log.Contains("mission failed"));
    }

    [Fact]
    public void FreeCashVideoWatchedOnEitherNetworkAddsExactly200()
    {
        using var rig = new AdsRig(new AdSettings { LoadDelay = 0.2, VideoSeconds = 1, Outcome = AdOutcome.Finished, Seed = 2 });
        rig.Host.StepSeconds(0.3);
        for (var i = 0; i < 6; i++)
        {
            // After each video the networks need time to load again, so the request is repeated
            // until one starts, for up to 600 steps.
            Assert.True(rig.Host.StepUntil(() => AdsRig.Facade.isAnyRewardedVideoAvailable("FreeCash200"), 600));
            rig.Host.StepUntil(() => !AdScreen.Instance.IsShowing);
            // One more step after the screen clears lets the reward arrive. The running total, 200
            // after the first pass and 1200 after the sixth, would expose a reward that is missing
            // or paid twice.
            rig.Host.Step();
            Assert.Equal(200 * (i + 1), AdsRig.Cash);
        }
    }

    /// <summary>
    /// Skipped and failed videos both cost the revive, but they differ in the log: a skip is
    /// ordinary information, a failed show an error.
    /// </summary>
    [Theory]
    [InlineData(AdOutcome.Skipped, "The ad was skipped before reaching the end.", LogLevel.Info)]
    [InlineData(AdOutcome.Failed, "The ad failed to be shown.", LogLevel.Error)]
    public void KorvoLostReviveVideoCallsTheHudAndLogs(AdOutcome outcome, string line, LogLevel level)
    {
        using var rig = new AdsRig(new AdSettings { LoadDelay = 0.2, VideoSeconds = 2, Outcome = outcome, Seed = 2 });
        var hud = rig.AttachHud();
        rig.Host.StepSeconds(0.3);
        var korvo = Korvo_MobileAds.Instance!;
        Assert.True(korvo.isKorvoRewardedVideoLoaded());
        korvo.ShowKorvoRewardedVideo("Revive");
        rig.Host.Step(3);
        Assert.Equal(0, hud.Revived);
        Assert.Equal(1, hud.LostVideo);
        Assert.Contains((level, line), rig.Log.Entries);
    }

    [Fact]
    public void KorvoWatchedVideoReachesTheFacadeWithItsRewardType()
    {
        using var rig = new AdsRig(new AdSettings { LoadDelay = 0.2, VideoSeconds = 1, Outcome = AdOutcome.Finished, Seed = 2 });
        var hud = rig.AttachHud();
        rig.Host.StepSeconds(0.3);
        Korvo_MobileAds.Instance!.ShowKorvoRewardedVideo("Revive");
        // 1.1 s outlasts the one-second video. The "Revive" type given to the show call has to
        // come back with the result, or the HUD would not be told.
        rig.Host.StepSeconds(1.1);
        Assert.Equal(1, hud.Revived);
        Assert.Equal(0, hud.LostVideo);
        Assert.True(rig.Log.Contains("The ad was successfully shown."));
    }

    /// <summary>
    /// The type is stored before readiness matters, so it is kept even though no video opens.
    /// </summary>
    [Fact]
    public void KorvoRemembersTheRewardTypeEvenWithNothingReady()
    {
        using var rig = new AdsRig(new AdSettings { Outcome = AdOutcome.NoneReady });
        var korvo = Korvo_MobileAds.Instance!;
        korvo.ShowKorvoRewardedVideo("FreeCash200");
        Assert.Equal("FreeCash200", korvo.RewardType);
        Assert.False(AdScreen.Instance.IsShowing);
    }

    [Fact]
    public void LostVideoWithoutALiveHudIsIgnored()
    {
        using var rig = new AdsRig(new AdSettings { LoadDelay = 0.2, Outcome = AdOutcome.Skipped, Seed = 2 });
        var hud = rig.AttachHud();
        // The HUD is still attached but no longer live. Both networks then lose a video, and
        // neither may reach it.
        hud.IsLive = false;
        rig.Host.StepSeconds(0.3);
        Korvo_MobileAds.Instance!.ShowKorvoRewardedVideo("Revive");
        Tessar_MobileAds.Instance!.ShowTessarRewarded("Revive");
        rig.Host.Step(3);
        Assert.Equal(0, hud.LostVideo);
    }

    [Fact]
    public void TessarInterstitialLogsDisplayAndClickAndCachesTheNextOnClose()
    {
        using var rig = new AdsRig(new AdSettings { LoadDelay = 0.5, CloseDelay = 2, Seed = 2 });
        var tessar = Tessar_MobileAds.Instance!;
        rig.Host.StepSeconds(0.6);
        tessar.ShowTessarInterstitial();
        var card = AdScreen.Instance.Current!;
        card.Click();
        // The card refuses to close until its two-second delay has passed, and a click doesn't
        // shorten that.
        Assert.False(card.Close());
        rig.Host.StepSeconds(2);
        Assert.True(card.Close());
        rig.Host.Step();
        Assert.True(rig.Log.Contains("didDisplayInterstitial: Default"));
        Assert.True(rig.Log.Contains("didClickInterstitial: Default"));
        rig.Host.StepSeconds(0.6); // the close cached the next one
        Assert.True(tessar.HasTessarInterstial());
    }

    /// <summary>
    /// A query that finds nothing asks for a load at once, so the next query may succeed. With an
    /// ad ready it must not request another: two calls are recorded instead of four.
    /// </summary>
    [Theory]
    [InlineData(false, "tessar query interstitial,tessar cache interstitial,tessar query rewarded,tessar cache rewarded")]
    [InlineData(true, "tessar query interstitial,tessar query rewarded")]
    public void TessarQueriesRequestCachingOnlyWhenNothingIsReady(bool ready, string calls)
    {
        using var rig = new AdsRig(scripted: true);
        rig.Tessar!.InterstitialReady = ready;
        rig.Tessar.RewardedReady = ready;
        // Set-up makes requests of its own, which would otherwise stand in front of the expected
        // calls.
        rig.Calls.Clear();
        var tessar = Tessar_MobileAds.Instance!;
        Assert.Equal(ready, tessar.HasTessarInterstial());
        Assert.Equal(ready, tessar.HasTessarRewarded());
        Assert.Equal(calls.Split(','), rig.Calls);
    }

    [Fact]
    public void TessarAskedWithNothingCachedAnswersFalseAndALaterQueryFindsOne()
    {
        using var rig = new AdsRig(new AdSettings { LoadDelay = 0.5, Seed = 2 });
        var tessar = Tessar_MobileAds.Instance!;
        Assert.False(tessar.HasTessarInterstial()); // the set-up's request is still loading
        rig.Host.StepSeconds(0.6);
        Assert.True(tessar.HasTessarInterstial());
    }

    [Fact]
    public void SetUpLogsInitialisationAndDeclaresConsent()
    {
        using var rig = new AdsRig();
        rig.Host.Step();
        Assert.True(rig.Log.Contains("didInitialize: True"));
        Assert.True(((LocalAdNetwork)AdServices.CachingNetwork).BehaviouralConsent);
    }

    /// <summary>
    /// Consent fails during set-up and the shows fail later. In both cases the adapter goes on with
    /// no ad on the screen and no error in the log.
    /// </summary>
    [Fact]
    public void NetworkFailuresInGuardedBlocksAreSwallowedSilently()
    {
        using var rig = new AdsRig(new AdSettings
        {
            LoadDelay = 0.2,
            Seed = 2,
            Faults = new HashSet<AdOperation> { AdOperation.Consent, AdOperation.Show },
        });
        rig.Host.StepSeconds(0.3);
        var tessar = Tessar_MobileAds.Instance!;
        Assert.False(tessar.IsSubscribed); // the consent step raised, so the handlers were never added
        tessar.ShowTessarRewarded("Revive");
        tessar.ShowTessarInterstitial();
        rig.Host.Step();
        Assert.False(AdScreen.Instance.IsShowing);
        Assert.DoesNotContain(rig.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void SecondCopiesOfTheAdaptersRemoveThemselvesWithoutStartingOrSubscribingAgain()
    {
        using var rig = new AdsRig();
        var tessar = Tessar_MobileAds.Instance;
        var korvo = Korvo_MobileAds.Instance;
        // The adapters outlive the change of scene, so coming back to the menu creates second
        // copies beside them. The extra steps give those copies time to remove themselves.
        rig.Host.Runtime.Scenes.Load("Other");
        rig.Host.Step();
        rig.Host.Runtime.Scenes.Load("Menu");
        rig.Host.Step(2);
        Assert.Same(tessar, Tessar_MobileAds.Instance);
        Assert.Same(korvo, Korvo_MobileAds.Instance);
        Assert.Single(EngineObject.FindObjectsOfType<Tessar_MobileAds>());
        Assert.Single(EngineObject.FindObjectsOfType<Korvo_MobileAds>());
        Assert.Equal(1, ((LocalVideoAdService)AdServices.VideoAds).InitializeCalls);
        // Waiting past the load time brings out a doubled subscription, which would log the same
        // cached ad twice.
        rig.Host.StepSeconds(0.6);
        Assert.Equal(1, rig.Log.CountOf("didInitialize"));
        Assert.Equal(1, rig.Log.CountOf("didCacheInterstitial: Default"));
    }

    [Fact]
    public void QuittingUnsubscribesTheCachingNetworkHandlers()
    {
        // There is no using here, because disposing the rig is the act under test. The adapter is
        // held in a local so that its state can be read afterwards.
        var rig = new AdsRig();
        rig.Host.Step();
        var tessar = Tessar_MobileAds.Instance!;
        Assert.True(tessar.IsSubscribed);
        rig.Dispose();
        Assert.False(tessar.IsSubscribed);
    }
}
