/*
 * Checks how a house ad is chosen by weight and how its display appears, is tapped, is closed and
 * goes away. The choice is tested by calling the static CustomAdsController.Choose with made-up
 * entries and a supplied draw function. The display tests start an AdsRig, replace or keep the
 * controller's adsData, call ShowAd and count the CustomAdsURL objects in the scene.
 */
using Kerbside.Engine.Core;
using Kerbside.Game.Ads;

namespace Kerbside.Game.Tests.Ads;

/// <summary>
/// xUnit runs the classes of one collection one after another, which these need because the rig
/// works through static state such as Prefs, Time and the managers' Instance.
/// </summary>
[Collection("run")]
public class HouseAdTests
{
    private static CustomAdsData Entry(string link, int priority) => new() { urlGameLink = link, priorityToShow = priority };

    [Fact]
    public void WeightsShareTheDrawsInProportion()
    {
        // The weights add up to 400, so 4000 draws should give about 1000, 1000 and 2000.
        var entries = new[] { Entry("a", 100), Entry("b", 100), Entry("c", 200) };
        var random = new Random(4);
        var counts = new Dictionary<string, int> { ["a"] = 0, ["b"] = 0, ["c"] = 0 };
        for (var i = 0; i < 4000; i++)
        {
            counts[CustomAdsController.Choose(entries, random.Next)!.urlGameLink]++;
        }
        Assert.InRange(counts["a"], 880, 1120);
        Assert.InRange(counts["b"], 880, 1120);
        Assert.InRange(counts["c"], 1850, 2150);
    }

    [Theory]
    [InlineData(new[] { 0, 100 }, 1)]
    [InlineData(new[] { 100, 0 }, 0)]
    [InlineData(new[] { 50 }, 0)]
    public void EveryDrawPicksAnEntryWithWeightAndNeverOneWithout(int[] priorities, int only)
    {
        var entries = priorities.Select((p, i) => Entry(i.ToString(), p)).ToArray();
        // Each draw from 0 to total - 1 is tried in turn. With { 0, 100 }, draw 0 must already
        // skip the weightless entry and land on index 1.
        var total = priorities.Sum();
        for (var r = 0; r < total; r++)
        {
            Assert.Same(entries[only], CustomAdsController.Choose(entries, _ => r));
        }
    }

    [Fact]
    public void AnEmptyListOrZeroTotalShowsNothing()
    {
        Assert.Null(CustomAdsController.Choose([], _ => 0));
        Assert.Null(CustomAdsController.Choose([Entry("a", 0)], _ => 0));
        using var rig = new AdsRig(scripted: true);
        CustomAdsController.Instance!.adsData = [];
        CustomAdsController.Instance.ShowAd();
        Assert.Empty(AdsRig.HouseAds);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TapOpensTheLinkAndRemovesTheDisplayWhileCloseOnlyRemovesIt(bool tap)
    {
        using var rig = new AdsRig(scripted: true);
        var entry = HouseAds.Entries()[1];
        // A list of one entry fixes the choice, so the title, picture and link can be compared
        // exactly.
        CustomAdsController.Instance!.adsData = [entry];
        CustomAdsController.Instance.ShowAd();
        rig.Host.Step();
        var shown = Assert.Single(AdsRig.HouseAds);
        Assert.Null(shown.transform.parent);
        Assert.Equal(entry.urlGameLink, shown.url);
        Assert.Equal("ORCHARD DASH", rig.Driver.TextAt("CustomAdsDisplay/OpenURL/GameTitle"));
        Assert.Same(entry.gameSourceImage, shown.Picture);
        rig.Click(tap ? "CustomAdsDisplay/OpenURL" : "CustomAdsDisplay/Close");
        Assert.Empty(AdsRig.HouseAds);
        Assert.Equal(tap ? [entry.urlGameLink] : [], rig.Links.Opened);
    }

    [Fact]
    public void HouseAdsGoWithTheirScene()
    {
        using var rig = new AdsRig(scripted: true);
        CustomAdsController.Instance!.ShowAd();
        CustomAdsController.Instance.ShowAd();
        Assert.Equal(2, AdsRig.HouseAds.Count);
        // The displays go once the next step has run, while the controller outlives the change of
        // scene.
        SceneManager.LoadScene("Other");
        rig.Host.Step();
        Assert.Empty(AdsRig.HouseAds);
        Assert.NotNull(CustomAdsController.Instance);
    }
}
