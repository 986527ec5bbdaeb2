using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;

namespace Kerbside.Game.Parking;

/// <summary>
/// The front or back volume of a precise bay: notes when the vehicle's front (or back) marker
/// comes in and goes out. Only entries and exits count, not stays. Any type other than
/// <see cref="TriggerType.Front"/> watches for the back marker.
/// </summary>
public sealed class TriggerFrontBack : Behaviour, ITriggerEnterHandler, ITriggerExitHandler
{
    public ParkingManager? manager;

    public TriggerType triggerType;

    public void OnTriggerEnter(Collider other) => Mark(other, true);

    public void OnTriggerExit(Collider other) => Mark(other, false);

    private void Mark(Collider other, bool inside)
    {
        if (manager is null)
        {
            return;
        }
        if (triggerType == TriggerType.Front)
        {
            if (other.CompareTag(ParkingTags.Front))
            {
                manager.tFront = inside;
            }
        }
        else if (other.CompareTag(ParkingTags.Back))
        {
            manager.tBack = inside;
        }
    }
}
