using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;

namespace Kerbside.Game.Parking;

/// <summary>
/// A precise bay's front or back volume: holds while the car's front (or back) marker is
/// inside it, so a car parked back to front never satisfies the bay. Any type other than
/// <see cref="TriggerType.Front"/> watches the back.
/// </summary>
public sealed class TriggerFrontBack : Behaviour, ITriggerEnterHandler, ITriggerExitHandler
{
    public const string FrontTag = "Front";
    public const string BackTag = "Back";

    public ParkingManager? manager;
    public TriggerType triggerType;

    public void OnTriggerEnter(Collider other) => Set(other, true);

    public void OnTriggerExit(Collider other) => Set(other, false);

    private void Set(Collider other, bool inside)
    {
        if (manager is null)
        {
            return;
        }
        if (triggerType == TriggerType.Front)
        {
            if (other.CompareTag(FrontTag))
            {
                manager.tFront = inside;
            }
        }
        else if (other.CompareTag(BackTag))
        {
            manager.tBack = inside;
        }
    }
}
