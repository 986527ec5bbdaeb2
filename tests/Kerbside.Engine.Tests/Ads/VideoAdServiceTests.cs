/*
 * Drives the local video ad service inside a running host and checks when placements become ready,
 * which result a show reports and what keeps them from loading. Each test hands its AdSettings to
 * the host, takes the service from AdServices.VideoAds, calls Initialize, then steps the host so
 * that load delays and queued results can play out. A shown ad is reached through
 * AdScreen.Instance.Current, and its result arrives on a later step, not inside Close.
 */
using Kerbside.Engine.Ads;
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;

namespace Kerbside.Engine.Tests.Ads;

/// <summary>
/// Classes in one xUnit collection do not run in parallel, which these tests need because
/// Time.timeScale, AdServices and AdScreen are static state.
/// </summary>
[Collection("run")]
public class VideoAdServiceTests
{
    private const string Rewarded = LocalVideoAdService.RewardedPlacement;

    /// <summary>
    /// The settings are registered in the start callback, so they are in place before a test first
    /// asks for the ad service.
    /// </summary>
    private static Host Start(AdSettings settings) => Host.Start(rt => rt.SetService(settings));

    [Fact]
    public void PlacementsLoadOnRealTimeOnceStarted()
    {
        using var host = Start(new AdSettings { LoadDelay = 1.0, Seed = 3 });
        var ads = AdServices.VideoAds;
        // Two seconds is twice the load delay, so a placement still not ready shows that loading
        // waits for Initialize.
        host.StepSeconds(2);
        Assert.False(ads.IsReady());
        ads.Initialize("1234567", testMode: true);
        Assert.True(ads.IsInitialized);
        Assert.True(ads.TestMode);
        // Scaled time stands still from here, yet the load completes: 0.9 s falls short of the 1.0
        // s delay and 0.9 + 0.2 = 1.1 s passes it.
        Time.timeScale = 0f;
        host.StepSeconds(0.9);
        Assert.False(ads.IsReady(Rewarded));
        host.StepSeconds(0.2);
        Assert.True(ads.IsReady());
        Assert.True(ads.IsReady(Rewarded));
        Assert.False(ads.IsReady("unknownPlacement"));
    }

    [Theory]
    [InlineData(true, ShowResult.Finished)]
    [InlineData(false, ShowResult.Skipped)]
    public void RewardedVideoReportsFinishedOrSkippedAndReloads(bool watch, ShowResult expected)
    {
        using var host = Start(new AdSettings { LoadDelay = 0.5, VideoSeconds = 2, Seed = 3 });
        var ads = AdServices.VideoAds;
        ads.Initialize("1234567", testMode: false);
        host.StepSeconds(0.6);
        var results = new List<ShowResult>();
        ads.Show(Rewarded, results.Add);
        var ad = AdScreen.Instance.Current!;
        Assert.False(ad.TestMode);
        Assert.False(ads.IsReady(Rewarded));
        // 2.05 s runs just past the 2 s video, so closing counts as finished; 0.5 s leaves it
        // partly watched, so closing counts as skipped.
        host.StepSeconds(watch ? 2.05 : 0.5);
        ad.Close();
        Assert.Empty(results); // results arrive with the engine's next drain, on the main thread
        host.Step();
        Assert.Equal([expected], results);
        host.StepSeconds(0.6);
        Assert.True(ads.IsReady(Rewarded));
    }

    [Fact]
    public void ShowingWithNothingReadyFailsAndTheDefaultShowNeedsNoCallback()
    {
        using var host = Start(new AdSettings { LoadDelay = 0, CloseDelay = 1, Seed = 3 });
        var ads = AdServices.VideoAds;
        var results = new List<ShowResult>();
        // Nothing is loaded before Initialize, yet the callback still gets its answer, Failed, on
        // the next step.
        ads.Show(Rewarded, results.Add);
        host.Step();
        Assert.Equal([ShowResult.Failed], results);
        ads.Initialize("1234567", false);
        host.Step();
        ads.Show();
        var card = AdScreen.Instance.Current!;
        Assert.Equal(AdFormat.Interstitial, card.Format);
        // Close returns false and leaves the card up until the CloseDelay of 1 s has passed.
        Assert.False(card.Close());
        host.StepSeconds(1.0);
        Assert.True(card.Close());
        // The list still holds just the earlier Failed, so the show without a callback reported
        // nothing to it.
        Assert.Equal(ShowResult.Failed, Assert.Single(results));
    }

    [Theory]
    [InlineData(AdOutcome.Finished, ShowResult.Finished)]
    [InlineData(AdOutcome.Skipped, ShowResult.Skipped)]
    [InlineData(AdOutcome.Failed, ShowResult.Failed)]
    public void ForcedOutcomesReachTheResultCallback(AdOutcome outcome, ShowResult expected)
    {
        using var host = Start(new AdSettings { LoadDelay = 0, VideoSeconds = 1, Outcome = outcome, Seed = 3 });
        var ads = AdServices.VideoAds;
        ads.Initialize("1234567", false);
        host.Step();
        var results = new List<ShowResult>();
        ads.Show(Rewarded, results.Add);
        // Nobody closes the ad here: 1.1 s outlasts the 1 s video, and the forced outcome arrives
        // without a Close.
        host.StepSeconds(1.1);
        Assert.Equal([expected], results);
    }

    [Fact]
    public void NoneReadyAndMissingGameIdNeverLoad()
    {
        using var host = Start(new AdSettings { LoadDelay = 0, RetryDelay = 0.5, Outcome = AdOutcome.NoneReady, Seed = 3 });
        var lines = new LogCapture();
        Log.AddSink(lines);
        var ads = (LocalVideoAdService)AdServices.VideoAds;
        ads.Initialize("", false);
        Assert.False(ads.IsInitialized);
        Assert.True(lines.Contains("no game identifier"));
        ads.Initialize("1234567", false);
        ads.Initialize("other", true); // a second start changes nothing
        Assert.Equal("1234567", ads.GameId);
        // Three seconds leaves room for several retries 0.5 s apart, and none may succeed.
        host.StepSeconds(3);
        Assert.False(ads.IsReady());
        Assert.False(ads.IsReady(Rewarded));
    }

    [Fact]
    public void PartialFillRetriesUntilAPlacementLoads()
    {
        using var host = Start(new AdSettings { LoadDelay = 0, RetryDelay = 0.5, FillRate = 0.3, Seed = 11 });
        var ads = AdServices.VideoAds;
        ads.Initialize("1234567", false);
        // Both placements must be ready at the same moment, within a limit of 60 * 30 = 1800.
        Assert.True(host.StepUntil(() => ads.IsReady() && ads.IsReady(Rewarded), 60 * 30));
    }
}
