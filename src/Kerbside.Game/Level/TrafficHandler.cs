using System.Collections;
using Kerbside.Engine.Core;
using Kerbside.Engine.Paths;
using Kerbside.Engine.Physics;

namespace Kerbside.Game.Level;

/// <summary>
/// The sensor zone in front of a traffic car: while the player is in it the car halts on its
/// path; three seconds of game time after the player has left it drives on. One shared flag
/// tells the wheel spinners that some traffic car is halted.
/// </summary>
public sealed class TrafficHandler : Behaviour, ITriggerEnterHandler, ITriggerExitHandler
{
    public const string PlayerTag = "Player";

    /// <summary>Set when any sensor halts its car; cleared when any car resumes or any sensor starts.</summary>
    public static bool isStoped;

    public GameObject? mainVehicle;

    private SplineFollower? follower;
    private Coroutine? resume;

    static TrafficHandler() => RunStatics.Register(static () => isStoped = false);

    protected override void Start()
    {
        isStoped = false;
        follower = mainVehicle?.GetComponent<SplineFollower>();
    }

    public void OnTriggerEnter(Collider other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (!other.CompareTag(PlayerTag))
        {
            return;
        }
        Log.Line("enter");
        Follower()?.Pause(0f);
        isStoped = true;
        CancelResume();
    }

    public void OnTriggerExit(Collider other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (!other.CompareTag(PlayerTag))
        {
            return;
        }
        Log.Line("exit");
        CancelResume();
        resume = StartCoroutine(enabelMove());
    }

    /// <summary>The resume routine: three seconds of game time, then the car drives on.</summary>
    public IEnumerator enabelMove()
    {
        yield return new WaitForSeconds(3f);
        Follower()?.Resume();
        isStoped = false;
        resume = null;
    }

    private void CancelResume()
    {
        if (resume is not null)
        {
            StopCoroutine(resume);
            resume = null;
        }
    }

    // A message can come before the first frame of a sensor placed this frame.
    private SplineFollower? Follower() => follower ??= mainVehicle?.GetComponent<SplineFollower>();
}
