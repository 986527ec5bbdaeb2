namespace Kerbside.Engine.Physics;

// Contact messages. A behaviour hears them by implementing the interface; they reach every
// behaviour of each side's object (and of its body's object, where that differs), enabled or
// not, as long as the object is active. They are delivered after the world step, in this
// order: enters, stays, exits.

/// <summary>Another collider began to overlap a trigger of this object (or this object's collider entered a trigger).</summary>
public interface ITriggerEnterHandler
{
    void OnTriggerEnter(Collider other);
}

/// <summary>Once per physics step for each collider that overlaps, including the step of its enter.</summary>
public interface ITriggerStayHandler
{
    void OnTriggerStay(Collider other);
}

/// <summary>
/// The overlap ended: the shapes parted, or one collider was disabled, its object deactivated
/// or destroyed. The exit comes at the next physics step, so nothing stays "inside" forever.
/// </summary>
public interface ITriggerExitHandler
{
    void OnTriggerExit(Collider other);
}

/// <summary>Two solid colliders began to touch.</summary>
public interface ICollisionEnterHandler
{
    void OnCollisionEnter(Collision collision);
}

/// <summary>Two solid colliders stopped touching (parted, or one was disabled, deactivated or destroyed).</summary>
public interface ICollisionExitHandler
{
    void OnCollisionExit(Collision collision);
}
