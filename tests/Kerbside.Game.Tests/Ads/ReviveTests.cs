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

        public void Click(string path)
        {
            var at = Driver.PointerTarget(path);
            Pointer.Add(InputEventKind.PointerDown, at);
            Host.Step();
            Pointer.Add(InputEventKind.PointerUp, at);
            Host.Step();
        }

        private void Build(string network)
        {
            void Manager<T>(Action<T>? fill = null)
                where T : Behaviour, new()
            {
                var go = new GameObject(typeof(T).Name);
                go.SetActive(false);
                var m = go.AddComponent<T>();
                fill?.Invoke(m);
                go.SetActive(true);
            }

            Manager<MissionManager>(m => m.TotalMissions = Catalogues.Default.Missions.CreateMissions());
            Manager<StoreManager>();
            Manager<UltimatePluginManager>();
            Manager<Korvo_MobileAds>(k => k.KorvoAdsID = network == "Korvo" ? "1234567" : "");
            Manager<Tessar_MobileAds>();

            var section = new GameObject("Section");
            section.SetActive(false);
            var lm = section.AddComponent<LevelManager>();
            lm.timeForLevel = 90f;
            section.SetActive(true);

            var canvas = new GameObject("Canvas", new RectTransform());
            canvas.AddComponent<Canvas>();
            GameObject Panel(string name)
            {
                var go = new GameObject(name, new RectTransform());
                go.transform.SetParent(canvas.transform, false);
                go.SetActive(false);
                return go;
            }

            var hudObject = new GameObject("UIHandler");
            hudObject.SetActive(false);
            Hud = hudObject.AddComponent<UIHandler>();
            Hud.Complete = Panel("Complete");
            Hud.Fail = Panel("Fail");
            Hud.Pause = Panel("Pause");
            Hud.GuideLinePanel = Panel("GuideLinePanel");
            Hud.timerVal = Panel("timerVal").AddComponent<Text>();
            Hud.timerVal.gameObject.SetActive(true);
            Hud.beforeFail = Panel("beforeFail").AddComponent<Image>();
            var reward = new GameObject("Reward", new RectTransform());
            reward.transform.SetParent(Hud.beforeFail.transform, false);
            ((RectTransform)reward.transform).sizeDelta = new System.Numerics.Vector2(300, 120);
            reward.AddComponent<Image>();
            reward.AddComponent<Button>().onClick.AddPersistent(Hud, nameof(UIHandler.Reward));

            var car = new GameObject("Car") { tag = CollisionHandler.PlayerTag };
            Damage = car.AddComponent<CollisionHandler>();
            Damage.damage = Panel("damage").AddComponent<Text>();
            hudObject.SetActive(true);
        }

        /// <summary>Level 0 takes 35 a hit: the third wrecks the car and opens the revive offer.</summary>
        public void Wreck()
        {
            Hud.LetsStart();
            Damage.enabled = true;
            Host.StepSeconds(0.6);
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
        f.Host.Step();
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(0, f.Damage.damagAmount);
        f.Host.StepSeconds(2);
        Assert.NotEqual(frozen, f.Timer);
        Assert.False(f.Hud.isGameFail);
        Assert.False(f.Hud.Fail!.activeInHierarchy);

        // A revived player who then runs out of time fails like anyone else.
        f.Host.StepUntil(() => f.Hud.isGameFail, 60 * 120);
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
        f.Host.StepSeconds(1);
        Assert.Equal("SKIP", f.Driver.TextAt("CloseAd"));
        f.Click("CloseAd");
        f.Host.StepSeconds(0.6);
        Assert.True(f.Hud.isGameFail);
        Assert.True(f.Hud.Fail!.activeInHierarchy);
        Assert.Equal(1f, Time.timeScale);
        Assert.True(f.Log.Contains("mission failed"));
        Assert.Equal(network == "Korvo", f.Log.Contains("The ad was skipped before reaching the end."));
    }
}
