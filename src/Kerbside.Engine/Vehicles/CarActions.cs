using Kerbside.Engine.Core;

namespace Kerbside.Engine.Vehicles;

/// <summary>
/// The actions a driven car and its cameras read. The game binds keys and pads to the pedals,
/// steering, handbrake and camera; the on-screen controls hold the others themselves, apart,
/// because their pedals follow the gear bar where the keys' pedals shift.
/// </summary>
public static class CarActions
{
    /// <summary>Drives forward in drive; at a standstill in reverse, held, it shifts to drive.</summary>
    public static readonly InputAction Throttle = InputAction.Declare("Throttle");

    /// <summary>Brakes in drive, drives backwards in reverse; at a standstill, held, it shifts to reverse.</summary>
    public static readonly InputAction Brake = InputAction.Declare("Brake");

    /// <summary>Steers left, 0 to 1 (a stick gives less than full lock).</summary>
    public static readonly InputAction SteerLeft = InputAction.Declare("SteerLeft");

    /// <summary>Steers right, 0 to 1.</summary>
    public static readonly InputAction SteerRight = InputAction.Declare("SteerRight");

    /// <summary>Locks the rear wheels' grip while held.</summary>
    public static readonly InputAction Handbrake = InputAction.Declare("Handbrake");

    /// <summary>Steps the chase camera to its next view.</summary>
    public static readonly InputAction CycleCamera = InputAction.Declare("CycleCamera");

    /// <summary>The on-screen accelerate pedal, 0 to 1: drives in the selected gear.</summary>
    public static readonly InputAction PedalAccelerate = InputAction.Declare("PedalAccelerate");

    /// <summary>The on-screen brake pedal, 0 to 1.</summary>
    public static readonly InputAction PedalBrake = InputAction.Declare("PedalBrake");

    /// <summary>On-screen steering, -1 (full left) to 1 (full right), from the buttons or the wheel.</summary>
    public static readonly InputAction ScreenSteer = InputAction.Declare("ScreenSteer");

    public static readonly InputAction ScreenHandbrake = InputAction.Declare("ScreenHandbrake");
}
