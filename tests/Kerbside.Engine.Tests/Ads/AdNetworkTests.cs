/*
 * Checks the caching ad network through its calls, its events and the ad held by AdScreen, without
 * touching widgets. A typical test starts a run with AdSettings that fix the delays, fill rate,
 * forced outcome or faults, then caches, steps the host until the load delay has passed, shows the
 * ad and steps again. Record subscribes to the network and turns its events into lines, so that a
 * test can compare their exact order. Where Record is called after caching, the log holds only
 * what showing the ad brings about.
 */
using Kerbside.Engine.Ads;
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;

namespace Kerbside.Engine.Tests.Ads;

[Collection("run")]
public class AdNetworkTests
{
    private static Host Start(AdSettings settings) => Host.Start(rt => rt.SetService(settings));

    /// <summary>Every event of the network, as "name location" lines in delivery order.</summary>
    private static List<string> Record(ICachingAdNetwork n)
    {
        // The returned list is live: the handlers go on adding to it, and events raised before the
        // call are not in it.
        var log = new List<string>();
        n.DidInitialize += s => log.Add($"initialize {s}");
        n.DidCacheInterstitial += l => log.Add($"cache interstitial {l}");
        n.DidFailToLoadInterstitial += (l, e) => log.Add($"fail interstitial {e}");
        n.DidDisplayInterstitial += l => log.Add("display interstitial");
        n.DidClickInterstitial += l => log.Add("click interstitial");
        n.DidDismissInterstitial += l => log.Add("dismiss interstitial");
        n.DidCloseInterstitial += l => log.Add("close interstitial");
        n.DidCacheRewardedVideo += l => log.Add($"cache rewarded {l}");
        n.DidFailToLoadRewardedVideo += (l, e) => log.Add($"fail rewarded {e}");
        n.WillDisplayVideo += l => log.Add("will display video");
        n.DidDisplayRewardedVideo += l => log.Add("display rewarded");
        n.DidClickRewardedVideo += l => log.Add("click rewarded");
        n.DidCompleteRewardedVideo += (l, amount) => log.Add($"complete rewarded {amount}");
        n.DidDismissRewardedVideo += l => log.Add("dismiss rewarded");
        n.DidCloseRewardedVideo += l => log.Add("close rewarded");
        n.DidFailToRecordClick += (l, e) => log.Add($"click not recorded {e}");
        n.DidCacheInPlay += l => log.Add("cache in-play");
        n.DidFailToLoadInPlay += (l, e) => log.Add($"fail in-play {e}");
        return log;
    }

    [Fact]
    public void CachingRunsOnRealTimeWhileTheGameIsFrozen()
    {
        using var host = Start(new AdSettings { LoadDelay = 1.0, Seed = 1 });
        var net = AdServices.CachingNetwork;
        var log = Record(net);
        Time.timeScale = 0f;
        Assert.False(net.HasInterstitial(AdLocation.Default));
        net.CacheInterstitial(AdLocation.Default);
        net.CacheInterstitial(AdLocation.Default); // a second request while loading changes nothing
        // 0.9 s is short of the LoadDelay of 1.0 and the further 0.2 s passes it, though timeScale
        // is 0.
        host.StepSeconds(0.9);
        Assert.False(net.HasInterstitial(AdLocation.Default));
        host.StepSeconds(0.2);
        Assert.True(net.HasInterstitial(AdLocation.Default));
        Assert.False(net.HasRewardedVideo(AdLocation.Default));
        Assert.Equal(["initialize True", "cache interstitial Default"], log);
    }

    [Theory]
    [InlineData(true, "will display video,display rewarded,complete rewarded 1,dismiss rewarded,close rewarded")]
    [InlineData(false, "will display video,display rewarded,dismiss rewarded,close rewarded")]
    public void RewardedVideoReportsCompleteOnlyWhenWatchedThenDismissThenClose(bool watch, string expected)
    {
        using var host = Start(new AdSettings { LoadDelay = 0.5, VideoSeconds = 3, Seed = 1 });
        var net = AdServices.CachingNetwork;
        net.CacheRewardedVideo(AdLocation.Default);
        host.StepSeconds(0.6);
        var log = Record(net);
        Time.timeScale = 0f;
        net.ShowRewardedVideo(AdLocation.Default);
        var ad = AdScreen.Instance.Current!;
        Assert.Equal(AdFormat.RewardedVideo, ad.Format);
        Assert.False(net.HasRewardedVideo(AdLocation.Default)); // showing uses up the cached video
        // 3.05 s passes the end of the 3 s video, so ReachedEnd is true and the reward of 1 is
        // reported; 1.0 s stops short, and Close still succeeds but without a complete event.
        host.StepSeconds(watch ? 3.05 : 1.0);
        Assert.Equal(watch, ad.ReachedEnd);
        Assert.True(ad.Close());
        Assert.False(AdScreen.Instance.IsShowing);
        host.Step();
        Assert.Equal(expected.Split(','), log);
    }

