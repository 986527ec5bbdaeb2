namespace Kerbside.Engine.Physics;

/// <summary>How a force given to a rigid body is applied.</summary>
public enum ForceMode
{
    /// <summary>Newtons, over the coming step.</summary>
    Force,

    /// <summary>Metres per second squared whatever the mass, over the coming step.</summary>
    Acceleration,

    /// <summary>Newton-seconds, at once.</summary>
    Impulse,

    /// <summary>Metres per second whatever the mass, at once.</summary>
    VelocityChange,
}
