/*
 * Builds the host and the simple objects that physics tests share: Mover starts from a Box and
 * adds a Rigidbody, while a Box left alone has none and acts as fixed scenery.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Tests.Core;
using Kerbside.Engine.Physics;

namespace Kerbside.Engine.Tests.Physics;

/// <summary>Small builders for physics tests: one frame is exactly one 0.02 s step.</summary>
internal static class PhysicsFixture
{
    public static Host StartHost()
    {
        var host = Host.Start(TestKeys.Bind);
        host.Clock = new ManualClock(TimeState.FixedStep);
        Debugger.IsRethrowing = true;
        return host;
    }

    public static BoxCollider Box(string name, Vector3 position, Vector3 size, bool trigger = false, string tag = "Untagged")
    {
        var go = new GameObject(name) { tag = tag };
        go.transform.position = position;
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = trigger;
        return box;
    }

    public static Rigidbody Mover(string name, Vector3 position, float size = 1f, bool kinematic = false)
    {
        // Size sets width and depth only; the height stays 1.
        var box = Box(name, position, new Vector3(size, 1f, size));
        var rb = box.gameObject.AddComponent<Rigidbody>();
        rb.isKinematic = kinematic;
        return rb;
    }

    /// <summary>
    /// The recorder goes on the component's own object, so a collider or a body will do.
    /// </summary>
    public static ContactRecorder Ears(Component c) => c.gameObject.AddComponent<ContactRecorder>();
}
