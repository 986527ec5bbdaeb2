/*
 * Records contact messages as strings in order of arrival, so that a test can attach it to an
 * object, run steps and compare the list.
 */
using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;

namespace Kerbside.Engine.Tests.Physics;

/// <summary>Writes every contact message it hears as "kind:otherName".</summary>
internal sealed class ContactRecorder : Behaviour, ITriggerEnterHandler, ITriggerStayHandler, ITriggerExitHandler,
    ICollisionEnterHandler, ICollisionExitHandler
{
    public readonly List<string> Heard = new();
    /// <summary>
    /// Filled on collision enter only, so its index counts hits and does not match positions in
    /// Heard.
    /// </summary>
    public readonly List<Collision> Collisions = new();

    /// <summary>
    /// The colon keeps a kind from matching a longer one that starts the same way.
    /// </summary>
    public int Count(string kind) => Heard.Count(h => h.StartsWith(kind + ":", StringComparison.Ordinal));

    public void OnTriggerEnter(Collider other) => Heard.Add("enter:" + other.name);

    public void OnTriggerStay(Collider other) => Heard.Add("stay:" + other.name);

    public void OnTriggerExit(Collider other) => Heard.Add("exit:" + other.name);

    public void OnCollisionEnter(Collision collision)
    {
        Heard.Add("hit:" + collision.name);
        Collisions.Add(collision);
    }

    public void OnCollisionExit(Collision collision) => Heard.Add("part:" + collision.name);
}
