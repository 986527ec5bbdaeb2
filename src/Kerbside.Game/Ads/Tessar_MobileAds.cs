using Kerbside.Engine.Core;
using Kerbside.Game.Core;

namespace Kerbside.Game.Ads;

/// <summary>The adapter of the interstitial and rewarded-video network; one instance for the whole run.</summary>
public sealed class Tessar_MobileAds : Behaviour
{
    public static Tessar_MobileAds? _Instance;
    private static bool isCreated;

    static Tessar_MobileAds() => RunStatics.Register(static () =>
    {
        _Instance = null;
        isCreated = false;
    });

    public static Tessar_MobileAds? Instance => PersistentManager.Lookup(ref _Instance);

    protected override void Awake() => PersistentManager.Register(this, ref _Instance, ref isCreated);
}
