namespace Kerbside.Engine.Vehicles;

/// <summary>Which on-screen driving controls a touch player uses.</summary>
public enum TouchControlMode
{
    /// <summary>Left, right, accelerate and brake buttons.</summary>
    Buttons,

    /// <summary>A steering wheel turned by dragging, with accelerate and brake buttons.</summary>
    SteeringWheel,
}
