using Kerbside.Engine.Core;

namespace Kerbside.Game.Level;

/// <summary>
/// The record on a drivable vehicle's root that links it to its get-in marker (which also
/// carries its minimap icon) and to its destination, the parking place switched on when the
/// player gets in.
/// </summary>
public sealed class ParticleManager : Behaviour
{
    public GameObject? getInParticle;

    public GameObject? parkingParticle;
}
