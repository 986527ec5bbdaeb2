using Kerbside.Engine.Core;
using Kerbside.Game.Core;

namespace Kerbside.Game.Ads;

/// <summary>House ads for the maker's other games; one instance for the whole run.</summary>
public sealed class CustomAdsController : Behaviour
{
    public static CustomAdsController? _Instance;
    private static bool isCreated;

    static CustomAdsController() => RunStatics.Register(static () =>
    {
        _Instance = null;
        isCreated = false;
    });

    public static CustomAdsController? Instance => PersistentManager.Lookup(ref _Instance);

    protected override void Awake() => PersistentManager.Register(this, ref _Instance, ref isCreated);
}
