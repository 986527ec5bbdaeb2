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
/// A precise parking bay. While all six of its volumes report the car (four corners, the
/// front and the back) the bay turns green and reads "Stop Here"; 1.5 s of that on game time
/// make the park final: the car freezes, and the last bay completes the level while any other
/// offers the get-out button that walks the character out and reveals the next vehicle.
/// </summary>
public sealed class ParkingManager : Behaviour
{
    public static readonly Color Right = new(0f, 1f, 0f, 1f);
    public static readonly Color Waiting = new(1f, 1f, 1f, 1f);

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
    private Coroutine? settle;

    /// <summary>The park is final.</summary>
    public bool IsParked => FinisheD;

    protected override void Awake()
    {
        isNextVehicleEnabled = false;
        isFinish = false;
        FinisheD = false;
    }

    protected override void OnEnable()
    {
        if (getOut is null)
        {
            return;
        }
        // The button is shared by every bay: the one switched on last owns it.
        getOut.onClick.RemoveAllListeners();
        getOut.onClick.AddListener(OnGetOut);
        getOut.onClick.AddListener(disableGetOutButton);
    }

    protected override void Update()
    {
        if (FinisheD)
        {
            return;
        }
        if (t0 && t2 && t3 && t1 && tFront && tBack)
        {
            if (settle is null || settle.IsFinished)
            {
                settle = StartCoroutine(OnPerfectPark());
            }
            isFinish = true;
            ShowStopHere("Stop Here");
            Tint(Right);
        }
        else
        {
            if (settle is not null)
            {
                StopCoroutine(settle);
                settle = null;
            }
            isFinish = false;
            ShowStopHere("");
            Tint(Waiting);
        }
    }

    public IEnumerator OnPerfectPark()
    {
        yield return new WaitForSeconds(1.5f);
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
            if (GetComponent<RadarMarker>() is { } marker)
            {
                Destroy(marker);
            }
            getOut?.gameObject.SetActive(true);
        }
        isNextVehicleEnabled = true;
    }

    public void OnGetOut() => StartCoroutine(dia_Exit());

    public void disableGetOutButton() => getOut?.gameObject.SetActive(false);

    public IEnumerator dia_Exit()
    {
        Fade?.gameObject.SetActive(true);
        getOut?.gameObject.SetActive(false);
        yield return new WaitForSeconds(1f);

        HandOver.RevealNextVehicle(nextParkingVehicle, showIcon: true);
        yield return new WaitForSeconds(0.7f);

        HandOver.PutCharacterDown(ThirdPersonComponent, ThirdPersonPlayer, PlayerExitPos, _mapTarget, _compasTarget, thirdPersonControls);
        yield return new WaitForSeconds(0.3f);

        camManager?.SetActive(false);
        yield return new WaitForSeconds(0.5f);

        Fade?.gameObject.SetActive(false);
        gearSlider?.value = 0f;
        Log.Line("Enable Next Parking Place And Vehicle");
        GetComponent<MinimapIcon>()?.Hide();
        gameObject.SetActive(false);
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

    private void Tint(Color color)
    {
        if (ParkRenderer is not null)
        {
            ParkRenderer.material.color = color;
        }
    }
}
