using System.Numerics;
using Kerbside.Engine.Core;

namespace Kerbside.Engine.Physics;

/// <summary>What one side of a contact learns about the other.</summary>
public sealed class Collision
{
    internal Collision(Collider other, Collider self, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        collider = other;
        thisCollider = self;
        this.point = point;
        this.normal = normal;
        this.relativeVelocity = relativeVelocity;
    }

    /// <summary>The other side's collider.</summary>
    public Collider collider { get; }

    /// <summary>This side's collider (useful on a body's object with several colliders).</summary>
    public Collider thisCollider { get; }

    /// <summary>The object that holds the other collider.</summary>
    public GameObject gameObject => collider.gameObject;

    public Transform transform => collider.transform;

    /// <summary>The other collider's tag (its object's tag).</summary>
    public string tag => collider.tag;

    /// <summary>The name of the other collider's object.</summary>
    public string name => collider.name;

    public Rigidbody? rigidbody => collider.attachedRigidbody;

    /// <summary>A point of the contact in world space, at the height of this side's object.</summary>
    public Vector3 point { get; }

    /// <summary>Unit normal on the ground plane, pointing from the other side towards this one.</summary>
    public Vector3 normal { get; }

    /// <summary>This side's velocity relative to the other's at the moment of contact.</summary>
    public Vector3 relativeVelocity { get; }

    public override string ToString() => $"collision with {name} ({tag})";
}
