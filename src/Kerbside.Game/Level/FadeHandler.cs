using System.Collections;
using Kerbside.Engine.Core;

namespace Kerbside.Game.Level;

/// <summary>
/// Hides its element 2.5 s of game time after it is shown, so the full-screen fade of the
/// get-in and get-out sequences removes itself. Hiding the element earlier ends the wait; the
/// next showing starts a fresh one.
/// </summary>
public sealed class FadeHandler : Behaviour
{
    public const float ShowSeconds = 2.5f;

    protected override void OnEnable() => StartCoroutine(Fading());

    public IEnumerator Fading()
    {
        yield return new WaitForSeconds(ShowSeconds);
        gameObject.SetActive(false);
    }
}
