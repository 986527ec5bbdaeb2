using System.Collections;
using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;
using Kerbside.Engine.UI;
using Kerbside.Game.Core;

namespace Kerbside.Game.Level;

/// <summary>
/// The damage counter on a player vehicle. Each counted hit adds an amount that depends on the
/// level, shows the percentage for a moment and leaves the car immune for three seconds; at
/// 100 the HUD offers a revive. Hitting the bystander fails the mission at once. The handler
/// switches itself off when created; getting into the vehicle switches it on, which makes it
/// the one the HUD resets after a revive, and getting out switches it off again.
/// </summary>
public sealed class CollisionHandler : Behaviour, ICollisionEnterHandler
{
    public const string OtherVehiclesTag = "OtherVehicles";
    public const string PlayerTag = "Player";
    public const string EnvironmentTag = "Environment";
    public const string BystanderTag = "Parker2";

    public static CollisionHandler? _instance;

    public Text? damage;
    public int damagAmount;
    public bool canTakeDamage;

    private readonly int totalDamage = 100;

    static CollisionHandler() => RunStatics.Register(static () => _instance = null);

    /// <summary>Damage added by one counted hit on a level: harder levels wreck the car sooner.</summary>
    public static int DamagePerHit(int level) => level <= 5 ? 35 : level <= 10 ? 50 : 100;

    protected override void Awake() => enabled = false;

    protected override void OnEnable() => _instance = this;

    protected override void Start() => canTakeDamage = true;

    public void OnCollisionEnter(Collision collision) => OnHit(collision.tag, collision.name);

    /// <summary>
    /// A collision began with a collider of the tag and object name. Only the car being driven
    /// (its handler switched on by the get-in, off again by the get-out) counts it: a parked or
    /// waiting car that is bumped neither takes damage nor writes the shared damage text.
    /// </summary>
    public void OnHit(string otherTag, string otherName)
    {
        if (!enabled)
        {
            return;
        }
        switch (otherTag)
        {
            case OtherVehiclesTag or PlayerTag or EnvironmentTag:
                Log.Line(otherName);
                if (canTakeDamage)
                {
                    StartCoroutine(applyDamage());
                }
                break;
            case BystanderTag:
                Log.Line(otherName);
                StartCoroutine(dia_Fail());
                break;
        }
    }

    public IEnumerator applyDamage()
    {
        damagAmount += DamagePerHit(MissionManager.Instance?.SelectedLevel ?? 0);
        canTakeDamage = false;
        UIHandler.instance?.CountHit();
        // A player hears each counted hit; the wreck is a blast.
        var sound = SoundController.Instance;
        if (damagAmount < totalDamage)
        {
            sound?.PlayHurdleCollisionSound();
            Show("Damaged " + damagAmount + "%");
            yield return new WaitForSeconds(1.5f);
            Hide();
            yield return new WaitForSeconds(1.5f);
            canTakeDamage = true;
            Log.Line("Damaged");
            yield break;
        }
        sound?.PlayBlastSound();
        Show("Your Car Is Damaged");
        yield return new WaitForSeconds(1.5f);
        Hide();
        UIHandler.instance?.Func_RewardedVideo();
        Log.Line("Fail");
    }

    public IEnumerator dia_Fail()
    {
        canTakeDamage = false;
        damagAmount = 100;
        Show("You Killed The Parker Guy.");
        yield return new WaitForSeconds(0.25f);
        Hide();
        UIHandler.instance?.Func_Fail(FailReason.BystanderHit);
    }

    /// <summary>After a revive: the damage starts from 0 and hits count again after two real seconds.</summary>
    public void ResetDamage()
    {
        StopAllCoroutines();
        StartCoroutine(activateDamage());
    }

    public IEnumerator activateDamage()
    {
        if (!enabled)
        {
            foreach (var handler in FindObjectsOfType<CollisionHandler>())
            {
                handler.damagAmount = 0;
                handler.canTakeDamage = true;
            }
            Log.Line("disabled gameobject get called");
        }
        damagAmount = 0;
        yield return new WaitForSecondsRealtime(2f);
        canTakeDamage = true;
    }

    private void Show(string message)
    {
        if (damage is null)
        {
            return;
        }
        damage.text = message;
        damage.gameObject.SetActive(true);
    }

    private void Hide()
    {
        if (damage is null)
        {
            return;
        }
        damage.text = "";
        damage.gameObject.SetActive(false);
    }
}
