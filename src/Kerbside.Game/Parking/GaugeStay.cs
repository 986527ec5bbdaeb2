using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;
using Kerbside.Engine.UI;
using Kerbside.Engine.Vehicles;

namespace Kerbside.Game.Parking;

/// <summary>
/// The HUD gauge rule both gauge places follow, with one place's state: the player's vehicle
/// colliders fill the gauge while they stay and empty it when they leave. A place completes
/// once; after that it ignores the vehicle.
/// </summary>
internal sealed class GaugeStay
{
    /// <summary>The share of the gauge one staying vehicle collider fills per second of game time.</summary>
    public const float FillPerSecond = 0.25f;

    /// <summary>The gauge has been shown for the current stay.</summary>
    public bool IsIn { get; private set; }

    public bool IsCompleted { get; private set; }

    /// <summary>The place starts with no stay under way.</summary>
    public void Begin() => IsIn = false;

    /// <summary>
    /// A collider stayed in the place for one physics step: a vehicle's shows the gauge on the
    /// first step of a stay and fills it by its share of the step. True on the one step that
    /// fills it, which completes the place and leaves the gauge hidden and empty again.
    /// </summary>
    public bool Stay(Collider other, Image? fill)
    {
        if (IsCompleted || fill is null || !other.CompareTag(ParkingTags.Player))
        {
            return false;
        }
        if (!IsIn)
        {
            fill.gameObject.SetActive(true);
            IsIn = true;
        }
        // Idle must not creep the car off the place while the gauge fills.
        other.attachedRigidbody?.GetComponent<CarController>()?.HoldCreep();
        // The image clamps its fill to 0..1, so a full gauge reads exactly 1.
        fill.fillAmount += FillPerSecond * Time.fixedDeltaTime;
        if (fill.fillAmount < 1f)
        {
            return false;
        }
        Reset(fill);
        IsCompleted = true;
        return true;
    }

    /// <summary>A collider left: for a vehicle's, the gauge hides and loses its progress.</summary>
    public void Leave(Collider other, Image? fill)
    {
        if (!other.CompareTag(ParkingTags.Player))
        {
            return;
        }
        if (fill is not null)
        {
            Reset(fill);
        }
        IsIn = false;
    }

    private static void Reset(Image fill)
    {
        fill.gameObject.SetActive(false);
        fill.fillAmount = 0f;
    }
}
