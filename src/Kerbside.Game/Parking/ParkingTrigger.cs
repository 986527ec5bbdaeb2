using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;

namespace Kerbside.Game.Parking;

/// <summary>
/// One corner volume of a precise bay. While any collider of the player's vehicle stays in it,
/// the bay's flag for this corner is set again every physics step; a vehicle collider leaving
/// clears it until the next step sets it again.
/// </summary>
public sealed class ParkingTrigger : Behaviour, ITriggerStayHandler, ITriggerExitHandler
{
    /// <summary>Which corner, 1 to 4.</summary>
    public int tNum;

    public ParkingManager? tManager;

    public void OnTriggerStay(Collider other)
    {
        if (other.CompareTag(ParkingTags.Player))
        {
            SetCorner(true);
        }
    }

    public void OnTriggerExit(Collider other)
    {
        if (other.CompareTag(ParkingTags.Player))
        {
            SetCorner(false);
        }
    }

    private void SetCorner(bool covered)
    {
        if (tManager is null)
        {
            return;
        }
        // Corners are numbered from 1 here and from 0 in the bay's fields.
        switch (tNum)
        {
            case 1:
                tManager.t0 = covered;
                break;
            case 2:
                tManager.t1 = covered;
                break;
            case 3:
                tManager.t2 = covered;
                break;
            case 4:
                tManager.t3 = covered;
                break;
        }
    }
}
