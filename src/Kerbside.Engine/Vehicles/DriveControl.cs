namespace Kerbside.Engine.Vehicles;

/// <summary>What an on-screen driving button holds while pressed.</summary>
public enum DriveControl
{
    Accelerate,
    Brake,
    Left,
    Right,
    Handbrake,
}
