/*
 * Checks which ad network is asked, and in what order, when a mission ends or a level loads. The
 * tests run on a scripted AdsRig, which sets what is ready and records each query, cache and show
 * call as text, so the rules are judged by that record. The two order tables restate the expected
 * rule for each level index, and the large theory replays them against all readiness combinations.
 * The remaining tests cover the house ad fallback, the share of the random order and the counter
 * behind loading ads.
 */
using Kerbside.Engine.Core;
using Kerbside.Game.Ads;

namespace Kerbside.Game.Tests.Ads;

/// <summary>
/// The rules and their loading counter are static, so these tests must not run in parallel with
/// others that use them.
/// </summary>
[Collection("run")]
public class AdsOnMissionStatusTests
{
    // The networks each rule asks, in order: K = the video-ad service, T = the caching network.
    private static readonly string[] CompleteOrder =
    [
        "", "KKT", "KTK", "KTK", "KKT", "KTK", "", "KTK", "KKK", "KTK",
        "KKT", "KTK", "KKT", "KKT", "KTK", "TKK", "KKT", "TKK", "KKT", "KKT",
    ];

    /// <summary>
    /// The position is the level index, and an empty entry means the random order. Entry 1, "TKK",
    /// asks the caching network once and then the video service twice.
    /// </summary>
    private static readonly string[] FailOrder =
    [
        "", "TKK", "KKT", "TKK", "", "KKT", "TKK", "", "TKK", "TKK",
        "TKK", "", "", "KTK", "TKK", "TKK", "KKK", "TKK", "", "TKK",
    ];

    /// <summary>
    /// Gives 2 × 23 × 4 = 184 cases. The indexes -1, 20 and 21 lie outside the 20 entries and show
    /// that such levels use the random order too.
    /// </summary>
    public static TheoryData<bool, int, bool, bool> Rows()
    {
        var data = new TheoryData<bool, int, bool, bool>();
        foreach (var complete in new[] { true, false })
        {
            for (var index = -1; index <= 21; index++)
            {
                foreach (var (k, t) in new[] { (true, true), (true, false), (false, true), (false, false) })
                {
                    data.Add(complete, index, k, t);
                }
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Rows))]
    public void EveryRuleAsksTheNetworksInItsOrderAndStopsAtTheFirstReady(bool complete, int index, bool korvoReady, bool tessarReady)
    {
        using var rig = new AdsRig(scripted: true);
        rig.Korvo!.InterstitialReady = korvoReady;
        rig.Tessar!.InterstitialReady = tessarReady;
        var orders = complete ? CompleteOrder : FailOrder;
        var order = index >= 0 && index < orders.Length ? orders[index] : "";
        // A fixed seed keeps the random cases the same from run to run.
        Rng.Seed(3);
        rig.Calls.Clear();
        if (complete)
        {
            AdsOnMissionStatus.AdOnMissionComplete(index);
        }
        else
        {
            AdsOnMissionStatus.AdOnMissionFailed(index);
        }
        // Turns the recorded queries into letters like those in the tables. Cache requests are
        // left out, as they follow from a query and are no step of the rule.
        var queries = rig.Calls.Where(c => c.Contains("query", StringComparison.Ordinal))
            .Select(c => c.StartsWith("korvo", StringComparison.Ordinal) ? 'K' : 'T');
        var shows = rig.Calls.Where(c => c.Contains("show", StringComparison.Ordinal)).ToList();
        if (order.Length == 0)
        {
            // The random order: one network at most, never a house ad.
            Assert.True(shows.Count <= 1);
            // Exactly one ad shows if either network is ready, even when the one asked first has
            // nothing.
            Assert.Equal(korvoReady || tessarReady, shows.Count == 1);
            Assert.Empty(AdsRig.HouseAds);
            return;
        }
        // Walks the order up to the first ready network. For "KKT" with only T ready, this gives
        // "KKT" and winner T.
        var expected = "";
        char? winner = null;
        foreach (var n in order)
        {
            expected += n;
            if ((n == 'K' && korvoReady) || (n == 'T' && tessarReady))
            {
                winner = n;
                break;
            }
        }
        // The show operation itself asks its network once more before showing.
        Assert.Equal(expected + winner, string.Concat(queries));
        if (winner is { } w)
        {
            Assert.Equal([w == 'K' ? "korvo show interstitial" : "tessar show interstitial"], shows);
            Assert.Empty(AdsRig.HouseAds);
        }
        else
        {
            Assert.Empty(shows);
            Assert.Single(AdsRig.HouseAds);
        }
    }