    [Fact]
    public void InterstitialCardClosesOnlyAfterItsCountdownAndReportsClicks()
    {
        using var host = Start(new AdSettings { LoadDelay = 0, CloseDelay = 2, Seed = 1 });
        var net = AdServices.CachingNetwork;
        net.CacheInterstitial(AdLocation.Default);
        host.Step();
        var log = Record(net);
        net.ShowInterstitial(AdLocation.Default);
        var ad = AdScreen.Instance.Current!;
        Assert.Equal(2, ad.SecondsLeft);
        // The card refuses Close with false while seconds are left, but takes a click; after 2.0 s
        // SecondsLeft is 0 and the same call succeeds.
        Assert.False(ad.Close());
        ad.Click();
        host.StepSeconds(2.0);
        Assert.Equal(0, ad.SecondsLeft);
        Assert.True(ad.Close());
        host.Step();
        Assert.Equal(["display interstitial", "click interstitial", "dismiss interstitial", "close interstitial"], log);
    }

    /// <summary>
    /// Nobody calls Close here: the forced outcome ends the ad. Finished gets 4.0 s to play its 3
    /// s, while Skipped and Failed are over within 0.1 s. A failed ad reports no display, yet still
    /// sends dismiss and close, so a game that waits for the close event goes on.
    /// </summary>
    [Theory]
    [InlineData(AdOutcome.Finished, 4.0, "will display video,display rewarded,complete rewarded 1,dismiss rewarded,close rewarded")]
    [InlineData(AdOutcome.Skipped, 0.1, "will display video,display rewarded,dismiss rewarded,close rewarded")]
    [InlineData(AdOutcome.Failed, 0.1, "fail rewarded ShowFailed,dismiss rewarded,close rewarded")]
    public void ForcedOutcomesEndRewardedVideosWithoutAPlayer(AdOutcome outcome, double seconds, string expected)
    {
        using var host = Start(new AdSettings { LoadDelay = 0, VideoSeconds = 3, Outcome = outcome, Seed = 1 });
        var net = AdServices.CachingNetwork;
        net.CacheRewardedVideo(AdLocation.Default);
        host.Step();
        var log = Record(net);
        net.ShowRewardedVideo(AdLocation.Default);
        host.StepSeconds(seconds);
        Assert.False(AdScreen.Instance.IsShowing);
        Assert.Equal(expected.Split(','), log);
    }

    /// <summary>
    /// Two ways to get no ad: a fill rate of 0 with no forced outcome, and NoneReady, which wins
    /// over a fill rate of 1.
    /// </summary>
    [Theory]
    [InlineData(0.0, AdOutcome.None)]
    [InlineData(1.0, AdOutcome.NoneReady)]
    public void NoFillReportsLoadFailures(double fill, AdOutcome outcome)
    {
        using var host = Start(new AdSettings { LoadDelay = 0.2, FillRate = fill, Outcome = outcome, Seed = 1 });
        var net = AdServices.CachingNetwork;
        var log = Record(net);
        net.CacheInterstitial(AdLocation.Default);
        net.CacheRewardedVideo(AdLocation.Default);
        net.CacheInPlay(AdLocation.Default);
        host.StepSeconds(0.3);
        Assert.False(net.HasInterstitial(AdLocation.Default));
        Assert.Equal(["initialize True", "fail interstitial NoAdFound", "fail rewarded NoAdFound", "fail in-play NoAdFound"], log);
        net.ShowInterstitial(AdLocation.Default);
        host.Step();
        // Showing with nothing cached does not throw; it reports NoCachedAd through the same event
        // as a failed load.
        Assert.Equal("fail interstitial NoCachedAd", log[^1]);
        Assert.False(AdScreen.Instance.IsShowing);
    }

