using System.Collections;
using Kerbside.Engine.Core;
using Kerbside.Engine.Maps;
using Kerbside.Engine.Physics;
using Kerbside.Engine.UI;
using Kerbside.Engine.Vehicles;
using Kerbside.Game.Level;

namespace Kerbside.Game.Parking;

/// <summary>
/// A gauge place that hands over: a full gauge stops the car and offers the get-out button,
/// whose sequence reveals the next vehicle (which may be this same car) and gives the parked
/// car its next destination. It never ends the level.
/// </summary>
/// <remarks>
/// As with <see cref="SimpleParkingManager"/>, a full gauge counts once per stay; so the
/// completion steps never run again while the car stands there, and can never switch off the
/// get-in zone that a running get-out sequence has just switched back on.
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

    private readonly GaugeFill gauge = new();

    protected override void Start() => gauge.Reset();

    protected override void OnEnable()
    {
        if (getOut is null)
        {
            return;
        }
        getOut.onClick.RemoveAllListeners();
        getOut.onClick.AddListener(OnGetOut);
        getOut.onClick.AddListener(disableGetOutButton);
    }

    public void OnTriggerStay(Collider other)
    {
        if (!gauge.Stay(other, parkingFill))
        {
            return;
        }
        getOut?.gameObject.SetActive(true);
        if (currentParkingVehicle is not null)
        {
            currentParkingVehicle.GetComponent<CarController>()?.enabled = false;
            currentParkingVehicle.GetComponent<BoxCollider>()?.enabled = false;
        }
        vehicleControls?.SetActive(false);
    }

    public void OnTriggerExit(Collider other) => gauge.Exit(other, parkingFill);

    public void OnGetOut() => StartCoroutine(dia_Exit());

    public void disableGetOutButton() => getOut?.gameObject.SetActive(false);

    public IEnumerator dia_Exit()
    {
        Fade?.gameObject.SetActive(true);
        getOut?.gameObject.SetActive(false);
        yield return new WaitForSeconds(1f);

        HandOver.RevealNextVehicle(nextParkingVehicle, showIcon: false);
        yield return new WaitForSeconds(0.7f);

        HandOver.PutCharacterDown(ThirdPersonComponent, ThirdPersonPlayer, PlayerExitPos, _mapTarget, _compasTarget, thirdPersonControls);
        yield return new WaitForSeconds(0.3f);

        camManager?.SetActive(false);
        yield return new WaitForSeconds(0.5f);

        Fade?.gameObject.SetActive(false);
        Log.Line("Enable Next Parking Place And Vehicle");
        if (currentParkingVehicle?.GetComponent<ParticleManager>() is { } pm)
        {
            pm.parkingParticle = thisVehicleNextParkingPlace;
        }
        gearSlider?.value = 0f;
        getOut?.gameObject.SetActive(false);
        GetComponent<MinimapIcon>()?.Hide();
        gameObject.SetActive(false);
    }
}
