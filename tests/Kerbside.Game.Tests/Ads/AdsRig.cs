using Kerbside.Engine.Ads;
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Services;
using Kerbside.Engine.Storage;
using Kerbside.Engine.UI;
using Kerbside.Game.Ads;
using Kerbside.Game.Shop;

namespace Kerbside.Game.Tests.Ads;

/// <summary>Pointer events fed one a frame.</summary>
internal sealed class PointerInput : IInputSource
{
    private readonly Queue<InputEvent> pending = new();

    public void Add(InputEventKind kind, System.Numerics.Vector2 at) => pending.Enqueue(new InputEvent(kind, Position: at));

    public void Poll(InputState state)
    {
        if (pending.TryDequeue(out var e))
        {
            state.Apply(e);
        }
    }
}

/// <summary>A HUD stand-in that counts the calls the ad code makes into it.</summary>
internal sealed class HudProbe : IAdsHud
{
    public bool IsLive { get; set; } = true;

    public int Revived { get; private set; }

    public int LostVideo { get; private set; }

    public void CallBackAfterVideo() => Revived++;

    public void Func_FailIfVideoFailedToComplete() => LostVideo++;
}

/// <summary>
/// A run whose "Menu" scene holds the four ad managers, each on an object of its own, and
/// a house-ad template; optional scripted networks stand in for the local ones.
/// </summary>
internal sealed class AdsRig : IDisposable
{
    public readonly List<string> Calls = new();
    public readonly RecordingLinkOpener Links = new();
    public readonly LogCapture Log = new();

    public AdsRig(AdSettings? settings = null, bool scripted = false, bool withHouseAds = true, int seed = 1)
    {
        if (scripted)
        {
            Tessar = new ScriptedCachingNetwork(Calls);
            Korvo = new ScriptedVideoService(Calls);
        }
        Host = Host.Start(rt =>
        {
            var prefs = new MemoryPreferenceStore();
            prefs.SetString("PrivacyPolicy", "Consented");
            Prefs.Install(rt, prefs);
            AnalyticsService.KeepRecorded(rt);
            rt.SetService<ILinkOpener>(Links);
            rt.SetService(settings ?? new AdSettings { LoadDelay = 0.5, VideoSeconds = 3, CloseDelay = 2, Seed = seed });
            if (Tessar is not null)
            {
                rt.SetService<ICachingAdNetwork>(Tessar);
                rt.SetService<IVideoAdService>(Korvo!);
            }
            UiModule.Install(rt);
            rt.Scenes.Register("Menu", b => b.Step(() => BuildManagers(withHouseAds)));
            rt.Scenes.Register("Other", b => b.Step(() => new GameObject("other")));
        });
        Engine.Core.Log.AddSink(Log);
        Rng.Seed(seed);
        Host.Input = Pointer;
        Host.Runtime.Scenes.Load("Menu");
        Host.Step();
    }

    public Host Host { get; }

    public PointerInput Pointer { get; } = new();

    public IWidgetDriver Driver => Runtime.Current.GetService<IWidgetDriver>()!;

    /// <summary>Clicks the widget at the path through the real pointer routing (two frames).</summary>
    public void Click(string path) => PointerClicks.Click(Host, Pointer.Add, path);

    /// <summary>Cash gained since the start (a new device starts with 100).</summary>
    public static int Cash => Prefs.GetInt("TotalCash") - StoreManager.StartingCash;

    public ScriptedCachingNetwork? Tessar { get; }

    public ScriptedVideoService? Korvo { get; }

    public HudProbe AttachHud()
    {
        var hud = new HudProbe();
        AdsGameLinks.Hud = hud;
        return hud;
    }

    public static UltimatePluginManager Facade => UltimatePluginManager.Instance!;

    /// <summary>House-ad displays now in the scene.</summary>
    public static List<CustomAdsURL> HouseAds => EngineObject.FindObjectsOfType<CustomAdsURL>();

    private static void BuildManagers(bool withHouseAds)
    {
        new GameObject(nameof(StoreManager)).AddComponent<StoreManager>();
        new GameObject(nameof(UltimatePluginManager)).AddComponent<UltimatePluginManager>();
        new GameObject(nameof(Korvo_MobileAds)).AddComponent<Korvo_MobileAds>();
        new GameObject(nameof(Tessar_MobileAds)).AddComponent<Tessar_MobileAds>();
        if (!withHouseAds)
        {
            return;
        }
        var go = new GameObject(nameof(CustomAdsController));
        go.SetActive(false);
        Kerbside.Game.Ads.HouseAds.Fill(go.AddComponent<CustomAdsController>());
        go.SetActive(true);
    }

    public void Dispose() => Host.Dispose();
}
