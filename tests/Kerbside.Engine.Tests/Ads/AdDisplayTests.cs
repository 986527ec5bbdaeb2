/*
 * Plays ads through a stepped run and checks what a player sees and can press. A Fixture starts a
 * Host with the test's AdSettings, builds a game button under the ad layer and feeds pointer
 * events from a queue, while AdInputTests holds a key instead. The tests take a network from
 * AdServices, cache or initialise, step once so the ad is ready, show it, and then step the host
 * to move time on before they read widgets or state.
 */
using System.Numerics;
using Kerbside.Engine.Ads;
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Tests.Core;
using Kerbside.Engine.UI;

namespace Kerbside.Engine.Tests.Ads;

/// <summary>
/// Runtime.Current, AdServices and Time are static, so the shared collection keeps xUnit from
/// running this class in parallel with the others that start a run.
/// </summary>
[Collection("run")]
public class AdDisplayTests
{
    private sealed class Pointer : IInputSource
    {
        private readonly Queue<InputEvent> pending = new();

        public void Add(InputEventKind kind, Vector2 at) => pending.Enqueue(new InputEvent(kind, Position: at));

        /// <summary>
        /// Hands over at most one queued event per poll, so a press and a release queued together
        /// still reach the game in separate polls.
        /// </summary>
        public void Poll(InputState state)
        {
            if (pending.TryDequeue(out var e))
            {
                state.Apply(e);
            }
        }
    }

    private sealed class Fixture : IDisposable
    {
        public readonly Pointer Input = new();

        public Fixture(AdSettings settings)
        {
            Host = Host.Start(rt =>
            {
                rt.SetService(settings);
                UiModule.Install(rt);
                rt.Scenes.Register("Game", b => b.Step(() =>
                {
                    var canvas = new GameObject("GameCanvas", new RectTransform()).AddComponent<Canvas>();
                    canvas.sortingOrder = 100;
                    var go = new GameObject("GameButton", new RectTransform());
                    go.transform.SetParent(canvas.transform, false);
                    var rt2 = (RectTransform)go.transform;
                    // Anchors from zero to one with no extra size stretch the button over its
                    // whole canvas, so a press that gets past the ad at any point would raise
                    // GamePresses.
                    rt2.anchorMin = Vector2.Zero;
                    rt2.anchorMax = Vector2.One;
                    rt2.sizeDelta = Vector2.Zero;
                    go.AddComponent<Image>();
                    go.AddComponent<Button>().onClick.AddListener(() => GamePresses++);
                }));
                rt.Scenes.Register("Other", b => b.Step(() => new GameObject("other")));
            }, "Game");
            Host.Input = Input;
            Host.Step();
        }

        public Host Host { get; }

        public int GamePresses { get; private set; }

        public IWidgetDriver Driver => Runtime.Current.GetService<IWidgetDriver>()!;

        /// <summary>Clicks the widget at the path through the real pointer routing.</summary>
        public void Click(string path)
        {
            // PointerTarget throws a ScriptException for a widget that is hidden or covered, so a
            // click through here also proves that the widget can be reached.
            var at = Driver.PointerTarget(path);
            Input.Add(InputEventKind.PointerDown, at);
            Host.Step();
            Input.Add(InputEventKind.PointerUp, at);
            Host.Step();
        }

