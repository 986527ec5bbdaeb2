using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;

namespace Kerbside.Engine.Vehicles;

/// <summary>
/// Puts the driving physics on a car's root: a rigid body, a solid box on a child object
/// that matches the drawn body (so nothing is hit by thin air) and the driving controller,
/// with its wheel base and track taken from the body's size.
/// </summary>
internal static class VehicleRig
{
    /// <summary>
    /// Equips <paramref name="root"/> to be driven. The body box (width, height, length of
    /// <paramref name="bodySize"/>) sits on a child named "Body" carrying the root's tag; the
    /// controller starts disabled when <paramref name="startEnabled"/> is false.
    /// </summary>
    public static CarController Equip(GameObject root, Vector3 bodySize, float mass = 1200f, bool startEnabled = true)
    {
        ArgumentNullException.ThrowIfNull(root);
        var rb = root.GetComponent<Rigidbody>() ?? root.AddComponent<Rigidbody>();
        rb.mass = mass;
        rb.linearDamping = 0f;
        rb.angularDamping = 0.05f;
        var body = new GameObject("Body") { tag = root.tag };
        body.transform.SetParent(root.transform, worldPositionStays: false);
        body.transform.localPosition = new Vector3(0f, bodySize.Y / 2f, 0f);
        var box = body.AddComponent<BoxCollider>();
        box.size = bodySize;
        box.friction = 0.2f;
        var car = root.AddComponent<CarController>();
        car.wheelBase = bodySize.Z * 0.6f;
        car.trackWidth = bodySize.X * 0.85f;
        car.enabled = startEnabled;
        return car;
    }
}
