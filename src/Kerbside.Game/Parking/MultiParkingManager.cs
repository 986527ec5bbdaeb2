using System.Collections;
using Kerbside.Engine.Core;
using Kerbside.Engine.Maps;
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
public sealed class MultiParkingManager : Behaviour, ITriggerStayHandler, ITriggerExitHandler
{
    public Image? parkingFill;
    public GameObject? currentParkingVehicle;
    public GameObject? nextParkingVehicle;
    public GameObject? thisVehicleNextParkingPlace;
    public GameObject? ThirdPersonComponent;
    public Transform? ThirdPersonPlayer;
    public Transform? PlayerExitPos;
    public GameObject? camManager;
    public Button? getOut;
    public Image? Fade;
    public GameObject? vehicleControls;
    public GameObject? thirdPersonControls;
    public Minimap? _mapTarget;
    public MinimapCompass? _compasTarget;
    public Scrollbar? gearSlider;

    private bool isIn;
    private bool completed;
    private Coroutine? exiting;

    public bool IsIn => isIn;

    public bool IsCompleted => completed;

    public bool IsExiting => exiting is { IsFinished: false };

    protected override void Start() => isIn = false;

    protected override void OnEnable() => HandOver.BindGetOut(getOut, OnGetOut, disableGetOutButton);

    public void OnTriggerStay(Collider other)
    {
        if (completed || !other.CompareTag(ParkingTags.Player))
        {
            return;
        }
        if (Gauge.Stay(parkingFill, ref isIn))
        {
            completed = true;
            Complete();
        }
    }

    public void OnTriggerExit(Collider other)
    {
        if (other.CompareTag(ParkingTags.Player))
        {
            Gauge.Leave(parkingFill, ref isIn);
        }
    }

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

    /// <summary>The get-out button. A second call while the sequence runs does nothing.</summary>
    public void OnGetOut()
    {
        if (!IsExiting)
        {
            exiting = StartCoroutine(dia_Exit());
        }
    }

    public void disableGetOutButton() => getOut?.gameObject.SetActive(false);

    /// <summary>The get-out sequence, 2.5 s of game time behind the fade.</summary>
    public IEnumerator dia_Exit()
    {
        Fade?.gameObject.SetActive(true);
        getOut?.gameObject.SetActive(false);
        yield return new WaitForSeconds(1f);

        // Unlike a precise bay, the revealed marker keeps its minimap icon hidden.
        HandOver.RevealVehicle(nextParkingVehicle, showMarkerIcon: false);
        yield return new WaitForSeconds(0.7f);

        HandOver.PutCharacterDown(ThirdPersonComponent, ThirdPersonPlayer, PlayerExitPos, _mapTarget, _compasTarget, thirdPersonControls);
        yield return new WaitForSeconds(0.3f);

        camManager?.SetActive(false);
        yield return new WaitForSeconds(0.5f);

        Fade?.gameObject.SetActive(false);
        Log.Line(HandOver.NextVehicleLine);
        if (currentParkingVehicle?.GetComponent<ParticleManager>() is { } record)
        {
            record.parkingParticle = thisVehicleNextParkingPlace;
        }
        gearSlider?.value = 0f;
        getOut?.gameObject.SetActive(false);
        HandOver.HideOwnIcon(gameObject);
        gameObject.SetActive(false);
    }
}
