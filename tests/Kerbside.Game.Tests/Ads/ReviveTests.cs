/*
 * Plays a wreck and its revive offer from the first hit to the outcome, once for each ad network.
 * Fixture starts a host whose Gameplay scene is put together by Build, Wreck takes the car to the
 * offer, and Click queues pointer events that the host polls. The tests then step the host and
 * read the HUD, the ad on screen, the time scale and the log. Wreck has to come before the click
 * on Reward, because that button sits on a panel that is hidden until the offer opens.
 */
using Kerbside.Engine.Ads;
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Storage;
using Kerbside.Engine.UI;
using Kerbside.Game.Ads;
using Kerbside.Game.Content;
using Kerbside.Game.Core;
using Kerbside.Game.Level;
using Kerbside.Game.Shop;
using Kerbside.Game.Tests.Level;

namespace Kerbside.Game.Tests.Ads;

/// <summary>
/// The revive road through the real HUD, damage counter, ad managers, local networks and the
/// full-screen ad layer: a wreck on level 0, the offer, the video, and what follows it.
/// </summary>
[Collection("run")]
public class ReviveTests
{
    private const double VideoSeconds = 3;

    private sealed class Fixture : IDisposable
    {
        public readonly PointerInput Pointer = new();
        public readonly LogCapture Log = new();

        public Fixture(string network)
        {
            Host = Host.Start(rt =>
            {
                // The sink goes in before the scene is built, so messages logged during the build
                // are captured as well.
                Engine.Core.Log.AddSink(Log);
                Prefs.Install(rt, new MemoryPreferenceStore());
                UiModule.Install(rt);
                rt.SetService(new AdSettings
                {
                    LoadDelay = 0.5,
                    VideoSeconds = VideoSeconds,
                    Seed = 4,
                    // Only one network serves, so each road is played on the network the case names.
                    Faults = network == "Tessar" ? new HashSet<AdOperation>() : new HashSet<AdOperation> { AdOperation.Cache },
                });
                rt.Scenes.Register("Gameplay", b => b.Step(() => Build(network)));
            }, "Gameplay");
            Host.Input = Pointer;
            Host.Step();
        }

        public Host Host { get; }

        public UIHandler Hud { get; private set; } = null!;

        public CollisionHandler Damage { get; private set; } = null!;

        public IWidgetDriver Driver => Runtime.Current.GetService<IWidgetDriver>()!;

        public string Timer => Hud.timerVal!.text;

        public void Click(string path) => PointerClicks.Click(Host, Pointer.Add, path);

        private void Build(string network)
        {
            HudStandIn.Missions();
            GameRun.Create<StoreManager>();
            GameRun.Create<UltimatePluginManager>();
            // This is the other half of the network choice: the "Tessar" case leaves Korvo without
            // an ID, and the "Korvo" case makes the caching network fail through the Cache fault.
            GameRun.Create<Korvo_MobileAds>(k => k.KorvoAdsID = network == "Korvo" ? "1234567" : "");
            GameRun.Create<Tessar_MobileAds>();
            HudStandIn.Section(90f);

            var canvas = Ui.Canvas("Canvas").transform;
            // Each panel comes out hidden under the canvas; the timer is switched on again below
            // because it has to be visible from the start.
            GameObject Panel(string name) => HudStandIn.Hidden(canvas, name);

            Hud = HudStandIn.Handler(canvas);
            Hud.timerVal = Panel("timerVal").AddComponent<Text>();
            Hud.timerVal.gameObject.SetActive(true);
            Hud.beforeFail = Panel("beforeFail").AddComponent<Image>();
            // The button is a child of the offer panel, so it shows and hides with it, and its
            // size gives the pointer click an area to hit.
            var reward = new GameObject("Reward", new RectTransform());
            reward.transform.SetParent(Hud.beforeFail.transform, false);
            ((RectTransform)reward.transform).sizeDelta = new System.Numerics.Vector2(300, 120);
            reward.AddComponent<Image>();
            reward.AddComponent<Button>().onClick.AddPersistent(Hud, nameof(UIHandler.Reward));

            var car = new GameObject("Car") { tag = CollisionHandler.PlayerTag };
            Damage = car.AddComponent<CollisionHandler>();
            Damage.damage = Panel("damage").AddComponent<Text>();
            // Activation comes last, once the texts, the offer panel and the damage counter are
            // wired, so code that runs on activation finds them set.
            Hud.gameObject.SetActive(true);
        }

