using Kerbside.Engine.Core;
using Kerbside.Game.Core;

namespace Kerbside.Game.Level;

/// <summary>
/// Reads, for a component that sounds every frame, the volume sound effects play at: 0 with
/// "isSoundON" off, else the sound volume (<see cref="SoundController.effectsVolume"/>). The sound manager is looked up again at most once a
/// second while there is none, so that a scene without one does not search every frame.
/// </summary>
internal struct EffectsVolume
{
    private const float LookupInterval = 1f;

    private SoundController? controller;
    private float nextLookup;

    public float Read()
    {
        if (!SoundManager.isSoundOn())
        {
            return 0f;
        }
        if (!EngineObject.IsAlive(controller) && Time.unscaledTime >= nextLookup)
        {
            controller = SoundController.Instance;
            nextLookup = Time.unscaledTime + LookupInterval;
        }
        return EngineObject.IsAlive(controller) ? Mathf.Clamp01(controller!.effectsVolume) : 1f;
    }
}
