using Kerbside.Engine.Core;
using Kerbside.Game.Core;

namespace Kerbside.Game.Ads;

/// <summary>The adapter of the video-ad network; one instance for the whole run.</summary>
public sealed class Korvo_MobileAds : Behaviour
{
    public static Korvo_MobileAds? _Instance;
    private static bool isCreated;

    static Korvo_MobileAds() => RunStatics.Register(static () =>
    {
        _Instance = null;
        isCreated = false;
    });

    public static Korvo_MobileAds? Instance => PersistentManager.Lookup(ref _Instance);

    protected override void Awake() => PersistentManager.Register(this, ref _Instance, ref isCreated);
}