        public void ClickAt(Vector2 at)
        {
            Input.Add(InputEventKind.PointerDown, at);
            Host.Step();
            Input.Add(InputEventKind.PointerUp, at);
            Host.Step();
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void RewardedVideoShowsProgressSkipsAndEarnsItsRewardAtTheEnd()
    {
        using var f = new Fixture(new AdSettings { LoadDelay = 0, VideoSeconds = 2, Seed = 1 });
        var net = AdServices.CachingNetwork;
        var completed = 0;
        net.DidCompleteRewardedVideo += (_, _) => completed++;
        net.CacheRewardedVideo(AdLocation.Default);
        f.Host.Step();
        // The game is frozen here, yet the steps below still move the video on: ad time does not
        // follow timeScale.
        Time.timeScale = 0f;
        net.ShowRewardedVideo(AdLocation.Default);
        f.Host.Step();
        Assert.Equal("SKIP", f.Driver.TextAt("CloseAd"));
        Assert.Throws<ScriptException>(() => f.Driver.PointerTarget("AdReward")); // not shown before the end
        f.Host.StepSeconds(1);
        var fill = GameObject.Find("AdProgressFill")!.GetComponent<Image>()!;
        // One second of a two-second video fills about half the bar; the upper bound leaves room
        // for the frame stepped before it.
        Assert.InRange(fill.fillAmount, 0.45f, 0.6f);
        // 1 s and 1.05 s add up to 2.05 s, just past the end at 2 s, where SKIP turns into CLOSE
        // and the reward appears.
        f.Host.StepSeconds(1.05);
        Assert.Equal("CLOSE", f.Driver.TextAt("CloseAd"));
        Assert.Equal("REWARD EARNED", f.Driver.TextAt("AdReward"));
        f.Click("CloseAd");
        Assert.False(AdScreen.Instance.IsShowing);
        Assert.Equal(1, completed);
        Assert.Null(GameObject.Find("AdPanel"));
    }

    [Fact]
    public void InterstitialCardCountsDownBeforeItsCloseButtonAndTakesEveryPress()
    {
        using var f = new Fixture(new AdSettings { LoadDelay = 0, CloseDelay = 2, Seed = 1 });
        var ads = AdServices.VideoAds;
        ads.Initialize("1234567", testMode: true);
        f.Host.Step();
        ads.Show();
        f.Host.Step();
        Assert.Equal("2", f.Driver.TextAt("AdCountdown"));
        Assert.Contains("TEST AD", f.Driver.TextAt("AdCaption"), StringComparison.Ordinal);
        Assert.Throws<ScriptException>(() => f.Driver.PointerTarget("CloseAd"));
        Assert.Throws<ScriptException>(() => f.Driver.PointerTarget("GameButton")); // covered by the ad
        f.ClickAt(new Vector2(20, 20)); // outside the card, on the blocker
        Assert.Equal(0, f.GamePresses);
        f.Click("ClickAd");
        Assert.Equal(1, AdScreen.Instance.Current!.Clicks);
        // Two steps of 1.0 s use up the CloseDelay of 2: the text goes from 2 to 1, then CloseAd
        // can be pressed, where PointerTarget threw before.
        f.Host.StepSeconds(1.0);
        Assert.Equal("1", f.Driver.TextAt("AdCountdown"));
        f.Host.StepSeconds(1.0);
        f.Click("CloseAd");
        Assert.False(AdScreen.Instance.IsShowing);
        f.Click("GameButton");
        Assert.Equal(1, f.GamePresses);
    }

    /// <summary>
    /// A tap that was under way when the card appeared (read in the frame after it was first
    /// drawn, or pressed on the game before it) is no click on the ad; the next tap is.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void APressThatBeganBeforeTheCardAppearedIsNoClickOnTheAd(bool pressedOnTheGame)
    {
        using var f = new Fixture(new AdSettings { LoadDelay = 0, CloseDelay = 2, Seed = 1 });
        var ads = AdServices.VideoAds;
        ads.Initialize("1234567", testMode: true);
        f.Host.Step();
        var centre = new Vector2(960f, 540f);
        // With true the press lands on the game button before Show; with false it lands on the
        // card in the frame after the one that first drew it. The release comes with the ad up in
        // both cases.
        if (pressedOnTheGame)
        {
            f.Input.Add(InputEventKind.PointerDown, centre);
            f.Host.Step();
        }
        ads.Show();
        f.Host.Step();
        if (!pressedOnTheGame)
        {
            f.Input.Add(InputEventKind.PointerDown, centre);
            f.Host.Step();
        }
        f.Input.Add(InputEventKind.PointerUp, centre);
        f.Host.Step();
        Assert.Equal(0, AdScreen.Instance.Current!.Clicks);
        Assert.Equal(0, f.GamePresses);
        f.Click("ClickAd");
        Assert.Equal(1, AdScreen.Instance.Current!.Clicks);
    }

    [Fact]
    public void TheLayerOutlivesASceneSwitchInTheMiddleOfAnAd()
    {
        using var f = new Fixture(new AdSettings { LoadDelay = 0, CloseDelay = 1, Seed = 1 });
        var net = AdServices.CachingNetwork;
        net.CacheInterstitial(AdLocation.Default);
        f.Host.Step();
        net.ShowInterstitial(AdLocation.Default);
        SceneManager.LoadScene("Other");
        f.Host.StepSeconds(1.1);
        Assert.Equal("other", SceneManager.GetActiveScene().Roots[0].name);
        f.Click("CloseAd");
        Assert.False(AdScreen.Instance.IsShowing);
        // The layer sits among the kept roots and not in a scene, and Single also catches a second
        // layer made by the switch.
        Assert.Single(Runtime.Current.Scenes.Kept.Roots, r => r.name == AdDisplay.LayerName);
    }
}

[Collection("run")]
public class AdInputTests
{
    private sealed class Keys : IInputSource
    {
        public bool Hold { get; set; }

        /// <summary>
        /// Sends a key down only while the state does not have Escape down, so a held key is one
        /// press, and it is sent again should the state drop it.
        /// </summary>
        public void Poll(InputState state)
        {
            if (Hold && !state.GetKey(Key.Escape))
            {
                state.Apply(new InputEvent(InputEventKind.KeyDown, Key.Escape));
            }
        }
    }

    [Fact]
    public void WhileAnAdShowsTheGameHearsNoKeys()
    {
        using var host = Host.Start(rt =>
        {
            TestKeys.Bind(rt);
            rt.SetService(new AdSettings { LoadDelay = 0, CloseDelay = 1, Seed = 1 });
        });
        var keys = new Keys { Hold = true };
        host.Input = keys;
        host.Step();
        Assert.Equal(1f, Input.GetAction(TestKeys.Pause));
        var net = AdServices.CachingNetwork;
        net.CacheInterstitial(AdLocation.Default);
        host.Step();
        net.ShowInterstitial(AdLocation.Default);
        host.Step();
        Assert.False(Input.GetKey(Key.Escape));
        Assert.False(Input.GetActionDown(TestKeys.Pause));
        host.StepSeconds(1);
        // Close is refused until the CloseDelay of 1 has run, hence the second stepped above; Hold
        // stays true, so the key should be heard again in the next step.
        AdScreen.Instance.Current!.Close();
        host.Step();
        Assert.True(Input.GetKey(Key.Escape));
    }
}
