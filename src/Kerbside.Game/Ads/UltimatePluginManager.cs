using Kerbside.Engine.Core;
using Kerbside.Game.Core;

namespace Kerbside.Game.Ads;

/// <summary>The ad and analytics facade; one instance for the whole run.</summary>
public sealed class UltimatePluginManager : Behaviour
{
    public static UltimatePluginManager? _Instance;
    private static bool isCreated;

    static UltimatePluginManager() => RunStatics.Register(static () =>
    {
        _Instance = null;
        isCreated = false;
    });

    public static UltimatePluginManager? Instance => PersistentManager.Lookup(ref _Instance);

    protected override void Awake() => PersistentManager.Register(this, ref _Instance, ref isCreated);
}