    /// <summary>
    /// Both indexes hold "KKK". The caching network is ready but must not be asked, so the house ad
    /// shows although an ad was available.
    /// </summary>
    [Theory]
    [InlineData(true, 8)]
    [InlineData(false, 16)]
    public void ListsThatNeverAskTheCachingNetworkFallBackToAHouseAd(bool complete, int index)
    {
        using var rig = new AdsRig(scripted: true);
        rig.Tessar!.InterstitialReady = true;
        rig.Calls.Clear();
        if (complete)
        {
            AdsOnMissionStatus.AdOnMissionComplete(index);
        }
        else
        {
            AdsOnMissionStatus.AdOnMissionFailed(index);
        }
        Assert.DoesNotContain(rig.Calls, c => c.StartsWith("tessar", StringComparison.Ordinal));
        Assert.Single(AdsRig.HouseAds);
    }

    [Fact]
    public void WithoutAHouseAdControllerAnEmptyListShowsNothing()
    {
        using var rig = new AdsRig(scripted: true, withHouseAds: false);
        AdsOnMissionStatus.AdOnMissionComplete(1);
        Assert.DoesNotContain(rig.Calls, c => c.Contains("show", StringComparison.Ordinal));
    }

    [Fact]
    public void RandomOrderPutsTheVideoServiceFirstAboutOneTimeInFive()
    {
        using var rig = new AdsRig(scripted: true);
        // With both networks ready, the first one asked always shows, so counting shows counts the
        // orders drawn.
        rig.Korvo!.InterstitialReady = true;
        rig.Tessar!.InterstitialReady = true;
        Rng.Seed(9);
        rig.Calls.Clear();
        const int draws = 2000;
        for (var i = 0; i < draws; i++)
        {
            AdsOnMissionStatus.ShowRadomAdFromAll();
        }
        var korvo = rig.Calls.Count(c => c == "korvo show interstitial");
        Assert.Equal(draws, korvo + rig.Calls.Count(c => c == "tessar show interstitial"));
        // The expected share is 21 percent, or 420 of 2000 draws, and the range 340 to 500 allows
        // for chance.
        Assert.InRange(korvo, 0.21 * draws - 80, 0.21 * draws + 80);
    }

    [Fact]
    public void LoadingAdComesEverySecondLoadOrAtTheFirstReadyOneAfter()
    {
        using var rig = new AdsRig(scripted: true);
        int Shown() => rig.Calls.Count(c => c.Contains("show interstitial", StringComparison.Ordinal));
        AdsOnMissionStatus.LevelLoadingAd();
        Assert.Equal(0, Shown());
        AdsOnMissionStatus.LevelLoadingAd(); // second load, nothing ready
        Assert.Equal(0, Shown());
        // With nothing to show, the counter is not reset, so the next load tries again instead of
        // waiting two more.
        Assert.Equal(2, AdsOnMissionStatus.LoadingAdCounter);
        rig.Tessar!.InterstitialReady = true;
        AdsOnMissionStatus.LevelLoadingAd(); // third load tries again
        Assert.Equal(["tessar show interstitial"], rig.Calls.Where(c => c.Contains("show", StringComparison.Ordinal)));
        Assert.Equal(0, AdsOnMissionStatus.LoadingAdCounter);
        rig.Korvo!.InterstitialReady = true;
        // The show set the counter back to zero. This is a first load again and shows nothing,
        // though both networks are ready.
        AdsOnMissionStatus.LevelLoadingAd();
        Assert.Equal(1, Shown());
        AdsOnMissionStatus.LevelLoadingAd();
        // On the second load both are ready and the video service wins, so it is asked first.
        Assert.Equal("korvo show interstitial", rig.Calls.Last(c => c.Contains("show", StringComparison.Ordinal)));
    }
}
