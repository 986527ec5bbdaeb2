using Kerbside.Engine.Core;
using Kerbside.Game.Core;

namespace Kerbside.Game.Level;

/// <summary>The frame-rate read-out; one instance for the whole run.</summary>
public sealed class FPSDisplay : Behaviour
{
    public static FPSDisplay? _instance;
    private static bool isCreated;

    static FPSDisplay() => RunStatics.Register(static () =>
    {
        _instance = null;
        isCreated = false;
    });

    public static FPSDisplay? Instance => PersistentManager.Lookup(ref _instance);

    protected override void Awake() => PersistentManager.Register(this, ref _instance, ref isCreated);
}
