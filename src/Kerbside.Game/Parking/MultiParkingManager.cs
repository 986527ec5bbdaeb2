using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;
using Kerbside.Engine.UI;
using Kerbside.Engine.Vehicles;
using Kerbside.Game.Level;

namespace Kerbside.Game.Parking;

/// <summary>
/// A gauge place that hands over: a full gauge stops the vehicle and offers the get-out
/// button; the get-out sequence reveals the next vehicle (which may be this one again) and
/// gives this vehicle its next destination. It never completes the level.
/// </summary>
/// <remarks>
/// The completion runs once per place: after a full gauge the place ignores the vehicle. A
/// repeat would show the get-out button again and could switch off the get-in zone that a
/// running get-out sequence has just switched on.
/// </remarks>
public sealed class MultiParkingManager : HandOverPlace, ITriggerStayHandler, ITriggerExitHandler
{
    public Image? parkingFill;
    public GameObject? thisVehicleNextParkingPlace;

    private readonly GaugeStay gauge = new();

    /// <summary>The gauge has been shown for the current stay.</summary>
    public bool IsIn => gauge.IsIn;

    public bool IsCompleted => gauge.IsCompleted;

    protected override void Start() => gauge.Begin();

    public void OnTriggerStay(Collider other)
    {
        if (gauge.Stay(other, parkingFill))
        {
            Complete();
        }
    }

    public void OnTriggerExit(Collider other) => gauge.Leave(other, parkingFill);

    /// <summary>The vehicle stops where it is (it is not frozen) and waits for the get-out click.</summary>
    private void Complete()
    {
        getOut?.gameObject.SetActive(true);
        if (currentParkingVehicle is not null)
        {
            currentParkingVehicle.GetComponent<CarController>()?.enabled = false;
            currentParkingVehicle.GetComponent<BoxCollider>()?.enabled = false;
        }
        vehicleControls?.SetActive(false);
    }

    // Unlike a precise bay, the revealed marker keeps its minimap icon hidden.
    protected override bool ShowsMarkerIcon => false;

    /// <summary>This vehicle's record points at its next destination.</summary>
    protected override void OnHandedOver()
    {
        if (currentParkingVehicle?.GetComponent<ParticleManager>() is { } record)
        {
            record.parkingParticle = thisVehicleNextParkingPlace;
        }
        getOut?.gameObject.SetActive(false);
    }
}
