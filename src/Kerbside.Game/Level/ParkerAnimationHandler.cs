using Kerbside.Engine.Animation;
using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;

namespace Kerbside.Game.Level;

/// <summary>The zone around the bystander: when the player comes near, the bystander starts his animation for good.</summary>
public sealed class ParkerAnimationHandler : Behaviour, ITriggerEnterHandler
{
    public const string StartParameter = "startAnim";

    public GameObject? parker;

    private Animator? anim;

    protected override void Start() => anim = parker?.GetComponent<Animator>();

    public void OnTriggerEnter(Collider other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (!other.CompareTag(TrafficHandler.PlayerTag))
        {
            return;
        }
        anim ??= parker?.GetComponent<Animator>();
        anim?.SetBool(StartParameter, true);
    }
}