    [Fact]
    public void FillRateSharesLoadsOverManyRequests()
    {
        using var host = Start(new AdSettings { LoadDelay = 0, FillRate = 0.25, Seed = 7 });
        var net = AdServices.CachingNetwork;
        var filled = 0;
        net.DidCacheInterstitial += _ => filled++;
        for (var i = 0; i < 400; i++)
        {
            // Each request needs a location of its own, because a repeated request for one that is
            // still loading starts no new load.
            net.CacheInterstitial(new AdLocation("L" + i));
        }
        host.Step();
        // 400 requests at 0.25 should fill about 100; the range allows 30 either way, and the
        // fixed seed makes the draws repeat.
        Assert.InRange(filled, 70, 130);
    }

    [Fact]
    public void InjectedFaultsRaiseFromTheirCallsAndClickFailuresAreReported()
    {
        // Cache and Show are left out of the faults, so an ad can still be loaded and shown to
        // receive the click.
        using var host = Start(new AdSettings
        {
            LoadDelay = 0,
            Seed = 1,
            Faults = new HashSet<AdOperation> { AdOperation.Consent, AdOperation.Query, AdOperation.Click },
        });
        var net = AdServices.CachingNetwork;
        Assert.Throws<AdSdkException>(() => net.SetBehaviouralConsent(true));
        Assert.Throws<AdSdkException>(() => net.HasInterstitial(AdLocation.Default));
        // HasInterstitial throws in this run, so the test cannot ask whether the ad is ready and
        // relies on the step after a LoadDelay of 0.
        net.CacheInterstitial(AdLocation.Default);
        host.Step();
        var log = Record(net);
        net.ShowInterstitial(AdLocation.Default);
        AdScreen.Instance.Current!.Click();
        host.Step();
        // A faulty click raises no exception: it arrives as an event, and the normal click line is
        // missing.
        Assert.Equal(["display interstitial", "click not recorded TrackerUnreachable"], log);
    }

    [Fact]
    public void MissingSignatureLeavesTheNetworkUninitialised()
    {
        using var host = Start(new AdSettings { LoadDelay = 0, NetworkAppSignature = "" });
        var net = AdServices.CachingNetwork;
        var log = Record(net);
        net.CacheRewardedVideo(AdLocation.Default);
        host.Step();
        // The request is answered with a failure event instead of an exception, after the network
        // has reported its failed start.
        Assert.Equal(["initialize False", "fail rewarded NotInitialized"], log);
    }

    [Fact]
    public void OnlyOneAdShowsAtATimeAndTheLayerOutlivesSceneSwitches()
    {
        using var host = Host.Start(rt =>
        {
            rt.SetService(new AdSettings { LoadDelay = 0, Seed = 1 });
            rt.Scenes.Register("A", b => b.Step(() => new GameObject("a")));
            rt.Scenes.Register("B", b => b.Step(() => new GameObject("b")));
        }, "A");
        var net = AdServices.CachingNetwork;
        net.CacheRewardedVideo(AdLocation.Default);
        net.CacheInterstitial(AdLocation.Default);
        host.Step();
        var log = Record(net);
        net.ShowRewardedVideo(AdLocation.Default);
        var first = AdScreen.Instance.Current;
        // The video is still up, so this show is refused with ShowFailed; it also reports a close,
        // which releases a caller that waits for one.
        net.ShowInterstitial(AdLocation.Default);
        SceneManager.LoadScene("B");
        host.Step(2);
        Assert.Same(first, AdScreen.Instance.Current);
        Assert.Contains("fail interstitial ShowFailed", log);
        Assert.Contains("close interstitial", log);
    }

    [Fact]
    public void AFaultyHandlerIsLoggedAndTheOthersStillHear()
    {
        using var host = Start(new AdSettings { LoadDelay = 0, Seed = 1 });
        var lines = new LogCapture();
        Log.AddSink(lines);
        var net = AdServices.CachingNetwork;
        var heard = 0;
        // This handler throws while the interstitial event is delivered; both loads finish in one
        // step, so the rewarded handler counts only if delivery goes on after the exception.
        net.DidCacheInterstitial += _ => throw new InvalidOperationException("boom");
        net.DidCacheRewardedVideo += _ => heard++;
        net.CacheInterstitial(AdLocation.Default);
        net.CacheRewardedVideo(AdLocation.Default);
        host.Step();
        Assert.Equal(1, heard);
        Assert.True(lines.Contains("DidCacheInterstitial failed"));
    }
}
