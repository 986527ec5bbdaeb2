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
public sealed class ParkingManager : HandOverPlace
{
    public const float SettleSeconds = 1.5f;
    public const string StopHereText = "Stop Here";

    public static readonly Color Right = new(0f, 1f, 0f, 1f);
    public static readonly Color NotRight = new(1f, 1f, 1f, 1f);

    /// <summary>The paint while the car is partly in, and while its corners are in but it faces wrong or is not far enough in.</summary>
    public static readonly Color PartlyIn = new(1f, 0.55f, 0.1f, 1f);
    public static readonly Color Lined = new(0.2f, 0.55f, 1f, 1f);

    /// <summary>The bay of the car being driven now; null while none is.</summary>
    public static ParkingManager? Current { get; private set; }

    public bool t1;
    public bool t2;
    public bool t3;
    public bool t0;
    public bool tFront;
    public bool tBack;
    public MeshRenderer? ParkRenderer;
    public bool isLastParkingPlace;
    public Text? StopHere;

    private bool isFinish;
    private bool FinisheD;
    private bool isNextVehicleEnabled;

    private Coroutine? settling;

    /// <summary>The latest frame found the car standing right.</summary>
    public bool IsFinish => isFinish;

    /// <summary>The park is final.</summary>
    public bool IsParked => FinisheD;

    /// <summary>The settle wait is running.</summary>
    public bool IsSettling => settling is { IsFinished: false };

    /// <summary>How far the car has got in, as the paint and the HUD show it.</summary>
    public BayStage Stage => BayStages.Of(t0, t1, t2, t3, tFront, tBack, FinisheD);

    static ParkingManager() => RunStatics.Register(static () => Current = null);

    public static Color ColorOf(BayStage stage) => stage switch
    {
        BayStage.PartlyIn => PartlyIn,
        BayStage.Lined => Lined,
        BayStage.Holding or BayStage.Parked => Right,
        _ => NotRight,
    };

    protected override void OnEnable()
    {
        base.OnEnable();
        Current = this;
    }

    protected override void OnDisable()
    {
        if (Current == this)
        {
            Current = null;
        }
    }

    protected override void Awake()
    {
        // Cleared on the first activation only: a bay is not reused.
        isNextVehicleEnabled = false;
        isFinish = false;
        FinisheD = false;
    }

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
            Paint(ColorOf(Stage));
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

    protected override bool ShowsMarkerIcon => true;
}
