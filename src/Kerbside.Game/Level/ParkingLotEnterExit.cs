using Kerbside.Engine.Animation;
using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;
using Kerbside.Engine.UI;

namespace Kerbside.Game.Level;

/// <summary>
/// A car-park gate's zone: while the player's car stands in it a button offers to open the
/// gate; pressing it plays the gate's animation (the animator of the zone's first child).
/// The gate has no closing operation.
/// </summary>
public sealed class ParkingLotEnterExit : Behaviour, ITriggerEnterHandler, ITriggerExitHandler
{
    public const string PlayerTag = "Player";

    public Button? Enter_Exit;

    private Animator? _anim;
    private bool isIn;

    protected override void Start() => isIn = false;

    public void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(PlayerTag) || Enter_Exit is null)
        {
            return;
        }
        _anim = transform.childCount > 0 ? transform.GetChild(0).gameObject.GetComponent<Animator>() : null;
        Enter_Exit.onClick.AddListener(OnEnterExit);
        if (!isIn)
        {
            Enter_Exit.gameObject.SetActive(true);
            isIn = true;
        }
    }

    public void OnTriggerExit(Collider other)
    {
        if (!other.CompareTag(PlayerTag) || Enter_Exit is null)
        {
            return;
        }
        Enter_Exit.gameObject.SetActive(false);
        isIn = false;
        Enter_Exit.onClick.RemoveAllListeners();
    }

    public void OnEnterExit()
    {
        _anim?.enabled = true;
        Enter_Exit?.onClick.RemoveAllListeners();
        Enter_Exit?.gameObject.SetActive(false);
    }
}