        /// <summary>Level 0 takes 35 a hit: the third wrecks the car and opens the revive offer.</summary>
        public void Wreck()
        {
            Hud.LetsStart();
            Damage.enabled = true;
            Host.StepSeconds(0.6);
            // The damage goes 35, 70, 105. The wait also follows the last hit, so part of the
            // offer's own waiting time may be used up when this method returns.
            for (var i = 0; i < 3; i++)
            {
                Damage.OnHit("Environment", "Wall");
                Host.StepSeconds(3.05);
            }
        }

        public void Dispose() => Host.Dispose();
    }

    [Theory]
    [InlineData("Tessar")]
    [InlineData("Korvo")]
    public void WatchedToTheEndTheCarIsRepairedAndTheCountdownRunsOn(string network)
    {
        using var f = new Fixture(network);
        f.Wreck();
        Assert.True(f.Hud.beforeFail!.gameObject.activeInHierarchy);
        // The offer freezes game time, so what happens next has to advance without it.
        Assert.Equal(0f, Time.timeScale);
        f.Click("Reward");
        Assert.True(AdScreen.Instance.IsShowing);
        Assert.Equal(network == "Tessar" ? "Tessar Network" : "Korvo Ads", AdScreen.Instance.Current!.Network);
        Assert.False(f.Hud.beforeFail.gameObject.activeInHierarchy);
        var frozen = f.Timer;
        f.Host.StepSeconds(VideoSeconds + 4); // longer than the offer's 6 s: its wait was cancelled
        Assert.Equal(frozen, f.Timer);
        Assert.Equal("REWARD EARNED", f.Driver.TextAt("AdReward"));
        f.Click("CloseAd");
        // One more frame is stepped after the close before the game is expected to be running
        // again.
        f.Host.Step();
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(0, f.Damage.damagAmount);
        // Two seconds of running game time are enough for the timer text to differ from the one
        // frozen during the ad.
        f.Host.StepSeconds(2);
        Assert.NotEqual(frozen, f.Timer);
        Assert.False(f.Hud.isGameFail);
        Assert.False(f.Hud.Fail!.activeInHierarchy);

        // A revived player who then runs out of time fails like anyone else.
        f.Host.StepUntil(() => f.Hud.isGameFail, 60 * 120);
        // The result of StepUntil is not checked, so these two asserts are what fails if the
        // mission has not ended within 7200 frames.
        Assert.Equal("00:00", f.Timer);
        Assert.True(f.Log.Contains("mission failed"));
    }

    [Theory]
    [InlineData("Tessar")]
    [InlineData("Korvo")]
    public void ClosedEarlyTheMissionFails(string network)
    {
        using var f = new Fixture(network);
        f.Wreck();
        f.Click("Reward");
        // One second is well inside the 3 s video, so the button still offers a skip and no reward
        // has been earned.
        f.Host.StepSeconds(1);
        Assert.Equal("SKIP", f.Driver.TextAt("CloseAd"));
        f.Click("CloseAd");
        f.Host.StepSeconds(0.6);
        Assert.True(f.Hud.isGameFail);
        Assert.True(f.Hud.Fail!.activeInHierarchy);
        // Failing also has to unfreeze the game, just as a revival does.
        Assert.Equal(1f, Time.timeScale);
        Assert.True(f.Log.Contains("mission failed"));
        // The comparison works both ways: the line must be logged on the Korvo road and must be
        // absent on the Tessar road.
        Assert.Equal(network == "Korvo", f.Log.Contains("The ad was skipped before reaching the end."));
    }
}
