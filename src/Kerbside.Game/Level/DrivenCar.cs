using Kerbside.Engine.Core;

namespace Kerbside.Game.Level;

/// <summary>
/// The car the player drives now, for the HUD's read-outs: the one whose damage counter was
/// switched on last (getting in does that), while its object is alive and active.
/// </summary>
internal static class DrivenCar
{
    public static GameObject? Current =>
        CollisionHandler._instance is { } h && EngineObject.IsAlive(h) && h.gameObject.activeInHierarchy ? h.gameObject : null;
}
