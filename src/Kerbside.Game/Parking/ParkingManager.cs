using System.Collections;
using Kerbside.Engine.Core;
using Kerbside.Engine.Maps;
using Kerbside.Engine.Physics;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.UI;
using Kerbside.Engine.Vehicles;
using Kerbside.Game.Level;

namespace Kerbside.Game.Parking;

/// <summary>
/// A precise bay. Four corner volumes and a front and a back volume report into its flags;
/// once per frame the bay tests them: all six set turns the paint green, shows "Stop Here"
/// and starts a 1.5 s settle wait in game time, any one clear turns it white and cancels the
/// wait. A wait that ends with the car still standing right freezes the car and either
/// completes the level (the last bay) or offers the get-out button, whose sequence walks the
/// character out beside the car and reveals the next vehicle. A bay is used once.
/// </summary>
public sealed class ParkingManager : Behaviour
{
    public const float SettleSeconds = 1.5f;
    public const string StopHereText = "Stop Here";

    public static readonly Color Right = new(0f, 1f, 0f, 1f);
    public static readonly Color NotRight = new(1f, 1f, 1f, 1f);

    public bool t1;
    public bool t2;
    public bool t3;
    public bool t0;
    public bool tFront;
    public bool tBack;
    public MeshRenderer? ParkRenderer;
    public bool isLastParkingPlace;
    public GameObject? currentParkingVehicle;
    public GameObject? nextParkingVehicle;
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
    public Text? StopHere;
    public Scrollbar? gearSlider;

    private bool isFinish;
    private bool FinisheD;
    private bool isNextVehicleEnabled;

    private Coroutine? settling;
    private Coroutine? exiting;

    /// <summary>The latest frame found the car standing right.</summary>
    public bool IsFinish => isFinish;

    /// <summary>The park is final.</summary>
    public bool IsParked => FinisheD;

    /// <summary>The settle wait is running.</summary>
    public bool IsSettling => settling is { IsFinished: false };

    /// <summary>The get-out sequence is running.</summary>
    public bool IsExiting => exiting is { IsFinished: false };

    protected override void Awake()
    {
        // Cleared on the first activation only: a bay is not reused.
        isNextVehicleEnabled = false;
        isFinish = false;
        FinisheD = false;
    }

    protected override void OnEnable() => HandOver.BindGetOut(getOut, OnGetOut, disableGetOutButton);

    protected override void Update()
    {
        if (FinisheD)
        {
            return;
        }
        if (t0 && t2 && t3 && t1 && tFront && tBack)
        {
            if (!IsSettling)
            {
                settling = StartCoroutine(OnPerfectPark());
            }
            isFinish = true;
            ShowStopHere(StopHereText);
            Paint(Right);
        }
        else
        {
            if (IsSettling)
            {
                StopCoroutine(settling);
            }
            settling = null;
            isFinish = false;
            ShowStopHere("");
            Paint(NotRight);
        }
    }

    private void ShowStopHere(string text)
    {
        if (StopHere is null)
        {
            return;
        }
        StopHere.text = text;
        StopHere.gameObject.SetActive(text.Length > 0);
    }

    private void Paint(Color color)
    {
        if (ParkRenderer is not null)
        {
            ParkRenderer.material.color = color;
        }
    }

    /// <summary>The settle wait: 1.5 s of game time standing right, then the park is final.</summary>
    public IEnumerator OnPerfectPark()
    {
        yield return new WaitForSeconds(SettleSeconds);
        if (!isFinish)
        {
            yield break;
        }
        FinisheD = true;
        if (currentParkingVehicle is not null)
        {
            currentParkingVehicle.GetComponent<Rigidbody>()?.isKinematic = true;
            currentParkingVehicle.GetComponent<CarController>()?.enabled = false;
        }
        ShowStopHere("");
        if (isNextVehicleEnabled)
        {
            yield break;
        }
        if (isLastParkingPlace)
        {
            UIHandler.instance?.Func_Complete();
            isLastParkingPlace = false;
        }
        else
        {
            vehicleControls?.SetActive(false);
            Destroy(GetComponent<RadarMarker>());
            getOut?.gameObject.SetActive(true);
        }
        isNextVehicleEnabled = true;
    }

    /// <summary>The get-out button: walks the character out. A second call while it runs does nothing.</summary>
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

        HandOver.RevealVehicle(nextParkingVehicle, showMarkerIcon: true);
        yield return new WaitForSeconds(0.7f);

        HandOver.PutCharacterDown(ThirdPersonComponent, ThirdPersonPlayer, PlayerExitPos, _mapTarget, _compasTarget, thirdPersonControls);
        yield return new WaitForSeconds(0.3f);

        camManager?.SetActive(false);
        yield return new WaitForSeconds(0.5f);

        Fade?.gameObject.SetActive(false);
        gearSlider?.value = 0f;
        Log.Line(HandOver.NextVehicleLine);
        HandOver.HideOwnIcon(gameObject);
        gameObject.SetActive(false);
    }
}
