using System.Collections;
using Kerbside.Engine.Core;
using Kerbside.Engine.Maps;
using Kerbside.Engine.UI;
using Kerbside.Game.Level;

namespace Kerbside.Game.Parking;

/// <summary>
/// A parking place that hands the player back on foot: the scene parts it needs for that,
/// the get-out button's binding and the get-out sequence, which the precise bay and the
/// handing-over gauge place share.
/// </summary>
public abstract class HandOverPlace : Behaviour
{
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
    public Scrollbar? gearSlider;

    private Coroutine? exiting;

    /// <summary>The get-out sequence is running.</summary>
    public bool IsExiting => exiting is { IsFinished: false };

    /// <summary>Whether the revealed vehicle's marker shows its minimap icon.</summary>
    protected abstract bool ShowsMarkerIcon { get; }

    protected override void OnEnable() => HandOver.BindGetOut(getOut, OnGetOut, disableGetOutButton);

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
        CarSound.DoorOpens(currentParkingVehicle);
        // Nobody drives the parked car any more: bumping it is the next car's hit, not its own.
        currentParkingVehicle?.GetComponent<CollisionHandler>()?.enabled = false;
        yield return new WaitForSeconds(1f);

        HandOver.RevealVehicle(nextParkingVehicle, ShowsMarkerIcon);
        yield return new WaitForSeconds(0.7f);

        HandOver.PutCharacterDown(ThirdPersonComponent, ThirdPersonPlayer, PlayerExitPos, _mapTarget, _compasTarget, thirdPersonControls);
        CarSound.DoorCloses(currentParkingVehicle);
        yield return new WaitForSeconds(0.3f);

        camManager?.SetActive(false);
        yield return new WaitForSeconds(0.5f);

        Fade?.gameObject.SetActive(false);
        gearSlider?.value = 0f;
        Log.Line(HandOver.NextVehicleLine);
        OnHandedOver();
        HandOver.HideOwnIcon(gameObject);
        gameObject.SetActive(false);
    }

    /// <summary>The place's own last step of the sequence, once the character stands outside.</summary>
    protected virtual void OnHandedOver()
    {
    }
}
