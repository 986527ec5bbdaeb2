using Kerbside.Engine.Ads;
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;
using Kerbside.Game.Ads;

namespace Kerbside.Game.Tests.Ads;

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
    public readonly List<string> OpenedLinks = new();
    public readonly LogCapture Log = new();
    public int Cash;

    public AdsRig(AdSettings? settings = null, bool scripted = false, bool withHouseAds = true, int seed = 1)
    {
        if (scripted)
        {
            Tessar = new ScriptedCachingNetwork(Calls);
            Korvo = new ScriptedVideoService(Calls);
        }
        Host = Host.Start(rt =>
        {
            rt.SetService(settings ?? new AdSettings { LoadDelay = 0.5, VideoSeconds = 3, CloseDelay = 2, Seed = seed });
            if (Tessar is not null)
            {
                rt.SetService<ICachingAdNetwork>(Tessar);
                rt.SetService<IVideoAdService>(Korvo!);
            }
            rt.Scenes.Register("Menu", b => b.Step(() => BuildManagers(withHouseAds)));
            rt.Scenes.Register("Other", b => b.Step(() => new GameObject("other")));
        });
        Engine.Core.Log.AddSink(Log);
        Rng.Seed(seed);
        AdsGameLinks.Wallet = amount => Cash += amount;
        AdsGameLinks.LinkOpener = OpenedLinks.Add;
        AdsGameLinks.Preferences = key => key == "PrivacyPolicy" ? "Consented" : null;
        Host.Runtime.Scenes.Load("Menu");
        Host.Step();
    }

    public Host Host { get; }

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
        new GameObject(nameof(UltimatePluginManager)).AddComponent<UltimatePluginManager>();
        new GameObject(nameof(Korvo_MobileAds)).AddComponent<Korvo_MobileAds>();
        new GameObject(nameof(Tessar_MobileAds)).AddComponent<Tessar_MobileAds>();
        if (!withHouseAds)
        {
            return;
        }
        var template = new GameObject("CustomAdsDisplay");
        template.AddComponent<CustomAdsURL>();
        template.SetActive(false);
        var c = new GameObject(nameof(CustomAdsController)).AddComponent<CustomAdsController>();
        c.adsDisplayPrefab = template;
        c.adsData =
        [
            new CustomAdsData { urlGameLink = "https://example.com/a", priorityToShow = 100 },
            new CustomAdsData { urlGameLink = "https://example.com/b", priorityToShow = 100 },
        ];
    }

    public void Dispose() => Host.Dispose();
}
