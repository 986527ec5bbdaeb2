using System.Collections;
using Kerbside.Engine.Core;
using Kerbside.Engine.Maps;
using Kerbside.Engine.Physics;
using Kerbside.Engine.UI;
using Kerbside.Engine.Vehicles;

namespace Kerbside.Game.Level;

/// <summary>
/// On the on-foot character: offers the drive button while the character stands in a
/// vehicle's get-in zone, and runs the two-second get-in sequence behind the fade image that
/// hands camera, minimap and controls over to the vehicle and switches its destination on.
/// </summary>
public sealed class GetInVehicle : Behaviour, ITriggerEnterHandler, ITriggerExitHandler
{
    public const string PlayerTag = "Player";

    public GameObject? ThirdPersonComponent;
    public GameObject? CamManager;
    public GameObject? vehicleControls;
    public GameObject? thirdPersonControls;
    public Button? drive;
    public Image? Fade;
    public Minimap? _mapTarget;
    public MinimapCompass? _compasTarget;

    private GameObject? currentVehicle;
    private ChaseCamera? _cam;
    private ParticleManager? _pM;

    /// <summary>The vehicle whose get-in zone the character stands in (the last one entered).</summary>
    public GameObject? CurrentVehicle => currentVehicle;

    protected override void Awake()
    {
        _mapTarget?.SetTarget(gameObject);
        _compasTarget?.SetReference(transform);
    }

    protected override void Start()
    {
        thirdPersonControls?.SetActive(true);
        vehicleControls?.SetActive(false);
        _cam = CamManager?.GetComponentInChildren<ChaseCamera>(includeInactive: true);
    }

    public void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(PlayerTag))
        {
            return;
        }
        drive?.gameObject.SetActive(true);
        currentVehicle = other.gameObject;
        Log.Line("Player is In");
    }

    public void OnTriggerExit(Collider other)
    {
        // A zone switched off (the get-in sequence does it) ends its contact without the
        // character leaving it: driving keeps the vehicle it entered.
        if (!other.CompareTag(PlayerTag) || !other.enabled)
        {
            return;
        }
        drive?.gameObject.SetActive(false);
        currentVehicle = null;
        Log.Line("Player is Out");
    }

    /// <summary>The drive button.</summary>
    public void OnDrive()
    {
        if (currentVehicle is not null)
        {
            StartCoroutine(dia_Drive());
        }
    }

    public IEnumerator dia_Drive()
    {
        var vehicle = currentVehicle;
        if (vehicle is null)
        {
            yield break;
        }
        Fade?.gameObject.SetActive(true);
        // The zone's own switch-off no longer hides the button, so getting in does.
        drive?.gameObject.SetActive(false);
        CarSound.DoorOpens(vehicle);
        _pM = vehicle.GetComponent<ParticleManager>();
        if (_pM?.getInParticle is { } marker)
        {
            marker.GetComponent<MinimapIcon>()?.Hide();
            marker.SetActive(false);
        }
        yield return new WaitForSeconds(1f);

        vehicle.GetComponent<BoxCollider>()?.enabled = false;
        vehicle.GetComponent<CarController>()?.enabled = true;
        // The damage counter of the car in use is the one a revive resets.
        vehicle.GetComponent<CollisionHandler>()?.enabled = true;
        _mapTarget?.SetTarget(vehicle);
        _compasTarget?.SetReference(vehicle.transform);
        vehicleControls?.SetActive(true);
        yield return new WaitForSeconds(0.5f);

        CamManager?.SetActive(true);
        _cam?.SetTarget(vehicle);
        _pM?.parkingParticle?.SetActive(true);
        yield return new WaitForSeconds(0.5f);

        thirdPersonControls?.SetActive(false);
        ThirdPersonComponent?.SetActive(false);
    }
}
