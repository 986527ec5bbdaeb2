using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;

namespace Kerbside.Game.Parking;

/// <summary>One of a precise bay's four corner volumes: covered while the car's body stays inside it.</summary>
public sealed class ParkingTrigger : Behaviour, ITriggerStayHandler, ITriggerExitHandler
{
    public const string PlayerTag = "Player";

    /// <summary>Which corner, 1 to 4.</summary>
    public int tNum;

    public ParkingManager? tManager;

    public void OnTriggerStay(Collider other)
    {
        if (other.CompareTag(PlayerTag))
        {
            Set(true);
        }
    }

    public void OnTriggerExit(Collider other)
    {
        if (other.CompareTag(PlayerTag))
        {
            Set(false);
        }
    }

    private void Set(bool covered)
    {
        if (tManager is null)
        {
            return;
        }
        switch (tNum)
        {
            case 1: tManager.t0 = covered; break;
            case 2: tManager.t1 = covered; break;
            case 3: tManager.t2 = covered; break;
            case 4: tManager.t3 = covered; break;
        }
    }
}
