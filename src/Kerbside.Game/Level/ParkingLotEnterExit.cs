using Kerbside.Engine.Animation;
using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;
using Kerbside.Engine.UI;

namespace Kerbside.Game.Level;

/// <summary>
/// A car-park gate's zone: while the player's car stands in it a button offers to open the
/// gate; pressing it plays the gate's animation (the animator of the zone's first child).
/// The gate has no closing operation, so once open it offers nothing more.
/// </summary>
public sealed class ParkingLotEnterExit : Behaviour, ITriggerEnterHandler, ITriggerExitHandler
{
    public const string PlayerTag = "Player";

    public Button? Enter_Exit;

    private Animator? _anim;
    private bool opened;

    // Every player collider inside: a car brings its body and its get-in zone, and the zone is
    // switched off once the player is in, which reports an exit while the body stays.
    private readonly HashSet<Collider> inside = [];

    private bool Occupied => inside.Count > 0;

    protected override void Start()
    {
        inside.Clear();
        opened = false;
    }

    public void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(PlayerTag) || Enter_Exit is null)
        {
            return;
        }
        var wasIn = Occupied;
        inside.Add(other);
        if (wasIn || opened)
        {
            return;
        }
        _anim = transform.childCount > 0 ? transform.GetChild(0).gameObject.GetComponent<Animator>() : null;
        Enter_Exit.onClick.AddListener(OnEnterExit);
        Enter_Exit.gameObject.SetActive(true);
    }

    public void OnTriggerExit(Collider other)
    {
        if (!other.CompareTag(PlayerTag) || Enter_Exit is null || !inside.Remove(other) || Occupied)
        {
            return;
        }
        Enter_Exit.gameObject.SetActive(false);
        Enter_Exit.onClick.RemoveAllListeners();
    }

    public void OnEnterExit()
    {
        opened = true;
        _anim?.enabled = true;
        Enter_Exit?.onClick.RemoveAllListeners();
        Enter_Exit?.gameObject.SetActive(false);
    }
}
